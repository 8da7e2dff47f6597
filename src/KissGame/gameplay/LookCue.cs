using System.Numerics;
using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// Shows its cue over a watcher for exactly as long as the watcher looks (it is the state, never a
/// warning ahead of it), with a small pop as the look begins.
/// </summary>
public sealed class LookCue : Behaviour
{
    public SceneObject? cue;

    private SmenaDejstviya? _main;
    private Helper? _extra;
    private Vector3 _baseScale = Vector3.One;
    private float _shown;

    protected override void Awake()
    {
        _main = GetComponent<SmenaDejstviya>();
        _extra = GetComponent<Helper>();
        if (cue is not null)
        {
            _baseScale = cue.transform.localScale;
            cue.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (cue is null) return;
        bool looking = (IsAlive(_main) && _main.Osmotr) || (IsAlive(_extra) && _extra.Osmotr);
        if (looking != cue.activeSelf)
        {
            cue.SetActive(looking);
            _shown = 0f;
        }
        if (!looking) return;
        _shown += Time.unscaledDeltaTime;
        float pop = _shown < 0.18f ? 1f + 0.35f * MathF.Sin(_shown / 0.18f * MathF.PI) : 1f + 0.06f * MathF.Sin(_shown * 10f);
        cue.transform.localScale = _baseScale * pop;
    }
}
