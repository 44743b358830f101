namespace Farm;

/// <summary>
/// A carrier's visible stack of goods: the carried items and the column of slots they sit in, bottom first.
/// Runs one timed transfer at a time, moving one item every 0.05 s: a take from a pile or shelf onto the stack,
/// or a hand-off from the stack to a deposit spot. Requests while a transfer runs are refused silently.
/// A transfer cut short (its object deactivated or destroyed) still releases the carrier.
/// </summary>
public sealed class Cart : Behaviour
{
    public const float Step = 0.05f;
    public const float Height = 1.5f;
    public const float HandOffFlight = 0.75f;

    /// <summary>The carried items, in bottom-to-top slot order after every compaction.</summary>
    public List<GameObject> cart = new();

    /// <summary>Number of carried items, refreshed by every compaction.</summary>
    public int inCart;

    /// <summary>The stack slots, bottom first; a slot holds an item when the item is its child.</summary>
    public GameObject[] CartPos = Array.Empty<GameObject>();

    /// <summary>Names of the parties of the running transfer.</summary>
    public List<string> objectUsingCart = new();

    /// <summary>A transfer is running.</summary>
    public bool taking;

    private SequenceHandle _transfer;

    protected override void Awake() => objectUsingCart = new List<string>();

    /// <summary>Takes from pile <paramref name="stack"/> up to <paramref name="maxCart"/> items (never beyond the last slot).</summary>
    public void Add(Stack stack, int maxCart)
    {
        if (stack == null || Busy(Name)) return;
        BeginTake(stack, null, Math.Min(maxCart, CartPos.Length), 0.3f, fromFirstChild: false);
    }

    /// <summary>A customer takes from a shelf until it carries <paramref name="need"/> items.</summary>
    public void AiAdd(Shelf stack, int need)
    {
        if (stack == null || Busy(Name)) return;
        BeginTake(null, stack, Math.Min(CartPos.Length, need), 0.5f, fromFirstChild: false);
    }

    /// <summary>A worker takes from pile <paramref name="stack"/> until it carries <paramref name="need"/> items.</summary>
    public void FarmerAdd(Stack stack, int need)
    {
        if (stack == null || Busy(Name)) return;
        BeginTake(stack, null, Math.Min(CartPos.Length, need), 0.5f, fromFirstChild: true);
    }

    /// <summary>
    /// Starts handing up to <paramref name="max"/> items of goods <paramref name="id"/> to <paramref name="matPlace"/>
    /// on behalf of <paramref name="name"/>; false when the carrier is busy.
    /// </summary>
    public bool Remove(string name, int id, MatPlace matPlace, int max, bool destroy, Shelf? shelf)
    {
        if (matPlace == null || Busy(name) || !GameObject.ActiveInHierarchy) return false;
        Begin(HandOff(name, id, matPlace, max, destroy, shelf));
        return true;
    }

    /// <summary>Drops every carried item at once.</summary>
    public void Clear()
    {
        cart.Clear();
        for (int i = 0; i < CartPos.Length; i++)
        {
            var slot = CartPos[i];
            if (slot.Alive() && slot.Transform.ChildCount > 0) ItemPool.Release(slot.Transform.GetChild(0).GameObject);
        }

        inCart = 0;
    }

    /// <summary>Moves every item down into the nearest free slot below it, then refreshes <see cref="inCart"/>.</summary>
    public void UpdateCart()
    {
        for (int i = 0; i < CartPos.Length; i++)
        {
            if (!CartPos[i].Alive() || CartPos[i].Transform.ChildCount > 0) continue;
            for (int j = i + 1; j < CartPos.Length; j++)
            {
                if (!CartPos[j].Alive() || CartPos[j].Transform.ChildCount == 0) continue;
                var item = CartPos[j].Transform.GetChild(0);
                item.SetParent(CartPos[i].Transform);
                item.Position = CartPos[i].Transform.Position;
                break;
            }
        }

        inCart = cart.Count;
    }

    /// <summary>Ends the running transfer now; items already in flight still land.</summary>
    public void StopTransfer() => StopSequence(_transfer);

    /// <summary>True when an item of goods <paramref name="id"/> is carried.</summary>
    public bool Holds(int id) => IndexOf(id) >= 0;

    /// <summary>The world flight arc (see <see cref="Farm.ParabolicMovement.World"/>).</summary>
    public void ParabolicMovement(GameObject go, Vector3 targetPosition, float duration, float height, Action? OnComplete) =>
        Farm.ParabolicMovement.World(go, targetPosition, duration, height, OnComplete);

