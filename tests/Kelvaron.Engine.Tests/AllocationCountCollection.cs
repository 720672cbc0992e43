namespace Kelvaron.Engine.Tests;

/// <summary>
/// Tests that count a thread's allocated bytes run by themselves: a collection that another test's allocations start
/// retires the thread's allocation block, which moves the count by up to a block's size though nothing was allocated.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
