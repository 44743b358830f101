namespace Farm.Platform;

/// <summary>
/// The game's four font assets: plain and outlined, for English and for Vietnamese. The desktop renderer maps the
/// names to one typeface family that covers both languages and draws the outline of the outlined ones.
/// </summary>
public static class GameFonts
{
    public const string EnglishName = "English";
    public const string VietnameseName = "Vietnamese";

    public static readonly FontAsset English = new(EnglishName);
    public static readonly FontAsset EnglishOutline = new(EnglishName, outline: true);
    public static readonly FontAsset Vietnamese = new(VietnameseName);
    public static readonly FontAsset VietnameseOutline = new(VietnameseName, outline: true);

    /// <summary>Outline thickness, as a share of the font size, for an outlined font on a text that sets none.</summary>
    public const float DefaultOutlineShare = 0.09f;
}
