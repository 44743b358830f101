using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Farm.Platform;

/// <summary>
/// Reads and writes plain records as compact JSON through a source-generated
/// <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>: pass the context's
/// type info, e.g. <c>JsonRecords.Serialize(data, GameJsonContext.Default.GameData)</c>.
/// Reading never throws: malformed input gives null (or false).
/// </summary>
public static class JsonRecords
{
    /// <summary>Writes <paramref name="value"/> as one line of JSON, whatever indentation the context asks for.</summary>
    /// <remarks>Throws if the value holds something the context cannot write (such as NaN without named literals); <see cref="TrySerialize{T}"/> does not.</remarks>
    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        var buffer = new ArrayBufferWriter<byte>(256);
        WriteCompact(buffer, value, typeInfo);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Like <see cref="Serialize{T}"/>, as UTF-8 bytes.</summary>
    public static byte[] SerializeToUtf8Bytes<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        var buffer = new ArrayBufferWriter<byte>(256);
        WriteCompact(buffer, value, typeInfo);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Like <see cref="Serialize{T}"/>, but returns false instead of throwing.</summary>
    public static bool TrySerialize<T>(T value, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out string? json)
    {
        try
        {
            json = Serialize(value, typeInfo);
            return true;
        }
        catch (Exception)
        {
            json = null;
            return false;
        }
    }

    /// <summary>Reads a record from JSON text; null for null, empty or malformed input, or a JSON <c>null</c>.</summary>
    public static T? Deserialize<T>(string? json, JsonTypeInfo<T> typeInfo)
        where T : class =>
        TryDeserialize(json, typeInfo, out var value) ? value : null;

    /// <summary>Reads a record from UTF-8 JSON; null for empty or malformed input, or a JSON <c>null</c>.</summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<T> typeInfo)
        where T : class =>
        TryDeserialize(utf8Json, typeInfo, out var value) ? value : null;

    /// <summary>Reads a value from JSON text (a struct too). False for null, empty or malformed input, or a JSON <c>null</c>.</summary>
    public static bool TryDeserialize<T>(string? json, JsonTypeInfo<T> typeInfo, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrEmpty(json) || typeInfo is null)
            return false;
        try
        {
            value = JsonSerializer.Deserialize(json, typeInfo);
            return value is not null;
        }
        catch (Exception)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Reads a value from UTF-8 JSON (a struct too). False for empty or malformed input, or a JSON <c>null</c>.</summary>
    public static bool TryDeserialize<T>(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<T> typeInfo, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (utf8Json.IsEmpty || typeInfo is null)
            return false;
        try
        {
            value = JsonSerializer.Deserialize(utf8Json, typeInfo);
            return value is not null;
        }
        catch (Exception)
        {
            value = default;
            return false;
        }
    }

    private static void WriteCompact<T>(IBufferWriter<byte> buffer, T value, JsonTypeInfo<T> typeInfo)
    {
        var options = new JsonWriterOptions
        {
            Encoder = typeInfo.Options.Encoder,
            Indented = false,
            MaxDepth = typeInfo.Options.MaxDepth,
            SkipValidation = false,
        };
        using var writer = new Utf8JsonWriter(buffer, options);
        JsonSerializer.Serialize(writer, value, typeInfo);
    }
}
