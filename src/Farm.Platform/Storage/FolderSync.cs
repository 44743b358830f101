using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a rename just made survives a power cut.
/// Only Linux needs it here; anywhere it fails, the rename is still in place, just less durable.
/// </summary>
internal static partial class FolderSync
{
    private static bool s_unavailable;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || s_unavailable)
            return;
        try
        {
            var fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
