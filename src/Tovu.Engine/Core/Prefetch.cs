using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tovu.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object a loop will reach a few steps later. The passes
/// over a crowd (updates, agents, colliders) visit one small object per member, each far from the
/// last in memory; with thousands of members none of them is in the cache, and waiting for each in
/// turn is most of such a pass. Only a hint: nothing is read, a moved or stale object costs nothing.
/// </summary>
static class Prefetch
{
    /// <summary>How many members ahead a pass asks for the member itself (half as far for what the member points to).</summary>
    public const int Ahead = 8;

    /// <summary>The first cache lines of the object (two: its header and first fields, or as many as asked for a larger one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null) return;
        var p = (byte*)Unsafe.As<object, nint>(ref o);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }

    /// <summary>The first cache lines of every item of the list, so a walk over them waits for all at once rather than each in turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Each<T>(List<T> items) where T : class
    {
        if (!Sse.IsSupported) return;
        foreach (var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items)) Object(item);
    }

    /// <summary>What a tree walk reads first of a node it reaches next: its object and its list of children.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Node(Transform t)
    {
        Object(t.gameObjectRef);
        Object(t.children);
    }
}
