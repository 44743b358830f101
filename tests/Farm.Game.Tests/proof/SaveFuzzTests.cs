/*
 * Feeds damaged saves to the game and expects a playable start and a sound next save. SaveMutator
 * makes each case from a seed, an index and a kind, and SaveFuzz runs it and returns the problem,
 * if there is one. The other tests guard the method itself: sound records must be read, and cases
 * must be repeatable.
 */
using Farm.Proof;

namespace Farm.Game.Tests;

public sealed class SaveFuzzTests
{
    private const int Seed = 1;

    /// <summary>Cases of each kind in the suite; the tool runs thousands (see the README).</summary>
    private const int CasesPerKind = 7;

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in SaveMutator.Kinds) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_damaged_save_starts_a_playable_game_and_the_next_save_is_sound(string kind)
    {
        // Failures are collected, so one run lists each failing index of the kind with its replay
        // command.
        var failures = new List<string>();
        for (int i = 0; i < CasesPerKind; i++)
        {
            var c = SaveMutator.Make(Seed, i, kind);
            if (SaveFuzz.Run(c).Problem is { } problem)
                failures.Add($"{c}: {problem}\n  replay: dotnet run -c Release --project tools/Farm.Proof -- fuzz --seed {Seed} --kind {kind} --from {i} --count 1");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// If even undamaged records were turned away, damaged ones would never reach the restore code
    /// and the fuzzing would pass without testing it.
    /// </summary>
    [Fact]
    public void A_sound_record_is_read_so_the_fuzzing_reaches_the_restore()
    {
        for (int i = 0; i < 3; i++)
        {
            var outcome = SaveFuzz.Run(SaveMutator.Make(Seed, i, "record/none"));

            Assert.Null(outcome.Problem);
            Assert.True(outcome.RecordRead);
        }
    }

    [Theory]
    [InlineData("record/combined", 7)]
    [InlineData("file/bit-flips", 3)]
    [InlineData("record/list-length", 11)]
    public void A_case_is_the_same_bytes_every_time_so_a_failure_replays(string kind, int index)
    {
        var a = SaveMutator.Make(Seed, index, kind);
        var b = SaveMutator.Make(Seed, index, kind);

        Assert.Equal(a.Detail, b.Detail);
        Assert.Equal(a.Main, b.Main);
        Assert.Equal(a.Backup, b.Backup);
        // Another seed must give other bytes, or the equalities above would hold for a generator
        // that ignores its seed.
        Assert.NotEqual(a.Main, SaveMutator.Make(Seed + 1, index, kind).Main);
    }
}
