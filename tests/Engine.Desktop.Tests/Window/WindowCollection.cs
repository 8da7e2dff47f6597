namespace Engine.Desktop.Tests;

/// <summary>
/// Tests that open the window run one at a time: raylib keeps one window (and its GL context, input and
/// flags) per process, so two window tests side by side would share and close each other's window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
