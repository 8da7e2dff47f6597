using Engine;
using KissGame.Gameplay;

namespace KissGame.Levels;

/// <summary>
/// Shows the chosen part's picture: the part's entry of `pictures` (part 1 first), which the scene document
/// names so the scene's background load prepares them all and a part switch shows its picture at once.
/// A part the list does not reach takes the sprite named by the prefix followed by the part number
/// ("Back/back" + 3), loaded when it is first shown.
/// </summary>
public sealed class PartBackdrop : Behaviour
{
    public List<Sprite> pictures = new();
    public string prefix = "Back/back";

    protected override void Start() => Refresh();

    public void Refresh()
    {
        int part = Game.NumberScene;
        var picture = part >= 1 && part <= pictures.Count && pictures[part - 1] is { } named
            ? named
            : Resources.Load<Sprite>(prefix + part.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = picture;
        else if (GetComponent<Image>() is { } image) image.sprite = picture;
    }
}
