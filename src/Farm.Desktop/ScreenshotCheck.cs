/*
 * Loads an image file, collects the distinct RGB values of its pixels in a set and returns 0 when
 * there are at least minColours of them, or 1 when there are fewer or the file is missing or
 * unreadable.
 */
using Raylib_cs;

namespace Farm.Desktop;

/// <summary>Counts the distinct colours of a PNG, so a script can tell a drawn frame from a blank one.</summary>
public static unsafe class ScreenshotCheck
{
    public static int Run(string path, int minColours)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"FarmColony: no screenshot at {path}");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width == 0)
        {
            Console.Error.WriteLine($"FarmColony: {path} is not a readable image");
            return 1;
        }

        var colors = Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            // Alpha is left out, so pixels differing only in transparency count once; red 1, green
            // 2, blue 0 packs to 513.
            seen.Add(c.R | (c.G << 8) | (c.B << 16));
        }

        // Both buffers are native memory the garbage collector does not free.
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Console.WriteLine($"{path}: {image.Width}x{image.Height}, {seen.Count} distinct colours");
        if (seen.Count >= minColours) return 0;
        Console.Error.WriteLine($"FarmColony: fewer than {minColours} colours; the frame looks blank");
        return 1;
    }
}
