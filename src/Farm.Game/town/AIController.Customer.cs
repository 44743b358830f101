namespace Farm;

public sealed partial class AIController
{
    /// <summary>Half the side of the square a waiting customer strolls in (its x offset is doubled).</summary>
    public const float StrollHalfSide = 10f;

    /// <summary>Seconds a customer waits at empty shelves before it chooses again.</summary>
    public const float WaitLimit = 20f;

    /// <summary>The waiting clock of a customer that has given up on shopping.</summary>
    public const float GiveUpTime = 21f;

    // The waiting clock sums frame times while the 2-s waits run on the engine's clock; their rounding must not leave
    // the 20 s a hair short, or the give-up at 21 s would come before the customer chooses again.
    private const float ClockSlack = 1e-3f;

    /// <summary>How near the end of the exit lane a leaving customer comes before it turns for its exit.</summary>
    public const float ExitLaneReach = 1f;

    // The exit a customer leaving by the exit lane heads for once it is out of the lane.
    private GameObject? _leaveFor;

    private void CustomerRules()
    {
        if (goHome) LeaveStep();
        if ((stayTimer >= GiveUpTime || shopsPassed.Count >= 3) && !goHome && !HaveItem)
        {
            GoHome(false);
            Wish(SadWish);
            goHome = true;
        }

        if (toCashier && (GameManager.instance?.some1Taking ?? 0) == 0 && !choosing) StartSequence(ChooseLine());
        if (!toCashier) bongBong?.SetActive(true);
    }

    /// <summary>Picks a shop: at random the first time, later the last stocked one; none when there is nothing to pick.</summary>
    public GameObject? ChooseShop(bool reChoose)
    {
        var gm = GameManager.instance;
        if (gm == null) return null;
        gm.UpdateCurrentShops();
        var shops = gm.shops;
        if (shops.Count == 0 || goHome) return null;

        GameObject? shop = null;
        if (!reChoose)
        {
            shop = shops[Random.Range(0, shops.Count)];
        }
        else
        {
            for (int i = 0; i < shops.Count; i++)
            {
                if (ShelfOf(shops[i]) is { currentQuantity: > 0 }) shop = shops[i];
            }

            if (shop == null)
            {
                Log.Debug("Go home");
                return null;
            }
        }

        if (shopsPassed.Count == shops.Count) return null;
        shopsPassed.Add(shop);
        destination = shop;
        if (ShelfOf(shop) is { } shelf)
        {
            if (shopsPassed.Count <= 2) StartSequence(WaitForShop(shelf, false));
            producttNeed = shelf.productNeeded;
            Wish(shelf.productNeeded - 1);
        }

        shopChose = true;
        return shop;
    }

    /// <summary>While the shelf stays empty the customer strolls around the town centre; after 20 s it chooses again.</summary>
    public IEnumerator<Wait> WaitForShop(Shelf shelf, bool first)
    {
        var run = _waitForShop is { InUse: false } ? _waitForShop : _waitForShop = new WaitForShopRun(this);
        run.Begin(shelf, first);
        return run;
    }

    private WaitForShopRun? _waitForShop;

    // WaitForShop as a state machine kept by the customer, so choosing a shop builds no iterator; a wait asked for
    // while the kept one runs (choosing again from inside it) gets one of its own.
    private sealed class WaitForShopRun(AIController ai) : IEnumerator<Wait>
    {
        private Shelf? _shelf;
        private bool _first;
        private int _step;

        public bool InUse { get; private set; }

        public Wait Current => Wait.Seconds(2f);

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(Shelf shelf, bool first)
        {
            InUse = true;
            _shelf = shelf;
            _first = first;
            _step = 0;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                ai.waiting = true;
                _step = 1;
            }
            else if (_step != 1)
            {
                return false;
            }

            if (_shelf!.currentQuantity == 0 && !ai.WaitedOut && (ai.cart?.inCart ?? 0) == 0)
            {
                if (ai.CheckCompletePath() || _first)
                {
                    _first = false;
                    ai.SetRandomDestination();
                }

                return true;
            }

