/*
 * Checks that JsonRecords writes compact JSON and reads damaged input without throwing. Harvest
 * stands for reference types, where failure is null, and PlotPoint for value types, where
 * TryDeserialize returns false instead. Both go through the source-generated RecordsTestContext,
 * which asks for indented output on purpose so that the tests can prove JsonRecords overrides it.
 * Text and UTF-8 byte inputs are both covered.
 */
using System.Text;
using System.Text.Json.Serialization;

namespace Farm.Platform.Tests.Storage;

/// <summary>
/// Mixes a string, a float, a list and a dictionary, so that a round trip covers each of these
/// shapes.
/// </summary>
public sealed class Harvest
{
    public string Crop { get; set; } = "";
    public float Money { get; set; }
    public List<int> Plots { get; set; } = [];
    public Dictionary<string, float> Prices { get; set; } = [];
}

public readonly record struct PlotPoint(int X, int Y);

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Harvest))]
[JsonSerializable(typeof(PlotPoint))]
internal sealed partial class RecordsTestContext : JsonSerializerContext;

public class JsonRecordsTests
{
    /// <summary>
    /// The crop name holds accented letters and an emoji outside the 16-bit range, and 0.1f has no
    /// exact binary form, so lossy text or number handling would show.
    /// </summary>
    private static readonly Harvest s_sample = new()
    {
        Crop = "lúa mì 🌾",
        Money = 0.1f,
        Plots = [1, 2, 3],
        Prices = { ["corn"] = 2.5f },
    };

    [Fact]
    public void A_record_round_trips_and_is_written_on_one_line_even_if_the_context_indents()
    {
        var json = JsonRecords.Serialize(s_sample, RecordsTestContext.Default.Harvest);
        var back = JsonRecords.Deserialize(json, RecordsTestContext.Default.Harvest);
        var fromBytes = JsonRecords.Deserialize(JsonRecords.SerializeToUtf8Bytes(s_sample, RecordsTestContext.Default.Harvest), RecordsTestContext.Default.Harvest);

        Assert.DoesNotContain('\n', json);
        // Indented output puts a space after each colon; the sample's own text holds no such pair,
        // so a match could only come from formatting.
        Assert.DoesNotContain(": ", json, StringComparison.Ordinal);
        foreach (var h in new[] { back, fromBytes })
        {
            Assert.NotNull(h);
            Assert.Equal(s_sample.Crop, h.Crop);
            Assert.Equal(s_sample.Money, h.Money);
            Assert.Equal(s_sample.Plots, h.Plots);
            Assert.Equal(2.5f, h.Prices["corn"]);
        }
    }

    /// <summary>
    /// The rows cover missing text, the valid literal null, cut-off objects, wrong value types,
    /// trailing text, a trailing comma and NUL characters. All give the same null, so a caller
    /// cannot tell a stored null from damage.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"Crop\":\"x\"")]
    [InlineData("[1,2]")]
    [InlineData("{\"Crop\":5}")]
    [InlineData("{\"Plots\":{\"a\":1}}")]
    [InlineData("{\"Money\":\"lots\"}")]
    [InlineData("{\"Crop\":\"x\"} trailing")]
    [InlineData("{\"Crop\":\"x\",}")]
    [InlineData("\0\0\0\0")]
    public void Malformed_text_gives_null_and_never_throws(string? json)
    {
        Assert.Null(JsonRecords.Deserialize(json, RecordsTestContext.Default.Harvest));
    }

    /// <summary>
    /// A struct cannot be null, so failure is told by the return value. The row with "1" in quotes
    /// shows that a string is not taken for a number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{\"X\":1,")]
    [InlineData("{\"X\":\"1\"}")]
    [InlineData("[1,2]")]
    public void Malformed_text_gives_false_for_value_types(string? json)
    {
        Assert.False(JsonRecords.TryDeserialize(json, RecordsTestContext.Default.PlotPoint, out var p));
        // The out value must be reset on failure, even where X was already read before the text
        // broke off.
        Assert.Equal(default, p);
    }

    [Fact]
    public void Malformed_bytes_give_null()
    {
        // The bytes 0xFF and 0xFE never occur in UTF-8, so the JSON around them is well formed but
        // the string is not.
        byte[] invalidUtf8 = [.. "{\"Crop\":\""u8, 0xFF, 0xFE, .. "\"}"u8];

        Assert.Null(JsonRecords.Deserialize(invalidUtf8, RecordsTestContext.Default.Harvest));
        Assert.Null(JsonRecords.Deserialize(ReadOnlySpan<byte>.Empty, RecordsTestContext.Default.Harvest));
        Assert.Null(JsonRecords.Deserialize(new byte[64], RecordsTestContext.Default.Harvest));
    }

    [Fact]
    public void Value_types_round_trip_through_try_deserialize()
    {
        var json = JsonRecords.Serialize(new PlotPoint(3, -4), RecordsTestContext.Default.PlotPoint);

        Assert.True(JsonRecords.TryDeserialize(json, RecordsTestContext.Default.PlotPoint, out var p));
        Assert.Equal(new PlotPoint(3, -4), p);
        // The same text as bytes goes through the other overload, reusing the out variable.
        Assert.True(JsonRecords.TryDeserialize(Encoding.UTF8.GetBytes(json), RecordsTestContext.Default.PlotPoint, out p));
        Assert.Equal(new PlotPoint(3, -4), p);
    }

    [Fact]
    public void A_value_the_context_cannot_write_fails_softly_in_try_serialize()
    {
        // JSON has no number form for NaN, and System.Text.Json throws on it by default;
        // TrySerialize must turn that into false and null.
        var bad = new Harvest { Money = float.NaN };

        Assert.False(JsonRecords.TrySerialize(bad, RecordsTestContext.Default.Harvest, out var json));
        Assert.Null(json);
        Assert.True(JsonRecords.TrySerialize(s_sample, RecordsTestContext.Default.Harvest, out json));
    }
}
