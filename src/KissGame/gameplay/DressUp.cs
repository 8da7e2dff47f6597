using Engine;

namespace KissGame.Gameplay;

/// <summary>A clothing item: puts its picture ("odejda/" + its own object's name) on one of the girl's layers.</summary>
public class DressUp : Behaviour
{
    public const string PICTURE_FOLDER = "odejda/";

    public void DressUpGirlVerh() => Dress(MyGame.instance?.Verh);

    public void DressUpGirlNiz() => Dress(MyGame.instance?.Niz);

    public void DressUpGirlVolos() => Dress(MyGame.instance?.Volos);

    public void DressUpGirlGubi() => Dress(MyGame.instance?.Gubi);

    // A missing picture clears the layer.
    private void Dress(SceneObject? layer)
    {
        if (layer?.GetComponent<SpriteRenderer>() is not { } renderer) return;
        renderer.sprite = Resources.Load<Sprite>(PICTURE_FOLDER + sceneObject.name);
    }
}
