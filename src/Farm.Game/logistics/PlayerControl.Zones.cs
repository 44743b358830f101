/*
 * Turns trigger contacts into work, chosen by the tag of the touched object. Staying in a volume
 * repeats the action: cash piles and unlock pads start a short sequence that moves one bundle's
 * worth of money, production slots drive the animation, and goods piles fill the cart. The flags
 * takingMoney and payMoney keep each kind of sequence to one at a time, and the next contact after
 * the flag drops starts another. The balance changes at once; the flying bundles are only for
 * show.
 */
namespace Farm;

public sealed partial class PlayerControl
{
    public const float CollectFlight = 0.2f;
    public const float PayFlight = 0.3f;
    public const float BundleHeight = 1f;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject;
        if (body.CompareTag("MoneyPile"))
        {
            if (body.GetComponent<MoneyPiile>() is { } piile) TakeMyMoney(piile);
        }
        else if (body.CompareTag("Unlock"))
        {
            if (body.GetComponent<Unlock>() is { } unlock) PayMoney(unlock);
        }
        else if (body.CompareTag("Farm") || body.CompareTag("Farm2") || body.CompareTag("Farm3"))
        {
            if (body.GetComponent<FarmSlot>() is { } slot) WorkAt(slot);
        }
        else if (body.CompareTag("Stack") || body.CompareTag("Stack2"))
        {
            Log.Debug("Grabbb");
            if (body.GetComponent<Stack>() is { } stack) Grab(stack);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        if (body.CompareTag("MoneyPile")) body.GetComponent<MoneyPiile>()?.ReCalculatePos();
        else if (body.CompareTag("Unlock") && UIManager.instance is { } ui) ui.shouldShowUnlockReward = true;

        // The identity test stops the truck from offering itself. OnDisable zeroes spawnTime, so a
        // player who has just stepped out gets no offer for 3 s.
        if (body.Name == "PlayerWithCar" && body != GameObject && spawnTime > 3f && GameManager.instance is { level: > 2 })
        {
            UIManager.instance?.CarUI?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("MoneyPile")) other.GameObject.GetComponent<MoneyPiile>()?.ReCalculatePos();
    }

    /// <summary>
    /// Faces the slot and plays the work or harvest animation only while this object is the slot's
    /// workingFarmer and no input is held; otherwise the tool and both animations go off.
    /// </summary>
    private void WorkAt(FarmSlot slot)
    {
        if (slot.workingFarmer == GameObject && !AnyInputHeld())
        {
            var to = slot.Transform.Position - Transform.Position;
            to.Y = 0f;
            // With the height removed, standing on the slot's centre leaves a near-zero vector,
            // which has no direction to face.
            if (to.LengthSquared() > 1e-10f)
            {
                // A fixed step of 0.02 s gives a factor of 0.1, a tenth of the remaining turn per
                // step.
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(to), Time.FixedDeltaTime * 5f);
            }

            if (slot.farmStatus != 2)
            {
                tool?.SetActive(true);
                animator?.SetBool("Work", true);
                animator?.SetBool("Harvest", false);
            }
            else
            {
                animator?.SetBool("Harvest", true);
            }

            // Standing still to work must not count towards the sleep marker.
            idleTime = 0f;
            return;
        }

