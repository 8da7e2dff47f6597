using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>What the machine's fonts cover, asked the way the renderer asks (fontconfig, one language tag).</summary>
internal static class InstalledFonts
{
    public const string NoCjkReason =
        "No Japanese, Chinese or Korean font is installed (fc-list | grep -i cjk shows nothing); install fonts-noto-cjk to run this test.";

    private static readonly Lazy<bool> Cjk = new(() =>
        Covers(0x30AD, "ja") && Covers(0x4EB2, "zh-CN") && Covers(0xBF40, "ko"));

    public static bool hasCjk => Cjk.Value;

    public static bool Covers(int codepoint, string language)
    {
        using var face = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Normal, new[] { language }, codepoint);
        if (face is null) return false;
        using var font = new SKFont(face);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>A character no installed font draws (private use, then unassigned), or null when every candidate has a font.</summary>
    public static int? UncoveredCharacter()
    {
        foreach (int cp in new[] { 0xE000, 0x0378, 0x10FFFD })
        {
            if (!Covers(cp, "en") && !DefaultHas(cp)) return cp;
        }
        return null;
    }

    private static bool DefaultHas(int codepoint)
    {
        using var font = new SKFont(SKTypeface.Default);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>A font file on the machine of another family than the one given, for the preferred-font tests.</summary>
    public static string? OtherFontFile(string? family)
    {
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                using var face = SKTypeface.FromFile(file);
                if (face is null || face.FamilyName == family) continue;
                using var font = new SKFont(face);
                if (font.ContainsGlyph('g')) return file;
            }
        }
        return null;
    }
}

/// <summary>A fact that needs CJK fonts: skipped, with the reason, on a machine without them.</summary>
public sealed class CjkFactAttribute : FactAttribute
{
    public CjkFactAttribute()
    {
        if (!InstalledFonts.hasCjk) Skip = InstalledFonts.NoCjkReason;
    }
}

/// <summary>A theory that needs CJK fonts: skipped, with the reason, on a machine without them.</summary>
public sealed class CjkTheoryAttribute : TheoryAttribute
{
    public CjkTheoryAttribute()
    {
        if (!InstalledFonts.hasCjk) Skip = InstalledFonts.NoCjkReason;
    }
}
