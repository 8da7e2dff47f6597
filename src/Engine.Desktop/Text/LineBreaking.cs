namespace Engine.Desktop;

/// <summary>
/// Where a line may end. Words break at spaces (and after a hyphen); Chinese and Japanese, written without
/// spaces, may break between any two characters, except before closing punctuation, small kana and the
/// prolonged-sound mark, and after opening brackets. Korean separates words with spaces, so Hangul words stay
/// whole like Latin ones; any word wider than the line breaks where it must.
/// </summary>
internal static class LineBreaking
{
    // Characters a line must not start with (they close or continue what comes before them).
    private const string NoStart =
        "、。，．・：；？！ー―‐〜～゛゜ヽヾゝゞ々〻）〕］｝〉》」』】〙〗〟'\"’”»›)]},.!?:;%‰℃°" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ";

    // Characters a line must not end with (they open what follows them).
    private const string NoEnd = "（〔［｛〈《「『【〘〖〝‘“«‹([{";

    /// <summary>Blank characters: a line may break after them, and they do not count at its end.</summary>
    public static bool IsSpace(int cp) =>
        cp is ' ' or '\t' or 0x1680 or 0x205F or 0x3000 or 0x200B || (cp >= 0x2000 && cp <= 0x200A && cp != 0x2007);

    /// <summary>Format and control characters with no look of their own; drawing a box for them would be wrong.</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 || (cp >= 0x7F && cp <= 0x9F) || cp == 0xAD || (cp >= 0x200C && cp <= 0x200F)
        || (cp >= 0x2028 && cp <= 0x202E) || (cp >= 0x2060 && cp <= 0x2064) || cp == 0xFEFF
        || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF);

    /// <summary>Han, kana, CJK punctuation and full-width forms: text in which a line may break between characters.</summary>
    public static bool BreaksBetweenCharacters(int cp) =>
        (cp >= 0x2E80 && cp <= 0x2FFF)      // radicals
        || (cp >= 0x3000 && cp <= 0x30FF)   // CJK punctuation, hiragana, katakana
        || (cp >= 0x3100 && cp <= 0x312F)   // bopomofo
        || (cp >= 0x31C0 && cp <= 0x31FF)   // strokes, katakana extensions
        || (cp >= 0x3200 && cp <= 0x33FF)   // enclosed and compatibility
        || (cp >= 0x3400 && cp <= 0x4DBF)   // extension A
        || (cp >= 0x4E00 && cp <= 0x9FFF)   // unified ideographs
        || (cp >= 0xF900 && cp <= 0xFAFF)   // compatibility ideographs
        || (cp >= 0xFE30 && cp <= 0xFE4F)   // compatibility forms
        || (cp >= 0xFF00 && cp <= 0xFFEF)   // full-width and half-width forms
        || (cp >= 0x20000 && cp <= 0x3FFFF); // extensions B and later

    /// <summary>True when a line may end between prev and next (neither of them a space).</summary>
    public static bool MayBreakBetween(int prev, int next)
    {
        if (IsSpace(prev)) return !IsSpace(next);
        if (IsSpace(next)) return false;
        if (prev is '-' or 0x2010 or 0x2013 or 0x2014) return char.IsLetterOrDigit((char)System.Math.Min(next, 0xFFFF)) || next > 0xFFFF;
        if (!BreaksBetweenCharacters(prev) && !BreaksBetweenCharacters(next)) return false;
        return !Contains(NoStart, next) && !Contains(NoEnd, prev);
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);
}