    private bool Busy(string name) => taking || objectUsingCart.Contains(name);

    private void Begin(IEnumerator<Wait> routine) => _transfer = StartSequence(routine);

    // A carrier standing in a zone asks every physics step. When nothing can move (the source is empty, or every slot
    // up to the cap is full) the transfer would end before its first wait, having only compacted the stack; that is
    // done here without building and running it.
    private void BeginTake(Stack? pile, Shelf? shelf, int cap, float duration, bool fromFirstChild)
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy && !CouldTake(pile, shelf, cap, out bool compacts))
        {
            if (compacts) UpdateCart();
            return;
        }

        Begin(Take(pile, shelf, cap, duration, fromFirstChild));
    }

    // False when a take would move nothing; compacts tells whether it would have compacted the stack on the way.
    private bool CouldTake(Stack? pile, Shelf? shelf, int cap, out bool compacts)
    {
        compacts = false;
        if (Quantity(pile, shelf) <= 0) return false;
        for (int a = 0; a < cap; a++)
        {
            var slot = CartPos[a];
            if (!slot.Alive()) return false;
            if (slot.Transform.ChildCount == 0) return true;
            compacts = true;
        }

        return false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < cart.Count; i++)
        {
            if (Product.IdOf(cart[i]) == id) return i;
        }

        return -1;
    }

    private IEnumerator<Wait> Take(Stack? pile, Shelf? shelf, int cap, float duration, bool fromFirstChild)
    {
        var run = _take is { InUse: false } ? _take : _take = new TakeRun(this);
        run.Begin(pile, shelf, cap, duration, fromFirstChild);
        return run;
    }

    private TakeRun? _take;
    private HandOffRun? _handOff;

    // The take as a state machine kept by its cart, so a transfer builds no iterator. Like the iterator method it
    // stands for: the first step names the party and marks the carrier busy; every later step settles the stack and
    // moves the next item; ending, stopped or failing, it releases the carrier (the method's finally block).
    private sealed class TakeRun(Cart cart) : TransferRun(cart)
    {
        private Stack? _pile;
        private Shelf? _shelf;
        private int _cap;
        private float _duration;
        private bool _fromFirstChild;
        private int _a;

        public void Begin(Stack? pile, Shelf? shelf, int cap, float duration, bool fromFirstChild)
        {
            Rent();
            _pile = pile;
            _shelf = shelf;
            _cap = cap;
            _duration = duration;
            _fromFirstChild = fromFirstChild;
        }

        public override bool MoveNext()
        {
            var cart = _cart;
            if (_state == 0)
            {
                Hold(cart.Name);
                _a = 0;
            }
            else if (_state == 1)
            {
                Guarded(static c => c.UpdateCart());
                _a++;
            }
            else
            {
                return false;
            }

            try
            {
                for (; _a < _cap && Quantity(_pile, _shelf) > 0; _a++)
                {
                    var slot = cart.CartPos[_a];
                    if (!slot.Alive()) break;
                    if (slot.Transform.ChildCount > 0)
                    {
                        cart.UpdateCart();
                        continue;
                    }

                    var prefab = (_pile != null ? _pile.productToShow : _shelf!.productToShow)?.prefab;
                    if (prefab == null) break;
                    var item = ItemPool.Rent(cart, prefab, StartOf(_pile, _shelf, _fromFirstChild), slot.Transform.Rotation);
                    item.Transform.SetParent(slot.Transform);
                    cart.cart.Add(item);
                    cart.ParabolicMovement(item, slot.Transform.Position, _duration, Height, Landing.Settle(item));
                    if (_pile != null) _pile.currentQuantity--;
                    else _shelf!.currentQuantity--;
                    var at = cart.Transform.Position;
                    Sfx.OneShot(Sfx.Take, at, 1f);
                    Sfx.OneShot(Sfx.Take, at, 1f);
                    return true;
                }
            }
            catch
            {
                Release();
                throw;
            }

            Release();
            return false;
        }

        private void Guarded(Action<Cart> step)
        {
            try
            {
                step(_cart);
            }
            catch
            {
                Release();
                throw;
            }
        }

        protected override void Forget()
        {
            _pile = null;
            _shelf = null;
        }
    }

    // What a take and a hand-off share: the first step marks the carrier busy under its name; ending, stopped between
    // steps or failing, the run releases it, as the iterator method's finally block did.
    private abstract class TransferRun(Cart cart) : IEnumerator<Wait>
    {
        protected readonly Cart _cart = cart;
        protected int _state;
        private string _carrier = "";

        public bool InUse { get; private set; }

        /// <summary>Taken for a new transfer: it starts again from its first step.</summary>
        protected void Rent()
        {
            InUse = true;
            _state = 0;
        }

        public Wait Current => Wait.Seconds(Step);

        object System.Collections.IEnumerator.Current => Current;

        public abstract bool MoveNext();

        protected void Hold(string carrier)
        {
            _carrier = carrier;
            _cart.taking = true;
            _cart.objectUsingCart.Add(carrier);
            _state = 1;
        }

        protected void Release()
        {
            if (_state != 1) return;
            _state = 2;
            _cart.objectUsingCart.Remove(_carrier);
            _cart.taking = false;
        }

        /// <summary>Drops the run's references once it is handed back.</summary>
        protected abstract void Forget();

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            Release();
            Forget();
            InUse = false;
        }
    }

    private static int Quantity(Stack? pile, Shelf? shelf) => pile != null ? pile.currentQuantity : shelf!.currentQuantity;

    private static Vector3 StartOf(Stack? pile, Shelf? shelf, bool fromFirstChild)
    {
        var t = pile != null ? pile.Transform : shelf!.Transform;
        return fromFirstChild && t.ChildCount > 0 ? t.GetChild(0).Position : t.Position;
    }

    private IEnumerator<Wait> HandOff(string name, int id, MatPlace matPlace, int max, bool destroy, Shelf? shelf)
    {
        var run = _handOff is { InUse: false } ? _handOff : _handOff = new HandOffRun(this);
        run.Begin(name, id, matPlace, max, destroy, shelf);
        return run;
    }

    // The hand-off as a state machine kept by its cart: the first step marks the carrier busy; every step waits one
    // Step, sounds and sends one item, and goes on while one moved and more of the goods are carried, up to max.
    private sealed class HandOffRun(Cart cart) : TransferRun(cart)
    {
        private string _name = "";
        private int _id;
        private MatPlace? _matPlace;
        private int _max;
        private bool _destroy;
        private Shelf? _shelf;
        private int _steps;

        public void Begin(string name, int id, MatPlace matPlace, int max, bool destroy, Shelf? shelf)
        {
            Rent();
            _name = name;
            _id = id;
            _matPlace = matPlace;
            _max = max;
            _destroy = destroy;
            _shelf = shelf;
        }

        public override bool MoveNext()
        {
            var cart = _cart;
            bool goOn;
            if (_state == 0)
            {
                Hold(_name);
                _steps = 0;
                goOn = true;
            }
            else if (_state == 1)
            {
                try
                {
                    Sfx.OneShot(Sfx.HandOff, cart.Transform.Position, 1f);
                    goOn = cart.RemoveAnim(_id, _matPlace!, _destroy, _shelf) && cart.Holds(_id);
                }
                catch
                {
                    Release();
                    throw;
                }
            }
            else
            {
                return false;
            }

            if (goOn && _steps < _max)
            {
                _steps++;
                return true;
            }

            Release();
            return false;
        }

        protected override void Forget()
        {
            _matPlace = null;
            _shelf = null;
        }
    }

    /// <summary>Sends the first carried item of goods <paramref name="id"/> to the first deposit slot that takes it; true when one moved.</summary>
    private bool RemoveAnim(int id, MatPlace matPlace, bool destroy, Shelf? shelf)
    {
        var slots = matPlace.pos;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Alive() && (destroy || slot.Transform.ChildCount == 0))
            {
                int k = IndexOf(id);
                if (k >= 0)
                {
                    var item = cart[k];
                    var from = item.Transform.Position;
                    ParabolicMovement(item, slot.Transform.Position, HandOffFlight, Height, Landing.Deposit(slot, matPlace, destroy, shelf));
                    item.Transform.SetParent(slot.Transform);
                    item.Transform.Rotation = slot.Transform.Rotation;
                    item.Transform.Rotate(new Vector3(0f, 0f, 90f));
                    matPlace.currentQuantity++;
                    cart.RemoveAt(k);
                    UpdateCart();
                    matPlace.UpdateMat();
                    // The seating above must not move the item before its flight has begun.
                    item.Transform.Position = from;
                    return true;
                }
            }

            matPlace.UpdateMat();
            if (i == slots.Length - 1) return false;
        }

        return false;
    }
}
