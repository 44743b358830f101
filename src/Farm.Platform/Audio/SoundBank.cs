namespace Farm.Platform;

/// <summary>
/// The game's catalogue of synthesised clips, by name. Each clip is built the first time it is asked for and
/// then shared (safe from any thread). <see cref="SlotNames"/> suggests a clip for each of the twelve sound
/// slots; which clip a scene puts in which slot stays scene data.
/// </summary>
public static class SoundBank
{
    public const string Coin = "Coin";
    public const string CashRegister = "CashRegister";
    public const string Pop = "Pop";
    public const string Whoosh = "Whoosh";
    public const string Rustle = "Rustle";
    public const string Dig = "Dig";
    public const string Unlock = "Unlock";
    public const string LevelUp = "LevelUp";
    public const string Click = "Click";
    public const string UpgradeClick = "UpgradeClick";
    public const string WheelTick = "WheelTick";
    public const string WheelSpin = "WheelSpin";
    public const string WheelWin = "WheelWin";
    public const string Error = "Error";
    public const string Footstep = "Footstep";
    public const string Star = "Star";
    public const string Horn = "Horn";
    public const string Engine = "Engine";
    public const string Moo = "Moo";
    public const string Music = "Music";

    private static readonly (string Name, Func<string, AudioClip> Build)[] Recipes =
    {
        (Coin, SoundRecipes.Coin),
        (CashRegister, SoundRecipes.CashRegister),
        (Pop, SoundRecipes.Pop),
        (Whoosh, SoundRecipes.Whoosh),
        (Rustle, SoundRecipes.Rustle),
        (Dig, SoundRecipes.Dig),
        (Unlock, SoundRecipes.Unlock),
        (LevelUp, SoundRecipes.LevelUp),
        (Click, SoundRecipes.Click),
        (UpgradeClick, SoundRecipes.UpgradeClick),
        (WheelTick, SoundRecipes.WheelTick),
        (WheelSpin, SoundRecipes.WheelSpin),
        (WheelWin, SoundRecipes.WheelWin),
        (Error, SoundRecipes.Error),
        (Footstep, SoundRecipes.Footstep),
        (Star, SoundRecipes.Star),
        (Horn, n => Synth.Horn(n)),
        (Engine, n => Synth.EngineLoop(n)),
        (Moo, n => Synth.Moo(n)),
        (Music, n => Synth.MusicLoop(n)),
    };

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = BuildTable();

    private static readonly string[] AllNames = NamesOf();

    // Slot 3 is never played by the game; it still gets a clip so the table is full.
    private static readonly string[] Slots =
    {
        UpgradeClick, Unlock, LevelUp, Error, Click, Coin, Dig, Pop, Whoosh, Star, WheelSpin, Horn,
    };

    /// <summary>Every entry, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>
    /// A clip name for each sound slot 0 to 11: upgrade button, unlock, level up or area, (unused), button,
    /// cash, planting, item taken, hand-off, experience, wheel turn, boarding the truck.
    /// </summary>
    public static IReadOnlyList<string> SlotNames => Slots;

    /// <summary>The clip named <paramref name="name"/>; throws for an unknown name.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}' in the bank.");

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (name != null && Clips.TryGetValue(name, out var lazy))
        {
            clip = lazy.Value;
            return true;
        }

        clip = null!;
        return false;
    }

    /// <summary>A fresh array with the suggested clip of every sound slot, ready for the sound player's table.</summary>
    public static AudioClip[] SlotClips()
    {
        var clips = new AudioClip[Slots.Length];
        for (int i = 0; i < Slots.Length; i++) clips[i] = Get(Slots[i]);
        return clips;
    }

    /// <summary>Writes every entry as "Name.wav" into <paramref name="folder"/>, to listen to them.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in AllNames) Synth.WriteWav(Get(name), Path.Combine(folder, name + ".wav"));
    }

    private static Dictionary<string, Lazy<AudioClip>> BuildTable()
    {
        var table = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        foreach (var (name, build) in Recipes)
            table.Add(name, new Lazy<AudioClip>(() => build(name), LazyThreadSafetyMode.ExecutionAndPublication));
        return table;
    }

    private static string[] NamesOf()
    {
        var names = new string[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++) names[i] = Recipes[i].Name;
        return names;
    }
}
