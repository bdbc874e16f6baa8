namespace Desktop.Tests.Drawing.World;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: a test running beside them can change
/// what is shared (the settings, the first use of a cache) between their warm-up and the measured frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
