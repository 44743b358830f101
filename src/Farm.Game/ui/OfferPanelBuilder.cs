/*
 * Builds two rewarded-offer pop-ups that share one layout and differ in texts, picture, reward and
 * the way they close. BuildUnlockOffer and BuildTruckOffer pass those differences to Offer, which
 * assembles the card, lets the picture callback draw on a glowing stage, connects the buttons and
 * leaves the root inactive. Each public method then stores the root in the matching UIManager
 * field when a manager is given. Clicks reach the manager through UIManager.instance.
 */
namespace Farm;

/// <summary>The widgets of a rewarded offer panel.</summary>
public sealed class OfferPanel
{
    public required GameObject Root;
    public required RectTransform Window;
    public required Button Accept;
    public required Button Close;
}

/// <summary>
/// Builds the two rewarded offers the world brings up: paying off the pad on sale when the money has run out, and
/// driving the delivery truck. Both are left inactive.
/// </summary>
public static class OfferPanelBuilder
{
    private static readonly Vector2 Size = new(880f, 960f);

    /// <summary>The unlock offer; its button pays the pad on sale off after an advert.</summary>
    public static OfferPanel BuildUnlockOffer(RectTransform parent, UIManager? ui = null)
    {
        // The panel stays up on accept because RewardUnlock hides it itself, once the advert and
        // the reward delay are over. It does so through unlockRewardUI, so that field must hold
        // this root for the offer to disappear. If the advert does not pay out, the offer remains
        // open for another try.
        var panel = Offer(parent, "unlockRewardUI", 19, 20, Coins, () => UIManager.instance?.RewardUnlock(), closesOnAccept: false);
        if (ui != null) ui.unlockRewardUI = panel.Root;
        return panel;
    }

    /// <summary>The truck offer; its button boards the truck after an advert and closes the panel.</summary>
    public static OfferPanel BuildTruckOffer(RectTransform parent, UIManager? ui = null)
    {
        // RewardCar does not touch the panel, so the accept button has to close it.
        var panel = Offer(parent, "CarUI", 21, 22, Truck, () => UIManager.instance?.RewardCar(), closesOnAccept: true);
        if (ui != null) ui.CarUI = panel.Root;
        return panel;
    }

    /// <summary>
    /// Title and body are text-table entries; picture receives the stage to draw on, and accept
    /// runs on each press of the purple button.
    /// </summary>
    private static OfferPanel Offer(RectTransform parent, string name, int title, int body, Action<RectTransform> picture, Action accept, bool closesOnAccept)
    {
        var (root, window, card) = PanelStyle.Popup(parent, name, Size, new Vector2(0f, 60f));
        PanelStyle.Title(card, title);

        var stage = Ui.Image(card, "Picture", Anchor.Top, new Vector2(0f, -290f), new Vector2(360f, 300f), PanelStyle.Glow, PanelStyle.Gold.WithAlpha(0.6f), raycastTarget: false).RectTransform;
        // The shapes become children of the stage, so the one UpDown below moves glow and picture
        // together.
        picture(stage);
        stage.GameObject.AddComponent<UpDown>().movementDistance = 16f;

        var text = PanelStyle.Ink(card, "Body", new Vector2(0f, -540f), new Vector2(740f, 180f), 42f, body, anchor: Anchor.Top);
        // The body can run over several lines within its 740 units, so wrapping is switched on
        // explicitly.
        text.Wrap = true;

        // Shared by the close button and, for the truck, the accept button; it passes the window,
        // so the slide moves the card and not the backdrop.
        void Close() => UIManager.instance?.TurnOffPopUp(window);
        var (button, _) = PanelStyle.PillButton(card, "Accept", Anchor.Bottom, new Vector2(0f, 130f), new Vector2(520f, 150f), PanelStyle.Purple, 18, () =>
        {
            // The reward is requested first and the close follows as soon as that call returns,
            // without waiting for the delayed grant.
            accept();
            if (closesOnAccept) Close();
        });
        var tag = Ui.Image(button.GetComponent<RectTransform>()!, "Ad", Anchor.TopRight, new Vector2(-30f, -10f), new Vector2(90f, 60f), PanelStyle.Pill, PanelStyle.Gold, raycastTarget: false);
        // Written straight into the label instead of bound to a text entry, so it stays the same
        // when the language changes.
        PanelStyle.Label(tag.RectTransform, "AdText", Vector2.Zero, new Vector2(80f, 50f), 34f, Color.White).Value = "AD";
        var close = PanelStyle.Close(card, Close);
        PanelStyle.Press(root.GameObject, button, close);

        root.GameObject.SetActive(false);
        return new OfferPanel { Root = root.GameObject, Window = window, Accept = button, Close = close };
    }

