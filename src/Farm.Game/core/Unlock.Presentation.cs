/*
 * Writes the pad's label and plays its sounds, doing nothing when either target is null.
 */
namespace Farm;

public sealed partial class Unlock
{
    private void ShowPrice(string text)
    {
        if (priceText != null) priceText.Value = text;
    }

    private static void PlaySlot(int slot)
    {
        if (SoundManager.instance is { } sm) sm.PlaySound(sm.Clip(slot));
    }
}