            _step = 2;
            ai.waiting = false;
            if (!ai.WaitedOut) return false;
            ai.stayTimer = 0f;
            ai.ChooseAgain();
            return false;
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
            _step = 2;
            _shelf = null;
            InUse = false;
        }
    }

    private bool WaitedOut => stayTimer >= WaitLimit - ClockSlack;

    private void ChooseAgain()
    {
        var shop = ChooseShop(true);
        if (shop != null) Log.Debug(shop.Name);
        if (shop == null || shopsPassed.Count == 3)
        {
            stayTimer = GiveUpTime;
            StopAllSequences();
        }
    }

    /// <summary>One customer at a time settles on its line place, 0.05 s after it joined.</summary>
    public IEnumerator<Wait> ChooseLine()
    {
        choosing = true;
        var gm = GameManager.instance;
        if (gm != null) gm.some1Taking += 1;
        yield return Wait.Seconds(0.05f);
        destination = cashier?.LinePlace(lineNum);
        bongBong?.SetActive(false);
        if (gm != null) gm.some1Taking -= 1;
    }

    /// <summary>A point of the navigation area near a random point around the town centre becomes the agent's destination.</summary>
    public void SetRandomDestination()
    {
        var p = GetRandomPointAroundTarget(targetPosition, StrollHalfSide);
        if (NavigationSystem.Of(Engine).SamplePosition(p, StrollHalfSide, out var hit)) agent?.SetDestination(hit);
    }

    /// <summary><paramref name="targetPosition"/> moved by up to twice <paramref name="halfSideLength"/> along x and up to it along z.</summary>
    public Vector3 GetRandomPointAroundTarget(Vector3 targetPosition, float halfSideLength)
    {
        float u = Random.Range(-halfSideLength, halfSideLength);
        float v = Random.Range(-halfSideLength, halfSideLength);
        return targetPosition + new Vector3(2f * u, 0f, v);
    }

    // Every physics step inside a shop's volume.
    private void AtShelf(GameObject shop)
    {
        var s = ShelfOf(shop);
        if (s == null || s.productNeeded != producttNeed) return;
        int q = s.currentQuantity;
        need = Random.Range(q / 5, q / 3);
        if (need <= 1) need = Random.Range(1, 3);
        if (cart != null && cart.CartPos.Length < need) need = cart.CartPos.Length;
        CustomerGrab(s);
        if (Carried > 0)
        {
            animator?.SetBool("Carry", true);
            if (agent != null) agent.StoppingDistance = 0f;
        }
    }

    /// <summary>Takes from the shelf until <see cref="need"/> items are carried, then joins the checkout's line.</summary>
    public void CustomerGrab(Shelf shelf)
    {
        if (cart == null) return;
        if (cart.inCart >= need || waiting)
        {
            if (!toCashier && !waiting && !goHome && cashier != null) JoinLine(cashier);
            return;
        }

        cart.AiAdd(shelf, need);
        if (destination.Alive() && destination!.CompareTag("Shelf") && cart.inCart == 0 && CheckCompletePath())
        {
            HaveItem = true;
            stayTimer = 0f;
            ChooseAgain();
        }
    }

    private void JoinLine(Cashier counter)
    {
        Wish(CheckoutWish);
        toCashier = true;
        destination = counter.LinePlace(counter.inLine);
        lineNum = counter.inLine;
        counter.inLine += 1;
    }

    /// <summary>A queuing customer moves one place forward.</summary>
    public void Reline()
    {
        if (goHome || !toCashier) return;
        lineNum = Math.Max(lineNum - 1, 0);
        destination = cashier?.LinePlace(lineNum);
    }

    /// <summary>
    /// Sends the customer to a random exit, smiling after paying; from now on it is "Untagged". One who paid walks
    /// out by the end of its counter's exit lane first.
    /// </summary>
    public void GoHome(bool haveSmile)
    {
        Log.Debug("tét");
        if (haveSmile) Wish(SmileWish);
        bongBong?.SetActive(true);
        toCashier = false;
        _tagged.Clear();
        Engine.FindGameObjectsWithTag("SweetHome", _tagged);
        if (_tagged.Count > 0)
        {
            var home = _tagged[Random.Range(0, _tagged.Count)];
            var lane = haveSmile ? cashier?.exitLane : null;
            _leaveFor = lane.Alive() ? home : null;
            destination = _leaveFor != null ? lane : home;
        }

        GameObject.Tag = Tags.Untagged;
    }

    // On the way out by the exit lane: at its end the customer turns for the exit it chose.
    private void LeaveStep()
    {
        if (_leaveFor == null) return;
        if (!destination.Alive())
        {
            // The lane's end went with its counter: straight for the exit then.
            destination = _leaveFor.Alive() ? _leaveFor : null;
            _leaveFor = null;
            return;
        }

        if (destination != cashier?.exitLane)
        {
            _leaveFor = null;
            return;
        }

        var d = destination!.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > ExitLaneReach * ExitLaneReach) return;
        destination = _leaveFor.Alive() ? _leaveFor : destination;
        _leaveFor = null;
    }

    private void Wish(int entry)
    {
        if (customerWishPop != null && entry >= 0 && entry < wishes.Length) customerWishPop.Sprite = wishes[entry];
    }
}
