using Engine;

namespace KissGame.Shell;

/// <summary>
/// A master volume kept in the settings store under its own key: read with its default when none is
/// stored, written clamped to 0..1 (a value that is not a number stores 0).
/// </summary>
public sealed class StoredVolume
{
    public StoredVolume(string key, float defaultVolume)
    {
        this.key = key;
        this.defaultVolume = defaultVolume;
    }

    public string key { get; }

    public float defaultVolume { get; }

    public float Read() => Settings.GetFloat(key, defaultVolume);

    /// <summary>Stores the volume clamped to 0..1 and gives back what was stored.</summary>
    public float Write(float value)
    {
        float v = Clamp01(value);
        Settings.SetFloat(key, v);
        return v;
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
}