        tool?.SetActive(false);
        animator?.SetBool("Work", false);
        animator?.SetBool("Harvest", false);
    }

    private bool AnyInputHeld()
    {
        var input = Input;
        if (input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)) return true;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.GetKey(k)) return true;
        }

        return false;
    }

    private void Grab(Stack stack)
    {
        var gm = GameManager.instance;
        // The truck loads only while more than 1 is left on truckTime; the walking player has no
        // such limit.
        if (car && (gm == null || gm.truckTime <= 1f)) return;
        cart?.Add(stack, gm?.maxCart ?? 0);
    }

    private void TakeMyMoney(MoneyPiile piile)
    {
        if (takingMoney || piile.currentQuantity <= 0f || (cashier != null && cashier.isTaking)) return;
        StartSequence(DelayTake(piile));
    }

    /// <summary>
    /// Collects one bundle. With a pack of 10 and 20 positions the cap is 200: a pile of 230 pays
    /// 30 straight to the balance, then one pack, leaving 190. A last 7 is paid as 7.
    /// </summary>
    private IEnumerator<Wait> DelayTake(MoneyPiile piile)
    {
        takingMoney = true;
        try
        {
            var gm = GameManager.instance;
            if (gm == null) yield break;
            int pack = gm.moneyPerPack;
            float cap = pack * piile.pos.Length;
            if (piile.currentQuantity > cap)
            {
                gm.money += piile.currentQuantity - cap;
                piile.currentQuantity = cap;
            }

            // A pile without positions has a cap of 0, so the step above has already paid it out
            // in full.
            if (piile.currentQuantity <= 0f) yield break;

            var bundle = piile.productToShow != null ? ItemPool.Rent(this, piile.productToShow, piile.prevPos, Quaternion.Identity) : null;
            piile.UpdateNextPos(false);
            if (piile.currentQuantity >= pack)
            {
                piile.currentQuantity -= pack;
                gm.money += pack;
            }
            else
            {
                gm.money += piile.currentQuantity;
                piile.currentQuantity = 0f;
            }

            Log.Debug(NextLine(piile.nextIndex));
            if (bundle != null) ParabolicMovement(bundle, Transform.Position, CollectFlight, BundleHeight, Landing.Vanish(bundle));
            if (Random.OneIn(4)) Sfx.OneShot(Sfx.Cash, Transform.Position, 0.5f);
            // The flag stays set until the next frame, so several physics steps within one frame
            // collect just one bundle.
            yield return Wait.NextFrame;
        }
        finally
        {
            // Boarding the truck deactivates the player mid-step; the flag must not stay set.
            takingMoney = false;
        }
    }

    // The debug line of a collected bundle, made once per slot index rather than on every bundle.
    private static string[] _nextLines = Array.Empty<string>();

    private static string NextLine(int index)
    {
        // Indexes outside 0 to 63 are formatted on each call, which bounds the cache at 64 lines.
        if (index < 0 || index >= 64) return "Next: " + index;
        if (index >= _nextLines.Length) Array.Resize(ref _nextLines, 64);
        return _nextLines[index] ??= "Next: " + index;
    }

    private void PayMoney(Unlock unlock)
    {
        if (payMoney || unlock.remain <= 0f) return;
        StartSequence(DelayPay(unlock));
    }

    /// <summary>
    /// Pays one instalment, then waits 5 s divided by the price, so a price of 100 paces bundles
    /// 0.05 s apart. The flag is held through the wait.
    /// </summary>
    private IEnumerator<Wait> DelayPay(Unlock unlock)
    {
        payMoney = true;
        try
        {
            var gm = GameManager.instance;
            if (gm == null || !(unlock.remain > 0f) || !(gm.money > 0f)) yield break;

            var bundle = money != null ? ItemPool.Rent(this, money, Transform.Position, Quaternion.Identity) : null;
            float pack = gm.moneyPerPack;
            // Neither side goes below zero. With a pack of 10, a balance of 30 against 50
            // remaining pays 10; 30 against 4 pays 4; 6 against 50 pays all 6 and leaves 44.
            if (unlock.remain >= pack && gm.money > pack)
            {
                unlock.remain -= pack;
                gm.money -= pack;
            }
            else if (gm.money > unlock.remain)
            {
                gm.money -= unlock.remain;
                unlock.remain = 0f;
            }
            else
            {
                unlock.remain -= gm.money;
                gm.money = 0f;
            }

            if (bundle != null) ParabolicMovement(bundle, unlock.Transform.Position, PayFlight, BundleHeight, Landing.Vanish(bundle));
            if (Random.OneIn(2) && gm.money > 0f) Sfx.OneShot(Sfx.Cash, Transform.Position, 0.5f);
            // A pad without a price would otherwise wait for ever.
            yield return Wait.Seconds(unlock.price > 0f ? 5f / unlock.price : 0f);
        }
        finally
        {
            // Runs on the early exit too, so an empty balance doesn't block later payments.
            payMoney = false;
        }
    }
}
