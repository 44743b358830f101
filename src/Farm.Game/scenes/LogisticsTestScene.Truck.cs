/*
 * Assembles the delivery truck as a second PlayerControl that shares the player's joystick but
 * starts disabled. The figure of the driver sits under Chassis, while everything visible of the
 * vehicle hangs under Looks, where CarAnimation gets its wheels, body, bed, gauge and sounds.
 * Walker supplies the controller and cart, whose slots are then moved onto the bed. The links run
 * both ways at the end: the truck knows the walking player, and the player knows the seat and the
 * truck's cart, so the player has to be built first.
 */
namespace Farm;

public static partial class LogisticsTestScene
{
    /// <summary>The parked truck named "PlayerWithCar": cab, bed with a stack column of 40, wheels, dust, fuel gauge, engine and horn.</summary>
    private static PlayerControl Truck(Scene s, FloatingJoystick stick, PlayerControl walker, Vector3 at)
    {
        var root = ModelBuilder.Root(s, "PlayerWithCar", at);
        var chassis = ModelBuilder.Root(s, "Chassis", default, root.Transform);
        var cab = ModelBuilder.Root(s, "Cab", new Vector3(0f, 0f, 0.9f), chassis.Transform);
        var driver = Person(s, "Driver", new Vector3(0f, 0.3f, 0f), Color.Hex("#3C7DD9"));
        // Person builds the figure at the scene's top level. Dropping the world position makes its
        // 0.3 height count from the cab, so it ends up 0.9 forward with it.
        driver.Transform.SetParent(cab.Transform, worldPositionStays: false);
        driver.Transform.SetAsFirstSibling();
        driver.SetActive(false);

        var looks = s.CreateObject("Looks", root.Transform);
        var body = ModelBuilder.Root(s, "Body", default, looks.Transform);
        Part(body.Transform, PrimitiveShape.Box, new Vector3(0f, 1.2f, 0.9f), new Vector3(1.8f, 1.2f, 1.3f), Color.Hex("#3C9DD9"), "Cabin", castShadow: true);
        Part(body.Transform, PrimitiveShape.Box, new Vector3(0f, 1.5f, 1.56f), new Vector3(1.5f, 0.5f, 0.02f), Color.Hex("#CFE8FF"), "Windscreen");
        var bed = ModelBuilder.Root(s, "Bed", default, looks.Transform);
        Part(bed.Transform, PrimitiveShape.Box, new Vector3(0f, 0.75f, -0.8f), new Vector3(1.9f, 0.3f, 2.2f), Wood, "Floor", castShadow: true);
        var wheels = new SpinTransform[2];
        for (int i = 0; i < 2; i++)
        {
            var axle = s.CreateObject(i == 0 ? "Front axle" : "Rear axle", looks.Transform);
            axle.Transform.LocalPosition = new Vector3(0f, 0.4f, i == 0 ? 1f : -1.2f);
            // The quarter turn points the cylinder's axis along X, so one 2.1 wide cylinder serves
            // as both wheels of an axle. At 0.8 across and 0.4 up it just touches the ground. The
            // hub is 0.05 longer, so it shows at the ends.
            Part(axle.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.8f, 2.1f, 0.8f), Color.Hex("#2B2B2B"), "Tyres",
                Rotations.FromEuler(0f, 0f, 90f));
            Part(axle.Transform, PrimitiveShape.Box, Vector3.Zero, new Vector3(2.15f, 0.12f, 0.5f), Metal, "Hub");
            wheels[i] = axle.AddComponent<SpinTransform>();
            wheels[i].rotationSpeed = 360f;
        }

        var seat = s.CreateObject("Seat", root.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.9f);
        // The zone must be on the same object as the truck's PlayerControl, because Kit.Drive
        // looks it up from there and hands it to GetCar.
        Zone(root, new Vector3(2.6f, 2f, 4.2f));
        var pc = Walker(s, root, stick, 40, 0f);
        for (int i = 0; i < 40; i++)
        {
            int layer = i / 8;
            int cell = i % 8;
            // The slots hang under the bed, so the cargo follows when the bed moves or changes
            // scale.
            pc.cart!.CartPos[i].Transform.SetParent(bed.Transform, worldPositionStays: false);
            // Five layers of eight, four across and two deep. Slot 13 is layer 1, cell 5, which
            // gives x -0.21, y 1.33 and z -1.2.
            pc.cart.CartPos[i].Transform.LocalPosition = new Vector3((cell % 4 - 1.5f) * 0.42f, 1f + layer * 0.33f, -0.3f - (cell / 4) * 0.9f);
        }

        // Both the controller and the PlayerControl are off at the start, so the parked truck does
        // not answer the joystick it shares with the player.
        pc._characterController!.Enabled = false;
        pc.car = true;
        pc.speed = 9f;
        pc.rotationSpeed = 240f;
        pc.mainPlayer = walker.GameObject;
        pc.driver = driver;
        pc.Enabled = false;

        var anim = looks.AddComponent<CarAnimation>();
        anim.wheel1 = wheels[0];
        anim.wheel2 = wheels[1];
        anim.scaleAmount = 0.12f;
        anim.duration = 0.15f;
        anim.truckBody = body;
        anim.truckCart = bed;
        anim.trailEffect = TownTemplates.DustTrail;
        var gauge = Ui.WorldCanvas(looks.Transform, "Fuel", new Vector2(160f, 40f), 0.012f, new Vector3(0f, 3f, 0f), billboard: true);
        var gaugeRect = gauge.RectTransform;
        Ui.Image(gaugeRect, "Back", Anchor.Center, Vector2.Zero, new Vector2(160f, 30f), Sprite.Procedural(SpriteKeys.Pill), Color.Hex("#1E2A3A"), raycastTarget: false);
        anim.fuelImage = Ui.Image(gaugeRect, "Fill", Anchor.Center, Vector2.Zero, new Vector2(150f, 22f), Sprite.Procedural(SpriteKeys.Pill), Color.Hex("#7BD957"), raycastTarget: false)
            .Filled(FillMethod.Horizontal, FillOrigin.Left, 1f);
        anim.fuelText = Ui.Text(gaugeRect, "Time", "03:00", Anchor.Center, new Vector2(0f, 40f), new Vector2(160f, 40f), 30f);
        gauge.GameObject.SetActive(false);
        anim.engineSound = looks.AddComponent<AudioSource>();
        anim.engineSound.Clip = SoundSlots.Engine;
        anim.engineSound.Loop = true;
        // The loop is inaudible at volume 0 until something raises it.
        anim.engineSound.Volume = 0f;
        anim.bimbimSound = s.CreateObject("Horn", looks.Transform).AddComponent<AudioSource>();
        anim.bimbimSound.PlayOnAwake = false;
        anim.bimbimSound.Clip = SoundSlots.Horn;

        walker.seat = seat.Transform;
        walker.carCart = pc.cart;
        return pc;
    }
}
