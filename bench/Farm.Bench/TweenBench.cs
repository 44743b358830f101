/*
 * Measures what a frame costs while tweens run, by filling headless scenes with animated
 * transforms and handing each host's RunFrame to Harness.Measure. Host gives an empty scene, and
 * Running adds 1,000 objects to one, starts tweens on them and runs five frames before timing
 * begins. Nearly all tweens loop forever, so the load stays the same however many samples are
 * taken; the last case instead starts a new finite path in each sample.
 */
namespace Farm.Bench;

/// <summary>Frame cost of the tween system: 1,000 running tweens of each kind, and the churn of short tweens.</summary>
public static class TweenBench
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        // The scene must be registered before LoadScene can load index 0. Its builder is empty
        // because the callers create their objects in the active scene afterwards.
        host.Engine.Scenes.Register(0, "Bench", _ => { });
        host.Engine.Scenes.LoadScene(0);
        return host;
    }

    private static HeadlessHost Running(Action<Transform, int> start)
    {
        var host = Host();
        var scene = host.Engine.Scenes.Active;
        for (int i = 0; i < 1000; i++) start(scene.CreateObject("t" + i).Transform, i);
        // Five frames pass before the host is returned, so creating the objects and starting their
        // tweens stay out of the measurement.
        host.RunFrames(5);
        return host;
    }

    public static void Run()
    {
        Harness.Measure("core: empty frame (tween baseline)", Host().RunFrame);

        var moves = Running((t, i) => t.DOMove(new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo));
        Harness.Measure("tweens: frame, 1,000 moves", moves.RunFrame);

        var mixed = Running((t, i) =>
        {
            // Over 1,000 indexes the remainder gives 250 tweens of each of the four kinds.
            switch (i % 4)
            {
                case 0: t.DOMove(new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOScale(2f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1); break;
                case 2: t.DOJump(new Vector3(0f, 0f, i), 1f, 2, 0.75f).SetLoops(-1); break;
                default: t.DORotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetLoops(-1); break;
            }
        });
        Harness.Measure("tweens: frame, 1,000 moves/scales/jumps/turns", mixed.RunFrame);

        // Pad icons: each is spun twice, on enable and again before its first frame, and has a model part below it.
        var icons = Host();
        var iconScene = icons.Engine.Scenes.Active;
        var spun = new List<Transform>();
        for (int i = 0; i < 500; i++)
        {
            var look = iconScene.CreateObject("look" + i).Transform;
            look.Position = new Vector3(i, 0f, 0f);
            look.LocalRotation = Rotations.FromEuler(0f, -90f, 0f);
            var icon = iconScene.CreateObject("icon" + i).Transform;
            icon.SetParent(look, worldPositionStays: false);
            iconScene.CreateObject("part" + i).Transform.SetParent(icon, worldPositionStays: false);
            spun.Add(icon);
        }

        void Spin(Transform t) => t.DORotate(t.EulerAngles + new Vector3(0f, 360f, 0f), 4f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetUpdate(true).SetLoops(-1);
        // Spin reads the icon's angles when called, so the second round, one frame later, computes
        // its end value from an already updated pose. Both rounds loop forever on the same
        // transforms.
        foreach (var t in spun) Spin(t);
        icons.RunFrame();
        foreach (var t in spun) Spin(t);
        icons.RunFrames(5);
        Harness.Measure("tweens: frame, 500 pad icons spun twice", icons.RunFrame);

        // As a window draws them: every part's world placement is read each frame, so every held-back turn is paid.
        var parts = spun.ConvertAll(t => t.GetChild(0));
        // This reuses the icons host with its tweens still running, so the difference from the
        // previous figure is the cost of reading 500 world matrices.
        Harness.Measure("tweens: frame, 500 pad icons spun twice, parts read", () =>
        {
            icons.RunFrame();
            for (int i = 0; i < parts.Count; i++) _ = parts[i].LocalToWorld;
        });

        var paths = Running((t, i) =>
            t.DOPath([new Vector3(1f, 3f, i), new Vector3(2f, 0f, 0f)], 0.75f, PathType.CatmullRom, PathMode.Full3D, 10).SetLoops(-1));
        Harness.Measure("tweens: frame, 1,000 Catmull-Rom paths", paths.RunFrame);

        var sequences = Running((t, i) =>
        {
            // Running still creates 1,000 objects, but only indexes 0, 10, 20 up to 990 start a
            // sequence. That makes 100 sequences of ten 0.1 s moves, one second per pass.
            if (i % 10 != 0) return;
            var seq = Tweens.Of(t.GameObject.Engine).Sequence();
            for (int k = 0; k < 10; k++) seq.Append(t.DOLocalMoveY(k, 0.1f));
            seq.SetLoops(-1, LoopType.Yoyo);
        });
        Harness.Measure("tweens: frame, 100 looping sequences of 10", sequences.RunFrame);

        var churn = Host();
        var box = churn.Engine.Scenes.Active.CreateObject("box").Transform;
        Harness.Measure("tweens: start + finish one short path (incl. frame)", () =>
        {
            // No loop is set and the path lasts only 0.001 s, so a longer frame finishes it and
            // paths don't pile up from sample to sample.
            box.DOPath([new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f)], 0.001f);
            churn.RunFrame();
        });
    }
}
