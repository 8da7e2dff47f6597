using Engine;
using KissGame.Shell;

namespace KissGame.UI;

/// <summary>
/// A yes-or-no question on a popup panel: the question and the two answers are localization keys given by
/// whoever asks; "yes" closes the popup and runs the asker's action, "no" (the popup's close button, the
/// overlay or the back key) only closes it.
/// </summary>
public sealed class QuestionPopup : Behaviour
{
    public Label? message;
    public Label? yesLabel;
    public Label? noLabel;
    public Button? yesButton;

    private Action? _onYes;

    /// <summary>The popup panel on the same object.</summary>
    public PopupPanel? panel => GetComponent<PopupPanel>();

    protected override void Awake() => yesButton?.onClick.AddListener(OnYes);

    /// <summary>Shows the question and opens the popup; false when it is already showing.</summary>
    public bool Ask(string questionKey, string yesKey, string noKey, Action onYes)
    {
        var popup = panel;
        if (popup is null || popup.isShowing) return false;
        if (IsAlive(message)) message.text = Localization.GetText(questionKey);
        if (IsAlive(yesLabel)) yesLabel.text = Localization.GetText(yesKey);
        if (IsAlive(noLabel)) noLabel.text = Localization.GetText(noKey);
        _onYes = onYes;
        popup.OpenPanel(false);
        return true;
    }

    /// <summary>The yes answer: the popup closes (its back action goes with it), then the action runs.</summary>
    public void OnYes()
    {
        var action = _onYes;
        _onYes = null;
        panel?.ClosePanel();
        action?.Invoke();
    }
}
