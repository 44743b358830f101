/*
 * Weighs up what the bot could do next and watches the task it is doing. Best has Survey list the
 * scene's objects and the cart's contents, then sends candidate jobs through Offer, which divides
 * a job's value by the seconds it takes and keeps the highest score in _bestFound. Step calls Done
 * first to see whether the running task is over, then Best when a choice is due; Track reads
 * Metric to tell progress from being stuck. The lists, lookups and returned task are reused
 * between passes, so a result holds only until the next call of Best.
 */
namespace Farm;

public sealed partial class AutoPlayer
{
    private readonly List<FarmSlot> _slots = new();
    private readonly List<Shelf> _shelves = new();
    private readonly List<MoneyPiile> _cash = new();
    private readonly List<Unlock> _pads = new();
    private readonly List<CashierWorkPlace> _counters = new();
    private readonly Dictionary<int, Goods> _goods = new();
    private readonly Dictionary<int, int> _carried = new();
    private readonly BotTask _offer = new();
    private readonly BotTask _best = new();
    private BotTask? _bestFound;
    /// <summary>
    /// Stays at -1 when a pass never offers the running task; Better reads a negative value as the
    /// task being impossible now.
    /// </summary>
    private float _currentScore = -1f;
    private float _speed;
    private Vector3 _from;

    /// <summary>The best task now, not counting those given up lately; also re-scores the current task.</summary>
    private BotTask? Best(GameManager gm, PlayerControl body, float now)
    {
        _bestFound = null;
        _currentScore = -1f;
        // Turns distances into seconds of travel, so a body speed below 1 is raised to 1 before
        // the boost to keep the divisor from collapsing.
        _speed = MathF.Min(MathF.Max(body.speed, 1f) * gm.speedBoost, PlayerControl.MaxSpeed);
        _from = body.Transform.Position;
        // Must come before any offer: Carried, Income and the loops below read what it fills.
        Survey(body);
        var cart = body.cart;
        // At least 1, because the cash and pad estimates divide by it.
        int pack = Math.Max(1, gm.moneyPerPack);

        for (int i = 0; i < _cash.Count; i++)
        {
            var pile = _cash[i];
            // The value is the money itself and the work is 0.04 s a pack: 500 in packs of 10 is
            // 50 packs, or 2 s.
            if (pile.currentQuantity > 0f) Offer(BotTaskKind.CollectCash, pile, 0, pile.currentQuantity, pile.currentQuantity / pack * 0.04f, 8f, now);
        }

        for (int i = 0; i < _pads.Count; i++)
        {
            var pad = _pads[i];
            if (pad.unlocked || pad.remain <= 0f || !(gm.money > 0f) || pad.box is { Enabled: false }) continue;
            // Paying off a pad outranks paying into it. With 1200 owing and payAbove at 800,
            // holding 1200 gives 10000, 900 gives 3000, and 500 gives no offer.
            float value = gm.money >= pad.remain ? 10000f : gm.money >= payAbove ? 3000f : 0f;
            if (value > 0f) Offer(BotTaskKind.PayPad, pad, 0, value, MathF.Min(gm.money, pad.remain) / pack * 0.05f, 8f, now);
        }

        for (int i = 0; i < _slots.Count; i++) OfferSlot(_slots[i], body, now);

        // Customers wait at a counter nobody mans: the bot serves them itself.
        for (int i = 0; i < _counters.Count; i++)
        {
            var counter = _counters[i].cashier;
            if (counter == null || counter.cashierIsHere || (counter.currentCustomer == null && counter.inLine == 0)) continue;
            // A customer at the till counts for at least 1 even before there is money to take. A
            // bill of 30 with two more in line is worth 20 + 30 + 20 = 70.
            float bill = counter.currentCustomer != null ? MathF.Max(counter.moneyToTake, 1f) : 0f;
            Offer(BotTaskKind.ManCounter, _counters[i], 0, 20f + bill + 10f * counter.inLine, 2f, 20f, now);
        }

        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            int n = Carried(shelf.productNeeded);
            if (n == 0) continue;
            // Need is floored at 0.5 here, so goods already in the cart are still worth dropping
            // at an overstocked shelf: 4 items of income 5 give 4 * 5 * 0.5 + 1 = 11.
            Offer(BotTaskKind.Deliver, shelf, shelf.productNeeded, n * Income(shelf.productNeeded) * MathF.Max(Need(shelf), 0.5f) + 1f, 0.5f, 8f, now);
        }

