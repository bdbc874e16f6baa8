namespace Utility.Tests;

/// <summary>
/// Classes with tests that count the bytes their thread allocates run alone: with other test classes
/// running beside them, a count came out a few hundred bytes over now and then, and never with them apart.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
