using Engine;

namespace KissGame.Gameplay;

/// <summary>Keeps the object shown only while a dressed girl is carried (for the button that lets her go).</summary>
public sealed class ActiveWhileGirlCarried : Behaviour
{
    /// <summary>The object shown or hidden; a child, so this component keeps running while it is hidden.</summary>
    public SceneObject? target;

    protected override void Update()
    {
        bool carried = CarriedGirl.Find() is { isPersistent: true } girl && !girl.isDestroyed;
        if (target is not null && target.activeSelf != carried) target.SetActive(carried);
    }
}
