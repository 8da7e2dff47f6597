using Engine;

namespace KissGame.UI;

/// <summary>A popup of one text: each time it opens, its label shows <see cref="text"/>.</summary>
public class TextPopup : Behaviour
{
    public Label? textLabel;

    /// <summary>The text shown when the popup opens.</summary>
    public string text = "";

    private PopupPanel? _panel;
    private Action? _setText;

    public PopupPanel? panel => IsAlive(_panel) ? _panel : _panel = GetComponent<PopupPanel>();

    protected override void Awake()
    {
        _panel = GetComponent<PopupPanel>();
        _setText = SetText;
        _panel?.onOpenPanel.AddListener(_setText);
    }

    protected override void OnDestroy()
    {
        if (_setText is not null) _panel?.onOpenPanel.RemoveListener(_setText);
    }

    /// <summary>The label shows <see cref="text"/>.</summary>
    public void SetText() => SetText(text);

    /// <summary>The label shows the message (until the next opening shows <see cref="text"/>).</summary>
    public void SetText(string message)
    {
        if (IsAlive(textLabel)) textLabel.text = message ?? "";
    }

    /// <summary>
    /// Shows the message and opens the popup. The message becomes the popup's text, so a hidden popup
    /// opens showing it (its open step writes the text), and an open one keeps showing it.
    /// </summary>
    public void ShowMessage(string message)
    {
        text = message ?? "";
        SetText(text);
        panel?.OpenPanel(false);
    }
}
