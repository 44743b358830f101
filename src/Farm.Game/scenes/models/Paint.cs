/*
 * Gives the model builders one palette, so a colour changed here changes wherever it is used. The
 * colours are static fields set once, while the surface materials are properties that call
 * Material.Patterned with two colours on each read. Darker multiplies the red, green and blue
 * parts and Lighter blends towards white, and both keep the alpha: Darker with 0.2 turns a channel
 * of 0.5 into 0.4. Their amounts are not clamped here, so callers keep them between 0 and 1.
 */
namespace Farm;

/// <summary>The colony's shared colours and surface materials: bright, warm, low-poly friendly.</summary>
public static class Paint
{
    /// <summary>
    /// Also the second colour of MeadowGround, so a change here shows on both kinds of ground.
    /// </summary>
    public static readonly Color Grass = Color.Hex("#7CC357");
    public static readonly Color GrassDark = Color.Hex("#68AE45");
    public static readonly Color Meadow = Color.Hex("#93D06A");
    public static readonly Color Leaf = Color.Hex("#3FA34D");
    public static readonly Color LeafDark = Color.Hex("#2E8B3E");
    public static readonly Color LeafLight = Color.Hex("#7ACB52");
    public static readonly Color Soil = Color.Hex("#8A5A35");
    public static readonly Color SoilDark = Color.Hex("#6E4526");
    public static readonly Color SoilLight = Color.Hex("#A4703F");
    /// <summary>
    /// Used plain for parts and as the stripe colour in Planks.
    /// </summary>
    public static readonly Color Wood = Color.Hex("#B9804A");
    public static readonly Color WoodDark = Color.Hex("#8B5A2B");
    public static readonly Color WoodLight = Color.Hex("#D9A566");
    public static readonly Color Plank = Color.Hex("#C98A4B");
    public static readonly Color Stone = Color.Hex("#A9A9A0");
    public static readonly Color StoneDark = Color.Hex("#7F7F78");
    public static readonly Color Path = Color.Hex("#E8D3A4");
    public static readonly Color PathDark = Color.Hex("#DCC38E");
    public static readonly Color Road = Color.Hex("#8E9AA6");
    public static readonly Color RoadLine = Color.Hex("#F4F1E6");
    public static readonly Color Water = Color.Hex("#5DB7E8");
    public static readonly Color White = Color.Hex("#FAFAF5");
    public static readonly Color Cream = Color.Hex("#FFF3D6");
    public static readonly Color Black = Color.Hex("#2B2B2B");
    public static readonly Color Red = Color.Hex("#E8505B");
    public static readonly Color RedDark = Color.Hex("#B83A44");
    public static readonly Color Orange = Color.Hex("#FF8A3D");
    public static readonly Color Yellow = Color.Hex("#FFD84A");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Blue = Color.Hex("#4FA3FF");
    public static readonly Color BlueDark = Color.Hex("#2F6FBF");
    public static readonly Color Teal = Color.Hex("#3CC7B4");
    public static readonly Color Purple = Color.Hex("#9B5DE5");
    public static readonly Color Pink = Color.Hex("#FF8FB1");
    public static readonly Color Metal = Color.Hex("#C5CCD3");
    public static readonly Color MetalDark = Color.Hex("#7D8792");
    public static readonly Color Roof = Color.Hex("#D9534F");
    public static readonly Color RoofBlue = Color.Hex("#4A7BD0");
    public static readonly Color Brick = Color.Hex("#C8683F");
    /// <summary>
    /// The one colour in the palette with its own alpha, so that things placed inside glass parts,
    /// such as the juicer's juice, show through.
    /// </summary>
    public static readonly Color Glass = Color.Hex("#CDEBFF").WithAlpha(0.55f);
    public static readonly Color Skin = Color.Hex("#F5C9A0");

    /// <summary>
    /// Evaluated anew at each read; code that needs the same material many times can read it once
    /// and keep the result.
    /// </summary>
    public static Material GrassGround => Material.Patterned(Grass, SurfacePattern.Noise, GrassDark, 1.6f);

    public static Material MeadowGround => Material.Patterned(Meadow, SurfacePattern.Noise, Grass, 1.4f);

    public static Material SoilRows => Material.Patterned(Soil, SurfacePattern.Stripes, SoilDark, 0.55f);

    /// <summary>
    /// Stripes of Plank and Wood, two close browns, so boards show without strong contrast.
    /// </summary>
    public static Material Planks => Material.Patterned(Plank, SurfacePattern.Stripes, Wood, 0.25f);

    public static Material Paving => Material.Patterned(Path, SurfacePattern.Checker, PathDark, 1f);

    public static Material Cobbles => Material.Patterned(Stone, SurfacePattern.Checker, StoneDark, 0.6f);

    /// <summary>
    /// The second colour is written out here, not taken from the palette, so changing Road alone
    /// leaves the speckle as it is.
    /// </summary>
    public static Material Tarmac => Material.Patterned(Road, SurfacePattern.Noise, Color.Hex("#7F8B96"), 1.2f);

    /// <summary>
    /// Passes straight on to Material.Glow, so builders can take their glowing surfaces from Paint
    /// too.
    /// </summary>
    public static Material Glow(Color colour) => Material.Glow(colour);

    /// <summary>A colour shaded towards black by <paramref name="amount"/> (0 … 1).</summary>
    public static Color Darker(Color c, float amount = 0.2f) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    /// <summary>A colour lightened towards white by <paramref name="amount"/> (0 … 1).</summary>
    public static Color Lighter(Color c, float amount = 0.2f) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);
}
