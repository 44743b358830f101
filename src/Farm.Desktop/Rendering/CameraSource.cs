namespace Farm.Desktop.Rendering;

/// <summary>Where the frame's view comes from: the scene's main camera when it has one, else the fixed portrait view.</summary>
internal static class CameraSource
{
    public static FrameView Current(Engine engine, Vector2 screen)
    {
        var camera = Camera.Main(engine);
        if (camera == null) return FrameView.Fallback(screen);
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        // The camera's projection maps depth to 0 … 1; OpenGL clips at −1 … 1.
        return FrameView.From(camera.ViewMatrix, ViewFrustum.ToMinusOneToOneDepth(camera.ProjectionMatrix(aspect)), screen);
    }
}
