using System.Globalization;

namespace Farm.Proof;

/// <summary>One sample of a soak: taken once a minute of host time, after a few seconds without input so flights land.</summary>
/// <param name="RootEntries">Entries of the scenes' root lists (live roots, plus whatever the engine failed to take out).</param>
/// <param name="Bursts">Bursts of random input so far, each taking the stick from the bot for a moment.</param>
public readonly record struct SoakSample(int Minute, double HostSeconds, double GameSeconds, int Scene, int Objects, int RootEntries, long HeapBytes, int Launches, int Bursts = 0);

/// <summary>The samples of a soak and whether they stayed flat.</summary>
public sealed class SoakReport
{
    public List<SoakSample> Samples { get; } = new();

    public List<string> Problems { get; } = new();

    public string Driver = "";

    /// <summary>The run started on a colony whose whole unlock order was already bought.</summary>
    public bool Finished;

    /// <summary>
    /// Growth per hour (least squares) of live objects and heap over the game-scene samples from
    /// <paramref name="fromMinute"/> on, and the spread of each (largest minus smallest).
    /// </summary>
    public (double ObjectsPerHour, int ObjectSpread, double HeapMbPerHour, double HeapSpreadMb, int Count) Trend(int fromMinute)
    {
        var s = Samples.Where(x => x.Minute >= fromMinute && x.Scene == AppScenes.Game).ToList();
        if (s.Count < 2) return (0, 0, 0, 0, s.Count);
        double Slope(Func<SoakSample, double> y)
        {
            double mx = s.Average(x => x.HostSeconds), my = s.Average(y);
            double num = s.Sum(x => (x.HostSeconds - mx) * (y(x) - my)), den = s.Sum(x => (x.HostSeconds - mx) * (x.HostSeconds - mx));
            return den == 0 ? 0 : num / den * 3600.0;
        }

        return (Slope(x => x.Objects), s.Max(x => x.Objects) - s.Min(x => x.Objects),
            Slope(x => x.HeapBytes / 1048576.0), (s.Max(x => x.HeapBytes) - s.Min(x => x.HeapBytes)) / 1048576.0, s.Count);
    }

    /// <summary>
    /// Per hour of host time (hour h holds minutes 60(h−1)+1 … 60h) over the game-scene samples: the least and most
    /// live objects and managed heap.
    /// </summary>
    public List<(int Hour, int Count, int ObjectsMin, int ObjectsMax, double HeapMinMb, double HeapMaxMb)> Hourly()
    {
        var hours = new List<(int, int, int, int, double, double)>();
        foreach (var group in Samples.Where(x => x.Scene == AppScenes.Game).GroupBy(x => (x.Minute - 1) / 60 + 1).OrderBy(g => g.Key))
        {
            hours.Add((group.Key, group.Count(), group.Min(x => x.Objects), group.Max(x => x.Objects),
                group.Min(x => x.HeapBytes) / 1048576.0, group.Max(x => x.HeapBytes) / 1048576.0));
        }

        return hours;
    }

    /// <summary>Reads the samples back from a file written with <see cref="CsvHeader"/> and <see cref="CsvLine"/>.</summary>
    public static SoakReport FromCsv(string path)
    {
        var report = new SoakReport();
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var f = line.Split(',');
            if (f.Length < 8) continue;
            var c = CultureInfo.InvariantCulture;
            report.Samples.Add(new SoakSample(int.Parse(f[0], c), double.Parse(f[1], c), double.Parse(f[2], c), int.Parse(f[3], c), int.Parse(f[4], c),
                int.Parse(f[5], c), long.Parse(f[6], c), int.Parse(f[7], c), f.Length > 8 ? int.Parse(f[8], c) : 0));
        }

        return report;
    }

    public static string CsvHeader => "minute,host_seconds,game_seconds,scene,live_objects,root_entries,managed_heap_bytes,launches,bursts";

    public static string CsvLine(SoakSample x) => string.Create(CultureInfo.InvariantCulture,
        $"{x.Minute},{x.HostSeconds:F1},{x.GameSeconds:F1},{x.Scene},{x.Objects},{x.RootEntries},{x.HeapBytes},{x.Launches},{x.Bursts}");
}

