namespace Farm;

public sealed partial class GameData
{
    /// <summary>
    /// The save text of a colony with its whole unlock order bought (an index past every entry), plenty of money,
    /// stocked piles and shelves and every upgrade line at its top level, for <paramref name="products"/> product ids.
    /// The benchmarks start from it to measure the colony at its biggest.
    /// </summary>
    public static string WholeOrderBought(int products = 24)
    {
        var data = new GameData
        {
            money = 50000f,
            unlockMoney = 0f,
            currentUnlocked = 999,
            level = 20,
            freeSpinTime = 600f,
            firstRolled = true,
            totalPlayTime = 3600f,
            productNumbers = Enumerable.Repeat(6, products).ToList(),
            stackNumbers = Enumerable.Repeat(30, products).ToList(),
            levels = Enumerable.Repeat(2, products).ToList(),
            status = new List<int> { -1 },
        };
        return JsonRecords.Serialize(data, GameJsonContext.Default.GameData);
    }

    /// <summary>
    /// A fresh data folder under the system's temporary folder, named from <paramref name="prefix"/>, holding the
    /// settings of a returning player (the privacy page accepted) with the record of <see cref="WholeOrderBought"/>.
    /// </summary>
    public static string WholeOrderBoughtFolder(string prefix)
    {
        var folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var settings = new SettingsStore(folder);
        settings.SetInt(PrivacyPolicyManager.AcceptedKey, 1);
        settings.SetString(DataManager.Key, WholeOrderBought());
        settings.Save();
        return folder;
    }
}
