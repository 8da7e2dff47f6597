using System.Numerics;
using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// While the couple kisses, small hearts rise from between them and fade. The hearts are made once from
/// a template when the scene starts and reused, so a kiss of any length makes nothing new.
/// </summary>
public sealed class KissHearts : Behaviour
{
    public Template? heart;
    public int poolSize = 12;

    /// <summary>Seconds between two hearts while kissing.</summary>
    public float interval = 0.22f;

    /// <summary>Seconds a heart takes to rise and fade.</summary>
    public float lifetime = 1.3f;

    /// <summary>World units a heart rises in its lifetime.</summary>
    public float rise = 2.4f;

    /// <summary>Half the width, in world units, of the band hearts start from.</summary>
    public float spread = 0.6f;

    private SceneObject[] _hearts = Array.Empty<SceneObject>();
    private SpriteRenderer?[] _renderers = Array.Empty<SpriteRenderer?>();
    private float[] _age = Array.Empty<float>();
    private float[] _drift = Array.Empty<float>();
    private Vector3[] _start = Array.Empty<Vector3>();
    private float _untilNext;
    private int _next;
    private readonly Random _random = new(7);

    protected override void Start()
    {
        if (heart is null || poolSize <= 0) return;
        _hearts = new SceneObject[poolSize];
        _renderers = new SpriteRenderer?[poolSize];
        _age = new float[poolSize];
        _drift = new float[poolSize];
        _start = new Vector3[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var made = Instantiate(heart, transform);
            made.SetActive(false);
            _hearts[i] = made;
            _renderers[i] = made.GetComponent<SpriteRenderer>();
            _age[i] = -1f;
        }
    }

    protected override void Update()
    {
        if (_hearts.Length == 0) return;
        float dt = Time.deltaTime;
        bool kissing = ClickBack.instance is { Kiss: true };
        if (kissing)
        {
            _untilNext -= dt;
            if (_untilNext <= 0f)
            {
                _untilNext = interval;
                Launch();
            }
        }
        else _untilNext = 0f;

        for (int i = 0; i < _hearts.Length; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += dt;
            float t = _age[i] / lifetime;
            if (t >= 1f)
            {
                _age[i] = -1f;
                _hearts[i].SetActive(false);
                continue;
            }
            var p = _start[i];
            float sway = MathF.Sin(t * 6.2f + _drift[i] * 3f) * 0.18f;
            _hearts[i].transform.position = new Vector3(p.X + sway + _drift[i] * t, p.Y + rise * t, p.Z);
            float scale = 0.35f + 0.25f * MathF.Min(1f, t * 4f);
            _hearts[i].transform.localScale = new Vector3(scale, scale, 1f);
            if (_renderers[i] is { } r) r.color = r.color with { a = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f };
        }
    }

    private void Launch()
    {
        int i = _next;
        _next = (_next + 1) % _hearts.Length;
        var origin = transform.position;
        _start[i] = new Vector3(origin.X + ((float)_random.NextDouble() * 2f - 1f) * spread, origin.Y, origin.Z);
        _drift[i] = ((float)_random.NextDouble() * 2f - 1f) * 0.5f;
        _age[i] = 0f;
        _hearts[i].transform.position = _start[i];
        _hearts[i].SetActive(true);
    }
}
