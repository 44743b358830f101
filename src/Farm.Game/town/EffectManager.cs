namespace Farm;

/// <summary>
/// Flies money and experience icons from a place in the world to the HUD's money counter and experience bar, and
/// credits the amount when the icon arrives (experience in 20 parts over 20 frames). Shows the no-connection
/// notice and holds the dust and rainbow effect templates other parts spawn.
/// <para>Without an icon template, its HUD parent or its target the amount is credited straight away, so no reward
/// is lost to a scene that lacks the display.</para>
/// </summary>
public sealed class EffectManager : Behaviour
{
    /// <summary>Radius of the random bend of an icon's flight, in screen pixels.</summary>
    public const float FlightSpread = 250f;

    public static EffectManager? instance;

    /// <summary>The dust puff of a running step.</summary>
    public Template? dustTrail;

    /// <summary>The burst shown when an unlock pad completes.</summary>
    public Template? rainbowUnlock;

    /// <summary>The experience icon; its second child carries the picture.</summary>
    public Template? star;

    /// <summary>The HUD's experience bar: target of experience icons, pulsed on arrival.</summary>
    public RectTransform? starEXPBar;

    /// <summary>The money icon; its second child carries the picture.</summary>
    public Template? money;

    /// <summary>The HUD's money counter: target of money icons.</summary>
    public RectTransform? MoneyBar;

    /// <summary>The no-connection notice.</summary>
    public Template? noInternetText;

    /// <summary>The parent of the notices.</summary>
    public RectTransform? effectUI;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Flies a money icon from <paramref name="startPos"/> to the money counter; <paramref name="money"/> is added on arrival.</summary>
    public void GetMoneyEffect(float money, Transform? startPos)
    {
        var icon = Icon(this.money, "MainUI2", MoneyBar);
        if (icon == null)
        {
            if (GameManager.instance is { } gm) gm.money += money;
            return;
        }

        MoveFromWorkSpaceToUI(startPos, MoneyBar!, icon, () =>
        {
            var game = GameManager.instance;
            if (game is { draggable: true }) PlaySlot(SoundSlots.Cash);
            if (game != null) game.money += money;
            HidePicture(icon);
        });
    }

    /// <summary>Flies an experience star from <paramref name="startPos"/> to the bar; <paramref name="exp"/> is added over 20 frames after arrival.</summary>
    public void GetExpEffect(float exp, Transform? startPos)
    {
        var icon = Icon(star, "MainUI", starEXPBar);
        if (icon == null)
        {
            StartSequence(EXPanim(exp));
            return;
        }

        MoveFromWorkSpaceToUI(startPos, starEXPBar!, icon, () =>
        {
            if (GameManager.instance is { draggable: true }) PlaySlot(SoundSlots.Experience);
            StartSequence(EXPanim(exp));
            HidePicture(icon);
            TweenPresets.instance?.ScaleBig(starEXPBar!.GameObject, 1.2f, 0.1f);
        });
    }

    /// <summary>
    /// Places <paramref name="obj"/> on the display over the screen point of <paramref name="startPos"/> and flies it
    /// along the screen arc to <paramref name="targetUI"/> in 1 to 1.5 s; <paramref name="complete"/> runs on arrival.
    /// </summary>
    public void MoveFromWorkSpaceToUI(Transform? startPos, RectTransform targetUI, GameObject obj, Action complete)
    {
        var start = obj.Transform.Position;
        if (startPos != null && UiSystem.Of(Engine).WorldToUiPoint(startPos.Position) is { } s)
        {
            start = new Vector3(s.X, s.Y, 0f);
            obj.Transform.Position = start;
        }

        float duration = Random.Range(1f, 1.5f);
        ParabolicMovement.Screen(obj, start, targetUI.Transform.Position, duration, FlightSpread, Random, complete);
    }

    /// <summary>Adds <paramref name="exp"/> to the experience in 20 equal parts, one per frame.</summary>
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

    /// <summary>Shows one more no-connection notice.</summary>
    public void NoInternet()
    {
        if (noInternetText == null || effectUI == null || effectUI.GameObject.IsDestroyed) return;
        var notice = Instantiate(noInternetText, effectUI.Transform);
        if (notice.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
    }

    private GameObject? Icon(Template? template, string parentTag, RectTransform? target)
    {
        if (template == null || target == null || target.GameObject.IsDestroyed) return null;
        var parent = Engine.FindWithTag(parentTag);
        if (parent == null) return null;
        // Icons come from the item pool; one that flew before shows its picture again, as a new copy does.
        var icon = ItemPool.Rent(this, template, parent.Transform);
        if (icon.Transform.ChildCount >= 2 && icon.Transform.GetChild(1).GameObject.GetComponent<Image>() is { } picture) picture.Enabled = true;
        if (icon.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        return icon;
    }

    private static void HidePicture(GameObject icon)
    {
        if (!icon.Alive() || icon.Transform.ChildCount < 2) return;
        var picture = icon.Transform.GetChild(1).GameObject.GetComponent<Image>();
        if (picture != null) picture.Enabled = false;
    }

    private void PlaySlot(int slot)
    {
        if (SoundManager.instance is { } sound) sound.CreateSound(sound.Clip(slot), Transform.Position, 0.5f);
    }
}
