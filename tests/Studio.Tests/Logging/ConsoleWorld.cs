using Engine;
using QZLogging;
using Studio.Tests.Startup;

namespace Studio.Tests.Logging;

/// <summary>
/// A headless game whose first scene carries the log console on its own (no host) and, in a screen-space
/// canvas, the invisible tap button in the bottom-right corner; the build's password setting is
/// <see cref="Password"/>. The settings store lives in the world's data folder, so a second world on the
/// same folder is the next start of the same device.
/// </summary>
internal sealed class ConsoleWorld : IDisposable
{
    public const string Password = "open-sesame";

    /// <summary>The tap button: 100 × 100 in the bottom-right corner of the screen.</summary>
    public Rect TapButton => new(world.backend.screenWidth - 100, world.backend.screenHeight - 100, 100, 100);

    public ConsoleWorld(int width = 1920, int height = 1080, string consoleFields = "", string? passwordFile = null, string? dataFrom = null)
    {
        string document =
            "{\"objects\": [" +
            "{\"name\": \"Console\", \"components\": [{\"type\": \"QZLoggerConsole\"" + consoleFields + "}]}," +
            "{\"name\": \"Canvas\", \"rect\": {}, \"components\": [{\"type\": \"Canvas\"}, {\"type\": \"CanvasScaler\", \"referenceResolution\": [" + width + ", " + height + "]}]," +
            " \"children\": [{\"name\": \"Logger\", \"rect\": {\"anchorMin\": [1, 0], \"anchorMax\": [1, 0], \"pivot\": [1, 0], \"position\": [0, 0], \"size\": [100, 100]}," +
            " \"components\": [{\"type\": \"Image\"}, {\"type\": \"Button\"}, {\"type\": \"ButtonLogger\"}]}]}]}";
        world = new StartupWorld(a => a.startupSceneDocument = document, width, height, fakePlugins: false, dataPath: dataFrom);
        var streaming = Path.Combine(world.root, "assets", "StreamingAssets");
        File.WriteAllText(Path.Combine(streaming, "qz_console.txt"), passwordFile ?? "{\"console_password\": \"" + Password + "\"}");
        var images = Path.Combine(world.root, "assets", "Resources", "Image");
        Directory.CreateDirectory(images);
        foreach (var name in new[] { "checkbox_true", "checkbox_false" })
            File.WriteAllText(Path.Combine(images, name + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\"><rect width=\"200\" height=\"200\"/></svg>");
        world.Boot();
        world.Frames(1);
    }

    public StartupWorld world { get; }

    public string dataPath => world.dataPath;

    public static QZLoggerConsole console => QZLoggerConsole.Instance ?? throw new InvalidOperationException("no console");

    public List<string> Texts() => GuiPointer.Texts(world.backend);

    public void Taps(int count)
    {
        for (int i = 0; i < count; i++) GuiPointer.Click(world.host, world.backend, TapButton);
        world.Frames(1);
    }

    /// <summary>Clicks into the prompt's field and types.</summary>
    public void Type(string text)
    {
        var field = new Rect(world.backend.screenWidth / 150, world.backend.screenHeight / 100, world.backend.screenWidth / 7, world.backend.screenHeight / 20);
        GuiPointer.Click(world.host, world.backend, field);
        world.backend.TypeText(text);
        world.Frames(2);
    }

    public void Dispose() => world.Dispose();
}