    /// <summary>A small heap of coins.</summary>
    private static void Coins(RectTransform stage)
    {
        Ui.Image(stage, "Coin1", Anchor.Center, new Vector2(-70f, -40f), new Vector2(130f, 130f), PanelStyle.Coin, PanelStyle.Gold, raycastTarget: false);
        Ui.Image(stage, "Coin2", Anchor.Center, new Vector2(70f, -40f), new Vector2(130f, 130f), PanelStyle.Coin, PanelStyle.Gold, raycastTarget: false);
        // Created last and raised, so it lies over the two lower coins, which are 130 wide with
        // centres 140 apart and leave a gap of 10 between them.
        Ui.Image(stage, "Coin3", Anchor.Center, new Vector2(0f, 40f), new Vector2(150f, 150f), PanelStyle.Coin, PanelStyle.Gold, raycastTarget: false);
    }

    /// <summary>A delivery truck drawn from plain shapes.</summary>
    private static void Truck(RectTransform stage)
    {
        var red = Color.Hex("#E8505B");
        // Offsets count from the stage's centre. The cargo box ends at -50 + 105 = 55, just where
        // the cab begins at 105 - 50 = 55, so changing the width or position of one opens a gap or
        // an overlap.
        Ui.Image(stage, "Cargo", Anchor.Center, new Vector2(-50f, 20f), new Vector2(210f, 140f), PanelStyle.Rounded, Color.Hex("#F4F1EA"), raycastTarget: false);
        Ui.Image(stage, "Stripe", Anchor.Center, new Vector2(-50f, 0f), new Vector2(210f, 26f), PanelStyle.Square, red, raycastTarget: false);
        Ui.Image(stage, "Cab", Anchor.Center, new Vector2(105f, -5f), new Vector2(100f, 110f), PanelStyle.Rounded, red, raycastTarget: false);
        Ui.Image(stage, "Window", Anchor.Center, new Vector2(115f, 20f), new Vector2(60f, 40f), PanelStyle.Rounded, Color.Hex("#A5D8FF"), raycastTarget: false);
        Ui.Image(stage, "WheelBack", Anchor.Center, new Vector2(-100f, -70f), new Vector2(66f, 66f), PanelStyle.Circle, Color.Hex("#2B2B2B"), raycastTarget: false);
        Ui.Image(stage, "WheelFront", Anchor.Center, new Vector2(100f, -70f), new Vector2(66f, 66f), PanelStyle.Circle, Color.Hex("#2B2B2B"), raycastTarget: false);
        // Hubs share the wheels' centres and must be created after them, or the larger discs would
        // cover them; move a wheel and its hub together.
        Ui.Image(stage, "HubBack", Anchor.Center, new Vector2(-100f, -70f), new Vector2(26f, 26f), PanelStyle.Circle, Color.Hex("#CED4DA"), raycastTarget: false);
        Ui.Image(stage, "HubFront", Anchor.Center, new Vector2(100f, -70f), new Vector2(26f, 26f), PanelStyle.Circle, Color.Hex("#CED4DA"), raycastTarget: false);
    }
}
