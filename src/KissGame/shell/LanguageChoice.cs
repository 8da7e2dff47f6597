using Engine;

namespace KissGame.Shell;

/// <summary>
/// The language row of the settings popup: the current language written in its own language, with
/// buttons to the previous and next of the fifteen. The choice is kept in the settings store and wins over
/// the system language on later starts; a language given on the command line wins over both.
/// </summary>
public sealed class LanguageChoice : Behaviour
{
    /// <summary>The settings-store key of the chosen language (its value, 1 to 15).</summary>
    public const string LANGUAGE_KEY = "language";

    /// <summary>Each language's name in that language, indexed by language value.</summary>
    public static readonly string[] OwnNames =
    {
        "", "Русский", "English", "Italiano", "Español", "Português", "日本語", "中文", "Deutsch", "Français",
        "한국어", "Türkçe", "Polski", "Dansk", "Norsk bokmål", "Føroyskt",
    };

    public Label? label;
    public Button? previousButton;
    public Button? nextButton;

    /// <summary>After the shell chose the language from the device: the player's own choice, unless the command line named one.</summary>
    public static void ApplyStoredChoice()
    {
        if (Application.isLanguageOverridden || !Settings.HasKey(LANGUAGE_KEY)) return;
        int stored = Settings.GetInt(LANGUAGE_KEY);
        if (stored < 1 || stored >= OwnNames.Length)
        {
            PlatformLog.LogWarning($"The stored language {stored} is not one of the game's; the system language is used. Choose one again in the settings.");
            return;
        }
        Localization.SetLanguage(stored);
        PlatformLog.Log("Using " + Localization.instance.GetLangNameById(stored) + " language (chosen in the settings)");
    }

    protected override void Start()
    {
        previousButton?.onClick.AddListener(Previous);
        nextButton?.onClick.AddListener(Next);
        Show();
    }

    public void Previous() => Choose(Step(-1));

    public void Next() => Choose(Step(1));

    /// <summary>Makes the language current everywhere and keeps it for later starts.</summary>
    public void Choose(int language)
    {
        Localization.ResetLanguage(language, true);
        Settings.SetInt(LANGUAGE_KEY, language);
        Settings.Save();
        Show();
    }

    private static int Step(int by)
    {
        int count = OwnNames.Length - 1;
        int current = Localization.instance.lang;
        if (current < 1 || current > count) current = 2;
        return (current - 1 + by + count) % count + 1;
    }

    private void Show()
    {
        int current = Localization.instance.lang;
        if (IsAlive(label)) label.text = current >= 1 && current < OwnNames.Length ? OwnNames[current] : "";
    }
}
