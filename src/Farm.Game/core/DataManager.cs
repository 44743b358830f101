namespace Farm;

/// <summary>
/// Reads the save record before the first frame and writes a fresh one when the app goes to the background,
/// when it quits, and every minute of play.
/// <para>A "GameData" text that does not read as a record starts a new game; the text is kept under
/// "GameData.corrupt" and in a timestamped file "GameData.corrupt-…" beside the settings (the newest few are kept),
/// so the next save cannot lose it. A record that reads is clamped to sound values.</para>
/// </summary>
public sealed class DataManager : Behaviour
{
    public const string Key = "GameData";
    public const string CorruptKey = "GameData.corrupt";

    /// <summary>Files of unreadable records kept in the data folder; older ones are deleted.</summary>
    public const int CorruptFilesKept = SettingsStore.CorruptFilesKept;

    /// <summary>Seconds of play between two saves while the app stays in front.</summary>
    public const float AutoSaveInterval = 60f;

    public static DataManager? instance;

    public GameData? gameData;

    private float _sinceSave;

    protected override void Awake() => instance = this;

    protected override void Start() => gameData = LoadGameData();

    protected override void Update()
    {
        _sinceSave += Time.DeltaTime;
        if (_sinceSave < AutoSaveInterval) return;
        _sinceSave = 0f;
        SaveGameData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGameData();
    }

    protected override void OnApplicationQuit() => SaveGameData();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The stored record, clamped to sound values; null for a new game.</summary>
    public GameData? LoadGameData()
    {
        var settings = Engine.Settings;
        if (!settings.HasKey(Key)) return null;
        string text = settings.GetString(Key);
        var data = JsonRecords.Deserialize(text, GameJsonContext.Default.GameData);
        if (data == null)
        {
            Log.Debug("GameData could not be read; a new game starts and the text is kept under " + CorruptKey);
            if (text.Length > 0)
            {
                settings.SetString(CorruptKey, text);
                settings.KeepAside(Key, text);
            }

            return null;
        }

        data.Clamp(Log);
        return data;
    }

    /// <summary>Writes a fresh record of the live game under "GameData" and flushes the store to disk.</summary>
    public void SaveGameData()
    {
        // Until the record has been applied the live game holds scene values; writing them would lose the save.
        var gm = GameManager.instance;
        if (gm == null || !gm.load) return;

        var data = new GameData(gm);
        if (!JsonRecords.TrySerialize(data, GameJsonContext.Default.GameData, out var json))
        {
            Log.Error("GameData could not be written");
            return;
        }

        Engine.Settings.SetString(Key, json);
        Engine.Settings.Save();
        _sinceSave = 0f;
    }
}
