/*
 * Checks which copy of the settings a store reads after a save was interrupted or a file was
 * damaged. A test puts the main and backup files in place, by real saves or as raw bytes, then
 * opens a new store on the same folder and looks at its `LoadSource` and at the number under
 * "gen", which tells the generations apart. xUnit builds a new instance of the class for each test
 * case, so each case starts with an empty folder. Interruptions are staged through the store's
 * `TempStreamWrapper` and `SaveStepHook`, which have to be set before the `Save` they are meant to
 * break.
 */
using System.Text;

namespace Farm.Platform.Tests.Storage;

public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private const string Main = SettingsStore.FileName;
    private const string Bak = SettingsStore.FileName + ".bak";

    private readonly TempFolder _dir = new();
    /// <summary>
    /// Failed saves and damaged files are expected here, so error output goes to a null writer; the
    /// logged lines can still be inspected through the log object.
    /// </summary>
    private readonly Log _log = new() { ErrorOut = TextWriter.Null };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call loads from the folder again, so a second store shows what reached the disk and not
    /// what the first one holds in memory.
    /// </summary>
    private SettingsStore Open() => new(_dir.Path, _log);

    /// <summary>Saves generation 1 then 2, so the main file holds 2 and the backup holds 1.</summary>
    private void SaveTwoGenerations()
    {
        var store = Open();
        store.SetInt("gen", 1);
        store.SetString("text", new string('a', 5000));
        Assert.True(store.Save());
        store.SetInt("gen", 2);
        Assert.True(store.Save());
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string: `ValidFile(7)` gives
    /// {"version":1,"ints":{"gen":7}}.
    /// </summary>
    private static byte[] ValidFile(int gen) =>
        Encoding.UTF8.GetBytes($"{{\"version\":1,\"ints\":{{\"gen\":{gen}}}}}");

    /// <summary>
    /// The cut-off points run from nothing written at all to 4000 bytes, which is still short of a
    /// complete file because the text value alone takes 5000.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(4000)]
    public void A_save_cut_off_midway_leaves_the_old_file_whole(int bytesWritten)
    {
        var store = Open();
        store.SetInt("gen", 1);
        store.SetString("text", new string('a', 5000));
        Assert.True(store.Save());
        var before = File.ReadAllBytes(_dir[Main]);

        // Both values change, so a file mixing old and new content would show up in one of the
        // checks below.
        store.SetInt("gen", 2);
        store.SetString("text", new string('b', 5000));
        store.TempStreamWrapper = s => new CutOffStream(s, bytesWritten);

        Assert.False(store.Save());
        // Comparing bytes, not just values, proves that the failed save did not touch the main
        // file at all.
        Assert.Equal(before, File.ReadAllBytes(_dir[Main]));
        var reopened = Open();
        Assert.Equal(LoadSource.Primary, reopened.LoadSource);
        Assert.Equal(1, reopened.GetInt("gen"));
        Assert.Equal(new string('a', 5000), reopened.GetString("text"));

        // The values are still in memory, and the next save goes through.
        store.TempStreamWrapper = null;
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("gen"));
    }

    /// <summary>
    /// The step name is matched against the text of the value passed to the hook. Stopping at
    /// "TempWritten" comes before the main file changes, so generation 1 is read; stopping at
    /// "Replaced" comes after, so generation 2 is. In both cases the main file must be whole.
    /// </summary>
    [Theory]
    [InlineData("TempWritten", 1)]
    [InlineData("Replaced", 2)]
    public void A_save_stopped_between_steps_reads_back_a_whole_generation(string step, int expectedGen)
    {
        var store = Open();
        store.SetInt("gen", 1);
        Assert.True(store.Save());
        store.SetInt("gen", 2);
        store.SaveStepHook = s =>
        {
            if (s.ToString() == step)
                throw new IOException("power cut");
        };

        // The result is not checked, since what counts is the state left on disk. The hook's
        // exception must not escape from `Save`, or the test would end here.
        store.Save();

        var reopened = Open();
        Assert.Equal(LoadSource.Primary, reopened.LoadSource);
        Assert.Equal(expectedGen, reopened.GetInt("gen"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        SaveTwoGenerations();
        // The torn JSON sits under the temporary name, so loading must not look at it and the next
        // save must cope with a file already being there.
        File.WriteAllText(_dir[Main + ".tmp"], "{\"version\":1,\"ints\":{\"gen\":");

        var store = Open();
        Assert.Equal(2, store.GetInt("gen"));
        store.SetInt("gen", 3);
        Assert.True(store.Save());
        Assert.Equal(3, Open().GetInt("gen"));
    }

    /// <summary>
    /// Each row is a label and the bytes to write. Some rows are not JSON at all; others parse well
    /// but break the store's own format, such as a version of 99, 2.5 among the ints, or "gen"
    /// present in two sections. The label is used as the assertion message, so a failure names its
    /// row.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptContents => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"gen\":2") },
        { "zero-filled", new byte[4096] },
        { "invalid UTF-8", [.. "{\"version\":1,\"strings\":{\"k\":\""u8, 0xC3, 0x28, 0xFF, .. "\"}}"u8] },
        { "not JSON", Encoding.UTF8.GetBytes("gen=2") },
        { "array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "JSON null", Encoding.UTF8.GetBytes("null") },
        { "nested object", Encoding.UTF8.GetBytes("{\"a\": {\"nested\": 1}}") },
        { "unknown section", Encoding.UTF8.GetBytes("{\"version\":1,\"a\":{\"nested\":1}}") },
        { "no version", Encoding.UTF8.GetBytes("{\"ints\":{\"gen\":2}}") },
        { "future version", Encoding.UTF8.GetBytes("{\"version\":99,\"ints\":{\"gen\":2}}") },
        { "string where int", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"gen\":\"2\"}}") },
        { "float where int", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"gen\":2.5}}") },
        { "null string", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"s\":null}}") },
        { "key in two sections", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"gen\":2},\"strings\":{\"gen\":\"2\"}}") },
        { "bad base64", Encoding.UTF8.GetBytes("{\"version\":1,\"utf16\":{\"s\":\"@@@\"}}") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"gen\":2}} x") },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_damaged_main_file_is_set_aside_and_the_backup_is_read(string label, byte[] contents)
    {
        SaveTwoGenerations();
        File.WriteAllBytes(_dir[Main], contents);

        var store = Open();

        Assert.True(store.LoadSource == LoadSource.Backup, label);
        // Generation 1 can only have come from the backup, as the main file held 2 before it was
        // overwritten.
        Assert.Equal(1, store.GetInt("gen"));
        // The damaged file is moved, not copied: exactly one file holds the same bytes under the
        // new name, and the main name is free again.
        var aside = Assert.Single(_dir.Names(Main + ".corrupt-*"));
        Assert.Equal(contents, File.ReadAllBytes(_dir[aside]));
        Assert.False(File.Exists(_dir[Main]));
    }

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void Both_files_damaged_gives_an_empty_store_with_both_kept_aside(string label, byte[] contents)
    {
        // With no good generation anywhere, the store must still open. Each file gets its own
        // set-aside name, so neither overwrites the other.
        File.WriteAllBytes(_dir[Main], contents);
        File.WriteAllBytes(_dir[Bak], contents);

        var store = Open();

        Assert.True(store.LoadSource == LoadSource.Empty, label);
        Assert.False(store.HasKey("gen"));
        Assert.Single(_dir.Names(Main + ".corrupt-*"));
        Assert.Single(_dir.Names(Bak + ".corrupt-*"));
        Assert.Contains(_log.DebugLines, l => l.Contains("empty", StringComparison.Ordinal));
    }

    [Fact]
    public void After_recovering_from_the_backup_the_next_save_keeps_that_backup()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(_dir[Main], new byte[100]);

        // Opening moves the zeroed main file out of the way. The save that follows therefore has
        // no main file to turn into a backup, and generation 1 stays where it is.
        var store = Open();
        store.SetInt("gen", 5);
        Assert.True(store.Save());

        Assert.Equal(5, Open().GetInt("gen"));
        // Removing the main file forces the next load to the backup, which must still hold 1 and
        // not 5.
        File.Delete(_dir[Main]);
        Assert.Equal(1, Open().GetInt("gen"));
    }

    [Fact]
    public void A_damaged_main_file_that_cannot_be_set_aside_never_becomes_the_backup()
    {
        File.WriteAllBytes(_dir[Bak], ValidFile(1));
        Directory.CreateDirectory(_dir[Main]); // a folder where the file should be: unreadable, and it cannot be renamed over

        var store = Open();
        Assert.Equal(LoadSource.Backup, store.LoadSource);
        // Swaps the folder for a damaged file after the load, so the save meets a bad main file
        // that loading never got to set aside.
        Directory.Delete(_dir[Main]);
        File.WriteAllBytes(_dir[Main], new byte[10]);
        store.SetInt("gen", 2);
        store.Save();

        // Whatever `Save` returned, the good backup must be unchanged to the byte.
        Assert.Equal(ValidFile(1), File.ReadAllBytes(_dir[Bak]));
    }

    [Fact]
    public void Only_the_newest_damaged_files_are_kept()
    {
        // The early timestamp in the name makes this the oldest set-aside file, so it should be
        // the first to go.
        var first = _dir[Main + ".corrupt-20000101T000000000"];
        File.WriteAllText(first, "oldest");
        // Each round damages the main file and opens a store, which sets one more file aside. With
        // the seeded file that makes three more than the limit, so old ones must be dropped along
        // the way.
        for (var i = 0; i < SettingsStore.CorruptFilesKept + 2; i++)
        {
            File.WriteAllText(_dir[Main], "broken " + i);
            Assert.Equal(LoadSource.Empty, Open().LoadSource);
        }

        var kept = _dir.Names("*.corrupt-*");
        Assert.Equal(SettingsStore.CorruptFilesKept, kept.Length);
        Assert.DoesNotContain(Path.GetFileName(first), kept);
        var contents = kept.Select(n => File.ReadAllText(_dir[n])).ToHashSet();
        // The last round's index is the limit plus 1, so this text belongs to the newest damaged
        // file.
        Assert.Contains("broken " + (SettingsStore.CorruptFilesKept + 1), contents);
    }

    [Fact]
    public void A_missing_main_file_with_a_good_backup_loads_the_backup_without_complaint()
    {
        // An absent main file is not a damaged one, so nothing may be set aside.
        File.WriteAllBytes(_dir[Bak], ValidFile(7));

        var store = Open();

        Assert.Equal(LoadSource.Backup, store.LoadSource);
        Assert.Equal(7, store.GetInt("gen"));
        Assert.Empty(_dir.Names("*.corrupt-*"));
    }
}
