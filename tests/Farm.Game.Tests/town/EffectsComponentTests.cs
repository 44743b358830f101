/*
 * Checks how scene components place, turn and sway their objects, frame by frame in a running
 * game. Launch builds an EffectsStage whose Extra callback creates the objects under test and
 * hands them out through captured variables; the test then advances the game and reads the
 * transforms. Launch runs no frame itself, so the scene or the frame time can still be changed
 * before the first update. Dispose ends the game kept in the field, while the test that compares
 * two games disposes each of them itself.
 */
namespace Farm.Game.Tests;

public sealed class EffectsComponentTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private GameFixture? _game;
    private EffectsStage _stage = new();

    public void Dispose() => _game?.Dispose();

    private GameFixture Launch(Action<Scene> extra)
    {
        _stage = new EffectsStage { Extra = extra };
        _game = new GameFixture(_stage.Create);
        return _game;
    }

    /// <summary>
    /// With steps of 0.25 s the expected frames fit a clock that starts at delayTime and acts on
    /// the first value above 1. From 0 it reads exactly 1 after frame 4, which is not enough, and
    /// 1.25 on frame 5; from 0.5 it passes on frame 3. There is an upper end too: 5.75 still acts,
    /// but 6.15 and 6.25 do not, so those rows expect -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.5f, 3)]
    [InlineData(5.5f, 1)]
    [InlineData(5.9f, -1)]
    [InlineData(6f, -1)]
    public void Keep_in_place_moves_the_first_child_once_in_its_first_frame_past_one_second(float clock, int actingFrame)
    {
        KeepInplace keep = null!;
        GameObject child = null!;
        var game = Launch(s =>
        {
            var holder = s.CreateObject("Holder");
            child = s.CreateObject("Child", holder.Transform);
            child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
            s.CreateObject("Second", holder.Transform);
            keep = holder.AddComponent<KeepInplace>();
            keep.pos = new Vector3(0f, 1f, 0f);
            keep.delayTime = clock;
        });
        // A quarter second is exact in binary, so the clock lands on 1 without rounding and the
        // rows can tell "past one second" from "at one second".
        game.Host.FrameTime = 0.25f;

        int moved = -1;
        // Forty frames make ten seconds, well beyond the last clock value that acts, so -1 means
        // the child was left alone for good and not merely so far.
        for (int frame = 1; frame <= 40; frame++)
        {
            game.RunFrames(1);
            // Only the first change is recorded; the start position differs from keep.pos, so the
            // move cannot go unnoticed.
            if (moved < 0 && child.Transform.LocalPosition != new Vector3(5f, 5f, 5f)) moved = frame;
            if (moved < 0) continue;
            child.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        }

        Assert.Equal(actingFrame, moved);
        if (actingFrame > 0)
        {
            Assert.True(keep.IsDestroyed);
            Assert.Equal(new Vector3(9f, 9f, 9f), child.Transform.LocalPosition);
        }
        else
        {
            // A component that starts too late to act stays on its object; it is removed only in
            // the rows where it moved the child.
            Assert.False(keep.IsDestroyed);
        }
    }

    [Fact]
    public void A_billboard_turns_its_face_to_the_main_camera()
    {
        LookAtCamera board = null!;
        var game = Launch(s =>
        {
            board = s.CreateObject("Sign").AddComponent<LookAtCamera>();
            board.Transform.Position = new Vector3(4f, 1f, 3f);
        });

        game.RunFrames(2);

        // Both vectors have length one, so their dot product is the cosine of the angle between
        // them; 0.9999 allows about 0.8 degrees.
        var toCamera = Vector3.Normalize(_stage.Camera.Transform.Position - board.Transform.Position);
        Assert.True(Vector3.Dot(board.Transform.Forward, toCamera) > 0.9999f);
        // The test never assigns cameraTransform, so the component has to have found the main
        // camera by itself.
        Assert.Same(_stage.Camera.Transform, board.cameraTransform);
    }

    [Fact]
    public void A_cart_group_copies_the_world_turn_of_its_partent()
    {
        CartGroup group = null!;
        GameObject body = null!;
        var game = Launch(s =>
        {
            body = s.CreateObject("Body");
            var carrier = s.CreateObject("Carrier");
            // The carrier's own turn of 70 degrees keeps the group's local and world rotations
            // apart, so the final check can tell which of the two receives the copy.
            carrier.Transform.Rotation = Rotations.FromEuler(0f, 70f, 0f);
            group = s.CreateObject("Group", carrier.Transform).AddComponent<CartGroup>();
            group.partent = body.Transform;
        });
        // The body turns only after the scene is built, so the group has to read the rotation
        // during the frame and not when it was created.
        body.Transform.Rotation = Rotations.FromEuler(10f, 40f, 0f);

        game.RunFrames(1);

        // The body's world rotation is expected in the group's local rotation, which means the
        // carrier's 70 degrees still come on top of it in the world.
        Assert.True(Rotations.Angle(body.Transform.Rotation, group.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_running_step_leaves_a_dust_puff_behind_the_runner_that_clears_itself()
    {
        GameObject runner = null!;
        var game = Launch(s =>
        {
            runner = s.CreateObject("Worker");
            var animator = runner.AddComponent<Animator>();
            animator.Controller = AnimationPresets.Character();
            animator.SetFloat("Speed", 3f);
            runner.AddComponent<AnimationEvents>();
        });

        // The puff appears as a child of the runner at some step of the run animation, so the test
        // waits for it for up to a second instead of counting frames.
        Assert.True(game.Host.RunUntil(() => runner.Transform.ChildCount > 0, 1f));
        var puff = runner.Transform.GetChild(0);
        Assert.Equal(new Vector3(0f, 0f, -0.04f), puff.LocalPosition);
        Assert.NotNull(puff.GameObject.GetComponent<ParticleEmitter>());

        // The runner has to stop first, or further steps would keep adding puffs and the child
        // count would not come back to zero.
        runner.GetComponent<Animator>()!.SetFloat("Speed", 0f);
        game.RunSeconds(1.5f);
        Assert.Equal(0, runner.Transform.ChildCount);
    }

    [Fact]
    public void A_plant_sways_only_while_its_sway_is_switched_on()
    {
        PlantPhysic plant = null!;
        var game = Launch(s =>
        {
            var crop = s.CreateObject("Crop");
            var stalk = s.CreateObject("Stalk", crop.Transform);
            plant = stalk.AddComponent<PlantPhysic>();
            plant.sway = stalk.AddComponent<PlantSway>();
            // The sway is switched off before the first frame, so the first second shows the stalk
            // untouched by either component.
            plant.sway.Enabled = false;
        });
        var stalk = plant.Transform;

        game.RunSeconds(1f);
        Assert.Equal(Quaternion.Identity, stalk.LocalRotation);

        plant.sway!.Enabled = true;
        float widest = 0f;
        // Two seconds of frames are searched for the widest lean, because the phase the plant
        // starts from is not known here.
        for (int i = 0; i < 120; i++)
        {
            game.RunFrames(1);
            widest = MathF.Max(widest, Rotations.Angle(Quaternion.Identity, stalk.LocalRotation));
        }

        // The two sines together can lean a little further than angle: at full swing of both,
        // about the root of 1 + 0.4², or 1.08 times angle. The factor 1.2 leaves room for that.
        Assert.InRange(widest, 2f, plant.sway.angle * 1.2f);
        // Switching off puts the stalk back to rest at once; no frame runs before the check.
        plant.sway.Enabled = false;
        Assert.Equal(Quaternion.Identity, stalk.LocalRotation);
    }

    // Out of the camera's view the plant holds still but keeps its clock: from the frame it shows again it leans
    // exactly as a plant seen all along (the same seed gives the same phase).
    [Fact]
    public void A_plant_out_of_view_holds_still_and_takes_the_lean_of_the_moment_when_seen_again()
    {
        // Plays the same sixty frames in a game of its own and returns the stalk's rotation after
        // each. Apart from where the camera looks both runs are alike, so their lists can be
        // compared index by index.
        List<Quaternion> Sway(bool lookAway)
        {
            PlantSway sway = null!;
            using var game = new GameFixture(new EffectsStage
            {
                Extra = s => sway = s.CreateObject("Stalk", s.CreateObject("Crop").Transform).AddComponent<PlantSway>(),
            }.Create);
            game.RunFrames(1);
            var camera = Camera.Main(game.Engine)!.Transform;
            var rotations = new List<Quaternion>();
            for (int i = 0; i < 60; i++)
            {
                // For the first thirty frames the camera faces away from the stalk at the origin.
                // After that the offset (0, -12, 10) from its place at (0, 12, -10) points it at
                // the origin again, as the stage set it up.
                if (lookAway) camera.LookAt(camera.Position + (i < 30 ? new Vector3(0f, 0f, -1f) : new Vector3(0f, -12f, 10f)));
                game.RunFrames(1);
                rotations.Add(sway.Transform.LocalRotation);
            }

            return rotations;
        }

        var seen = Sway(lookAway: false);
        var away = Sway(lookAway: true);
        // The lean need not be zero while out of view, only unchanged from the first frame that
        // looked away.
        for (int i = 1; i < 30; i++) Assert.Equal(away[0], away[i]);
        // Proves that the visible plant was moving in that time, so the stillness of the other one
        // means something.
        Assert.NotEqual(seen[29], seen[28]);
        // Exact equality holds because both clocks have added up the same frame times in the same
        // order.
        for (int i = 30; i < 60; i++) Assert.Equal(seen[i], away[i]);
    }

    // What a switch does to the plant in its update on each of four frames, with the switch before or after the
    // plant in the order: the plant's clock steps on exactly the frames it is enabled when the update pass comes
    // to its place, as an update of its own would.
    public static TheoryData<string, bool, string[]> SwitchedPlants => new()
    {
        { "switched off and on by an earlier one", true, new[] { "off", "on", "", "" } },
        { "switched off and on by a later one", false, new[] { "off", "on", "", "" } },
        { "off for two frames, earlier", true, new[] { "off", "", "on", "" } },
        { "off for two frames, later", false, new[] { "off", "", "on", "" } },
        { "off and on in one update, earlier", true, new[] { "off on", "", "off on", "" } },
        { "off and on in one update, later", false, new[] { "off on", "", "off on", "" } },
    };

    [Theory]
    [MemberData(nameof(SwitchedPlants))]
    public void A_switched_plant_sways_on_the_frames_it_is_on_at_its_place_in_the_update_pass(string what, bool switchFirst, string[] script)
    {
        PlantSway sway = null!;
        Switch lever = null!;
        var game = Launch(s =>
        {
            // Creation order decides the update order here: a lever made before the stalk acts
            // before the plant's turn in the same frame, one made after it acts too late for that
            // frame.
            if (switchFirst) lever = s.CreateObject("Lever").AddComponent<Switch>();
            sway = s.CreateObject("Stalk", s.CreateObject("Crop").Transform).AddComponent<PlantSway>();
            if (!switchFirst) lever = s.CreateObject("Lever").AddComponent<Switch>();
        });
        game.RunFrames(2);
        var field = SwayField.Of(game.Engine);
        float expected = field.ClockOf(sway);
        bool on = true;
        // Traced for "off", "on", "", "": with the lever first the clock misses frame 1 and runs
        // on 2, 3 and 4; with the lever last it still runs on frame 1, misses frame 2 and runs on
        // 3 and 4.
        foreach (string step in script)
        {
            // The words of a step are applied in order within one update, so "off on" disables and
            // enables the plant again before the pass moves on.
            lever.Act = () =>
            {
                foreach (string change in step.Split(' ', StringSplitOptions.RemoveEmptyEntries)) sway.Enabled = change == "on";
            };
            // At the plant's place in the pass: on if it was on before the frame and the switch comes after it.
            bool atPlace = switchFirst ? Last(step, on) : on;
            game.RunFrames(1);
            on = Last(step, on);
            if (atPlace) expected += game.Engine.Time.DeltaTime;
            // The comparison is exact on purpose: expected adds the same float steps as the
            // plant's clock, so one missed or extra frame shows.
            Assert.True(expected == field.ClockOf(sway), what);
        }

        // The state a step leaves behind: its last word decides, so "off on" gives on, and an
        // empty step keeps the state from before.
        static bool Last(string step, bool was) => step.Length == 0 ? was : step.EndsWith("on", StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs an action from inside the update pass, at the place its object has there, which a
    /// change made between two frames could not do.
    /// </summary>
    private sealed class Switch : Behaviour
    {
        public Action? Act;

        protected override void Update()
        {
            Act?.Invoke();
            // Cleared after use, so an action runs in one frame only.
            Act = null;
        }
    }

    // The lean is angle·sin(w) about X and 0.4·angle·sin(0.7w) about Z, on top of the resting rotation, with w
    // advancing by 2π·frequency per second from the plant's own phase, found by a sweep.
    [Theory]
    [InlineData(6f, 0.6f, 0f)]
    [InlineData(15f, 1.3f, 40f)]
    public void A_swaying_plant_leans_about_its_rest_by_the_two_sines_of_its_phase(float angle, float frequency, float restYaw)
    {
        PlantSway sway = null!;
        var rest = Rotations.FromEuler(10f, restYaw, 0f);
        var game = Launch(s =>
        {
            var stalk = s.CreateObject("Stalk", s.CreateObject("Crop").Transform);
            stalk.Transform.LocalRotation = rest;
            sway = stalk.AddComponent<PlantSway>();
            sway.angle = angle;
            sway.frequency = frequency;
        });
        var t = sway.Transform;
        // The lean is multiplied on the right of rest, so it turns about the stalk's own resting
        // axes and not those of its parent.
        Quaternion Expected(float w) => rest * Rotations.FromEuler(angle * MathF.Sin(w), 0f, 0.4f * angle * MathF.Sin(0.7f * w));

        // Apart by components (a quaternion and its negation are one rotation): finer than an angle through the arc
        // cosine, which near zero is good to a few hundredths of a degree only.
        static float Off(Quaternion p, Quaternion q) =>
            MathF.Min((new Vector4(p.X, p.Y, p.Z, p.W) - new Vector4(q.X, q.Y, q.Z, q.W)).Length(),
                (new Vector4(p.X, p.Y, p.Z, p.W) + new Vector4(q.X, q.Y, q.Z, q.W)).Length());

        // Counts from the first observed frame. A constant offset against the plant's own clock
        // would only shift the phase, which is searched for anyway.
        float clock = 0f;
        var seen = new List<(float Clock, Quaternion Rotation)>();
        for (int i = 0; i < 90; i++)
        {
            game.RunFrames(1);
            clock += game.Engine.Time.DeltaTime;
            seen.Add((clock, t.LocalRotation));
        }

        // The phase whose first frame fits best, over a fine sweep of the circle (0.7w repeats only after 20π).
        float phase = 0f, best = float.MaxValue;
        // One step of the sweep is about 0.00003 radians of phase. At an angle of 15 degrees that
        // moves the quaternion by only a few millionths, far below the 3e-5 allowed at the end.
        for (int k = 0; k < 200_000; k++)
        {
            float p = k * MathF.Tau / 200_000f;
            float miss = 0f;
            // Three moments are scored together, because a single sine value is reached at two
            // phases in each turn.
            foreach (int i in new[] { 0, 30, 60 })
            {
                miss += Off(Expected(MathF.Tau * frequency * seen[i].Clock + p), seen[i].Rotation);
            }

            if (miss < best) (best, phase) = (miss, p);
        }

        // The phase was fitted on three frames, but all ninety must follow the formula with it.
        foreach (var (c, rotation) in seen)
        {
            Assert.InRange(Off(Expected(MathF.Tau * frequency * c + phase), rotation), 0f, 3e-5f);
        }
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void The_pop_out_hops_grows_and_settles_back_where_it_was(float d)
    {
        GameObject content = null!;
        var game = Launch(s =>
        {
            content = s.CreateObject("Content");
            content.Transform.Position = new Vector3(3f, 0f, -2f);
            content.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        });
        // Twenty frames make up one duration d, whatever d is, so the checkpoints fall at the same
        // fractions in both rows.
        game.Host.FrameTime = d / 20f;
        game.RunFrames(1);
        TweenPresets.instance!.PopOut(content.Transform, new Vector3(1f, 2f, 1f), d);

        // The call itself sets the scale to one before any frame runs; the 0.2 from before is not
        // what the content returns to.
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
        // The checks come at 14, 29 and 45 frames, or 0.7, 1.45 and 2.25 times d: stretched and in
        // the air, back to scale one, then landed with no tween left.
        game.RunFrames(14);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 1f), content.Transform.LocalScale) < 0.01f);
        Assert.True(content.Transform.Position.Y > 0.5f);
        game.RunFrames(15);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
        game.RunFrames(16);

        Assert.Equal(new Vector3(3f, 0f, -2f), content.Transform.Position);
        Assert.False(Tweens.IsTweening(content.Transform));
    }

    /// <summary>
    /// The starting scales lie at, below and above one, to show that neither the peak nor the end
    /// depends on them.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void The_pulse_always_comes_back_to_scale_one(float before)
    {
        GameObject bar = null!;
        var game = Launch(s =>
        {
            bar = s.CreateObject("Bar");
            bar.Transform.LocalScale = new Vector3(before);
        });
        game.RunFrames(1);
        TweenPresets.instance!.ScaleBig(bar, 1.2f, 0.1f);
        float peak = 0f;

        for (int i = 0; i < 13; i++)
        {
            game.RunFrames(1);
            // The sixth frame is 0.1 s after the call at sixty frames a second, the moment the
            // scale should reach 1.2. The way back takes another six, and the thirteenth is one to
            // spare.
            if (i == 5) peak = bar.Transform.LocalScale.X;
        }

        Assert.Equal(1.2f, peak, 3);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
    }
}
