namespace Engine.Desktop;

/// <summary>
/// Every glyph made so far, for one font setup (preferred file and language): strikes per typeface and
/// pixel size, the atlas their images live in, and the table of atlas glyphs that layouts point into.
/// New glyphs are rasterized the first time a text needs them.
/// </summary>
internal sealed class GlyphCache : IDisposable
{
    private readonly FontFallback _fallback;
    private readonly GlyphRasterizer _rasterizer = new();
    private readonly Dictionary<(int face, int size), GlyphStrike> _strikes = new();
    private readonly List<AtlasGlyph> _glyphs = new();

    public GlyphCache(IRenderer renderer, int pageSize, ISystemFonts fonts, string? preferredFontFile, string[] languageHint, MissingGlyphLog log)
    {
        _fallback = new FontFallback(fonts, preferredFontFile, languageHint, log);
        atlas = new GlyphAtlas(renderer, pageSize);
    }

    public GlyphAtlas atlas { get; }

    /// <summary>The family every character tries first; null when there is no font at all.</summary>
    public string? primaryFamily => _fallback.primary?.FamilyName;

    public AtlasGlyph this[int glyph] => _glyphs[glyph];

    /// <summary>The strike of the first-choice face: spaces, empty lines and boxes use its metrics.</summary>
    public GlyphStrike PrimaryStrike(int pixelSize) => Strike(_fallback.hasNoFonts ? FontFallback.Missing : 0, pixelSize);

    /// <summary>True when some font draws the character (it will not be a box).</summary>
    public bool CanDraw(int codepoint) => _fallback.FaceFor(codepoint) != FontFallback.Missing;

    /// <summary>The atlas glyph for the character at the size, rasterized now if new, and the strike it came from.</summary>
    public int Glyph(int codepoint, int pixelSize, out GlyphStrike strike)
    {
        int face = _fallback.FaceFor(codepoint);
        strike = face == FontFallback.Missing ? PrimaryStrike(pixelSize) : Strike(face, pixelSize);
        if (strike.TryGetGlyph(codepoint, out int glyph)) return glyph;

        if ((face == FontFallback.Missing || strike.font is null) && LineBreaking.IsSpace(codepoint))
        {
            // A blank needs no font, only its width: an ideographic space is a full em, others about a third.
            glyph = Add(new AtlasGlyph(0, 0, 0, 0, 0, 0, 0, codepoint == 0x3000 ? pixelSize : MathF.Round(pixelSize * 0.3f)));
        }
        else if (face == FontFallback.Missing || strike.font is null)
        {
            if (strike.boxGlyph < 0) strike.boxGlyph = Add(GlyphRasterizer.Box(pixelSize, atlas));
            glyph = strike.boxGlyph;
        }
        else glyph = Add(_rasterizer.Rasterize(strike.font, codepoint, atlas));
        strike.AddGlyph(codepoint, glyph);
        return glyph;
    }

    private GlyphStrike Strike(int face, int pixelSize)
    {
        if (_strikes.TryGetValue((face, pixelSize), out var strike)) return strike;
        strike = new GlyphStrike(face == FontFallback.Missing ? null : _fallback.Face(face), pixelSize);
        _strikes[(face, pixelSize)] = strike;
        return strike;
    }

    private int Add(AtlasGlyph glyph)
    {
        _glyphs.Add(glyph);
        return _glyphs.Count - 1;
    }

    public void Dispose()
    {
        foreach (var strike in _strikes.Values) strike.Dispose();
        _strikes.Clear();
        _rasterizer.Dispose();
        atlas.Dispose();
        _fallback.Dispose();
    }
}
