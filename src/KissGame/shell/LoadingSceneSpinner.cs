using Engine;

namespace KissGame.Shell;

/// <summary>Turns its element steadily, in real time, so it keeps turning while the game is paused.</summary>
public sealed class LoadingSceneSpinner : Behaviour
{
    /// <summary>Degrees per real second; positive turns counter-clockwise, the way the spinner's fading trail is drawn.</summary>
    public float degreesPerSecond = 240f;

    protected override void Update()
    {
        transform.localRotation = (transform.localRotation + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
    }
}
