namespace Farm.Platform.Tests;

/// <summary>
/// A headless engine with one overlay canvas on a 1080 × 1920 window and the default 1080 × 1920 reference, so one
/// canvas unit is one pixel. <see cref="At"/> turns canvas points (from the bottom-left, y up) into window pixels.
/// </summary>
internal sealed class UiFixture
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    private UiFixture(HeadlessHost host, Canvas canvas)
    {
        Host = host;
        Canvas = canvas;
        Pointer = new ScriptedPointer();
        host.Script = Pointer.Apply;
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public ScriptedPointer Pointer { get; }

    public Engine Engine => Host.Engine;

    public UiSystem UiSystem => UiSystem.Of(Host.Engine);

    /// <summary>Builds the UI in the scene (behaviours wake after the build, as in the game).</summary>
    public static UiFixture Create(Action<UiFixture>? build = null, Vector2? screen = null)
    {
        UiFixture? fixture = null;
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.ScreenSize = screen ?? new Vector2(Width, Height);
        host.Engine.Scenes.Register(0, "Ui", s =>
        {
            fixture = new UiFixture(host, global::Farm.Platform.Ui.Canvas(s, "Canvas"));
            build?.Invoke(fixture);
        });
        host.Engine.Scenes.LoadScene(0);
        return fixture!;
    }

    public Scene Scene => Engine.Scenes.Active;

    public static Vector2 At(float x, float y) => new(x, Height - y);

    /// <summary>A full press and release at a canvas point: down in one frame, up in the next.</summary>
    public void Click(float x, float y)
    {
        Pointer.Down(At(x, y));
        Host.RunFrame();
        Pointer.Up();
        Host.RunFrame();
    }
}

/// <summary>The raw pointer and keys a test script writes into the engine before each frame.</summary>
internal sealed class ScriptedPointer
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public Vector2 Position;
    public bool Held;
    public float Scroll;
    public readonly HashSet<Key> Keys = new();

    public void Down(Vector2 windowPixel)
    {
        Position = windowPixel;
        Held = true;
    }

    public void MoveTo(Vector2 windowPixel) => Position = windowPixel;

    public void Up() => Held = false;

    public void Apply(Input input)
    {
        input.SetMousePosition(Position);
        input.SetMouseButton(0, Held);
        if (Scroll != 0f) input.AddScroll(Scroll);
        Scroll = 0f;
        foreach (var k in AllKeys)
        {
            if (k != Key.None && k != Key.Count) input.SetKey(k, Keys.Contains(k));
        }
    }
}
