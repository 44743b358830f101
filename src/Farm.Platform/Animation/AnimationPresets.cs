using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Ready-made controllers for the game's rigs, built from procedural poses (angles in degrees; a negative
/// pitch swings a hanging arm or leg forward, a positive one leans the body forward).
/// </summary>
public static class AnimationPresets
{
    /// <summary>Fired at each foot contact of the walk cycle.</summary>
    public const string FootstepEvent = "RunTrail";

    /// <summary>Fired when the working swing strikes the ground.</summary>
    public const string PlantEvent = "Plant";

    /// <summary>Metres covered by one walk cycle (two steps); the cycle's rate is the "Speed" parameter over this.</summary>
    public const float StrideLength = 1.2f;

    /// <summary>
    /// People and animals. Parameters: float "Speed", bools "Carry", "Work", "Harvest", "Fed", trigger "Great".
    /// Base layer states, chosen in this order: "Cheer" (on "Great", played once, then back to "Idle"),
    /// "Harvest", "Work" (with <see cref="PlantEvent"/> at 0.5), "Fed", "Walk" (while "Speed" &gt; 0.1, phase
    /// advancing with the speed, <see cref="FootstepEvent"/> at 0.25 and 0.75) and "Idle". A second layer over
    /// the arms holds them forward while "Carry" is set, over whatever the legs do.
    /// </summary>
    public static AnimationController Character()
    {
        var c = new AnimationController()
            .AddParameter("Speed", AnimationParameterType.Float)
            .AddParameter("Carry", AnimationParameterType.Bool)
            .AddParameter("Work", AnimationParameterType.Bool)
            .AddParameter("Harvest", AnimationParameterType.Bool)
            .AddParameter("Fed", AnimationParameterType.Bool)
            .AddParameter("Great", AnimationParameterType.Trigger);

        var body = c.AddLayer("Base");
        body.AddState(new AnimationState("Idle", 3f, loop: true, Idle));
        body.AddState(new AnimationState("Walk", 1f, loop: true, Walk) { SpeedParameter = "Speed", SpeedMultiplier = 1f / StrideLength })
            .AddEvent(0.25f, FootstepEvent)
            .AddEvent(0.75f, FootstepEvent);
        body.AddState(new AnimationState("Work", 1f, loop: true, Work)).AddEvent(0.5f, PlantEvent);
        body.AddState(new AnimationState("Harvest", 0.8f, loop: true, Harvest));
        body.AddState(new AnimationState("Fed", 1.2f, loop: true, Fed));
        body.AddState(new AnimationState("Cheer", 1.2f, loop: false, Cheer));

        var still = AnimationCondition.Less("Speed", 0.1f);
        var moving = AnimationCondition.Greater("Speed", 0.1f);
        var noWork = AnimationCondition.IfNot("Work");
        var noHarvest = AnimationCondition.IfNot("Harvest");
        var notFed = AnimationCondition.IfNot("Fed");
        body.AddTransition(new AnimationTransition(null, "Cheer", 0.1f, AnimationCondition.If("Great"))
        {
            CanTransitionToSelf = true,
            InterruptsOneShots = true,
        });
        body.AddTransition(new AnimationTransition("Cheer", "Idle", 0.2f) { ExitTime = 1f });
        body.AddTransition(new AnimationTransition(null, "Harvest", 0.15f, AnimationCondition.If("Harvest")));
        body.AddTransition(new AnimationTransition(null, "Work", 0.15f, AnimationCondition.If("Work"), noHarvest));
        body.AddTransition(new AnimationTransition(null, "Fed", 0.2f, AnimationCondition.If("Fed"), noWork, noHarvest));
        body.AddTransition(new AnimationTransition(null, "Walk", 0.15f, moving, noWork, noHarvest, notFed));
        body.AddTransition(new AnimationTransition(null, "Idle", 0.2f, still, noWork, noHarvest, notFed));

        var arms = c.AddLayer("Carry", BoneMask.Arms);
        arms.AddState(new AnimationState("Empty", 1f, loop: true, null));
        arms.AddState(new AnimationState("Carry", 1f, loop: true, Carry) { SpeedParameter = "Speed", SpeedMultiplier = 1f / StrideLength });
        arms.AddTransition(new AnimationTransition("Empty", "Carry", 0.2f, AnimationCondition.If("Carry")));
        arms.AddTransition(new AnimationTransition("Carry", "Empty", 0.2f, AnimationCondition.IfNot("Carry")));
        return c;
    }

