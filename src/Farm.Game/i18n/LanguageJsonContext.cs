using System.Text.Json.Serialization;

namespace Farm;

/// <summary>Source-generated JSON for the text table.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ExcelLanguage))]
internal sealed partial class LanguageJsonContext : JsonSerializerContext
{
}
