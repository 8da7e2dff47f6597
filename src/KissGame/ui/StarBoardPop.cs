using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// Makes a star of a star board pop when it lights: the toggle's lit graphic grows from small to a little
/// past its size and settles, on real time, so it plays while the game is frozen.
/// </summary>
public sealed class StarBoardPop : Behaviour
{
    /// <summary>The scale the lit star starts from.</summary>
    public float fromScale = 0.3f;

    /// <summary>Real seconds of the pop.</summary>
    public float popTime = 0.35f;

    public Ease ease = Ease.OutBack;

    private Toggle? _toggle;
    private Action<bool>? _changed;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle is null)
        {
            PlatformLog.LogWarning($"StarBoardPop on '{sceneObject.path}' has no Toggle beside it, so it has nothing to pop; put it on a star toggle.");
            return;
        }
        _changed = OnStarChanged;
        _toggle.onValueChanged.AddListener(_changed);
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null && _changed is not null) _toggle.onValueChanged.RemoveListener(_changed);
    }

    private void OnStarChanged(bool on)
    {
        if (!on || _toggle?.graphic is not { } lit || !lit.sceneObject.activeInHierarchy) return;
        var t = lit.transform;
        Tween.Cancel(t);
        t.localScale = new Vector3(fromScale, fromScale, 1f);
        Tween.Scale(t, Vector3.One, popTime).SetEase(ease).SetRealtime();
    }
}
