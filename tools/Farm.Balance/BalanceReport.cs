/*
 * Formats finished runs as text: two CSV files per run and one summary that compares all runs with
 * the goals below. WriteTrace and WriteUnlocks each build their rows in memory and write the file
 * in one go, while Summary only returns its string and leaves writing to the caller. Numbers are
 * formatted with the invariant culture, because a decimal comma would split a CSV field in two.
 * The small helpers at the end keep the table columns aligned and the names valid as CSV.
 */
using System.Text;

namespace Farm.Balance;

/// <summary>Writes a run's CSV files and the summary of all runs against the balance goals.</summary>
internal static class BalanceReport
{
    /// <summary>
    /// The goals are in seconds of game time, and a value exactly on a goal still passes.
    /// </summary>
    public const float FirstPadGoal = 90f;
    public const float GapGoal = 6f * 60f;
    public const float CompleteGoal = 3f * 3600f;

    /// <summary>A stretch this long with nothing changing counts as the bot being stuck.</summary>
    public const float FlatGoal = 120f;

    public static void WriteTrace(BalanceResult run, string path)
    {
        // The header and the row format below must keep the same column order, since nothing else
        // ties them together.
        var sb = new StringBuilder("game_time_s,money,level,unlock_index,exp,earned,spent\n");
        foreach (var s in run.Samples)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{s.Time:F2},{s.Money:F2},{s.Level},{s.Unlocks},{s.Exp:F2},{s.Earned:F0},{s.Spent:F0}\n");
        }

        File.WriteAllText(path, sb.ToString());
    }

    public static void WriteUnlocks(BalanceResult run, string path)
    {
        var sb = new StringBuilder("index,entry,price,game_time_s,gap_s\n");
        foreach (var u in run.Unlocks)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{u.Index},{Csv(u.Name)},{u.Price:F0},{u.Time:F2},{u.Gap:F2}\n");
        }

        File.WriteAllText(path, sb.ToString());
    }

    public static string Summary(IReadOnlyList<BalanceResult> runs)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Goals: first pad within {FirstPadGoal:F0} s; no gap between unlocks over {GapGoal / 60f:F0} min; whole order within {CompleteGoal / 3600f:F0} h; nothing flat for {FlatGoal:F0} s.\n\n");
        // The widths in this heading are matched by hand to the alignments in the row format
        // below; change both together.
        sb.Append("seed  first pad   longest gap (before entry)          order complete   longest flat (from)     bought  tasks  given up  rewards  turns  truck  upgrades  problems\n");
        foreach (var r in runs)
        {
            // Null when the run bought nothing; the row then shows "-" and fails the gap goal.
            var gap = r.LongestGap;
            string gapText = gap is { } g ? $"{ProgressLine.Clock(g.Gap)} ({g.Index} {g.Name})" : "-";
            sb.Append(CultureInfo.InvariantCulture,
                $"{r.Seed,4}  {Mark(r.FirstPadAt, FirstPadGoal),-10}  {Trim(gapText, 32),-32}{Ok(gap is { } gg && gg.Gap <= GapGoal)}  {(r.Completed ? ProgressLine.Clock(r.CompletedAt) : "no"),-8}{Ok(r.Completed && r.CompletedAt <= CompleteGoal)}       {ProgressLine.Clock(r.LongestFlat)} ({ProgressLine.Clock(r.FlatFrom)}){Ok(r.LongestFlat <= FlatGoal)}  {r.Unlocks.Count,3}/{r.Entries,-3} {r.TasksDone,6} {r.TasksAbandoned,9} {r.LevelRewards,8} {r.FreeTurns,6} {r.TruckOffers,6} {r.Upgrades,9}  {r.Problems.Count}\n");
        }

        foreach (var r in runs)
        {
            foreach (var p in r.Problems) sb.Append(CultureInfo.InvariantCulture, $"seed {r.Seed}: {p}\n");
        }

        foreach (var r in runs)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\nseed {r.Seed}: {r.GameSeconds / 60f:F1} game minutes in {r.WallSeconds:F0} s; the bot's time:");
            foreach (var (kind, share) in r.Shares)
            {
                // Shares under half a percent would print as 0%, so they are left out.
                if (share >= 0.005f) sb.Append(CultureInfo.InvariantCulture, $" {kind} {share * 100f:F0}%");
            }

            if (r.GivenUp.Count > 0)
            {
                sb.Append("; given up:");
                foreach (var (kind, n) in r.GivenUp) sb.Append(CultureInfo.InvariantCulture, $" {kind} {n}");
            }

            sb.Append("\nmoney earned per minute, by half hour:");
            // Earned is a running total, so each window's income is the difference from the total
            // at the end of the window before.
            double before = 0;
            int half = 1;
            foreach (var sample in r.Samples)
            {
                // A window closes at the first sample on or past its half-hour mark, or at the
                // last sample of the run, whichever comes first.
                if (sample.Time < half * 1800f && sample != r.Samples[^1]) continue;
                // The last window is usually shorter. If a run ends at 4500 s, the third window
                // spans 4500 - 3600 = 900 s, and 3000 earned in it gives 3000 / 900 * 60 = 200 per
                // minute.
                float span = MathF.Min(1800f, sample.Time - (half - 1) * 1800f);
                // Skips a remainder too short for a fair rate. It also absorbs a last sample
                // recorded twice at the same time: the second copy arrives after the window has
                // closed and gets a span of zero or less.
                if (span >= 60f) sb.Append(CultureInfo.InvariantCulture, $" {(sample.Earned - before) / span * 60.0:F0}");
                before = sample.Earned;
                half++;
            }

            sb.Append("\nunlock times (entry: game time, gap):\n");
            foreach (var u in r.Unlocks)
            {
                sb.Append(CultureInfo.InvariantCulture, $"  {u.Index,3} {Trim(u.Name, 28),-28} price {u.Price,8:F0}  at {ProgressLine.Clock(u.Time)}  gap {ProgressLine.Clock(u.Gap)}{(u.Gap > GapGoal ? "  (over the goal)" : "")}\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The goal is checked against the exact time, but whole seconds are shown, so 90.7 against a
    /// goal of 90 prints "90 s  x". NaN means that no pad was bought.
    /// </summary>
    private static string Mark(float seconds, float goal) =>
        float.IsNaN(seconds) ? "none  x" : string.Create(CultureInfo.InvariantCulture, $"{MathF.Floor(seconds):F0} s{(seconds <= goal ? "  ok" : "  x")}");

    /// <summary>
    /// Both results are three characters long, which keeps the columns after them in line.
    /// </summary>
    private static string Ok(bool ok) => ok ? " ok" : "  x";

    /// <summary>
    /// The result never exceeds n characters, as the "~" that marks a cut takes the place of the
    /// last one.
    /// </summary>
    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "~";

    /// <summary>
    /// Quotes a field only if it holds a comma or a quote, and doubles the inner quotes: 5" pipe
    /// becomes "5"" pipe".
    /// </summary>
    private static string Csv(string s) => s.Contains(',', StringComparison.Ordinal) || s.Contains('"', StringComparison.Ordinal) ? "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : s;
}
