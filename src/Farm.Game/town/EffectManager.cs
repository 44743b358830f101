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

        MoveFromWorkSpaceToUI(startPos, MoneyBar!, icon, Arrival.Rent(this, icon, money, experience: false));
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

        MoveFromWorkSpaceToUI(startPos, starEXPBar!, icon, Arrival.Rent(this, icon, exp, experience: true));
    }

    private readonly Stack<Arrival> _arrivals = new();
    private readonly Stack<ExpRun> _expRuns = new();

    // What an icon does when it lands, as a pooled object with one cached delegate instead of a closure per icon:
    // money is credited at once, experience over the next 20 frames with a pulse of the bar.
    private sealed class Arrival
    {
        private readonly EffectManager _owner;
        private GameObject? _icon;
        private float _amount;
        private bool _experience;

        private Arrival(EffectManager owner)
        {
            _owner = owner;
            Done = Run;
        }

        private Action Done { get; }

        public static Action Rent(EffectManager owner, GameObject icon, float amount, bool experience)
        {
            var a = owner._arrivals.Count > 0 ? owner._arrivals.Pop() : new Arrival(owner);
            a._icon = icon;
            a._amount = amount;
            a._experience = experience;
            return a.Done;
        }

        private void Run()
        {
            var owner = _owner;
            var icon = _icon!;
            float amount = _amount;
            bool experience = _experience;
            _icon = null;
            owner._arrivals.Push(this);
            if (experience)
            {
                if (GameManager.instance is { draggable: true }) owner.PlaySlot(SoundSlots.Experience);
                owner.StartSequence(owner.EXPanim(amount));
                HidePicture(icon);
                TweenPresets.instance?.ScaleBig(owner.starEXPBar!.GameObject, 1.2f, 0.1f);
                return;
            }

            var game = GameManager.instance;
            if (game is { draggable: true }) owner.PlaySlot(SoundSlots.Cash);
            if (game != null) game.money += amount;
            HidePicture(icon);
        }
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
    public IEnumerator<Wait> EXPanim(float exp) => (_expRuns.Count > 0 ? _expRuns.Pop() : new ExpRun(this)).Rented(exp);

    // EXPanim as a pooled state machine, handed back when its sequence ends.
    private sealed class ExpRun(EffectManager owner) : IEnumerator<Wait>
    {
        private float _exp;
        private float _part;
        private int _step;
        private bool _out;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public ExpRun Rented(float exp)
        {
            _exp = exp;
            _step = 0;
            _out = true;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _part = _exp / 20f;
                _step = 1;
            }
            else if (_step == 1)
            {
                if (GameManager.instance is { } gm) gm.currentExp += MathF.Min(_exp, _part);
                _exp -= _part;
            }
            else
            {
                return false;
            }

            if (_exp > 0f) return true;
            _step = 2;
            return false;
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
            _step = 2;
            if (!_out) return;
            _out = false;
            owner._expRuns.Push(this);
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
