/*
 * Times whole frames of two scenes: one where goods keep moving, one where they only stand on
 * shelves. In the first, each Shuttle drives its own Cart between its own Stack and Shelf, so
 * carriers share no pile or shelf, only the one Goods record. Host puts a GameManager into each
 * scene before the benchmark's objects and runs the scene in before Harness measures it.
 */
namespace Farm.Bench;

/// <summary>
/// Frame cost of the goods subsystem: twenty carriers at once, each taking items from its pile and handing them to
/// its shelf, one item per 0.05 s along the flight arc; and twenty stocked shelves keeping their display.
/// </summary>
public static class LogisticsBench
{
    // Takes a full stack from its pile, hands it to its shelf, and again.
    private sealed class Shuttle : Behaviour
    {
        public Cart Cart = null!;
        public Stack Pile = null!;
        public Shelf Shelf = null!;

        protected override void Update()
        {
            // Nothing new is asked of the cart while a transfer runs. With ten slots, a cart
            // holding 0 to 9 items goes back to the pile, and one holding 10 hands over to the
            // shelf.
            if (Cart.taking) return;
            if (Cart.inCart < Cart.CartPos.Length) Cart.Add(Pile, Cart.CartPos.Length);
            else Cart.Remove(Shelf.Name, Pile.productToShow!.id, Shelf.matPlace!, Shelf.RestockMax, true, Shelf);
        }
    }

    public static void Run()
    {
        var goods = new Goods { id = 1, income = 1f, productName = "Wheat" };
        // Set after construction because the template's lambda captures goods: each item built
        // points back to the same record.
        goods.prefab = new Template("Wheat", s =>
        {
            var item = s.CreateObject("Wheat");
            item.AddComponent<Product>().goods = goods;
            return item;
        });

        var carriers = Host(s =>
        {
            for (int i = 0; i < 20; i++)
            {
                // A million items outlast the run: at one per 0.05 s they would take 50,000
                // seconds of game time.
                var pile = Pile(s, goods, new Vector3(i * 4f, 0f, 0f), 1_000_000);
                var shelf = ShelfAt(s, goods, new Vector3(i * 4f, 0f, 6f), 0);
                var body = s.CreateObject("Carrier" + i);
                body.Transform.Position = new Vector3(i * 4f, 0f, 3f);
                var cart = body.AddComponent<Cart>();
                cart.CartPos = Slots(s, body, 10);
                var shuttle = body.AddComponent<Shuttle>();
                shuttle.Cart = cart;
                shuttle.Pile = pile;
                shuttle.Shelf = shelf;
            }
        });
        Harness.Measure("logistics: frame, 20 carriers taking and handing off", carriers.RunFrame);

        var shelves = Host(s =>
        {
            // Stock cycles through 5, 6, 7 and 8, so the fullest shelves match the eight slots
            // ShelfAt gives them.
            for (int i = 0; i < 20; i++) ShelfAt(s, goods, new Vector3(i * 4f, 0f, 0f), 5 + i % 4);
        });
        Harness.Measure("logistics: frame, 20 stocked shelves and their displays", shelves.RunFrame);
    }

    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register(0, "Bench", s =>
        {
            s.CreateObject("Game").AddComponent<GameManager>();
            build(s);
        });
        host.Engine.Scenes.LoadScene(0);
        // At 1/60 s a frame this is two seconds, which gets the carriers into their cycle before
        // timing.
        host.RunFrames(120);
        return host;
    }

    private static Stack Pile(Scene s, Goods goods, Vector3 at, int count)
    {
        var obj = s.CreateObject("Pile");
        obj.Transform.Position = at;
        var pile = obj.AddComponent<Stack>();
        pile.productToShow = goods;
        pile.currentQuantity = count;
        pile.pos = Slots(s, obj, 10);
        return pile;
    }

    private static Shelf ShelfAt(Scene s, Goods goods, Vector3 at, int count)
    {
        var obj = s.CreateObject("Shelf");
        obj.Transform.Position = at;
        var shelf = obj.AddComponent<Shelf>();
        shelf.productNeeded = goods.id;
        shelf.productToShow = goods;
        shelf.currentQuantity = count;
        shelf.pos = Slots(s, obj, 8);
        var spot = s.CreateObject("MatPlace", obj.Transform);
        shelf.matPlace = spot.AddComponent<MatPlace>();
        shelf.matPlace.pos = Slots(s, spot, 1);
        return shelf;
    }

    private static GameObject[] Slots(Scene s, GameObject owner, int n)
    {
        var slots = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            slots[i] = s.CreateObject("Slot" + i, owner.Transform);
            // Local to the owner, so a carrier's slots move with it; ten slots rise from 1 to 3.25
            // in steps of 0.25.
            slots[i].Transform.LocalPosition = new Vector3(0f, 1f + 0.25f * i, -0.5f);
        }

        return slots;
    }
}
