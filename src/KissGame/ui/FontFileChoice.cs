using Engine;

namespace KissGame.UI;

/// <summary>
/// Lets the player pick a font file for the texts in a file dialog, as --font does at launch. The
/// choice is kept in the settings store and taken again at the next start unless --font names one.
/// </summary>
public class FontFileChoice : Behaviour
{
    public const string FONT_FILE_KEY = "font_file";
    public static readonly string[] FONT_ENDINGS = { ".ttf", ".otf", ".ttc" };

    public Button? openButton;
    public FileDialogExt? dialog;

    /// <summary>Shows the file name of the font in use (empty for the system fonts).</summary>
    public Label? currentLabel;

    private Action? _show;
    private Action<string>? _choose;

    protected override void Start()
    {
        ShowCurrent();
        if (!IsAlive(dialog)) return;
        dialog.extensions = FONT_ENDINGS;
        _choose = Choose;
        dialog.onFileSelected.Add(_choose);
        if (IsAlive(openButton))
        {
            _show = dialog.ShowDialog;
            openButton.onClick.AddListener(_show);
        }
    }

    protected override void OnDestroy()
    {
        if (_choose is not null && IsAlive(dialog)) dialog.onFileSelected.Remove(_choose);
        if (_show is not null && IsAlive(openButton)) openButton.onClick.RemoveListener(_show);
    }

    /// <summary>Draws the texts with this font from now on and keeps it for the next start.</summary>
    public void Choose(string path)
    {
        Settings.SetString(FONT_FILE_KEY, path);
        Settings.Save();
        EngineHost.Current?.backend.text.UseFontFile(path);
        PlatformLog.Log("FontFileChoice: the texts use " + path);
        ShowCurrent();
    }

    /// <summary>At start-up: the kept font when it is still there (the command line's --font wins over it).</summary>
    public static void UseKeptFont(EngineHost host)
    {
        var path = Settings.GetString(FONT_FILE_KEY, "");
        if (path.Length == 0) return;
        if (!File.Exists(path))
        {
            PlatformLog.LogWarning("FontFileChoice: the font " + path + " chosen earlier is gone; the system fonts are used. Pick another in the settings");
            Settings.DeleteKey(FONT_FILE_KEY);
            return;
        }
        host.backend.text.UseFontFile(path);
    }

    private void ShowCurrent()
    {
        if (!IsAlive(currentLabel)) return;
        var path = Settings.GetString(FONT_FILE_KEY, "");
        currentLabel.text = path.Length == 0 ? "" : Path.GetFileName(path);
    }
}
