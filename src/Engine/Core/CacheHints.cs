using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Hints to the processor to bring an object's first cache lines in ahead of a read, so a walk over many
/// objects waits for several at once instead of one after another. They change nothing: the address may be
/// stale if the collector moves the object meanwhile, and a prefetch of a stale address is harmless.
/// </summary>
public static class CacheHints
{
    /// <summary>The object's first <paramref name="lines"/> cache lines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }

    /// <summary>The cache lines from a field or an array element on (inside an object, where its hot fields lie).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T at, int lines = 1)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref at);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
