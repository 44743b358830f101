namespace Farm;

/// <summary>
/// The swaying plants of an engine, stepped in one pass after the camera is placed: each clock advances by the
/// frame time on every frame its plant, were it updated on its own, would have been (enabled and started when the
/// update pass came to its place), and only the plants in the main camera's view lean. Clocks, places and figures
/// lie side by side, so a plant out of view costs a few loads of the pass's own data.
/// </summary>
public sealed class SwayField : EngineSystem
{
    // After the camera brain: the view tested is the one of this frame's picture.
    public override int Order => -40;

    // Plants stay where they are built: where each stands is looked up when it joins and again every four seconds
    // only, since the walk up its chain waits on three objects of its own.
    private const int CentreFrames = 240;

    // How many leans ahead the plant's transform is asked for.
    private const int Ahead = 2;

    private struct Entry
    {
        public PlantSway Plant;
        public Transform Transform;
        public float Clock;
        public Vector3 Centre;
        public int CentreFrame;

        /// <summary>A frame whose step the plant missed: it joined after its place in that frame's update pass.</summary>
        public int SkipFrame;

        public float Angle;
        public float Frequency;
        public float Radius;
        public float Phase;
        public Quaternion Rest;
    }

    private Entry[] _entries = new Entry[64];
    private int[] _seen = new int[64];
    private int _count;
    private int _steppedFrame = -1;

    public static SwayField Of(Engine engine) => engine.GetSystem<SwayField>() ?? engine.AddSystem(new SwayField());

    /// <summary>Plants on the field.</summary>
    public int Count => _count;

    internal void Join(PlantSway plant)
    {
        if (plant.Slot >= 0) return;
        int frame = Engine.Time.FrameCount;
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _seen, _count * 2);
        }

        _entries[_count] = new Entry
        {
            Plant = plant,
            Transform = plant.Transform,
            Clock = plant.Clock,
            CentreFrame = int.MinValue / 2,
            SkipFrame = plant.UpdateTurnPassed || _steppedFrame == frame ? frame : int.MinValue,
            Phase = plant.Phase,
            Rest = plant.Rest,
        };
        plant.Slot = _count++;
        plant.Field = this;
        Retune(plant);
    }

    internal void Retune(PlantSway plant)
    {
        if (plant.Slot < 0) return;
        ref var e = ref _entries[plant.Slot];
        e.Angle = plant.angle;
        e.Frequency = plant.frequency;
        e.Radius = plant.viewRadius;
    }

    internal void Leave(PlantSway plant)
    {
        int i = plant.Slot;
        if (i < 0) return;
        ref var e = ref _entries[i];
        int frame = Engine.Time.FrameCount;
        // Leaving past its place in this frame's pass, before the field's step: its own update had this frame's step.
        if (e.SkipFrame != frame && _steppedFrame != frame && plant.UpdateTurnPassed) e.Clock += Engine.Time.DeltaTime;
        plant.Clock = e.Clock;
        int last = --_count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _entries[i].Plant.Slot = i;
        }

        _entries[last] = default;
        plant.Slot = -1;
        plant.Field = null;
    }

    /// <summary>The sway clock of <paramref name="plant"/>, on the field or off it.</summary>
    internal float ClockOf(PlantSway plant) => plant.Slot >= 0 ? _entries[plant.Slot].Clock : plant.Clock;

    protected override void LateUpdate()
    {
        if (_count == 0) return;
        var time = Engine.Time;
        int frame = time.FrameCount;
        float dt = time.DeltaTime;
        _steppedFrame = frame;
        var camera = MainCamera();
        bool all = camera == null;
        var view = camera?.Frustum ?? default;

        // First the clocks and the view; then the leans, each plant's transform asked for a few leans ahead.
        int seen = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.SkipFrame == frame) continue;
            e.Clock += dt;
            if (!all)
            {
                if (frame - e.CentreFrame >= CentreFrames || frame < e.CentreFrame)
                {
                    e.Centre = PlantSway.Centre(e.Transform);
                    e.CentreFrame = frame;
                }

                if (!view.Intersects(e.Centre, e.Radius)) continue;
            }

            _seen[seen++] = i;
        }

        for (int j = 0; j < seen; j++)
        {
            if (j + Ahead < seen) Heap.Prefetch(_entries[_seen[j + Ahead]].Transform);
            Lean(ref _entries[_seen[j]]);
        }
    }

    // The main camera, looked up again every second: the lookup searches the tags, and the colony has one camera
    // all along. One that goes or hides is let go at once.
    private Camera? MainCamera()
    {
        int frame = Engine.Time.FrameCount;
        var cached = _camera;
        if (cached == null || cached.IsDestroyed || !cached.GameObject.ActiveInHierarchy || frame - _cameraFrame >= 60 || frame < _cameraFrame)
        {
            _camera = Camera.Main(Engine);
            _cameraFrame = frame;
        }

        return _camera;
    }

    private Camera? _camera;
    private int _cameraFrame;

    // The lean about X then the one about Z, with no turn about Y: the Euler rotation with its yaw terms left out.
    private static void Lean(ref Entry e)
    {
        float w = MathF.Tau * e.Frequency * e.Clock + e.Phase;
        var (sp, cp) = MathF.SinCos(e.Angle * PlantSway.HalfDegree * MathF.Sin(w));
        var (sr, cr) = MathF.SinCos(0.4f * e.Angle * PlantSway.HalfDegree * MathF.Sin(0.7f * w));
        e.Transform.LocalRotation = e.Rest * new Quaternion(sp * cr, -sp * sr, cp * sr, cp * cr);
    }
}
