/*
 * Checks that saving settings survives the saving process being killed. The first test has
 * CrashSave run the child program, kill it repeatedly and report what it found; the second checks
 * the detector, SaveLoop.VersionIn, on stores with mismatched halves.
 */
using Farm.Proof;

namespace Farm.Platform.Tests;

public sealed class CrashSaveTests
{
    /// <summary>The tool, built beside this test assembly by its project reference, is the child that saves.</summary>
    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Farm.Proof.dll");

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 8)]
    public void A_save_killed_at_any_moment_leaves_the_old_file_or_the_new_one_whole(int seed, int kills)
    {
        Assert.True(File.Exists(ChildDll), ChildDll + " is missing");
        Assert.True(File.Exists(Path.ChangeExtension(ChildDll, ".runtimeconfig.json")), "the child's runtime configuration is missing");

        var report = CrashSave.Run(ChildDll, kills, seed);

        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        Assert.Equal(kills, report.Kills);
        // Without enough progress by the child, the kills would prove little, so it must have
        // reached at least one version per kill.
        Assert.True(report.LastVersion >= kills, $"the child wrote only {report.LastVersion} versions");
    }

    /// <summary>
    /// Zero is a valid version; a mix is reported as -1. The payload and the counter are put one
    /// ahead in turn, with a full rewrite between, so each mismatch is tested alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(40)]
    public void A_version_is_told_from_a_mix_of_two(int n)
    {
        using var dir = new ScratchFolder("version");
        var store = new SettingsStore(dir.Path);
        SaveLoop.Write(store, n);
        Assert.Equal(n, SaveLoop.VersionIn(store));

        store.SetString(SaveLoop.PayloadKey, SaveLoop.Payload(n + 1));
        Assert.Equal(-1, SaveLoop.VersionIn(store));

        SaveLoop.Write(store, n);
        store.SetInt(SaveLoop.CounterKey, n + 1);
        Assert.Equal(-1, SaveLoop.VersionIn(store));
    }
}
