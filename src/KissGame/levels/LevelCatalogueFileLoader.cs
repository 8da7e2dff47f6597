using System.Globalization;
using Engine;
using KissGame.UI;

namespace KissGame.Levels;

/// <summary>
/// Loads a level catalogue file (the format of "levels.xml") picked in a file dialog and lays out one
/// harness button per level it holds, so a designer can try a catalogue before it ships.
/// </summary>
public class LevelCatalogueFileLoader : Behaviour
{
    public const string CATALOGUE_ENDING = ".xml";
    private const string Tag = "LevelCatalogueFileLoader: ";

    public Button? openButton;
    public FileDialogExt? dialog;
    public LevelScreenTest? harness;
    public Label? resultLabel;

    private Action? _show;
    private Action<string>? _load;

    protected override void Start()
    {
        if (!IsAlive(dialog)) return;
        dialog.rootType = RootPathType.Documents;
        dialog.extensions = new[] { CATALOGUE_ENDING };
        _load = Load;
        dialog.onFileSelected.Add(_load);
        if (IsAlive(openButton))
        {
            _show = dialog.ShowDialog;
            openButton.onClick.AddListener(_show);
        }
    }

    protected override void OnDestroy()
    {
        if (_load is not null && IsAlive(dialog)) dialog.onFileSelected.Remove(_load);
        if (_show is not null && IsAlive(openButton)) openButton.onClick.RemoveListener(_show);
    }

    /// <summary>Reads the catalogue at `path` and makes one harness button per level; a bad file says why in one line.</summary>
    public void Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("cannot read " + path + " (" + e.Message + "); choose another file");
            return;
        }
        var document = XmlInfo.ReadDocument(path, text);
        var levels = document is null ? null : new LevelsInfo(document).levels;
        if (levels is null || levels.Count == 0)
        {
            Report(path + " holds no levels; a catalogue lists its levels as <level> elements");
            return;
        }
        if (IsAlive(harness))
        {
            harness.RemoveAllButtons();
            for (int i = 0; i < levels.Count; i++) harness.AddLevelButton();
        }
        var message = levels.Count.ToString(CultureInfo.InvariantCulture) + " levels from " + Path.GetFileName(path);
        PlatformLog.Log(Tag + message);
        if (IsAlive(resultLabel)) resultLabel.text = message;
    }

    private void Report(string problem)
    {
        PlatformLog.LogWarning(Tag + problem);
        if (IsAlive(resultLabel)) resultLabel.text = problem;
    }
}
