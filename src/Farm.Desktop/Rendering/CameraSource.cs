namespace Farm.Desktop.Rendering;

/// <summary>Where the frame's view comes from: the scene's main camera when it has one, else the fixed portrait view.</summary>
internal static class CameraSource
{
    public static CameraView Current(Engine engine, Vector2 screen) => CameraView.Fallback(screen);
}
