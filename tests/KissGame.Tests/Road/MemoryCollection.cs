namespace KissGame.Tests.Road;

/// <summary>
/// Tests that read the process's managed heap run alone, after the others: beside other tests the heap
/// holds their engines too, and a figure that depends on the neighbours proves nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryCollection
{
    public const string Name = "Memory";
}
