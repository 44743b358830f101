/*
 * Lets a seeded Monkey play at random for 120 s in a temporary folder and requires a report
 * without problems.
 */
using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    public void Random_play_with_pauses_reloads_and_quits_logs_no_error_and_keeps_the_invariants(int seed)
    {
        using var dir = new TempFolder();
        using var monkey = new Monkey(seed, dir.Path);

        monkey.Run(120.0);

        var r = monkey.Report;
        Assert.True(r.Problems.Count == 0, string.Join("\n", r.Problems) + $"\nreplay: dotnet run -c Release --project tools/Farm.Proof -- monkey --seed {seed} --minutes 2");
        // A run without pauses, reloads, quits or presses could be free of problems and prove
        // little, so each must have happened.
        Assert.True(r.Pauses > 0 && r.Reloads > 0 && r.Quits > 0 && r.ButtonPresses > 0, r.ToString());
        Assert.True(r.Checks >= 120, r.ToString());
    }
}
