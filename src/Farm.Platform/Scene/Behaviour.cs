namespace Farm.Platform;

/// <summary>
/// A component with an enabled flag that the engine calls back.
/// <para>Order of the calls:</para>
/// <list type="number">
/// <item><c>Awake</c> once, the first time its object is active in the hierarchy (for objects built by a scene
/// or a template, after the whole tree is built and its fields are set); even when the behaviour is disabled.</item>
/// <item><c>OnEnable</c> right after <c>Awake</c>, and each time it becomes enabled on an active object.</item>
/// <item><c>Start</c> once, at the start of the next frame's update section, before its first <c>Update</c>
/// (objects created during <c>Start</c> start in the same section; during <c>Update</c>, the next frame).</item>
/// <item>Every fixed 1/50-s step: <c>FixedUpdate</c>, then the physics reports: <c>OnTriggerExit</c> for pairs that
/// parted, <c>OnTriggerEnter</c> for new ones, then <c>OnTriggerStay</c> for every pair still inside.</item>
/// <item>Every frame: <c>Update</c>; then timed sequences resume; then tweens, agents and controllers move;
/// then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> when disabled or when its object stops being active (timed sequences of the object end then);
/// <c>OnDestroy</c> at the end of the frame in which it was destroyed (after <c>OnDisable</c>).</item>
/// <item><c>OnApplicationPause(bool)</c> when the app goes to the background (true) or returns (false);
/// <c>OnApplicationQuit</c> once before the app closes.</item>
/// </list>
/// Behaviours are called in creation order. An exception in a callback is logged and does not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal int RunningSequences;
    internal UpdateMask Mask;

    /// <summary>Place in the call order, given when the engine first lists it (0 until then).</summary>
    internal long Order;

    /// <summary>The next behaviour of the object with trigger callbacks, in component order.</summary>
    internal Behaviour? NextTriggerListener;

    /// <summary>Whether the behaviour is enabled. Disabling calls <c>OnDisable</c>; enabling calls <c>OnEnable</c>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            var obj = GameObject;
            if (!obj.ActiveInHierarchy || obj.Engine.IsBuilding) return;
            if (value) obj.Engine.Lifecycle.Activate(this);
            else obj.Engine.Lifecycle.Deactivate(this, stopSequences: false);
        }
    }

    /// <summary>
    /// While set, <c>Update</c> is not called; everything else goes on as before. A behaviour with nothing to do
    /// until something changes sets it, and clears it on the change: cleared, it is called again in its place in the
    /// order, this very frame if its turn has not come yet. A paused behaviour costs the frame nothing.
    /// </summary>
    protected bool UpdatePaused
    {
        get => _updatePaused;
        set
        {
            if (_updatePaused == value) return;
            _updatePaused = value;
            if (!IsDestroyed) Engine.Lifecycle.UpdatePausedChanged(this);
        }
    }

    private bool _updatePaused;

    /// <summary>
    /// Pauses <c>Update</c> until game time reaches <paramref name="time"/> (see <see cref="UpdatePaused"/>): from the
    /// first frame whose update pass starts at or after it, the behaviour is called again in its place. A behaviour
    /// that only waits for a moment sleeps until a little before it and looks again.
    /// </summary>
    protected void SleepUntil(double time)
    {
        UpdatePaused = true;
        if (!IsDestroyed) Engine.Lifecycle.Alarm(this, time);
    }

    internal bool UpdatesPaused => _updatePaused;

    internal void WakeFromAlarm() => UpdatePaused = false;

    /// <summary>
    /// True once this frame's update pass has come to this behaviour's place in the order, whether or not it is
    /// called there: what it does in its update has been done for this frame.
    /// </summary>
    public bool UpdateTurnPassed => !IsDestroyed && Engine.Lifecycle.TurnPassed(this);

    /// <summary>True while enabled on an active object (between <c>OnEnable</c> and <c>OnDisable</c>).</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Game-time clock, input and chance of the engine this behaviour runs in.</summary>
    protected EngineTime Time => Engine.Time;

    protected Input Input => Engine.Input;

    protected GameRandom Random => Engine.Random;

    protected Log Log => Engine.Log;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }


    // The engine calls the protected callbacks through these.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Starts a timed sequence owned by this behaviour. Its first step runs at once, up to its first wait.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops one sequence; a handle of a finished sequence (or a newer one in its slot) does nothing.</summary>
    public void StopSequence(SequenceHandle handle) => Engine.Sequences.Stop(handle);

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this object is deactivated first.</summary>
    public SequenceHandle Invoke(Action action, float seconds) => StartSequence(Routines.After(action, seconds));
}

[Flags]
internal enum UpdateMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Trigger = 8,
}
