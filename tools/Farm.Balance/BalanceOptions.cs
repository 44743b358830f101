/*
 * Turns the command-line arguments into the settings that steer the runs and the output. Parse
 * walks the arguments once, fills a new object through the private setters and hands seed lists to
 * ParseSeeds. The first bad argument ends the walk through Fail, which yields null and a message;
 * the caller must test for null before it reads any option. Values are parsed with the invariant
 * culture, so a decimal point works under every locale.
 */
namespace Farm.Balance;

/// <summary>Command-line options of the balance report.</summary>
internal sealed class BalanceOptions
{
    /// <summary>
    /// Seeds in the order they were given. Repeated --seed and --seeds options add to the same
    /// list, and duplicates stay, so a seed named twice is played twice.
    /// </summary>
    public List<int> Seeds { get; } = new();

    /// <summary>
    /// Upper limit in game minutes, not real time. A run ends earlier once the whole unlock order
    /// is bought, unless Full is set.
    /// </summary>
    public double Minutes { get; private set; } = 180;

    public string Out { get; private set; } = "balance";

    public string Scene { get; private set; } = "game";

    /// <summary>
    /// Game seconds between two trace rows. The final row of a run is added on top of this rhythm,
    /// so the last interval can be shorter.
    /// </summary>
    public float SampleSeconds { get; private set; } = 5f;

    /// <summary>Keep playing after the last pad is paid, up to the time asked for.</summary>
    public bool Full { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The bot leaves the upgrade screen alone.</summary>
    public bool NoUpgrades { get; private set; }

    /// <summary>A file that gets one line per task the bot begins (for tuning the bot and the tables).</summary>
    public string? TaskLog { get; private set; }

    public const string Usage = """
        Farm.Balance: plays the headless game with the autoplay bot and reports how it progresses.

        Usage: Farm.Balance [--seed N | --seeds A,B,C | --seeds A-B] [--minutes M] [--out DIR] [--scene NAME] [--sample S] [--full] [--no-upgrades] [--tasks FILE]

          --seed N        seed of the game's random source (default 1)
          --seeds LIST    several runs one after another, e.g. 1-5 or 1,3,7
          --minutes M     game minutes to play at most (default 180)
          --out DIR       folder for the CSV files, the charts and the summary (default ./balance)
          --scene NAME    game (default: the game scene the app starts, after its loading bar), logistics or core
          --sample S      seconds of game time between two rows of the CSV (default 5)
          --full          keep playing after the last unlock, up to --minutes
          --no-upgrades   the bot buys no upgrade levels (to compare)
          --tasks FILE    write one line per task the bot begins (with several seeds, the seed goes before the extension)

        Writes, per seed: balance-seedN.csv (game time, money, level, unlock index, money earned and spent so far), unlocks-seedN.csv (the game time of every
        unlock and the gap before it), balance-seedN.png (the chart), and summary.txt over all seeds.
        """;

    /// <summary>
    /// Returns the options with a null error, or null with the message set. Help does not stop the
    /// walk, so a bad option after --help still fails the whole parse.
    /// </summary>
    public static BalanceOptions? Parse(string[] args, out string? error)
    {
        var o = new BalanceOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value after the current option and moves i onto it, so the loop's own i++
            // then steps to the next option. At the end of the arguments it gives null, which the
            // checks in each case reject like a malformed value.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail("--seed needs an integer", out error);
                    o.Seeds.Add(seed);
                    break;
                case "--seeds":
                    if (!ParseSeeds(Next(), o.Seeds)) return Fail("--seeds needs a list such as 1-5 or 1,2,3", out error);
                    break;
                case "--minutes":
                    // Written as !(m > 0) rather than m <= 0 because a comparison with NaN is
                    // false: this form turns NaN away along with zero and negative numbers.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double m) || !(m > 0)) return Fail("--minutes needs a positive number", out error);
                    o.Minutes = m;
                    break;
                case "--out":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail("--out needs a folder", out error);
                    o.Out = dir;
                    break;
                case "--scene":
                    var scene = Next();
                    // A missing value is null, which matches none of the three names and so fails
                    // here too. BalanceRun relies on this check, as it treats a name other than
                    // game and core as logistics.
                    if (scene is not ("game" or "logistics" or "core")) return Fail("--scene is game, logistics or core", out error);
                    o.Scene = scene;
                    break;
                case "--sample":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f)) return Fail("--sample needs a positive number of seconds", out error);
                    o.SampleSeconds = s;
                    break;
                case "--tasks":
                    var log = Next();
                    if (string.IsNullOrWhiteSpace(log)) return Fail("--tasks needs a file name", out error);
                    o.TaskLog = log;
                    break;
                case "--no-upgrades":
                    o.NoUpgrades = true;
                    break;
                case "--full":
                    o.Full = true;
                    break;
                default:
                    return Fail("unknown option " + a, out error);
            }
        }

        // The default goes in only after the walk; putting it in the list up front would add seed
        // 1 to whatever the user asked for.
        if (o.Seeds.Count == 0) o.Seeds.Add(1);
        return o;
    }

    /// <summary>
    /// Adds the seeds of a list such as 1-3,7 (giving 1, 2, 3, 7) to the given list. Seeds read
    /// before a bad piece stay in the list when this returns false, which does no harm because
    /// Parse then drops the whole object.
    /// </summary>
    private static bool ParseSeeds(string? text, List<int> seeds)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The search starts at index 1 so that a leading minus is read as a sign. "-5" finds
            // no dash and is a single seed; "-3-2" finds the dash at index 2 and runs from -3 to
            // 2, both included.
            int dash = part.IndexOf('-', 1);
            if (dash > 0)
            {
                // A range that runs backwards, such as 5-1, is refused rather than read as empty.
                if (!int.TryParse(part[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out int from)
                    || !int.TryParse(part[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int to) || to < from) return false;
                for (int s = from; s <= to; s++) seeds.Add(s);
            }
            else if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int one))
            {
                seeds.Add(one);
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so each case in Parse can leave with a
    /// single return.
    /// </summary>
    private static BalanceOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
