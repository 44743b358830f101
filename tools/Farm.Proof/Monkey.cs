/*
 * Plays a headless game through randomly chosen actions, written as iterators that set the input
 * and yield once for each frame they want run. Run steps the current action, runs one frame, adds
 * up the counters and about once per host second checks the game; a recorded problem ends the run.
 * The yielded numbers carry no meaning. The random generator and the launch options, with their
 * folder and clock, outlive the game, which is replaced when it asks to quit.
 */
namespace Farm.Proof;

/// <summary>What a monkey run did and saw.</summary>
public sealed class MonkeyReport
{
    /// <summary>
    /// Sum of the frame steps run, not wall-clock time. GameSeconds adds the same steps times the
    /// time scale, so a game at scale 0 adds host time alone.
    /// </summary>
    public double HostSeconds;
    public double GameSeconds;
    public long Frames;
    public int Actions;
    public int ButtonPresses;
    public int ScreenTaps;
    public int Drags;
    public int KeyPresses;
    public int Pauses;
    public int Reloads;
    public int Quits;
    public int Checks;
    public HashSet<string> ButtonsPressed { get; } = new(StringComparer.Ordinal);
    public List<string> Problems { get; } = new();

    public override string ToString() =>
        $"{HostSeconds / 60:F1} min ({GameSeconds / 60:F1} min of game time), {Frames} frames, {Actions} actions: {ButtonPresses} button presses " +
        $"({ButtonsPressed.Count} buttons), {ScreenTaps} taps, {Drags} drags, {KeyPresses} keys, {Pauses} pauses, {Reloads} reloads, {Quits} quits; " +
        $"{Checks} checks, {Problems.Count} problems";
}

/// <summary>
/// Random play with a fixed seed: presses on every button on screen and anywhere else, joystick drags, random keys,
/// the right mouse button and the wheel, the pause notification, the network dropping, and the HUD's reload (scene 0)
/// and quit, after which the game is launched again on the same folder. Every second of host time the game's
/// invariants are checked and the error log must be empty. The same seed replays the same run.
/// </summary>
public sealed class Monkey : IDisposable
{
    /// <summary>
    /// A seed replays because draws happen in a fixed order; one extra draw shifts the choices
    /// after it.
    /// </summary>
    private readonly Random _r;
    private readonly LaunchOptions _launch;
    private readonly List<string> _recent = new();
    private IEnumerator<int>? _action;
    private double _sinceCheck;

    public Monkey(int seed, string dataDir, IReadOnlySet<string>? flags = null, float frameTime = 1f / 60f)
    {
        _r = new Random(seed);
        // Kept because Relaunch builds the next game from it, on the same folder and the same
        // running clock.
        _launch = new LaunchOptions
        {
            Seed = seed, DataDir = dataDir, Clock = new SimClock(), FromLoadingScene = true, Flags = flags ?? new HashSet<string>(), FrameTime = frameTime,
        };
        Game = new ProofHost(_launch);
    }

    public ProofHost Game { get; private set; }

    public MonkeyReport Report { get; } = new();

    /// <summary>When false the monkey never reloads or quits (a soak that compares like with like).</summary>
    public bool Leaves { get; init; } = true;

    /// <summary>Called after every frame (the soak samples here).</summary>
    public Action<Monkey>? AfterFrame { get; set; }

    /// <summary>Plays for <paramref name="seconds"/> of host time, or until the first problem.</summary>
    public void Run(double seconds)
    {
        // Counted from the time already played, so repeated calls continue one run, unfinished
        // action included.
        double end = Report.HostSeconds + seconds;
        while (Report.HostSeconds < end && Report.Problems.Count == 0)
        {
            // MoveNext runs the action up to its next yield, so its input is in place before the
            // frame below. An action that ends without yielding, such as a press with no button on
            // screen, costs no frame but still counts in Actions.
            if (_action == null || !_action.MoveNext())
            {
                _action = Next().GetEnumerator();
                Report.Actions++;
                continue;
            }

            float scale = Game.Engine.Time.TimeScale;
            Game.RunFrame();
            Report.Frames++;
            Report.HostSeconds += Game.FrameTime;
            Report.GameSeconds += Game.FrameTime * scale;
            _sinceCheck += Game.FrameTime;
            if (Game.Engine.QuitRequested) Relaunch();
            if (_sinceCheck >= 1.0)
            {
                _sinceCheck = 0;
                Check();
            }

            AfterFrame?.Invoke(this);
        }

        // Covers the last part of a second, which the periodic check had not reached.
        if (Report.Problems.Count == 0) Check();
    }

