using Raylib_cs;

namespace Farm.Desktop;

/// <summary>Writes the frame being drawn to a PNG at an absolute path (Raylib's own screenshot call writes beside the working folder).</summary>
internal static class Screenshot
{
    public static bool Save(string path, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (IOException e)
        {
            log.Error($"Screenshot folder: {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Debug($"Screenshot written to {path}");
        else log.Error($"Screenshot could not be written to {path}");
        return ok;
    }
}
