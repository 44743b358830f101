namespace Farm.Desktop.Rendering;

/// <summary>Where the frame's view comes from: the scene's main camera when it has one, else the fixed portrait view.</summary>
internal static class CameraSource
{
    // The camera's projection maps depth to 0 … 1; OpenGL clips at −1 … 1, so z' = 2z − w keeps the whole depth range.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static FrameView Current(Engine engine, Vector2 screen)
    {
        var camera = Camera.Main(engine);
        if (camera == null) return FrameView.Fallback(screen);
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        return FrameView.From(camera.ViewMatrix, camera.ProjectionMatrix(aspect) * DepthToGl, screen);
    }
}
