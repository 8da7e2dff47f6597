using System.Collections;
using Engine;

namespace KissGame.UI;

/// <summary>
/// A row of star toggles that switches on `starsForShow` of them one by one, `delay` real seconds apart
/// (the first after one delay), so it plays while the game is frozen. Stars start as the designer left them.
/// </summary>
public class StarBoard : Behaviour
{
    public int starsForShow = 3;

    /// <summary>Real seconds before each star.</summary>
    public float delay = 1f;

    private Toggle[] stars = Array.Empty<Toggle>();
    private Coroutine? _showing;

    /// <summary>The toggles lit by the last <see cref="ShowStars"/>, in hierarchy order.</summary>
    public IReadOnlyList<Toggle> starToggles => stars;

    /// <summary>Takes the active star toggles below the board and starts lighting them.</summary>
    public void ShowStars()
    {
        var below = new List<Toggle>();
        foreach (var toggle in GetComponentsInChildren<Toggle>())
            if (toggle.sceneObject != sceneObject) below.Add(toggle);
        stars = below.ToArray();
        // A hidden board has nothing to show; lighting again starts the count afresh.
        if (!isActiveAndEnabled) return;
        StopCoroutine(_showing);
        _showing = StartCoroutine(ShowStar());
    }

    /// <summary>Waits `delay` real seconds before each star; more stars asked for than the board has light them all.</summary>
    public IEnumerator ShowStar()
    {
        var wait = new WaitForSecondsRealtime(delay);
        for (int i = 0; i < starsForShow && i < stars.Length; i++)
        {
            yield return wait;
            if (IsAlive(stars[i])) stars[i].isOn = true;
        }
        _showing = null;
    }
}
