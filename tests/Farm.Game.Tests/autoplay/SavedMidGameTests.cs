using Farm.Game.Tests;
using Farm.Game.Tests.Scenes;
using Farm.Tests.Logistics;

namespace Farm.Tests.Autoplay;

/// <summary>A whole game played by the bot, put away by the system half-way through and picked up again in a new launch.</summary>
public sealed class SavedMidGameTests : IDisposable
{
    private const int Seed = 3;
    private const int SaveAfter = 20;

    // Five physics steps to a frame: as coarse as the walking, the triggers and the bot's steering still keep up with,
    // so the whole game runs in a minute or two.
    private const float Frame = 1f / 10f;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What the save record carries: the game's figures and every pile, shelf and upgrade line by product.</summary>
    private sealed record Snapshot(float Money, int Level, float Exp, int Unlocked, float PadOwes, string Piles, string Shelves, string Lines)
    {
        public static Snapshot Of(ColonyStage stage)
        {
            var gm = stage.Game;
            var piles = stage.InEntries<Stack>().FindAll(p => p.productToShow != null && p.GameObject.ActiveInHierarchy);
            var shelves = stage.InEntries<Shelf>().FindAll(s => s.GameObject.ActiveInHierarchy);
            var lines = stage.Engine.FindObjectsOfType<LevelMangament>();
            var pad = gm.unlockOrder[gm.currentUnlocked].GetComponentInChildren<Unlock>(includeInactive: true);
            return new Snapshot(gm.money, gm.level, gm.currentExp, gm.currentUnlocked, pad?.remain ?? -1f,
                Join(piles.ConvertAll(p => (p.productToShow!.id, p.currentQuantity))),
                Join(shelves.ConvertAll(s => (s.productNeeded, s.currentQuantity))),
                Join(lines.ConvertAll(l => (l.goods?.id ?? 0, l.level))));
        }

        private static string Join(List<(int Id, int Value)> byId)
        {
            byId.Sort();
            return string.Join(" ", byId.ConvertAll(p => $"{p.Id}:{p.Value}"));
        }
    }

    [Fact]
    public void A_new_game_saved_by_the_pause_notice_after_twenty_entries_comes_back_whole_in_a_new_launch_and_plays_to_the_end_of_the_order()
    {
        LogisticsWorld.ResetSingletons();
        var first = new ColonyStage(bot: true, folder: _folder, seed: Seed, frameTime: Frame);
        Assert.True(first.Host.RunUntil(() => first.Game.currentUnlocked >= SaveAfter, 60f * 60f), $"only {first.Game.currentUnlocked} entries bought");
        // Off the pads and out of flights, so what the record holds is settled.
        first.Host.RunSeconds(0.6f);

        // Only the pause notice can write the record the second launch finds.
        string file = Path.Combine(_folder.Path, SettingsStore.FileName);
        File.Delete(file);
        first.Host.Pause(true);
        Assert.True(File.Exists(file), "the pause notice saved nothing");
        var saved = Snapshot.Of(first);
        Assert.Empty(first.Exceptions);
        Assert.Empty(first.Engine.Log.ErrorLines);

        LogisticsWorld.ResetSingletons();
        var second = new ColonyStage(bot: true, folder: _folder, seed: Seed + 1, frameTime: Frame);
        second.Host.RunFrames(2);
        Assert.Equal(saved, Snapshot.Of(second));

        var gm = second.Game;
        Assert.True(second.Host.RunUntil(gm.OrderFinished, 2f * 60f * 60f), $"stopped at entry {gm.currentUnlocked} of {gm.unlockOrder.Length}");
        Assert.Empty(second.Exceptions);
        Assert.Empty(second.Engine.Log.ErrorLines);
    }
}
