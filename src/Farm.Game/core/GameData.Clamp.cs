namespace Farm;

public sealed partial class GameData
{
    /// <summary>Highest level whose experience target and bonus stay finite in single precision.</summary>
    internal static readonly int MaxLevel = FindMaxLevel();

    /// <summary>
    /// Brings values no game could have written back to the nearest sound value, and logs each one.
    /// Values the game does write (negative boost and free-turn times among them) are left alone.
    /// The scene-dependent bounds (the unlock index against the order, the owed money against the pad's
    /// price) are applied where the scene is known.
    /// </summary>
    internal void Clamp(Log log)
    {
        timeQuit ??= "";
        productNumbers ??= new List<int>();
        stackNumbers ??= new List<int>();
        levels ??= new List<int>();
        status ??= new List<int>();

        money = AtLeastZero(money, "money", log);
        exp = AtLeastZero(exp, "exp", log);
        totalPlayTime = AtLeastZero(totalPlayTime, "totalPlayTime", log);
        freeSpinTime = Finite(freeSpinTime, "freeSpinTime", log);
        speedTime = Finite(speedTime, "speedTime", log);
        incomeTime = Finite(incomeTime, "incomeTime", log);

        if (currentUnlocked < 0)
        {
            log.Debug($"GameData: currentUnlocked {currentUnlocked} is below 0, using 0");
            currentUnlocked = 0;
        }

        if (level < 1 || level > MaxLevel)
        {
            int clamped = Math.Clamp(level, 1, MaxLevel);
            log.Debug($"GameData: level {level} is outside 1 … {MaxLevel}, using {clamped}");
            level = clamped;
        }

        ClampList(stackNumbers, 0, int.MaxValue, "stackNumbers", log);
        ClampList(productNumbers, 0, int.MaxValue, "productNumbers", log);
        ClampList(levels, 0, 2, "levels", log);
    }

    private static float AtLeastZero(float value, string key, Log log)
    {
        value = Finite(value, key, log);
        if (value >= 0f) return value;
        log.Debug($"GameData: {key} {value} is below 0, using 0");
        return 0f;
    }

    private static float Finite(float value, string key, Log log)
    {
        if (float.IsFinite(value)) return value;
        log.Debug($"GameData: {key} {value} is not a number, using 0");
        return 0f;
    }

    private static void ClampList(List<int> list, int min, int max, string key, Log log)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int v = list[i];
            if (v >= min && v <= max) continue;
            list[i] = Math.Clamp(v, min, max);
            log.Debug($"GameData: {key}[{i}] {v} is outside {min} … {max}, using {list[i]}");
        }
    }

    private static int FindMaxLevel()
    {
        int level = 1;
        while (float.IsFinite(GameManager.MaxExpAt(level + 1) * 1.3f)) level++;
        return level;
    }
}
