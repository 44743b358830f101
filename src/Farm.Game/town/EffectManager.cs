namespace Farm;

/// <summary>
/// Flies money and experience icons to the HUD and credits them; holds the effect templates other parts spawn.
/// Minimal form; completed with the effects subsystem. Until then money is credited at once and
/// experience in 20 parts over 20 frames, without icons.
/// </summary>
public sealed class EffectManager : Behaviour
{
    public static EffectManager? instance;

    public Template? rainbowUnlock;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void GetMoneyEffect(float money, Transform? startPos)
    {
        if (GameManager.instance is { } gm) gm.money += money;
    }

    public void GetExpEffect(float exp, Transform? startPos) => StartSequence(EXPanim(exp));

    public IEnumerator<Wait> EXPanim(float exp)
    {
        float part = exp / 20f;
        while (exp > 0f)
        {
            yield return Wait.NextFrame;
            if (GameManager.instance is { } gm) gm.currentExp += MathF.Min(exp, part);
            exp -= part;
        }
    }

    public void NoInternet()
    {
    }
}