    /// <summary>
    /// The log comes first and the invariants are tested when it is empty, so one check adds at
    /// most one problem.
    /// </summary>
    private void Check()
    {
        Report.Checks++;
        var problem = Invariants.FirstError(Game.Engine) is { } error ? "logged: " + error : Invariants.Check(Game.Engine, needGame: Game.GameRunning);
        if (problem != null) Report.Problems.Add($"at {Report.HostSeconds:F2} s (frame {Report.Frames}): {problem}; last actions: {string.Join(" | ", _recent)}");
    }

    private void Note(string what)
    {
        _recent.Add(what);
        if (_recent.Count > 8) _recent.RemoveAt(0);
    }

    /// <summary>A quit seen at the end of a frame: the host saves and closes, and the app starts again on the same folder.</summary>
    private void Relaunch()
    {
        // The order matters: the state is checked while the game still runs, the log is read again
        // after Quit to catch errors from closing, and the old host is disposed before a new one
        // opens the folder.
        Check();
        Game.Quit();
        if (Invariants.FirstError(Game.Engine) is { } error) Report.Problems.Add($"at {Report.HostSeconds:F2} s: logged while quitting: {error}");
        Game.Dispose();
        Game = new ProofHost(_launch);
        // The old iterator was partway through input for the closed game; resumed, it would steer
        // the new one.
        _action = null;
        Report.Quits++;
        Note("relaunch");
    }

    private IEnumerable<int> Next()
    {
        // Out of 1000: 330 button, 150 tap, 120 each for drag, walk and key, 30 each for look and
        // pause, 15 network, 10 reload, 6 quit, 69 idle. With Leaves off, a roll of 920 fails both
        // guarded tests and idles.
        int roll = _r.Next(1000);
        if (roll < 330) return PressButton();
        if (roll < 480) return Tap(RandomPoint(), _r.Next(1, 4));
        if (roll < 600) return Drag();
        if (roll < 720) return Walk();
        if (roll < 840) return PressKey();
        if (roll < 870) return Look();
        if (roll < 900) return Pause();
        if (roll < 915) return Network();
        if (roll < 925 && Leaves) return Reload();
        if (roll < 931 && Leaves) return Quit();
        return Idle();
    }

    private Vector2 RandomPoint() => new((float)_r.NextDouble() * Game.Engine.ScreenSize.X, (float)_r.NextDouble() * Game.Engine.ScreenSize.Y);