    /// <summary>Machines: bool "Work" switches between "Idle" (still) and "Work" (the body shudders, the tool spins).</summary>
    public static AnimationController Machine()
    {
        var c = new AnimationController().AddParameter("Work", AnimationParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState(new AnimationState("Idle", 1f, loop: true, null));
        layer.AddState(new AnimationState("Work", 0.5f, loop: true, MachineWork));
        layer.AddTransition(new AnimationTransition("Idle", "Work", 0.1f, AnimationCondition.If("Work")));
        layer.AddTransition(new AnimationTransition("Work", "Idle", 0.1f, AnimationCondition.IfNot("Work")));
        return c;
    }

    private static float Wave(float phase) => MathF.Sin(phase * 2f * MathF.PI);

    /// <summary>
    /// The turn by minus <paramref name="angle"/> about the axis of <paramref name="turn"/>, a pitch-only (or roll-only)
    /// turn by that angle: the same quaternion with its X (or Z) part negated, as <see cref="BonePose.Turn"/> would give
    /// it. The limbs of a pair swing opposite ways, and this spares a sine and cosine per pair. A zero part loses the
    /// angle's sign, and from a half turn on the zero parts change sign too: those are turned afresh.
    /// </summary>
    internal static BonePose OppositePitch(BonePose turn, float angle)
    {
        var q = turn.Rotation;
        if (q.X == 0f || !(q.W > 0f)) return BonePose.Turn(-angle);
        return new BonePose(turn.Offset, new Quaternion(-q.X, q.Y, q.Z, q.W));
    }

    internal static BonePose OppositeRoll(BonePose turn, float angle)
    {
        var q = turn.Rotation;
        if (q.Z == 0f || !(q.W > 0f)) return BonePose.Turn(0f, 0f, -angle);
        return new BonePose(turn.Offset, new Quaternion(q.X, q.Y, -q.Z, q.W));
    }

    private static void Idle(float phase, Animator a, Span<BonePose> pose)
    {
        float w = Wave(phase);
        pose[(int)BoneId.Body] = new BonePose(new Vector3(0f, 0.01f * w, 0f), Quaternion.Identity);
        pose[(int)BoneId.Head] = BonePose.Turn(2f * w);
        if (!a.Wants(BoneId.ArmL) && !a.Wants(BoneId.ArmR)) return;
        float roll = 3f + 2f * w;
        var armL = BonePose.Turn(0f, 0f, roll);
        pose[(int)BoneId.ArmL] = armL;
        pose[(int)BoneId.ArmR] = OppositeRoll(armL, roll);
    }

    private static void Walk(float phase, Animator a, Span<BonePose> pose)
    {
        float amp = Math.Clamp(a.GetFloat("Speed") / 3f, 0.4f, 1f);
        float w = Wave(phase);
        float bob = 0.04f * amp * MathF.Abs(Wave(phase * 2f + 0.25f));
        pose[(int)BoneId.Body] = new BonePose(new Vector3(0f, bob, 0f), a.Lean(4f * amp));
        float leg = -35f * amp * w;
        var legL = BonePose.Turn(leg);
        pose[(int)BoneId.LegL] = legL;
        pose[(int)BoneId.LegR] = OppositePitch(legL, leg);
        // Carrying, the arms are posed by the layer above.
        if (!a.Wants(BoneId.ArmL) && !a.Wants(BoneId.ArmR)) return;
        float arm = 30f * amp * w;
        var armL = BonePose.Turn(arm);
        pose[(int)BoneId.ArmL] = armL;
        pose[(int)BoneId.ArmR] = OppositePitch(armL, arm);
    }

    private static void Carry(float phase, Animator a, Span<BonePose> pose)
    {
        float sway = 3f * Wave(phase);
        pose[(int)BoneId.ArmL] = BonePose.Turn(-80f + sway);
        pose[(int)BoneId.ArmR] = BonePose.Turn(-80f - sway);
    }

    private static void Work(float phase, Animator a, Span<BonePose> pose)
    {
        // The swing is high at the start of the cycle and strikes the ground at its middle.
        float swing = -70f - 50f * MathF.Cos(phase * 2f * MathF.PI);
        pose[(int)BoneId.Body] = BonePose.Turn(15f + 5f * MathF.Cos(phase * 2f * MathF.PI));
        pose[(int)BoneId.ArmR] = BonePose.Turn(swing);
        pose[(int)BoneId.ArmL] = BonePose.Turn(swing * 0.8f);
        pose[(int)BoneId.Tool] = BonePose.Turn(swing * 0.5f);
    }

    private static void Harvest(float phase, Animator a, Span<BonePose> pose)
    {
        float pull = Wave(phase);
        pose[(int)BoneId.Body] = BonePose.Turn(35f + 5f * pull);
        pose[(int)BoneId.Head] = BonePose.Turn(10f);
        pose[(int)BoneId.ArmL] = BonePose.Turn(-45f + 20f * pull);
        pose[(int)BoneId.ArmR] = BonePose.Turn(-45f - 20f * pull);
    }

    private static void Fed(float phase, Animator a, Span<BonePose> pose)
    {
        pose[(int)BoneId.Head] = BonePose.Turn(35f + 10f * Wave(phase));
        pose[(int)BoneId.Body] = BonePose.Turn(5f);
    }

    private static void Cheer(float phase, Animator a, Span<BonePose> pose)
    {
        float hop = MathF.Sin(phase * MathF.PI);
        pose[(int)BoneId.Body] = new BonePose(new Vector3(0f, 0.15f * hop, 0f), Quaternion.Identity);
        pose[(int)BoneId.Head] = BonePose.Turn(-10f * hop);
        pose[(int)BoneId.ArmL] = BonePose.Turn(-160f * hop, 0f, 20f * hop);
        pose[(int)BoneId.ArmR] = BonePose.Turn(-160f * hop, 0f, -20f * hop);
    }

    private static void MachineWork(float phase, Animator a, Span<BonePose> pose)
    {
        float w = Wave(phase * 4f);
        pose[(int)BoneId.Body] = new BonePose(new Vector3(0.01f * w, 0.005f * MathF.Abs(w), 0f), Quaternion.Identity);
        pose[(int)BoneId.Tool] = BonePose.Turn(0f, phase * 360f, 0f);
    }
}
