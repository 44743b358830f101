/*
 * Builds the truck's scene tree from boxes and cylinders in one call and hands back the nodes that
 * other code needs to reach. Build makes the looks node first, hangs cab, bed and axles under it
 * with offsets shrunk by V, then adds the seat and cargo slots straight under the root in plain
 * units. The two kinds of coordinates must not be mixed: a V offset under the root would land at a
 * tenth of its distance. Nothing is kept between calls, so each call yields a separate set of
 * parts.
 */
namespace Farm;

/// <summary>
/// The delivery truck, facing +Z, about 4.5 units long. Its looks hang under one node scaled ×10 (so the bounce and
/// dust offsets the truck's animation uses in local units land at truck size); the cab is that node's first child
/// and the driver the cab's first child. Cargo slots sit on the truck root, unscaled, over the bed.
/// </summary>
public static class TruckModels
{
    /// <summary>Scale of the looks node; parts under it are modelled at a tenth of their size.</summary>
    public const float LooksScale = 10f;

    /// <summary>
    /// The three counts multiply to 80 slots, but the spacing in Build is fixed separately. A fifth
    /// column would sit at x = -0.69 + 0.46 * 4 = 1.15, outside the bed's side wall at 1.05.
    /// </summary>
    public const int CargoColumns = 4;
    public const int CargoRows = 5;
    public const int CargoLayers = 4;

    /// <summary>
    /// Cancels the looks node's scale: 0.1 * 10 = 1.
    /// </summary>
    private const float K = 1f / LooksScale;

