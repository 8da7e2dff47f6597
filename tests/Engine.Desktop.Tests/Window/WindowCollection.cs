namespace Engine.Desktop.Tests;

/// <summary>
/// Tests that open the window or make an engine: raylib has one window per process and the engine one
/// current host, so these run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
