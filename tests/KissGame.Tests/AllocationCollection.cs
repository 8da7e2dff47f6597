namespace KissGame.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates on their thread run alone, after the others:
/// beside other tests they now and then see a few kilobytes that are not theirs, and a zero that depends on
/// the neighbours proves nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
