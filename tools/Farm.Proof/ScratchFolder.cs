/*
 * The constructor creates the directory at once, and a GUID in its name keeps runs with the same
 * purpose apart.
 */
namespace Farm.Proof;

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string purpose)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"farm-proof-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A failed delete leaves the folder behind rather than throwing from Dispose and masking
        // the caller's exception.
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
