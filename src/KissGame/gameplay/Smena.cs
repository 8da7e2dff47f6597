using System.Globalization;
using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// A panel or page button of the dress-up room: opens the clothing panel its own name numbers, slides
/// between its two pages, or shows its second object instead of the first.
/// </summary>
public class Smena : Behaviour
{
    /// <summary>Seconds each page slide takes.</summary>
    public const float SLIDE_SECONDS = 0.5f;

    /// <summary>Local height of a page slid out of view.</summary>
    public const float PAGE_OUT_Y = -1220f;

    /// <summary>The two things this button switches between.</summary>
    public SceneObject?[] obj = new SceneObject?[2];

    /// <summary>False while the first page is in view, true while the second is.</summary>
    public bool nomer;

    private SceneObject? First => obj.Length > 0 ? obj[0] : null;
    private SceneObject? Second => obj.Length > 1 ? obj[1] : null;

    /// <summary>Opens the clothing panel numbered by this button's name, closing the one open before.</summary>
    public void listanieVeshi()
    {
        var game = MyGame.instance;
        if (game is null) return;
        var panels = game.veshi ?? Array.Empty<SceneObject?>();
        if (!int.TryParse(sceneObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) || number < 1 || number > panels.Length)
        {
            PlatformLog.LogError($"Smena: the panel button '{sceneObject.name}' must be named after its panel's number, 1 to {panels.Length}.");
            return;
        }
        if (game.h >= 1 && game.h <= panels.Length) panels[game.h - 1]?.SetActive(false);
        First?.SetActive(true);
        game.h = number;
        Second?.SetActive(false);
        panels[game.h - 1]?.SetActive(true);
        First?.SetActive(true);
        PlatformLog.Log("fggg");
    }

    /// <summary>Slides the page in view down and the other up into place, turning the button to point back.</summary>
    public void listanie()
    {
        if (!Tween.IsTweening(sceneObject))
        {
            bool wasSecond = nomer;
            nomer = !nomer;
            var leaving = wasSecond ? Second : First;
            var coming = wasSecond ? First : Second;
            Tween.ScaleY(transform, wasSecond ? 2f : -2f, SLIDE_SECONDS);
            if (leaving is not null) Tween.MoveLocalY(leaving.transform, PAGE_OUT_Y, SLIDE_SECONDS);
            if (coming is not null) Tween.MoveLocalY(coming.transform, 0f, SLIDE_SECONDS);
        }
        PlatformLog.Log("fggg");
    }

    /// <summary>Shows the second object instead of the first.</summary>
    public void listanieStorona()
    {
        First?.SetActive(false);
        Second?.SetActive(true);
        PlatformLog.Log("fggg");
    }
}
