namespace Farm.Proof;

/// <summary>How one fuzz case went.</summary>
/// <param name="Problem">What went wrong, or null.</param>
/// <param name="RecordRead">The game found a record it could read (after clamping) rather than starting a new game.</param>
public readonly record struct FuzzOutcome(string? Problem, bool RecordRead);

/// <summary>Boots the game on a folder holding a fuzz case, plays a few seconds, saves, and checks what was written.</summary>
public static class SaveFuzz
{
    /// <summary>Game seconds played on each case: past the first three seconds, in which every object takes its saved value.</summary>
    public const float PlaySeconds = 4f;

    /// <summary>Frames of 1/30 s: restores and saves do not depend on the frame rate, and the cases run twice as many.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>What went wrong with <paramref name="c"/>, or null when the game started, played and saved soundly.</summary>
    public static FuzzOutcome Run(FuzzCase c, float playSeconds = PlaySeconds)
    {
        using var dir = new ScratchFolder("fuzz");
        if (c.Main != null) File.WriteAllBytes(Path.Combine(dir.Path, SettingsStore.FileName), c.Main);
        if (c.Backup != null) File.WriteAllBytes(Path.Combine(dir.Path, SettingsStore.FileName + ".bak"), c.Backup);
        try
        {
            bool read = false;
            var problem = Play(dir.Path, c.Seed, playSeconds, ref read);
            return new FuzzOutcome(problem, read);
        }
        catch (Exception e)
        {
            return new FuzzOutcome("exception: " + e, false);
        }
    }

    private static string? Play(string dataDir, int seed, float playSeconds, ref bool read)
    {
        using var game = new ProofHost(new LaunchOptions { Seed = seed, DataDir = dataDir, FrameTime = FrameTime });
        int frames = (int)MathF.Ceiling(playSeconds / game.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            game.RunFrame();
            if (i == 0) read = DataManager.instance?.gameData != null;
            if (Invariants.Check(game.Engine, needGame: true) is { } broken) return $"after {i + 1} frames: {broken}";
        }

        if (Invariants.FirstError(game.Engine) is { } error) return "logged: " + error;

        var gm = GameManager.instance!;
        float money = gm.money;
        int level = gm.level;
        game.Background();
        if (Invariants.FirstError(game.Engine) is { } saveError) return "logged while saving: " + saveError;

        if (RecordCheck.SavedRecord(dataDir, out var record) is { } problem) return problem;
        if (record!.money != money || record.level != level)
            return $"saved money {record.money} and level {record.level}, the game had {money} and {level}";
        return null;
    }
}
