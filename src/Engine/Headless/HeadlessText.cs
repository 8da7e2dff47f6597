using System.Numerics;

namespace Engine;

/// <summary>Text without fonts: every character is 0.5 em wide and a line is 1.2 em; draws are recorded.</summary>
public sealed class HeadlessText : ITextRenderer
{
    public const float Advance = 0.5f;
    public const float LineHeight = 1.2f;
    private readonly List<DrawnText> _drawn = new();

    public readonly record struct DrawnText(string text, Rect rect, float fontSize, Color color, TextAnchor anchor);

    /// <summary>The texts drawn in the current frame.</summary>
    public IReadOnlyList<DrawnText> drawn => _drawn;

    internal void BeginFrame() => _drawn.Clear();

    public Vector2 Measure(string text, float fontSize, float maxWidth = 0)
    {
        float charWidth = fontSize * Advance;
        int perLine = maxWidth > 0 ? System.Math.Max(1, (int)(maxWidth / charWidth)) : int.MaxValue;
        int lines = 0, widest = 0;
        // Line by line without splitting, so measuring allocates nothing (GUI layout measures every frame).
        for (int start = 0; start <= text.Length;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int n = end - start;
            int wrapped = n <= perLine ? 1 : (n - 1) / perLine + 1; // no overflow when nothing wraps
            lines += wrapped;
            widest = System.Math.Max(widest, System.Math.Min(n, perLine));
            start = end + 1;
        }
        return new Vector2(widest * charWidth, lines * fontSize * LineHeight);
    }

    public void Draw(string text, Rect screenRect, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false) =>
        _drawn.Add(new DrawnText(text, screenRect, fontSize, color, anchor));
}
