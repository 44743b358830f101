using System.Diagnostics;
using System.Globalization;

namespace Farm.Bench;

/// <summary>
/// The finished colony under the headless host. <c>colony</c>: frame cost at its busiest (15 customers, the hands at
/// work, the truck on the road, goods and cash in flight, the game's bot playing) over ten minutes of game time:
/// median and p99 of single 1/60-s frames, game seconds simulated per wall-clock second on this one thread, and
/// bytes allocated per frame. <c>alloc</c>: bytes per frame at peak and in an idle colony (no bot, no customers, no
/// hands, nothing in flight), with the types that allocate the most.
/// </summary>
public static class ColonyBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        if (Harness.Wanted("colony")) Peak(Harness.Minutes ?? 10);
        if (Harness.Wanted("alloc")) Allocation();
    }

    private static void Peak(int minutes)
    {
        // A first colony, thrown away, lets the JIT finish with the frame's code; the timed one then starts from the
        // same game state as always, running optimised code from its first frame.
        using (var first = new ColonyRig())
        {
            first.WarmUp();
            Settle(first);
        }

        using var rig = new ColonyRig();
        var physics = new StepTimer(rig.Engine);
        rig.WarmUp();
        Harness.Note("  " + Describe(rig));
        for (int i = 0; i < 600; i++) rig.Host.RunFrame();

        int frames = minutes * 3600;
        var times = new double[frames];
        // The timer's records are made before the count starts and read after it ends: the bench's own bytes stay out.
        physics.Start(frames * 2);
        var bot = new BotClock(rig.Engine.Input);
        int gcs = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gcs = GC.CollectionCount(0) - gcs;
        var step = physics.Stop();
        double botMean = bot.Stop() / frames;
        Array.Sort(times);
        double sum = 0, slow = 0;
        double median = times[frames / 2];
        foreach (double t in times)
        {
            sum += t;
            if (t > 2 * median) slow += t;
        }

        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"colony: {minutes} min at peak, 1/60-s frames      median {median,8:F1} µs   p99 {times[(int)(frames * 0.99)],8:F1} µs   max {times[^1],8:F1} µs"));
        // Game seconds per wall second follow the mean, not the median: the slow frames' share tells how much of it
        // is the rare heavy frame rather than the steady one.
        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"colony: mean {sum / frames,8:F1} µs   frames over twice the median: {100.0 * slow / sum,5:F1} % of the time"));
        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"colony: {frames * Frame / wall,8:F0} game s per wall s   {allocated / (double)frames,8:F1} B/frame allocated   {gcs} gen-0 collections"));
        if (botMean >= 0)
        {
            // The bot stands in for the player's hands; a player's thinking costs the game nothing, so the game's own
            // cost is the frame less the bot's turn.
            double game = sum / frames - botMean;
            Harness.Note(string.Create(CultureInfo.InvariantCulture,
                $"colony: the bot's turn, mean {botMean,8:F1} µs a frame; the game without it: mean {game,8:F1} µs, {1e6 * Frame / game,5:F0} game s per wall s"));
        }

        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"colony: physics, each of {step.Steps} fixed steps   median {step.Median,8:F2} µs   p99 {step.P99,8:F2} µs   mean {step.Mean,8:F2} µs"));
        Harness.Note("  " + Describe(rig) + (rig.Errors.Count > 0 ? $", {rig.Errors.Count} errors: {rig.Errors[0]}" : ""));

        // One section of the frame on its own: a full UI layout pass over every active widget. The pass stands still
        // while no UI tree changes, so each call here nudges the window width by a pixel to make it lay out everything.
        var ui = rig.Engine.GetSystem<UiSystem>();
        if (ui != null)
        {
            var screen = rig.Engine.ScreenSize;
            var wider = screen + new System.Numerics.Vector2(1f, 0f);
            bool flip = false;
            Harness.Measure("colony: one full UI layout pass over the HUD at peak", () =>
            {
                flip = !flip;
                rig.Engine.ScreenSize = flip ? wider : screen;
                ui.Layout();
            }, samples: 3000, warmup: 300);
            rig.Engine.ScreenSize = screen;
            ui.Layout();
        }
    }

    /// <summary>
    /// Runs frames until the JIT has all but finished with the frame's code. Each method starts as quick, unoptimised
    /// code and is compiled again, optimised, once it has been called often enough and the compiler has had a quiet
    /// moment; on a busy machine that came seconds into the timed run, which then measured the compiler as much as
    /// the game. Settled: two seconds of wall time in a row in each of which fewer than <see cref="SettledMethods"/>
    /// methods were compiled.
    /// </summary>
    private static void Settle(ColonyRig rig)
    {
        var wall = Stopwatch.StartNew();
        int frames = 0;
        int quiet = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet < 2 && wall.Elapsed.TotalSeconds < 60)
        {
            var second = Stopwatch.StartNew();
            while (second.ElapsedMilliseconds < 1000)
            {
                rig.Host.RunFrame();
                frames++;
            }

            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now - compiled < SettledMethods ? quiet + 1 : 0;
            compiled = now;
        }

        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"  JIT settled on a first colony after {frames / 60} game s at peak ({wall.Elapsed.TotalSeconds:F0} s), {compiled} methods compiled"));
    }

    private const int SettledMethods = 3;

    /// <summary>
    /// Times the bot's turn at the start of each frame by standing between the input and the bot's driver. If the
    /// driver changed while it was timed (the bot was switched off and on again), the figure is unknown: -1.
    /// </summary>
    private sealed class BotClock
    {
        private readonly Input _input;
        private readonly Action<Input>? _inner;
        private readonly Action<Input> _timed;
        private long _ticks;

        public BotClock(Input input)
        {
            _input = input;
            _inner = input.Driver;
            _timed = i =>
            {
                long t0 = Stopwatch.GetTimestamp();
                _inner!(i);
                _ticks += Stopwatch.GetTimestamp() - t0;
            };
            if (_inner != null) input.Driver = _timed;
        }

        /// <summary>Gives the bot its own driver back; returns the microseconds it took in all.</summary>
        public double Stop()
        {
            if (_inner == null || _input.Driver != _timed) return -1;
            _input.Driver = _inner;
            return _ticks * 1e6 / Stopwatch.Frequency;
        }
    }

    private static void Allocation()
    {
        using var sampler = new AllocSampler();
        using (var rig = new ColonyRig())
        {
            rig.WarmUp();
            for (int i = 0; i < 600; i++) rig.Host.RunFrame();
            Harness.Note("  " + Describe(rig));
            int minutes = Harness.Minutes ?? 10;
            Report($"alloc: colony at peak, first {minutes} min", rig, sampler, minutes * 3600);

            // The pools of goods, bundles, icons and customer bodies fill during the first minutes; after that a
            // session at peak builds little. The next ten minutes show what play costs once they are full.
            Report($"alloc: colony at peak, the {minutes} min after", rig, sampler, minutes * 3600);
        }

        using (var rig = new ColonyRig(bot: false))
        {
            Quieten(rig);
            Harness.Note("  " + Describe(rig));
            Report("alloc: idle colony, 1 min", rig, sampler, 3600);

            // What remains at peak is mostly the town's people: a customer is built afresh for every visit.
            var spawner = rig.Engine.FindObjectOfType<CustomerSpawner>(includeInactive: true);
            if (spawner != null)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                spawner.SpawnCustomer();
                rig.Host.RunFrames(2);
                Harness.Note(string.Create(CultureInfo.InvariantCulture,
                    $"alloc: one customer appearing (built, woken, first frames)       {(GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0,8:F1} KB"));
            }
        }
    }

    /// <summary>No customers, no hands, no bot: the spawner stops, everyone is sent away, and the flights land.</summary>
    private static void Quieten(ColonyRig rig)
    {
        rig.Host.RunSeconds(2f);
        foreach (var spawner in rig.Engine.FindObjectsOfType<CustomerSpawner>()) spawner.GameObject.SetActive(false);
        foreach (var ai in rig.Engine.FindObjectsOfType<AIController>()) ai.GameObject.SetActive(false);
        rig.Host.RunSeconds(30f);
    }

    private static void Report(string label, ColonyRig rig, AllocSampler sampler, int frames)
    {
        sampler.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        long most = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - t0;
            if (bytes > 0) allocating++;
            most = Math.Max(most, bytes);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler.Stop();
        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"{label,-52} {allocated / (double)frames,10:F1} B/frame   ({allocating} of {frames} frames allocated, the most {most} B)"));
        foreach (var (type, bytes) in sampler.Top(8))
            Harness.Note(string.Create(CultureInfo.InvariantCulture, $"    {type,-70} ~{bytes / (double)frames,8:F1} B/frame"));
    }

    private static string Describe(ColonyRig rig)
    {
        var c = rig.Census();
        return $"({c.Customers} customers, {c.WorkersBusy} of {c.Workers} hands busy, truck {(c.TruckDriving ? "driving" : "parked")}, {c.Tweens} tweens running, {c.Objects} objects)";
    }
}
