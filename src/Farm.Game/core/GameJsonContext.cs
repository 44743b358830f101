using System.Text.Json.Serialization;

namespace Farm;

/// <summary>Source-generated JSON for the save record. Named float literals are accepted so a damaged figure reads and gets clamped instead of failing the whole record.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
