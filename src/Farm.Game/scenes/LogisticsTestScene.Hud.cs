/*
 * Supplies the logistics test scene with its screen interface, the progress ring template and its
 * camera and light. Hud creates the controls, hands the texts and truck button to a UIManager, and
 * returns the pieces that need further wiring as HudParts. CameraRig needs the player to exist,
 * because it starts at the player's position and keeps a reference to it.
 */
namespace Farm;

public static partial class LogisticsTestScene
{
    /// <summary>
    /// The fields start as null despite their types; Hud assigns each of them before returning the
    /// object.
    /// </summary>
    private sealed class HudParts
    {
        public UIManager Manager = null!;
        public FloatingJoystick Stick = null!;
        public RectTransform Money = null!;
        public RectTransform Level = null!;
        public Button Drive = null!;
    }

    /// <summary>The progress ring over a production slot: a world canvas whose first child is the radial fill.</summary>
    private static readonly Template Ring = new("Ring", s =>
    {
        var go = s.CreateObject("Ring");
        // Turns canvas units into world units: the 100-unit rim becomes 1.2 wide and the 90-unit
        // fill 1.08.
        go.Transform.LocalScale = new Vector3(0.012f);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Billboard = true;
        var rt = go.GetComponent<RectTransform>()!;
        var fill = Ui.Image(rt, "Fill", Anchor.Center, Vector2.Zero, new Vector2(90f, 90f), Sprite.Procedural(SpriteKeys.Circle), Color.Hex("#7BD957"), raycastTarget: false);
        // Starts at 0, so a new ring appears empty.
        fill.Filled(FillMethod.Radial360, FillOrigin.Top, 0f);
        // Parented to the fill rather than the canvas, which leaves the fill as the canvas's first
        // child.
        Ui.Image(fill.GetComponent<RectTransform>()!, "Rim", Anchor.Center, Vector2.Zero, new Vector2(100f, 100f), Sprite.Procedural(SpriteKeys.Ring), Color.White, raycastTarget: false);
        return go;
    });

    private static HudParts Hud(Scene s)
    {
        var parts = new HudParts();
        var canvas = Ui.Canvas(s, "HUD");
        var root = canvas.RectTransform;
        parts.Stick = Ui.Joystick(root, "Joystick", 150f, Sprite.Procedural(SpriteKeys.Ring), Sprite.Procedural(SpriteKeys.Circle));

        // These two full-size groups are only tagged here. The bar and button below hang on the
        // root, so hiding a group does not hide them.
        var icons = Ui.Stretch(root, "MainUI");
        icons.GameObject.Tag = "MainUI";
        var money = Ui.Stretch(root, "MainUI2");
        money.GameObject.Tag = "MainUI2";

        // The width stretches between the top corners, and the offset of -70 is half the height of
        // 140, which puts the bar against the top edge.
        var bar = Ui.Panel(root, "TopBar", Anchor.TopLeft, Anchor.TopRight, new Vector2(0f, -70f), new Vector2(0f, 140f), Color.Hex("#1E2A3A").WithAlpha(0.78f));
        var ui = s.CreateObject("UIManager").AddComponent<UIManager>();
        ui.moneyText = Ui.Text(bar, "Money", "0", Anchor.Left, new Vector2(230f, 0f), new Vector2(380f, 100f), 64f, color: Color.Hex("#FFC83D"));
        ui.levelText = Ui.Text(bar, "Level", "1", Anchor.Center, Vector2.Zero, new Vector2(200f, 100f), 64f);
        ui.cartText = Ui.Text(bar, "Carried", "0/10", Anchor.Right, new Vector2(-200f, 0f), new Vector2(300f, 100f), 56f);
        parts.Money = ui.moneyText.RectTransform;
        parts.Level = ui.levelText.RectTransform;

        parts.Drive = Ui.Button(root, "CarUI", Anchor.Bottom, new Vector2(0f, 320f), new Vector2(520f, 150f), null,
            Sprite.Procedural(SpriteKeys.Pill), Color.Hex("#F4A236"), "Drive the truck", 56f);
        ui.CarUI = parts.Drive.GameObject;
        // The button starts hidden, and stays reachable through CarUI and the returned Drive.
        ui.CarUI.SetActive(false);
        parts.Manager = ui;
        return parts;
    }

    private static void CameraRig(Scene s, GameObject player)
    {
        var follow = s.CreateObject("CamFollow");
        // Placed on the player at once, so the first view is already centred before any following
        // happens.
        follow.Transform.Position = player.Transform.Position;
        follow.AddComponent<CamFollow>().player = player;
        var eye = new Vector3(0f, 21f, -14f);
        var cam = s.CreateObject("Main Camera", follow.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = eye;
        // The camera aims 2 units ahead of the followed point: the direction is (0, -21, 16),
        // about 53 degrees down. Both pose values are local, so the offset holds as the parent
        // moves.
        cam.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0f, 0f, 2f) - eye);
        cam.AddComponent<Camera>().FieldOfView = 45f;

        var sun = s.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();
    }
}
