using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// On the kissing girl (`princess`): while she is shown, the girl standing at her place leans in for the
/// kiss. Every wardrobe layer shares the body's view box, so swapping the body picture is enough: the
/// outfit, hair and lips stay as they are, on the scene's own girl or on the dressed one carried over.
/// </summary>
public sealed class KissingGirl : Behaviour
{
    public const string STANDING_PICTURE = "Girl/body";
    public const string KISSING_PICTURE = "Girl/kiss";

    /// <summary>The girl standing at this place (the dressed girl replaces the scene's own when she comes).</summary>
    public Transform? girl;

    private Transform? _bodiesOf;
    private SpriteRenderer[] _bodies = Array.Empty<SpriteRenderer>();
    private Sprite? _standing;
    private Sprite? _kissing;

    protected override void OnEnable() => Pose(kissing: true);

    protected override void OnDisable() => Pose(kissing: false);

    private void Pose(bool kissing)
    {
        if (girl is null || !IsAlive(girl.sceneObject)) return;
        _standing ??= Resources.Load<Sprite>(STANDING_PICTURE);
        _kissing ??= Resources.Load<Sprite>(KISSING_PICTURE);
        if (_standing is null || _kissing is null) return;
        if (_bodiesOf != girl) FindBodies();
        var from = kissing ? _standing : _kissing;
        var to = kissing ? _kissing : _standing;
        foreach (var body in _bodies)
            if (IsAlive(body) && ReferenceEquals(body.sprite, from)) body.sprite = to;
    }

    // The body is whichever picture of the girl shows her standing or kissing; found once per girl.
    private void FindBodies()
    {
        _bodiesOf = girl;
        var all = girl!.sceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _bodies = Array.FindAll(all, r => ReferenceEquals(r.sprite, _standing) || ReferenceEquals(r.sprite, _kissing));
    }
}
