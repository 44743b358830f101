using System.Runtime.InteropServices;

namespace Farm.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not wrap: the pointer its GL loader keeps. A software rasteriser only starts on the
/// triangles sent once they are flushed, and then does so on its own threads while this one goes on sending the
/// rest; without it, all of them wait for the present. Does nothing where the pointer is not exported.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    /// <summary>Hands what was drawn so far to the driver, without waiting for it. Needs the window's GL context.</summary>
    public static void Now()
    {
        if (!_looked)
        {
            _flush = Find();
            _looked = true;
        }

        if (_flush != null) _flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return null;
        return (delegate* unmanaged<void>)*(nint*)slot;
    }
}
