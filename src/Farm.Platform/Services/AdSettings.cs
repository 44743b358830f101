namespace Farm.Platform;

/// <summary>Settings-store keys of the advert service and their defaults.</summary>
public static class AdSettings
{
    /// <summary>
    /// How the house advert service behaves: "ok", "fail-load" (no advert ever loads) or "fail-open" (adverts load
    /// but cannot be shown). The command-line option <c>--ads MODE</c> wins over the stored value.
    /// </summary>
    public const string ModeKey = "ads";

    /// <summary>Unit used when a build is marked as a test build.</summary>
    public const string TestUnitKey = "AdUnitIdTest";

    /// <summary>Unit used by release builds.</summary>
    public const string ProductionUnitKey = "AdUnitIdAndroid";

    /// <summary>The public rewarded test unit.</summary>
    public const string DefaultTestUnit = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>The game's own rewarded unit on the house service.</summary>
    public const string DefaultProductionUnit = "farm-colony/house-rewarded";
}
