/*
 * Builds the level-up pop-up from PanelStyle pieces and returns its widgets as a LevelUpPanel.
 * Build puts a star picture, three rows and two claim buttons on one card, then switches the root
 * off, so a later activation plays the card's pop-in. Row makes a strip with a language-bound
 * caption and Value adds a number label that starts empty, so the numbers must be written before
 * the panel is worth showing. When a UIManager is passed, Wire stores the root and the number
 * labels in it, while clicks go through UIManager.instance.
 */
namespace Farm;

/// <summary>The widgets of the level-up panel.</summary>
public sealed class LevelUpPanel
{
    /// <summary>
    /// Activating this object shows the panel, because the backdrop, window and card all hang below
    /// it. The members are required, so leaving one out of the initializer does not compile.
    /// </summary>
    public required GameObject Root;
    /// <summary>
    /// Child of Root that the claim handlers receive; a close slides this rectangle, not the
    /// backdrop.
    /// </summary>
    public required RectTransform Window;
    public required Text OldCart;
    public required Text NewCart;
    public required Text Reward;
    public required Text ExpBonus;
    public required Text BonusMoney;
    public required Button Claim;
    public required Button ClaimAds;
}

/// <summary>
/// Builds the level-up panel: the carrying capacity before and after, the money reward and the bonus experience,
/// a plain claim button and an advert button that shows the tripled money. The panel is left inactive;
/// <see cref="GameManager.LevelUp"/> opens it.
/// </summary>
public static class LevelUpPanelBuilder
{
    private static readonly Vector2 Size = new(900f, 1180f);

