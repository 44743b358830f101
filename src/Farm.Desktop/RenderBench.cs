namespace Farm.Desktop;

/// <summary>Placeholder until the render benchmark is written.</summary>
internal static class RenderBench
{
    public static int Run(Rendering.SceneRenderer renderer, DesktopOptions options) => 0;
}
