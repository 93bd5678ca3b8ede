namespace Tavrel.Engine.Tests.Support;

/// <summary>
/// Tests that measure the memory a process allocates or keeps (across threads, as loads run
/// on the thread pool), so they run alone, after every parallel test has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
