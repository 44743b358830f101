namespace Farm.Platform;

/// <summary>Where a <see cref="SettingsStore"/> found its values when it was opened.</summary>
public enum LoadSource
{
    /// <summary>The main file was read whole.</summary>
    Primary,

    /// <summary>The main file was missing or damaged; the copy kept by the previous save was read.</summary>
    Backup,

    /// <summary>Neither file could be read; the store started with no keys.</summary>
    Empty,
}
