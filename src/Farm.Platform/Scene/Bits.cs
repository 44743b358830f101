using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>Equality to the bit, for caches that may reuse a result only when their inputs repeat exactly.</summary>
internal static class Bits
{
    // A zero's sign or a NaN's payload may change what the maths make of a value, so == on floats is not enough. The
    // size is a constant for each T, so the small cases compile to one or two compares.
    internal static bool Same<T>(in T a, in T b) where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() == 4) return Unsafe.As<T, int>(ref Unsafe.AsRef(in a)) == Unsafe.As<T, int>(ref Unsafe.AsRef(in b));
        if (Unsafe.SizeOf<T>() == 8) return Unsafe.As<T, long>(ref Unsafe.AsRef(in a)) == Unsafe.As<T, long>(ref Unsafe.AsRef(in b));
        return MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
    }
}
