using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Farm.Platform;

/// <summary>Help for passes over objects that lie all over the heap.</summary>
public static class Heap
{
    /// <summary>
    /// Asks for the first two cache lines of <paramref name="obj"/> a few turns before they are read, so the wait for
    /// them overlaps the work on the ones before. Changes nothing the program sees.
    /// </summary>
    public static unsafe void Prefetch(object obj)
    {
        if (!Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref obj);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }
}
