using System.Text.Json.Serialization;

namespace Farm.Platform;

/// <summary>The shape of the settings file. A key lives in exactly one of the sections.</summary>
internal sealed class SettingsDocument
{
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")]
    [JsonRequired]
    public int Version { get; set; }

    [JsonPropertyName("floats")]
    public Dictionary<string, float>? Floats { get; set; }

    [JsonPropertyName("ints")]
    public Dictionary<string, int>? Ints { get; set; }

    [JsonPropertyName("strings")]
    public Dictionary<string, string>? Strings { get; set; }

    /// <summary>
    /// Strings that are not well-formed UTF-16 (a lone surrogate), as base64 of their UTF-16LE code units:
    /// JSON text cannot carry them exactly.
    /// </summary>
    [JsonPropertyName("utf16")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, string>? Utf16 { get; set; }
}
