using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Runs the tweens of one engine, in the systems' update section (after behaviours and timed sequences,
/// before agents and controllers). Reach it with <see cref="Tweens.Of"/> or the <c>DO…</c> helpers on
/// <see cref="Transform"/>.
/// <para>A tween records the clock when it is created and applies, every frame, the value that belongs to the
/// time elapsed since then (game time, or real time after <see cref="Tween.SetUpdate"/>), so a tween created
/// during a frame's update shows its start value in that frame. Start values are read from the target when
/// the start delay is over. Tweens made by these helpers ease with <see cref="Ease.OutQuad"/> unless told
/// otherwise. Completion actions run once; then the tween's record goes back to a pool.</para>
/// <para>A tween whose target belongs to a destroyed object ends quietly: no completion action, no write.
/// Callbacks that throw are logged and do not stop the other tweens.</para>
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>The ease of a tween that was not given one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<TweenRecord> _active = new(256);
    private readonly Dictionary<Type, Stack<TweenRecord>> _pools = new();
    private int _live;

    // Something was killed, adopted by a sequence or pooled since the last sweep: only then has the list to be swept.
    private bool _sweep;

    public override int Order => -100;

    // Rotation tweens hold their writes back until the transform is read; off, they write every pass (the reference
    // the held-back writes are checked against).
    internal bool HoldRotations = true;

    /// <summary>Tweens and sequences running at the top level (children of sequences are not counted).</summary>
    public int Count => _live;

    // ---- making tweens ----

    /// <summary>Tweens a value read by <paramref name="get"/> (when the tween starts) to <paramref name="end"/>, writing it with <paramref name="set"/>.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration) => To<float, FloatLerp>(get, set, end, duration);

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => To<Vector2, Vector2Lerp>(get, set, end, duration);

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => To<Vector3, Vector3Lerp>(get, set, end, duration);

    /// <summary>Four components, such as an RGBA colour.</summary>
    public Tween To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) => To<Vector4, Vector4Lerp>(get, set, end, duration);

    public Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        To<Quaternion, QuaternionLerp>(get, set, end, duration);

    /// <summary>Tweens a value of any type that <typeparamref name="TLerp"/> knows how to interpolate.</summary>
    public Tween To<T, TLerp>(Func<T> get, Action<T> set, T end, float duration) where TLerp : struct, ITweenLerp<T>
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var r = Rent<ValueRecord<T, TLerp>>();
        r.Getter = get;
        r.Setter = set;
        r.End = end;
        return new Tween(Begin(r, null, duration));
    }

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var r = Rent<ValueRecord<float, FloatLerp>>();
        r.Setter = onValue;
        r.Start = from;
        r.End = to;
        r.HasFrom = true;
        return new Tween(Begin(r, null, duration));
    }

    /// <summary>An empty sequence, to be filled with <see cref="TweenSequence.Append"/> and friends before the next update.</summary>
    public TweenSequence Sequence()
    {
        var r = Rent<SequenceRecord>();
        Begin(r, null, 0f);
        r.Ease = Ease.Linear;
        r.Begin();
        return new TweenSequence(r);
    }

    internal TransformRecord Transform(Transform t, TransformChannel channel, int axis, Vector3 end, float duration)
    {
        var r = Rent<TransformRecord>();
        r.Transform = t;
        r.Channel = channel;
        r.Axis = axis;
        r.End = end;
        Begin(r, t, duration);
        return r;
    }

    internal TransformRecord Rotation(Transform t, bool local, Quaternion end, float duration)
    {
        var r = Rent<TransformRecord>();
        r.Transform = t;
        r.Channel = local ? TransformChannel.LocalRotation : TransformChannel.Rotation;
        r.EndRotation = end;
        Begin(r, t, duration);
        return r;
    }

    internal JumpRecord Jump(Transform t, bool local, Vector3 end, float power, int hops, float duration)
    {
        var r = Rent<JumpRecord>();
        r.Transform = t;
        r.Local = local;
        r.End = end;
        r.Power = power;
        r.Hops = Math.Max(1, hops);
        Begin(r, t, duration);
        return r;
    }

    internal PathRecord Path(Transform t, bool local, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, PathMode mode, int resolution)
    {
        var r = Rent<PathRecord>();
        r.Transform = t;
        r.Local = local;
        r.Type = type;
        r.Mode = mode;
        r.Resolution = Math.Max(1, resolution);
        r.Path.Clear();
        r.Path.Add(default);
        for (int i = 0; i < waypoints.Length; i++) r.Path.Add(waypoints[i]);
        Begin(r, t, duration);
        return r;
    }

    internal T Begin<T>(T r, object? target, float duration) where T : TweenRecord
    {
        r.Reset(this, duration, DefaultEase);
        SetTarget(r, target);
        var time = Engine.Time;
        r.StartGame = time.TimeAsDouble;
        r.StartReal = time.UnscaledTimeAsDouble;
        _active.Add(r);
        _live++;
        return r;
    }

    internal static void SetTarget(TweenRecord r, object? target)
    {
        r.Target = target;
        r.Owner = target switch
        {
            Transform t => t.GameObject,
            GameObject g => g,
            Component c when !c.IsDestroyed => c.GameObject,
            _ => null,
        };
    }

    // ---- stopping ----

    /// <summary>
    /// Stops every top-level tween whose target is <paramref name="target"/> (or, for a game object, whose target
    /// lies on it). With <paramref name="complete"/> finite tweens first jump to their end and run their
    /// completion action; endless loops just stop. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = _active.Count;
        int killed = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.Killed || r.Parent != null || !Matches(r, target)) continue;
            if (complete) Complete(r);
            else Kill(r);
            killed++;
        }

        return killed;
    }

    /// <summary>True while a top-level tween with this target (see <see cref="Kill(object, bool)"/>) runs.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Killed && r.Parent == null && Matches(r, target)) return true;
        }

        return false;
    }

    /// <summary>Stops every tween of the engine at once; no completion action runs. Returns how many were stopped.</summary>
    public int KillAll()
    {
        int killed = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Killed || r.Parent != null) continue;
            Kill(r);
            killed++;
        }

        return killed;
    }

    private static bool Matches(TweenRecord r, object target) =>
        ReferenceEquals(r.Target, target) || (target is GameObject g && r.Owner == g);

    internal void Kill(TweenRecord r)
    {
        if (r.Killed) return;
        r.Killed = true;
        _sweep = true;
        if (++r.Generation == 0) r.Generation = 1;
        if (r.Parent == null) _live--;
        if (r is SequenceRecord s) s.KillChildren();
    }

    internal void Complete(TweenRecord r)
    {
        if (r.Killed || r.Parent != null) return;
        if (r.Loops >= 0 && !r.OwnerGone)
        {
            try { r.Evaluate(r.FullLength); }
            catch (Exception e) { Engine.Log.Exception(e, "completing a tween"); }
        }

        Kill(r);
    }

    /// <summary>A top-level record is about to move into a sequence, which drives it from now on.</summary>
    internal void Adopt(TweenRecord child)
    {
        if (child.Parent == null && !child.Killed) _live--;
        _sweep = true;
    }

    // ---- the frame ----

    protected internal override void Update()
    {
        var time = Engine.Time;
        double game = time.TimeAsDouble;
        double real = time.UnscaledTimeAsDouble;

        // Tweens created by callbacks join the list and get their first (start) value in this same pass.
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Killed || r.Parent != null) continue;
            if (r.OwnerGone)
            {
                Kill(r);
                continue;
            }

            bool done;
            try
            {
                done = r.Evaluate(r.Unscaled ? real - r.StartReal : game - r.StartGame);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "tween");
                done = true;
            }

            if (done) Kill(r);
        }

        if (_sweep) Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            // Children of a sequence go back to the pool with their sequence.
            if (r.InPool || r.Parent != null) continue;
            if (r.Killed)
            {
                Release(r);
                continue;
            }

            _active[w++] = r;
        }

        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        _sweep = false;
    }

    private T Rent<T>() where T : TweenRecord, new()
    {
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) return (T)pool.Pop();
        return new T();
    }

    internal void Release(TweenRecord r)
    {
        if (r.InPool) return;
        r.Clear();
        r.InPool = true;
        _sweep = true;
        var type = r.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<TweenRecord>();
            _pools[type] = pool;
        }

        pool.Push(r);
    }

    internal void Fire(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Engine.Log.Exception(e, "tween callback"); }
    }
}
