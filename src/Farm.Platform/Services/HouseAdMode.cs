namespace Farm.Platform;

/// <summary>How the house advert service answers, so the no-connection paths can be played.</summary>
public enum HouseAdMode
{
    /// <summary>Adverts load and show.</summary>
    Ok,

    /// <summary>Every load fails.</summary>
    FailLoad,

    /// <summary>Adverts load, but showing one fails.</summary>
    FailOpen,
}

/// <summary>The option texts of <see cref="HouseAdMode"/>.</summary>
public static class HouseAdModes
{
    /// <summary>"ok", "fail-load" or "fail-open" (any case); null for anything else.</summary>
    public static HouseAdMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "ok" => HouseAdMode.Ok,
        "fail-load" => HouseAdMode.FailLoad,
        "fail-open" => HouseAdMode.FailOpen,
        _ => null,
    };
}
