using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Text in any of the game's languages from the fonts of the player's machine, drawn as one textured quad per
/// glyph from glyph atlases. Each character takes the first font that has it: the preferred font file, then
/// the system's default face, then the system's best match for that character with the current language as
/// the hint (so Han characters take Japanese, Chinese or Korean forms as the language asks). A character no
/// font has is drawn as a box and logged once.
///
/// Layouts are cached per (text, size, wrap width), so a text drawn every frame costs a dictionary lookup
/// and its quads, and allocates nothing. Sizes are rounded to whole pixels for crisp glyphs; sizes above
/// 256 pixels scale up glyphs made at 256. Use it from the main thread only (it uploads textures).
/// </summary>
public sealed class SkiaTextRenderer : ITextRenderer, IDisposable
{
    /// <summary>Glyphs are rasterized at most this large; bigger text scales them.</summary>
    public const int MaxRasterSize = 256;

    private const int LayoutCacheLimit = 512;

    private readonly IRenderer _renderer;
    private readonly int _pageSize;
    private readonly ISystemFonts _fonts;
    private readonly MissingGlyphLog _log = new();
    private readonly TextLayoutBuilder _builder = new();
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private readonly Stack<TextLayout> _spareLayouts = new();
    private GlyphCache? _glyphs;
    private long _useClock;

    // What the glyph cache was made for; a change rebuilds it.
    private string? _cacheFontFile;
    private string[]? _cacheHint;

    // Explicit settings win over what the engine's options and machine say.
    private string? _preferredFontFile;
    private bool _fontFileSet;
    private SystemLanguage _language = SystemLanguage.Unknown;
    private BackendLink? _engine;
    private BackendLink? _syncedEngine;
    private bool _synced;

    private readonly record struct LayoutKey(string text, float fontSize, float maxWidth);

    public SkiaTextRenderer(IRenderer renderer) : this(renderer, 1024) { }

    /// <summary>A renderer whose atlas pages are pageSize pixels square.</summary>
    public SkiaTextRenderer(IRenderer renderer, int pageSize) : this(renderer, pageSize, SkiaSystemFonts.instance) { }

