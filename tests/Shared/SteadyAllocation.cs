namespace Treadfire.Testing;

/// What a steady stretch of frames allocates on the test's thread, counted over two batches of the
/// same work. Code that allocates per frame does so in both batches; a one-off of the runtime's own
/// (a method reaching its next compilation tier, a stub made on first call) lands in one at most, so
/// the smaller count is the code's own. Tests that use it run in the allocation collection, alone.
public readonly record struct SteadyAllocation(long First, long Second)
{
    /// The bytes both batches allocated at least: zero for code that allocates nothing per frame.
    public long Least => Math.Min(First, Second);

    /// Runs <paramref name="batch"/> twice and counts each run's allocations.
    public static SteadyAllocation Measure(Action batch)
    {
        var first = Count(batch);
        var second = Count(batch);
        return new SteadyAllocation(first, second);
    }

    private static long Count(Action batch)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        batch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public override string ToString() => $"{First} and {Second} bytes allocated in two batches of the same frames";
}
