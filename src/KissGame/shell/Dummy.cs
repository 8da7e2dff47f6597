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
        // An unknown scene has been reported by the scene manager; the loading scene stays as it is.
        if (operation is null) yield break;
        while (!operation.isDone)
        {
            ShowProgress(operation.progress);
            yield return null;
        }
        ShowDone();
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
        RemoveBackAction();
    }
}
