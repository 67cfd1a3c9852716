namespace Treadfire.Game.Tests;

/// Tests that count the bytes a steady frame allocates run alone: a collection triggered by a test
/// on another thread retires this thread's allocation buffer and shows up as a phantom allocation.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
