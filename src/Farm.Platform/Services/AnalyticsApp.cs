namespace Farm.Platform;

/// <summary>The analytics service's application object; taking it starts crash reporting.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => $"analytics app {Name}";
}
