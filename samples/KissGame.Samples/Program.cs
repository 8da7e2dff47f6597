namespace KissGame.Samples;

/// <summary>
/// The game's sample scenes (galleries, art boards, mock-ups, the popup showcase) in the game's window, with
/// the game's flags: `--scene Gallery` opens one. The scenes and their build list are this program's own;
/// pictures, sounds and templates are the game's.
/// </summary>
public static class Program
{
    /// <summary>The folder beside the program that holds the samples' build.json and Scenes/.</summary>
    public const string ScenesFolder = "sample-assets";

    public static ProgramSetup Setup { get; } = new(KissGame.Program.Product + " samples", ScenesFolder, "samples", new[] { typeof(Program).Assembly });

    public static int Main(string[] args) => KissGame.Program.Run(args, Setup);
}