    /// <summary>The parts of a built truck.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Null until Build assigns it, as are the other nodes here.
        /// </summary>
        public GameObject Looks = null!;
        public GameObject Body = null!;
        public GameObject Bed = null!;
        public Figure Driver = null!;
        public GameObject FrontAxle = null!;
        public GameObject RearAxle = null!;
        public GameObject Seat = null!;
        /// <summary>
        /// Ordered by layer, then row, then column: index = layer * 20 + row * 4 + column, so
        /// filling from 0 completes the bottom layer first.
        /// </summary>
        public GameObject[] Cargo = Array.Empty<GameObject>();
    }

    /// <summary>Builds the truck's looks, driver, seat and cargo slots under <paramref name="root"/>.</summary>
    public static Parts Build(Transform root, Color cab, Color bed)
    {
        var p = new Parts();
        p.Looks = Shapes.Group(root, "Truck");
        p.Looks.Transform.LocalScale = new Vector3(LooksScale);
        var l = p.Looks.Transform;

        p.Body = Shapes.Group(l, "Cab");
        var b = p.Body.Transform;
        // Created before the cab's boxes so that it stays the cab's first child.
        p.Driver = PeopleModels.Person(b, "Driver", PeopleModels.Farmer, V(0f, 0.15f, 0.95f));
        // The figure is modelled at full size, so it is shrunk here to come out at scale 1 under
        // the looks node.
        p.Driver.Model.Transform.LocalScale = new Vector3(K);
        // The driver starts hidden; whoever uses the truck must activate it.
        p.Driver.Model.SetActive(false);
        Box(b, V(0f, 1.05f, 1.35f), V(2.1f, 1.1f, 1.5f), cab, "Hood", shadow: true);
        Box(b, V(0f, 1.95f, 0.95f), V(2.0f, 0.9f, 1.2f), Paint.Glass, "Windows");
        Box(b, V(0f, 2.45f, 0.95f), V(2.1f, 0.14f, 1.3f), cab, "Roof");
        Box(b, V(-0.97f, 1.95f, 0.95f), V(0.1f, 0.9f, 0.12f), cab, "Pillar");
        Box(b, V(0.97f, 1.95f, 0.95f), V(0.1f, 0.9f, 0.12f), cab, "Pillar");
        Box(b, V(0f, 1.0f, 2.12f), V(1.6f, 0.5f, 0.06f), Paint.MetalDark, "Grille");
        Box(b, V(0f, 0.6f, 2.15f), V(2.2f, 0.22f, 0.18f), Paint.Metal, "Bumper");
        Box(b, V(-0.75f, 1.05f, 2.12f), V(0.32f, 0.24f, 0.06f), Paint.Glow(Color.Hex("#FFF6C8")), "Headlight");
        Box(b, V(0.75f, 1.05f, 2.12f), V(0.32f, 0.24f, 0.06f), Paint.Glow(Color.Hex("#FFF6C8")), "Headlight");
        Box(b, V(0f, 2.6f, 0.95f), V(0.5f, 0.14f, 0.24f), Paint.Glow(Paint.Orange), "Beacon");

        p.Bed = Shapes.Group(l, "Bed");
        var d = p.Bed.Transform;
        Box(d, V(0f, 0.75f, -0.85f), V(2.2f, 0.3f, 2.9f), Paint.MetalDark, "Floor", shadow: true);
        Box(d, V(-1.05f, 1.15f, -0.85f), V(0.1f, 0.5f, 2.9f), bed, "Side");
        Box(d, V(1.05f, 1.15f, -0.85f), V(0.1f, 0.5f, 2.9f), bed, "Side");
        Box(d, V(0f, 1.15f, -2.25f), V(2.2f, 0.5f, 0.1f), bed, "Tailgate");
        Box(d, V(0f, 1.35f, 0.55f), V(2.2f, 0.9f, 0.12f), bed, "Headboard");
        Box(d, V(-0.85f, 0.95f, -2.32f), V(0.3f, 0.16f, 0.04f), Paint.Glow(Paint.Red), "TailLight");
        Box(d, V(0.85f, 0.95f, -2.32f), V(0.3f, 0.16f, 0.04f), Paint.Glow(Paint.Red), "TailLight");

        // The height of 0.45 is half the 0.9 tyre diameter, so the wheels touch y = 0.
        p.FrontAxle = Axle(l, V(0f, 0.45f, 1.4f), "FrontAxle");
        p.RearAxle = Axle(l, V(0f, 0.45f, -1.35f), "RearAxle");

        p.Seat = Shapes.Group(root, "Seat", new Vector3(0f, 1.2f, 1.0f));
        p.Cargo = new GameObject[CargoColumns * CargoRows * CargoLayers];
        int n = 0;
        for (int layer = 0; layer < CargoLayers; layer++)
        {
            for (int r = 0; r < CargoRows; r++)
            {
                for (int c = 0; c < CargoColumns; c++)
                {
                    // Slots span x -0.69 to 0.69, y 0.92 to 2.0 and z -2.0 to -0.08, running from
                    // tailgate towards cab. The lowest layer clears the floor's top, 0.75 + 0.15 =
                    // 0.90, by 0.02.
                    var at = new Vector3(-0.69f + 0.46f * c, 0.92f + 0.36f * layer, -2.0f + 0.48f * r);
                    p.Cargo[n++] = Shapes.Group(root, "CartPos", at);
                }
            }
        }

        return p;
    }

    private static GameObject Axle(Transform l, Vector3 at, string name)
    {
        var axle = Shapes.Group(l, name, at);
        // Each x is both the wheel's offset and its side's sign, so multiplying by it pushes hub
        // and spoke outwards on both sides.
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            var wheel = Shapes.Group(axle.Transform, "Wheel", V(x, 0f, 0f)).Transform;
            // The roll lays the cylinder's upright axis along x, the axle's direction.
            Shapes.Cylinder(wheel, Vector3.Zero, V(0.9f, 0.45f, 0.9f), Color.Hex("#2F2F33"), "Tyre", Shapes.Roll(90f));
            Shapes.Cylinder(wheel, V(x * 0.04f, 0f, 0f), V(0.5f, 0.42f, 0.5f), Paint.Metal, "Hub", Shapes.Roll(90f));
            Shapes.Box(wheel, V(x * 0.25f, 0f, 0f), V(0.02f, 0.6f, 0.12f), Paint.MetalDark, "Spoke");
        }

        return axle;
    }

    private static GameObject Box(Transform parent, Vector3 pos, Vector3 size, Color colour, string name, bool shadow = false) =>
        Shapes.Box(parent, pos, size, colour, name, shadow: shadow);

    private static GameObject Box(Transform parent, Vector3 pos, Vector3 size, Material material, string name) =>
        Shapes.Box(parent, pos, size, material, name);

    /// <summary>
    /// For example, 2.1 becomes 0.21 here and shows as 2.1 again under the looks node.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * K;
}
