using Engine;
using KissGame.Gameplay;

namespace KissGame.Levels;

/// <summary>Shows the chosen part's picture: the sprite named by the prefix followed by the part number ("Back/back" + 3).</summary>
public sealed class PartBackdrop : Behaviour
{
    public string prefix = "Back/back";

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var picture = Resources.Load<Sprite>(prefix + Game.NumberScene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = picture;
        else if (GetComponent<Image>() is { } image) image.sprite = picture;
    }
}
