using System.Globalization;

namespace Farm;

/// <summary>
/// One row of an upgrade tab: the line's icon, title, level and next price, and its upgrade button.
/// Every frame the row follows its line: locked (dimmed, text-table entry 43 for the price) until the line's entry is
/// reachable, then its level and price, "Max" at the last level; the button takes presses only when the money suffices.
/// </summary>
public sealed class UpgradeItem : Behaviour
{
    public LevelMangament? levelMangament;
    public Text? title;
    public Text? price;
    public Text? level;
    public Image? image;
    public Image? btnIcon;
    public Button? upgradeBtn;
    public Sprite? money;
    public Sprite? locked;

    /// <summary>The colours of the button's icon: the coin while the line can rise, the cross while it is locked.</summary>
    public Color moneyTint = Color.White;
    public Color lockedTint = Color.White;
    public GameObject? bg;

    protected override void Update()
    {
        var line = levelMangament;
        if (line == null || line.IsDestroyed) return;
        if (image != null)
        {
            image.Sprite = line.sprite;
            image.Color = line.spriteTint;
        }

        var lm = LanguageManager.instance;
        if (lm != null && title != null) lm.SetText(line.titleIndex, title, false);

        if (!line.GameObject.ActiveInHierarchy)
        {
            if (price != null && lm != null) price.Value = lm.GetText(43);
            if (upgradeBtn != null) upgradeBtn.Interactable = false;
            if (level != null) level.Value = (lm?.GetText(42) ?? "") + ": 0";
            bg?.SetActive(true);
            if (btnIcon != null)
            {
                btnIcon.Sprite = locked;
                btnIcon.Color = lockedTint;
            }

            return;
        }

        if (level != null) level.Value = (lm?.GetText(42) ?? "") + ": " + (line.level + 1).ToString(CultureInfo.InvariantCulture);
        bg?.SetActive(false);
        if (btnIcon != null)
        {
            btnIcon.Sprite = money;
            btnIcon.Color = moneyTint;
        }

        bool more = CanRise(line);
        if (price != null) price.Value = more ? UIManager.FormatNumber(line.prices[line.level]) : "Max";
        if (upgradeBtn != null) upgradeBtn.Interactable = more && line.prices[line.level] <= (GameManager.instance?.money ?? 0f);
    }

    /// <summary>Pays the next level and raises the line; refused unless the line is reachable, below its last level and affordable.</summary>
    public void Upgrade()
    {
        var line = levelMangament;
        var gm = GameManager.instance;
        if (line == null || gm == null || !line.GameObject.ActiveInHierarchy || !CanRise(line)) return;

        // The button's state is a frame old; money spent since then must not go below zero.
        float cost = line.prices[line.level];
        if (cost > gm.money) return;
        gm.money -= cost;
        line.Upgrade();
    }

    private static bool CanRise(LevelMangament line) => line.level >= 0 && line.level <= 1 && line.level < line.prices.Count;
}
