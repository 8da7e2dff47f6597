using Engine;

namespace KissGame.Gameplay;

/// <summary>A picture that goes when it is tapped: it takes the picture " ", which no resource has, so nothing is drawn.</summary>
public class Delete : Behaviour
{
    public const string EMPTY_PICTURE = " ";

    protected override void OnMouseDown()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = Resources.Load<Sprite>(EMPTY_PICTURE);
    }
}
