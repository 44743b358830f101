namespace Farm.Proof;

/// <summary>
/// Short bursts of random input dropped into the autoplay bot's play: every 20 to 90 s of host time the bot is
/// switched off for half a second to four seconds while the joystick is dragged somewhere random, the screen is
/// tapped at random points (buttons and panels included), or a finger rests on the screen; then the bot is switched
/// on again and has to pick up from wherever that left the player, its stack and the screen.
/// </summary>
public sealed class RandomBursts
{
    private readonly Random _r;
    private AutoPlayer? _bot;
    private int _wait = -1;
    private int _left;
    private int _kind;
    private int _frame;
    private Vector2 _from;
    private float _angle;
    private float _turn;
    private float _reach;

    public RandomBursts(int seed) => _r = new Random(unchecked(seed * 7919 + 17));

    /// <summary>Bursts started so far.</summary>
    public int Count { get; private set; }

    /// <summary>Sets the host's input for the coming frame.</summary>
    public void Step(ProofHost g)
    {
        if (_wait < 0) _wait = Frames(g, 20.0, 90.0);
        if (_left > 0)
        {
            Drive(g);
            if (--_left == 0) End(g);
            return;
        }

        if (--_wait > 0) return;
        var bot = g.Engine.FindObjectOfType<AutoPlayer>();
        if (bot == null || !g.GameRunning)
        {
            _wait = Frames(g, 5.0, 10.0);
            return;
        }

        _bot = bot;
        bot.Enabled = false;
        Count++;
        _kind = _r.Next(3);
        _left = Frames(g, 0.5, 4.0);
        _frame = 0;
        var screen = g.Engine.ScreenSize;
        _from = new Vector2(screen.X * (0.2f + 0.6f * (float)_r.NextDouble()), screen.Y * (0.4f + 0.5f * (float)_r.NextDouble()));
        _angle = (float)(_r.NextDouble() * Math.PI * 2);
        _turn = (float)(_r.NextDouble() - 0.5) * 0.1f;
        _reach = 20f + (float)_r.NextDouble() * 140f;
        Drive(g);
    }

    /// <summary>Ends a running burst: the input is let go and the bot takes over again.</summary>
    public void End(ProofHost g)
    {
        _left = 0;
        g.PointerHeld = false;
        g.Held.Clear();
        if (_bot == null) return;
        if (_bot.Alive()) _bot.Enabled = true;
        _bot = null;
        _wait = Frames(g, 20.0, 90.0);
    }

    private void Drive(ProofHost g)
    {
        _frame++;
        switch (_kind)
        {
            case 0:
                // The joystick: pressed, then dragged outward along a slowly turning direction.
                _angle += _turn;
                g.PointerHeld = true;
                g.Pointer = _from + new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * _reach * MathF.Min(1f, _frame / 5f);
                break;
            case 1:
                // Taps anywhere: down for a few frames, up for a few.
                int phase = _frame % 12;
                if (phase == 1) g.Pointer = new Vector2((float)_r.NextDouble() * g.Engine.ScreenSize.X, (float)_r.NextDouble() * g.Engine.ScreenSize.Y);
                g.PointerHeld = phase is >= 1 and <= 3;
                break;
            default:
                // A finger resting on the screen: the stick centred, which stops any work in progress.
                g.PointerHeld = true;
                g.Pointer = _from;
                break;
        }
    }

    private int Frames(ProofHost g, double min, double max) => Math.Max(1, (int)((min + _r.NextDouble() * (max - min)) / g.FrameTime));
}
