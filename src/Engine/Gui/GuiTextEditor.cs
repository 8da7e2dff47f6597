using System.Text;

namespace Engine;

/// <summary>
/// Typing into the focused text field: this frame's typed characters and Backspaces, in the order they came,
/// with a length limit. A frame without typing returns the same string; masks are made once per length.
/// </summary>
internal sealed class GuiTextEditor
{
    private readonly StringBuilder _builder = new();
    private char _maskChar;
    private string?[] _masks = Array.Empty<string?>();

    /// <summary>The text after this frame's typing; finished is set when Return, Enter or Escape was pressed.</summary>
    public string Apply(string text, IReadOnlyList<InputEvent> events, int maxLength, out bool finished)
    {
        finished = false;
        bool editing = false;
        Span<char> units = stackalloc char[2];
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.kind == InputEventKind.Text)
            {
                int cp = e.codepoint;
                // Control characters come as keys; broken code points are dropped.
                if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || !Rune.TryCreate(cp, out var rune)) continue;
                int n = rune.EncodeToUtf16(units);
                if (!editing) Begin(text, ref editing);
                if (maxLength > 0 && _builder.Length + n > maxLength) continue;
                _builder.Append(units[..n]);
            }
            else if (e.kind == InputEventKind.KeyDown)
            {
                switch (e.key)
                {
                    case KeyCode.Backspace:
                        if (!editing) Begin(text, ref editing);
                        RemoveLast();
                        break;
                    case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape:
                        finished = true;
                        break;
                }
                if (finished) break; // what is typed after it is not for this field
            }
        }
        if (!editing) return text;
        return _builder.Length == text.Length && Same(text) ? text : _builder.ToString();
    }

    private void Begin(string text, ref bool editing)
    {
        _builder.Clear().Append(text);
        editing = true;
    }

    private bool Same(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (_builder[i] != text[i]) return false;
        return true;
    }

    private void RemoveLast()
    {
        int n = _builder.Length;
        if (n == 0) return;
        // A character outside the basic plane is two UTF-16 units: remove both.
        int take = n >= 2 && char.IsLowSurrogate(_builder[n - 1]) && char.IsHighSurrogate(_builder[n - 2]) ? 2 : 1;
        _builder.Length = n - take;
    }

    /// <summary>The text cut to at most maxLength UTF-16 units (never splitting a surrogate pair); 0 is no limit.</summary>
    public static string Limit(string text, int maxLength)
    {
        if (maxLength <= 0 || text.Length <= maxLength) return text;
        int n = maxLength;
        if (char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }

    /// <summary>How many characters a string shows (a surrogate pair is one).</summary>
    public static int CharacterCount(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
            if (!char.IsLowSurrogate(text[i])) count++;
        return count;
    }

    /// <summary>count mask characters, made once for each length and kept.</summary>
    public string Mask(char mask, int count)
    {
        if (count <= 0) return "";
        if (mask != _maskChar)
        {
            _maskChar = mask;
            Array.Clear(_masks);
        }
        if (count >= _masks.Length) Array.Resize(ref _masks, System.Math.Max(count + 1, _masks.Length * 2));
        return _masks[count] ??= new string(mask, count);
    }
}
