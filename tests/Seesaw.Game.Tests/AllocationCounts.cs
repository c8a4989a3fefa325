/// <summary>
/// Tests that count the bytes a stretch of frames allocates run alone, after the others: counted
/// beside other tests' threads (their allocations and the collections they set off), the win show
/// seemed to allocate a few kilobytes on some busy runs, and never when run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
