using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// Y is up, +Z is forward, angles in the Euler helpers are degrees (yaw about Y, pitch about X, roll about Z).
/// World values are cached and recomputed only after a change up the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>
    /// Bumped whenever the child list changes (a child joins, leaves or moves in the order): what is read from the
    /// children every frame is read again only then.
    /// </summary>
    public int ChildrenVersion { get; private set; }

    /// <summary>
    /// Bumped on every change of this transform, and on a change above it made after its world placement was last
    /// worked out (before that, nobody holds an older placement of it); renderers and caches compare it.
    /// </summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get
        {
            if (_owed != null) Pay();
            return _localRotation;
        }
        set
        {
            _owed = null;
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // A root's world placement is its local one: no matrix to build (the one built would hold the same values).
        get
        {
            if (Parent == null) return _localPosition;
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return LocalRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew (product of the local scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The direct child at <paramref name="index"/> in child order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Index of this transform among its parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> in its parent's child order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        if (GameObject.Rect != null) GameObject.Engine.UiTreeVersion++;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local values are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (GameObject.Rect != null) GameObject.Engine.UiTreeVersion++;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        var obj = GameObject;
        if (Parent != null) Parent.RemoveChild(this);
        else RemoveLast(obj.Scene.Roots, obj);
        Parent = parent;
        if (parent != null)
        {
            parent.AddChild(this);
            obj.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            obj.Scene.Roots.Add(obj);
        }

        ParentChanged();
        obj.OnParentChanged(wasActive);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // Pooled items leave the parent that parks them last in, first out, and new roots are the likeliest to be
    // parented again, so the search runs from the end, by reference. An entry is listed once: the one found is the
    // one a search from the start finds.
    internal static void RemoveLast<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }

            if (next == null) return null;
            current = next;
        }

        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * Rotations.FromEuler(eulerDegrees);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Sets world position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    private void MarkDirty()
    {
        Version++;
        if (_watchers != null) TellWatchers();
        if (_dirty) return;
        _dirty = true;
        if (_childrenDirty) return;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        _childrenDirty = true;
    }

    // Every child is still dirty from the last change here: none has been worked out since, so a change here has
    // nothing to tell them, and the walk over them (each a look at another object) is skipped. A child worked out,
    // or a new one, clears it.
    private bool _childrenDirty;

    // Colliders of this object, chained through the colliders, told of each change here or above, so the physics
    // and the navigation look only at what moved. A change above a transform that is still dirty does not come down
    // to it; whoever is told refreshes the transform before it next waits for news.
    private Collider? _watchers;

    internal void Watch(Collider c)
    {
        c.NextWatcher = _watchers;
        _watchers = c;
    }

    internal void Unwatch(Collider c)
    {
        if (_watchers == c)
        {
            _watchers = c.NextWatcher;
        }
        else
        {
            for (var w = _watchers; w != null; w = w.NextWatcher)
            {
                if (w.NextWatcher != c) continue;
                w.NextWatcher = c.NextWatcher;
                break;
            }
        }

        c.NextWatcher = null;
    }

    private void TellWatchers()
    {
        for (var w = _watchers; w != null; w = w.NextWatcher) w.Changed();
    }

    // A rotation tween's latest write, held back until this transform or one below it is read: a spin nobody looks
    // at costs no trigonometry. Holding it marks the transform changed as the write would, so it stays dirty (and
    // everything below it too) until paid, and every read of the rotation comes through here or Refresh.
    private TransformRecord? _owed;

    internal void Owe(TransformRecord record)
    {
        _owed = record;
        MarkDirty();
    }

    /// <summary>Writes the held-back rotation of <paramref name="record"/> now (before the record is reused).</summary>
    internal void Settle(TransformRecord record)
    {
        if (_owed == record) Pay();
    }

    private void Pay()
    {
        var r = _owed!;
        _owed = null;
        _localRotation = Quaternion.Normalize(r.OwedLocalRotation());
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_owed != null) Pay();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            Parent._childrenDirty = false;
        }

        _dirty = false;
    }

    internal List<Transform> ChildrenList => _children;

    internal void AddChild(Transform child)
    {
        _children.Add(child);
        ChildrenVersion++;
        _childrenDirty = false;
    }

    internal void RemoveChild(Transform child)
    {
        RemoveLast(_children, child);
        ChildrenVersion++;
    }

    internal void SetParentRaw(Transform parent)
    {
        Parent = parent;
        ParentChanged();
        MarkDirty();
    }

    /// <summary>
    /// Bumped when this transform or an ancestor gets another parent: what is looked up the chain (the moving body a
    /// collider belongs to) is looked up again only then, not at every move.
    /// </summary>
    internal int ChainVersion { get; private set; }

    private void ParentChanged()
    {
        ChainVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].ParentChanged();
    }
}
