/*
 * Sets up a throw-away assets folder, a storage tree and a data folder, starts a test engine on
 * them and opens a scene with the file dialog. The files must exist before the engine starts, and
 * the dialog's user folders are pointed at the tree before the scene loads. Tests then read the
 * dialog through properties that search the scene on each access, and drive it with pointer events
 * followed by frames. Dispose stops the engine before the tree is deleted.
 */
using Engine;
using KissGame.UI;
using TestSupport;

namespace KissGame.Tests.FileDialog;

/// <summary>
/// A headless engine whose one scene holds the game's file dialog (its popup hidden) and a button,
/// with the game's resources, over a temporary storage tree:
///   storage/  Documents/ (a.txt, b.xml, noext, .hidden.xml, Sub/ c.xml, .secret/, Locked/ unreadable)
///             Music/ Rock/ song.ogg       Pictures/ p.png, q.jpg, r
/// </summary>
internal sealed class FileDialogWorld : IDisposable
{
    private readonly TestEngine _engine;
    /// <summary>
    /// A folder with a fresh GUID as its name holds everything made here, so worlds do not meet on
    /// disk and one delete clears it.
    /// </summary>
    private readonly string _root;

    /// <summary>
    /// A given dataDir lies outside _root and is not deleted by Dispose, so saved settings can
    /// outlive this world. A given scene must still have an object named Canvas, and a FileDialog
    /// child under it for the dialog properties.
    /// </summary>
    public FileDialogWorld(string? dataDir = null, string? scene = null)
    {
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "kissgame-files", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        // A link instead of a copy, so the dialog's template is the game's own.
        Directory.CreateSymbolicLink(Path.Combine(assets, "Resources"), Path.Combine(GameAssets.path, "Resources"));
        File.WriteAllText(Path.Combine(assets, "build.json"), """{"scenes": ["Files"]}""");
        File.WriteAllText(Path.Combine(assets, "Scenes", "Files.scene.json"), scene ?? """
            {"objects": [
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5}],
               "children": [
                {"name": "Open", "rect": {"anchors": [0, 0], "position": [100, 100], "size": [120, 120]}, "components": [{"type": "Image"}, {"type": "Button"}]},
                {"name": "FileDialog", "template": "Popups/FileDialog"}
               ]}
            ]}
            """);

        // The trailing separator lets callers append names directly.
        storage = Path.Combine(_root, "storage") + Path.DirectorySeparatorChar;
        var docs = Path.Combine(storage, "Documents");
        Make(docs, "a.txt", "b.xml", "noext", ".hidden.xml");
        Make(Path.Combine(docs, "Sub"), "c.xml");
        Make(Path.Combine(docs, ".secret"), "d.xml");
        // False where no unreadable folder can be made; the tests that need one are skipped there.
        lockedMade = UnreadableFolder.TryMake(docs, "Locked");
        Make(Path.Combine(storage, "Music", "Rock"), "song.ogg");
        Make(Path.Combine(storage, "Pictures"), "p.png", "q.jpg", "r");

        _engine = new TestEngine(assets, dataPath: dataDir ?? Path.Combine(_root, "data"));
        // The property is static, so each world must set it to its own tree.
        FileDialogExt.userFolders = UserFolders.Under(storage);
        SceneManager.LoadScene("Files");
        _engine.Frame(2);
        // A scene that failed to load shows up as a missing Canvas; the exception carries the
        // logs, where the reason can be found.
        if (SceneObject.Find("Canvas") is null)
            throw new InvalidOperationException("the scene did not open: " + string.Join(" | ", logs.Select(l => l.message)));
    }

    public string storage { get; }
    public bool lockedMade { get; }
    public List<(LogType type, string message)> logs => _engine.logs;
    public HeadlessBackend backend => _engine.backend;

    public FileDialogExt dialog => SceneObject.Find("Canvas")!.transform.Find("FileDialog")!.sceneObject.GetComponent<FileDialogExt>()!;
    public ListPopup list => dialog.dialogPopup!;
    public PopupPanel panel => list.GetComponent<PopupPanel>()!;

    public static string Folder(params string[] names) => string.Join(Path.DirectorySeparatorChar, names) + Path.DirectorySeparatorChar;

    /// <summary>The rows on screen now: the labels of the list's row objects, in order.</summary>
    public List<string> rows
    {
        get
        {
            var layout = list.layout!.transform;
            var texts = new List<string>();
            for (int i = 0; i < layout.childCount; i++)
            {
                var row = layout.GetChild(i).sceneObject;
                // The layout can hold inactive row objects, which are not on screen and must not
                // be counted.
                if (!row.activeSelf) continue;
                texts.Add(row.transform.GetChild(0).sceneObject.GetComponent<Label>()!.text);
            }
            return texts;
        }
    }

    public void Frame(int count = 1) => _engine.Frame(count);

    public void Seconds(double s) => _engine.host.Advance(s);

    /// <summary>A player's tap on a row by its text.</summary>
    public void TapRow(string text)
    {
        var layout = list.layout!.transform;
        for (int i = 0; i < layout.childCount; i++)
        {
            var row = layout.GetChild(i).sceneObject;
            if (row.activeSelf && row.transform.GetChild(0).sceneObject.GetComponent<Label>()!.text == text)
            {
                Tap(row.transform);
                // Leaves at once, as the tap may have changed the rows this loop walks over.
                return;
            }
        }
        throw new InvalidOperationException($"no row '{text}' among {string.Join(", ", rows)}");
    }

    public void Tap(Transform element)
    {
        // The press and the release each get a frame of their own, so the engine sees them as two
        // steps.
        var c = RectLayout.GetScreenRect(element).center;
        backend.PointerMove(c.X, c.Y);
        backend.PointerDown(c.X, c.Y);
        Frame();
        backend.PointerUp(c.X, c.Y);
        Frame();
    }

    /// <summary>
    /// Each file's text is its own name. Missing parent folders are created too, and without file
    /// names the folder stays empty.
    /// </summary>
    private static void Make(string folder, params string[] files)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in files) File.WriteAllText(Path.Combine(folder, f), f);
    }

    public void Dispose()
    {
        // Settings are written while the engine still runs, and Locked gets its rights back before
        // the recursive delete, which would otherwise stop at it.
        Settings.Save();
        _engine.Dispose();
        UnreadableFolder.Release(Path.Combine(storage, "Documents"), "Locked");
        // The Resources link is removed as a link, so the game's assets stay. A folder that cannot
        // be deleted does not fail the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
