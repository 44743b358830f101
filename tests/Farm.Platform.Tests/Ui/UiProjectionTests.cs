/*
 * Checks the conversion from world points to window pixels and to canvas points. One test projects
 * a point through a real camera and compares it with where an element placed there is drawn; the
 * other replaces the projection with a simple function to expose the flip of y.
 */
namespace Farm.Platform.Tests;

public class UiProjectionTests
{
    [Fact]
    public void A_world_point_lands_where_an_overlay_element_placed_at_its_ui_point_is_drawn()
    {
        RectTransform? icon = null;
        var ui = UiFixture.Create(f =>
        {
            var cam = f.Scene.CreateObject("cam");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            icon = Ui.Rect(f.Root, "icon", Anchor.Center, Vector2.Zero, new Vector2(40, 40));
        });
        ui.Host.RunFrame();
        var above = new Vector3(0, 2, 0);

        var window = ui.UiSystem.WorldToScreenPoint(above)!.Value;
        var at = ui.UiSystem.WorldToUiPoint(above)!.Value;
        icon!.Transform.Position = new Vector3(at.X, at.Y, 0);

        Assert.True(window.Y < UiFixture.Height / 2);
        // The third component is the depth: the camera stands at z -10 and the point at z 0.
        Assert.Equal(10f, at.Z, 4);
        var drawn = icon.ScreenRect.Center;
        Assert.Equal(window.X, drawn.X, 3);
        Assert.Equal(window.Y, drawn.Y, 3);
    }

    [Fact]
    public void Without_a_camera_there_is_no_projection_until_one_is_set()
    {
        var ui = UiFixture.Create();

        Assert.Null(ui.UiSystem.WorldToUiPoint(Vector3.Zero));

        ui.UiSystem.WorldToScreen = w => new Vector3(w.X, w.Y, 1);
        Assert.Equal(new Vector3(5, UiFixture.Height - 7, 1), ui.UiSystem.WorldToUiPoint(new Vector3(5, 7, 0)));
    }
}
