/*
 * Builds the least scene a UIManager can be tested in, without the full game HUD. Create is meant
 * to run once while the scene is set up: it makes the managers and the language table, then the
 * UIManager, and wires plain widgets, carts, switches and tabs into it. The public fields are null
 * or empty until then; afterwards tests use them to press buttons and read the widgets that the
 * UIManager changes.
 */
namespace Farm.Game.Tests;

/// <summary>A bare HUD on a 1080 × 1920 window: the managers, a canvas, the UIManager's widgets and two carts.</summary>
internal sealed class HudPieces
{
    public UIManager Ui = null!;
    public Cart PlayerCart = null!;
    public Cart TruckCart = null!;
    public Button MusicSwitch = null!;
    public Button SoundSwitch = null!;
    public Button LanguageSwitch = null!;
    public RectTransform Popup = null!;
    public GameObject PopupRoot = null!;
    public Button[] TabButtons = Array.Empty<Button>();
    public ScrollView[] Scrolls = Array.Empty<ScrollView>();

    public void Create(Scene s)
    {
        // The size is set before the canvas and its widgets are made, so they are laid out for
        // this window.
        s.Engine.ScreenSize = new Vector2(1080f, 1920f);
        Build.Managers(s);
        var language = s.CreateObject("Language").AddComponent<LanguageManager>();
        language.file = ExcelLanguage.LoadDefault();
        var root = Farm.Platform.Ui.Canvas(s, "MainUI").RectTransform;

        var ui = Ui = s.CreateObject("UIManager").AddComponent<UIManager>();
        ui.moneyText = Label(root, "moneyText", 0);
        ui.levelText = Label(root, "levelText", 1);
        ui.expText = Label(root, "expText", 2);
        ui.cartText = Label(root, "cartText", 3);
        ui.EXPBarImage = Farm.Platform.Ui.Image(root, "EXPBarImage", Anchor.Top, new Vector2(0f, -500f), new Vector2(300f, 40f));
        PlayerCart = s.CreateObject("Player cart").AddComponent<Cart>();
        TruckCart = s.CreateObject("Truck cart").AddComponent<Cart>();
        ui.playerCart = PlayerCart;
        ui.truckCart = TruckCart;

        // The handlers call the UIManager created above, so it has to exist before the switches
        // do: ui.ChangeLanguage is bound to that instance right here.
        MusicSwitch = Switch(root, "Music", new Vector2(-300f, 0f), () => ui.ButtonMusicClick(null));
        SoundSwitch = Switch(root, "Sound", new Vector2(0f, 0f), () => ui.ButtonSoundClick(null));
        LanguageSwitch = Switch(root, "Language", new Vector2(300f, 0f), ui.ChangeLanguage);
        ui.musicUI = MusicSwitch.Transform;
        ui.soundUI = SoundSwitch.Transform;
        // Child 1 is the mark that Switch adds after the icon, so the order of the images there
        // must match this index.
        ui.vnmeseImage = LanguageSwitch.Transform.GetChild(1).GameObject;

        ui.SpinNotice = s.CreateObject("SpinNotice");
        ui.UpgradeIcon = s.CreateObject("UpgradeIcon");
        // The upgrade icon and the first wheel start hidden, while the spin notice and the bottom
        // bar start visible, so a test can see the UIManager change them.
        ui.UpgradeIcon.SetActive(false);
        ui.FirstSpinWheel = s.CreateObject("FirstSpinWheel");
        ui.FirstSpinWheel.SetActive(false);
        ui.BottomUI = s.CreateObject("BottomUI");

        PopupRoot = Farm.Platform.Ui.Stretch(root, "Popup root").GameObject;
        // The popup sits 600 units above the centre of a root that fills the canvas, and the two
        // are kept apart so that a test can look at the root's state and the window's position
        // separately.
        Popup = Farm.Platform.Ui.Image(PopupRoot.GetComponent<RectTransform>()!, "Popup", Anchor.Center, new Vector2(0f, 600f), new Vector2(600f, 400f)).RectTransform;

        TabButtons = new Button[2];
        Scrolls = new ScrollView[2];
        var pages = new GameObject[2];
        var marks = new GameObject[2];
        // Button, mark and page of a tab share the index i, as the UIManager's two arrays are
        // matched by position. The buttons land at x = -200 and 200.
        for (int i = 0; i < 2; i++)
        {
            TabButtons[i] = Farm.Platform.Ui.Button(root, "Tab " + i, Anchor.Bottom, new Vector2(-200f + 400f * i, 600f), new Vector2(300f, 120f));
            marks[i] = Farm.Platform.Ui.Image(TabButtons[i].GetComponent<RectTransform>()!, "Mark", Anchor.Center, Vector2.Zero, new Vector2(280f, 100f)).GameObject;
            Scrolls[i] = Farm.Platform.Ui.ScrollView(root, "Page " + i, Anchor.BottomLeft, new Vector2(1f, 0.25f));
            // Eight rows of 150 in height give the page some content to scroll.
            for (int r = 0; r < 8; r++) Farm.Platform.Ui.Rect(Scrolls[i].Content!, "Row " + r, Anchor.Top, Vector2.Zero, new Vector2(300f, 150f));
            pages[i] = Scrolls[i].GameObject;
        }

        ui.tabs = pages;
        ui.tabBtnImages = marks;
    }

    /// <summary>
    /// Rows are 100 units apart from the top: row 0 sits at -100 and row 3 at -400, so the
    /// experience bar at -500 continues the column.
    /// </summary>
    private static Text Label(RectTransform root, string name, int row) =>
        Farm.Platform.Ui.Text(root, name, "", Anchor.Top, new Vector2(0f, -100f * (row + 1)), new Vector2(600f, 80f));

    /// <summary>A switch button whose child 1 is its mark.</summary>
    private static Button Switch(RectTransform root, string name, Vector2 at, Action click)
    {
        var button = Farm.Platform.Ui.Button(root, name, Anchor.Center, at, new Vector2(200f, 200f), click);
        var rect = button.GetComponent<RectTransform>()!;
        // The icon must be added first and the mark second, because the mark is looked up as child
        // 1. Neither image takes pointer hits, so a press in the middle reaches the button.
        Farm.Platform.Ui.Image(rect, "Icon", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), raycastTarget: false);
        Farm.Platform.Ui.Image(rect, "Mark", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), raycastTarget: false);
        return button;
    }
}