    /// <summary>Builds the panel under <paramref name="parent"/> and, when given, fills the fields of <paramref name="ui"/> that name its widgets.</summary>
    public static LevelUpPanel Build(RectTransform parent, UIManager? ui = null)
    {
        var (root, window, card) = PanelStyle.Popup(parent, "UILevelUp", Size, new Vector2(0f, 40f));
        PanelStyle.Title(card, 10);

        Ui.Image(card, "Glow", Anchor.Top, new Vector2(0f, -230f), new Vector2(340f, 340f), PanelStyle.Glow, PanelStyle.Gold.WithAlpha(0.7f), raycastTarget: false);
        var rays = Ui.Image(card, "Rays", Anchor.Top, new Vector2(0f, -230f), new Vector2(320f, 320f), PanelStyle.Star, PanelStyle.Gold.WithAlpha(0.35f), raycastTarget: false);
        // The rays and the star are siblings on the card, so the spin turns the rays alone while
        // the star bobs upright in front of them. The z axis keeps the flat picture facing the
        // viewer.
        var spin = rays.GameObject.AddComponent<SpinAnimation>();
        spin.spinAxis = new Vector3(0f, 0f, 1f);
        spin.spinDuration = 8f;
        spin.isLooping = true;
        var star = Ui.Image(card, "Star", Anchor.Top, new Vector2(0f, -230f), new Vector2(190f, 190f), PanelStyle.Star, PanelStyle.Gold, raycastTarget: false);
        star.GameObject.AddComponent<UpDown>().movementDistance = 18f;

        // Rows are 130 units high and placed 160 apart (-450, -610, -770), which leaves a gap of
        // 30; a taller row needs new offsets for those below it.
        var capacity = Row(card, "Capacity", -450f, 11);
        var oldCart = Value(capacity, "oldCart", -330f, 120f, Color.White);
        Ui.Image(capacity, "Arrow", Anchor.Right, new Vector2(-210f, 0f), new Vector2(70f, 60f), PanelStyle.Arrow, PanelStyle.Green, raycastTarget: false);
        var newCart = Value(capacity, "newCart", -90f, 120f, PanelStyle.Green);

        var rewardRow = Row(card, "Reward", -610f, 12);
        Ui.Image(rewardRow, "Coin", Anchor.Right, new Vector2(-320f, 0f), new Vector2(80f, 80f), PanelStyle.Coin, PanelStyle.Gold, raycastTarget: false);
        var reward = Value(rewardRow, "reward", -150f, 240f, PanelStyle.Gold);

        var expRow = Row(card, "Experience", -770f, 15);
        Ui.Image(expRow, "Star", Anchor.Right, new Vector2(-320f, 0f), new Vector2(80f, 80f), PanelStyle.Star, PanelStyle.Gold, raycastTarget: false);
        var expBonus = Value(expRow, "expBonus", -150f, 240f, Color.White);

        // The manager is looked up at the click, not captured here, so the panel can be built
        // before one exists; without one the click only plays its press feedback. The two buttons
        // are 360 wide with centres 420 apart, leaving 60 between them.
        var (claim, _) = PanelStyle.PillButton(card, "Claim", Anchor.Bottom, new Vector2(-210f, 130f), new Vector2(360f, 140f), PanelStyle.Green, 13,
            () => UIManager.instance?.GetLevelUpRewardFree(window));
        var (claimAds, _) = PanelStyle.PillButton(card, "ClaimAds", Anchor.Bottom, new Vector2(210f, 130f), new Vector2(360f, 140f), PanelStyle.Purple, 14,
            () => UIManager.instance?.GetLevelUpRewardAds(window));
        var adsRect = claimAds.GetComponent<RectTransform>()!;
        // Parented to the advert button, so the badge follows it if the button moves.
        var badge = Ui.Image(adsRect, "Bonus", Anchor.Top, new Vector2(0f, 30f), new Vector2(230f, 76f), PanelStyle.Pill, PanelStyle.Gold, raycastTarget: false);
        Ui.Image(badge.RectTransform, "Coin", Anchor.Left, new Vector2(40f, 0f), new Vector2(56f, 56f), PanelStyle.Coin, Color.Hex("#F59F00"), raycastTarget: false);
        var bonusMoney = PanelStyle.Label(badge.RectTransform, "bonusMoneyText", new Vector2(30f, 0f), new Vector2(150f, 66f), 46f, Color.White);
        var pulse = badge.GameObject.AddComponent<ScaleLoop>();
        // The target has to be set before ScaleLoop starts, since its Start gives up on a null
        // target and no pulse is built. Coin and amount are children of the badge and swell with
        // it, to 1.12 and back in 1.2 s.
        pulse.target = badge.Transform;
        pulse.scaleFactor = 1.12f;
        pulse.scaleDuration = 0.6f;
        PanelStyle.Press(root.GameObject, claim, claimAds);

        root.GameObject.SetActive(false);
        var panel = new LevelUpPanel
        {
            Root = root.GameObject,
            Window = window,
            OldCart = oldCart,
            NewCart = newCart,
            Reward = reward,
            ExpBonus = expBonus,
            BonusMoney = bonusMoney,
            Claim = claim,
            ClaimAds = claimAds,
        };
        if (ui != null) Wire(ui, panel);
        return panel;
    }

    /// <summary>Points the HUD's level-up fields at the panel's widgets.</summary>
    public static void Wire(UIManager ui, LevelUpPanel panel)
    {
        // Root goes in here rather than Window, because the backdrop has to appear together with
        // the card. The buttons are not stored, as their handlers are already attached.
        ui.UILevelUp = panel.Root;
        ui.oldCart = panel.OldCart;
        ui.newCart = panel.NewCart;
        ui.reward = panel.Reward;
        ui.expBonus = panel.ExpBonus;
        ui.bonusMoneyText = panel.BonusMoney;
    }

    /// <summary>A shaded row with a bound caption on its left; values sit on its right.</summary>
    private static RectTransform Row(RectTransform card, string name, float y, int caption)
    {
        var row = Ui.Image(card, name, Anchor.Top, new Vector2(0f, y), new Vector2(780f, 130f), PanelStyle.Rounded, PanelStyle.Row, raycastTarget: false).RectTransform;
        PanelStyle.Ink(row, "Caption", new Vector2(220f, 0f), new Vector2(400f, 90f), 38f, caption, TextAlignment.MiddleLeft, Anchor.Left);
        return row;
    }

    /// <summary>
    /// Anchored to the row's right edge, so a negative x moves the value left, towards the caption.
    /// </summary>
    private static Text Value(RectTransform row, string name, float x, float width, Color color) =>
        PanelStyle.Label(row, name, new Vector2(x, 0f), new Vector2(width, 90f), 60f, color, anchor: Anchor.Right);
}
