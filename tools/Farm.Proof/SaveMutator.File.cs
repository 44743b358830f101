/*
 * Damages the settings file around a record: its bytes, its sections, its version or its backup. A
 * mutation takes the case's Random and a Draft, changes the Draft and returns a short description.
 * Byte-level ones leave a function in FileEdit, which Bytes calls once the settings are
 * serialized; others rewrite the Settings tree or set Backup, NoMain or the record's own content.
 * The draws are finished before a mutation returns, so the description can name them. A mutation
 * that fills or removes the record's slot in strings must set RawStringRecord, or Bytes writes the
 * record back over it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Farm.Proof;

public static partial class SaveMutator
{
    /// <summary>
    /// InvalidUtf8 inserts one of these runs whole. The arrays are shared between cases, so they
    /// must not be changed in place; the spread there copies them.
    /// </summary>
    private static readonly byte[][] s_invalidUtf8 =
    {
        new byte[] { 0xFF }, new byte[] { 0xFE, 0xFF }, new byte[] { 0xC0, 0x80 }, new byte[] { 0x80 }, new byte[] { 0xBF, 0xBF },
        new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xED, 0xBF, 0xBF }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0xE2, 0x82 },
        new byte[] { 0xF0, 0x9F, 0x98 }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0xC3 },
    };

    /// <summary>
    /// The share stays below 1, so a file that is not empty loses at least one byte: 400 bytes at
    /// 0.25 keep the first 100.
    /// </summary>
    private static string TruncateFile(Random r, Draft d)
    {
        double at = r.NextDouble();
        d.FileEdit = bytes => bytes[..(int)(bytes.Length * at)];
        return $"file cut short at {at:P0}";
    }

    private static string ZeroFilled(Random r, Draft d)
    {
        // A draw of -1 means the length of the file itself, which is known only when FileEdit
        // runs.
        int length = Pick(r, new[] { 1, 2, 512, 4096, 65536, -1 });
        d.FileEdit = bytes => new byte[length < 0 ? bytes.Length : length];
        return length < 0 ? "zero-filled at its own length" : $"{length} zero bytes";
    }

    private static string EmptyFile(Random r, Draft d)
    {
        // A zero-length array still gives a file, unlike NoMain, which makes Main null.
        d.FileEdit = _ => Array.Empty<byte>();
        return "an empty file";
    }

    private static string InvalidUtf8(Random r, Draft d)
    {
        var seq = Pick(r, s_invalidUtf8);
        bool inRecord = r.Next(3) != 0;
        double at = r.NextDouble();
        d.FileEdit = bytes =>
        {
            int start = 0, end = bytes.Length;
            if (inRecord)
            {
                // The record's place can be found only in the serialized bytes. If the key is
                // absent, start and end go on covering the whole file.
                int key = IndexOf(bytes, "\"GameData\":\""u8);
                if (key >= 0)
                {
                    // The marker is 12 bytes long, so start is the first byte of the record text.
                    // The end is the first quote and brace after it; if there is none, IndexOf
                    // gives -1 and Max makes the range empty instead of negative.
                    start = key + 12;
                    end = Math.Max(start, IndexOf(bytes, "\"}"u8, start));
                }
            }

            int pos = start + (int)((end - start) * at);
            return [.. bytes[..pos], .. seq, .. bytes[pos..]];
        };
        return $"bytes {Convert.ToHexString(seq)} {(inRecord ? "inside the record" : "somewhere in the file")}";
    }

    /// <summary>
    /// The span search counts from the slice's start, so the offset is added back: a hit at 5 with
    /// from 20 gives 25. A miss must stay -1, or it would look like a position.
    /// </summary>
    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what, int from = 0)
    {
        int i = bytes.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : i + from;
    }

    private static string FlipBits(Random r, Draft d)
    {
        int n = Pick(r, new[] { 1, 1, 2, 5, 20 });
        var flips = new List<(double At, int Bit)>();
        // Places are kept as shares of the length, since the file's size is not known until
        // FileEdit runs.
        for (int i = 0; i < n; i++) flips.Add((r.NextDouble(), r.Next(8)));
        d.FileEdit = bytes =>
        {
            var copy = (byte[])bytes.Clone();
            foreach (var (at, bit) in flips)
                if (copy.Length > 0) copy[(int)(at * (copy.Length - 1))] ^= (byte)(1 << bit);
            return copy;
        };
        return $"{n} bits flipped";
    }

    private static string Garbage(Random r, Draft d)
    {
        var bytes = new byte[Pick(r, new[] { 1, 7, 300, 20000 })];
        r.NextBytes(bytes);
        if (r.Next(2) == 0) bytes[0] = (byte)'{';
        d.FileEdit = _ => bytes;
        return $"{bytes.Length} random bytes";
    }

    private static string Version(Random r, Draft d)
    {
        var forms = new JsonNode?[] { 0, 2, -1, int.MaxValue, JsonValue.Create("1"), null, JsonValue.Create(1.5), new JsonArray(1), JsonValue.Create(true) };
        // The bound is one past the table: with nine forms, draw 9 removes the key, while the null
        // at index 5 keeps the key with a JSON null.
        int i = r.Next(forms.Length + 1);
        if (i == forms.Length)
        {
            d.Settings.Remove("version");
            return "no version";
        }

        d.Settings["version"] = forms[i];
        return "version " + (forms[i]?.ToJsonString() ?? "null");
    }

    private static string SectionTypes(Random r, Draft d)
    {
        // Forms that touch the record's slot in strings set RawStringRecord, which stops Bytes
        // from writing the sound record over the change. The others keep the record and spoil the
        // sections beside it.
        int form = r.Next(10);
        switch (form)
        {
            case 0:
                d.Settings["floats"] = new JsonObject { ["sound"] = "1" };
                return "a float stored as text";
            case 1:
                d.Settings["floats"] = new JsonArray(1, 2);
                return "the floats section a list";
            case 2:
                d.Settings["ints"] = new JsonObject { ["LaunchCount"] = 1.5 };
                return "an int with a fraction";
            case 3:
                d.RawStringRecord = true;
                ((JsonObject)d.Settings["strings"]!)["GameData"] = 5;
                return "the record stored as a number";
            case 4:
                d.RawStringRecord = true;
                ((JsonObject)d.Settings["strings"]!)["GameData"] = null;
                return "the record stored as null";
            case 5:
                d.RawStringRecord = true;
                ((JsonObject)d.Settings["strings"]!).Remove("GameData");
                ((JsonObject)d.Settings["floats"]!)["GameData"] = 12.5;
                return "the record stored as a float";
            case 6:
                ((JsonObject)d.Settings["ints"]!)["GameData"] = 1;
                return "the record's key in two sections";
            case 7:
                // Bytes reads the strings section before it looks at RawStringRecord. A null
                // passes the cast there, and the flag keeps it from being used.
                d.Settings["strings"] = null;
                d.RawStringRecord = true;
                return "the strings section null";
            case 8:
                d.Settings["floats"] = null;
                d.Settings["ints"] = null;
                return "the number sections null";
            default:
                d.RawStringRecord = true;
                d.Settings["strings"] = new JsonObject { ["GameData"] = new JsonObject { ["money"] = 5 } };
                return "the record stored as an object";
        }
    }

    private static string SettingValues(Random r, Draft d)
    {
        var floats = (JsonObject)d.Settings["floats"]!;
        var ints = (JsonObject)d.Settings["ints"]!;
        var sb = new StringBuilder();
        foreach (var key in new[] { "sound", "music", "language" })
        {
            if (r.Next(2) != 0) continue;
            var v = Pick(r, new[] { "3.4028235e38", "-3.4028235e38", "-1", "0.5", "1e-45", "7", "1e39", "\"NaN\"", "-0" });
            floats[key] = d.Raw(v);
            sb.Append(key).Append('=').Append(v).Append(' ');
        }

        foreach (var key in new[] { "LaunchCount", "PrivacyPolicyAccepted" })
        {
            if (r.Next(2) != 0) continue;
            var v = Pick(r, new[] { "2147483647", "-2147483648", "-1", "0", "2147483648" });
            ints[key] = d.Raw(v);
            sb.Append(key).Append('=').Append(v).Append(' ');
        }

        // The raw tokens live in the settings tree here, not in the record.
        var tokens = d.RawTokens.ToArray();
        // The tokens are copied before this, because the lambda below runs later and would find
        // the list empty.
        d.RawTokens.Clear();
        var inner = d.FileEdit;
        d.FileEdit = bytes =>
        {
            string text = Encoding.UTF8.GetString(bytes);
            for (int i = 0; i < tokens.Length; i++)
                text = text.Replace("\"@@RAW" + i.ToString(CultureInfo.InvariantCulture) + "@@\"", tokens[i], StringComparison.Ordinal);
            var result = Encoding.UTF8.GetBytes(text);
            return inner != null ? inner(result) : result;
        };
        return sb.Length == 0 ? "sound settings" : sb.ToString().TrimEnd();
    }

    /// <summary>
    /// One of the three forms is UTF-16. GetBytes writes no byte-order mark, so form 1 puts the
    /// preamble in front itself and form 2 has no mark.
    /// </summary>
    private static string Encoding16(Random r, Draft d)
    {
        int form = r.Next(3);
        d.FileEdit = bytes => form switch
        {
            0 => [0xEF, 0xBB, 0xBF, .. bytes],
            1 => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(bytes))).ToArray(),
            _ => Encoding.UTF32.GetBytes(Encoding.UTF8.GetString(bytes)),
        };
        return form switch { 0 => "a UTF-8 byte-order mark", 1 => "UTF-16 with its mark", _ => "UTF-32" };
    }

    private static string Utf16Section(Random r, Draft d)
    {
        var forms = new[] { "!!!", "QQ==", "QQBB", "", "AADY", Convert.ToBase64String(MemoryMarshalBytes("{\"money\":5,\"level\":2}\uD800")) };
        int i = r.Next(forms.Length);
        // In half the cases the record leaves strings and the utf16 section stands alone;
        // otherwise Bytes adds the sound record and both sections are present.
        d.RawStringRecord = r.Next(2) == 0;
        if (d.RawStringRecord) ((JsonObject)d.Settings["strings"]!).Remove("GameData");
        d.Settings["utf16"] = new JsonObject { [r.Next(3) == 0 ? "other" : "GameData"] = forms[i] };
        return $"utf16 section '{forms[i]}'" + (d.RawStringRecord ? "" : " beside the record");
    }

    private static string BackupCases(Random r, Draft d)
    {
        var other = BaseRecord(r);
        other["money"] = 4321.5f;
        var good = SettingsFile(other.ToJsonString(), 5);
        int form = r.Next(5);
        switch (form)
        {
            case 0:
                d.FileEdit = bytes => bytes[..(bytes.Length / 2)];
                d.Backup = good;
                return "main cut in half, a sound backup";
            case 1:
                d.NoMain = true;
                d.Backup = good;
                return "no main file, a sound backup";
            case 2:
                d.FileEdit = bytes => new byte[bytes.Length];
                d.Backup = new byte[64];
                return "main and backup zero-filled";
            case 3:
                d.Backup = good[..(good.Length / 3)];
                return "sound main, backup cut short";
            default:
                // Main lacks its last closing brace, so the file does not parse. The backup does
                // parse, but the text under GameData is 100 letters, so reading it fails one level
                // deeper.
                d.FileEdit = _ => "{\"version\":1,\"strings\":{\"GameData\":\"{}\"}"u8.ToArray();
                d.Backup = Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"GameData\":\"" + new string('x', 100) + "\"}}");
                return "both damaged, the backup holding a record that is not JSON";
        }
    }

    private static string HugeFile(Random r, Draft d)
    {
        // The size lands in a different layer each time: beside the record, as the record's whole
        // text, or in one value of the record.
        var strings = (JsonObject)d.Settings["strings"]!;
        int form = r.Next(3);
        if (form == 0)
        {
            strings["other"] = new string('z', HugeStringLength);
            return "a 10 MB string under another key";
        }

        if (form == 1)
        {
            d.TextOverride = new string('{', HugeStringLength);
            return "a 10 MB record of braces";
        }

        d.Record["timeQuit"] = new string('7', HugeStringLength);
        return "a 10 MB quit time";
    }
}
