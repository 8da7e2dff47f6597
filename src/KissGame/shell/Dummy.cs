using System.Collections;
using System.Globalization;
using Engine;

namespace KissGame.Shell;

/// <summary>
/// The loading scene's controller: opens <see cref="Main.sceneToLoad"/> asynchronously and shows how far
/// the load has got on its slider and its label ("Loading 37%"). The back key does nothing while it is open.
/// </summary>
public class Dummy : Main
{
    public Slider? progressBar;
    public Label? progressLabel;
    public string loadingLocalizationKey = "loading";

    private string loadingText = "";

    // The label is rebuilt only when the whole percent changes.
    private int _shownPercent = -1;
    // Set once this scene's empty back action has been taken off the stack.
    private bool _emptyActionRemoved;

    /// <summary>The load this scene shows, once it has started.</summary>
    internal SceneLoadOperation? operation { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        AddEmptyBackAction();
        loadingText = Localization.GetText(loadingLocalizationKey);
    }

    protected override void Start()
    {
        base.Start();
        if (string.IsNullOrEmpty(sceneToLoad))
        {
            PlatformLog.LogError("Bad scene name");
            return;
        }
        StartCoroutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        yield return null;
        operation = SceneManager.LoadSceneAsync(sceneToLoad!);
        // An unknown scene has been reported by the scene manager.
        if (operation is null)
        {
            GoBack();
            yield break;
        }
        while (!operation.isDone)
        {
            ShowProgress(operation.progress);
            yield return null;
        }
        ShowDone();
        // The scene manager has said why the scene could not be opened; the player goes back to where
        // the loading screen was opened from, never stays on it.
        if (operation.error is not null) GoBack();
    }

    /// <summary>Runs the back action under this scene's own (empty) one: the way back to the scene before.</summary>
    private void GoBack()
    {
        if (onBackPressed is not { Count: > 2 })
        {
            PlatformLog.LogError($"The loading screen could not open '{sceneToLoad}' and there is no scene to go back to; the game ends.");
            Application.Quit(1);
            return;
        }
        RemoveBackAction();
        _emptyActionRemoved = true;
        ExecuteBackActionS();
    }

    /// <summary>The label and slider for a load that has got this far (0 to 1).</summary>
    internal void ShowProgress(float progress)
    {
        int percent = (int)(progress * 100);
        if (progressLabel is not null && percent != _shownPercent)
        {
            progressLabel.text = loadingText + " " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            _shownPercent = percent;
        }
        if (progressBar is not null) progressBar.value = progress;
    }

    private void ShowDone()
    {
        if (progressLabel is not null) progressLabel.text = loadingText + " 100%";
        _shownPercent = 100;
        if (progressBar is not null) progressBar.value = 1f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_emptyActionRemoved) RemoveBackAction();
    }
}
