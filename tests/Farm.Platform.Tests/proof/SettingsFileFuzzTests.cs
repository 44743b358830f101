/*
 * Feeds damaged settings files to the store and checks that it still opens, preserves what it
 * could not read and saves a file that opens normally. FileKinds picks the kinds of damage, the
 * theory makes several cases of each, and Check plays one case in a scratch folder of its own.
 */
using Farm.Proof;

namespace Farm.Platform.Tests;

public sealed class SettingsFileFuzzTests
{
    private const int Seed = 1;
    private const int CasesPerKind = 12;

    public static TheoryData<string> FileKinds()
    {
        var data = new TheoryData<string>();
        // Besides the kinds that damage the file itself, two record kinds are taken in.
        foreach (var kind in SaveMutator.Kinds)
            if (kind.StartsWith("file/", StringComparison.Ordinal) || kind is "record/lone-surrogate" or "record/long-string") data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void A_damaged_settings_file_opens_keeps_its_bytes_aside_and_saves_soundly_after(string kind)
    {
        var failures = new List<string>();
        for (int i = 0; i < CasesPerKind; i++)
        {
            // The seed, index and kind are the inputs to each case, and failures are gathered so
            // that one run reports them all.
            var c = SaveMutator.Make(Seed, i, kind);
            if (Check(c) is { } problem) failures.Add($"{c}: {problem}");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Returns null when the case passes, otherwise the first problem found.
    /// </summary>
    private static string? Check(FuzzCase c)
    {
        using var dir = new ScratchFolder("settings-fuzz");
        string main = Path.Combine(dir.Path, SettingsStore.FileName);
        // A null means that file is absent, so the store may also have to open with only a backup
        // or with nothing.
        if (c.Main != null) File.WriteAllBytes(main, c.Main);
        if (c.Backup != null) File.WriteAllBytes(main + ".bak", c.Backup);

        var log = new Log();
        var store = new SettingsStore(dir.Path, log);
        if (store.LoadSource != LoadSource.Primary && c.Main != null)
        {
            // What could not be read is never thrown away: its bytes lie beside the file.
            var aside = Directory.GetFiles(dir.Path, SettingsStore.FileName + ".corrupt-*");
            if (!aside.Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(c.Main))) return $"opened {store.LoadSource} and the damaged file was not kept aside";
        }

        // The fallback text lets a lost record be compared too: it must read the same before and
        // after the save.
        string record = store.GetString("GameData", "(none)");
        int launches = store.GetInt("LaunchCount");
        store.SetInt("LaunchCount", launches + 1);
        if (!store.Save()) return "the save after opening failed: " + string.Join("; ", log.ErrorLines);

        var again = new SettingsStore(dir.Path);
        // Opening from any other source would mean the new main file was not readable by itself.
        if (again.LoadSource != LoadSource.Primary) return $"the file the store saved opened {again.LoadSource}";
        if (again.GetString("GameData", "(none)") != record) return "the record changed across a save and a reopen";
        if (again.GetInt("LaunchCount") != launches + 1) return "the value set before saving did not come back";
        return null;
    }
}
