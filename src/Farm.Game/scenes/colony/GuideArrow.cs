namespace Farm;

/// <summary>
/// An arrow on the ground beside the player (or the truck while it is driven) that points at the unlock pad on sale,
/// so a new part of the colony is always easy to find. It hides near the pad, while the pad waits for a level, and
/// once the order is finished.
/// </summary>
public sealed class GuideArrow : Behaviour
{
    /// <summary>Distance from the player at which the arrow lies.</summary>
    public float reach = 1.9f;

    /// <summary>Closer than this to the pad the arrow hides: the pad itself is in view.</summary>
    public float near = 4.5f;

    /// <summary>The arrow's looks; hidden and shown, the behaviour keeps running.</summary>
    public GameObject? shape;

    private float _clock;

    protected override void LateUpdate()
    {
        var target = PadOnSale();
        var player = Engine.FindWithTag("Player");
        if (target == null || player == null || shape == null)
        {
            Show(false);
            return;
        }

        var from = player.Transform.Position;
        var to = target.Position;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float distance = d.Length();
        if (distance < near)
        {
            Show(false);
            return;
        }

        _clock += Time.DeltaTime;
        var dir = d / distance;
        float bob = 0.25f * MathF.Sin(_clock * 6f);
        Transform.Position = new Vector3(from.X + dir.X * (reach + bob), 0.05f, from.Z + dir.Y * (reach + bob));
        Transform.Rotation = Rotations.FromEuler(0f, MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI, 0f);
        Show(true);
    }

    /// <summary>The pad of the entry on sale while it can be paid: active, its level reached, not yet completed.</summary>
    private Transform? PadOnSale()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.OrderFinished()) return null;
        int i = gm.currentUnlocked;
        if (i < 0 || i >= gm.unlockOrder.Length || !gm.unlockOrder[i].Alive()) return null;
        var entry = gm.unlockOrder[i].Transform;
        if (entry.ChildCount < 2) return null;
        var pad = entry.GetChild(1);
        if (!pad.GameObject.ActiveInHierarchy || pad.GameObject.GetComponent<Unlock>() is not { } unlock || unlock.unlocked) return null;
        if (unlock.box != null && !unlock.box.Enabled) return null;
        return pad;
    }

    private void Show(bool on)
    {
        if (shape != null && shape.ActiveSelf != on) shape.SetActive(on);
    }
}
