using Engine;

namespace QZLogging;

/// <summary>
/// The console's hidden door: an invisible, clickable interface element. The sixth tap in a row asks for the
/// console (the prompt while locked, the window once unlocked).
/// </summary>
public sealed class ButtonLogger : Behaviour
{
    public const int COUNT_TAPS_TO_UNLOCK = 5;

    public Button? button;
    public Image? image;
    public int currentCountTaps;

    private Action? _onClick;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        if (image is not null)
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, 0f);
        }
        _onClick = OnButtonClick;
        button?.onClick.AddListener(_onClick);
    }

    protected override void OnEnable() => currentCountTaps = 0;

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
    }

    /// <summary>Counts one tap; the one after <see cref="COUNT_TAPS_TO_UNLOCK"/> taps starts the count again and asks for the console.</summary>
    public void OnButtonClick()
    {
        currentCountTaps++;
        if (currentCountTaps <= COUNT_TAPS_TO_UNLOCK) return;
        currentCountTaps = 0;
        QZLoggerConsole.amLoggerEnable = true;
    }
}
