/*
 * Checks that settings come back from disk exactly as they were set, and how defaults, type
 * changes, deletes and failed saves behave. Nearly all tests follow one path: set values on a
 * store, call `Save`, then open a second store on the same folder and read from that, so memory
 * cannot hide a fault in the file. Changes reach the disk at `Save` and not before.
 * `LoadSource.Primary` on the second store shows that the main file was accepted and the backup
 * was not needed.
 */
namespace Farm.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private SettingsStore Reopen() => new(_dir.Path);

    /// <summary>
    /// Holds values that text formatting easily loses: negative zero, a subnormal, the extremes of
    /// the range, NaN and the infinities.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -123456.78f, float.Epsilon, float.MaxValue, float.MinValue,
        BitConverter.Int32BitsToSingle(0x00400000), // subnormal
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit_through_the_file(float value)
    {
        var store = Reopen();
        store.SetFloat("f", value);
        Assert.True(store.Save());

        // The default of 42 is not among the tested values, so a lost key cannot pass for a
        // correct read.
        var read = Reopen().GetFloat("f", 42f);

        // Compares bit patterns because `==` treats 0 and -0 as equal and NaN as unequal to
        // itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// A lone surrogate has no valid UTF-8 form, and an ordinary encoder would replace it with
    /// U+FFFD, so these strings need special treatment to survive. The last row is 20,001
    /// characters long and ends in a two-byte one.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "",
        "Tiếng Việt có dấu: Nông trại, Đồng cỏ",
        "emoji 🐄🌾 and CJK 農場",
        "quotes \" backslash \\ slash / <script>&amp;</script>",
        "controls \0 \u0001 \t \r\n \u007f \u2028 \u2029",
        "lone high \uD800 surrogate",
        "lone low \uDC00 and reversed \uDC00\uD800",
        "trailing high \uDBFF",
        "{\"version\":1} looks like the file itself",
        new string('x', 20_000) + "é",
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_round_trips_exactly_through_the_file(string value)
    {
        var store = Reopen();
        store.SetString("s", value);
        // An ordinary neighbour shows that an awkward value does not harm the entries stored
        // beside it.
        store.SetString("plain", "ok");
        Assert.True(store.Save());

        var reopened = Reopen();

        Assert.Equal(LoadSource.Primary, reopened.LoadSource);
        // The default differs from every row, so a stored empty string can be told from a missing
        // key.
        Assert.Equal(value, reopened.GetString("s", "missing"), StringComparer.Ordinal);
        Assert.Equal("ok", reopened.GetString("plain"));
    }

    [Fact]
    public void All_kinds_and_odd_keys_survive_a_new_instance()
    {
        var store = Reopen();
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetFloat("Money", 1234.5f);
        store.SetString("", "empty key");
        store.SetString("khóa 🔑 \"key\"", "value");
        // The key carries the same name as a section of the file format, and its value ends in a
        // lone surrogate.
        store.SetString("utf16", "x\uD800");
        Assert.True(store.Save());

        var reopened = Reopen();

        Assert.Equal(int.MinValue, reopened.GetInt("int.min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        Assert.Equal(1234.5f, reopened.GetFloat("Money"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal("value", reopened.GetString("khóa 🔑 \"key\""));
        Assert.Equal("x\uD800", reopened.GetString("utf16"));
    }

    /// <summary>
    /// Getters do not convert between types. With 7 stored as an int, `GetInt` gives 7 while
    /// `GetFloat` gives -1 and `GetString` gives "def", though `HasKey` is true; the stored string
    /// "3" is likewise not parsed as a number.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("string")]
    public void Reading_a_key_as_another_type_gives_the_default(string storedAs)
    {
        var store = Reopen();
        switch (storedAs)
        {
            case "float": store.SetFloat("k", 2.5f); break;
            case "int": store.SetInt("k", 7); break;
            default: store.SetString("k", "3"); break;
        }

        store.Save();

        // The same checks run on the store that was written to and on one loaded from disk, so
        // both must follow the same rule.
        foreach (var s in new[] { store, Reopen() })
        {
            Assert.True(s.HasKey("k"));
            Assert.Equal(storedAs == "float" ? 2.5f : -1f, s.GetFloat("k", -1f));
            Assert.Equal(storedAs == "int" ? 7 : -1, s.GetInt("k", -1));
            Assert.Equal(storedAs == "string" ? "3" : "def", s.GetString("k", "def"));
        }
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_the_old_value()
    {
        var store = Reopen();
        store.SetString("k", "text");
        store.SetInt("k", 5);
        store.Save();

        var reopened = Reopen();

        // A key has one type at a time. Had the string stayed beside the int, the file would hold
        // the key in two sections, which loading treats as damage, so `Primary` below also proves
        // that the old entry is gone.
        Assert.Equal(5, reopened.GetInt("k"));
        Assert.Equal("", reopened.GetString("k"));
        Assert.Equal(LoadSource.Primary, reopened.LoadSource);
    }

    [Fact]
    public void Defaults_apply_to_missing_keys()
    {
        var store = Reopen();

        // Nothing has been saved in this folder yet, so there is neither a main file nor a backup
        // to load.
        Assert.Equal(LoadSource.Empty, store.LoadSource);
        Assert.False(store.HasKey("nope"));
        Assert.Equal(0f, store.GetFloat("nope"));
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal("", store.GetString("nope"));
        Assert.Equal(9, store.GetInt("nope", 9));
    }

    [Fact]
    public void Deletes_take_effect_in_memory_and_in_the_file_after_save()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // The delete has not been saved, so a new store still finds the key.
        Assert.True(Reopen().HasKey("a"));
        store.Save();
        Assert.False(Reopen().HasKey("a"));
        Assert.True(Reopen().HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b") || store.HasKey("c"));
        // Saving an empty store writes a valid file with no entries. Loading then reports
        // `Primary`, not `Empty`, and does not fall back to the backup, which still holds the
        // deleted keys.
        store.Save();
        var reopened = Reopen();
        Assert.Equal(LoadSource.Primary, reopened.LoadSource);
        Assert.False(reopened.HasKey("b") || reopened.HasKey("c"));
    }

    [Fact]
    public void Save_keeps_the_previous_file_as_the_backup()
    {
        var store = Reopen();
        store.SetInt("n", 1);
        store.Save();
        store.SetInt("n", 2);
        store.Save();

        // With the main file gone, the load has to use the backup, which is one save behind: 1,
        // not 2.
        File.Delete(_dir[SettingsStore.FileName]);
        var fromBackup = Reopen();

        Assert.Equal(LoadSource.Backup, fromBackup.LoadSource);
        Assert.Equal(1, fromBackup.GetInt("n"));
        Assert.DoesNotContain(SettingsStore.FileName + ".tmp", _dir.Names());
    }

    [Fact]
    public void File_is_compact_json_with_readable_text()
    {
        var store = Reopen();
        store.SetString("name", "Nông trại");
        store.SetInt("level", 3);
        store.Save();

        var text = File.ReadAllText(_dir[SettingsStore.FileName]);

        Assert.DoesNotContain('\n', text);
        Assert.Contains("Nông trại", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Save_into_an_unwritable_place_returns_false_logs_and_keeps_the_values()
    {
        // A plain file occupies the folder's path, so nothing can be created below it. The
        // constructor must accept this; the failure shows at `Save` as false and a logged line
        // naming the settings file.
        var blocker = _dir["not-a-folder"];
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new Log { ErrorOut = TextWriter.Null };
        var store = new SettingsStore(blocker, log);
        store.SetInt("kept", 4);

        Assert.False(store.Save());
        Assert.Equal(4, store.GetInt("kept"));
        Assert.Contains(log.ErrorLines, l => l.Contains(SettingsStore.FileName, StringComparison.Ordinal));
    }
}
