/*
 * Steps animators through a headless engine at a fixed 1/64 s frame and checks the states, clocks,
 * events and bone poses that come out. Tests on the character preset start from a Rig, which
 * builds a one-object scene; the others register a small scene of their own and load a machine or
 * a hand-made controller. The usual path is to set parameters, run a counted number of frames,
 * then read the state or pose, since a parameter acts at the next step. Expected values follow
 * from frame counts, so changing the frame length moves many of them.
 */
namespace Farm.Platform.Tests;

public class AnimatorTests
{
    /// <summary>
    /// A power of two, so whole counts of frames add up without rounding: 16 frames are exactly
    /// 0.25 s and 64 are exactly 1 s.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Keeps event names in the order they arrive, so a test can check count and order together.
    /// Being a Behaviour, it can also be disabled or destroyed to see whether events still reach
    /// it.
    /// </summary>
    private sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public List<string> Heard = new();

        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    /// <summary>
    /// One character in its own engine. Two rigs share no scene or clock, so tests that compare two
    /// walkers must run both for the same number of frames.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
            // Register stores the builder and LoadScene runs it, so the properties below are
            // filled by the time the constructor returns. The constructor runs no frame itself,
            // which lets a test set parameters before the first step.
            Host.Engine.Scenes.Register(0, "Rig", s =>
            {
                var body = s.CreateObject("Player_001@Breathing Idle");
                Animator = body.AddComponent<Animator>();
                Animator.Controller = AnimationPresets.Character();
                // On the same object as the animator, because events go to the receivers of that
                // object.
                Listener = body.AddComponent<Listener>();
                Arm = s.CreateObject("armL", body.Transform).Transform;
                // Set before Bind because this is the rest placement the pose is laid on; the
                // carrying test expects to find this position unchanged.
                Arm.LocalPosition = new Vector3(-0.3f, 1.2f, 0f);
                Animator.Bind(BoneId.ArmL, Arm);
            });
            Host.Engine.Scenes.LoadScene(0);
        }

        public HeadlessHost Host { get; }

        public Animator Animator { get; private set; } = null!;

        public Listener Listener { get; private set; } = null!;

        public Transform Arm { get; private set; } = null!;

        /// <summary>
        /// Rounds to whole frames, so times that are no multiple of 1/64 s shift a little: 0.1 s
        /// gives 6 frames (0.094 s), 0.2 s gives 13 (0.203 s) and 0.9 s gives 58 (0.906 s).
        /// </summary>
        public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));
    }

    [Fact]
    public void A_transition_added_while_the_animator_runs_is_taken_when_its_condition_holds()
    {
        var rig = new Rig();
        rig.Run(0.25f);
        var layer = rig.Animator.Controller!.Layers[0];
        // The null source lets the transition start from whatever state is current. It is added
        // after 16 frames have run, so the animator must notice a change to a layer it is already
        // stepping.
        layer.AddTransition(new AnimationTransition(null, "Fed", 0.1f, AnimationCondition.If("Late")));
        rig.Run(0.25f);
        Assert.Equal("Idle", rig.Animator.CurrentState());

        rig.Animator.SetBool("Late", true);
        // One frame is enough although the blend takes 0.1 s: CurrentState names the target as
        // soon as the transition starts.
        rig.Host.RunFrame();
        Assert.Equal("Fed", rig.Animator.CurrentState());
    }

    [Fact]
    public void An_event_added_to_the_state_playing_fires_when_its_time_comes()
    {
        var rig = new Rig();
        rig.Run(0.5f);
        var idle = rig.Animator.Controller!.Layers[0].States[0];
        Assert.Equal("Idle", rig.Animator.CurrentState());

        // The idle cycle lasts 3 s: the clock is at a sixth of it, the event at a half.
        idle.AddEvent(0.5f, "Late");
        // 32 + 58 frames make 1.406 s, just short of the event at 1.5 s. The 13 frames after that
        // reach 1.609 s, so the event is passed once and the next cycle's is still far off.
        rig.Run(0.9f);
        Assert.DoesNotContain("Late", rig.Listener.Heard);
        rig.Run(0.2f);
        Assert.Single(rig.Listener.Heard, "Late");
    }

    /// <summary>
    /// The rows also fix the precedence: Harvest wins when Work is set too, Work wins over walking
    /// at 3 m/s, and a speed of 0.05 is too small to leave Idle.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, false, "Idle")]
    [InlineData(2f, false, false, false, "Walk")]
    [InlineData(0.05f, false, false, false, "Idle")]
    [InlineData(0f, true, false, false, "Work")]
    [InlineData(0f, true, true, false, "Harvest")]
    [InlineData(0f, false, true, false, "Harvest")]
    [InlineData(0f, false, false, true, "Fed")]
    [InlineData(3f, true, false, false, "Work")]
    public void Parameters_choose_the_state(float speed, bool work, bool harvest, bool fed, string state)
    {
        var rig = new Rig();
        rig.Run(0.25f);
        rig.Animator.SetFloat("Speed", speed);
        rig.Animator.SetBool("Work", work);
        rig.Animator.SetBool("Harvest", harvest);
        rig.Animator.SetBool("Fed", fed);

        rig.Host.RunFrame();
        Assert.Equal(state, rig.Animator.CurrentState());
        Assert.Equal(speed, rig.Animator.GetFloat("Speed"));
    }

    /// <summary>
    /// Cycles in one second are speed / 1.2 times the animator speed: 2.4 / 1.2 * 0.5 = 1. In the
    /// last row the clock stands at 0, yet the change to Walk must still happen.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f, 1f)]
    [InlineData(2.4f, 1f, 2f)]
    [InlineData(2.4f, 0.5f, 1f)]
    [InlineData(2.4f, 0f, 0f)]
    public void The_walk_cycle_advances_with_the_speed_parameter_and_the_animator_speed(float speed, float animatorSpeed, float cycles)
    {
        var rig = new Rig();
        rig.Animator.Speed = animatorSpeed;
        // Set before the first frame so that all 64 frames count towards the walk; the tolerance
        // of 1e-4 leaves no room for one spent in Idle.
        rig.Animator.SetFloat("Speed", speed);

        rig.Run(1f);
        Assert.Equal("Walk", rig.Animator.CurrentState());
        // NormalizedTime does not wrap at the end of a cycle: two full cycles read as 2, not 0.
        Assert.Equal(cycles, rig.Animator.NormalizedTime(), 1e-4f);
    }

    [Fact]
    public void Carrying_holds_the_arms_forward_while_the_legs_keep_walking()
    {
        var rig = new Rig();
        // At 3 m/s the walk runs 2.5 cycles a second: at 0.5 s the left leg is at the front of its swing.
        rig.Animator.SetFloat("Speed", 3f);
        rig.Animator.SetBool("Carry", true);

        rig.Run(0.5f);
        Assert.Equal("Carry", rig.Animator.CurrentState(1));
        // A limb at rest points down, so turning -Y by the pose gives its direction, with +Z
        // forward. Z above 0.9 puts the arm within about 26 degrees of straight ahead.
        var arm = Vector3.Transform(-Vector3.UnitY, rig.Animator.GetPose(BoneId.ArmL).Rotation);
        Assert.True(arm.Z > 0.9f, $"arm points {arm}");
        var leg = Vector3.Transform(-Vector3.UnitY, rig.Animator.GetPose(BoneId.LegL).Rotation);
        // Absolute, because the sign depends on which way the leg swings; 0.3 asks for at least 17
        // degrees away from vertical, which a leg at rest would not show.
        Assert.True(MathF.Abs(leg.Z) > 0.3f, $"leg points {leg}");

        // The bound arm transform carries the pose on top of its rest placement.
        Assert.Equal(new Vector3(-0.3f, 1.2f, 0f), rig.Arm.LocalPosition);
        // The arm was bound without a rotation of its own, so its local rotation must equal the
        // pose rotation.
        Assert.Equal(0f, Rotations.Angle(rig.Animator.GetPose(BoneId.ArmL).Rotation, rig.Arm.LocalRotation), 1e-3f);

        rig.Animator.SetBool("Carry", false);
        rig.Run(0.5f);
        Assert.Equal("Empty", rig.Animator.CurrentState(1));
    }

    /// <summary>
    /// At 1.2 and 3.6 m/s the walkers end at 0.5 and 1.5 cycles, the same point of the step. The
    /// last row sets them apart, at 0.83 and 1.04 cycles, and so shows that the phase plays no part
    /// in the lean.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 3.6f)]
    [InlineData(3.6f, 1.2f)]
    [InlineData(2f, 2.5f)]
    public void The_walk_leans_by_the_speed_of_the_moment(float before, float after)
    {
        // The lean has no phase: a walker that changed its speed leans as one that always walked at the new one.
        var changed = new Rig();
        var steady = new Rig();
        changed.Animator.SetFloat("Speed", before);
        steady.Animator.SetFloat("Speed", after);
        changed.Run(0.5f);
        steady.Run(0.5f);

        changed.Animator.SetFloat("Speed", after);
        // A single frame at the new speed must be enough; a lean that eased towards its value over
        // time would fail the exact comparison.
        changed.Host.RunFrame();
        steady.Host.RunFrame();
        Assert.Equal(steady.Animator.GetPose(BoneId.Body).Rotation, changed.Animator.GetPose(BoneId.Body).Rotation);
    }

    [Fact]
    public void Letting_go_of_the_load_lowers_the_arms_over_the_blend_not_at_once()
    {
        // Two walkers in step; one carries and lets go. Halfway through the blend its arms are still on their way down,
        // and once the blend is over they swing as the other's do.
        var carrier = new Rig();
        var walker = new Rig();
        foreach (var r in new[] { carrier, walker }) r.Animator.SetFloat("Speed", 3f);
        carrier.Animator.SetBool("Carry", true);
        // Both walkers get equal frame counts throughout (32, 6, then 13). The exact pose
        // comparisons below hold only while their walk clocks agree.
        carrier.Run(0.5f);
        walker.Run(0.5f);

        carrier.Animator.SetBool("Carry", false);
        carrier.Run(0.1f);
        walker.Run(0.1f);
        Assert.True(carrier.Animator.IsInTransition(1));
        // The whole leg pose must match exactly: the carry layer may not touch the legs, even in
        // the middle of its blend.
        Assert.Equal(walker.Animator.GetPose(BoneId.LegL), carrier.Animator.GetPose(BoneId.LegL));
        Assert.True(Rotations.Angle(walker.Animator.GetPose(BoneId.ArmL).Rotation, carrier.Animator.GetPose(BoneId.ArmL).Rotation) > 10f);

        // 6 + 13 frames make 0.297 s since letting go. The blend has to be over by then, with
        // nothing of the carry pose left in the arms.
        carrier.Run(0.2f);
        walker.Run(0.2f);
        Assert.Equal(walker.Animator.GetPose(BoneId.ArmL), carrier.Animator.GetPose(BoneId.ArmL));
    }

    [Fact]
    public void A_trigger_plays_the_cheer_once_and_is_used_up()
    {
        var rig = new Rig();
        rig.Run(0.25f);
        rig.Animator.SetTrigger("Great");
        // A waiting trigger reads as true through GetBool. The transition that takes it clears it,
        // which the same call shows after the frame.
        Assert.True(rig.Animator.GetBool("Great"));

        rig.Host.RunFrame();
        Assert.Equal("Cheer", rig.Animator.CurrentState());
        Assert.False(rig.Animator.GetBool("Great"));

        // Work does not cut the cheer short; it follows once the cheer is over.
        rig.Animator.SetBool("Work", true);
        // The cheer has now run 65 frames and must still play; 16 more must see it end. Its length
        // therefore lies between about 1.02 s and 1.27 s.
        rig.Run(1f);
        Assert.Equal("Cheer", rig.Animator.CurrentState());
        rig.Run(0.25f);
        // Checks just that the cheer was left, not for what, as the state may pass through another
        // one first. The extra frame below gives it time to reach Work.
        Assert.NotEqual("Cheer", rig.Animator.CurrentState());
        rig.Host.RunFrame();
        Assert.Equal("Work", rig.Animator.CurrentState());

        rig.Animator.SetTrigger("Great");
        // Set and reset with no frame in between, so no step sees the trigger and the 16 frames
        // that follow must not start a cheer.
        rig.Animator.ResetTrigger("Great");
        rig.Run(0.25f);
        Assert.Equal("Work", rig.Animator.CurrentState());
    }

    [Fact]
    public void Events_reach_the_receivers_and_handlers_of_the_same_object()
    {
        var rig = new Rig();
        // Two listeners that must stay empty: this one is enabled but sits on another object, the
        // next one is on the right object but disabled.
        var stranger = rig.Host.Engine.Scenes.Active.CreateObject("stranger").AddComponent<Listener>();
        var muted = rig.Animator.GameObject.AddComponent<Listener>();
        muted.Enabled = false;
        int plants = 0;
        // A handler is called for its one event name, while receivers hear every name. The two
        // Plant events must therefore show up both in the count and in the listener's list.
        rig.Animator.AddEventHandler(AnimationPresets.PlantEvent, () => plants++);

        rig.Animator.SetFloat("Speed", AnimationPresets.StrideLength);
        rig.Run(1f);
        Assert.Equal(new[] { "RunTrail", "RunTrail" }, rig.Listener.Heard);

        // Cleared so that the steps heard while walking do not mix with the work events counted
        // next.
        rig.Listener.Heard.Clear();
        rig.Animator.SetFloat("Speed", 0f);
        rig.Animator.SetBool("Work", true);
        rig.Run(2f);
        Assert.Equal(new[] { "Plant", "Plant" }, rig.Listener.Heard);
        Assert.Equal(2, plants);
        Assert.Empty(stranger.Heard);
        Assert.Empty(muted.Heard);
    }

    // Hears one event, then adds another listener behind itself: that one hears the same event in the same walk.
    private sealed class Recruiter : Behaviour, IAnimationEventReceiver
    {
        public Listener? Recruit;

        /// <summary>
        /// The ??= adds a listener at the first event alone; without it each later event would add
        /// one more and Recruit would be replaced.
        /// </summary>
        public void OnAnimationEvent(string name) => Recruit ??= GameObject.AddComponent<Listener>();
    }

    [Theory]
    [InlineData("added after the first steps")]
    [InlineData("destroyed after the first steps")]
    [InlineData("added by a receiver while an event is told")]
    public void The_receivers_follow_the_components_of_the_object(string change)
    {
        var rig = new Rig();
        rig.Animator.SetFloat("Speed", AnimationPresets.StrideLength);
        // Events are told once before anything changes, so a list of receivers gathered at the
        // first step and never renewed would fail the cases below.
        rig.Run(1f);
        Assert.Equal(2, rig.Listener.Heard.Count);
        rig.Listener.Heard.Clear();

        var go = rig.Animator.GameObject;
        Listener? late = null;
        Recruiter? recruiter = null;
        switch (change)
        {
            case "added after the first steps": late = go.AddComponent<Listener>(); break;
            case "destroyed after the first steps": rig.Animator.Destroy(rig.Listener); break;
            case "added by a receiver while an event is told": recruiter = go.AddComponent<Recruiter>(); break;
        }

        rig.Run(1f);
        switch (change)
        {
            case "added after the first steps":
                Assert.Equal(new[] { "RunTrail", "RunTrail" }, late!.Heard);
                Assert.Equal(2, rig.Listener.Heard.Count);
                break;
            case "destroyed after the first steps":
                // The destroyed component is still a readable C# object; its list was cleared
                // before and must have stayed empty.
                Assert.Empty(rig.Listener.Heard);
                break;
            case "added by a receiver while an event is told":
                // Two names, not one: the recruit also hears the very event during which it was
                // added.
                Assert.Equal(new[] { "RunTrail", "RunTrail" }, recruiter!.Recruit!.Heard);
                Assert.Equal(2, rig.Listener.Heard.Count);
                break;
        }
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_inactive_animator_stands_still()
    {
        var rig = new Rig();
        // Play acts at once, without a frame and without a blend, so the state can be read on the
        // next line. An unknown name leaves the current state as it is.
        rig.Animator.Play("Harvest", normalizedTime: 0.5f);
        Assert.Equal("Harvest", rig.Animator.CurrentState());
        Assert.False(rig.Animator.IsInTransition());
        rig.Animator.Play("NoSuchState");
        Assert.Equal("Harvest", rig.Animator.CurrentState());

        // Makes the parameters agree with the state that was jumped to, so that it keeps playing
        // during the run.
        rig.Animator.SetBool("Harvest", true);
        rig.Run(1f);
        // A harvest cycle lasts 0.8 s, so one second adds 1.25 cycles: 0.5 + 1.25 = 1.75.
        Assert.Equal(0.5f + 1f / 0.8f, rig.Animator.NormalizedTime(), 1e-4f);

        rig.Animator.GameObject.SetActive(false);
        rig.Run(1f);
        rig.Animator.GameObject.SetActive(true);
        rig.Host.RunFrame();
        // Only the one frame after waking is added, 1.7695 in all. The second spent inactive
        // counts for nothing and is not caught up.
        Assert.Equal(0.5f + (1f + Frame) / 0.8f, rig.Animator.NormalizedTime(), 1e-4f);
    }

    [Fact]
    public void A_machine_works_while_its_bool_is_set()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Animator? machine = null;
        host.Engine.Scenes.Register(0, "Mill", s =>
        {
            machine = s.CreateObject("mill").AddComponent<Animator>();
            machine.Controller = AnimationPresets.Machine();
        });
        host.Engine.Scenes.LoadScene(0);

        machine!.SetBool("Work", true);
        host.RunFrames(16);
        Assert.Equal("Work", machine.CurrentState());
        // Compared with the rest pose rather than a fixed angle, so the test depends on the tool
        // moving and not on how far. After the second 16 frames it must be back at rest exactly,
        // with no blend left.
        Assert.NotEqual(BonePose.Rest, machine.GetPose(BoneId.Tool));
        machine.SetBool("Work", false);
        host.RunFrames(16);
        Assert.Equal(BonePose.Rest, machine.GetPose(BoneId.Tool));
    }
    // A float read by conditions on either side of and at its thresholds; each state stands for one answer of them
    // all, and 1 and NaN answer no condition (the state stays).
    private static AnimationController Gauge()
    {
        var c = new AnimationController().AddParameter("F", AnimationParameterType.Float);
        var layer = c.AddLayer("Base");
        foreach (var name in new[] { "Low", "Mid", "High", "Exact", "Off" }) layer.AddState(new AnimationState(name, 1f, loop: true, null));
        // The five transitions start from any state and have no blend, so the state shows the
        // answer directly. This one catches 0, which is also the value F starts with.
        layer.AddTransition(new AnimationTransition(null, "Off", 0f, AnimationCondition.IfNot("F")));
        layer.AddTransition(new AnimationTransition(null, "Exact", 0f, new AnimationCondition("F", ConditionOp.Equals, 0.5f)));
        layer.AddTransition(new AnimationTransition(null, "High", 0f, AnimationCondition.Greater("F", 1f)));
        layer.AddTransition(new AnimationTransition(null, "Mid", 0f, AnimationCondition.Greater("F", 0.5f), AnimationCondition.Less("F", 1f)));
        // Less than 0.5 is true for 0 as well; the second condition keeps 0 out of Low and leaves
        // it to Off. Conditions of one transition must all hold.
        layer.AddTransition(new AnimationTransition(null, "Low", 0f, AnimationCondition.Less("F", 0.5f), AnimationCondition.If("F")));
        return c;
    }

    [Fact]
    public void A_float_that_moves_on_and_off_its_thresholds_turns_the_conditions_it_should()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Animator? a = null;
        host.Engine.Scenes.Register(0, "Gauge", s =>
        {
            a = s.CreateObject("gauge").AddComponent<Animator>();
            a.Controller = Gauge();
        });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(2);
        Assert.Equal("Off", a!.CurrentState());

        // The order matters, since 1 and NaN keep the state before them: 1 is Mid after 0.9 but
        // High after 1.5. 0.50000006 is the next float above 0.5, and -0 must count as zero.
        var steps = new (float F, string State)[]
        {
            (0.3f, "Low"), (0.2f, "Low"), (0.5f, "Exact"), (0.7f, "Mid"), (0.9f, "Mid"), (1f, "Mid"), (1.5f, "High"), (1f, "High"),
            (0.6f, "Mid"), (float.NaN, "Mid"), (0f, "Off"), (-0f, "Off"), (-2f, "Low"), (0.5f, "Exact"), (0.50000006f, "Mid"),
            (float.NaN, "Mid"), (3f, "High"), (float.PositiveInfinity, "High"), (0.4999999f, "Low"), (float.NegativeInfinity, "Low"),
        };
        foreach (var (f, state) in steps)
        {
            a.SetFloat("F", f);
            host.RunFrames(2);
            Assert.True(state == a.CurrentState(), $"F = {f:R}: {a.CurrentState()}, not {state}");
        }
    }

    // The arm held up by the first layer and down by a second one over the arm alone, which blends over half a second.
    // The first layer's sampler skips the bones it is told a layer above replaces, as the presets do.
    private static AnimationController Overlay()
    {
        var c = new AnimationController().AddParameter("Hold", AnimationParameterType.Bool);
        c.AddLayer("Base").AddState(new AnimationState("Up", 1f, loop: true, static (_, a, pose) =>
        {
            // While the upper layer is blending, the arm is still wanted here; without this pose
            // the blend would have nothing but the rest pose on its lower side.
            if (a.Wants(BoneId.ArmL)) pose[(int)BoneId.ArmL] = BonePose.Turn(40f);
            pose[(int)BoneId.Body] = BonePose.Turn(5f);
        }));
        var over = c.AddLayer("Over", BoneMask.ArmL);
        // With no sampler this state adds no pose, so the arm shows the layer below.
        over.AddState(new AnimationState("Free", 1f, loop: true, null));
        over.AddState(new AnimationState("Down", 1f, loop: true, static (_, _, pose) =>
        {
            pose[(int)BoneId.ArmL] = BonePose.Turn(-80f);
            // Lies outside the layer's mask and must be dropped; the test checks that the body
            // keeps the 5 degrees of the first layer.
            pose[(int)BoneId.Body] = BonePose.Turn(-60f);
        }));
        over.AddTransition(new AnimationTransition("Free", "Down", 0.5f, AnimationCondition.If("Hold")));
        over.AddTransition(new AnimationTransition("Down", "Free", 0.5f, AnimationCondition.IfNot("Hold")));
        return c;
    }

    /// <summary>
    /// The blend lasts 0.5 s, or 32 frames, so the weight is frames / 32: 8 gives 0.25 and 24 gives
    /// 0.75. With 40 frames the blend is past its end and the weight stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 16, 0.5f)]
    [InlineData(true, 8, 0.25f)]
    [InlineData(false, 16, 0.5f)]
    [InlineData(false, 24, 0.75f)]
    [InlineData(true, 40, 1f)]
    [InlineData(false, 40, 1f)]
    public void A_layer_blends_between_its_pose_and_the_layers_below(bool hold, int frames, float weight)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Animator? a = null;
        host.Engine.Scenes.Register(0, "Overlay", s =>
        {
            a = s.CreateObject("overlay").AddComponent<Animator>();
            a.Controller = Overlay();
            // Starts from the opposite value, and 64 frames are twice the blend, so the layer has
            // settled before the change under test.
            a.SetBool("Hold", !hold);
        });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(64);
        Assert.Equal(hold ? "Free" : "Down", a!.CurrentState(1));

        a.SetBool("Hold", hold);
        host.RunFrames(frames);
        var up = BonePose.Turn(40f);
        var down = BonePose.Turn(-80f);
        var expected = hold ? BonePose.Blend(up, down, weight) : BonePose.Blend(down, up, weight);
        Assert.True(Rotations.Angle(expected.Rotation, a.GetPose(BoneId.ArmL).Rotation) < 1e-3f,
            $"arm at {a.GetPose(BoneId.ArmL).Rotation}, not {expected.Rotation}");
        // The bones outside the second layer's mask stay the first layer's.
        Assert.Equal(BonePose.Turn(5f), a.GetPose(BoneId.Body));
        Assert.Equal(BonePose.Rest, a.GetPose(BoneId.Head));
    }

    // A flow of states where nothing changes for a while between the steps: each later change must still be seen.
    // "Go" is not declared (its first setter creates it), A -> C waits for an exit time, "Hop" is a trigger.
    private static AnimationController Flow()
    {
        var c = new AnimationController()
            .AddParameter("Level", AnimationParameterType.Int)
            .AddParameter("Hop", AnimationParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState(new AnimationState("A", 0.5f, loop: true, null));
        layer.AddState(new AnimationState("B", 0.5f, loop: true, null));
        layer.AddState(new AnimationState("C", 0.5f, loop: true, null));
        layer.AddState(new AnimationState("Once", 0.5f, loop: false, null));
        layer.AddTransition(new AnimationTransition("A", "B", 0f, AnimationCondition.If("Go")));
        layer.AddTransition(new AnimationTransition("B", "A", 0f, AnimationCondition.IfNot("Go")));
        // ExitTime counts cycles, not seconds: 3 cycles of 0.5 s are 96 frames in A.
        layer.AddTransition(new AnimationTransition("A", "C", 0f, new AnimationCondition("Level", ConditionOp.Equals, 2f)) { ExitTime = 3f });
        layer.AddTransition(new AnimationTransition(null, "Once", 0f, AnimationCondition.If("Hop")));
        // Would hold from the start at Level 0, so the test sets Level to 1 first.
        layer.AddTransition(new AnimationTransition(null, "A", 0f, new AnimationCondition("Level", ConditionOp.Equals, 0f)));
        return c;
    }

    [Theory]
    [InlineData("undeclared bool set later", "B")]
    [InlineData("bool set and cleared again", "A")]
    [InlineData("exit time reached while nothing changes", "C")]
    [InlineData("trigger set later", "Once")]
    [InlineData("one-shot ends while nothing changes", "A")]
    [InlineData("played into a state that has a way out", "A")]
    public void A_state_machine_left_alone_still_follows_every_later_change(string change, string state)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Animator? a = null;
        host.Engine.Scenes.Register(0, "Flow", s =>
        {
            a = s.CreateObject("flow").AddComponent<Animator>();
            a.Controller = Flow();
            a.SetInteger("Level", 1);
        });
        host.Engine.Scenes.LoadScene(0);
        // Half a cycle in which no condition holds. The changes below come after this quiet time,
        // so a machine that stopped looking at its transitions would miss them.
        host.RunFrames(16);
        Assert.Equal("A", a!.CurrentState());

        switch (change)
        {
            case "undeclared bool set later":
                a.SetBool("Go", true);
                break;
            case "bool set and cleared again":
                a.SetBool("Go", true);
                host.RunFrames(8);
                Assert.Equal("B", a.CurrentState());
                a.SetBool("Go", false);
                break;
            case "exit time reached while nothing changes":
                a.SetInteger("Level", 2);
                // 24 frames are 0.75 cycles, so the exit time still holds A back although Level
                // already fits. The 128 frames at the end bring it to 4.75 cycles, past the 3 it
                // waits for.
                host.RunFrames(8);
                Assert.Equal("A", a.CurrentState());
                break;
            case "trigger set later":
                a.SetTrigger("Hop");
                break;
            case "one-shot ends while nothing changes":
                a.SetTrigger("Hop");
                host.RunFrame();
                a.SetInteger("Level", 0);
                host.RunFrames(8);
                // After 9 of its 32 frames the one-shot is not cut short, although the transition
                // to A has its condition met. It is taken once the state has ended.
                Assert.Equal("Once", a.CurrentState());
                break;
            case "played into a state that has a way out":
                // Go was never set, so the way from B back to A is open from the first step after
                // the jump.
                a.Play("B");
                host.RunFrames(8);
                break;
        }

        host.RunFrames(128);
        Assert.Equal(state, a.CurrentState());
    }

    [Theory]
    [InlineData(false, 0f, BoneId.LegL)]
    [InlineData(false, 2f, BoneId.Head)]
    [InlineData(false, 2f, BoneId.Tool)]
    [InlineData(true, 0f, BoneId.Body)]
    public void A_bone_moved_by_someone_else_is_placed_again_at_the_next_step(bool machine, float speed, BoneId bone)
    {
        // Idle leaves the legs at rest, the walk the head, an idle machine everything: their pose stays the same frame
        // after frame, and still the animator's placement wins over a move made in between.
        var rig = new Rig();
        if (machine) rig.Animator.Controller = AnimationPresets.Machine();
        var t = rig.Host.Engine.Scenes.Active.CreateObject("bone", rig.Animator.Transform).Transform;
        // Gives the bone a rest placement other than the origin before it is bound, so a placement
        // that ignored it would show.
        t.LocalPosition = new Vector3(0.2f, 0.9f, 0f);
        rig.Animator.Bind(bone, t);
        rig.Animator.SetFloat("Speed", speed);
        rig.Run(0.5f);
        var pose = rig.Animator.GetPose(bone);
        // Position and rotation together, compared exactly: the animator has to write both again,
        // not just the part its pose turns.
        var placed = (t.LocalPosition, t.LocalRotation);

        t.LocalPosition = new Vector3(3f, 0f, 0f);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rig.Host.RunFrame();
        Assert.Equal(pose, rig.Animator.GetPose(bone));
        Assert.Equal(placed, (t.LocalPosition, t.LocalRotation));

        // A second move, of the rotation alone, shows that the bone is put back again and not just
        // the first time.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        rig.Host.RunFrame();
        Assert.Equal(placed, (t.LocalPosition, t.LocalRotation));
    }
}
