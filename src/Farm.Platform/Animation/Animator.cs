using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Farm.Platform;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object: named parameters choose states through the
/// controller's transitions, and each frame the states' procedural poses are combined into one pose per
/// <see cref="BoneId"/> (<see cref="GetPose"/>), optionally written into bound bone transforms (<see cref="Bind"/>).
/// The <see cref="AnimationSystem"/> steps every live animator once per frame, after the tweens, on game time
/// (or real time with <see cref="UnscaledTime"/>), so a run replays exactly.
/// <para>Per frame and layer: the first transition that applies is taken (its triggers cleared), the state's
/// clock advances by frame time × <see cref="Speed"/> × the state's own rate, the events passed on the way
/// fire, then the poses are blended. An event calls <see cref="IAnimationEventReceiver.OnAnimationEvent"/> on
/// the live behaviours of this object that implement it, then the handlers added with
/// <see cref="AddEventHandler"/>; an event fires at most once per frame, also when entering a state at its start.</para>
/// <para>Out of the main camera's view the steps go on but the bones stay put (see <see cref="CullingMode"/>): the
/// frame it is seen again, or the pose is read, it is posed as the last step would have posed it.</para>
/// <para>Parameters the controller does not declare are created by their first setter; reading an unknown
/// parameter gives its default (0, false).</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private struct Parameter
    {
        public AnimationParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
        public bool Warned;

        // What the controller's conditions compare this parameter with (see AnimationController.BoundsOf); null
        // without a controller, when any change counts.
        public float[]? Bounds;
    }

    // The values a sampler can read, without the rest of the parameter (its bounds would cost a copy barrier each).
    private struct Held
    {
        public float Float;
        public int Int;
        public bool Bool;
    }

    // What a step reads of one state, copied when the layer first needs it in that state: read here it spares a walk
    // through the controller's objects (the layer, its state list, the state, its event list), which lie elsewhere in
    // memory. States do not change once made; an event added to one is seen through AnimationController.Edits.
    private struct StateFigures
    {
        // The state these are of, plus one; 0 before the first copy.
        public int For;

        // AnimationController.Edits when copied.
        public int Edits;
        public int EventCount;
        public float Length;
        public bool Loop;
        public float Multiplier;
        public string? SpeedName;

        // The speed parameter's slot, -1 until it exists (slots never move).
        public int SpeedSlot;
        public List<AnimationEvent> Events;
        public PoseSampler? Sampler;
    }

    private struct LayerState
    {
        public StateFigures Now;
        public StateFigures Then;
        public int Mask;
        public int State;
        public double Time;
        public bool Fresh;
        public int Previous;
        public double PreviousTime;
        public float BlendElapsed;
        public float BlendTime;

        // The last look at the transitions found none to take, and nothing it read has changed since: the same
        // parameters (by version), the same state, no controller edited (AnimationController.Edits), and no exit time
        // or one-shot wait that the clock could end.
        public bool Settled;
        public int SettledVersion;
        public int SettledState;
        public int SettledEdits;
    }

    private readonly Dictionary<string, int> _index = new();
    private readonly BonePose[] _pose = new BonePose[BonePose.BoneCount];
    private readonly BonePose[] _current = new BonePose[BonePose.BoneCount];
    private readonly BonePose[] _previous = new BonePose[BonePose.BoneCount];
    private readonly Transform?[] _bones = new Transform?[BonePose.BoneCount];
    private readonly BonePose[] _rest = new BonePose[BonePose.BoneCount];
    private Parameter[] _parameters = new Parameter[8];
    private int _parameterCount;

    // Bumped whenever a parameter's value changes or a parameter is created: a transition check that found nothing
    // needs no repeating until it moves.
    private int _parameterVersion;

    // The last name read by a getter and its slot: the samplers and the states' speed read the same few names every
    // frame, and slots never move.
    private string? _lastRead;
    private int _lastReadSlot;
    private LayerState[] _layers = Array.Empty<LayerState>();

    // Per layer, the parameter slot each transition condition reads (laid out as AnimationLayer.ConditionStart says);
    // -1 while the parameter does not exist. Slots never move, so a found one stays right.
    private int[][] _conditionSlots = Array.Empty<int[]>();
    private AnimationController? _controller;
    private Dictionary<string, Action>? _handlers;

    // Indices of the components that receive events, found again when the object's components change.
    private readonly List<int> _receivers = new();
    private int _receiversVersion = -1;

    /// <summary>Listed as live by the animation system (a flag rather than a set lookup per animator per frame).</summary>
    internal bool Stepped;

    /// <summary>Seen by the main camera at the last look (the animation system looks after the cameras are placed).</summary>
    internal bool InView = true;

    /// <summary>The object's transform, kept for the animation system's looks: it spares a visit to the object.</summary>
    internal Transform? Body;

    // The bones show an older pose than the states' clocks: the steps since were taken out of view.
    private bool _behind;

    // The parameters as they were at the last step out of view, which the pose owed is made from, and the versions they
    // were copied at (a float that moves within its cell leaves the parameter version alone, so it counts its moves).
    private Held[] _held = Array.Empty<Held>();

    // Where the parameters' present values wait while the pose owed is made from the held ones.
    private Held[] _present = Array.Empty<Held>();
    private int _heldCount;
    private int _floatMoves;
    private int _heldVersion = -1, _heldMoves = -1;

    // The first step after going live poses, seen or not, so a body taken from a pool starts from its first pose.
    private bool _justLive;

    public Animator()
    {
        Array.Fill(_pose, BonePose.Rest);
    }

    /// <summary>The played description; setting it declares its parameters and starts every layer in its first state.</summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            // A pose owed to the old controller's states is settled first.
            CatchUp();
            _controller = value;
            _parameterVersion++;
            _layers = Array.Empty<LayerState>();
            _conditionSlots = Array.Empty<int[]>();
            if (value == null) return;
            foreach (var (name, type, def) in value.Parameters)
            {
                ref var p = ref Slot(name, type);
                p.Type = type;
                p.Float = def;
                p.Int = (int)def;
                p.Bool = def != 0f;
            }

            foreach (var layer in value.Layers)
            {
                if (layer.States.Count == 0) throw new ArgumentException($"Layer '{layer.Name}' has no states.", nameof(value));
            }

            foreach (var (name, slot) in _index) _parameters[slot].Bounds = value.BoundsOf(name);

            _layers = new LayerState[value.Layers.Count];
            _conditionSlots = new int[_layers.Length][];
            for (int i = 0; i < _layers.Length; i++)
            {
                value.Layers[i].Resolve();
                var layer = value.Layers[i];
                _layers[i] = new LayerState
                {
                    State = 0, Fresh = true, Previous = -1,
                    Mask = i == 0 ? (int)BoneMask.All : (int)layer.Mask,
                };
                _conditionSlots[i] = Unresolved(value.Layers[i].ConditionTotal);
            }
        }
    }

    /// <summary>Multiplier of every state's clock; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on real time, so the animation goes on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Whether the bones are posed while the object is out of the main camera's view.</summary>
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.CullUpdateTransforms;

    /// <summary>
    /// Radius of the sphere around the object's position that counts as seen: it reaches round the game's rigs (a
    /// machine's parts lie within about 4.4 m of its origin) with room to spare, so nothing that shows is left unposed.
    /// </summary>
    public float ViewRadius { get; set; } = 5f;

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        ref var p = ref Checked(name, AnimationParameterType.Float);
        if (p.Type != AnimationParameterType.Float) return;
        if (Bits.Same(p.Float, value)) return;
        _floatMoves++;
        if (p.Bounds == null || Cell(p.Float, p.Bounds) != Cell(value, p.Bounds)) _parameterVersion++;
        p.Float = value;
    }

    // Where a value lies among the ascending bounds: below the first, on it, between it and the next, on that, ...
    // Every condition on the parameter gives the same answer for two values of one cell. NaN has a cell of its own.
    private static int Cell(float value, float[] bounds)
    {
        if (float.IsNaN(value)) return -1;
        int cell = 0;
        for (int i = 0; i < bounds.Length; i++)
        {
            if (value == bounds[i]) return 2 * i + 1;
            if (value < bounds[i]) return cell;
            cell = 2 * i + 2;
        }

        return cell;
    }

    public void SetInteger(string name, int value)
    {
        ref var p = ref Checked(name, AnimationParameterType.Int);
        if (p.Type == AnimationParameterType.Int && p.Int != value)
        {
            p.Int = value;
            _parameterVersion++;
        }
    }

    public void SetBool(string name, bool value)
    {
        ref var p = ref Checked(name, AnimationParameterType.Bool);
        if (p.Type == AnimationParameterType.Bool && p.Bool != value)
        {
            p.Bool = value;
            _parameterVersion++;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        ref var p = ref Checked(name, AnimationParameterType.Trigger);
        if (p.Type == AnimationParameterType.Trigger && !p.Bool)
        {
            p.Bool = true;
            _parameterVersion++;
        }
    }

    public void ResetTrigger(string name)
    {
        ref var p = ref Checked(name, AnimationParameterType.Trigger);
        if (p.Type == AnimationParameterType.Trigger && p.Bool)
        {
            p.Bool = false;
            _parameterVersion++;
        }
    }

    public float GetFloat(string name) => Find(name, out int i) ? _parameters[i].Float : 0f;

    public int GetInteger(string name) => Find(name, out int i) ? _parameters[i].Int : 0;

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Find(name, out int i) && _parameters[i].Bool;

    private bool Find(string name, out int slot)
    {
        if (_lastRead != null && ReferenceEquals(name, _lastRead))
        {
            slot = _lastReadSlot;
            return true;
        }

        if (!_index.TryGetValue(name, out slot)) return false;
        _lastRead = name;
        _lastReadSlot = slot;
        return true;
    }

    // ---- states ----

    /// <summary>Name of the state a layer is in (or blending to); null without a controller.</summary>
    public string? CurrentState(int layer = 0) => LayerOk(layer) ? _controller!.Layers[layer].States[_layers[layer].State].Name : null;

    /// <summary>Cycles played in the current state: the fraction is the phase, the whole part the loops done.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (!LayerOk(layer)) return 0f;
        ref var ls = ref _layers[layer];
        return (float)(ls.Time / _controller!.Layers[layer].States[ls.State].Length);
    }

    public bool IsInTransition(int layer = 0) => LayerOk(layer) && _layers[layer].Previous >= 0;

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/> of its cycle; unknown names are ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, 0f, normalizedTime);

    /// <summary>Blends into a state from its start over <paramref name="blendTime"/> seconds.</summary>
    public void CrossFade(string stateName, float blendTime, int layer = 0) => Enter(stateName, layer, blendTime, 0f);

    // ---- pose ----

    /// <summary>The pose of one bone after the last step.</summary>
    public BonePose GetPose(BoneId bone)
    {
        CatchUp();
        return _pose[(int)bone];
    }

    /// <summary>The whole pose after the last step, indexed by <see cref="BoneId"/>.</summary>
    public ReadOnlySpan<BonePose> Pose
    {
        get
        {
            CatchUp();
            return _pose;
        }
    }

    /// <summary>Lets the animator place <paramref name="bone"/>: its current local placement becomes the rest the pose is added to.</summary>
    public void Bind(BoneId bone, Transform? transform)
    {
        CatchUp();
        _writtenBones &= ~(1 << (int)bone);
        _bones[(int)bone] = transform;
        _rest[(int)bone] = transform == null ? BonePose.Rest : new BonePose(transform.LocalPosition, transform.LocalRotation);
    }

    // ---- events ----

    /// <summary>Calls <paramref name="handler"/> for every event named <paramref name="name"/>.</summary>
    public void AddEventHandler(string name, Action handler)
    {
        _handlers ??= new Dictionary<string, Action>();
        _handlers[name] = _handlers.TryGetValue(name, out var existing) ? existing + handler : handler;
    }

    public void RemoveEventHandler(string name, Action handler)
    {
        if (_handlers == null || !_handlers.TryGetValue(name, out var existing)) return;
        var rest = existing - handler;
        if (rest == null) _handlers.Remove(name);
        else _handlers[name] = rest;
    }

    protected override void OnEnable()
    {
        _justLive = true;
        Body = Transform;
        AnimationSystem.Of(Engine).Register(this);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Of(Engine).Unregister(this);

        // A stopped animator leaves its bones at its last pose, also when that pose was not shown.
        try { CatchUp(); }
        catch (Exception e) { Log.Exception(e, $"animator on '{GameObject.Name}'"); }
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var controller = _controller;
        if (controller == null) return;
        float scaled = dt * MathF.Max(0f, Speed);
        for (int li = 0; li < _layers.Length && _controller == controller; li++)
        {
            // A settled layer is passed over here, without a call.
            ref var ls = ref _layers[li];
            if (!ls.Settled || ls.SettledVersion != _parameterVersion || ls.SettledState != ls.State || ls.SettledEdits != AnimationController.Edits)
            {
                ChooseTransition(controller, li);
            }

            Advance(controller, li, scaled);
        }

        if (_controller != controller) return;
        if (!InView && !_justLive && CullingMode == AnimatorCullingMode.CullUpdateTransforms)
        {
            _behind = true;
            Hold();
            return;
        }

        _justLive = false;
        _behind = false;
        Compose(controller);
        WriteBones();
    }

    /// <summary>
    /// Poses the bones as the last step would have, when steps out of view left them behind: from the states' clocks
    /// and the parameters as they were then (the samplers read parameters, which may have been set since).
    /// </summary>
    internal void CatchUp()
    {
        if (!_behind) return;
        _behind = false;
        if (_controller == null) return;
        if (_heldVersion == _parameterVersion && _heldMoves == _floatMoves)
        {
            Compose(_controller);
            WriteBones();
            return;
        }

        // Parameters made since read as unknown ones do: their defaults.
        int count = _parameterCount;
        if (_present.Length < count) _present = new Held[_parameters.Length];
        var now = _present;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _parameters[i];
            now[i] = new Held { Float = p.Float, Int = p.Int, Bool = p.Bool };
            var then = i < _heldCount ? _held[i] : default;
            p.Float = then.Float;
            p.Int = then.Int;
            p.Bool = then.Bool;
        }

        try
        {
            Compose(_controller);
        }
        finally
        {
            for (int i = 0; i < count; i++)
            {
                ref var p = ref _parameters[i];
                p.Float = now[i].Float;
                p.Int = now[i].Int;
                p.Bool = now[i].Bool;
            }
        }

        WriteBones();
    }

    // Keeps a copy of the parameters for the pose owed, unless nothing has changed since the last one.
    private void Hold()
    {
        if (_heldVersion == _parameterVersion && _heldMoves == _floatMoves) return;
        int count = _parameterCount;
        if (_held.Length < count) _held = new Held[_parameters.Length];
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _parameters[i];
            _held[i] = new Held { Float = p.Float, Int = p.Int, Bool = p.Bool };
        }

        _heldCount = count;
        _heldVersion = _parameterVersion;
        _heldMoves = _floatMoves;
    }

    private void ChooseTransition(AnimationController controller, int li)
    {
        ref var ls = ref _layers[li];
        if (ls.Settled && ls.SettledVersion == _parameterVersion && ls.SettledState == ls.State && ls.SettledEdits == AnimationController.Edits) return;
        var layer = controller.LayerList[li];
        var transitions = layer.TransitionList;
        int edits = AnimationController.Edits;

        // Transitions added after the controller was first used are resolved before they are read.
        layer.Resolve();
        var state = layer.StateList[ls.State];
        double n = ls.Time / state.Length;
        var slots = _conditionSlots[li];
        if (slots.Length != layer.ConditionTotal) _conditionSlots[li] = slots = Unresolved(layer.ConditionTotal);
        bool timed = false;
        for (int ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            int from = layer.TransitionFrom(ti);
            int to = layer.TransitionTo(ti);
            if (from >= 0 && from != ls.State) continue;
            if (from < 0)
            {
                if (to == ls.State && !t.CanTransitionToSelf) continue;
                if (!state.Loop && !t.InterruptsOneShots)
                {
                    timed = true;
                    if (n < 1.0) continue;
                }
            }

            if (t.ExitTime >= 0f)
            {
                timed = true;
                if (n < t.ExitTime) continue;
            }

            var conditions = t.ConditionArray;
            int start = layer.ConditionStart(ti);
            if (!Holds(conditions, slots, start)) continue;
            Consume(conditions, slots, start);
            Switch(ref ls, to, t.BlendTime, 0.0);
            ls.Settled = false;
            return;
        }

        ls.Settled = !timed;
        ls.SettledVersion = _parameterVersion;
        ls.SettledState = ls.State;
        ls.SettledEdits = edits;
    }

    private static int[] Unresolved(int count)
    {
        var slots = new int[count];
        Array.Fill(slots, -1);
        return slots;
    }

    // The parameter slot of condition i, looked up by name until the parameter exists.
    private int SlotOf(AnimationCondition[] conditions, int[] slots, int start, int i)
    {
        int pi = slots[start + i];
        if (pi >= 0) return pi;
        if (!_index.TryGetValue(conditions[i].Parameter, out pi)) return -1;
        slots[start + i] = pi;
        return pi;
    }

    private void Advance(AnimationController controller, int li, float dt)
    {
        ref var ls = ref _layers[li];
        ref var now = ref Figures(ref ls.Now, controller, li, ls.State);

        // Most layers, most frames: a state without events, not blending, whose clock only runs on.
        if (now.EventCount == 0 && ls.Previous < 0)
        {
            ls.Fresh = false;
            ls.Time += dt * Rate(ref now);
            return;
        }

        // Where the cycle was and is matters only to a state with events.
        bool loop = now.Loop;
        float length = now.Length;
        bool timed = now.EventCount > 0;
        double n0 = !timed ? 0.0 : ls.Fresh ? -1e-6 : ls.Time / length;
        ls.Fresh = false;
        ls.Time += dt * Rate(ref now);
        double n1 = timed ? ls.Time / length : 0.0;
        if (ls.Previous >= 0)
        {
            ls.PreviousTime += dt * Rate(ref Figures(ref ls.Then, controller, li, ls.Previous));
            ls.BlendElapsed += dt;
            if (ls.BlendElapsed >= ls.BlendTime) ls.Previous = -1;
        }

        if (!timed) return;
        var events = now.Events;
        for (int i = 0; i < events.Count; i++)
        {
            double at = events[i].NormalizedTime;
            bool passed = loop ? Math.Floor(n1 - at) > Math.Floor(n0 - at) : n0 < at && at <= n1;
            if (passed) Deliver(events[i].Name);
        }
    }

    // The figures of state `state` of layer `li`, copied afresh when they are of another state.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref StateFigures Figures(ref StateFigures f, AnimationController controller, int li, int state)
    {
        if (f.For == state + 1 && f.Edits == AnimationController.Edits) return ref f;
        Copy(ref f, controller, li, state);
        return ref f;
    }

    // Kept out of the lines of every caller: it runs only when a layer enters another state.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Copy(ref StateFigures f, AnimationController controller, int li, int state)
    {
        int edits = AnimationController.Edits;
        var s = controller.LayerList[li].StateList[state];
        f = new StateFigures
        {
            For = state + 1, Edits = edits, EventCount = s.EventList.Count, Length = s.Length, Loop = s.Loop, Multiplier = s.SpeedMultiplier, SpeedName = s.SpeedParameter,
            SpeedSlot = -1, Events = s.EventList, Sampler = s.Sampler,
        };
    }

    private float Rate(ref StateFigures f)
    {
        float rate = f.Multiplier;
        if (f.SpeedName != null)
        {
            // As GetFloat reads it: 0 while the parameter does not exist.
            int slot = f.SpeedSlot;
            if (slot < 0 && _index.TryGetValue(f.SpeedName, out int found)) f.SpeedSlot = slot = found;
            rate *= slot >= 0 ? _parameters[slot].Float : 0f;
        }

        return MathF.Max(0f, rate);
    }

    private void Compose(AnimationController controller)
    {
        Array.Fill(_pose, BonePose.Rest);
        int count = _layers.Length;

        // The bones each layer has to pose: those that no layer above it replaces whole (with a sampler of its own
        // and not blending). The rest would be sampled, blended and thrown away.
        Span<int> wanted = count <= 8 ? stackalloc int[count] : new int[count];
        int covered = 0;
        for (int li = count - 1; li >= 0; li--)
        {
            ref var top = ref _layers[li];
            int mask = top.Mask;
            wanted[li] = mask & ~covered;
            if (top.Previous < 0 && Figures(ref top.Now, controller, li, top.State).Sampler != null) covered |= mask;
        }

        for (int li = 0; li < count; li++)
        {
            ref var ls = ref _layers[li];
            ref var state = ref Figures(ref ls.Now, controller, li, ls.State);

            // A state without a sampler, not blending, shows the pose so far: the layer changes nothing.
            if (state.Sampler == null && ls.Previous < 0) continue;
            int want = wanted[li];
            if (li == 0 && ls.Previous < 0)
            {
                // The first layer poses the whole rig, straight into the pose (still at rest).
                Sample(ref state, ls.Time, _pose, want, fill: false);
                continue;
            }

            Sample(ref state, ls.Time, _current, want, fill: true);
            if (ls.Previous >= 0)
            {
                Sample(ref Figures(ref ls.Then, controller, li, ls.Previous), ls.PreviousTime, _previous, want, fill: true);
                float w = ls.BlendTime > 0f ? Math.Clamp(ls.BlendElapsed / ls.BlendTime, 0f, 1f) : 1f;
                for (int b = 0; b < BonePose.BoneCount; b++)
                {
                    if ((want & (1 << b)) != 0) _current[b] = BonePose.Blend(_previous[b], _current[b], w);
                }
            }

            for (int b = 0; b < BonePose.BoneCount; b++)
            {
                if ((want & (1 << b)) != 0) _pose[b] = _current[b];
            }
        }
    }

    // The last lean a sampler asked for and its turn: a walk at a steady speed leans the same way frame after frame.
    private float _leanPitch;
    private Quaternion _leanTurn;
    private bool _leanKept;

    /// <summary><see cref="Rotations.FromEuler(float, float, float)"/> of a pitch alone, kept while the pitch stays the same.</summary>
    internal Quaternion Lean(float pitch)
    {
        if (!_leanKept || !Bits.Same(pitch, _leanPitch))
        {
            _leanTurn = Rotations.FromEuler(pitch, 0f, 0f);
            _leanPitch = pitch;
            _leanKept = true;
        }

        return _leanTurn;
    }

    /// <summary>The bones the sampler running now has to pose; it may leave the others at rest (a layer above replaces them).</summary>
    internal bool Wants(BoneId bone) => (_wanted & (1 << (int)bone)) != 0;

    private int _wanted = (int)BoneMask.All;

    /// <summary>A state's pose at its clock; a state without a sampler shows the layers below it (the pose so far).</summary>
    private void Sample(ref StateFigures state, double time, BonePose[] into, int wanted, bool fill)
    {
        if (state.Sampler == null)
        {
            Array.Copy(_pose, into, BonePose.BoneCount);
            return;
        }

        double n = time / state.Length;
        float phase = state.Loop ? (float)(n - Math.Floor(n)) : (float)Math.Clamp(n, 0.0, 1.0);
        if (fill) Array.Fill(into, BonePose.Rest);
        _wanted = wanted;
        try { state.Sampler(phase, this, into); }
        finally { _wanted = (int)BoneMask.All; }
    }

    // Per bone, the pose last written and the placement its transform was left with; bit b of _writtenBones says
    // bone b has them. A bone given the same pose again, whose transform nobody has moved since, would be given the
    // same placement: it is left alone rather than marked (with everything under it) as changed.
    private struct Written
    {
        public BonePose Pose;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    private readonly Written[] _written = new Written[BonePose.BoneCount];
    private int _writtenBones;

    private void WriteBones()
    {
        for (int b = 0; b < BonePose.BoneCount; b++)
        {
            var t = _bones[b];
            if (t == null) continue;
            var pose = _pose[b];
            ref var w = ref _written[b];
            if ((_writtenBones & (1 << b)) != 0 && Same(pose.Offset, w.Pose.Offset) && Same(pose.Rotation, w.Pose.Rotation)
                && Same(t.LocalPosition, w.Position) && Same(t.LocalRotation, w.Rotation))
            {
                continue;
            }

            if (t.GameObject.IsDestroyed) continue;
            var rest = _rest[b];
            t.LocalPosition = rest.Offset + pose.Offset;
            t.LocalRotation = rest.Rotation * pose.Rotation;
            w.Pose = pose;
            w.Position = t.LocalPosition;
            w.Rotation = t.LocalRotation;
            _writtenBones |= 1 << b;
        }
    }

    // Equal to the bit (a NaN or a negative zero is kept as it was written).
    private static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private static bool Same(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private void Deliver(string name)
    {
        var go = GameObject;
        var components = go.ComponentList;
        int version = go.ComponentsVersion;
        if (_receiversVersion != version)
        {
            _receivers.Clear();
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IAnimationEventReceiver) _receivers.Add(i);
            }

            _receiversVersion = version;
        }

        for (int k = 0; k < _receivers.Count; k++)
        {
            int i = _receivers[k];
            Tell(components[i], name);
            if (go.ComponentsVersion == version) continue;

            // A receiver changed the components: the rest are walked one by one, as they now stand.
            for (int j = i + 1; j < components.Count; j++) Tell(components[j], name);
            break;
        }

        if (_handlers != null && _handlers.TryGetValue(name, out var handler))
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, $"animation event '{name}' on '{GameObject.Name}'"); }
        }
    }

    private void Tell(Component c, string name)
    {
        if (c is not IAnimationEventReceiver receiver || c.IsDestroyed) return;
        if (c is Behaviour b && !b.IsActiveAndEnabled) return;
        try { receiver.OnAnimationEvent(name); }
        catch (Exception e) { Log.Exception(e, $"animation event '{name}' on '{GameObject.Name}'"); }
    }

    private void Enter(string stateName, int layer, float blendTime, float normalizedTime)
    {
        if (!LayerOk(layer)) return;
        CatchUp();
        var l = _controller!.Layers[layer];
        int state = l.IndexOf(stateName);
        if (state < 0) return;
        Switch(ref _layers[layer], state, blendTime, normalizedTime * (double)l.States[state].Length);
    }

    private static void Switch(ref LayerState ls, int to, float blendTime, double time)
    {
        if (blendTime > 0f)
        {
            ls.Previous = ls.State;
            ls.PreviousTime = ls.Time;
            ls.BlendTime = blendTime;
            ls.BlendElapsed = 0f;
        }
        else
        {
            ls.Previous = -1;
        }

        ls.State = to;
        ls.Time = time;
        ls.Fresh = time <= 0.0;
    }

    private bool LayerOk(int layer) => _controller != null && (uint)layer < (uint)_layers.Length;

    private bool Holds(AnimationCondition[] conditions, int[] slots, int start)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            float v = 0f;
            int pi = SlotOf(conditions, slots, start, i);
            if (pi >= 0)
            {
                ref var p = ref _parameters[pi];
                v = p.Type switch
                {
                    AnimationParameterType.Float => p.Float,
                    AnimationParameterType.Int => p.Int,
                    _ => p.Bool ? 1f : 0f,
                };
            }

            bool ok = c.Op switch
            {
                ConditionOp.If => v != 0f,
                ConditionOp.IfNot => v == 0f,
                ConditionOp.Greater => v > c.Threshold,
                ConditionOp.Less => v < c.Threshold,
                ConditionOp.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }

        return true;
    }

    private void Consume(AnimationCondition[] conditions, int[] slots, int start)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            int pi = SlotOf(conditions, slots, start, i);
            if (pi >= 0 && _parameters[pi].Type == AnimationParameterType.Trigger && _parameters[pi].Bool)
            {
                _parameters[pi].Bool = false;
                _parameterVersion++;
            }
        }
    }

    private ref Parameter Checked(string name, AnimationParameterType type)
    {
        ref var p = ref Slot(name, type);
        if (p.Type != type && !p.Warned)
        {
            p.Warned = true;
            Log.Warning($"Animator on '{GameObject.Name}': parameter '{name}' is a {p.Type}, not a {type}.");
        }

        return ref p;
    }

    // The last name written and its slot: a behaviour sets the same name (a literal, so the same string) every frame.
    private string? _lastWritten;
    private int _lastWrittenSlot;

    private ref Parameter Slot(string name, AnimationParameterType type)
    {
        if (ReferenceEquals(name, _lastWritten)) return ref _parameters[_lastWrittenSlot];
        if (!_index.TryGetValue(name, out int i))
        {
            if (_parameterCount == _parameters.Length) Array.Resize(ref _parameters, _parameters.Length * 2);
            i = _parameterCount++;
            _parameters[i] = new Parameter { Type = type, Bounds = _controller?.BoundsOf(name) };
            _index[name] = i;
            _parameterVersion++;
        }

        _lastWritten = name;
        _lastWrittenSlot = i;
        return ref _parameters[i];
    }
}
