using Engine;

namespace Fuzz;

/// <summary>
/// A headless engine on throw-away folders, with the game's assets for the readers that need resources,
/// and no console output: readers log every refusal, and a fuzz run makes millions of them.
/// </summary>
public sealed class FuzzWorld : IDisposable
{
    public FuzzWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "kissgame-fuzz", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(CustomCode.CustomResourcesManager).Assembly);
        host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = GameFiles.assets,
            dataPath = Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
        });
    }

    public EngineHost host { get; }

    /// <summary>A folder of this run for files a reader takes by path.</summary>
    public string root { get; }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
