namespace Farm;

/// <summary>
/// The bot's handling of everything on screen that is not the joystick: it closes a house advert once its reward is
/// earned, dismisses the review prompt, resumes a paused game, takes the level reward, turns the first wheel and every
/// free wheel turn, accepts the truck offer and declines the unlock offer, and closes any other open panel. It does so
/// by tapping the real buttons at their screen rectangles, and only once a tap would reach the button.
/// </summary>
internal sealed class BotUi
{
    private const float TapGap = 0.35f;
    private const float ButtonCooldown = 1.2f;
    private const float UnreachableAfter = 3f;
    private const float FirstWheelPatience = 10f;
    private const float StuckAfter = 20f;

    private readonly List<Button> _buttons = new();
    private readonly List<UIOpen> _panels = new();
    private readonly List<FortuneWheelManager> _wheels = new();
    private readonly Dictionary<Button, float> _pressedAt = new();
    private Button? _tapping;
    private int _tapFrame;
    private float _nextTap;
    private float _blockedSince = -1f;
    private Button? _blockedOn;
    private float _firstWheelSince = -1f;

    private readonly List<UpgradeItem> _rows = new();
    private float _scrollSign = -1f;
    private float _lastRowY = float.NaN;
    private int _scrolls;

    /// <summary>The upgrade line the bot means to raise next, set by the planner; null when none.</summary>
    public LevelMangament? WantedUpgrade;

