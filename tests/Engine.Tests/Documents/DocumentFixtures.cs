/*
 * Supplies a component with fields of many types, and a plain nested class, for documents to fill
 * in. The public methods serve as event targets and add a line to calls, so a test can see which
 * one ran and with what argument.
 */
using System.Numerics;

namespace Engine.Tests;

public enum Mood { Calm, Angry }

/// <summary>A component with one field of every kind a document can set.</summary>
public sealed class Everything : Behaviour
{
    public int count;
    public float speed;
    public bool flag;
    public string? title;
    public Mood mood;
    public Vector2 offset;
    public Vector3 where;
    public Color tint;
    public Rect area;
    public int[]? numbers;
    public List<string>? words;
    public SceneObject? other;
    public Transform? otherTransform;
    public Everything? sibling;
    public SceneObject[]? many;
    public TextAsset? text;
    public Template? popup;
    public Timing? timing;
    public UiEvent onClick = new();
    public UiEvent<bool> onToggle = new();
    /// <summary>
    /// Private, yet marked with Designer; the secret property lets a test read what was set.
    /// </summary>
    [Designer] private int _secret;
    public int secret => _secret;
    public readonly List<string> calls = new();

    public void Open() => calls.Add("Open");
    /// <summary>
    /// The argument becomes part of the text: Show(true) adds "Show True", with C#'s capital
    /// letter.
    /// </summary>
    public void Show(bool on) => calls.Add($"Show {on}");
    public void Named(string s) => calls.Add($"Named {s}");
}

public sealed class Timing
{
    public float time;
    public float timeStart;
}
