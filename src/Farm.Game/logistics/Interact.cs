namespace Farm;

/// <summary>
/// The border of an interaction zone: it grows and pulses while the player stands in the zone, stays enlarged in
/// a zone that costs nothing, and settles when the player leaves or has no money.
/// </summary>
public sealed class Interact : Behaviour
{
    public const float Grow = 0.15f;
    public const float Settle = 0.1f;
    public static readonly Vector3 Rest = new(1f, 1f, 0f);
    public static readonly Vector3 Enlarged = new(1.2f, 1.2f, 0f);

    /// <summary>The zone's border graphic.</summary>
    public GameObject? border;

    /// <summary>The zone costs no money.</summary>
    public bool noMoney;

    /// <summary>The broke state has been shown.</summary>
    public bool imPoor;

    protected override void OnTriggerEnter(Collider other)
    {
        if (border == null || noMoney || !other.GameObject.CompareTag("Player") || Tweens.IsTweening(border.Transform)) return;
        var grow = border.Transform.DOScale(Enlarged, Grow);
        if (GameManager.instance is { money: > 0f }) grow.SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (border == null || !noMoney || !other.GameObject.CompareTag("Player") || Tweens.IsTweening(border.Transform)) return;
        border.Transform.DOScale(Enlarged, Grow);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (border == null || !other.GameObject.CompareTag("Player")) return;
        border.Transform.DOKill(complete: true);
        border.Transform.DOScale(Rest, Grow);
    }

    protected override void Update()
    {
        float money = GameManager.instance?.money ?? 0f;
        if (money <= 0f && !noMoney && !imPoor)
        {
            if (border != null)
            {
                border.Transform.DOKill();
                border.Transform.DOScale(Rest, Settle);
            }

            imPoor = true;
        }
        else if (money > 0f)
        {
            imPoor = false;
        }
    }
}
