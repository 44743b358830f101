/*
 * Builds repeatable damaged settings files for testing a reader of saves. Make picks a kind by
 * weight, or takes one by name, fills a Draft with a sound record and sound settings, and lets the
 * kind's mutation change it. Bytes then turns the Draft into a file: record text, raw tokens, text
 * edit, placement in the settings tree, serialization, file edit. The randomness comes from one
 * Random per case, seeded by Mix from seed, index and kind, so adding, removing or reordering a
 * draw changes what existing seeds produce.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Farm.Proof;

/// <summary>A settings folder as a damaged or hostile previous run could leave it.</summary>
/// <param name="Main">Bytes of <c>settings.json</c>; null for no file.</param>
/// <param name="Backup">Bytes of <c>settings.json.bak</c>; null for no file.</param>
public sealed record FuzzCase(int Seed, int Index, string Kind, string Detail, byte[]? Main, byte[]? Backup)
{
    /// <summary>
    /// Names the seed, index and kind, which are the three arguments Make needs to build the case
    /// again.
    /// </summary>
    public override string ToString() => $"case {Index} (seed {Seed}, {Kind}: {Detail})";
}

/// <summary>
/// Seeded mutations of save records and settings files: the same seed, index and kind always give the same bytes,
/// so a failing case can be replayed alone.
/// </summary>
public static partial class SaveMutator
{
    /// <summary>Strings of this many characters stand for "a 10 MB string".</summary>
    public const int HugeStringLength = 10 * 1024 * 1024;

    /// <summary>
    /// Changes the draft and returns the text for FuzzCase.Detail. The file's bytes do not exist
    /// yet at this point.
    /// </summary>
    private delegate string Mutation(Random r, Draft d);

    /// <summary>A record on its way into a settings file: its JSON tree, then its text, then the file's bytes.</summary>
    private sealed class Draft
    {
        public JsonObject Record = new();
        /// <summary>
        /// A token's position is the number in its placeholder, so entries must not be removed or
        /// reordered while placeholders still wait for them.
        /// </summary>
        public List<string> RawTokens = new();
        public Func<string, string>? TextEdit;
        public string? TextOverride;
        public JsonObject Settings = new();
        /// <summary>
        /// The last step for the main file; Backup does not pass through it.
        /// </summary>
        public Func<byte[], byte[]>? FileEdit;
        public byte[]? Backup;
        public bool NoMain;
        /// <summary>
        /// Tells Bytes to leave the strings and utf16 sections as the mutation made them.
        /// </summary>
        public bool RawStringRecord;

        /// <summary>A value written into the text exactly as <paramref name="token"/> (not necessarily valid JSON).</summary>
        public JsonNode Raw(string token)
        {
            RawTokens.Add(token);
            return JsonValue.Create("@@RAW" + (RawTokens.Count - 1).ToString(CultureInfo.InvariantCulture) + "@@");
        }
    }

    /// <summary>Every kind, with its weight in a random draw; record kinds change the record, file kinds the file around it.</summary>
    private static readonly (string Kind, int Weight, Mutation Apply)[] s_kinds =
    {
        ("record/none", 2, static (_, _) => "a sound record"),
        ("record/wrong-type", 8, WrongType),
        ("record/huge-number", 8, HugeNumbers),
        ("record/negative", 5, Negative),
        ("record/nan-text", 6, NanText),
        ("record/nan-bare", 3, NanBare),
        ("record/number-forms", 5, NumberForms),
        ("record/missing-keys", 6, MissingKeys),
        ("record/extra-keys", 5, ExtraKeys),
        ("record/list-length", 6, ListLength),
        ("record/nested", 4, Nested),
        ("record/duplicate-key", 3, DuplicateKey),
        ("record/dates", 5, Dates),
        ("record/lone-surrogate", 3, LoneSurrogate),
        ("record/truncated", 5, TruncateRecord),
        ("record/char-flips", 6, FlipChars),
        ("record/not-an-object", 3, NotAnObject),
        ("record/long-string", 2, LongString),
        ("record/combined", 8, Combined),
        ("file/truncated", 5, TruncateFile),
        ("file/zero-filled", 3, ZeroFilled),
        ("file/empty", 1, EmptyFile),
        ("file/invalid-utf8", 5, InvalidUtf8),
        ("file/bit-flips", 5, FlipBits),
        ("file/garbage", 2, Garbage),
        ("file/version", 3, Version),
        ("file/section-types", 5, SectionTypes),
        ("file/setting-values", 4, SettingValues),
        ("file/encoding", 2, Encoding16),
        ("file/utf16-section", 3, Utf16Section),
        ("file/backup", 5, BackupCases),
        ("file/none", 1, static (_, d) => { d.NoMain = true; return "no settings file"; }),
        ("file/huge", 1, HugeFile),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this and Kinds must stay below
    /// s_kinds.
    /// </summary>
    private static readonly int s_totalWeight = s_kinds.Sum(k => k.Weight);

    /// <summary>Names of every kind.</summary>
    public static IReadOnlyList<string> Kinds { get; } = s_kinds.Select(k => k.Kind).ToArray();

    /// <summary>Case <paramref name="index"/> of a run: its kind drawn by weight from the seed and index.</summary>
    public static FuzzCase Make(int seed, int index)
    {
        // Salt 0 gives the choice of kind its own generator. The named overload starts a fresh
        // one, so replaying the kind by name gives the same case.
        var pick = new Random(Mix(seed, index, 0));
        int w = pick.Next(s_totalWeight);
        foreach (var k in s_kinds)
        {
            // With first weights 2, 8 and 8, a draw of 1 takes the first kind; a draw of 10
            // becomes 8, then 0, and takes the third.
            if (w < k.Weight) return Make(seed, index, k.Kind);
            w -= k.Weight;
        }

        throw new InvalidOperationException("unreachable");
    }

    /// <summary>Case <paramref name="index"/> of the given kind.</summary>
    public static FuzzCase Make(int seed, int index, string kind)
    {
        var entry = s_kinds.FirstOrDefault(k => k.Kind == kind);
        // FirstOrDefault returns a default tuple when no name matches, and its Apply is null.
        if (entry.Apply == null) throw new ArgumentException("unknown kind " + kind, nameof(kind));
        var r = new Random(Mix(seed, index, StableHash(kind)));
        var d = new Draft { Record = BaseRecord(r) };
        d.Settings = BaseSettings(r);
        string detail = entry.Apply(r, d);
        // Bytes must come after Apply, since it runs the edits left in the draft. With NoMain it
        // is not called at all.
        return new FuzzCase(seed, index, kind, detail, d.NoMain ? null : Bytes(d), d.Backup);
    }

    /// <summary>A sound settings file holding <paramref name="record"/>, as the store writes it.</summary>
    public static byte[] SettingsFile(string record, int launchCount = 3)
    {
        // The number seeds the random setting values, so equal arguments give equal files.
        var settings = BaseSettings(new Random(launchCount));
        ((JsonObject)settings["strings"]!)["GameData"] = record;
        return System.Text.Encoding.UTF8.GetBytes(settings.ToJsonString());
    }

    private static byte[] Bytes(Draft d)
    {
        string record = d.TextOverride ?? RecordText(d);
        var strings = (JsonObject)d.Settings["strings"]!;
        if (!d.RawStringRecord)
        {
            if (!IsWellFormed(record))
            {
                // The store writes text that JSON cannot carry as base64 of its UTF-16 units.
                strings.Remove("GameData");
                var utf16 = new JsonObject { ["GameData"] = Convert.ToBase64String(MemoryMarshalBytes(record)) };
                d.Settings["utf16"] = utf16;
            }
            else
            {
                strings["GameData"] = record;
            }
        }

        var bytes = SerializeSettings(d.Settings);
        return d.FileEdit != null ? d.FileEdit(bytes) : bytes;
    }

    private static string RecordText(Draft d)
    {
        string text = d.Record.ToJsonString();
        for (int i = 0; i < d.RawTokens.Count; i++)
            text = text.Replace("\"@@RAW" + i.ToString(CultureInfo.InvariantCulture) + "@@\"", d.RawTokens[i], StringComparison.Ordinal);
        return d.TextEdit != null ? d.TextEdit(text) : text;
    }

    private static byte[] SerializeSettings(JsonObject settings)
    {
        // This encoder leaves non-ASCII characters unescaped, so they reach the file as UTF-8
        // bytes.
        var options = new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return System.Text.Encoding.UTF8.GetBytes(settings.ToJsonString(options));
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                // Steps over the low half of a valid pair, which the next round would otherwise
                // take for a lone one.
                i++;
            }
            else if (char.IsLowSurrogate(s[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Copies the UTF-16 units as they lie in memory, two bytes each. Encoding.Unicode would
    /// replace a lone surrogate, and the damage would be lost.
    /// </summary>
    private static byte[] MemoryMarshalBytes(string s) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan()).ToArray();

    private static int Mix(int seed, int index, int salt)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (int v in new[] { seed, index, salt })
            {
                h = (h ^ (uint)v) * 16777619u;
                h ^= h >> 15;
            }

            // Clearing the top bit keeps the seed from being negative; Random uses the absolute
            // value of its seed, so a negative one would repeat another's sequence.
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>
    /// string.GetHashCode differs from one process to the next, which would break replay. Here "ab"
    /// gives (17 * 31 + 97) * 31 + 98 = 19442 in every run.
    /// </summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }

    // ---- the sound starting points ----

    private static readonly string[] s_floatKeys = { "money", "unlockMoney", "exp", "freeSpinTime", "speedTime", "incomeTime", "totalPlayTime" };
    private static readonly string[] s_intKeys = { "currentUnlocked", "level" };
    private static readonly string[] s_listKeys = { "productNumbers", "stackNumbers", "levels", "status" };

    private static JsonObject BaseRecord(Random r)
    {
        // A sound status list starts with -1, followed by none to three entries from 1 to 5.
        var status = new JsonArray(-1);
        for (int i = r.Next(0, 4); i > 0; i--) status.Add(r.Next(1, 6));
        return new JsonObject
        {
            ["money"] = Float(r, 0f, 20000f),
            ["unlockMoney"] = Float(r, 0f, 500f),
            ["timeQuit"] = new DateTime(2025, 6, 1, 9, 0, 0).AddSeconds(-r.Next(0, 200000)).ToString("G", CultureInfo.GetCultureInfo("en-US")),
            ["currentUnlocked"] = r.Next(0, 6),
            ["level"] = r.Next(1, 12),
            ["exp"] = Float(r, 0f, 400f),
            ["freeSpinTime"] = Float(r, -2000f, 600f),
            ["speedTime"] = Float(r, -5f, 120f),
            ["incomeTime"] = Float(r, -5f, 120f),
            ["firstRolled"] = r.Next(2) == 0,
            ["totalPlayTime"] = Float(r, 0f, 100000f),
            ["productNumbers"] = IntList(r, r.Next(0, 6), 0, 40),
            ["stackNumbers"] = IntList(r, r.Next(0, 6), 0, 40),
            ["levels"] = IntList(r, r.Next(0, 6), 0, 3),
            ["status"] = status,
        };
    }

    /// <summary>
    /// Mutations and Bytes cast these sections to JsonObject, so they must exist from the start.
    /// GameData stays empty until Bytes fills it.
    /// </summary>
    private static JsonObject BaseSettings(Random r) => new()
    {
        ["version"] = 1,
        ["floats"] = new JsonObject { ["sound"] = 1f, ["music"] = r.Next(2), ["language"] = r.Next(2) },
        ["ints"] = new JsonObject { ["PrivacyPolicyAccepted"] = 1, ["LaunchCount"] = r.Next(1, 40) },
        ["strings"] = new JsonObject { ["GameData"] = "" },
    };

    private static JsonNode Float(Random r, float min, float max) => JsonValue.Create(MathF.Round(min + (float)r.NextDouble() * (max - min), 2));

    /// <summary>
    /// The upper bound is exclusive: 0 and 3 give entries from 0 to 2. A count of 0 gives an empty
    /// list.
    /// </summary>
    private static JsonArray IntList(Random r, int count, int min, int max)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++) list.Add(r.Next(min, max));
        return list;
    }

    /// <summary>
    /// Repeating an item raises its chance: in FlipBits, 1 fills two of five places and comes up in
    /// 40 percent of draws. The list must not be empty.
    /// </summary>
    private static T Pick<T>(Random r, IReadOnlyList<T> items) => items[r.Next(items.Count)];

    private static string RandomKey(Random r) => Pick(r, RecordCheck.Keys);
}
