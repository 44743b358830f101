/*
 * Turns a command line into one reliability run and its result into an exit code: 0 for a pass, 1
 * for problems found, 2 for a command line that cannot be followed. Main parses the options, sets
 * the scene and hands over to one method per command, which reads its options, runs the proof and
 * prints the verdict to stdout. Commands that play the game silence stderr meanwhile and put it
 * back in a finally block. Bad input is thrown as UsageException and becomes a message with the
 * usage text.
 */
using System.Diagnostics;
using System.Globalization;

namespace Farm.Proof;

/// <summary>The reliability tool: long runs of the proofs the test suite runs briefly.</summary>
public static class Program
{
    /// <summary>
    /// Also printed after a refused command line. An option described here works only if the
    /// command's Allow list in Main names it too.
    /// </summary>
    private const string Usage = """
        Farm.Proof: reliability runs of the game, headless.
        The game scene is the richest playable one (colony, town, logistics, core); --scene NAME picks one.

          fuzz [--count N] [--seed S] [--from I] [--kind K] [--seconds T]
                  boot the game on N mutated settings files and records (cases I … I+N-1)
          save-loop --data-dir D [--max-saves N]
                  save the settings store in a tight loop with growing content (the child of crash-save)
          crash-save [--count N] [--seed S]
                  kill save-loop children at random moments and check the file after each kill
          determinism [--minutes M] [--seed S] [--autoplay]
                  play twice with the same seed and script and compare the state, then save, restore and save again
                  (--autoplay: the game's bot gives the input instead of the script)
          monkey [--minutes M] [--seed S]
                  random presses, drags and keys, with pauses, reloads and quits; invariants checked every second
          soak [--hours H] [--seed S] [--csv FILE] [--chart FILE.png] [--census] [--finished] [--frame SECONDS] [--monkey [--leaves]]
                  the game's autoplay bot plays for H hours, broken by short bursts of random input; live objects
                  and managed heap written every minute (--finished: on a colony whose whole order is bought;
                  --monkey: the monkey plays instead; --leaves: with its reloads and quits; --frame: the frame
                  step, 1/60 s unless given)
          soak-summary --csv FILE [--chart FILE.png]
                  the per-hour figures and trends of a soak's samples file
        """;

