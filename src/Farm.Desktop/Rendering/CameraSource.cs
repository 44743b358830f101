namespace Farm.Desktop.Rendering;

/// <summary>Where the frame's view comes from: the fixed portrait view until scenes carry cameras.</summary>
internal static class CameraSource
{
    public static FrameView Current(Engine engine, Vector2 screen) => FrameView.Fallback(screen);
}
