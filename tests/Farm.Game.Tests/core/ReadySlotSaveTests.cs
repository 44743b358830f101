namespace Farm.Game.Tests;

public sealed class ReadySlotSaveTests : IDisposable
{
    private const int Corn = 4;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// One bought entry whose content holds a field that takes its product id from its item template, as the
    /// colony's slots do: the restore shows the content in the first frame, so the field starts only in the second.
    /// </summary>
    private static void FieldInEntry(Scene s)
    {
        var gm = Build.Managers(s);
        var entry = Build.Entry(s, "Field", 50f);
        gm.unlockOrder = new[] { entry, Build.Entry(s, "Barn", 100f) };
        var goods = Build.Goods(Corn);
        goods.prefab = new Template("Corn", t =>
        {
            var item = t.CreateObject("Corn");
            item.AddComponent<Product>().goods = goods;
            return item;
        });
        var slot = Build.Slot(s, 0, parent: Build.ContentOf(entry).Transform);
        slot.goodsPrefabs = goods.prefab;
    }

    private GameData Saved() => JsonRecords.Deserialize(_dir.Read(DataManager.Key), GameJsonContext.Default.GameData)!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(30)]
    public void A_field_restored_ready_is_saved_ready_whatever_frame_the_save_comes_in(int framesBeforeSave)
    {
        _dir.Store(DataManager.Key, $$"""{"money":80,"unlockMoney":100,"currentUnlocked":1,"level":1,"firstRolled":true,"status":[-1,{{Corn}}]}""");
        using var game = new GameFixture(FieldInEntry, _dir.Path);

        game.RunFrames(framesBeforeSave);
        game.Host.Pause(true);

        Assert.Equal(new[] { -1, Corn }, Saved().status);
        game.RunFrames(2);
        var field = game.Engine.FindObjectOfType<FarmSlot>()!;
        Assert.Equal(Corn, field.productID);
        Assert.Equal(2, field.farmStatus);
    }
}