/// <summary>
/// A long run of play, driven by the game's autoplay bot or by the monkey (without reloads and quits unless asked).
/// The bot's play is broken now and then by a short burst of random input (<see cref="RandomBursts"/>) that it has
/// to recover from. With <c>finished</c> the run starts on a colony whose whole order is bought. Once a minute the host's input rests for <see cref="SettleSeconds"/> (the bot plays on), then the live scene
/// objects and the managed heap (after a full collection) are sampled.
/// </summary>
public static class Soak
{
    public const double SettleSeconds = 3.0;

    public static SoakReport Run(int seed, double minutes, string dataDir, bool autoplay = true, bool leaves = false, Action<SoakSample, Engine>? sampled = null,
        float frameTime = 1f / 60f, bool finished = false)
    {
        var report = new SoakReport { Driver = autoplay ? "autoplay with random bursts" : "monkey", Finished = finished };
        if (finished && !FinishedColony.Write(dataDir, seed))
        {
            report.Problems.Add($"{ProofScene.Name} could not be brought to a finished order");
            return report;
        }

        var flags = autoplay ? new HashSet<string> { AutoPlayer.Flag } : new HashSet<string>();
        if (autoplay)
        {
            // A returning player: the bot plays the game scene and never sees the first launch's privacy page.
            var settings = new SettingsStore(dataDir);
            settings.SetInt(PrivacyPolicyManager.AcceptedKey, 1);
            settings.Save();
        }

        using var monkey = new Monkey(seed, dataDir, flags, frameTime) { Leaves = leaves };
        var bursts = new RandomBursts(seed);
        int launches = 1;
        for (int minute = 1; minute <= minutes && monkey.Report.Problems.Count == 0; minute++)
        {
            if (autoplay) Rest(monkey, 60.0 - SettleSeconds, bursts);
            else monkey.Run(60.0 - SettleSeconds);
            launches = 1 + monkey.Report.Quits;
            Rest(monkey, SettleSeconds);
            var engine = monkey.Game.Engine;
            var sample = new SoakSample(minute, monkey.Report.HostSeconds, monkey.Report.GameSeconds, engine.Scenes.Active.BuildIndex,
                StateDigest.CountObjects(engine), StateDigest.CountRootEntries(engine), GC.GetTotalMemory(forceFullCollection: true), launches, bursts.Count);
            report.Samples.Add(sample);
            sampled?.Invoke(sample, engine);
            if (autoplay && StoodStill(report.Samples) is { } since)
                monkey.Report.Problems.Add($"game time stood still from minute {since} to {minute}: the bot could not get the game running again");
        }

        report.Problems.AddRange(monkey.Report.Problems);
        return report;
    }

    /// <summary>Minutes without game time passing after which a bot-driven soak counts the game as stuck.</summary>
    public const int StillMinutes = 5;

    // The first minute of a run of StillMinutes samples in the game scene in which game time did not move.
    private static int? StoodStill(List<SoakSample> samples)
    {
        int n = samples.Count;
        if (n <= StillMinutes) return null;
        var first = samples[n - 1 - StillMinutes];
        for (int i = n - StillMinutes; i < n; i++)
        {
            if (samples[i].GameSeconds != first.GameSeconds || samples[i].Scene != AppScenes.Game) return null;
        }

        return first.Minute;
    }

    /// <summary>Runs frames with the host's input released, apart from the bursts of <paramref name="bursts"/> when given.</summary>
    private static void Rest(Monkey monkey, double seconds, RandomBursts? bursts = null)
    {
        var g = monkey.Game;
        g.PointerHeld = false;
        g.RightHeld = false;
        g.Held.Clear();
        int frames = (int)Math.Round(seconds / g.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            float scale = g.Engine.Time.TimeScale;
            bursts?.Step(g);
            g.RunFrame();
            monkey.Report.Frames++;
            monkey.Report.HostSeconds += g.FrameTime;
            monkey.Report.GameSeconds += g.FrameTime * scale;
        }

        bursts?.End(g);
        if (Invariants.FirstError(g.Engine) is { } e) monkey.Report.Problems.Add("logged: " + e);
        else if (Invariants.Check(g.Engine, needGame: g.GameRunning) is { } broken) monkey.Report.Problems.Add(broken);
    }
}
