using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Farm.Platform;

/// <summary>
/// Keeps the behaviour lists and carries out the lifecycle: wake, enable, start, the per-frame calls,
/// disable and destroy. Lists are only appended to between sections, so a callback may create or destroy
/// objects freely; destroyed entries are skipped and swept at the next commit.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Dictionary<Type, UpdateMask> MaskCache = new();
    private static readonly object MaskLock = new();

    private readonly Engine _engine;
    // Only the behaviours that would be called: committed, enabled on an active object and started, in commit order.
    private readonly CallList _updates = new();
    private readonly CallList _lates = new();
    private readonly CallList _fixeds = new();
    private long _nextOrder;
    private readonly List<Behaviour> _pending = new();
    private readonly List<Behaviour> _starts = new();
    private readonly List<GameObject> _buildQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Obj, double At)> _delayed = new();
    private readonly List<GameObject> _subtree = new();
    private int _building;

    public Lifecycle(Engine engine) => _engine = engine;

    public bool IsBuilding => _building > 0;

    public void BeginBuild() => _building++;

    public void EndBuild()
    {
        if (--_building > 0) return;
        for (int i = 0; i < _buildQueue.Count; i++)
        {
            var obj = _buildQueue[i];
            obj.InBuild = false;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) ActivateComponents(obj);
        }

        _buildQueue.Clear();
    }

    public void ObjectCreated(GameObject obj)
    {
        if (_building > 0)
        {
            obj.InBuild = true;
            _buildQueue.Add(obj);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Mask = MaskOf(b.GetType());
        _pending.Add(b);
        var obj = b.GameObject;
        if (_building > 0)
        {
            if (!obj.InBuild)
            {
                obj.InBuild = true;
                _buildQueue.Add(obj);
            }

            return;
        }

        if (obj.ActiveInHierarchy) Activate(b);
    }

    public void ObjectActivated(GameObject obj)
    {
        if (_building > 0)
        {
            if (!obj.InBuild)
            {
                obj.InBuild = true;
                _buildQueue.Add(obj);
            }

            return;
        }

        ActivateComponents(obj);
    }

    public void ObjectDeactivated(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) Deactivate(b, stopSequences: true);
        }
    }

    private void ActivateComponents(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && obj.ActiveInHierarchy; i++)
        {
            if (comps[i] is Behaviour b) Activate(b);
        }
    }

    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Report(e, b, "Awake"); }
        }

        if (!b.Enabled || b.Live || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        b.Live = true;
        if (b.MarksBody) _engine.BodyMarkerVersion++;
        if (b.Started) Track(b);
        try { b.CallOnEnable(); }
        catch (Exception e) { Report(e, b, "OnEnable"); }

        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _starts.Add(b);
        }
    }

    public void Deactivate(Behaviour b, bool stopSequences)
    {
        if (b.Live)
        {
            b.Live = false;
            if (b.MarksBody) _engine.BodyMarkerVersion++;
            if (b.Started) Untrack(b);
            try { b.CallOnDisable(); }
            catch (Exception e) { Report(e, b, "OnDisable"); }
        }

        if (stopSequences && b.RunningSequences > 0) _engine.Sequences.StopAll(b);
    }

    /// <summary>Merges behaviours added since the last commit into the call lists; until then they are not called.</summary>
    public void Commit()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var b = _pending[i];
            if (b.IsDestroyed) continue;
            b.Order = ++_nextOrder;
            if (b.Live && b.Started) Track(b);
        }

        _pending.Clear();
    }

    private void Track(Behaviour b)
    {
        if (b.Order == 0) return;
        if ((b.Mask & UpdateMask.Update) != 0 && !b.UpdatesPaused) _updates.Add(b);
        if ((b.Mask & UpdateMask.LateUpdate) != 0) _lates.Add(b);
        if ((b.Mask & UpdateMask.FixedUpdate) != 0) _fixeds.Add(b);
    }

    private void Untrack(Behaviour b)
    {
        if (b.Order == 0) return;
        if ((b.Mask & UpdateMask.Update) != 0) _updates.Remove(b);
        if ((b.Mask & UpdateMask.LateUpdate) != 0) _lates.Remove(b);
        if ((b.Mask & UpdateMask.FixedUpdate) != 0) _fixeds.Remove(b);
    }

    // Behaviours asleep until a moment, and the earliest of those moments.
    private readonly List<(double At, Behaviour B)> _alarms = new();
    private double _nextAlarm = double.PositiveInfinity;

    public void Alarm(Behaviour b, double at)
    {
        _alarms.Add((at, b));
        if (at < _nextAlarm) _nextAlarm = at;
    }

    // Before the pass, so each woken behaviour is called in its place this frame.
    private void WakeDue(double now)
    {
        double next = double.PositiveInfinity;
        int kept = 0;
        for (int i = 0; i < _alarms.Count; i++)
        {
            var (at, b) = _alarms[i];
            if (at <= now)
            {
                b.WakeFromAlarm();
                continue;
            }

            _alarms[kept++] = _alarms[i];
            if (at < next) next = at;
        }

        _alarms.RemoveRange(kept, _alarms.Count - kept);
        _nextAlarm = next;
    }

    /// <summary>A listed behaviour leaves the update list or joins it again in its place.</summary>
    public void UpdatePausedChanged(Behaviour b)
    {
        if (b.Order == 0 || !b.Live || !b.Started || (b.Mask & UpdateMask.Update) == 0) return;
        if (b.UpdatesPaused) _updates.Remove(b);
        else _updates.Add(b);
    }

    public void RunStarts()
    {
        for (int i = 0; i < _starts.Count; i++)
        {
            var b = _starts[i];
            b.StartQueued = false;
            if (!b.Live || b.Started || b.IsDestroyed) continue;
            b.Started = true;
            Track(b);
            try { b.CallStart(); }
            catch (Exception e) { Report(e, b, "Start"); }
        }

        _starts.Clear();
    }

    // A callback may enable or disable others, itself included: after a change the walk goes on from the first
    // listed behaviour past the one just called, so each is called if it is live when its turn comes, as a walk
    // over every behaviour checking its flags would.
    public void RunUpdates()
    {
        if (_alarms.Count > 0 && _engine.Time.TimeAsDouble >= _nextAlarm) WakeDue(_engine.Time.TimeAsDouble);
        var list = _updates;
        _passFrame = _engine.Time.FrameCount;
        _passAt = 0;
        int i = 0;
        while (i < list.Count)
        {
            var b = list.Items[i];
            if (i + Ahead < list.Count) Heap.Prefetch(list.Items[i + Ahead]);
            int version = list.Version;
            _passAt = b.Order;
            try { b.CallUpdate(); }
            catch (Exception e) { Report(e, b, "Update"); }
            i = list.Version == version ? i + 1 : list.After(b.Order);
        }

        _passAt = long.MaxValue;
    }

    // Where this frame's update pass is: the frame it ran in and the place of the behaviour it last called (past
    // every place once it is over).
    private int _passFrame = -1;
    private long _passAt;

    /// <summary>True once this frame's update pass has reached or passed the place of <paramref name="b"/>.</summary>
    public bool TurnPassed(Behaviour b) => _passFrame == _engine.Time.FrameCount && _passAt >= b.Order;

    // The behaviours lie all over the heap: asking for one a few turns ahead hides most of the wait for it.
    private const int Ahead = 3;

    public void RunLateUpdates()
    {
        var list = _lates;
        int i = 0;
        while (i < list.Count)
        {
            var b = list.Items[i];
            int version = list.Version;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Report(e, b, "LateUpdate"); }
            i = list.Version == version ? i + 1 : list.After(b.Order);
        }
    }

    public void RunFixedUpdates()
    {
        var list = _fixeds;
        int i = 0;
        while (i < list.Count)
        {
            var b = list.Items[i];
            int version = list.Version;
            try { b.CallFixedUpdate(); }
            catch (Exception e) { Report(e, b, "FixedUpdate"); }
            i = list.Version == version ? i + 1 : list.After(b.Order);
        }
    }

    public void QueueDestroy(GameObject obj, float delay)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (delay > 0f)
        {
            _delayed.Add((obj, _engine.Time.TimeAsDouble + delay));
            return;
        }

        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Moves delayed destructions whose time has come into this frame's queue.</summary>
    public void PollDelayed()
    {
        if (_delayed.Count == 0) return;
        double now = _engine.Time.TimeAsDouble;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayed[i];
            if (at > now + 1e-6) continue;
            _delayed.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
    }

    /// <summary>Carries out the destructions requested during the frame (including those requested while destroying).</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        if (root.Rect != null) _engine.UiTreeVersion++;
        _subtree.Clear();
        Collect(root, _subtree);
        var objs = _subtree.ToArray();
        _subtree.Clear();
        foreach (var obj in objs)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) Deactivate(b, stopSequences: true);
            }
        }

        foreach (var obj in objs)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // Shown again by another's OnDisable after its own turn: it must still be disabled, or what it
                // registered on enable keeps the dead tree.
                if (comps[i] is Behaviour { Live: true } b) Deactivate(b, stopSequences: true);
                FinishComponent(comps[i]);
            }

            obj.IsDestroyed = true;
            _engine.Index.RemoveObject(obj);
        }

        var parent = root.Transform.Parent;
        if (parent != null) parent.RemoveChild(root.Transform);
        else Transform.RemoveLast(root.Scene.Roots, root);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Deactivate(b, stopSequences: true);
        FinishComponent(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.RunningSequences > 0) _engine.Sequences.StopAll(b);
            if (b.Awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Report(e, b, "OnDestroy"); }
            }
        }

        c.IsDestroyed = true;
        if (c.MarksBody) _engine.BodyMarkerVersion++;
        try { c.OnRemovedInternal(); }
        catch (Exception e) { _engine.Log.Exception(e, $"removing {c}"); }
        _engine.Index.RemoveComponent(c);
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    /// <summary>Sends the pause or quit notification to every woken behaviour on an active object.</summary>
    public void Broadcast(bool quit, bool paused)
    {
        var all = _engine.Index.OfType(typeof(Behaviour));
        if (all == null) return;
        var snapshot = all.ToArray();
        foreach (var c in snapshot)
        {
            var b = (Behaviour)c;
            if (b.IsDestroyed || !b.Awoken || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                if (quit) b.CallOnApplicationQuit();
                else b.CallOnApplicationPause(paused);
            }
            catch (Exception e) { Report(e, b, quit ? "OnApplicationQuit" : "OnApplicationPause"); }
        }
    }

    public void Report(Exception e, Behaviour b, string callback) =>
        _engine.Log.Exception(e, $"{b.GetType().Name}.{callback} on '{(b.IsDestroyed ? "(destroyed)" : b.GameObject.Name)}'");

    internal static UpdateMask MaskOf(Type t)
    {
        lock (MaskLock)
        {
            if (MaskCache.TryGetValue(t, out var m)) return m;
            m = UpdateMask.None;
            if (Overrides(t, "Update")) m |= UpdateMask.Update;
            if (Overrides(t, "LateUpdate")) m |= UpdateMask.LateUpdate;
            if (Overrides(t, "FixedUpdate")) m |= UpdateMask.FixedUpdate;
            if (Overrides(t, "OnTriggerEnter", TriggerArgs) || Overrides(t, "OnTriggerStay", TriggerArgs) ||
                Overrides(t, "OnTriggerExit", TriggerArgs))
            {
                m |= UpdateMask.Trigger;
            }

            MaskCache[t] = m;
            return m;
        }
    }

    private static readonly Type[] TriggerArgs = { typeof(Collider) };

    private static bool Overrides(Type t, string name) => Overrides(t, name, Type.EmptyTypes);

    private static bool Overrides(Type t, string name, Type[] args)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Behaviours sorted by their commit order, each at most once.</summary>
internal sealed class CallList
{
    public Behaviour[] Items = new Behaviour[64];
    public int Count;

    /// <summary>Changes on every add and remove, so a walk knows when to find its place again.</summary>
    public int Version;

    public void Add(Behaviour b)
    {
        int at = After(b.Order);
        if (at > 0 && Items[at - 1] == b) return;
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        if (at < Count) Array.Copy(Items, at, Items, at + 1, Count - at);
        Items[at] = b;
        Count++;
        Version++;
    }

    public void Remove(Behaviour b)
    {
        int at = After(b.Order) - 1;
        if (at < 0 || Items[at] != b) return;
        Count--;
        if (at < Count) Array.Copy(Items, at + 1, Items, at, Count - at);
        Items[Count] = null!;
        Version++;
    }

    /// <summary>The index of the first behaviour committed after <paramref name="order"/>.</summary>
    public int After(long order)
    {
        // Most joins are the newest behaviour.
        if (Count == 0 || Items[Count - 1].Order <= order) return Count;
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Items[mid].Order <= order) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }
}
