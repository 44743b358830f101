namespace Farm.Proof;

/// <summary>
/// Input scripted from a seed: the joystick steering the player to one spot of the colony after another (piles,
/// shelves, slots, cash piles, pads, the truck), standing there a while, sometimes dragged in a random direction,
/// the A key now and then (money for the pads), and a rare press on a button on screen (a frequent one while a
/// full-screen panel is open). The same seed gives the
/// same presses as long as the game answers the same way, which is what the proof checks.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>
    /// Buttons that reload or quit the app: a scripted run compares one launch with another, so the script leaves
    /// them to the monkey, which relaunches after them.
    /// </summary>
    private static readonly string[] Leaving = { "Restart", "Quit" };

    private readonly List<Button> _buttons = new();
    private readonly Random _r;
    private readonly ProofHost _game;
    private int _left;
    private int _state;
    private Vector2 _dir;
    private Vector2 _press;
    private Vector3 _target;

    public ScriptedPlayer(ProofHost game, int seed)
    {
        _game = game;
        _r = new Random(seed);
    }

    /// <summary>When set the script gives no input (the game's autoplay bot plays); only the frames run.</summary>
    public bool Silent { get; init; }

    /// <summary>Sets the input for the next frame.</summary>
    public void Step()
    {
        var g = _game;
        if (Silent) return;
        g.Held.Remove(Key.A);
        if (_left-- > 0)
        {
            if (_state == 1) g.Pointer = _press + _dir;

            // A press on a button is let go where it was pressed, so it counts as a click.
            if (_state == 2) g.PointerHeld = false;
            if (_state == 3)
            {
                // A press lands where the stick centres; it is let go on arrival, so the player stands still and works the spot.
                var offset = Steering.Toward(g.Engine, _target, 80f);
                bool pressed = g.PointerHeld;
                g.PointerHeld = offset != null;
                g.Pointer = offset is { } o && pressed ? _press + o : _press;
            }

            return;
        }

        var screen = g.Engine.ScreenSize;
        _press = new Vector2(screen.X * 0.5f, screen.Y * 0.72f);
        int roll = _r.Next(100);

        // Behind a full-screen panel the stick does nothing; a player taps around until the panel goes.
        if (roll < 50 && GameManager.instance is { draggable: false } gm && gm.Engine == g.Engine) roll = 97;
        var spots = roll < 55 ? Steering.Spots(g.Engine) : null;
        if (spots is { Count: > 0 })
        {
            _state = 3;
            _target = spots[_r.Next(spots.Count)];
            _left = _r.Next(120, 600);
            g.Pointer = _press;
            g.PointerHeld = false;
        }
        else if (roll < 70)
        {
            // A drag of the joystick from the lower middle of the screen.
            _state = 1;
            float angle = (float)(_r.NextDouble() * Math.PI * 2);
            _dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (30f + (float)_r.NextDouble() * 60f);
            _left = _r.Next(30, 240);
            g.Pointer = _press;
            g.PointerHeld = true;
        }
        else if (roll < 92)
        {
            _state = 0;
            g.PointerHeld = false;
            _left = _r.Next(5, 60);
        }
        else if (roll < 97)
        {
            _state = 0;
            g.PointerHeld = false;
            g.Held.Add(Key.A);
            _left = 2;
        }
        else
        {
            _state = 2;
            _buttons.Clear();
            foreach (var b in g.Engine.FindObjectsOfType<Button>())
                if (Array.IndexOf(Leaving, b.GameObject.Name) < 0) _buttons.Add(b);
            g.PointerHeld = _buttons.Count > 0;
            if (_buttons.Count > 0) g.Pointer = _buttons[_r.Next(_buttons.Count)].GetComponent<RectTransform>()!.ScreenRect.Center;
            _left = 1;
        }
    }

    /// <summary>Plays <paramref name="seconds"/> of host time; <paramref name="everySecond"/> runs after each whole second.</summary>
    public void Play(double seconds, Action<int>? everySecond = null)
    {
        int frames = (int)Math.Ceiling(seconds / _game.FrameTime - 1e-6);
        int perSecond = (int)Math.Round(1.0 / _game.FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            Step();
            _game.RunFrame();
            if (i % perSecond == 0) everySecond?.Invoke(i / perSecond);
        }

        _game.PointerHeld = false;
        _game.Held.Clear();
    }
}
