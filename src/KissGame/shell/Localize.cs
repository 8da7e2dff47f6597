using System.Globalization;
using Engine;

namespace KissGame.Shell;

/// <summary>
/// Shows the text of <see cref="key"/> in the current language on the text components of its own object:
/// an interface <see cref="Label"/> and a <see cref="ScreenText"/>, whichever are there. Fonts come from the
/// system per character and language (the text renderer), so only the size can differ per language.
/// <code>{"type": "Localize", "key": "button_next", "capitalization": "ToUpperCase"}</code>
/// </summary>
public sealed class Localize : Behaviour
{
    public string key = "";
    public CapitalizationTypes capitalization = CapitalizationTypes.None;

    /// <summary>Font size per language value (index 0 is the key column); empty keeps the designer's size.</summary>
    public int[] languageFontSizes = Array.Empty<int>();

    private Label? _label;
    private ScreenText? _screenText;
    private bool _lookedUp;
    private bool _started;

    protected override void Start()
    {
        FindTextComponents();
        if (_label is null && _screenText is null)
            PlatformLog.LogError("Text component not found on " + sceneObject.name + "!");
        _started = true;
        LocalizeText();
    }

    // A text that was hidden while the language changed (a closed popup) catches up when it shows again.
    protected override void OnEnable()
    {
        if (_started) LocalizeText();
    }

    /// <summary>Shows the key's text, in its letter case, on the object's text components.</summary>
    public void LocalizeText()
    {
        // A refresh of every text may reach this component before its first frame.
        if (!_lookedUp) FindTextComponents();
        if (_label is null && _screenText is null) return;

        var text = ChangeCase(Localization.GetText(key), capitalization);
        float? size = FontSizeFor(Localization.instance.lang);
        if (EngineObject.IsAlive(_label))
        {
            _label.text = text;
            if (size is float s) _label.fontSize = s;
        }
        if (EngineObject.IsAlive(_screenText))
        {
            _screenText.text = text;
            if (size is float s) _screenText.fontSize = s;
        }
    }

    /// <summary>Runs <see cref="LocalizeText"/> on every active Localize of the open scenes.</summary>
    public static void LocalizeAllText()
    {
        if (EngineHost.Current is null) return;
        foreach (var localize in FindObjectsOfType<Localize>())
            if (localize.isActiveAndEnabled) localize.LocalizeText();
    }

    internal static string ChangeCase(string text, CapitalizationTypes capitalization)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (capitalization)
        {
            case CapitalizationTypes.ToUpperCase:
                return text.ToUpper(culture);
            case CapitalizationTypes.ToLowerCase:
                return text.ToLower(culture);
            case CapitalizationTypes.ToTitleCase:
                return CultureInfo.InvariantCulture.TextInfo.ToTitleCase(text.ToLower(culture));
            case CapitalizationTypes.ToSentenceCase:
                if (text.Length == 0) return text;
                return char.ToUpper(text[0], culture) + text[1..].ToLower(culture);
            default:
                return text;
        }
    }

    // A list too short for the language keeps the size the designer gave.
    private float? FontSizeFor(int language)
    {
        var sizes = languageFontSizes;
        if (sizes is null || sizes.Length == 0) return null;
        if (language < 0 || language >= sizes.Length) return null;
        return sizes[language];
    }

    private void FindTextComponents()
    {
        _label = GetComponent<Label>();
        _screenText = GetComponent<ScreenText>();
        _lookedUp = true;
    }
}
