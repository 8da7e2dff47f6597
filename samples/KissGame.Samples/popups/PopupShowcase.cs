using System.Collections;
using Engine;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Samples.Popups;

/// <summary>
/// Shows the game's popups over a scene, one at a time: the one named by <see cref="first"/> opens a
/// moment after the scene starts, and the right and left arrow keys (or Tab) close it and open the next
/// or previous one. The finish popups are filled as the game fills them (a win with its stars, a loss)
/// and play "Win" or "Lose" once they have opened. For pictures, every popup can be given one opening time
/// and curve, and the stars one delay.
/// </summary>
public sealed class PopupShowcase : Behaviour
{
    public PopupPanel[] popups = Array.Empty<PopupPanel>();

    /// <summary>The name of the popup object to open first; empty opens none.</summary>
    public string first = "";

    /// <summary>Real seconds after the scene starts before the first popup opens.</summary>
    public float openDelay = 0.6f;

    /// <summary>When 0 or more, every popup opens and closes in this many seconds instead of its own time.</summary>
    public float tweenTime = -1f;

    /// <summary>When set, every popup animates along this curve instead of its own.</summary>
    public Ease? easeOverride;

    /// <summary>When 0 or more, the finish popups light their stars this many real seconds apart instead of their own.</summary>
    public float starDelay = -1f;

    public StarFinishPopup? winPopup;
    public int winStars = 3;
    public StarFinishPopup? losePopup;
    public int loseStars;

    public TextPopup? textPopup;

    /// <summary>The localization key of the text popup's message.</summary>
    public string messageKey = "";

    public ListPopup? listPopup;

    /// <summary>The list popup's header (its "Title" label), as a file browser shows its folder.</summary>
    public string listTitle = "";
    public string[] listEntries = Array.Empty<string>();

    public LoadingPopup? loadingPopup;
    public float loadingProgress = 0.42f;

    /// <summary>A language value of the localization table to show the popups in; 0 keeps the player's.</summary>
    public int language;

    private int _current = -1;
    private int _pending = -1;

    protected override void Start()
    {
        if (language > 0) Localization.ResetLanguage(language, localize: true);
        foreach (var popup in popups)
        {
            if (!IsAlive(popup)) continue;
            if (tweenTime >= 0) popup.tweenTime = tweenTime;
            if (easeOverride is Ease ease) popup.easeType = ease;
        }
        foreach (var finish in new[] { winPopup, losePopup })
            if (starDelay >= 0 && IsAlive(finish) && IsAlive(finish.starBoard)) finish.starBoard.delay = starDelay;
        // The game plays these once its finish popup has opened.
        if (IsAlive(winPopup)) winPopup.panel?.onPanelOpened.AddListener(static () => NTSound.GetSound("Win")?.PlayOneShot());
        if (IsAlive(losePopup)) losePopup.panel?.onPanelOpened.AddListener(static () => NTSound.GetSound("Lose")?.PlayOneShot());
        if (IsAlive(loadingPopup)) loadingPopup.SetProgress(loadingProgress);

        int index = Array.FindIndex(popups, p => IsAlive(p) && p.name == first);
        if (index >= 0) StartCoroutine(OpenAfterDelay(index));
    }

    protected override void Update()
    {
        int step = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Tab) ? 1
            : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        if (step != 0 && popups.Length > 0)
        {
            int from = _pending >= 0 ? _pending : _current;
            _pending = ((from < 0 ? (step > 0 ? -1 : 0) : from) + step + popups.Length) % popups.Length;
            if (_current >= 0 && IsAlive(popups[_current])) popups[_current].ClosePanel();
        }
        // The next one opens once the last one has gone, so the game is frozen and released in turn.
        if (_pending >= 0 && !PopupPanel.isAnyPopupShowing)
        {
            int next = _pending;
            _pending = -1;
            Open(next);
        }
    }

    private IEnumerator OpenAfterDelay(int index)
    {
        yield return new WaitForSecondsRealtime(openDelay);
        Open(index);
    }

    private void Open(int index)
    {
        var popup = popups[index];
        if (!IsAlive(popup)) return;
        _current = index;
        if (popup.GetComponent<StarFinishPopup>() is { } finish)
        {
            bool win = finish != losePopup;
            foreach (var star in finish.GetComponentsInChildren<Toggle>(includeInactive: true)) star.SetIsOnWithoutNotify(false);
            finish.Configure(win, win ? winStars : loseStars);
        }
        if (IsAlive(listPopup) && listPopup.sceneObject == popup.sceneObject)
        {
            listPopup.ResetEntries(listEntries);
            if (popup.GetLabel("Title") is { } title) title.text = listTitle;
        }
        if (IsAlive(textPopup) && textPopup.sceneObject == popup.sceneObject)
        {
            textPopup.ShowMessage(Localization.GetText(messageKey));
            return;
        }
        popup.OpenPanel(false);
    }
}
