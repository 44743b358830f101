using System.Globalization;

namespace Farm.Proof;

/// <summary>What the determinism proof found.</summary>
public sealed class DeterminismReport
{
    public ulong FirstHash;
    public ulong SecondHash;
    public int Lines;

    /// <summary>Seconds into the runs when their states first differed, or −1.</summary>
    public int DivergedAt = -1;

    public string FirstDifference = "none";

    /// <summary>A short account of how far the scripted player got, to show the run did something.</summary>
    public string Summary = "";

    public bool Same => FirstHash == SecondHash && DivergedAt < 0;
}

/// <summary>
/// Two launches with the same seed and the same scripted input must reach the same state; and a record saved,
/// restored in a new launch and saved again at once must hold the same values, apart from the quit time and the
/// clocks that ran in between.
/// </summary>
public static class Determinism
{
    /// <summary>
    /// Plays the scripted input twice for <paramref name="seconds"/> of host time, each on a fresh folder, and compares.
    /// With <paramref name="autoplay"/> the game's bot gives the input instead of the script.
    /// </summary>
    public static DeterminismReport TwoRuns(int seed, double seconds, bool autoplay = false)
    {
        var report = new DeterminismReport();
        var first = Run(seed, seconds, autoplay, out var firstMarks, out report.Summary);
        var second = Run(seed, seconds, autoplay, out var secondMarks, out _);
        report.FirstHash = first.Hash;
        report.SecondHash = second.Hash;
        report.Lines = first.Lines.Count;
        for (int i = 0; i < Math.Min(firstMarks.Count, secondMarks.Count); i++)
        {
            if (firstMarks[i] == secondMarks[i]) continue;
            report.DivergedAt = i + 1;
            break;
        }

        if (first.Hash != second.Hash) report.FirstDifference = StateDigest.FirstDifference(first, second);
        return report;
    }

    private static StateDigest Run(int seed, double seconds, bool autoplay, out List<ulong> marks, out string summary)
    {
        using var dir = new ScratchFolder("determinism");
        using var game = new ProofHost(new LaunchOptions { Seed = seed, DataDir = dir.Path, Flags = Flags(autoplay) });
        var player = new ScriptedPlayer(game, seed) { Silent = autoplay };
        var hashes = new List<ulong>();
        player.Play(seconds, _ => hashes.Add(StateDigest.Of(game.Engine).Hash));
        marks = hashes;
        summary = Describe(game.Engine);
        return StateDigest.Of(game.Engine);
    }

    private static HashSet<string> Flags(bool autoplay) => autoplay ? new HashSet<string> { AutoPlayer.Flag } : new HashSet<string>();

    /// <summary>Figures showing how far a game got.</summary>
    public static string Describe(Engine engine)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Engine != engine) return "no game";
        var player = engine.FindWithTag("Player");
        int carried = 0;
        foreach (var c in engine.FindObjectsOfType<Cart>()) carried += c.inCart;
        int stock = 0;
        foreach (var s in engine.FindObjectsOfType<Stack>()) stock += s.currentQuantity;
        foreach (var s in engine.FindObjectsOfType<Shelf>()) stock += s.currentQuantity;
        var p = player?.Transform.Position ?? Vector3.Zero;
        return string.Create(CultureInfo.InvariantCulture,
            $"money {gm.money:F1}, exp {gm.currentExp:F1}, level {gm.level}, unlocked {gm.currentUnlocked}/{gm.unlockOrder.Length}, goods on piles and shelves {stock}, carried {carried}, player at ({p.X:F2}, {p.Z:F2}), {StateDigest.CountObjects(engine)} objects");
    }

    /// <summary>
    /// Plays, saves (pause notification), launches again on the same folder and clock, runs
    /// <paramref name="framesBeforeSave"/> frames and saves again; returns each difference between the two records
    /// that the time in between cannot explain. One frame is a save at once, before objects enabled by the restore
    /// have started; a few frames let them take their saved values first.
    /// </summary>
    public static List<string> SaveRestoreSave(int seed, double seconds, out string first, out string second, bool autoplay = false, int framesBeforeSave = 1)
    {
        var problems = new List<string>();
        using var dir = new ScratchFolder("restore");
        var clock = new SimClock();
        var options = new LaunchOptions { Seed = seed, DataDir = dir.Path, Clock = clock, Flags = Flags(autoplay) };
        double savedAt;
        using (var game = new ProofHost(options))
        {
            new ScriptedPlayer(game, seed) { Silent = autoplay }.Play(seconds);
            game.Background();
            savedAt = clock.Seconds;
            if (Invariants.FirstError(game.Engine) is { } e) problems.Add("logged: " + e);
        }

        first = new SettingsStore(dir.Path).GetString(DataManager.Key);
        using (var game = new ProofHost(options))
        {
            game.RunFrames(Math.Max(1, framesBeforeSave));
            game.Background();
            if (Invariants.FirstError(game.Engine) is { } e) problems.Add("logged after the restore: " + e);
        }

        second = new SettingsStore(dir.Path).GetString(DataManager.Key);
        foreach (var (text, which) in new[] { (first, "first"), (second, "second") })
            if (RecordCheck.Problem(text) is { } p) problems.Add($"{which} record: {p}");
        if (problems.Count > 0) return problems;

        var a = RecordCheck.Read(first)!;
        var b = RecordCheck.Read(second)!;

        // The quit time is written in whole seconds, so up to a second of the time closed goes unseen or is counted twice.
        double ran = clock.Seconds - savedAt + 1.0 + 1e-3;
        void Same<T>(string key, T x, T y)
        {
            if (!EqualityComparer<T>.Default.Equals(x, y)) problems.Add($"{key}: {x} then {y}");
        }

        void Ran(string key, float before, float after, bool countsDown, bool running)
        {
            double moved = countsDown ? before - after : after - before;
            if (!running ? before != after : moved < -1e-3 || moved > ran) problems.Add($"{key}: {before} then {after} ({ran:F3} s ran)");
        }

        Same("money", a.money, b.money);
        Same("unlockMoney", a.unlockMoney, b.unlockMoney);
        Same("currentUnlocked", a.currentUnlocked, b.currentUnlocked);
        Same("level", a.level, b.level);
        Same("exp", a.exp, b.exp);
        Same("firstRolled", a.firstRolled, b.firstRolled);
        Same("productNumbers", string.Join(",", a.productNumbers), string.Join(",", b.productNumbers));
        Same("stackNumbers", string.Join(",", a.stackNumbers), string.Join(",", b.stackNumbers));
        Same("levels", string.Join(",", a.levels), string.Join(",", b.levels));
        // The ready list is a set of product ids: every slot of a listed product comes back ready, so two fields of
        // one product, one of them ready, are written once and then twice.
        Same("status", string.Join(",", a.status.Distinct().Order()), string.Join(",", b.status.Distinct().Order()));
        Ran("totalPlayTime", a.totalPlayTime, b.totalPlayTime, countsDown: false, running: true);
        Ran("freeSpinTime", a.freeSpinTime, b.freeSpinTime, countsDown: true, running: true);
        Ran("speedTime", a.speedTime, b.speedTime, countsDown: true, running: a.speedTime > 0f);
        Ran("incomeTime", a.incomeTime, b.incomeTime, countsDown: true, running: a.incomeTime > 0f);
        return problems;
    }
}