    private IEnumerable<int> PressButton()
    {
        var buttons = Game.Engine.FindObjectsOfType<Button>();
        if (buttons.Count == 0)
        {
            Note("no button");
            yield break;
        }

        var button = buttons[_r.Next(buttons.Count)];
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) yield break;
        Report.ButtonPresses++;
        Report.ButtonsPressed.Add(button.GameObject.Name);
        Note("button " + button.GameObject.Name);
        // The centre is taken once, so a button that moves while held is not followed. The press
        // is already counted and noted, hence count is false.
        foreach (var f in Tap(rect.ScreenRect.Center, _r.Next(1, 4), count: false)) yield return f;
    }

    /// <summary>
    /// Ends with one frame of the pointer up, so the game sees the release before another action
    /// can press.
    /// </summary>
    private IEnumerable<int> Tap(Vector2 at, int frames, bool count = true)
    {
        if (count)
        {
            Report.ScreenTaps++;
            Note($"tap {at.X:F0},{at.Y:F0}");
        }

        Game.Pointer = at;
        Game.PointerHeld = true;
        for (int i = 0; i < frames; i++) yield return 0;
        Game.PointerHeld = false;
        yield return 0;
    }

    private IEnumerable<int> Drag()
    {
        Report.Drags++;
        var start = RandomPoint();
        float angle = (float)(_r.NextDouble() * Math.PI * 2);
        float reach = 20f + (float)_r.NextDouble() * 160f;
        int frames = _r.Next(3, 120);
        float turn = (float)(_r.NextDouble() - 0.5) * 0.1f;
        Note($"drag from {start.X:F0},{start.Y:F0} for {frames} frames");
        Game.Pointer = start;
        Game.PointerHeld = true;
        yield return 0;
        for (int i = 0; i < frames; i++)
        {
            angle += turn;
            // The pull grows over five frames: a fifth of the reach at i = 0, the full reach from
            // i = 4.
            Game.Pointer = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * MathF.Min(1f, (i + 1) / 5f);
            yield return 0;
        }

        Game.PointerHeld = false;
        yield return 0;
    }

    /// <summary>Steers the player to a spot of the colony with the joystick and lets go there, so it works the spot.</summary>
    private IEnumerable<int> Walk()
    {
        var spots = Steering.Spots(Game.Engine);
        if (spots.Count == 0) yield break;
        Report.Drags++;
        var target = spots[_r.Next(spots.Count)];
        var press = new Vector2(Game.Engine.ScreenSize.X * 0.5f, Game.Engine.ScreenSize.Y * (0.55f + 0.3f * (float)_r.NextDouble()));
        Note($"walk to {target.X:F1},{target.Z:F1}");
        Game.Pointer = press;
        Game.PointerHeld = true;
        yield return 0;
        for (int i = _r.Next(60, 400); i > 0; i--)
        {
            // Asked again before each frame because the player moves; null ends the walk early.
            if (Steering.Toward(Game.Engine, target, 80f) is not { } offset) break;
            Game.Pointer = press + offset;
            yield return 0;
        }

        Game.PointerHeld = false;
        for (int i = _r.Next(0, 180); i > 0; i--) yield return 0;
    }

    private IEnumerable<int> PressKey()
    {
        Report.KeyPresses++;
        // Key.Count is the exclusive upper bound, so it is not drawn itself.
        var key = (Key)_r.Next((int)Key.Count);
        int frames = _r.Next(1, 30);
        Note($"key {key} for {frames} frames");
        Game.Held.Add(key);
        for (int i = 0; i < frames; i++) yield return 0;
        Game.Held.Remove(key);
        yield return 0;
    }

    private IEnumerable<int> Look()
    {
        Note("free look");
        Game.RightHeld = true;
        var start = RandomPoint();
        for (int i = 0; i < 20; i++)
        {
            Game.Pointer = start + new Vector2(i * 6f, i * -3f);
            if (i % 5 == 0) Game.Scroll = (float)(_r.NextDouble() * 4 - 2);
            yield return 0;
        }

        Game.RightHeld = false;
        yield return 0;
    }

    private IEnumerable<int> Pause()
    {
        Report.Pauses++;
        Note("pause notification");
        Game.Background();
        // About half of the pauses last one frame; in the others the app returns with no frame run
        // in between.
        if (_r.Next(2) == 0) yield return 0;
        Game.Foreground();
        yield return 0;
    }

    private IEnumerable<int> Network()
    {
        Game.NetworkUp = !Game.NetworkUp;
        Note(Game.NetworkUp ? "network up" : "network down");
        yield return 0;
    }

    private IEnumerable<int> Reload()
    {
        Report.Reloads++;
        Note("reload");
        // The static instance is used only when it is alive and belongs to this engine; otherwise
        // scene 0 is loaded directly.
        if (UIManager.instance is { } ui && ui.Engine == Game.Engine && ui.Alive()) ui.ReloadGame();
        else Game.Engine.Scenes.LoadScene(0);
        yield return 0;
    }

    /// <summary>
    /// The quit is not counted here: Run sees the request after the frame and Relaunch counts it,
    /// which takes in quits caused by a button press too.
    /// </summary>
    private IEnumerable<int> Quit()
    {
        Note("quit");
        if (UIManager.instance is { } ui && ui.Engine == Game.Engine && ui.Alive()) ui.QuitGame();
        else Game.Engine.RequestQuit();
        yield return 0;
    }

    private IEnumerable<int> Idle()
    {
        int frames = _r.Next(5, 150);
        Note($"idle {frames} frames");
        for (int i = 0; i < frames; i++) yield return 0;
    }

    public void Dispose()
    {
        // Relaunch disposed the earlier games, so this closes the last one, then releases the
        // clock they shared.
        Game.Dispose();
        _launch.Clock?.ReleaseAll();
    }
}
