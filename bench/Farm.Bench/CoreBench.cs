/*
 * Builds small scenes on headless hosts and gives Harness whole frames to time. Host registers a
 * scene, loads it and runs its first frames, so every measurement starts on a scene already
 * running. Run goes through the cases in turn: behaviours without an Update, behaviours that read
 * a neighbour's field, then short sequences. The sequence host is used again for the empty frame,
 * so its one Starter object is still in that scene.
 */
namespace Farm.Bench;

/// <summary>Frame cost of the engine core: idle behaviours, field-reading behaviours, timed sequences.</summary>
public static class CoreBench
{
    private sealed class Idle : Behaviour
    {
    }

    private sealed class Reader : Behaviour
    {
        public Reader? Other;
        public float Sum;

        protected override void Update()
        {
            // The first reader has no Other, so its Sum stays 0; the second therefore gains
            // exactly Time.DeltaTime per update.
            if (Other != null) Sum += Other.Sum * 0.5f + Time.DeltaTime;
        }
    }

    private sealed class Starter : Behaviour
    {
        public static IEnumerator<Wait> Short()
        {
            yield return Wait.NextFrame;
        }
    }

    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Scenes.Register(0, "Bench", build);
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(5);
        return host;
    }

    public static void Run()
    {
        var idle = Host(s =>
        {
            for (int i = 0; i < 1000; i++) s.CreateObject("idle" + i).AddComponent<Idle>();
        });
        Harness.Measure("core: frame, 1,000 idle behaviours", idle.RunFrame);

        var readers = Host(s =>
        {
            Reader? last = null;
            for (int i = 0; i < 1000; i++)
            {
                var r = s.CreateObject("reader" + i).AddComponent<Reader>();
                r.Other = last;
                last = r;
            }
        });
        Harness.Measure("core: frame, 1,000 behaviours reading fields", readers.RunFrame);

        Starter? starter = null;
        var seq = Host(s => starter = s.CreateObject("starter").AddComponent<Starter>());
        var engine = seq.Engine;
        Harness.Measure("core: start + finish one timed sequence (incl. frame)", () =>
        {
            // The frame that follows lets the sequence get past its single yield; without it,
            // every sample would leave another one running.
            starter!.StartSequence(Starter.Short());
            seq.RunFrame();
        });
        Harness.Measure("core: empty frame", seq.RunFrame);
        Harness.Note($"  (sequences still running after the benchmark: {engine.Sequences.Count})");
    }
}
