/*
 * Compares two full recordings of the same scene, one with overwritten spins left out and one with
 * every write made. Run builds a fresh Scene, starts the first spin, lets Between add the tween or
 * action of the case, plays a frame and starts the second spin. It then plays 600 frames and
 * records local rotations and positions after each. The case names are the link between Cases,
 * Between and Run: a name that no branch matches simply adds nothing, which is what "nothing
 * between" relies on.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// Two endless spins on one transform, as a pad icon gets (one on enable, one before its first frame): the later one
/// overwrites the earlier one's rotation every pass. Leaving the earlier write out is only sound while nothing reads
/// in between, so each case runs twice, once as is and once with a no-op update action on every spin and every
/// rotation written at once (none held back until read); both runs must agree bit for bit.
/// </summary>
public class TweenOverwriteTests
{
    /// <summary>
    /// The parents form a chain, Look over Icon over Part over Tip, so a turn of the icon moves
    /// everything below it. Other starts outside the chain and serves as carrier for the actions
    /// that only count or read.
    /// </summary>
    private sealed class Scene
    {
        public readonly TweenFixture F = new();
        public readonly Transform Look;
        public readonly Transform Icon;
        public readonly Transform Part;
        public readonly Transform Tip;
        public readonly Transform Other;
        /// <summary>
        /// Rotations of the icon as an action saw them in the middle of a pass. They join the
        /// recording at the end, since values read after the frame would not reveal a stale read.
        /// </summary>
        public readonly List<Quaternion> Seen = new();
        public Tween First;
        public Tween Second;

        public Scene()
        {
            Look = F.Make("look", new Vector3(3f, 0f, 1f));
            // The quarter turn makes the icon's world and local rotation differ, so mixing up the
            // two shows in the recording.
            Look.LocalRotation = Rotations.FromEuler(0f, -90f, 0f);
            Icon = F.Make("icon");
            Icon.SetParent(Look, worldPositionStays: false);
            Icon.LocalPosition = new Vector3(0f, 0.75f, 0.35f);
            Part = F.Make("part");
            Part.SetParent(Icon, worldPositionStays: false);
            Part.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
            Tip = F.Make("tip");
            Tip.SetParent(Part, worldPositionStays: false);
            Other = F.Make("other");
        }

        public Tween Spin(bool writeAlways)
        {
            // The end is the current world angle plus a full turn, so a spin started a frame later
            // begins from where the earlier one has brought the icon.
            var t = Icon.DORotate(Icon.EulerAngles + new Vector3(0f, 360f, 0f), 4f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetUpdate(true).SetLoops(-1);
            // The action does nothing, but its presence means code may look at the scene after
            // this spin's write, so the write has to be made.
            if (writeAlways) t.OnUpdate(() => { });
            return t;
        }
    }

    public static TheoryData<string> Cases => new()
    {
        "nothing between",
        "a world move of a part between",
        "a world turn of a part's part between",
        "a sequence of world moves of a part between",
        "a local scale of a part between",
        "an action between that reads the icon",
        "an action between that kills the second spin",
        "an action between that destroys the second spin's target",
        "a second spin that ends",
        "a world move of an object put below the icon later",
        "a sequence turning the icon between, and the second spin's target destroyed",
        "a third spin",
    };

    /// <summary>
    /// Adds what stands between the two spins. It is called before the second spin exists, so the
    /// actions reach it through the scene when they run; by their 30th call it has long been
    /// assigned.
    /// </summary>
    private static void Between(Scene s, string name)
    {
        var tweens = Tweens.Of(s.F.Engine);
        var other = s.Other;
        switch (name)
        {
            case "a world move of a part between":
                s.Part.DOMove(new Vector3(5f, 1f, 2f), 3f).SetLoops(-1, LoopType.Yoyo);
                break;
            case "a world turn of a part's part between":
                s.Tip.DORotate(new Vector3(0f, 0f, 360f), 2f, RotateMode.FastBeyond360).SetLoops(-1);
                break;
            case "a sequence of world moves of a part between":
                var seq = tweens.Sequence();
                seq.Append(s.Part.DOMove(new Vector3(1f, 2f, 3f), 0.5f));
                seq.Append(s.Part.DOMove(new Vector3(-1f, 0f, 2f), 0.5f));
                seq.SetLoops(-1);
                break;
            case "a local scale of a part between":
                s.Part.DOScale(2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
                break;
            case "a sequence turning the icon between, and the second spin's target destroyed":
                var turn = tweens.Sequence();
                turn.Append(s.Icon.DOLocalRotate(new Vector3(10f, 0f, 0f), 0.5f));
                turn.SetLoops(-1, LoopType.Yoyo);
                int n = 0;
                // Scaling to the size it already has leaves the look unchanged; the tween is there
                // to count its updates.
                s.Look.DOScale(1f, 1f).SetLoops(-1).OnUpdate(() =>
                {
                    // The spin is given another target first, so that destroying this target at
                    // count 40 leaves the icon in place to be recorded.
                    if (++n == 30) s.Second.SetTarget(other.GameObject);
                    if (n == 40) s.F.Engine.Destroy(other.GameObject);
                });
                break;
            case "a world move of an object put below the icon later":
                other.DOMove(new Vector3(5f, 1f, 2f), 3f).SetLoops(-1, LoopType.Yoyo);
                break;
            case "an action between that reads the icon":
                // Reads in mid-pass, where a rotation held back must be brought up to date before
                // it is handed out.
                other.DOMoveX(10f, 1f).SetLoops(-1).OnUpdate(() => s.Seen.Add(s.Icon.Rotation));
                break;
            case "an action between that kills the second spin":
                int frames = 0;
                other.DOMoveX(10f, 1f).SetLoops(-1).OnUpdate(() =>
                {
                    if (++frames == 30) s.Second.Kill();
                });
                break;
            case "an action between that destroys the second spin's target":
                int count = 0;
                other.DOMoveX(10f, 1f).SetLoops(-1).OnUpdate(() =>
                {
                    if (++count == 30) s.Second.SetTarget(other.GameObject);
                    if (count == 40) s.F.Engine.Destroy(other.GameObject);
                });
                break;
        }
    }

    private static List<float> Run(string name, bool writeAlways)
    {
        var s = new Scene();
        // Set before any tween is made, so the whole run follows one rule.
        s.F.Tweens.HoldRotations = !writeAlways;
        s.First = s.Spin(writeAlways);
        Between(s, name);
        s.F.Host.RunFrame();
        s.Second = s.Spin(writeAlways);
        // Two rounds of four seconds, after which the first spin is no longer overwritten and its
        // own rotation must show again.
        if (name == "a second spin that ends") s.Second.SetLoops(2);
        if (name == "a third spin")
        {
            s.F.Host.RunFrame();
            s.Spin(writeAlways);
        }

        var trace = new List<float>();
        for (int frame = 0; frame < 600; frame++)
        {
            // The world move of Other has been running since before the second spin. From here on
            // its local position depends on the icon's rotation, so a link worked out when the
            // tween began would be out of date.
            if (frame == 100 && name == "a world move of an object put below the icon later") s.Other.SetParent(s.Part);
            s.F.Host.RunFrame();
            foreach (var t in new[] { s.Icon, s.Part, s.Tip, s.Other })
            {
                // Local values are enough to catch a stale parent: a world move is turned into a
                // local position through the icon's rotation at that moment, so a wrong rotation
                // leaves a wrong position behind.
                var q = t.LocalRotation;
                var p = t.LocalPosition;
                trace.AddRange([q.X, q.Y, q.Z, q.W, p.X, p.Y, p.Z]);
            }
        }

        foreach (var q in s.Seen) trace.AddRange([q.X, q.Y, q.Z, q.W]);
        return trace;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Leaving_out_an_overwritten_spin_changes_nothing_anyone_sees(string name)
    {
        var fast = Run(name, writeAlways: false);
        var reference = Run(name, writeAlways: true);
        BitTrace.AssertSame(reference, fast);
    }
}
