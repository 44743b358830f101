using System.Text.Json;
using System.Text.Json.Serialization;

namespace Farm.Proof;

/// <summary>
/// A strict reader of saved records, independent of the game's own: plain JSON (no named float literals), the
/// fifteen keys in order with their types, finite figures within what a game can hold.
/// </summary>
public static class RecordCheck
{
    public static readonly string[] Keys =
    {
        "money", "unlockMoney", "timeQuit", "currentUnlocked", "level", "exp", "freeSpinTime", "speedTime", "incomeTime",
        "firstRolled", "totalPlayTime", "productNumbers", "stackNumbers", "levels", "status",
    };

    /// <summary>What is wrong with <paramref name="text"/> as a saved record, or null when it is a sound one.</summary>
    public static string? Problem(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "no record";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            var names = new List<string>();
            foreach (var p in root.EnumerateObject()) names.Add(p.Name);
            if (!names.SequenceEqual(Keys)) return "keys " + string.Join(",", names);

            foreach (var key in new[] { "money", "unlockMoney", "exp", "freeSpinTime", "speedTime", "incomeTime", "totalPlayTime" })
            {
                var v = root.GetProperty(key);
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) return $"{key} is {v.GetRawText()}";
            }

            foreach (var key in new[] { "currentUnlocked", "level" })
            {
                var v = root.GetProperty(key);
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)) return $"{key} is {v.GetRawText()}";
            }

            if (root.GetProperty("timeQuit").ValueKind != JsonValueKind.String) return "timeQuit is not text";
            if (root.GetProperty("firstRolled").ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "firstRolled is not a bool";

            foreach (var key in new[] { "productNumbers", "stackNumbers", "levels", "status" })
            {
                var v = root.GetProperty(key);
                if (v.ValueKind != JsonValueKind.Array) return $"{key} is not a list";
                foreach (var e in v.EnumerateArray())
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out _)) return $"{key} holds {e.GetRawText()}";
            }

            if (root.GetProperty("money").GetSingle() < 0f) return "money below 0";
            if (root.GetProperty("exp").GetSingle() < 0f) return "exp below 0";
            if (root.GetProperty("level").GetInt32() < 1) return "level below 1";
            if (root.GetProperty("currentUnlocked").GetInt32() < 0) return "currentUnlocked below 0";
            if (root.GetProperty("unlockMoney").GetSingle() < 0f) return "unlockMoney below 0";
            foreach (var key in new[] { "productNumbers", "stackNumbers", "levels" })
                foreach (var e in root.GetProperty(key).EnumerateArray())
                    if (e.GetInt32() < 0) return $"{key} holds {e.GetInt32()}";
            var status = root.GetProperty("status");
            if (status.GetArrayLength() == 0 || status[0].GetInt32() != -1) return "status does not start with -1";
        }

        return Read(text) == null ? "does not read back as a GameData" : null;
    }

    /// <summary>The record read strictly into the game's record type; null when it does not read.</summary>
    public static GameData? Read(string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, StrictRecordContext.Default.GameData);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the settings file of <paramref name="dataDir"/> as the next launch would and checks its record:
    /// the main file must read whole and hold a sound record. Returns the problem, or null with the record.
    /// </summary>
    public static string? SavedRecord(string dataDir, out GameData? record)
    {
        record = null;
        var store = new SettingsStore(dataDir);
        if (store.LoadSource != LoadSource.Primary) return $"the settings file did not read (store loaded {store.LoadSource})";
        if (!store.HasKey(DataManager.Key)) return "the settings file has no record";
        string text = store.GetString(DataManager.Key);
        var problem = Problem(text);
        if (problem != null) return "saved record: " + problem + " in " + Clip(text);
        record = Read(text);
        return null;
    }

    internal static string Clip(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} chars)";
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class StrictRecordContext : JsonSerializerContext
{
}
