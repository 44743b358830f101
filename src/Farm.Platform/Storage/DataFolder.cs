namespace Farm.Platform;

/// <summary>
/// Finds the folder that holds the player's settings and logs. The first of these wins:
/// an explicit folder from the host (the <c>--data-dir DIR</c> option), the
/// <see cref="EnvironmentVariable"/> variable, then the platform's per-user data folder
/// (<c>$XDG_DATA_HOME/FarmColony</c> or <c>~/.local/share/FarmColony</c> on Linux,
/// LocalApplicationData/FarmColony on Windows and macOS).
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the platform's data folder.</summary>
    public const string AppFolderName = "FarmColony";

    /// <summary>Environment variable that moves the data folder (below the command-line option).</summary>
    public const string EnvironmentVariable = "FARM_COLONY_DATA_DIR";

    /// <summary>
    /// Returns the full path of the data folder and creates it. Never throws: if the folder
    /// cannot be created, the path is still returned and later writes report the failure.
    /// </summary>
    /// <param name="overrideDir">The folder given on the command line, or null.</param>
    public static string Resolve(string? overrideDir)
    {
        string path;
        try
        {
            path = Locate(
                overrideDir,
                Environment.GetEnvironmentVariable,
                useXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
                home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                localAppData: Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
        }
        catch (Exception)
        {
            path = Path.Combine(Path.GetTempPath(), AppFolderName);
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception)
        {
            // The store and the log report their own write failures; startup goes on.
        }

        return path;
    }

    /// <summary>The resolution order on its own, with the environment passed in, so it can be checked without touching the process.</summary>
    internal static string Locate(string? overrideDir, Func<string, string?> getEnv, bool useXdg, string? home, string? localAppData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);

        if (useXdg)
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = getEnv("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolderName);

            if (string.IsNullOrEmpty(home))
                home = getEnv("HOME");
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, ".local", "share", AppFolderName);
        }
        else if (!string.IsNullOrEmpty(localAppData))
        {
            return Path.Combine(localAppData, AppFolderName);
        }

        return Path.Combine(Path.GetTempPath(), AppFolderName);
    }
}
