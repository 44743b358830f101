/*
 * Checks how the data folder is chosen: the command-line option first, then the environment
 * variable, then the platform's default place. The order is tested through DataFolder.Locate,
 * whose inputs are all passed in, while Resolve is run against a temporary folder to show that it
 * creates the directory.
 */
namespace Farm.Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Made absolute because relative values are treated differently: a relative XDG path is
    /// ignored and a relative option is expanded.
    /// </summary>
    private static readonly string s_root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "farm-root"));
    private static readonly string s_home = Path.Combine(s_root, "home");
    private static readonly string s_appData = Path.Combine(s_root, "appdata");
    private static readonly string s_envDir = Path.Combine(s_root, "env");
    private static readonly string s_xdg = Path.Combine(s_root, "xdg");
    private static readonly string s_cli = Path.Combine(s_root, "cli");

    /// <summary>
    /// Answers environment lookups from the arguments, so variables set on the test machine cannot
    /// change the result.
    /// </summary>
    private static string Locate(string? cli, string? env, string? xdg, bool linux = true) =>
        DataFolder.Locate(
            cli,
            name => name switch
            {
                DataFolder.EnvironmentVariable => env,
                "XDG_DATA_HOME" => xdg,
                _ => null,
            },
            useXdg: linux,
            home: s_home,
            localAppData: s_appData);

    /// <summary>
    /// Columns are label, option, environment variable, XDG value, whether XDG rules apply, and the
    /// expected folder. The app name is appended only to the default places; a folder given by
    /// option or variable is used as it is.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool, string> Cases => new()
    {
        { "option beats all", s_cli, s_envDir, s_xdg, true, s_cli },
        { "env beats XDG", null, s_envDir, s_xdg, true, s_envDir },
        { "env beats app data", null, s_envDir, null, false, s_envDir },
        { "XDG data home", null, null, s_xdg, true, Path.Combine(s_xdg, "FarmColony") },
        { "blank values are unset", "  ", "", s_xdg, true, Path.Combine(s_xdg, "FarmColony") },
        { "home fallback", null, null, null, true, Path.Combine(s_home, ".local", "share", "FarmColony") },
        { "relative XDG is ignored", null, null, "rel/xdg", true, Path.Combine(s_home, ".local", "share", "FarmColony") },
        { "Windows and macOS use app data", null, null, s_xdg, false, Path.Combine(s_appData, "FarmColony") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolution_order(string label, string? cli, string? env, string? xdg, bool linux, string expected)
    {
        // Assert.True is used because it takes a message, so a failing row is named by its label.
        Assert.True(expected == Locate(cli, env, xdg, linux), label);
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        // The variable and XDG values are set as well, to show that a relative option still wins
        // over them.
        Assert.Equal(Path.GetFullPath("some-dir"), Locate("some-dir", s_envDir, s_xdg));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so the missing parent has to be created too.
        var target = Path.Combine(temp.Path, "a", "b");

        var resolved = DataFolder.Resolve(target);

        Assert.Equal(target, resolved);
        Assert.True(Directory.Exists(target));
    }
}
