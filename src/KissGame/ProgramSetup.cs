using System.Reflection;

namespace KissGame;

/// <summary>
/// Which program runs on the game's start-up: the game itself, or a program of sample scenes drawn with the
/// game's resources (its own scene list, window title, component assembly and data folder).
/// </summary>
public sealed record ProgramSetup(string title, string? scenesFolder, string? dataSubfolder, IReadOnlyList<Assembly> components)
{
    public static ProgramSetup Game { get; } = new(Program.Title, null, null, Array.Empty<Assembly>());
}