    /// <summary>Upgrade levels bought.</summary>
    public int Upgrades { get; private set; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Level rewards taken, free turns started, truck offers accepted.</summary>
    public int LevelRewards { get; private set; }

    public int FreeTurns { get; private set; }

    public int TruckOffers { get; private set; }

    /// <summary>
    /// One frame of screen handling. Returns true when the pointer is the screen's this frame (a tap, or a panel that
    /// covers the joystick is open and must be waited for); false leaves the pointer to the walk.
    /// <paramref name="mayTap"/> is false while the bot works a slot in a running game, where a touch would stop the work.
    /// </summary>
    public bool Step(Engine engine, BotStick stick, bool mayTap)
    {
        float now = engine.Time.UnscaledTime;
        if (_tapping != null) return ContinueTap(engine, stick, now);

        bool covered = Choose(engine, out var button);
        if (!covered) _coveredSince = -1f;
        else if (_coveredSince < 0f) _coveredSince = now;
        else if (now - _coveredSince > StuckAfter && Topmost(engine) is { } escape)
        {
            // Whatever holds the screen this long without a way on is closed, so the bot is never stuck behind a panel.
            button = escape;
            _coveredSince = now;
        }

        if (_scrollAt is { } at)
        {
            _scrollAt = null;
            if (mayTap) stick.Scroll(at, _scrollSign);
            return true;
        }

        if (button == null) return covered;
        if (!mayTap || now < _nextTap) return covered && mayTap;
        if (_pressedAt.TryGetValue(button, out float last) && now - last < ButtonCooldown) return covered;
        // A panel opened over the one being handled (an offer over the level reward) is closed first.
        if (!Reachable(engine, button) && Covering(engine, button) is { } cover)
        {
            button = cover;
        }

        if (!Reachable(engine, button))
        {
            // A button that stays covered (a panel animating, or an odd layout) is left alone for a while.
            if (_blockedOn != button)
            {
                _blockedOn = button;
                _blockedSince = now;
            }
            else if (now - _blockedSince > UnreachableAfter)
            {
                _pressedAt[button] = now + 5f;
                _blockedOn = null;
            }

            stick.Release();
            return covered;
        }

        _blockedOn = null;
        _tapping = button;
        _tapFrame = 0;
        return ContinueTap(engine, stick, now);
    }

    /// <summary>True while the game stands still: time scale 0 or the pause panel open.</summary>
    public bool Paused(Engine engine) => engine.Time.TimeScale == 0f || PausePanel(engine) != null;

    private GameObject? PausePanel(Engine engine)
    {
        _open.Clear();
        engine.FindObjectsOfType(_open);
        for (int i = 0; i < _open.Count; i++)
        {
            if (_open[i].GameObject.Name == "Pause") return _open[i].GameObject;
        }

        return null;
    }

    private readonly List<UIOpen> _open = new();

    private bool ContinueTap(Engine engine, BotStick stick, float now)
    {
        var button = _tapping!;
        if (!button.Alive() || !button.GameObject.ActiveInHierarchy)
        {
            _tapping = null;
            stick.Release();
            return false;
        }

        switch (_tapFrame++)
        {
            case 0:
                // A drag in progress must end first, or the press would only move the stick.
                stick.Release();
                return true;
            case 1:
                stick.Press(Center(button));
                return true;
            default:
                stick.Release();
                _tapping = null;
                _pressedAt[button] = now;
                _nextTap = now + TapGap;
                Count(engine, button);
                Taps++;
                return true;
        }
    }

    private void Count(Engine engine, Button button)
    {
        var ui = UIManager.instance;
        if (ui?.UILevelUp != null && button.Transform.IsChildOf(ui.UILevelUp.Transform)) LevelRewards++;
        else if (button.GameObject.Name == "FreeTurn") FreeTurns++;
        else if (button.GetComponentInParent<UpgradeItem>() is { } row && row.upgradeBtn == button)
        {
            Upgrades++;
            WantedUpgrade = null;
        }
        else if (ui?.CarUI != null && (button.GameObject == ui.CarUI || button.Transform.IsChildOf(ui.CarUI.Transform))) TruckOffers++;
        _ = engine;
    }

    /// <summary>The button to tap now, if any; returns true when something on screen covers the joystick.</summary>
    private bool Choose(Engine engine, out Button? button)
    {
        button = null;
        if (engine.FindObjectOfType<HouseAdOverlay>() is { } ad)
        {
            if (ad.SecondsLeft <= 0f) button = ad.CloseButton;
            return true;
        }

        if (engine.FindObjectOfType<ReviewPromptOverlay>() is { } review)
        {
            button = review.NotNow;
            return true;
        }

        // The pause panel lies over every other panel: a panel that came up under it (an offer shown in the frame
        // the game was paused) cannot be reached until the game runs again.
        if (PausePanel(engine) is { } pause && Named(pause, "Resume") is { } resume)
        {
            button = resume;
            return true;
        }

        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (ui != null)
        {
            if (Open(ui.UILevelUp))
            {
                button = Named(ui.UILevelUp!, "Claim");
                return true;
            }

            if (Open(ui.FirstSpinWheel))
            {
                float now = engine.Time.UnscaledTime;
                if (_firstWheelSince < 0f) _firstWheelSince = now;
                var first = ui.FirstSpinWheel!.GetComponent<FortuneWheelManager>();
                if (first?.FreeTurnButton is { } free && free.IsInteractable()) button = free;
                // It cannot be closed before a turn: without a free one left, an advert turn is the way out.
                else if (now - _firstWheelSince > FirstWheelPatience && first?.PaidTurnButton is { } paid && paid.IsInteractable()) button = paid;
                return true;
            }

            _firstWheelSince = -1f;

            if (Open(ui.CarUI))
            {
                button = ui.CarUI!.GetComponent<Button>() ?? Named(ui.CarUI, "Accept");
                return ui.CarUI.GetComponent<UIOpen>() != null;
            }

            if (Open(ui.unlockRewardUI))
            {
                button = Named(ui.unlockRewardUI!, "Close");
                return true;
            }
        }

        _wheels.Clear();
        engine.FindObjectsOfType(_wheels);
        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            if (wheel.spinReward is { first: true }) continue;
            if (gm is { freeSpinTimer: <= 0f } && wheel.FreeTurnButton is { } free && free.IsInteractable()) button = free;
            else if (wheel.btnClose is { } close && close.IsInteractable()) button = close;
            return true;
        }

        if (ui != null && UpgradeScreenOpen(ui))
        {
            button = UpgradeStep(engine, ui);
            return true;
        }

        _panels.Clear();
        engine.FindObjectsOfType(_panels);
        if (_panels.Count > 0)
        {
            var panel = _panels[0].GameObject;
            button = Named(panel, "Close") ?? Named(panel, "Resume");
            return true;
        }

        if (engine.Time.TimeScale == 0f)
        {
            button = Named(engine, "Resume");
            return true;
        }

        if (WantedUpgrade != null && engine.Time.UnscaledTime >= _upgradesAfter && Named(engine, "UpgradeButton") is { } upgrades)
        {
            _scrolls = 0;
            button = upgrades;
            return false;
        }

        // A free turn is waiting: open the wheel from the HUD, but not before a new game's first wheel has come up,
        // since it needs the free turn itself.
        if (gm is { freeSpinTimer: <= 0f, draggable: true, playTime: > FirstWheelPatience } && Named(engine, "WheelButton") is { } hud)
        {
            button = hud;
        }

        return false;
    }

