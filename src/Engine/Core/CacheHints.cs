using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Hints to the processor to bring an object's first cache lines in ahead of a read, so a walk over many
/// objects waits for several at once instead of one after another. They change nothing: the address may be
/// stale if the collector moves the object meanwhile, and a prefetch of a stale address is harmless.
/// </summary>
internal static class CacheHints
{
    public static unsafe void Prefetch(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
