/*
 * Defines the template that the upgrade pages use for their rows. Its factory builds the
 * background, adds an UpgradeItem, then creates the widgets and stores them in that item's fields,
 * ending with a hidden cover.
 */
namespace Farm;

public static partial class HudBuilder
{
    /// <summary>The row template of the upgrade tabs: icon, title, level, and the upgrade button with its price.</summary>
    public static Template UpgradeRow() => new("UpgradeItem", scene =>
    {
        var obj = scene.CreateObject("UpgradeItem");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(900f, 190f);
        var back = obj.AddComponent<Image>();
        back.Sprite = Rounded;
        back.Color = PanelStyle.Row;
        // Added before the widgets because they are assigned to its fields and the buy button
        // binds its Upgrade method.
        var item = obj.AddComponent<UpgradeItem>();

        item.image = Farm.Platform.Ui.Image(rect, "Icon", Anchor.Left, new Vector2(100f, 0f), new Vector2(140f, 140f), Star, Color.White, raycastTarget: false);
        item.title = Farm.Platform.Ui.Text(rect, "Title", "", Anchor.Left, new Vector2(400f, 35f), new Vector2(400f, 70f), 44f, TextAlignment.MiddleLeft, PanelStyle.InkColor);
        item.level = Farm.Platform.Ui.Text(rect, "Level", "", Anchor.Left, new Vector2(400f, -40f), new Vector2(400f, 60f), 36f, TextAlignment.MiddleLeft, PanelStyle.InkColor);

        var button = Farm.Platform.Ui.Button(rect, "Buy", Anchor.Right, new Vector2(-150f, 0f), new Vector2(260f, 130f), item.Upgrade, Pill, PanelStyle.Green);
        var buttonRect = button.GetComponent<RectTransform>()!;
        item.btnIcon = Farm.Platform.Ui.Image(buttonRect, "BtnIcon", Anchor.Left, new Vector2(50f, 0f), new Vector2(64f, 64f), Coin, Color.White, raycastTarget: false);
        item.price = Farm.Platform.Ui.Text(buttonRect, "Price", "", Anchor.Right, new Vector2(-85f, 0f), new Vector2(160f, 90f), 42f, TextAlignment.MiddleCenter, Color.White, GameFonts.EnglishOutline);
        // Keeps a long price on one line instead of breaking it inside the 160-unit box.
        item.price.Wrap = false;
        item.upgradeBtn = button;
        // The flag makes the press play sound slot 0 rather than the ordinary click in slot 4.
        PanelStyle.Press(obj, button).upgrade = true;
        item.money = Coin;
        item.locked = Cross;
        item.moneyTint = PanelStyle.Gold;

        // Created last so it lies over the icon, texts and button when shown.
        var cover = Farm.Platform.Ui.Stretch(rect, "Cover");
        var dim = cover.GameObject.AddComponent<Image>();
        dim.Sprite = Rounded;
        dim.Color = PanelStyle.Dim;
        // The cover only dims: with raycasts off, it does not catch presses meant for the button
        // beneath.
        dim.RaycastTarget = false;
        item.bg = cover.GameObject;
        // Rows start uncovered; the item holds the cover in bg to switch it.
        cover.GameObject.SetActive(false);
        return obj;
    });
}
