/*
 * Turns the command line into one options object, or into an error message when an argument is
 * malformed. Parse walks the arguments once; its local function Value can consume the following
 * argument by moving the shared loop index. Known switches are checked and stored, unknown ones
 * are collected in Flags, and the first mistake ends parsing through Fail. The other properties
 * have private setters, so callers can only read them.
 */
using System.Globalization;
using System.Text;

namespace Farm.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null when the option is absent, which leaves the choice to DataFolder.Resolve.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Nullable so that 0 remains a usable seed; null makes the host take one from the tick count.
    /// </summary>
    public int? Seed { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Quit (saving as a normal quit does) after this many frames; 0 runs until closed.</summary>
    public int Frames { get; private set; }

    /// <summary>Absolute path of a PNG written from the last frame before quitting.</summary>
    public string? Screenshot { get; private set; }

    public bool Verbose { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Prints how many distinct colours a PNG holds and exits (used by CI to spot blank frames).</summary>
    public string? CheckScreenshot { get; private set; }

    /// <summary>Fewest distinct colours <see cref="CheckScreenshot"/> accepts.</summary>
    public int MinColours { get; private set; } = 16;

    /// <summary>Measures frame times of a synthetic scene instead of running the game.</summary>
    public bool BenchRender { get; private set; }

    /// <summary>Prints how long the window, the first frame and a playable game scene take to appear, then quits.</summary>
    public bool BenchStartup { get; private set; }

    /// <summary>Opens the renderer's own test scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Unknown "--name" switches, without the dashes, for the game to read ("dev", "autoplay", "ads=MODE").</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);

    public static string Usage => """
        Farm Colony

        Usage: FarmColony [options]

          --data-dir DIR          folder of settings.json and the logs (default: the user's data folder)
          --seed N                seed of the game's random source (default: from the clock)
          --size WxH              window size in pixels (default 540x960)
          --frames N              quit after N frames, saving as a normal quit does
          --screenshot FILE.png   write the last frame to FILE.png before quitting
          --verbose               debug log on the console
          --check-screenshot FILE.png [--min-colours N]
                                  print the number of distinct colours in FILE.png; fail under N (16)
          --demo                  open the renderer's test scene (shapes, a walker, world texts, a HUD in
                                  English and Vietnamese) instead of the game
          --bench-render          report median frame times of the renderer and exit
          --bench-startup         report the milliseconds to the first frame and to a playable game, and exit
          --help                  this text

        Other --name or --name VALUE switches are passed to the game as flags
        ("--dev", "--autoplay", "--ads MODE" becomes "ads=MODE", "--scene N" becomes "scene=N").

        Keys: F11 toggles fullscreen. Closing the window, Ctrl+C or SIGTERM quit and save.
        """;

    /// <summary>Parses <paramref name="args"/>; on a malformed option returns null and sets <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Options that are not mentioned keep their defaults, and a repeated one overwrites the
        // earlier value.
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            // Only the first equals sign splits, so "--size=800x600" gives "--size" and "800x600",
            // and a value may itself contain "=". Requiring a position above 2 means there is at
            // least one character of name.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            // Prefers the part after "=", else takes the next argument unless it starts with two
            // dashes. A single dash is allowed, so "--seed -5" works. Moving i keeps the loop from
            // reading the value again as an option; null means there was none.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after this, so a malformed option later in the line still
                    // gives an error.
                    o.Help = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--bench-render":
                    o.BenchRender = true;
                    break;
                case "--bench-startup":
                    o.BenchStartup = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail("--data-dir needs a folder", out error);
                    break;
                case "--seed":
                    // A missing value arrives as null, which TryParse rejects, so it gives the
                    // same message as a bad number.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail("--seed needs an integer", out error);
                    o.Seed = seed;
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out int w, out int h)) return Fail("--size needs WIDTHxHEIGHT, for example 540x960", out error);
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--frames":
                    // Zero is refused because Frames uses it to mean no limit.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail("--frames needs a positive number", out error);
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) return Fail("--screenshot needs a file name", out error);
                    // Made absolute now, against the current folder, so a later change of folder
                    // does not move the file.
                    o.Screenshot = Path.GetFullPath(shot);
                    break;
                case "--check-screenshot":
                    var check = Value();
                    if (string.IsNullOrWhiteSpace(check)) return Fail("--check-screenshot needs a file name", out error);
                    o.CheckScreenshot = Path.GetFullPath(check);
                    break;
                // Both spellings are accepted; the error message names the first.
                case "--min-colours" or "--min-colors":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)) return Fail("--min-colours needs a number", out error);
                    o.MinColours = min;
                    break;
                default:
                    // Rejects plain words, single-dash arguments other than the help ones, and a
                    // bare "--". The message quotes args[i], the argument as typed, because a may
                    // have been cut at "=".
                    if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length < 3) return Fail($"unknown argument '{args[i]}'", out error);
                    string name = a[2..];
                    // An unknown switch takes a following word as its value: "--dev --ads test"
                    // gives "dev" and "ads=test", but "--dev test" gives "dev=test". A switch
                    // meant to stand alone must therefore come last or before another switch.
                    string? v = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    // The set drops exact repeats, but "ads=a" and "ads=b" are different entries
                    // and both stay. Comparison is case-sensitive.
                    o.Flags.Add(v == null ? name : $"{name}={v}");
                    break;
            }
        }

        return o;
    }

    /// <summary>
    /// Sets the error and returns null in one expression, so each case in Parse can leave with a
    /// single return.
    /// </summary>
    private static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    private static bool TryParseSize(string? text, out int w, out int h)
    {
        // Both outputs need a value before the early return. After a failure they may hold a
        // partly parsed size, so they count only when the result is true.
        w = h = 0;
        if (text == null) return false;
        // Lower-casing lets "800X600" through, while "800x600x2" splits into three parts and
        // fails. Each side must be from 64 to 16384, both included.
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }

    /// <summary>
    /// Short form for the host's debug log: the size, then the frame count and the flags if there
    /// are any. The other options are left out, so a new one appears in the log only if it is added
    /// here.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"size {Width}x{Height}");
        if (Frames > 0) sb.Append(CultureInfo.InvariantCulture, $", {Frames} frames");
        if (Flags.Count > 0) sb.Append(", flags ").Append(string.Join(' ', Flags));
        return sb.ToString();
    }
}
