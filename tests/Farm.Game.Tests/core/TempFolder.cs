namespace Farm.Game.Tests;

/// <summary>A fresh data folder under the system temp folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "farm-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Stores <paramref name="text"/> under <paramref name="key"/> in the settings file of this folder.</summary>
    public void Store(string key, string text)
    {
        var store = new SettingsStore(Path);
        store.SetString(key, text);
        store.Save();
    }

    /// <summary>Reads a text back from the settings file as a fresh launch would.</summary>
    public string Read(string key) => new SettingsStore(Path).GetString(key, "(none)");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