    private Vector2? _scrollAt;
    private float _upgradesAfter;
    private float _coveredSince = -1f;

    // An upgrade that could not be bought (the money went elsewhere meanwhile) is not tried again for a while.
    private Button? GiveUp(Engine engine, Button? close)
    {
        if (WantedUpgrade != null) _upgradesAfter = engine.Time.UnscaledTime + 20f;
        WantedUpgrade = null;
        return close;
    }

    // The close button of the panel on top at the middle of the screen.
    private Button? Topmost(Engine engine)
    {
        var panel = UiSystem.Of(engine).Raycast(engine.ScreenSize * 0.5f)?.GetComponentInParent<UIOpen>();
        if (panel == null) return null;
        var close = Named(panel.GameObject, "Close") ?? Named(panel.GameObject, "Resume");
        return close != null && Reachable(engine, close) ? close : null;
    }

    private static bool UpgradeScreenOpen(UIManager ui)
    {
        for (int i = 0; i < ui.tabs.Length; i++)
        {
            if (Open(ui.tabs[i])) return true;
        }

        return false;
    }

    // On the upgrade screen: the wanted line's tab, then its row scrolled into view, then its button; else close.
    private Button? UpgradeStep(Engine engine, UIManager ui)
    {
        var page = Array.Find(ui.tabs, Open);
        var panel = page?.GetComponentInParent<UIOpen>()?.GameObject;
        var close = panel != null ? Named(panel, "Close") : null;
        var line = WantedUpgrade;
        if (line == null || panel == null || _scrolls > 40) return GiveUp(engine, close);

        _rows.Clear();
        engine.FindObjectsOfType(_rows);
        UpgradeItem? row = null;
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].levelMangament == line) row = _rows[i];
        }

        if (row == null)
        {
            _lastRowY = float.NaN;
            return Named(panel, "Tab" + line.type.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? GiveUp(engine, close);
        }

        if (row.upgradeBtn is not { } buy || !buy.IsInteractable()) return GiveUp(engine, close);
        if (Reachable(engine, buy)) return buy;

        // Out of view: turn the wheel over the list, and the other way if the row moves off further.
        var view = row.GetComponentInParent<ScrollView>();
        var viewport = (view?.Viewport ?? view?.GetComponent<RectTransform>())?.ScreenRect;
        if (viewport is not { } v) return GiveUp(engine, close);
        float y = Center(buy).Y;
        float off = MathF.Abs(y - v.Center.Y);
        if (!float.IsNaN(_lastRowY) && off > _lastRowY + 1f) _scrollSign = -_scrollSign;
        _lastRowY = off;
        _scrolls++;
        _scrollAt = v.Center;
        return null;
    }

    private Button? Covering(Engine engine, Button button)
    {
        var hit = UiSystem.Of(engine).Raycast(Center(button));
        var panel = hit?.GetComponentInParent<UIOpen>();
        if (panel == null || button.Transform.IsChildOf(panel.Transform)) return null;
        var close = Named(panel.GameObject, "Close") ?? Named(panel.GameObject, "Resume");
        return close != null && Reachable(engine, close) ? close : null;
    }

    private static bool Open(GameObject? panel) => panel != null && panel.Alive() && panel.ActiveInHierarchy;

    private Button? Named(GameObject root, string name)
    {
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].GameObject.Name == name && _buttons[i].IsInteractable()) return _buttons[i];
        }

        return null;
    }

    private Button? Named(Engine engine, string name)
    {
        _buttons.Clear();
        engine.FindObjectsOfType(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].GameObject.Name == name && _buttons[i].IsInteractable()) return _buttons[i];
        }

        return null;
    }

    private static Vector2 Center(Button button) => button.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    // A tap reaches the button when the topmost graphic under its centre is the button or one of its children.
    private static bool Reachable(Engine engine, Button button)
    {
        if (button.GetComponent<RectTransform>() == null) return false;
        var hit = UiSystem.Of(engine).Raycast(Center(button));
        return hit != null && (hit == button.GameObject || hit.Transform.IsChildOf(button.Transform));
    }
}
