namespace Farm.Platform.Tests;

/// <summary>
/// Two walkers played alike, one always posed and one left unposed while the main camera does not see it: the second
/// must keep its states, clocks and events in step while away, and show the first's pose in every frame drawn from
/// the moment it is back in view.
/// </summary>
public class AnimatorCullingTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Home = new(1f, 0f, 0f);
    private static readonly Vector3 Far = new(80f, 0f, 0f);
    private static readonly Vector3 CameraAt = new(0f, 10f, -10f);
    private static readonly Quaternion LookingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);

    private static readonly BoneId[] Bones = { BoneId.Body, BoneId.Head, BoneId.ArmL, BoneId.ArmR, BoneId.LegL, BoneId.LegR };

    public enum Away
    {
        /// <summary>Put far off in one frame and back in one.</summary>
        Jumps,

        /// <summary>Runs off out of the picture and back.</summary>
        Walks,

        /// <summary>The camera turns its back and turns round again.</summary>
        CameraTurns,

        /// <summary>Both animators are switched off while the second is away, and it comes back still off.</summary>
        SwitchedOffAway,
    }

    private sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public List<string> Heard = new();

        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    private sealed class Figure
    {
        public Animator Animator = null!;
        public Listener Listener = null!;
        public Transform[] Bones = null!;
    }

    // Sets the same parameters on both walkers each frame and moves the second one (or the camera) away and back.
    private sealed class Script : Behaviour
    {
        public Figure Seen = null!, Culled = null!;
        public Transform Camera = null!;
        public Away How;
        public int Frames;

        protected override void Update()
        {
            int f = Frames++;
            foreach (var a in new[] { Seen.Animator, Culled.Animator })
            {
                a.SetFloat("Speed", f < 40 ? 0f : 1.5f + 1.5f * MathF.Sin(f * 0.05f));
                a.SetBool("Carry", f is >= 70 and < 130);
                if (f == 100) a.SetTrigger("Great");
                // Switched off walking, just after a change of speed that the pose it stops at must not show.
                if (How == Away.SwitchedOffAway && f == 250) a.Enabled = false;
            }

            var body = Culled.Animator.Transform.Parent!;
            switch (How)
            {
                case Away.Jumps:
                    if (f == 30) body.LocalPosition = Far;
                    if (f == 180) body.LocalPosition = Home;
                    break;
                case Away.SwitchedOffAway:
                    if (f == 30) body.LocalPosition = Far;
                    if (f == 290) body.LocalPosition = Home;
                    break;
                case Away.Walks:
                    // Out at 20 m a second for two seconds, then back along the same way.
                    if (f is >= 30 and < 150) body.LocalPosition += new Vector3(20f * Frame, 0f, 0f);
                    if (f is >= 150 and < 270) body.LocalPosition -= new Vector3(20f * Frame, 0f, 0f);
                    if (f == 270) body.LocalPosition = Home;
                    break;
                case Away.CameraTurns:
                    if (f == 30) Camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * LookingDown;
                    if (f == 180) Camera.LocalRotation = LookingDown;
                    break;
            }
        }
    }

    private static Figure Walker(Scene s, string name, Vector3 at)
    {
        var body = s.CreateObject(name);
        body.Transform.LocalPosition = at;
        var model = s.CreateObject("Model", body.Transform);
        var figure = new Figure
        {
            Animator = model.AddComponent<Animator>(),
            Listener = model.AddComponent<Listener>(),
            Bones = new Transform[Bones.Length],
        };
        figure.Animator.Controller = AnimationPresets.Character();
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = s.CreateObject(Bones[i].ToString(), model.Transform).Transform;
            bone.LocalPosition = new Vector3(0.1f * i, 0.3f + 0.2f * i, 0f);
            figure.Animator.Bind(Bones[i], bone);
            figure.Bones[i] = bone;
        }

        return figure;
    }

    private static string Placement(Figure f, int bone) => $"{f.Bones[bone].LocalPosition} {f.Bones[bone].LocalRotation}";

    [Theory]
    [InlineData(Away.Jumps)]
    [InlineData(Away.Walks)]
    [InlineData(Away.CameraTurns)]
    [InlineData(Away.SwitchedOffAway)]
    public void A_walker_out_of_view_keeps_its_clock_and_shows_the_same_pose_when_back(Away how)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Script script = null!;
        host.Engine.Scenes.Register(0, "Street", s =>
        {
            var eye = s.CreateObject("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.LocalPosition = CameraAt;
            eye.Transform.LocalRotation = LookingDown;
            eye.AddComponent<Camera>();
            var seen = Walker(s, "Seen", -Home);
            seen.Animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            script = s.CreateObject("Script").AddComponent<Script>();
            script.Seen = seen;
            script.Culled = Walker(s, "Culled", Home);
            script.Camera = eye.Transform;
            script.How = how;
        });
        host.Engine.Scenes.LoadScene(0);

        var camera = Camera.Main(host.Engine)!;
        var seen = script.Seen;
        var culled = script.Culled;
        int drawnAlike = 0, heldStill = 0, away = 0;
        string[]? whenLeft = null;
        var failures = new List<string>();
        host.Draw = () =>
        {
            int f = script.Frames - 1;
            if (seen.Animator.CurrentState() != culled.Animator.CurrentState() || seen.Animator.NormalizedTime() != culled.Animator.NormalizedTime())
                failures.Add($"frame {f}: {culled.Animator.CurrentState()} at {culled.Animator.NormalizedTime()} against {seen.Animator.CurrentState()} at {seen.Animator.NormalizedTime()}");

            // What the frame shows of the walker: a figure about 2 m tall standing at its position.
            var now = Enumerable.Range(0, Bones.Length).Select(b => Placement(culled, b)).ToArray();
            var view = camera.Frustum;
            var at = culled.Animator.Transform.Position;
            if (view.Intersects(at, 2f))
            {
                var want = Enumerable.Range(0, Bones.Length).Select(b => Placement(seen, b)).ToArray();
                if (!now.SequenceEqual(want)) failures.Add($"frame {f}: drawn {string.Join(", ", now)} against {string.Join(", ", want)}");
                else drawnAlike++;
                whenLeft = null;
                away = 0;
                return;
            }

            // The pose read while away is the one it would show.
            if (f == 140)
            {
                foreach (var bone in Bones)
                {
                    if (culled.Animator.GetPose(bone) != seen.Animator.GetPose(bone))
                        failures.Add($"frame {f}: {bone} read as {culled.Animator.GetPose(bone)} against {seen.Animator.GetPose(bone)}");
                }
            }

            // Well away, the bones stay where they were a few frames after it left (the animation is still running: the
            // other walker moves). The system may notice it has gone only some frames late.
            if (view.Intersects(at, 10f)) return;
            if (++away < 4) return;
            whenLeft ??= now;
            if (f > 45 && f < 135 && now.SequenceEqual(whenLeft)) heldStill++;
        };
        host.RunFrames(420);

        Assert.Empty(failures);
        Assert.Equal(seen.Listener.Heard, culled.Listener.Heard);
        Assert.Contains(AnimationPresets.FootstepEvent, culled.Listener.Heard);
        Assert.True(heldStill >= 60, $"the bones away were held still in {heldStill} frames");
        Assert.True(drawnAlike >= 150, $"{drawnAlike} frames drawn alike");
    }
}
