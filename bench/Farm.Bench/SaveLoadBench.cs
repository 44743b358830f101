using System.Globalization;

namespace Farm.Bench;

/// <summary>
/// Saving and loading the record of the finished colony: the game's own save (a fresh record of the live game,
/// serialized and written atomically to the settings file) and load (the file read back by a fresh settings store,
/// parsed and clamped). Then the process's peak resident memory (the desktop game holds the same colony plus the window).
/// </summary>
public static class SaveLoadBench
{
    public static void Run()
    {
        if (!Harness.Wanted("saveload")) return;
        using var rig = new ColonyRig();
        rig.Host.RunSeconds(10f);
        var data = DataManager.instance!;
        Harness.Measure("saveload: save the record (build, serialize, write the file)", data.SaveGameData, samples: 400, warmup: 50);
        Harness.Measure("saveload:   of which the record of the live game", () => _ = new GameData(GameManager.instance!), samples: 400, warmup: 50);
        Harness.Measure("saveload:   of which the atomic write (file, fsync, rename, folder fsync)", () => rig.Engine.Settings.Save(), samples: 400, warmup: 50);
        Harness.Measure("saveload: load the record (read the file, parse, clamp)", () =>
        {
            var store = new SettingsStore(rig.Folder);
            var text = store.GetString(DataManager.Key);
            if (text.Length == 0) throw new InvalidOperationException("no record");
            data.LoadGameData();
        }, samples: 400, warmup: 50);
        Harness.Note(string.Create(CultureInfo.InvariantCulture, $"  (record {new SettingsStore(rig.Folder).GetString(DataManager.Key).Length} characters)"));
        Memory();
    }

    /// <summary>Peak resident set of this process so far, and the managed heap now.</summary>
    public static void Memory()
    {
        long peak = 0;
        if (File.Exists("/proc/self/status"))
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                peak = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }
        else
        {
            peak = Environment.WorkingSet;
        }

        Harness.Note(string.Create(CultureInfo.InvariantCulture,
            $"memory: peak resident {peak / 1048576.0,7:F1} MB   managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0,6:F1} MB"));
    }
}
