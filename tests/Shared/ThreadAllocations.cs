namespace Tovu.TestSupport;

/// <summary>
/// Where a test that checks code allocates nothing starts counting this thread's allocations
/// (GC.GetAllocatedBytesForCurrentThread). That count is disturbed from outside: with concurrent
/// collection (the runtime's default), a collection that another thread's allocations start now
/// and then counts the unused rest of this thread's allocation context (up to 8 KB) as allocated,
/// so code that allocates nothing seemed to allocate a few KB while other tests ran beside it
/// (about 1 collection in 10 measured, never with DOTNET_gcConcurrent=0). A collection of the
/// test's own right before the mark leaves the context empty: as long as the code under test
/// allocates nothing there is no rest to count, and what it does allocate is still counted.
/// </summary>
static class ThreadAllocations
{
    public static long Mark()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
