using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// A popup with a scrolling list of tappable text rows, made from a row template each time the popup
/// opens (and when the entries are reset). A tap raises <see cref="onItemSelected"/> with the row's index
/// and its text; the popup does not close itself.
/// </summary>
public class ListPopup : Behaviour
{
    /// <summary>The scroll view holding the list.</summary>
    public ScrollView? scroll;

    /// <summary>The grid layout that holds the rows.</summary>
    public GridLayout? layout;

    /// <summary>One row: a button whose first child carries a text label.</summary>
    public Template? listItemPrefab;

    public ListPopupItemSelectedEvent onItemSelected = new();

    private List<string>? _entries;
    private PopupPanel? _panel;
    private Action? _onOpen;

    /// <summary>The texts of the rows; null until first needed.</summary>
    public List<string>? entries => _entries;

    public PopupPanel? panel => IsAlive(_panel) ? _panel : _panel = GetComponent<PopupPanel>();

    protected override void Awake()
    {
        _panel = GetComponent<PopupPanel>();
        _onOpen = OnOpenPanel;
        _panel?.onOpenPanel.AddListener(_onOpen);
    }

    protected override void OnDestroy()
    {
        if (_onOpen is not null) _panel?.onOpenPanel.RemoveListener(_onOpen);
    }

    /// <summary>Builds the rows of the entries each time the popup opens.</summary>
    public void OnOpenPanel()
    {
        _entries ??= new List<string>();
        ResetEntries();
    }

    /// <summary>Removes the rows and makes one per entry, in order.</summary>
    public void ResetEntries()
    {
        ClearList();
        if (_entries is null || !IsAlive(layout) || listItemPrefab is null) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var row = Instantiate(listItemPrefab, layout.transform);
            row.transform.SetAsLastSibling();
            row.transform.localScale = Vector3.One;
            SetRowText(row, _entries[i]);
            int index = i;
            // The text is read at tap time, so a row follows its entry.
            row.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                if (_entries is { } now && index < now.Count) OnClickEntrie(index, now[index]);
            });
        }
    }

    /// <summary>The entries become these texts; then the rows are made again.</summary>
    public void ResetEntries(string[] texts)
    {
        _entries ??= new List<string>();
        _entries.Clear();
        if (texts is not null) _entries.AddRange(texts);
        ResetEntries();
    }

    /// <summary>Adds one row at the end, keeping the row template's own placement.</summary>
    public void AddEntrie(string text)
    {
        _entries ??= new List<string>();
        text ??= "";
        _entries.Add(text);
        int index = _entries.Count - 1;
        if (!IsAlive(layout) || listItemPrefab is null) return;
        var row = Instantiate(listItemPrefab, layout.transform);
        SetRowText(row, text);
        row.GetComponent<Button>()?.onClick.AddListener(() => OnClickEntrie(index, text));
    }

    /// <summary>Removes every row (they go at the end of the frame and are hidden at once).</summary>
    public void ClearList()
    {
        if (!IsAlive(layout)) return;
        var rows = layout.transform;
        for (int i = rows.childCount - 1; i >= 0; i--)
        {
            var row = rows.GetChild(i).sceneObject;
            row.SetActive(false);
            Destroy(row);
        }
    }

    public void OnClickEntrie(int index, string text) => onItemSelected.Invoke(index, text);

    private static void SetRowText(SceneObject row, string text)
    {
        if (row.transform.childCount == 0) return;
        var label = row.transform.GetChild(0).sceneObject.GetComponent<Label>();
        if (label is not null) label.text = text;
    }
}
