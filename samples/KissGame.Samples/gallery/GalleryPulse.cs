using System.Numerics;
using Engine;

namespace KissGame.Samples.Gallery;

/// <summary>Makes its element breathe: a scale tween up and back, forever, on real time.</summary>
public sealed class GalleryPulse : Behaviour
{
    public float scale = 1.08f;
    public float seconds = 0.8f;

    protected override void Start() =>
        Tween.Scale(transform, new Vector3(scale, scale, 1), seconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong).SetRealtime();
}
