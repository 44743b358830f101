namespace Farm.Desktop;

/// <summary>HUD widgets for the render benchmark.</summary>
internal static class BenchWidgets
{
    /// <summary>Adds up to <paramref name="count"/> widgets; returns how many were added.</summary>
    public static int Add(Engine engine, int count) => 0;
}