    public static int Main(string[] args)
    {
        // Help that was asked for is a success; an empty command line prints the same text but
        // returns 2, so a script that forgot its command notices.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        try
        {
            // The scene is set before the switch because the commands print and play the scene
            // chosen by then. Allow runs while a command's arguments are evaluated, so an unknown
            // option is refused before that command does any work.
            var options = Options.Parse(args[1..]);
            if (options.Text("scene") is { } scene) UseScene(scene);
            return args[0] switch
            {
                "fuzz" => Fuzz(options.Allow("count", "seed", "from", "kind", "seconds")),
                "save-loop" => SaveLoop.Run(options.Allow("data-dir", "max-saves").Text("data-dir") ?? throw new UsageException("--data-dir is needed"), options.Int("max-saves", int.MaxValue)),
                "crash-save" => CrashSaves(options.Allow("count", "seed")),
                "monkey" => MonkeyRun(options.Allow("minutes", "seed")),
                "determinism" => DeterminismRun(options.Allow("minutes", "seed", "autoplay")),
                "soak-summary" => SoakSummary(options.Allow("csv", "chart")),
                "soak" => SoakRun(options.Allow("hours", "seed", "csv", "chart", "census", "monkey", "leaves", "finished", "frame")),
                _ => Fail("unknown command " + args[0]),
            };
        }
        catch (UsageException e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// Translates the exception for an unusable scene name, so that Main's catch answers with the
    /// usage text and code 2 instead of a crash.
    /// </summary>
    private static void UseScene(string name)
    {
        try
        {
            ProofScene.Use(name);
        }
        catch (ArgumentException e)
        {
            throw new UsageException(e.Message);
        }
    }

    /// <summary>
    /// Returns the code so that callers can end with it in one expression; 2 keeps a mistyped
    /// command apart from a failed proof, which gives 1.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int SoakRun(Options o)
    {
        double hours = o.Float("hours", 10f);
        int seed = o.Int("seed", 1);
        string csv = o.Text("csv") ?? "soak.csv";
        // Flags are tested for presence: a bare --monkey is stored as "true" and an absent one
        // reads as null. Without it the bot plays.
        bool autoplay = o.Text("monkey") == null;
        bool finished = o.Text("finished") != null;
        bool census = o.Text("census") != null;
        float frame = o.Float("frame", 1f / 60f);
        // Options.Float already refuses negative and non-finite values but lets 0 through, and a
        // step of 0 would never advance the time; 0.1 itself is accepted.
        if (!(frame > 0f && frame <= 0.1f)) throw new UsageException("--frame needs seconds between 0 and 0.1");

        using var dir = new ScratchFolder("soak");
        // Replaces an existing file of that name, so give --csv to keep the samples of an earlier
        // soak.
        using var file = new StreamWriter(csv);
        file.WriteLine(SoakReport.CsvHeader);
        Console.WriteLine($"soak: {hours:0.###} h, seed {seed}, scene {ProofScene.Name}, driver {(autoplay ? "autoplay with random bursts" : "monkey")}{(finished ? ", finished colony" : "")}, samples to {csv}");
        var clock = Stopwatch.StartNew();
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        SoakReport report;
        try
        {
            // Called with each sample as the soak goes on. The line is flushed at once, so a soak
            // stopped halfway still leaves its samples for soak-summary.
            report = Soak.Run(seed, hours * 60, dir.Path, autoplay, o.Text("leaves") != null, (sample, engine) =>
            {
                file.WriteLine(SoakReport.CsvLine(sample));
                file.Flush();
                // The file gets each sample, the console those whose minute divides by 30: 30, 60,
                // 90 and so on. The census follows the same rhythm.
                if (sample.Minute % 30 != 0) return;
                Console.WriteLine($"  {SoakReport.CsvLine(sample)}  ({clock.Elapsed.TotalSeconds:F0} s)");
                if (census)
                    foreach (var c in StateDigest.Census(engine)) Console.WriteLine($"      {c.Objects,6} objects in {c.Roots,4} × {c.Root}");
            }, frameTime: frame, finished: finished);
        }
        finally
        {
            Console.SetError(stderr);
        }

        Summarise(report);
        Chart(report, o.Text("chart"), $"soak, seed {seed}{(finished ? ", finished colony" : "")}, {hours:0.###} h");
        foreach (var p in report.Problems) Console.WriteLine("FAIL " + p);
        Console.WriteLine($"soak: {report.Samples.Count} samples, {report.Problems.Count} problems, {clock.Elapsed.TotalSeconds:F1} s");
        return report.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Shared by a live soak and by soak-summary, so both print the same figures from a report,
    /// whether it was just measured or read back.
    /// </summary>
    private static void Summarise(SoakReport report)
    {
        foreach (var h in report.Hourly())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  hour {h.Hour,2} ({h.Count} samples): objects {h.ObjectsMin} … {h.ObjectsMax}, heap {h.HeapMinMb:F2} … {h.HeapMaxMb:F2} MB"));
        }

        // Two starting points, because the trend from minute 60 leaves out the first hour, when a
        // colony may still be growing; a rise that shows in both is not just the opening of the
        // game.
        foreach (int from in new[] { 1, 60 })
        {
            var t = report.Trend(from);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  from minute {from} ({t.Count} game-scene samples): objects {Signed(t.ObjectsPerHour, "F1")} per hour (spread {t.ObjectSpread}), heap {Signed(t.HeapMbPerHour, "F2")} MB per hour (spread {t.HeapSpreadMb:F2} MB)"));
        }
    }

    /// <summary>
    /// Works from the samples alone and judges nothing: the result is 0 whatever the trends say,
    /// and a missing option or file gives 2.
    /// </summary>
    private static int SoakSummary(Options o)
    {
        string csv = o.Text("csv") ?? throw new UsageException("--csv is needed");
        if (!File.Exists(csv)) throw new UsageException("no file " + csv);
        var report = SoakReport.FromCsv(csv);
        Console.WriteLine($"soak-summary: {report.Samples.Count} samples from {csv}");
        Summarise(report);
        Chart(report, o.Text("chart"), "soak, " + Path.GetFileNameWithoutExtension(csv));
        return 0;
    }

    /// <summary>
    /// A null path means no chart was asked for, so callers pass the option on untested.
    /// </summary>
    private static void Chart(SoakReport report, string? path, string title)
    {
        if (path == null) return;
        SoakChart.Save(report, title, path);
        Console.WriteLine("chart: " + path);
    }

    /// <summary>Frames after a restore by which objects the restore enabled have started and taken their saved values.</summary>
    private const int SettledFrames = 5;

    /// <summary>
    /// Negative numbers bring their own sign, so a plus is added from zero up: 12.34 with F1 gives
    /// +12.3, and −0.5 with F2 gives -0.50.
    /// </summary>
    private static string Signed(double value, string format) =>
        (value >= 0 ? "+" : "") + value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays the full length four times: twice in TwoRuns and once in each SaveRestoreSave, so
    /// --minutes 10 simulates a little over 40 minutes.
    /// </summary>
    private static int DeterminismRun(Options o)
    {
        double minutes = o.Float("minutes", 10f);
        int seed = o.Int("seed", 1);
        bool autoplay = o.Text("autoplay") != null;
        Console.WriteLine($"determinism: {minutes} min twice, seed {seed}, scene {ProofScene.Name}, input from {(autoplay ? "the autoplay bot" : "the script")}");
        var clock = Stopwatch.StartNew();
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        DeterminismReport report;
        List<string> restore, settled;
        string first, second;
        try
        {
            report = Determinism.TwoRuns(seed, minutes * 60, autoplay);
            // This call saves one frame after the restore and the next one after SettledFrames, so
            // a value lost only before, or only after, the restored objects start is caught either
            // way. The two records printed below come from this first call.
            restore = Determinism.SaveRestoreSave(seed, minutes * 60, out first, out second, autoplay);
            settled = Determinism.SaveRestoreSave(seed, minutes * 60, out _, out _, autoplay, SettledFrames);
        }
        finally
        {
            Console.SetError(stderr);
        }

        Console.WriteLine($"  after the run: {report.Summary}");
        Console.WriteLine($"  state hashes {report.FirstHash:X16} and {report.SecondHash:X16} over {report.Lines} lines" +
            (report.Same ? ", the same" : $", first differing at {report.DivergedAt} s: {report.FirstDifference}"));
        Console.WriteLine($"  saved:    {first}");
        Console.WriteLine($"  restored: {second}");
        Console.WriteLine(restore.Count == 0 ? "  the record saved again at once after a restore holds the same values" : "FAIL restore, saved at once: " + string.Join("; ", restore));
        Console.WriteLine(settled.Count == 0
            ? $"  the record saved again {SettledFrames} frames after a restore holds the same values"
            : $"FAIL restore, saved after {SettledFrames} frames: " + string.Join("; ", settled));
        // The three proofs count equally: equal hashes do not make up for a restore that changed a
        // value.
        bool passed = report.Same && restore.Count == 0 && settled.Count == 0;
        Console.WriteLine($"determinism: {(passed ? "passed" : "FAILED")}, {clock.Elapsed.TotalSeconds:F1} s");
        return passed ? 0 : 1;
    }

    private static int MonkeyRun(Options o)
    {
        double minutes = o.Float("minutes", 60f);
        int seed = o.Int("seed", 1);
        // Declared before the monkey, and using declarations are disposed in reverse order, so the
        // game is closed before its folder goes.
        using var dir = new ScratchFolder("monkey");
        Console.WriteLine($"monkey: {minutes} min, seed {seed}, scene {ProofScene.Name}");
        var clock = Stopwatch.StartNew();
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        using var monkey = new Monkey(seed, dir.Path);
        try
        {
            // Played in slices of up to a minute to leave room for progress lines: 2.5 minutes
            // become runs of 60, 60 and 30 seconds. Run carries its state from slice to slice, a
            // line is printed after each fifth one, and the first problem ends the loop.
            for (double done = 0; done < minutes && monkey.Report.Problems.Count == 0; done += 1)
            {
                monkey.Run(Math.Min(1.0, minutes - done) * 60.0);
                if ((int)(done + 1) % 5 == 0) Console.WriteLine($"  {monkey.Report}");
            }
        }
        finally
        {
            Console.SetError(stderr);
        }

        Console.WriteLine($"monkey: {monkey.Report}, {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine("  buttons: " + string.Join(", ", monkey.Report.ButtonsPressed.Order(StringComparer.Ordinal)));
        foreach (var p in monkey.Report.Problems) Console.WriteLine("FAIL " + p);
        return monkey.Report.Problems.Count == 0 ? 0 : 1;
    }

    private static int CrashSaves(Options o)
    {
        int count = o.Int("count", 100), seed = o.Int("seed", 1);
        // The children are this same assembly, started with the save-loop command, so that
        // command's name and options must stay in step with what CrashSave passes.
        string dll = typeof(Program).Assembly.Location;
        Console.WriteLine($"crash-save: {count} kills of '{CrashSave.DotnetHost()} {Path.GetFileName(dll)} save-loop', seed {seed}");
        var clock = Stopwatch.StartNew();
        var report = CrashSave.Run(dll, count, seed, Console.WriteLine);
        Console.WriteLine($"crash-save: {report.Kills} kills, {report.DuringTempWrite} during a temporary-file write, {report.AfterReplace} between a replace and its report, last version {report.LastVersion}, {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var p in report.Problems) Console.WriteLine("FAIL " + p);
        // The number of kills is compared too, so a run that ended early fails even when it found
        // no problem.
        return report.Problems.Count == 0 && report.Kills == count ? 0 : 1;
    }

    private static int Fuzz(Options o)
    {
        int count = o.Int("count", 1000), seed = o.Int("seed", 1), from = o.Int("from", 0);
        string? kind = o.Text("kind");
        // Tested before any case is made, so a mistyped kind gets the list of valid ones instead
        // of a run.
        if (kind != null && !SaveMutator.Kinds.Contains(kind)) throw new UsageException($"no kind {kind}; the kinds are {string.Join(", ", SaveMutator.Kinds)}");
        float seconds = o.Float("seconds", SaveFuzz.PlaySeconds);
        Console.WriteLine($"fuzz: {count} cases from {from}, seed {seed}, scene {ProofScene.Name}, {seconds} s each");
        var stderr = Console.Error;

        // The game's log reports every damaged file it sets aside on stderr; the verdicts go to stdout.
        Console.SetError(TextWriter.Null);
        try
        {
            return FuzzCases(count, seed, from, kind, seconds);
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// Runs cases from to from + count − 1; --from 20 --count 5 gives 20 to 24. A case is made from
    /// the seed, its index and the kind if given, not from the cases before it, which is why the
    /// replay line can ask for a single one. A failure is printed and counted, and the loop goes
    /// on.
    /// </summary>
    private static int FuzzCases(int count, int seed, int from, string? kind, float seconds)
    {
        var clock = Stopwatch.StartNew();
        int failed = 0, records = 0;
        var kinds = new Dictionary<string, int>();
        for (int i = from; i < from + count; i++)
        {
            var c = kind != null ? SaveMutator.Make(seed, i, kind) : SaveMutator.Make(seed, i);
            kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
            var (problem, read) = SaveFuzz.Run(c, seconds);
            // A case not read as a record is no failure; it is tallied to show how many mutations
            // still got through as records.
            if (read) records++;
            if (problem != null)
            {
                failed++;
                Console.WriteLine($"FAIL {c}: {problem}");
                Console.WriteLine($"  replay: fuzz --seed {seed} --from {i} --count 1" + (kind != null ? $" --kind {kind}" : ""));
            }

            // Counts from the first case, not from index 0: with --from 500 the first progress
            // line comes after case 749.
            if ((i - from + 1) % 250 == 0) Console.WriteLine($"  {i - from + 1} cases, {failed} failed, {clock.Elapsed.TotalSeconds:F0} s");
        }

        if (ProofScene.AddsDataManager) Console.WriteLine($"  ({ProofScene.Name} has no save manager; one was added to its GameManager)");
        foreach (var (k, n) in kinds.OrderBy(p => p.Key, StringComparer.Ordinal)) Console.WriteLine($"  {k,-24} {n,6}");
        Console.WriteLine($"fuzz: {count} cases, {failed} failed, {records} read as a record (the rest started a new game), {clock.Elapsed.TotalSeconds:F1} s");
        return failed == 0 ? 0 : 1;
    }
}

/// <summary>A command line the tool cannot follow.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>"--name value" pairs of the command line.</summary>
internal sealed class Options
{
    /// <summary>
    /// Names are stored without their dashes and are case-sensitive; a repeated option keeps its
    /// last value.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException("unexpected " + args[i]);
            string name = args[i][2..];
            // The next word is the value unless it starts with two dashes, and ++i steps over it.
            // "--seed 7 --census" gives seed = 7 and census = true, while "--from -5" gives −5,
            // since one dash does not start a name.
            string value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
            o._values[name] = value;
        }

        return o;
    }

    /// <summary>Refuses any option outside <paramref name="known"/> (and --scene, which every command takes).</summary>
    public Options Allow(params string[] known)
    {
        // Returns the same object so that Main can check and pass the options in one expression.
        foreach (var name in _values.Keys)
            if (name != "scene" && Array.IndexOf(known, name) < 0) throw new UsageException("unknown option --" + name);
        return this;
    }

    /// <summary>
    /// Null means the option was not given; a bare one reads "true".
    /// </summary>
    public string? Text(string name) => _values.GetValueOrDefault(name);

    /// <summary>
    /// The fallback stands in for an absent option only. A value that is present but unreadable or
    /// too large for an int is refused, as is a bare --count, which holds "true". Negative numbers
    /// pass.
    /// </summary>
    public int Int(string name, int fallback) =>
        !_values.TryGetValue(name, out var v) ? fallback
        : int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n
        : throw new UsageException($"--{name} needs a whole number, not '{v}'");

    /// <summary>
    /// Takes a point as the decimal mark whatever the system's culture, so 0.5 is read and 0,5
    /// refused. Zero passes; negative, infinite and NaN values do not, so callers can multiply the
    /// result into a duration without testing it.
    /// </summary>
    public float Float(string name, float fallback) =>
        !_values.TryGetValue(name, out var v) ? fallback
        : float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= 0f ? f
        : throw new UsageException($"--{name} needs a number, not '{v}'");
}
