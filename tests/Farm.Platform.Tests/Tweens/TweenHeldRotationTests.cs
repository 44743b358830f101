/*
 * Compares two runs of the same scripted scene, one with rotation writes held back and one
 * without. `Run` builds a `Scene`, starts the spins, lets `Setup` add the tweens of the named
 * case, then steps 480 frames; after each frame `Between` may change the scene, and on every 37th
 * `Read` looks at it. The values read go into the scene's trace, which `BitTrace` compares at the
 * end. Reading is part of the experiment, since it forces held writes out, so an extra read added
 * for debugging changes what is tested.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// Rotation tweens hold their writes back until the transform, or one below it, is read. Each case runs twice, once
/// held and once writing every pass, reading only now and then (so many writes stay held between reads) and through
/// different doors; both runs must agree bit for bit.
/// </summary>
public class TweenHeldRotationTests
{
    /// <summary>
    /// The objects form a chain, Look over Icon over Part over Tip, with Other standing apart as a
    /// second parent. A rotation held on Icon therefore affects the world placement of Part and Tip
    /// as well.
    /// </summary>
    private sealed class Scene
    {
        public readonly TweenFixture F = new();
        public readonly Transform Look;
        public readonly Transform Icon;
        public readonly Transform Part;
        public readonly Transform Tip;
        public readonly Transform Other;
        public readonly List<float> Trace = new();

        public Scene(bool hold)
        {
            // Set before any tween starts, so the whole run uses one mode.
            F.Tweens.HoldRotations = hold;
            Look = F.Make("look", new Vector3(3f, 0f, 1f));
            Look.LocalRotation = Rotations.FromEuler(0f, -90f, 0f);
            Icon = F.Make("icon");
            Icon.SetParent(Look, worldPositionStays: false);
            Icon.LocalPosition = new Vector3(0f, 0.75f, 0.35f);
            Icon.LocalScale = new Vector3(1.8f);
            Part = F.Make("part");
            Part.SetParent(Icon, worldPositionStays: false);
            Part.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
            Tip = F.Make("tip");
            Tip.SetParent(Part, worldPositionStays: false);
            Tip.LocalPosition = new Vector3(0f, 0.3f, 0.1f);
            Other = F.Make("other", new Vector3(-2f, 1f, 0f));
        }

        /// <summary>
        /// The end angle is built from the current Euler angles, so starting a spin is itself a
        /// read of the transform. At 64 frames a second, the default 4 seconds make one turn in 256
        /// frames.
        /// </summary>
        public Tween Spin(Transform t, float seconds = 4f) =>
            t.DORotate(t.EulerAngles + new Vector3(0f, 360f, 0f), seconds, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetUpdate(true).SetLoops(-1);

        public void Add(Vector3 v) => Trace.AddRange([v.X, v.Y, v.Z]);

        /// <summary>
        /// Component by component, so q and -q count as different although they describe the same
        /// rotation.
        /// </summary>
        public void Add(Quaternion q) => Trace.AddRange([q.X, q.Y, q.Z, q.W]);
    }

    /// <summary>
    /// These strings select the branches in `Setup`, `Between` and `Read`. A name that matches none
    /// there still runs, but as a plain spin with the default read, so change a name in all places
    /// together.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "a part's world position read",
        "a tip's world position read",
        "the icon's world rotation read",
        "the icon's local Euler angles read",
        "the icon's matrix read",
        "a turn by hand",
        "the parent turned after the last write",
        "the icon moved under another parent, local values kept",
        "the icon moved under another parent, world placement kept",
        "the spins killed and their records reused",
        "the spins killed and the rotation set by hand",
        "an update action reading a part",
        "a local turn that ends and reads in its completion action",
        "a world quaternion turn with yoyo loops",
        "a sequence of turns, killed",
        "the look turning while the icon spins",
    };

    private static void Setup(Scene s, string name)
    {
        var tweens = s.F.Tweens;
        switch (name)
        {
            case "an update action reading a part":
                // Reads from inside the tween pass on each update, when this pass's write may have
                // just been held back.
                s.Spin(s.Icon).OnUpdate(() => s.Add(s.Part.Position));
                break;
            case "a local turn that ends and reads in its completion action":
                // 1.3 seconds end inside the run. Tip hangs below Part, so the completion action
                // must already see Part's final rotation.
                s.Part.DOLocalRotateQuaternion(Rotations.FromEuler(30f, 50f, 0f), 1.3f).SetEase(Ease.InOutSine)
                    .OnComplete(() => s.Add(s.Tip.Position));
                break;
            case "a world quaternion turn with yoyo loops":
                s.Part.DORotateQuaternion(Rotations.FromEuler(0f, 120f, 20f), 0.9f).SetLoops(-1, LoopType.Yoyo);
                break;
            case "a sequence of turns, killed":
                var seq = tweens.Sequence();
                seq.Append(s.Part.DOLocalRotate(new Vector3(0f, 0f, 90f), 0.5f));
                seq.Append(s.Part.DORotate(new Vector3(40f, 0f, 0f), 0.5f));
                seq.SetLoops(-1, LoopType.Yoyo);
                // The scale tween on Look serves as a clock: its update action kills the sequence
                // in the middle of a tween pass, while a turn may still be held.
                s.Look.DOScale(1f, 1f).SetLoops(-1).OnUpdate(() =>
                {
                    if (s.F.Engine.Time.FrameCount == 300) seq.Kill();
                });
                break;
            case "the look turning while the icon spins":
                s.Spin(s.Look, 7f);
                break;
        }
    }

    // Reads taken every 37 frames; the rest of the frames nothing looks.
    private static void Read(Scene s, string name, int frame)
    {
        switch (name)
        {
            // Tip is two levels below Icon, so the held write has to be found through Part.
            case "a tip's world position read": s.Add(s.Tip.Position); break;
            case "the icon's world rotation read": s.Add(s.Icon.Rotation); break;
            case "the icon's local Euler angles read": s.Add(s.Icon.LocalEulerAngles); break;
            case "the icon's matrix read": s.Add(s.Icon.TransformPoint(Vector3.One)); break;
            case "a turn by hand":
                // Turning by hand adds to the present rotation, so the held write must be applied
                // first or the turn would start from an old value.
                s.Icon.Rotate(new Vector3(0f, 10f, 5f));
                s.Add(s.Part.Position);
                break;
            // Also serves the cases whose special part lies in `Setup` or `Between`.
            default: s.Add(s.Part.Position); break;
        }
    }

    // Changes made between frames, before anything is read.
    private static void Between(Scene s, string name, int frame)
    {
        switch (name)
        {
            case "the parent turned after the last write":
                // A world rotation becomes a local one through the parent's rotation at the time
                // of the write. The held write must therefore be settled with Look's old rotation,
                // before this line changes it; at frame 100, for example, Look jumps to 70
                // degrees.
                if (frame % 5 == 0) s.Look.LocalRotation = Rotations.FromEuler(0f, frame * 0.7f, 3f);
                break;
            case "the icon moved under another parent, local values kept":
                // The same holds for a new parent: the local rotation that is kept must be the one
                // worked out under the old parent.
                if (frame == 100) s.Icon.SetParent(s.Other, worldPositionStays: false);
                if (frame == 160) s.Icon.SetParent(null, worldPositionStays: false);
                break;
            case "the icon moved under another parent, world placement kept":
                // Keeping the world placement needs the current world rotation, held write
                // included, before the parent changes.
                if (frame == 100) s.Icon.SetParent(s.Other);
                break;
            case "the spins killed and their records reused":
                // The killed records go back to the pool in the next pass; the spins after it take them.
                if (frame == 200) s.Icon.DOKill();
                if (frame == 201)
                {
                    s.Spin(s.Other);
                    s.Spin(s.Part, 3f);
                }

                break;
            case "the spins killed and the rotation set by hand":
                if (frame == 200)
                {
                    // A write still held when the spins are killed must not land later and
                    // overwrite the rotation set by hand.
                    s.Icon.DOKill();
                    s.Icon.LocalRotation = Rotations.FromEuler(5f, 6f, 7f);
                }

                break;
        }
    }

    private static List<float> Run(string name, bool hold)
    {
        var s = new Scene(hold);
        s.Spin(s.Icon);
        Setup(s, name);
        s.F.Host.RunFrame();
        // A second endless spin on the same transform, one frame after the first, so two tweens
        // write to Icon in each pass and the held result must match the order of direct writes.
        s.Spin(s.Icon);
        for (int frame = 0; frame < 480; frame++)
        {
            s.F.Host.RunFrame();
            Between(s, name, frame);
            // Reads fall on frames 36, 73 and so on up to 443, twelve in all, with 36 frames
            // between them in which writes can pile up.
            if (frame % 37 == 36) Read(s, name, frame);
        }

        // Reads every object once more, so a write held since the last read, or one on an object
        // the case never looked at, is compared too.
        foreach (var t in new[] { s.Look, s.Icon, s.Part, s.Tip, s.Other })
        {
            s.Add(t.Position);
            s.Add(t.LocalRotation);
            s.Add(t.Rotation);
        }

        return s.Trace;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Held_rotation_writes_read_the_same_as_writes_made_every_pass(string name)
    {
        var held = Run(name, hold: true);
        var reference = Run(name, hold: false);
        BitTrace.AssertSame(reference, held);
    }
}
