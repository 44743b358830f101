using System.Diagnostics;
using System.Globalization;

namespace Farm.Desktop;

/// <summary>
/// With --bench-startup: milliseconds from the start of the process to the window being open, to the first frame
/// on screen, and to the game scene being playable (its first frame drawn with the farmer in it), printed once each;
/// the program quits a frame after the game scene is playable (or after --frames).
/// </summary>
internal sealed class StartupClock
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private bool _firstFrame;

    public bool Playable { get; private set; }

    private double Now => (DateTime.Now - _processStart).TotalMilliseconds;

    /// <summary>Prints how long the process took to reach <paramref name="what"/>.</summary>
    public void Reached(string what) => Print(what, Now);

    /// <summary>After a frame has been presented.</summary>
    public void FramePresented(Engine engine)
    {
        double now = Now;
        if (!_firstFrame)
        {
            _firstFrame = true;
            Print($"first frame drawn (scene {engine.Scenes.Active.Name})", now);
        }

        if (Playable || engine.Scenes.Active.BuildIndex != AppScenes.Game || engine.FindWithTag("Player") == null) return;
        Playable = true;
        Print("game scene playable", now);
    }

    private static void Print(string what, double ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: {what,-40} {ms,8:F0} ms after process start, peak resident {PeakResidentMb(),5:F0} MB"));

    /// <summary>The most memory the process has held so far (Linux: VmHWM), or its working set elsewhere.</summary>
    internal static double PeakResidentMb()
    {
        const string Status = "/proc/self/status";
        if (File.Exists(Status))
        {
            foreach (var line in File.ReadLines(Status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb / 1024.0;
            }
        }

        return Environment.WorkingSet / 1048576.0;
    }
}
