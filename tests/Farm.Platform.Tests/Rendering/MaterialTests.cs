/*
 * Checks that materials behave as values and that colour text parses strictly. Materials compare
 * by content, so two built apart serve as one key, and setting a renderer's colour gives that
 * renderer a changed material instead of editing an instance others may hold.
 */
namespace Farm.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Equal_materials_made_apart_are_one_batch_key()
    {
        var a = Material.Patterned(Color.Hex("#6FBF4A"), SurfacePattern.Noise, Color.Hex("#5AA83C"), 2f);
        // Only the case of the hex digits differs from the line before, so equality has to come
        // from the parsed colours, not their text.
        var b = Material.Patterned(Color.Hex("#6fbf4a"), SurfacePattern.Noise, Color.Hex("#5AA83C"), 2f);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, a with { Unlit = true });
    }

    [Fact]
    public void Setting_a_renderer_colour_replaces_its_material_and_leaves_a_shared_one_alone()
    {
        var host = Fixture.Host();
        var shared = new Material(Color.Red) { Pattern = SurfacePattern.Stripes };
        var s = host.Engine.Scenes.Active;
        var r1 = s.CreateObject("a").AddComponent<MeshRenderer>();
        var r2 = s.CreateObject("b").AddComponent<MeshRenderer>();
        r1.Material = shared;
        r2.Material = shared;

        // Both renderers hold the same instance here. The half alpha makes r1 transparent, while
        // the stripes must carry over.
        r1.Color = Color.Blue.WithAlpha(0.5f);

        Assert.Equal(Color.Red, r2.Material.BaseColor);
        Assert.Equal(SurfacePattern.Stripes, r1.Material.Pattern);
        Assert.True(r1.Material.IsTransparent);
        Assert.False(r2.Material.IsTransparent);
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#000000", 0, 0, 0, 255)]
    public void Hex_colours_parse_with_or_without_alpha(string text, int r, int g, int b, int a)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Color.Hex(text).ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void Malformed_hex_colours_are_refused(string? text)
    {
        Assert.Null(Color.TryParseHex(text));
    }
}
