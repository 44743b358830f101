/*
 * Checks how a canvas picks its reference resolution from the screen shape, starting from 1080 by
 * 1920. Each case gives the fixture a screen size, adds the scaler component to a canvas and runs
 * one frame, after which the result can be read from the CanvasScaler.
 */
namespace Farm.Game.Tests;

public class CanvasReferenceScalerTests
{
    /// <summary>
    /// The reference height is 1080 * height / width, but not below 1920. A 1000 by 1778 screen
    /// gives 1920.24 and matches the width (0); 1000 by 1777 gives 1919.16, so 1920 stays and the
    /// height is matched (1). A screen of zero size keeps 1080 by 1920 and matches the width.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1080f, 1920f, 0f)]
    [InlineData(720f, 1280f, 1080f, 1920f, 0f)]
    [InlineData(1080f, 2340f, 1080f, 2340f, 0f)]
    [InlineData(1000f, 1778f, 1080f, 1920.24f, 0f)]
    [InlineData(1080f, 1800f, 1080f, 1920f, 1f)]
    [InlineData(1000f, 1777f, 1080f, 1920f, 1f)]
    [InlineData(1920f, 1080f, 1080f, 1920f, 1f)]
    [InlineData(0f, 0f, 1080f, 1920f, 0f)]
    public void Tall_screens_grow_the_reference_height_and_squat_ones_match_the_height(
        float width, float height, float refWidth, float refHeight, float match)
    {
        using var app = new ShellFixture(screen: new Vector2(width, height));
        CanvasReferenceScaler fitter = null!;
        app.Show(scene => fitter = global::Farm.Platform.Ui.Canvas(scene, "Canvas").GameObject.AddComponent<CanvasReferenceScaler>());
        var scaler = fitter.GetComponent<CanvasScaler>()!;

        app.Host.RunFrame();

        Assert.Same(scaler, fitter.cs);
        Assert.Equal(refWidth, scaler.ReferenceResolution.X, 3);
        Assert.Equal(refHeight, scaler.ReferenceResolution.Y, 2);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(scaler.ReferenceResolution, fitter.GetScreenReferenceResolution());
    }

    [Fact]
    public void The_canvas_then_spans_the_whole_tall_screen_at_the_width_scale()
    {
        using var app = new ShellFixture(screen: new Vector2(540f, 1170f));
        Canvas canvas = null!;
        app.Show(scene =>
        {
            canvas = global::Farm.Platform.Ui.Canvas(scene, "Canvas");
            canvas.GameObject.AddComponent<CanvasReferenceScaler>();
        });

        app.Host.RunFrame();

        // 540 / 1080 gives a scale of 0.5, and 1170 / 0.5 gives a canvas height of 2340.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(2340f, canvas.RectTransform.Size.Y, 1);
    }
}
