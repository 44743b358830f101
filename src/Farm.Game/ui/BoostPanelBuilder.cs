namespace Farm;

/// <summary>The widgets of the two boost buttons.</summary>
public sealed class BoostButtons
{
    public required Button Income;
    public required Button Speed;
    public required Text IncomeRemain;
    public required Text SpeedRemain;
}

/// <summary>
/// Builds the double-income and double-speed buttons at the right edge of the HUD. Each button object holds, in
/// order, its icon, its "x2" mark and its advert mark (shown only while the boost is off) and then its remaining-time
/// label, which stays visible.
/// </summary>
public static class BoostPanelBuilder
{
    private static readonly Vector2 ButtonSize = new(190f, 190f);

    /// <summary>Builds both buttons under <paramref name="hud"/> and, when given, points <paramref name="ui"/>'s labels at them.</summary>
    public static BoostButtons Build(RectTransform hud, UIManager? ui = null)
    {
        var (income, incomeRemain) = BoostButton(hud, "IncomeBoost", new Vector2(-125f, 330f), PanelStyle.Green, PanelStyle.Coin, PanelStyle.Gold, 0);
        var (speed, speedRemain) = BoostButton(hud, "SpeedBoost", new Vector2(-125f, 110f), PanelStyle.Blue, PanelStyle.Arrow, Color.White, 1);
        var buttons = new BoostButtons { Income = income, Speed = speed, IncomeRemain = incomeRemain, SpeedRemain = speedRemain };
        if (ui != null)
        {
            ui.incomeRemain = incomeRemain;
            ui.speedRemain = speedRemain;
        }

        return buttons;
    }

    private static (Button, Text) BoostButton(RectTransform hud, string name, Vector2 at, Color color, Sprite icon, Color iconColor, int type)
    {
        var button = Ui.Button(hud, name, Anchor.Right, at, ButtonSize, () => UIManager.instance?.BoostReward(type), PanelStyle.Rounded, color);
        var rect = button.GetComponent<RectTransform>()!;
        Ui.Image(rect, "Icon", Anchor.Center, new Vector2(-24f, 24f), new Vector2(96f, 96f), icon, iconColor, raycastTarget: false);
        PanelStyle.Label(rect, "X2", new Vector2(50f, 10f), new Vector2(80f, 60f), 46f, Color.White).Value = "x2";
        var tag = Ui.Image(rect, "Ad", Anchor.TopRight, new Vector2(-10f, 6f), new Vector2(84f, 52f), PanelStyle.Pill, PanelStyle.Ribbon, raycastTarget: false);
        PanelStyle.Label(tag.RectTransform, "AdText", Vector2.Zero, new Vector2(76f, 44f), 30f, Color.White).Value = "AD";
        var pulse = tag.GameObject.AddComponent<ScaleLoop>();
        pulse.target = tag.Transform;
        pulse.scaleFactor = 1.15f;
        pulse.scaleDuration = 0.7f;
        var remain = PanelStyle.Label(rect, "Remain", new Vector2(0f, -62f), new Vector2(180f, 56f), 40f, Color.White);
        remain.Value = "30s";
        PanelStyle.Press(button.GameObject, button);
        return (button, remain);
    }
}
