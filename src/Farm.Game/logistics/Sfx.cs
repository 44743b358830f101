namespace Farm;

/// <summary>One-shot sounds of the goods subsystem by sound slot; silent until the scene has a sound manager.</summary>
internal static class Sfx
{
    public const int Cash = 5;
    public const int Take = 7;
    public const int HandOff = 8;
    public const int Board = 11;

    public static void OneShot(int slot, Vector3 position, float volume)
    {
    }
}
