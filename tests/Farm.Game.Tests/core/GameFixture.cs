using System.Globalization;

namespace Farm.Game.Tests;

/// <summary>A headless game: the scene built by the test loaded as the game scene (index 2).</summary>
internal sealed class GameFixture : IDisposable
{
    private const int EmptyScene = 9;

    /// <param name="settings">Values stored before the scene loads, as a previous run would have left them.</param>
    public GameFixture(Action<Scene> build, string? dataDir = null, LocalClock? clock = null, Action<SettingsStore>? settings = null)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, DataDir = dataDir, Clock = clock ?? TestClock.Fixed() });
        Engine.Log.ErrorOut = TextWriter.Null;
        settings?.Invoke(Engine.Settings);
        Engine.Scenes.Register(2, "Game", build);
        Engine.Scenes.Register(EmptyScene, "Empty", _ => { });
        Engine.Scenes.LoadScene(2);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager Gm => GameManager.instance!;

    /// <summary>Keys held down in the coming frames.</summary>
    public HashSet<Key> Held { get; } = new();

    /// <summary>Where the primary pointer is (window pixels) and whether it is pressed, in the coming frames.</summary>
    public Vector2 Pointer;

    public bool PointerHeld;

    private void Script(Input input)
    {
        input.SetKey(Key.A, Held.Contains(Key.A));
        input.SetMousePosition(Pointer);
        input.SetMouseButton(0, PointerHeld);
    }

    public void RunFrames(int n)
    {
        Host.Script = Script;
        Host.RunFrames(n);
    }

    public void RunSeconds(float s)
    {
        Host.Script = Script;
        Host.RunSeconds(s);
    }

    /// <summary>A press and release on the middle of <paramref name="button"/>: down in one frame, up in the next.</summary>
    public void Click(Button button)
    {
        Pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        PointerHeld = true;
        RunFrames(1);
        PointerHeld = false;
        RunFrames(1);
    }

    /// <summary>Exceptions the engine caught in callbacks (it logs them instead of stopping the frame).</summary>
    public IEnumerable<string> Exceptions => Engine.Log.ErrorLines;

    public void Dispose()
    {
        // Unloading destroys the objects, which clears the managers' static instances.
        Engine.Scenes.LoadScene(EmptyScene);
        Engine.Log.Dispose();
    }
}

/// <summary>A wall clock that stands still unless the test moves it, writing dates in US English.</summary>
internal sealed class TestClock
{
    public DateTime Now = new(2024, 3, 5, 14, 7, 9);

    public static LocalClock Fixed() => new TestClock().Clock();

    public LocalClock Clock(string culture = "en-US") => new(() => Now, CultureInfo.GetCultureInfo(culture));
}

/// <summary>Small scene pieces: managers, unlock entries, piles, shelves, slots and upgrade lines.</summary>
internal static class Build
{
    /// <summary>The managers, created first so that they run first in every frame; the caller fills <c>unlockOrder</c>.</summary>
    public static GameManager Managers(Scene s)
    {
        var obj = s.CreateObject("GameManager");
        var gm = obj.AddComponent<GameManager>();
        obj.AddComponent<DataManager>();
        gm.moneyPerPack = 10;
        return gm;
    }

    /// <summary>An unlock entry: child 0 the content, child 1 the pad tagged "Unlock".</summary>
    public static GameObject Entry(Scene s, string name, float price, float exp = 0f, int minLevel = 0, bool area = false)
    {
        var entry = s.CreateObject(name);
        var content = s.CreateObject(name + " content", entry.Transform);
        if (area) content.Tag = "Area";
        var pad = s.CreateObject(name + " pad", entry.Transform);
        pad.Tag = "Unlock";
        var u = pad.AddComponent<Unlock>();
        u.unlock = content;
        u.price = price;
        u.exp = exp;
        u.minLevel = minLevel;
        return entry;
    }

    public static Unlock PadOf(GameObject entry) => entry.Transform.GetChild(1).GameObject.GetComponent<Unlock>()!;

    public static GameObject ContentOf(GameObject entry) => entry.Transform.GetChild(0).GameObject;

    public static Goods Goods(int id, float income = 1f, float exp = 1f) => new() { id = id, income = income, exp = exp, productName = "P" + id };

    public static Stack Pile(Scene s, int id, int quantity, Transform? parent = null)
    {
        var pile = s.CreateObject("Pile " + id, parent).AddComponent<Stack>();
        pile.productToShow = Goods(id);
        pile.currentQuantity = quantity;
        return pile;
    }

    public static Shelf Shelf(Scene s, int id, int quantity, Transform? parent = null)
    {
        var obj = s.CreateObject("Shelf " + id, parent);
        var shelf = obj.AddComponent<Shelf>();
        shelf.productToShow = Goods(id);
        shelf.productNeeded = id;
        shelf.currentQuantity = quantity;
        return shelf;
    }

    public static FarmSlot Slot(Scene s, int productId, int status = 0, Transform? parent = null)
    {
        var slot = s.CreateObject("Slot " + productId, parent).AddComponent<FarmSlot>();
        slot.productID = productId;
        slot.farmStatus = status;
        slot.isFarm = true;
        return slot;
    }

    /// <summary>An upgrade line on an entry (created by <see cref="Entry"/>), with <paramref name="unlocks"/> extra objects in its content.</summary>
    public static LevelMangament Line(Scene s, GameObject entry, int id, float income = 1f, int type = 0, int unlocks = 2)
    {
        var line = entry.AddComponent<LevelMangament>();
        line.goods = Goods(id, income);
        line.type = type;
        line.multiple = 1.5f;
        var list = new GameObject[unlocks];
        for (int i = 0; i < unlocks; i++) list[i] = s.CreateObject($"{entry.Name} extra {i}", ContentOf(entry).Transform);
        line.unlocks = list;
        return line;
    }
}