    internal SkiaTextRenderer(IRenderer renderer, int pageSize, ISystemFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize), "Atlas pages need at least 64 pixels a side.");
        _renderer = renderer;
        _pageSize = pageSize;
        _fonts = fonts;
    }

    /// <summary>
    /// A font file (.ttf, .otf, .ttc) to draw with before the system fonts; characters it lacks fall back
    /// to them. Until set, the attached engine's EngineOptions.fontFile is used. An unreadable file is logged once.
    /// </summary>
    public string? preferredFontFile
    {
        get => _fontFileSet ? _preferredFontFile : _engine?.fontFile;
        set
        {
            _preferredFontFile = value;
            _fontFileSet = true;
            _synced = false;
        }
    }

    public void UseFontFile(string? path) => preferredFontFile = path;

    /// <summary>
    /// Loads the font library, the system's font list and the default face on a worker thread by drawing one
    /// glyph (the first text otherwise pays for them on the main thread).
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var font = new SkiaSharp.SKFont(SkiaSharp.SKTypeface.Default, 32);
            using var rasterizer = new GlyphRasterizer();
            rasterizer.Measure(font, 'A');
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The first text reports it, where it is drawn.
        }
    });

    /// <summary>The language of the texts; Unknown follows the attached engine's language (its override or the machine's).</summary>
    public SystemLanguage language
    {
        get => _language;
        set
        {
            _language = value;
            _synced = false;
        }
    }

    public void UseLanguage(SystemLanguage language) => this.language = language;

    /// <summary>The engine these texts are drawn for: its font file and language, and its log for the warnings.</summary>
    public void Attach(BackendLink engine)
    {
        _engine = engine;
        _synced = false;
        _log.output.Attach(engine);
    }

    /// <summary>Atlas pages made so far.</summary>
    public int atlasPageCount => _glyphs?.atlas.pageCount ?? 0;

    /// <summary>The family of the face every character tries first (the preferred file's, else the system default); null without fonts.</summary>
    public string? primaryFontFamily => Glyphs().primaryFamily;

    /// <summary>Characters found to have no font on this machine so far (each logged once).</summary>
    public IReadOnlyCollection<int> missingCharacters => _log.characters;

    /// <summary>True when a font on this machine draws the character (in the current language), false when it would be a box.</summary>
    public bool CanDraw(int codepoint) => Glyphs().CanDraw(codepoint);

    public Vector2 Measure(string text, float fontSize, float maxWidth = 0)
    {
        var layout = LayoutFor(text, fontSize, maxWidth);
        return layout is null ? Vector2.Zero : new Vector2(layout.width, layout.height);
    }

    public void Draw(string text, Rect screenRect, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false)
    {
        if (color.a <= 0) return;
        var layout = LayoutFor(text, fontSize, wrap ? screenRect.width : 0);
        if (layout is null || layout.glyphCount == 0) return;
        var glyphs = _glyphs!;
        glyphs.atlas.Upload();

        var (alignX, alignY) = Alignment(anchor);
        float top = MathF.Round(screenRect.y + (screenRect.height - layout.height) * alignY);
        float scale = layout.scale;
        var quad = new QuadCommand { tint = color };
        for (int l = 0; l < layout.lineCount; l++)
        {
            ref var line = ref layout.lines[l];
            float lineX = screenRect.x + (screenRect.width - line.width) * alignX;
            float baseline = MathF.Round(top + line.baseline);
            int end = line.firstGlyph + line.glyphCount;
            for (int g = line.firstGlyph; g < end; g++)
            {
                ref var placed = ref layout.glyphs[g];
                var image = glyphs[placed.glyph];
                // The pen lands on a whole pixel and the image offsets are whole pixels: the glyph stays sharp.
                float x0 = MathF.Round(lineX + placed.x) + image.left * scale;
                float y0 = baseline + image.top * scale;
                float x1 = x0 + image.width * scale, y1 = y0 + image.height * scale;
                quad.texture = glyphs.atlas.Texture(image.page);
                quad.source = new Rect(image.x, image.y, image.width, image.height);
                quad.topLeft = new Vector2(x0, y0);
                quad.topRight = new Vector2(x1, y0);
                quad.bottomRight = new Vector2(x1, y1);
                quad.bottomLeft = new Vector2(x0, y1);
                _renderer.DrawQuad(in quad);
            }
        }
    }

    private static (float x, float y) Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0f, 0f),
    };

    private TextLayout? LayoutFor(string text, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize >= 0.5f) || float.IsInfinity(fontSize)) return null;
        if (!(maxWidth > 0) || float.IsInfinity(maxWidth)) maxWidth = 0;
        var glyphs = Glyphs();
        var key = new LayoutKey(text, fontSize, maxWidth);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            if (_layouts.Count >= LayoutCacheLimit) EvictLeastUsed();
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout();
            int pixelSize = System.Math.Max(1, (int)MathF.Round(fontSize));
            float scale = 1;
            if (pixelSize > MaxRasterSize)
            {
                scale = fontSize / MaxRasterSize;
                pixelSize = MaxRasterSize;
            }
            _builder.Build(layout, text, glyphs, pixelSize, scale, maxWidth);
            _layouts[key] = layout;
        }
        layout.lastUsed = ++_useClock;
        return layout;
    }

    /// <summary>Drops the older half of the cached layouts (texts no longer shown), keeping their arrays for reuse.</summary>
    private void EvictLeastUsed()
    {
        var uses = new long[_layouts.Count];
        int n = 0;
        foreach (var layout in _layouts.Values) uses[n++] = layout.lastUsed;
        Array.Sort(uses);
        long cutoff = uses[n / 2];
        var old = new List<LayoutKey>();
        foreach (var (key, layout) in _layouts)
        {
            if (layout.lastUsed <= cutoff) old.Add(key);
        }
        foreach (var key in old)
        {
            _spareLayouts.Push(_layouts[key]);
            _layouts.Remove(key);
        }
    }

    /// <summary>The glyph cache for the current font file and language, rebuilt when either changed.</summary>
    private GlyphCache Glyphs()
    {
        var engine = _engine;
        if (_synced && _glyphs is not null && ReferenceEquals(engine, _syncedEngine)) return _glyphs;
        _syncedEngine = engine;
        _synced = true;

        var lang = _language != SystemLanguage.Unknown ? _language : engine?.systemLanguage ?? SystemLanguage.Unknown;
        var hint = TextLanguage.HintFor(lang);
        var file = preferredFontFile;
        if (_glyphs is not null && ReferenceEquals(hint, _cacheHint) && string.Equals(file, _cacheFontFile, StringComparison.Ordinal)) return _glyphs;

        ClearLayouts();
        _glyphs?.Dispose();
        _glyphs = new GlyphCache(_renderer, _pageSize, _fonts, file, hint, _log);
        _cacheHint = hint;
        _cacheFontFile = file;
        return _glyphs;
    }

    private void ClearLayouts()
    {
        foreach (var layout in _layouts.Values) _spareLayouts.Push(layout);
        _layouts.Clear();
    }

    public void Dispose()
    {
        ClearLayouts();
        _glyphs?.Dispose();
        _glyphs = null;
        _log.output.Close();
    }
}
