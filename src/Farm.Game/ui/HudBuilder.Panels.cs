/*
 * Builds the settings, pause and upgrade screens under the canvas root and hands the widgets that
 * change later to the UIManager. Each builder returns its root and window, which Build keeps in
 * Panels so the bottom-bar buttons can reach them. Settings and upgrades start from the shared
 * Popup, while pause assembles its own frame. All three come back inactive and stay hidden until a
 * button activates the root.
 */
namespace Farm;

public static partial class HudBuilder
{
    /// <summary>
    /// Stacks three rows 180 units apart. The sound and music handlers receive the same transform
    /// that is stored in soundUI and musicUI, so both routes lead to one switch.
    /// </summary>
    private static (GameObject Root, RectTransform Window) Settings(RectTransform root, UIManager ui)
    {
        var (panel, window, card) = Popup(root, ui, "Settings", new Vector2(820f, 980f), 2);
        var sound = Switch(card, "SoundSwitch", -260f, 3, Check);
        sound.OnClick.AddListener(() => ui.ButtonSoundClick(sound.Transform));
        ui.soundUI = sound.Transform;

        var music = Switch(card, "MusicSwitch", -440f, 4, Check);
        music.OnClick.AddListener(() => ui.ButtonMusicClick(music.Transform));
        ui.musicUI = music.Transform;

        var language = Switch(card, "LanguageSwitch", -620f, 5, null);
        language.OnClick.AddListener(ui.ChangeLanguage);
        // Switch adds the label as child 0 and the flag as child 1; a child inserted before the
        // flag would make this pick the wrong object.
        ui.vnmeseImage = language.Transform.GetChild(1).GameObject;
        PanelStyle.Press(panel, sound, music, language);
        return (panel, window);
    }

    /// <summary>A settings row: a caption and a switch whose child 1 is its mark (the "off" cover, or the Vietnamese flag).</summary>
    private static Button Switch(RectTransform card, string name, float y, int caption, Sprite? icon)
    {
        PanelStyle.Ink(card, name + "Caption", new Vector2(-150f, y), new Vector2(380f, 90f), 48f, caption, TextAlignment.MiddleLeft, Anchor.Top);
        var button = Farm.Platform.Ui.Button(card, name, Anchor.Top, new Vector2(200f, y), new Vector2(240f, 130f), sprite: Pill, color: PanelStyle.Green);
        var rect = button.GetComponent<RectTransform>()!;
        // An icon gives an on/off switch, null gives the language switch. Both branches must add
        // their mark second, because callers find it by child index.
        if (icon != null)
        {
            Farm.Platform.Ui.Image(rect, "On", Anchor.Center, Vector2.Zero, new Vector2(80f, 80f), icon, Color.White, raycastTarget: false);
            // As large as the button and added after the check, so it hides both the green and the
            // check when active. Starting inactive, the switch first reads as on.
            var off = Farm.Platform.Ui.Image(rect, "Off", Anchor.Center, Vector2.Zero, new Vector2(240f, 130f), Pill, Red, raycastTarget: false);
            Farm.Platform.Ui.Image(off.RectTransform, "Cross", Anchor.Center, Vector2.Zero, new Vector2(80f, 80f), Cross, Color.White, raycastTarget: false);
            off.GameObject.SetActive(false);
        }
        else
        {
            Bound(rect, "Label", 62, Anchor.Center, Vector2.Zero, new Vector2(220f, 100f), 36f);
            var flag = Farm.Platform.Ui.Image(rect, "Flag", Anchor.Left, new Vector2(-50f, 0f), new Vector2(80f, 56f), Rounded, Red, raycastTarget: false);
            Farm.Platform.Ui.Image(flag.RectTransform, "Star", Anchor.Center, Vector2.Zero, new Vector2(36f, 36f), Star, PanelStyle.Gold, raycastTarget: false);
            flag.GameObject.SetActive(false);
        }

        return button;
    }