        int space = cart == null ? 0 : gm.maxCart - cart.inCart;
        float waiting = 0f;
        for (int i = 0; i < _piles.Count; i++)
        {
            var pile = _piles[i];
            if (pile.productToShow == null || pile.currentQuantity <= 0) continue;
            // Added before the space check, so a full cart does not hide waiting goods from the
            // truck decision below.
            waiting += pile.currentQuantity * Income(pile.productToShow.id);
            if (space <= 0) continue;
            int amount = Math.Min(space, pile.currentQuantity);
            float value = Use(pile.productToShow.id, amount, out var usedAt);
            if (value <= 0f) continue;
            // The straight-line trip from the pile to where the goods are wanted counts as work,
            // so a pile far from its shelf scores lower.
            float onward = usedAt != null ? Vector3.Distance(pile.Transform.Position, usedAt.Transform.Position) / _speed : 0f;
            Offer(BotTaskKind.Fetch, pile, pile.productToShow.id, value, amount * Cart.Step + onward, 6f, now);
        }

        if (!body.car && now >= _truckShyUntil && gm.level > 2 && gm.truckTime <= 0f && waiting >= 40f && Engine.Find("PlayerWithCar") is { } truck)
        {
            var drive = truck.GetComponent<PlayerControl>();
            if (drive != null) Offer(BotTaskKind.Truck, drive, 0, waiting * 0.5f, 2f, 8f, now);
        }

