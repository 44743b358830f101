namespace Farm;

/// <summary>One-shot sounds of the goods subsystem by sound slot; silent while the scene has no sound manager.</summary>
internal static class Sfx
{
    public const int Cash = SoundSlots.Cash;
    public const int Take = SoundSlots.Take;
    public const int HandOff = SoundSlots.HandOff;
    public const int Board = SoundSlots.Board;

    public static void OneShot(int slot, Vector3 position, float volume)
    {
        var sm = SoundManager.instance;
        sm?.CreateSound(sm.Clip(slot), position, volume);
    }
}
