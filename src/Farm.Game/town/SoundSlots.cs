namespace Farm;

/// <summary>
/// Which synthesised clip plays at which moment: the twelve sound slots of <see cref="SoundManager.sounds"/>,
/// and the clips that the music channel, the pen animals, the truck and the checkout counters play on their own sources.
/// Every entry is a different sound.
/// </summary>
public static class SoundSlots
{
    public const int UpgradeButton = 0;
    public const int Unlock = 1;
    public const int LevelOrArea = 2;
    public const int Unused = 3;
    public const int Button = 4;
    public const int Cash = 5;
    public const int Plant = 6;
    public const int Take = 7;
    public const int HandOff = 8;
    public const int Experience = 9;
    public const int WheelTurn = 10;
    public const int Board = 11;

    /// <summary>Name of the clip made here rather than taken from the bank.</summary>
    public const string BoardClip = "Board";

    /// <summary>Slot number, the moment it plays, and the clip.</summary>
    public static readonly (int Slot, string Moment, string Clip)[] Table =
    {
        (UpgradeButton, "an upgrade button is pressed", SoundBank.UpgradeClick),
        (Unlock, "an unlock entry that is not an area completes", SoundBank.Unlock),
        (LevelOrArea, "a level is completed, or an area entry completes", SoundBank.LevelUp),
        (Unused, "never played; a soft rustle fills the slot", SoundBank.Rustle),
        (Button, "any other button is pressed", SoundBank.Click),
        (Cash, "cash moves: bundles to the pile, to the player, into a pad, money icons landing", SoundBank.Coin),
        (Plant, "the planting strike of the player's model", SoundBank.Dig),
        (Take, "an item lands on a carry stack (twice per item)", SoundBank.Pop),
        (HandOff, "each hand-off step of a carry stack", SoundBank.Whoosh),
        (Experience, "an experience star lands on the bar", SoundBank.Star),
        (WheelTurn, "the lucky wheel starts turning", SoundBank.WheelSpin),
        (Board, "the player hops into the truck", BoardClip),
    };

    /// <summary>Looping background music of the music channel.</summary>
    public static AudioClip Music => SoundBank.Get(SoundBank.Music);

    /// <summary>A pen animal's call.</summary>
    public static AudioClip Moo => SoundBank.Get(SoundBank.Moo);

    /// <summary>The truck's horn while it drives.</summary>
    public static AudioClip Horn => SoundBank.Get(SoundBank.Horn);

    /// <summary>The truck's engine loop.</summary>
    public static AudioClip Engine => SoundBank.Get(SoundBank.Engine);

    /// <summary>A checkout counter taking a customer's money.</summary>
    public static AudioClip Counter => SoundBank.Get(SoundBank.CashRegister);

    // A springy rising hop: the farmer jumping into the driver's seat (the truck's horn is a sound of its own).
    private static readonly Lazy<AudioClip> BoardSound = new(() =>
        Synth.Chirp(BoardClip, 180f, 620f, 0.16f, Waveform.Triangle, new Envelope(0.004f, 0.05f, 0.6f, 0.12f)));

    /// <summary>The clip of <paramref name="name"/>: the bank's entry, or the boarding hop.</summary>
    public static AudioClip Get(string name) => name == BoardClip ? BoardSound.Value : SoundBank.Get(name);

    /// <summary>A fresh array of the twelve slot clips, in slot order.</summary>
    public static AudioClip[] Clips()
    {
        var clips = new AudioClip[Table.Length];
        for (int i = 0; i < Table.Length; i++) clips[Table[i].Slot] = Get(Table[i].Clip);
        return clips;
    }
}
