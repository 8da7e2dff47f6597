using System.Globalization;
using SkiaSharp;

namespace Engine.Desktop;

/// <summary>
/// Which typeface draws each character: the preferred font file or the system's default face first, then
/// whatever font the system offers for that character, asked with the current language as the one hint.
/// Answers are cached per codepoint; faces are shared, so a text uses as few typefaces as it can.
/// </summary>
internal sealed class FontFallback : IDisposable
{
    /// <summary>No font on the machine has the character: it is drawn as a box.</summary>
    public const int Missing = -1;

    private readonly List<SKTypeface> _faces = new();
    private readonly List<SKFont> _probes = new();
    private readonly Dictionary<string, int> _faceByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _faceByCodepoint = new();
    private readonly MissingGlyphLog _log;
    private readonly ISystemFonts? _fonts;
    private readonly string[] _hint;
    private readonly bool _ownsPrimary;

    public FontFallback(ISystemFonts fonts, string? preferredFile, string[] hint, MissingGlyphLog log)
    {
        _log = log;
        _hint = hint;
        try
        {
            SKTypeface? primary = null;
            if (!string.IsNullOrWhiteSpace(preferredFile))
            {
                primary = File.Exists(preferredFile) ? SKTypeface.FromFile(preferredFile, 0) : null;
                if (primary is null || primary.GlyphCount == 0)
                {
                    primary?.Dispose();
                    primary = null;
                    log.FontFileUnreadable(preferredFile);
                }
                else _ownsPrimary = true;
            }
            if (primary is null)
            {
                primary = fonts.DefaultFace();
                // Fontconfig without font files still hands out a default face, with no glyphs in it.
                if (primary is not null && primary.GlyphCount == 0) primary = null;
            }
            if (primary is null)
            {
                primary = fonts.MatchCharacter(null, SKFontStyle.Normal, hint, 'A');
                _ownsPrimary = primary is not null;
            }
            if (primary is null)
            {
                hasNoFonts = true;
                log.NoFonts();
                return;
            }
            _fonts = fonts;
            AddFace(primary);
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The native library (or its fontconfig) is missing: text becomes boxes, the game goes on.
            _fonts = null;
            _faces.Clear();
            _probes.Clear();
            hasNoFonts = true;
            log.NoLibrary(e);
        }
    }

    /// <summary>True when nothing can be drawn with a font (no fonts, or no font library): every character is a box.</summary>
    public bool hasNoFonts { get; }

    /// <summary>The face every character tries first; null without a font library.</summary>
    public SKTypeface? primary => _faces.Count > 0 ? _faces[0] : null;

    public SKTypeface Face(int index) => _faces[index];

    /// <summary>The index of the face that draws the character, or Missing (logged once per character).</summary>
    public int FaceFor(int codepoint)
    {
        if (_faceByCodepoint.TryGetValue(codepoint, out int face)) return face;
        face = Resolve(codepoint);
        _faceByCodepoint[codepoint] = face;
        if (face == Missing && !LineBreaking.IsSpace(codepoint))
        {
            if (hasNoFonts) _log.NoFonts();
            else _log.CharacterMissing(codepoint);
        }
        return face;
    }

    private int Resolve(int codepoint)
    {
        if (hasNoFonts || _fonts is null) return Missing;
        var first = _faces[0];
        if (_probes[0].ContainsGlyph(codepoint)) return 0;
        var match = _fonts.MatchCharacter(first.FamilyName, first.FontStyle, _hint, codepoint);
        if (match is null) return Missing;
        using (var probe = new SKFont(match))
        {
            if (!probe.ContainsGlyph(codepoint))
            {
                match.Dispose();
                return Missing;
            }
        }
        // The same family can come twice (a preferred file that is a subset of a system font): reuse it only when it has the character.
        if (_faceByKey.TryGetValue(KeyOf(match), out int known) && _probes[known].ContainsGlyph(codepoint))
        {
            match.Dispose();
            return known;
        }
        return AddFace(match);
    }

    private int AddFace(SKTypeface face)
    {
        _faces.Add(face);
        _probes.Add(new SKFont(face));
        int index = _faces.Count - 1;
        _faceByKey.TryAdd(KeyOf(face), index);
        return index;
    }

    private static string KeyOf(SKTypeface face)
    {
        var style = face.FontStyle;
        return string.Create(CultureInfo.InvariantCulture, $"{face.FamilyName}/{style.Weight}/{style.Width}/{style.Slant}");
    }

    public void Dispose()
    {
        foreach (var probe in _probes) probe.Dispose();
        _probes.Clear();
        // The system default face is shared by the whole process; only faces made here are released.
        for (int i = 0; i < _faces.Count; i++)
        {
            if (i == 0 && !_ownsPrimary) continue;
            _faces[i].Dispose();
        }
        _faces.Clear();
        _faceByKey.Clear();
        _faceByCodepoint.Clear();
    }
}
