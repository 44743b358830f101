namespace Farm;

/// <summary>
/// The slide-in of the nine HUD panels when the game scene starts. Before the first frame each panel's home is
/// recorded and the panel is pushed off its place; in four steps, 0.2 s apart, the panels move back, overshoot
/// their home by 20 units in the direction of travel and settle. The moves run on game time.
/// </summary>
public sealed class StartMainUI : Behaviour
{
    public const int PanelCount = 9;

    private const float Push = 350f;
    private const float Overshoot = 20f;

    public List<Vector2> oldPos = new();
    public RectTransform?[] rects = new RectTransform?[PanelCount];
    public float speed = 0.5f;

    protected override void Start()
    {
        for (int i = 0; i < rects.Length; i++)
        {
            var p = rects[i] is { } r ? r.Transform.Position : Vector3.Zero;
            oldPos.Add(new Vector2(p.X, p.Y));
        }

        Shift(0, -Push, 0f);
        Shift(1, Push, 0f);
        Shift(2, Push, 0f);
        Shift(3, Push, 0f);
        Shift(4, -Push, 0f);
        Shift(5, Push, 0f);
        Shift(6, Push, 0f);
        Shift(7, 0f, Push);
        Shift(8, -Push, 0f);

        Move(0, new Vector2(Overshoot, 0f), 0.2f, Ease.OutQuad);
        Move(1, new Vector2(-Overshoot, 0f), 0.2f, Ease.OutQuad);
        Move(2, new Vector2(-Overshoot, 0f), 0.4f, Ease.OutQuad);
        Move(3, new Vector2(-Overshoot, 0f), 0.6f, Ease.OutQuad);
        Move(4, new Vector2(Overshoot, 0f), 0.8f, Ease.OutFlash);
        Move(5, new Vector2(-Overshoot, 0f), 0.8f, Ease.OutQuad);
        Move(6, new Vector2(-Overshoot, 0f), 0.8f, Ease.OutQuad);
        Move(7, new Vector2(0f, -Overshoot), 0.8f, Ease.OutQuad);
        Move(8, new Vector2(Overshoot, 0f), 0.8f, Ease.OutQuad);
    }

    private RectTransform? Panel(int i) => i < rects.Length ? rects[i] : null;

    private void Shift(int i, float dx, float dy)
    {
        if (Panel(i) is { } r) r.AnchoredPosition += new Vector2(dx, dy);
    }

    private void Move(int i, Vector2 overshoot, float delay, Ease ease)
    {
        if (Panel(i) is not { } r) return;
        var t = r.Transform;
        var home = new Vector3(oldPos[i], 0f);
        float settle = speed * 0.5f;
        t.DOMove(home + new Vector3(overshoot, 0f), speed)
            .SetEase(ease)
            .SetDelay(delay)
            .OnComplete(() => t.DOMove(home, settle).SetEase(Ease.InQuad));
    }
}
