/*
 * Damages the record itself, in one of three layers. Some mutations change the JSON tree in
 * Draft.Record, where Raw leaves a placeholder for a token the tree could not hold; some set
 * TextEdit, which RecordText applies after the tree is serialized and the tokens are filled in;
 * one sets TextOverride, which replaces the text altogether. They return a description for the
 * case's detail. Number mutations share NumberSlot to choose where a value goes, and Combined
 * applies several record kinds to one Draft, chaining their text edits.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Farm.Proof;

public static partial class SaveMutator
{
    /// <summary>
    /// Kept as text for Draft.Raw, because a token such as 1e400 has no finite double and would not
    /// survive as a number node.
    /// </summary>
    private static readonly string[] s_hugeTokens =
    {
        "3.4028235e38", "-3.4028235e38", "3.4028236e38", "1e39", "-1e39", "1e308", "-1e308", "1.7976931348623157e308",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775807", "18446744073709551616", "1e400",
        "16777217", "99999999999999999999999999999999999999999",
    };

    private static readonly string[] s_nanTexts = { "NaN", "Infinity", "-Infinity", "nan", "-NaN", "inf", "∞", "+Infinity", "1e39", "" };

    /// <summary>
    /// The first row follows JSON's number grammar. The second does not: it has leading zeros, a
    /// bare point, a plus sign and the like, so it can enter the record only through Raw.
    /// </summary>
    private static readonly string[] s_numberForms =
    {
        "-0", "-0.0", "1E+2", "1e-50", "4.9e-324", "1.401298e-45", "0.1e1", "1.0", "3.0", "2.5", "1e0", "0e10", "-1e-7",
        "00012", ".5", "+1", "0x10", "1.", "1e", "--1", "1_000", "１２",
    };

    /// <summary>A value of another JSON type than the one the key holds.</summary>
    private static JsonNode? OtherTypeValue(Random r, JsonNode? current)
    {
        // These are factories, not nodes, because a JsonNode can have just one parent and a stored
        // node could not be used twice.
        var options = new List<Func<JsonNode?>>
        {
            () => JsonValue.Create("text"),
            () => JsonValue.Create(r.Next(-5, 50).ToString(CultureInfo.InvariantCulture)),
            () => JsonValue.Create(true),
            () => null,
            () => new JsonObject { ["value"] = 1 },
            () => new JsonArray(1, 2, 3),
            () => new JsonArray(),
            () => new JsonObject(),
            () => JsonValue.Create(12.75),
            () => new JsonArray(new JsonArray(new JsonObject { ["a"] = new JsonArray("b") })),
        };
        while (true)
        {
            var v = options[r.Next(options.Count)]();
            // Draws again until the kind differs: for a number, 12.75 is refused and "text"
            // accepted. A missing key and a JSON null are both null here, so for them the null
            // option is refused.
            if (v?.GetValueKind() != current?.GetValueKind()) return v;
        }
    }

    private static string WrongType(Random r, Draft d)
    {
        var sb = new StringBuilder();
        // One to three rounds. The same key may come up twice; the later value then stands, and
        // both appear in the detail.
        for (int n = r.Next(1, 4); n > 0; n--)
        {
            string key = RandomKey(r);
            var v = OtherTypeValue(r, d.Record[key]);
            d.Record[key] = v;
            sb.Append(key).Append('=').Append(v?.ToJsonString() ?? "null").Append(' ');
        }

        return sb.ToString().TrimEnd();
    }

    /// <summary>Picks a number slot: a float key, an int key or an entry of a list (made to exist).</summary>
    private static string NumberSlot(Random r, Draft d, Func<JsonNode> value)
    {
        // The value function is called once on each path. That matters for Raw, where a call adds
        // a token to the list.
        int what = r.Next(3);
        if (what == 0)
        {
            string key = Pick(r, s_floatKeys);
            d.Record[key] = value();
            return key;
        }

        if (what == 1)
        {
            string key = Pick(r, s_intKeys);
            d.Record[key] = value();
            return key;
        }

        string list = Pick(r, s_listKeys);
        var array = d.Record[list] as JsonArray ?? new JsonArray();
        d.Record[list] = array;
        // An empty list must get an entry first, since there would be no index to write to. Other
        // lists grow by one in a third of the draws.
        if (array.Count == 0 || r.Next(3) == 0) array.Add(0);
        int at = r.Next(array.Count);
        array[at] = value();
        return $"{list}[{at}]";
    }

    private static string HugeNumbers(Random r, Draft d)
    {
        var sb = new StringBuilder();
        for (int n = r.Next(1, 5); n > 0; n--)
        {
            string token = Pick(r, s_hugeTokens);
            // TrimStart keeps the sign single: both "1e39" and "-1e39" become "-1e39".
            if (r.Next(3) == 0) token = "-" + token.TrimStart('-');
            sb.Append(NumberSlot(r, d, () => d.Raw(token))).Append('=').Append(token).Append(' ');
        }

        return sb.ToString().TrimEnd();
    }

    private static string Negative(Random r, Draft d)
    {
        foreach (var key in s_floatKeys.Concat(s_intKeys))
        {
            if (r.Next(2) == 0) d.Record[key] = -(1 + r.Next(100000));
        }

        foreach (var key in s_listKeys)
        {
            // Lists that an earlier mutation removed or replaced are skipped, not created again.
            if (d.Record[key] is JsonArray a && r.Next(2) == 0)
            {
                a.Add(-r.Next(1, 1000));
                a.Add(int.MinValue);
            }
        }

        return d.Record.ToJsonString();
    }

    private static string NanText(Random r, Draft d)
    {
        var sb = new StringBuilder();
        for (int n = r.Next(1, 6); n > 0; n--)
        {
            string text = Pick(r, s_nanTexts);
            // The text goes in as a JSON string, so the record still parses; NanBare writes its
            // tokens without quotes, which JSON does not allow.
            sb.Append(NumberSlot(r, d, () => JsonValue.Create(text))).Append("=\"").Append(text).Append("\" ");
        }

        return sb.ToString().TrimEnd();
    }

    private static string NanBare(Random r, Draft d)
    {
        string token = Pick(r, new[] { "NaN", "Infinity", "-Infinity", "nan", "undefined" });
        return NumberSlot(r, d, () => d.Raw(token)) + "=" + token;
    }

    private static string NumberForms(Random r, Draft d)
    {
        var sb = new StringBuilder();
        for (int n = r.Next(1, 4); n > 0; n--)
        {
            string token = Pick(r, s_numberForms);
            sb.Append(NumberSlot(r, d, () => d.Raw(token))).Append('=').Append(token).Append(' ');
        }

        return sb.ToString().TrimEnd();
    }

    private static string MissingKeys(Random r, Draft d)
    {
        var removed = new List<string>();
        int n = r.Next(1, RecordCheck.Keys.Length + 1);
        // OrderBy asks for one random sort key per element, which shuffles the keys, so Take gives
        // n different ones. The count can reach the full length and leave none of them.
        foreach (var key in RecordCheck.Keys.OrderBy(_ => r.Next()).Take(n))
        {
            d.Record.Remove(key);
            removed.Add(key);
        }

        return "without " + string.Join(",", removed);
    }

    private static string ExtraKeys(Random r, Draft d)
    {
        var names = new[] { "Money", "MONEY", "money ", "", "__proto__", "constructor", "$type", "gameData", "level2", "😀", "ключ", "a\u0000b", "unlockOrder" };
        var added = new List<string>();
        for (int n = r.Next(1, 6); n > 0; n--)
        {
            string name = r.Next(3) == 0 ? "extra" + r.Next(1000).ToString(CultureInfo.InvariantCulture) : Pick(r, names);
            if (d.Record.ContainsKey(name)) continue;
            // With null as the current value, OtherTypeValue refuses its own null option, so the
            // fallback just satisfies the nullable type.
            d.Record[name] = OtherTypeValue(r, null) ?? JsonValue.Create(0);
            added.Add(name);
        }

        // The names above include "$type" too, and Insert throws on a key that is already there,
        // hence the check.
        if (r.Next(2) == 0 && !d.Record.ContainsKey("$type"))
        {
            // The type-discriminator key of polymorphic readers must stay an ordinary unknown key.
            d.Record.Insert(0, "$type", "System.IO.FileInfo");
            added.Add("$type first");
        }

        return "with " + string.Join(",", added);
    }

    private static string ListLength(Random r, Draft d)
    {
        string key = Pick(r, s_listKeys);
        int form = r.Next(7);
        JsonNode? value = form switch
        {
            0 => new JsonArray(),
            1 => IntList(r, r.Next(100, 1000), 0, 50),
            2 => IntList(r, r.Next(10000, 60000), int.MinValue, int.MaxValue),
            3 => new JsonArray(new JsonArray(1, 2), new JsonArray()),
            4 => new JsonArray("1", "2", "three"),
            5 => new JsonArray(1.5, 2.25),
            _ => new JsonArray(1, null, 3),
        };
        d.Record[key] = value;
        return $"{key} form {form} ({(value as JsonArray)?.Count ?? 0} entries)";
    }

    private static string Nested(Random r, Draft d)
    {
        int depth = Pick(r, new[] { 10, 62, 63, 64, 65, 200, 5000, 100000 });
        bool objects = r.Next(2) == 0;
        string open = objects ? "{\"a\":" : "[";
        string close = objects ? "}" : "]";
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(open);
        sb.Append('1');
        for (int i = 0; i < depth; i++) sb.Append(close);
        string key = r.Next(2) == 0 ? RandomKey(r) : "garbage";
        // Passed as a raw token, so the JSON writer meets a short placeholder instead of a tree up
        // to 100000 levels deep. Depth 2 gives [[1]] or {"a":{"a":1}}; the record's own braces add
        // one more level.
        d.Record[key] = d.Raw(sb.ToString());
        return $"{key} nested {depth} deep in {(objects ? "objects" : "lists")}";
    }

    private static string DuplicateKey(Random r, Draft d)
    {
        string key = RandomKey(r);
        string value = Pick(r, new[] { "-5", "\"x\"", "null", "1e39", "[]", "{}", "7" });
        bool first = r.Next(2) == 0;
        // A JsonObject cannot hold a key twice, so the text is edited. For level and 7, the
        // opening brace is replaced by {"level":7, or the closing one by ,"level":7}.
        d.TextEdit = text => first ? "{\"" + key + "\":" + value + "," + text[1..] : text[..^1] + ",\"" + key + "\":" + value + "}";
        return $"{key} again ({(first ? "before" : "after")}) as {value}";
    }

    private static string Dates(Random r, Draft d)
    {
        var us = CultureInfo.GetCultureInfo("en-US");
        var forms = new[]
        {
            DateTime.MaxValue.ToString("G", us), DateTime.MinValue.ToString("G", us), "12/31/9999 11:59:59 PM", "1/1/0001 12:00:00 AM",
            "2025-06-01T09:00:00.0000000", "2025-06-01T09:00:00Z", "01/06/2025 09:00:00", "31/12/2024 23:59:59", "2/30/2024 1:00:00 PM",
            "13/13/2025 25:61:61", "", " ", "now", "0", new string('9', 1000), "6/1/2025 9:00:00 AM\u0000", "6/1/2025 9:00:00 AM +14:00",
            "1/1/1970 12:00:00 AM", "6/1/2026 9:00:00 AM", "6/1/2015 9:00:00 AM",
        };
        string form = Pick(r, forms);
        d.Record["timeQuit"] = form;
        if (r.Next(2) == 0) d.Record["freeSpinTime"] = Pick(r, new[] { 600f, 3e38f, -3e38f, 0f });
        return $"timeQuit \"{(form.Length > 40 ? form[..40] + "…" : form)}\"";
    }

    private static string LoneSurrogate(Random r, Draft d)
    {
        int form = r.Next(4);
        switch (form)
        {
            case 0:
                d.Record["timeQuit"] = "6/1/2025 \uD800 AM";
                return "a lone high surrogate in timeQuit";
            case 1:
                // This inserts the six characters of the escape, so the text itself stays well
                // formed and goes into strings; the surrogate appears when the record is parsed.
                d.TextEdit = text => text.Replace("\"timeQuit\":\"", "\"timeQuit\":\"\\uDC00", StringComparison.Ordinal);
                return "an escaped lone low surrogate in timeQuit";
            case 2:
                // Here the character itself is in the text, so IsWellFormed fails and Bytes moves
                // the record to the utf16 section.
                d.TextEdit = text => text[..(text.Length / 2)] + "\uDBFF" + text[(text.Length / 2)..];
                return "a lone surrogate in the middle of the record";
            default:
                d.Record["extra"] = "\uDFFF\uD800";
                return "reversed surrogates in an extra key";
        }
    }

    private static string TruncateRecord(Random r, Draft d)
    {
        double at = r.NextDouble();
        // Cuts the record's text before it is put in the file, so the settings JSON around it
        // stays whole.
        d.TextEdit = text => text[..(int)(text.Length * at)];
        return $"record cut short at {at:P0}";
    }

    private static string FlipChars(Random r, Draft d)
    {
        const string alphabet = "{}[]\",:0123456789.-eE+ aZ\\/\u00e9\u4e2d\u0001\t\n";
        int n = r.Next(1, 8);
        d.TextEdit = text =>
        {
            var chars = text.ToCharArray();
            // These draws happen when Bytes runs the edit, after the mutation has returned. They
            // still replay, because the case's Random is used in the same order each time. Empty
            // text is left alone.
            for (int i = 0; i < n && chars.Length > 0; i++) chars[r.Next(chars.Length)] = alphabet[r.Next(alphabet.Length)];
            return new string(chars);
        };
        return $"{n} characters changed";
    }

    private static string NotAnObject(Random r, Draft d)
    {
        string text = Pick(r, new[] { "", " ", "{}", "null", "[]", "true", "0", "\"text\"", "{\"money\"}", "{,}", "[{}]", "{\"money\":1}{", "\uFEFF{}", "{}//", "/* */{}" });
        // The override skips the tree, the raw tokens and TextEdit, so in a combined case it wins
        // over the other changes. Some of the texts, such as "{}", are objects after all.
        d.TextOverride = text;
        return $"record text '{text}'";
    }

    private static string LongString(Random r, Draft d)
    {
        int length = r.Next(3) == 0 ? HugeStringLength : r.Next(1000, 200000);
        var s = new string((char)('a' + r.Next(26)), length);
        string key = Pick(r, new[] { "timeQuit", "extra", "money" });
        d.Record[key] = s;
        return $"{key} a string of {length} characters";
    }

    private static string Combined(Random r, Draft d)
    {
        // Leaving out "record/combined" stops this method from calling itself. The draw below
        // ignores the weights, and a kind may be drawn more than once.
        var record = s_kinds.Where(k => k.Kind.StartsWith("record/", StringComparison.Ordinal) && k.Kind is not "record/combined" and not "record/long-string").ToArray();
        var parts = new List<string>();
        for (int n = r.Next(2, 5); n > 0; n--)
        {
            var k = record[r.Next(record.Length)];
            var before = d.TextEdit;
            parts.Add(k.Kind[7..] + ": " + k.Apply(r, d));
            var after = d.TextEdit;
            // A mutation that sets TextEdit overwrites the earlier one, so the two are joined with
            // the older edit first. If the mutation left TextEdit alone, both references are
            // equal, and joining them would run the same edit twice.
            if (before != null && after != null && !ReferenceEquals(before, after)) d.TextEdit = t => after(before(t));
        }

        return string.Join("; ", parts);
    }
}
