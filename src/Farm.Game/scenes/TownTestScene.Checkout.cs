namespace Farm;

public static partial class TownTestScene
{
    /// <summary>Line places of a checkout: as many as customers can be present at once.</summary>
    public const int LinePlaces = CustomerSpawner.MostCustomers;

    /// <summary>Distance between two line places.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The pieces of a checkout: the counter, its work place and the cashier worker standing there (if any).</summary>
    public sealed record CheckoutParts(Cashier Counter, CashierWorkPlace WorkPlace, GameObject? Clerk);

    /// <summary>
    /// A checkout at <paramref name="at"/> tagged "Cashier": the counter's volume covers line place 0 in front of it,
    /// the 15 line places run towards −z, each facing the counter, and the work place lies behind it, manned by a
    /// cashier worker (tagged "Farmer") when <paramref name="staffed"/>. Bills fly to <paramref name="pile"/>.
    /// </summary>
    public static CheckoutParts CheckoutAt(Scene s, Vector3 at, MoneyPiile? pile, PlayerControl? player, bool staffed = true)
    {
        CheckoutParts parts = null!;
        s.Engine.Build(() =>
        {
            var go = s.CreateObject("Checkout");
            go.Tag = "Cashier";
            go.Transform.Position = at;
            var desk = ModelBuilder.Root(s, "Counter", default, go.Transform);
            Part(desk.Transform, PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 0.8f), Wood, "Desk", castShadow: true);
            Part(desk.Transform, PrimitiveShape.Box, new Vector3(0f, 1.02f, 0f), new Vector3(2.3f, 0.05f, 0.9f), DarkWood, "Top");
            Part(desk.Transform, PrimitiveShape.Box, new Vector3(0.55f, 1.2f, 0.05f), new Vector3(0.5f, 0.32f, 0.42f), Color.Hex("#3F4A5A"), "Till");
            Part(desk.Transform, PrimitiveShape.Box, new Vector3(0.55f, 1.4f, 0.2f), new Vector3(0.42f, 0.22f, 0.04f), Color.Hex("#7BD957"), "Display",
                Rotations.FromEuler(-20f, 0f, 0f));

            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Center = new Vector3(0f, 1f, -1.4f);
            zone.Size = new Vector3(1.6f, 2f, 1.4f);

            var line = s.CreateObject("Line", go.Transform);
            var places = new GameObject[LinePlaces];
            for (int i = 0; i < places.Length; i++)
            {
                places[i] = s.CreateObject("Line place " + i, line.Transform);
                places[i].Transform.LocalPosition = new Vector3(0f, 0f, -1.4f - LineSpacing * i);
            }

            var counter = go.AddComponent<Cashier>();
            counter.linePos = places;
            counter.moneyPile = pile;
            counter.moneyPrefab = TownTemplates.CashBundle;
            counter.playerControl = player;
            var till = go.AddComponent<AudioSource>();
            till.Clip = SoundSlots.Counter;
            till.PlayOnAwake = false;

            var spot = s.CreateObject("Work place", go.Transform);
            spot.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
            ModelBuilder.AddPart(spot.Transform, Mesh.Ring(0.8f), new Vector3(0f, 0.03f, 0f), new Vector3(1.3f, 1f, 1.3f), Material.Glow(Color.White.WithAlpha(0.7f)), "Mat");
            var volume = spot.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0f, 1f, 0f);
            volume.Size = new Vector3(1.4f, 2f, 1.2f);
            var place = spot.AddComponent<CashierWorkPlace>();
            place.cashier = counter;

            GameObject? clerk = null;
            if (staffed)
            {
                var (body, animator, _) = Person(s, "Cashier", at + new Vector3(0f, 0f, 1.2f), CounterClerk);
                body.Tag = "Farmer";
                body.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
                body.AddComponent<MovingBody>();
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 1f, 0f);
                capsule.Radius = 0.35f;
                counter.cashierAnimator = animator;
                clerk = body;
            }

            if (player != null) player.cashier = counter;
            parts = new CheckoutParts(counter, place, clerk);
        });
        return parts;
    }
}