        // With no target there is no travel, so this scores 0.01 / (0 + 1 + 1) = 0.005 and wins
        // only when nothing better is on offer.
        Offer(BotTaskKind.Idle, null, 0, 0.01f, 1f, 30f, now);
        return _bestFound;
    }

    private void OfferSlot(FarmSlot slot, PlayerControl body, float now)
    {
        // A slot worked by the bot's own body still passes, otherwise its running task could not
        // be scored again.
        if (slot.workingFarmer != null && slot.workingFarmer != body.GameObject) return;
        int products = Math.Max(1, slot.products.Length);
        var goods = Goods(slot.productID);
        float worth = products * Income(slot.productID) + (goods?.exp ?? 0f) * 0.5f;
        // Only the first material is considered, and 0 means the slot needs none.
        int material = slot.materialsNeeded.Length > 0 ? slot.materialsNeeded[0] : 0;
        if (slot.isFactory)
        {
            if (material == 0 || slot.matPlace == null) return;
            int free = slot.matPlace.pos.Length - slot.matPlace.currentQuantity;
            // Only items that are both in the cart and have a free place count; with none of them
            // there is nothing to load.
            int n = Math.Min(Carried(material), free);
            if (n <= 0) return;
            Offer(BotTaskKind.Load, slot, material, n * Income(slot.productID) * 0.9f + 1f, slot.plantTime * 2f, MathF.Max(8f, slot.plantTime * 4f), now);
            return;
        }

        if (!slot.isFarm && !slot.isCattle) return;
        // Status 2 offers a harvest and 0 a planting, the latter only with its material in the
        // cart. Planting is discounted: a worth of 10 gives 11 for harvesting and 9 for planting.
        if (slot.farmStatus == 2)
        {
            Offer(BotTaskKind.Harvest, slot, 0, worth + 1f, slot.harvestTime, MathF.Max(8f, slot.harvestTime * 3f), now);
        }
        else if (slot.farmStatus == 0 && (material == 0 || Carried(material) > 0))
        {
            Offer(BotTaskKind.Plant, slot, material, worth * 0.8f + 1f, slot.plantTime, MathF.Max(8f, slot.plantTime * 3f), now);
        }
    }

    /// <summary>What <paramref name="amount"/> items of goods <paramref name="id"/> are worth where they can go, and the place that wants them most.</summary>
    private float Use(int id, int amount, out Component? place)
    {
        place = null;
        // Starting from 0 leaves place null when nobody wants the goods. The result is the single
        // best place's value, not a sum over places.
        float best = 0f;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // A shelf without an enabled trigger zone cannot be walked to, so it must not make a
            // pile look useful.
            if (shelf.productNeeded != id || Zone(shelf.GameObject) == null) continue;
            float value = amount * Income(id) * Need(shelf);
            if (value > best)
            {
                best = value;
                place = shelf;
            }
        }

        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.materialsNeeded.Length == 0 || slot.materialsNeeded[0] != id || slot.workingFarmer != null) continue;
            float value;
            if (slot.isFactory)
            {
                // Items already in the cart are taken as spoken for: 10 places with 4 filled and 5
                // carried leave room for 1. A negative result never beats best.
                int free = slot.matPlace == null ? 0 : slot.matPlace.pos.Length - slot.matPlace.currentQuantity - Carried(id);
                value = Math.Min(free, amount) * Income(slot.productID) * 0.9f;
            }
            else
            {
                // A plot wants one planting's worth, so anything carried already covers it and the
                // value does not grow with amount.
                if (slot.farmStatus != 0 || Carried(id) > 0) continue;
                value = Math.Max(1, slot.products.Length) * Income(slot.productID) * 0.8f;
            }

            if (value > best)
            {
                best = value;
                place = slot;
            }
        }

        return best;
    }

    // A shelf short of goods is worth stocking; one that holds many times its display gains little from more.
    private static float Need(Shelf shelf)
    {
        int slots = Math.Max(1, shelf.pos.Length);
        // With 6 display places, 0 to 5 items give 1.5, 6 to 23 give 0.6, and 24 or more give
        // 0.05.
        if (shelf.currentQuantity < slots) return 1.5f;
        return shelf.currentQuantity < 4 * slots ? 0.6f : 0.05f;
    }

    private void Offer(BotTaskKind kind, Component? target, int product, float value, float work, float stuckAfter, float now)
    {
        Collider? zone = null;
        float travel = 0f;
        if (target != null)
        {
            zone = Zone(target.GameObject);
            // Without a zone there is nowhere to stand. For the running task this also leaves
            // _currentScore at -1, which lets another task replace it.
            if (zone == null) return;
            travel = Flat(zone.Bounds.Center - _from).Length() / _speed;
        }

        // Value per second: 100 at 3 s of travel and 1 s of work scores 100 / 5 = 20. The extra
        // second avoids dividing by zero and stops tiny jobs close by from winning on distance
        // alone.
        float score = value / (travel + work + 1f);
        bool current = _task != null && _task.Kind == kind && _task.Target == target;
        // Recorded before the checks below, so Better can compare against the running task even
        // when it loses. The running task is also exempt from its own cooldown.
        if (current) _currentScore = score;
        if (!current && Cooling(kind, target, now)) return;
        // On equal scores the earlier offer stays.
        if (_bestFound != null && score <= _bestFound.Score) return;
        _offer.Kind = kind;
        _offer.Target = target;
        _offer.Zone = zone;
        _offer.Product = product;
        _offer.Score = score;
        _offer.StuckAfter = stuckAfter;
        // Copied because the next offer overwrites _offer.
        _bestFound = _best.CopyFrom(_offer);
    }

    private void Survey(PlayerControl body)
    {
        _slots.Clear();
        Engine.FindObjectsOfType(_slots);
        _piles.Clear();
        Engine.FindObjectsOfType(_piles);
        _shelves.Clear();
        Engine.FindObjectsOfType(_shelves);
        _cash.Clear();
        Engine.FindObjectsOfType(_cash);
        _pads.Clear();
        Engine.FindObjectsOfType(_pads);
        _counters.Clear();
        Engine.FindObjectsOfType(_counters);
        _goods.Clear();
        // Goods are known only through piles and shelves showing them; Income falls back to 1 for
        // any other id.
        for (int i = 0; i < _piles.Count; i++)
        {
            if (_piles[i].productToShow is { } g) _goods[g.id] = g;
        }

        for (int i = 0; i < _shelves.Count; i++)
        {
            if (_shelves[i].productToShow is { } g) _goods[g.id] = g;
        }

        _carried.Clear();
        if (body.cart == null) return;
        var items = body.cart.cart;
        for (int i = 0; i < items.Count; i++)
        {
            int id = Product.IdOf(items[i]);
            _carried[id] = _carried.GetValueOrDefault(id) + 1;
        }
    }

    private Goods? Goods(int id) => _goods.GetValueOrDefault(id);

    /// <summary>
    /// Known goods count for at least 0.1, so products without income still get a positive value.
    /// </summary>
    private float Income(int id) => _goods.TryGetValue(id, out var g) ? MathF.Max(g.income, 0.1f) : 1f;

    private int Carried(int id) => _carried.GetValueOrDefault(id);

    private bool Done(GameManager gm, PlayerControl body, BotTask task, float now)
    {
        var cart = body.cart;
        bool standing = _phase == Phase.Standing;
        switch (task.Kind)
        {
            case BotTaskKind.CollectCash:
                return task.Target is MoneyPiile { currentQuantity: <= 0f };
            case BotTaskKind.PayPad:
                return task.Target is Unlock pad && (pad.unlocked || pad.remain <= 0f || !(gm.money > 0f));
            case BotTaskKind.Harvest:
                return task.Target is FarmSlot h && (h.farmStatus != 2 || Taken(h, body));
            case BotTaskKind.Plant:
                // Running out of material ends the planting only once the cart is no longer
                // taking, so a transfer under way is not cut off.
                return task.Target is FarmSlot p && (p.farmStatus != 0 || Taken(p, body) || (task.Product != 0 && cart != null && !cart.Holds(task.Product) && !cart.taking));
            case BotTaskKind.Load:
                return task.Target is FarmSlot m && (m.matPlace == null || m.matPlace.currentQuantity >= m.matPlace.pos.Length || cart == null || (!cart.Holds(task.Product) && !cart.taking));
            case BotTaskKind.Fetch:
                if (cart == null || task.Target is not Stack pile) return true;
                if (cart.inCart >= gm.maxCart || (pile.currentQuantity <= 0 && !cart.taking)) return true;
                // A pile that stops giving is left with a part-filled cart: over 1 s of standing,
                // no transfer running and no progress for 0.6 s.
                return standing && now - _standingSince > 1f && !cart.taking && now - _progressAt > 0.6f;
            case BotTaskKind.Deliver:
                return cart == null || (!cart.Holds(task.Product) && !cart.taking);
            case BotTaskKind.ManCounter:
                return task.Target is not CashierWorkPlace { cashier: { } c } || c.cashierIsHere || (c.inLine == 0 && c.currentCustomer == null && !c.isTaking);
            case BotTaskKind.Truck:
                if (body.car) return true;
                if (standing && now - _standingSince > 4f)
                {
                    // Four seconds in the zone without boarding bars this truck for 120 s.
                    // Returning true counts the task as done, not abandoned, so the usual cooldown
                    // is not applied.
                    _cooldowns[(task.Kind, task.Target)] = now + 120f;
                    return true;
                }

                return false;
            default:
                // Idling ends after a second of standing, which makes Step plan afresh.
                return standing && now - _standingSince > 1f;
        }
    }

    private static bool Taken(FarmSlot slot, PlayerControl body) => slot.workingFarmer != null && slot.workingFarmer != body.GameObject;

    // A number that changes whenever the task moves on; standing still with it unchanged counts towards giving up.
    private float Metric(GameManager gm, PlayerControl body, BotTask task, float now)
    {
        var cart = body.cart;
        // The weight of 1000 keeps paired changes from cancelling: loading one item turns 3 placed
        // and 5 carried (5003) into 4 and 4 (4004), where a plain sum would stay at 8.
        return task.Target switch
        {
            MoneyPiile pile => pile.currentQuantity,
            Unlock pad => pad.remain,
            FarmSlot slot when task.Kind == BotTaskKind.Load => (slot.matPlace?.currentQuantity ?? 0) + 1000f * Carried(task.Product, cart),
            FarmSlot slot => slot.time + 1000f * slot.farmStatus,
            Stack => cart?.inCart ?? 0,
            Shelf => Carried(task.Product, cart),
            CashierWorkPlace { cashier: { } c } => 1000f * c.inLine + (c.moneyPile?.currentQuantity ?? 0f) + (c.currentCustomer != null ? 100f : 0f) + (c.isTaking ? 7f : 0f),
            _ => task.Kind == BotTaskKind.Idle ? now : 0f,
        } + (gm.truckTime > 0f ? 1e6f : 0f);
    }

    /// <summary>
    /// Counts the cart as it is now; _carried is only as fresh as the last Survey.
    /// </summary>
    private static int Carried(int id, Cart? cart)
    {
        if (cart == null) return 0;
        int n = 0;
        for (int i = 0; i < cart.cart.Count; i++)
        {
            if (Product.IdOf(cart.cart[i]) == id) n++;
        }

        return n;
    }
}