    private static (GameObject Root, RectTransform Window) Pause(RectTransform root, UIManager ui)
    {
        // Shown while the time scale is 0, so no pop-in: the stock pop-in waits on game time.
        var panel = Farm.Platform.Ui.Stretch(root, "Pause");
        panel.GameObject.AddComponent<Image>().Color = PanelStyle.Dim;
        panel.GameObject.AddComponent<UIOpen>();
        // The card is 24 units smaller than the window each way, which leaves a 12-unit edge all
        // round.
        var window = Farm.Platform.Ui.Image(panel, "Window", Anchor.Center, Vector2.Zero, new Vector2(720f, 860f), Rounded, PanelStyle.CardEdge).RectTransform;
        var card = Farm.Platform.Ui.Image(window, "Card", Anchor.Center, Vector2.Zero, new Vector2(696f, 836f), Rounded, PanelStyle.Card).RectTransform;
        PanelStyle.Title(card, 6);
        // Resume hides the panel itself after the game resumes; restart and quit only call the
        // UIManager and leave the panel as it is.
        var (resume, _) = PanelStyle.PillButton(card, "Resume", Anchor.Top, new Vector2(0f, -270f), new Vector2(460f, 140f), PanelStyle.Green, 7, () =>
        {
            ui.ResumeGame();
            panel.GameObject.SetActive(false);
        });
        var (restart, _) = PanelStyle.PillButton(card, "Restart", Anchor.Top, new Vector2(0f, -450f), new Vector2(460f, 140f), PanelStyle.Blue, 8, ui.ReloadGame);
        var (quit, _) = PanelStyle.PillButton(card, "Quit", Anchor.Top, new Vector2(0f, -630f), new Vector2(460f, 140f), Red, 9, ui.QuitGame);
        PanelStyle.Press(panel.GameObject, resume, restart, quit);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window);
    }

    /// <summary>
    /// Builds one button, one selection mark and one scrolling page per TabTypes entry, with all
    /// pages sharing a single row template.
    /// </summary>
    private static (GameObject Root, RectTransform Window) Upgrades(RectTransform root, UIManager ui)
    {
        var (panel, window, card) = Popup(root, ui, "Upgrades", new Vector2(1000f, 1500f), 1);
        PanelStyle.Ink(card, "Hint", new Vector2(0f, -150f), new Vector2(880f, 60f), 34f, 53, anchor: Anchor.Top);
        var row = UpgradeRow();
        var pages = new GameObject[TabTypes.Length];
        var marks = new GameObject[TabTypes.Length];
        for (int i = 0; i < TabTypes.Length; i++)
        {
            // The click handler needs its own copy: capturing i would make each button pass 4, the
            // value after the loop, which is past the last page.
            int tab = i;
            // Centres fall at -360, -120, 120 and 360; at 226 wide, neighbours are 14 units apart.
            var (button, label) = PanelStyle.PillButton(card, "Tab" + i, Anchor.Top, new Vector2(-360f + 240f * i, -250f), new Vector2(226f, 110f), PanelStyle.Blue,
                TabTypes[i].Title, () => ui.OpenTab(tab));
            label.FontSize = 34f;
            label.Wrap = true;
            var mark = Farm.Platform.Ui.Image(button.GetComponent<RectTransform>()!, "Selected", Anchor.Bottom, new Vector2(0f, -12f), new Vector2(160f, 16f), Pill, PanelStyle.Gold, raycastTarget: false);
            marks[i] = mark.GameObject;

            var scroll = Farm.Platform.Ui.ScrollView(card, "Page" + i, Anchor.BottomLeft, Anchor.TopRight, new Vector2(30f, 40f), new Vector2(30f, 330f), spacing: 16f);
            var list = scroll.GameObject.AddComponent<GetUpgradeForTab>();
            list.type = TabTypes[i].Type;
            list.itemPrefab = row;
            list.contents = scroll.Content!.Transform;
            pages[i] = scroll.GameObject;
            // Page 0 alone starts active, matching the OpenTab(0) call made when the upgrade
            // button opens this screen.
            if (i > 0) scroll.GameObject.SetActive(false);
        }

        // Both arrays follow TabTypes order, so the index given to OpenTab fits pages and marks
        // alike.
        ui.tabs = pages;
        ui.tabBtnImages = marks;
        return (panel, window);
    }
}
