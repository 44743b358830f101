using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Base of every collider: a trigger volume (<see cref="IsTrigger"/>) that reports the bodies inside it and blocks
/// nothing, or a solid body that blocks character controllers. The behaviour's enabled flag is the collider's own:
/// a disabled collider, or one on an inactive object, neither reports nor blocks.
/// The world volume follows the transform (position, rotation, lossy scale) and is rebuilt only after the transform
/// or the collider's fields change. A collider joins its engine's <see cref="PhysicsWorld"/> when it wakes.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private ColliderShape _shape;
    private int _shapeVersion;
    private bool _shapeDirty = true;

    internal PhysicsWorld? World;

    // Broad phase bookkeeping, owned by the world's grids: the one of the volumes as they are, and the one of the
    // enlarged boxes that the pair search keeps.
    internal GridEntry GridEntry = new() { Slot = -1 };
    internal GridEntry FatEntry = new() { Slot = -1 };
    internal int ShapeRevision;
    internal int GridRevision = -1;

    // The moving body this collider belongs to, resolved by the world.
    internal GameObject? BodyObject;
    internal Component? BodyMarker;
    internal int BodyMarkers;
    internal int BodyVersion = -1;
    internal int BodyEpoch = -1;
    internal bool MovingNow;

    // The pair search: whether its pairs are looked for again at the next step, and what they were last found with.
    internal bool PairDirty;
    internal bool PairMoving;
    internal GameObject? PairBody;
    internal bool InUnstarted;

    internal bool InGrid => GridEntry.In;

    // The candidates of the pair search: the enlarged box this collider was last listed with in the search's grid and
    // what it could pair with then. Its candidates are looked for again only once it leaves that box or any of these
    // changed; till then every candidate pair is tested again as it moves.
    internal Aabb FatBox;
    internal bool Requery;
    internal bool CandMoving;
    internal bool CandTrigger;
    internal bool CandStarted;
    internal GameObject? CandBody;

    // Index of the collider's volume and flags in the world's flat arrays, which the pair tests read.
    internal int Dense = -1;

    private Transform? _placement;

    /// <summary>The object's transform, kept at hand: the physics reads it for every change, and a component never changes object.</summary>
    internal Transform Placement => _placement ??= Transform;

    // Change tracking: queued with the world's physics and navigation until each has looked again.
    internal bool PhysicsQueued;
    internal bool NavQueued;
    internal bool InBodied;
    internal int NavSlot = -1;

    // Set by the navigation while the collider cannot block agents in any place or state: its chain version then.
    internal int NavQuietChain = -1;
    internal Collider? NextWatcher;

    /// <summary>A trigger reports bodies entering, staying in and leaving it, and blocks nothing. Character controllers are never triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            bool now = value && CanBeTrigger;
            if (now == _isTrigger) return;
            _isTrigger = now;
            Changed();
        }
    }

    private protected virtual bool CanBeTrigger => true;

    /// <summary>The world-space box around the volume.</summary>
    public Aabb Bounds => Shape.Bounds;

    /// <summary>
    /// The object of the moving body this collider belongs to: the nearest object, from the collider's own upwards,
    /// that carries an <see cref="IMovingBody"/> component (a <see cref="CharacterController"/>, a <see cref="MovingBody"/>,
    /// a navigation agent). Null for a static collider.
    /// </summary>
    public GameObject? AttachedBody
    {
        get
        {
            World?.ResolveBodyIfStale(this);
            return BodyObject;
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(Shape, position);

    /// <summary>True while the collider takes part in the physics (enabled, on an active object, not destroyed).</summary>
    internal bool InWorld => Live && !IsDestroyed;

    internal ref readonly ColliderShape Shape
    {
        get
        {
            int v = Placement.Version;
            if (_shapeDirty || v != _shapeVersion)
            {
                _shape = BuildShape();
                _shapeVersion = v;
                _shapeDirty = false;
                ShapeRevision++;
            }

            return ref _shape;
        }
    }

    /// <summary>
    /// The volume as last built, without looking at the transform: right after a sync it is fresh for every collider
    /// in the grid, since each one that changed was rebuilt there.
    /// </summary>
    internal ref readonly ColliderShape SyncedShape => ref _shape;

    /// <summary>Call after a field that changes the volume (centre, size, radius) is written.</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        Changed();
    }

    /// <summary>The transform, the volume, the trigger flag or the live state may have changed.</summary>
    internal void Changed() => World?.ColliderChanged(this);

    private protected abstract ColliderShape BuildShape();

    /// <summary>Scale factors of the transform, without sign.</summary>
    private protected Vector3 AbsScale => Vector3.Abs(Placement.LossyScale);

    protected sealed override void Awake() => PhysicsWorld.Of(Engine).Register(this);

    protected sealed override void OnEnable()
    {
        World?.StructureChanged();
        Changed();
    }

    protected sealed override void OnDisable()
    {
        World?.StructureChanged();
        Changed();
        OnColliderDisabled();
    }

    private protected virtual void OnColliderDisabled()
    {
    }

    internal override void OnRemovedInternal()
    {
        Changed();
        World?.Unregister(this);
        base.OnRemovedInternal();
    }
}
