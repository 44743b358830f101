using System.Diagnostics;

namespace Farm.Balance;

/// <summary>
/// A progress bar on one console line, rewritten in place with a carriage return a few times a second; only made
/// when standard output is a terminal, so logs and pipes get plain lines.
/// </summary>
internal sealed class ProgressLine
{
    private const int Width = 30;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _shownAt = -1;
    private int _length;

    public static ProgressLine? ForConsole() => Console.IsOutputRedirected ? null : new ProgressLine();

    /// <summary>Without a terminal: one plain line per half hour of game time, so a log still shows the run moving.</summary>
    public static void Milestone(int seed, float time, GameManager gm, int unlocks, int entries) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {Clock(time)}  money {UIManager.FormatNumber(MathF.Ceiling(gm.money))}  level {gm.level}  unlocks {unlocks}/{entries}"));

    public void Show(int seed, float time, float limit, GameManager gm, int unlocks, int entries)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _shownAt < 0.25) return;
        _shownAt = now;
        float share = Math.Clamp(time / limit, 0f, 1f);
        int filled = (int)(share * Width);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"seed {seed} [{new string('#', filled)}{new string('.', Width - filled)}] {share * 100f,3:F0}%  {Clock(time)} of {Clock(limit)}  money {UIManager.FormatNumber(MathF.Ceiling(gm.money)),6}  level {gm.level,2}  unlocks {unlocks}/{entries}");
        int pad = Math.Max(0, _length - line.Length);
        Console.Write("\r" + line + new string(' ', pad));
        _length = line.Length;
    }

    /// <summary>Ends the line so the next output starts on a fresh one.</summary>
    public void Done()
    {
        if (_length > 0) Console.WriteLine();
        _length = 0;
        _shownAt = -1;
    }

    public static string Clock(float seconds)
    {
        int s = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }
}
