namespace Farm.Platform;

/// <summary>
/// A clickable widget: <see cref="OnClick"/> runs when the pointer goes down and comes up over it (a drag taken by a
/// scroll view cancels the click). A non-interactable button, or one under a non-interactable <see cref="CanvasGroup"/>,
/// still takes the press (nothing below it and not the joystick sees it) but never clicks, and shows the disabled tint.
/// A disabled button component ignores presses: they go to the next handler up the hierarchy, yet its graphic still
/// blocks them from what lies below. The tint of the state is applied to <see cref="TargetGraphic"/> each frame.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private UiSystem? _system;

    public bool Interactable = true;

    /// <summary>The graphic tinted by state; the graphic on the button's own object when left null.</summary>
    public Graphic? TargetGraphic;

    public ColorBlock Colors = ColorBlock.Default;

    public UiEvent OnClick { get; } = new();

    /// <summary>The state applied at the last UI layout.</summary>
    public SelectionState State { get; private set; }

    /// <summary><see cref="Interactable"/> and every canvas group above allowing interaction.</summary>
    public bool IsInteractable() => Interactable && GroupsAllowInteraction();

    // The first canvas group of each object from here up, kept while no UI tree changes shape (a group added or
    // removed on a rectangle counts) and no parent up the chain changes; a destroyed one sends us back to the walk.
    // A chain with an object without a rectangle (a canvas under a world object) escapes the tree's version, so it is
    // walked every time.
    private CanvasGroup[] _groups = Array.Empty<CanvasGroup>();
    private int _groupCount;
    private int _groupsTree = -1;
    private int _groupsChain = -1;

    private bool GroupsAllowInteraction()
    {
        var t = Transform;
        int tree = Engine.UiTreeVersion;
        if (_groupsTree != tree || _groupsChain != t.ChainVersion)
        {
            _groupsTree = -1;
            if (!FindGroups(t)) return UiSystem.GroupsAllowInteraction(t);
            _groupsTree = tree;
            _groupsChain = t.ChainVersion;
        }

        for (int i = 0; i < _groupCount; i++)
        {
            var g = _groups[i];
            if (g.IsDestroyed)
            {
                _groupsTree = -1;
                return UiSystem.GroupsAllowInteraction(t);
            }

            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }

        return true;
    }

    private bool FindGroups(Transform t)
    {
        _groupCount = 0;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.Rect == null) return false;
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, Math.Max(4, _groups.Length * 2));
            _groups[_groupCount++] = g;
        }

        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        ApplyState(SelectionState.Normal);
    }

    internal void ApplyState(SelectionState state)
    {
        State = state;
        if (TargetGraphic.Alive()) TargetGraphic!.Tint = Colors.For(state);
    }
}
