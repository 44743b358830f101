/*
 * Checks how many pixels a canvas unit takes, and that the layout of the first frame already uses
 * the final scale. The fixture is created with a window size; the scaler is then changed either
 * directly before the first frame or by a ScalerSetup component in its Start. One RunFrame
 * follows, and canvas size and positions are compared with the window divided by the scale.
 */
namespace Farm.Platform.Tests;

public class CanvasScalerTests
{
    /// <summary>
    /// For a 1920 x 1080 window the ratios are 1920 / 1080 = 1.7778 and 1080 / 1920 = 0.5625. Their
    /// product is 1, so halfway gives a scale of 1, where the average would give 1.17.
    /// </summary>
    [Theory]
    // window, match weight -> pixels per canvas unit against the 1080 x 1920 reference
    [InlineData(1080f, 1920f, 0f, 1f)]
    [InlineData(1080f, 1920f, 1f, 1f)]
    [InlineData(540f, 960f, 0f, 0.5f)]
    [InlineData(540f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 2400f, 0f, 1f)]
    [InlineData(1080f, 2400f, 1f, 1.25f)]
    [InlineData(1920f, 1080f, 0f, 1.7777778f)]
    [InlineData(1920f, 1080f, 1f, 0.5625f)]
    // Halfway is the geometric mean of the two ratios, not their average.
    [InlineData(1920f, 1080f, 0.5f, 1f)]
    public void The_scale_factor_blends_width_and_height_ratios_in_log_space(float w, float h, float match, float expected)
    {
        var ui = UiFixture.Create(screen: new Vector2(w, h));
        ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        ui.Host.RunFrame();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var size = ui.Root.Size;
        // The canvas always covers the window: 1080 x 2400 at a scale of 1.25 is 864 x 1920 units.
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
    }

    /// <summary>Adjusts the scaler before the first frame, as the game's screen-shape component does.</summary>
    private sealed class ScalerSetup : Behaviour
    {
        /// <summary>
        /// Null leaves the scaler's own value in force; the same goes for the match.
        /// </summary>
        public Vector2? Reference;
        public float? Match;

        protected override void Start()
        {
            var cs = GetComponent<CanvasScaler>()!;
            if (Reference is { } r) cs.ReferenceResolution = r;
            if (Match is { } m) cs.MatchWidthOrHeight = m;
        }
    }

    /// <summary>
    /// In the first row window and reference are equal, so the scale is 1 whatever the match. In
    /// the second the height decides: 1800 / 1920 = 0.9375, and 1080 / 0.9375 = 1152 units of
    /// width.
    /// </summary>
    [Theory]
    // a taller phone gets a taller reference; a shorter one matches the height
    [InlineData(1080f, 2400f, 2400f, null, 1080f, 2400f)]
    [InlineData(1080f, 1800f, null, 1f, 1152f, 1920f)]
    public void Changes_made_before_the_first_frame_are_in_force_at_the_first_layout(
        float w, float h, float? referenceHeight, float? match, float canvasW, float canvasH)
    {
        RectTransform? top = null;
        var ui = UiFixture.Create(f =>
        {
            // The values are filled in after the component is added, which works because Start
            // runs only in the first frame.
            var setup = f.Canvas.GameObject.AddComponent<ScalerSetup>();
            if (referenceHeight is { } rh) setup.Reference = new Vector2(1080, rh);
            setup.Match = match;
            top = Ui.Rect(f.Root, "top", Anchor.Top, Vector2.Zero, new Vector2(100, 100), pivot: Anchor.Top);
        }, screen: new Vector2(w, h));
        ui.Host.RunFrame();

        Assert.Equal(canvasW, ui.Root.Size.X, 2);
        Assert.Equal(canvasH, ui.Root.Size.Y, 2);
        // An element hung from the top edge touches the window's top only if it was laid out with
        // the changed canvas height.
        Assert.Equal(0f, top!.ScreenRect.Y, 2);
    }

    [Fact]
    public void Transforms_read_later_in_the_first_frame_follow_a_scaler_change_made_in_start()
    {
        RectTransform? corner = null;
        var seen = new List<Vector3>();
        var ui = UiFixture.Create(f =>
        {
            f.Canvas.GameObject.AddComponent<ScalerSetup>().Match = 1f;
            corner = Ui.Rect(f.Root, "corner", Anchor.TopRight, new Vector2(-100, -100), new Vector2(10, 10));
            var reader = f.Scene.CreateObject("reader").AddComponent<Recorder>();
            // Reads the position during the frame, after Start has changed the scaler, so a
            // position worked out earlier with the old scale would be caught.
            reader.OnUpdate = _ => seen.Add(corner.Transform.Position);
        }, screen: new Vector2(1080, 1800));

        ui.Host.RunFrame();

        // Height match on an 1800-pixel window: 0.9375 pixels per unit.
        Assert.Equal(new Vector3(1080 - 93.75f, 1800 - 93.75f, 0), seen[0]);
    }

    [Fact]
    public void A_canvas_without_a_scaler_uses_one_pixel_per_unit()
    {
        Canvas? bare = null;
        var ui = UiFixture.Create(f =>
        {
            var go = f.Scene.CreateObject("bare");
            go.AddComponent<RectTransform>();
            bare = go.AddComponent<Canvas>();
        }, screen: new Vector2(540, 960));
        ui.Host.RunFrame();

        Assert.Equal(1f, bare!.ScaleFactor);
        // In this window a 1080 x 1920 reference would give a scale of 0.5 and a canvas twice as
        // large, so the bare canvas must not pick up another one's scaler.
        Assert.Equal(new Vector2(540, 960), bare.RectTransform.Size);
    }
}
