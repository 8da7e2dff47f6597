/*
 * Polls ClickBack.instance and, on the first frame it reports caught, starts one clock that drives
 * both a decaying camera offset and a fading image alpha, once per component.
 */
using System.Numerics;
using Engine;

namespace KissGame.Gameplay;

/// <summary>When the couple is caught: a short shake of the camera and a red flash over the screen.</summary>
public sealed class CatchFeel : Behaviour
{
    public Camera? view;
    public Image? flash;
    public float shakeSeconds = 0.45f;
    public float shakeUnits = 0.22f;
    public float flashSeconds = 0.6f;
    public float flashAlpha = 0.5f;

    private bool _seen;
    /// <summary>
    /// Seconds since the catch; negative means idle.
    /// </summary>
    private float _since = -1f;
    private Vector3 _rest;

    protected override void Start()
    {
        if (view is not null) _rest = view.transform.position;
        if (flash is not null) flash.color = flash.color with { a = 0f };
    }

    protected override void LateUpdate()
    {
        if (!_seen && ClickBack.instance is { caught: true })
        {
            _seen = true;
            _since = 0f;
            // Read again because the camera may have moved since Start; offsets are added to this
            // point, so they don't accumulate.
            if (view is not null) _rest = view.transform.position;
        }
        if (_since < 0f) return;
        _since += Time.unscaledDeltaTime;
        if (view is not null)
        {
            if (_since < shakeSeconds)
            {
                // Falls linearly from 1: at 0.225 of 0.45 seconds it is 0.5, limiting x to 0.11
                // units.
                float fade = 1f - _since / shakeSeconds;
                float x = MathF.Sin(_since * 71f) * shakeUnits * fade;
                float y = MathF.Cos(_since * 53f) * shakeUnits * 0.6f * fade;
                view.transform.position = new Vector3(_rest.X + x, _rest.Y + y, _rest.Z);
            }
            else view.transform.position = _rest;
        }
        if (flash is not null)
        {
            float t = _since / flashSeconds;
            flash.color = flash.color with { a = t >= 1f ? 0f : flashAlpha * (1f - t) };
        }
        // Waits for the longer effect, so the camera is back at rest and the alpha is 0 before the
        // clock stops.
        if (_since >= System.Math.Max(shakeSeconds, flashSeconds)) _since = -1f;
    }
}
