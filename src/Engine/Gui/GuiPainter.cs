/*
 * Turns a style, a content and a rectangle into quads and text calls on the backend, and answers
 * size questions with the same font size, line height and gap rules that drawing uses. Public
 * methods pick colours from a style state and pass them through Tint once; the drawing then
 * funnels into Fill, Picture or Text, which drop invisible work and call the renderer. ContentSize
 * and ContentHeight mirror the arrangement made by Content and CheckBox, so a change to one side
 * must be made on the other. Colours, clip, enabled flag and skin are read from the shared
 * GuiContext at the moment of each call.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws GUI controls through the backend: flat quads, pictures through the texture cache, and text through
/// the text renderer, tinted by Gui.color, backgroundColor and contentColor, dimmed while Gui.enabled is off,
/// and skipped when wholly outside the current clip. Also measures contents the way they are drawn.
/// </summary>
internal sealed class GuiPainter
{
    private readonly GuiContext _gui;
    /// <summary>
    /// Line heights by font size in pixels, valid only for the screen height in _lineHeightScreen.
    /// </summary>
    private readonly Dictionary<int, float> _lineHeights = new();
    /// <summary>
    /// Fetched on the first picture drawn, then kept for the painter's life.
    /// </summary>
    private TextureCache? _textures;
    private int _lineHeightScreen = -1;

    public GuiPainter(GuiContext gui) => _gui = gui;

    private IBackend backend => _gui.host.backend;

    // ---------- sizes ----------

    public int FontPixels(GuiStyle style)
    {
        // The style's own size wins, then the skin's, then one derived from the screen: 720 pixels
        // high gives 15, while 480 gives 10 and is raised to 13.
        if (style.fontSize > 0) return style.fontSize;
        int skinSize = _gui.skin.fontSize;
        if (skinSize > 0) return skinSize;
        return System.Math.Max(13, (int)MathF.Round(backend.screenHeight / 48f));
    }

    /// <summary>The height of one line of text at a size, as the text renderer lays it out.</summary>
    public float LineHeight(int px)
    {
        // A changed screen height empties the cache, so each size is measured again; the initial
        // -1 makes the first call take this path.
        if (_lineHeightScreen != backend.screenHeight)
        {
            _lineHeightScreen = backend.screenHeight;
            _lineHeights.Clear();
        }
        if (_lineHeights.TryGetValue(px, out float h)) return h;
        h = backend.text.Measure("Ag", px).Y;
        // Written as a negation so that a NaN measurement also falls back, which a plain h <= 0
        // would let through.
        if (!(h > 0)) h = px * 1.2f; // no font: keep controls usable
        _lineHeights[px] = h;
        return h;
    }

    /// <summary>
    /// Space between a picture or check box and its text, in whole pixels: a 20 pixel font gives 7.
    /// </summary>
    private static float Gap(int px) => MathF.Round(px * 0.35f);

    /// <summary>The size a content needs in a style, padding included; fixed sizes of the style win.</summary>
    public Vector2 ContentSize(GuiContent content, GuiStyle style, bool checkBox)
    {
        int px = FontPixels(style);
        float line = LineHeight(px);
        bool hasText = !string.IsNullOrEmpty(content.text);
        // Text is measured unwrapped here. With neither text nor picture the content still gets
        // one line of height, so an empty control doesn't collapse to its padding.
        var size = hasText ? backend.text.Measure(content.text, px) : new Vector2(0, content.image is null ? line : 0);
        float w = size.X, h = size.Y;
        if (content.image is { } image)
        {
            // Beside text the picture is scaled to one line, keeping its proportions: 64 by 32 at
            // a line of 24 becomes 48 by 24. Alone it counts at its own size.
            float ih = hasText ? line : image.height;
            w += ih * image.width / image.height + (hasText ? Gap(px) : 0);
            h = MathF.Max(h, ih);
        }
        else if (checkBox)
        {
            // A check box takes a square cell one line wide plus the gap, the same room CheckBox
            // returns when its rectangle is at least a line high. A picture takes precedence over
            // it.
            w += line + Gap(px);
            h = MathF.Max(h, line);
        }
        w += style.padding.horizontal;
        h += style.padding.vertical;
        // Fixed sizes replace the total after padding was added, so they are outer sizes.
        if (style.fixedWidth > 0) w = style.fixedWidth;
        if (style.fixedHeight > 0) h = style.fixedHeight;
        return new Vector2(w, h);
    }

    /// <summary>The height a content needs at a width: its wrapped text when the style wraps.</summary>
    public float ContentHeight(GuiContent content, GuiStyle style, bool checkBox, float width)
    {
        if (style.fixedHeight > 0) return style.fixedHeight;
        // Without wrapping the width has no influence, so the single measurement of ContentSize is
        // enough.
        if (!style.wordWrap || string.IsNullOrEmpty(content.text)) return ContentSize(content, style, checkBox).Y;
        int px = FontPixels(style);
        float line = LineHeight(px);
        float before = 0;
        // Room taken to the left of the text; it must match what Content and CheckBox use, or the
        // text would wrap at another width than measured.
        if (content.image is { } image) before = line * image.width / image.height + Gap(px);
        else if (checkBox) before = line + Gap(px);
        // At least 1 pixel is passed on, so a control narrower than its padding never asks for a
        // zero or negative wrap width.
        float textWidth = MathF.Max(1, width - style.padding.horizontal - before);
        float h = backend.text.Measure(content.text, px, textWidth).Y;
        if (content.image is not null || checkBox) h = MathF.Max(h, line);
        return h + style.padding.vertical;
    }

    // ---------- drawing ----------

    private Color Tint(Color c, Color layer)
    {
        // Multiplies the layer's tint and the global one, then halves alpha while disabled. Apply
        // it once per colour, since a second pass would dim and tint again.
        var t = c * layer * _gui.color;
        return _gui.enabled ? t : t with { a = t.a * 0.5f };
    }

    /// <summary>
    /// Empty rectangles are never visible, and no clip means no limit. A rectangle partly inside
    /// the clip passes and is submitted whole.
    /// </summary>
    private bool Visible(Rect r) => r.width > 0 && r.height > 0 && (_gui.clip is not Rect c || r.Overlaps(c));

    /// <summary>A flat rectangle, already tinted.</summary>
    public void Fill(Rect r, Color color)
    {
        if (color.a <= 0 || !Visible(r)) return;
        var quad = new QuadCommand
        {
            texture = TextureHandle.none,
            tint = color,
            topLeft = new Vector2(r.x, r.y),
            topRight = new Vector2(r.xMax, r.y),
            bottomRight = new Vector2(r.xMax, r.yMax),
            bottomLeft = new Vector2(r.x, r.yMax),
        };
        backend.renderer.DrawQuad(in quad);
    }

    /// <summary>A sprite stretched over the rectangle, already tinted.</summary>
    public void Picture(Rect r, Sprite sprite, Color tint)
    {
        if (tint.a <= 0 || !Visible(r)) return;
        _textures ??= RenderingContext.For(_gui.host).textures;
        // Asks for the larger of the two axis scales, so a sprite stretched unevenly has enough
        // detail on its more enlarged side: 32 by 32 drawn at 64 by 96 asks for 3.
        var texture = _textures.Acquire(sprite, MathF.Max(r.width / sprite.width, r.height / sprite.height));
        // Without a valid texture nothing is drawn for this call.
        if (!texture.isValid) return;
        var quad = new QuadCommand
        {
            texture = texture,
            source = new Rect(0, 0, texture.width, texture.height),
            tint = tint,
            topLeft = new Vector2(r.x, r.y),
            topRight = new Vector2(r.xMax, r.y),
            bottomRight = new Vector2(r.xMax, r.yMax),
            bottomLeft = new Vector2(r.x, r.yMax),
        };
        backend.renderer.DrawQuad(in quad);
    }

    /// <summary>A sprite drawn for Gui.DrawSprite: tinted by Gui.color.</summary>
    public void Sprite(Rect r, Sprite sprite, Color tint) => Picture(r, sprite, Tint(tint, Color.white));

    public void Background(Rect r, GuiStyle style, GuiStyleState state)
    {
        // A background picture replaces the flat colour rather than lying over it; the border
        // comes last so that it stays on top.
        if (state.backgroundImage is { } image) Picture(r, image, Tint(Color.white, _gui.backgroundColor));
        else Fill(r, Tint(state.background, _gui.backgroundColor));
        if (style.borderWidth > 0 && state.border.a > 0) Border(r, style.borderWidth, Tint(state.border, _gui.backgroundColor));
    }

    private void Border(Rect r, float width, Color color)
    {
        // Limited to half the shorter side, so opposite edges meet but never cross.
        float w = MathF.Min(width, MathF.Min(r.width, r.height) / 2);
        Fill(new Rect(r.x, r.y, r.width, w), color);
        Fill(new Rect(r.x, r.yMax - w, r.width, w), color);
        // The side strips leave out the rows covered by the top and bottom ones; overlapping
        // corners would blend a translucent colour twice.
        Fill(new Rect(r.x, r.y + w, w, r.height - 2 * w), color);
        Fill(new Rect(r.xMax - w, r.y + w, w, r.height - 2 * w), color);
    }

    public void Text(string text, Rect r, int px, Color color, TextAnchor anchor, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0 || !Visible(r)) return;
        backend.text.Draw(text, r, px, color, anchor, wrap);
    }

    /// <summary>A state's text colour with Gui.contentColor and Gui.color applied.</summary>
    public Color TextColor(GuiStyleState state) => Tint(state.textColor, _gui.contentColor);

    /// <summary>Text in a state's colour (Gui.contentColor and Gui.color applied).</summary>
    public void StateText(string text, Rect r, GuiStyle style, GuiStyleState state, TextAnchor anchor) =>
        Text(text, r, FontPixels(style), Tint(state.textColor, _gui.contentColor), anchor, false);

    /// <summary>A content inside the padded rectangle: its picture (a line of text high beside a text) then its text.</summary>
    public void Content(Rect inner, GuiContent content, GuiStyle style, GuiStyleState state)
    {
        int px = FontPixels(style);
        var text = content.text;
        bool hasText = !string.IsNullOrEmpty(text);
        var color = Tint(state.textColor, _gui.contentColor);
        if (content.image is not { } image)
        {
            if (hasText) Text(text, inner, px, color, style.alignment, style.wordWrap);
            return;
        }
        float ih, iw;
        if (hasText)
        {
            // Limited by the available height, so the picture may be smaller than the full line
            // ContentSize reserved.
            ih = MathF.Min(inner.height, LineHeight(px));
            iw = ih * image.width / image.height;
        }
        else
        {
            // The smaller ratio fits the whole picture inside with its proportions kept, enlarging
            // small ones too: 50 by 50 in 200 by 100 becomes 100 by 100.
            float fit = MathF.Min(inner.width / image.width, inner.height / image.height);
            iw = image.width * fit;
            ih = image.height * fit;
        }
        float gap = hasText ? Gap(px) : 0;
        float total = iw + gap + (hasText ? backend.text.Measure(text, px).X : 0);
        // Picture, gap and text are aligned as one block: 100 wide in 200, centred, starts 50 in.
        // When the block is too wide, the clamp pins it to the left edge so the picture stays in
        // view.
        float x = MathF.Max(inner.x, inner.x + (inner.width - total) * Horizontal(style.alignment));
        float y = inner.y + (inner.height - ih) * Vertical(style.alignment);
        Picture(new Rect(x, y, iw, ih), image, Tint(Color.white, _gui.contentColor));
        if (!hasText) return;
        float tx = x + iw + gap;
        // The block's horizontal alignment is already in tx, so the text is set left and keeps
        // only its vertical alignment.
        Text(text, new Rect(tx, inner.y, MathF.Max(0, inner.xMax - tx), inner.height), px, color, LeftOf(style.alignment), style.wordWrap);
    }

    /// <summary>The skin's check box in a cell a line high at the left of a toggle; returns the room it took.</summary>
    public float CheckBox(Rect inner, GuiStyle toggleStyle, bool on, bool hover, bool pressed)
    {
        // The look comes from the skin's check box style, while the size follows the toggle's own
        // font.
        var style = _gui.skin.checkBox;
        int px = FontPixels(toggleStyle);
        float line = MathF.Min(inner.height, LineHeight(px));
        float side = MathF.Round(line * 0.8f);
        // The box is centred in its cell and rounded to whole pixels: a line of 20 gives a side of
        // 16, placed 2 in.
        var box = new Rect(inner.x + MathF.Round((line - side) / 2), MathF.Round(inner.y + (inner.height - side) / 2), side, side);
        // Pressed wins over hover, in both the ticked and the unticked set.
        var state = on ? (pressed ? style.onActive : hover ? style.onHover : style.onNormal) : (pressed ? style.active : hover ? style.hover : style.normal);
        Background(box, style, state);
        if (on)
        {
            // The tick is a filled square in the state's text colour: a side of 16 gives an inset
            // of 4 and a tick of 8.
            float inset = MathF.Round(side * 0.28f);
            Fill(new Rect(box.x + inset, box.y + inset, side - 2 * inset, side - 2 * inset), Tint(state.textColor, _gui.contentColor));
        }
        return line + Gap(px);
    }

    /// <summary>
    /// The share of spare width put before the content; anything not centred or right counts as
    /// left.
    /// </summary>
    internal static float Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>
    /// The same share for height, with upper anchors falling to 0.
    /// </summary>
    internal static float Vertical(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>
    /// Keeps the row of an anchor and moves its column to the left.
    /// </summary>
    internal static TextAnchor LeftOf(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => TextAnchor.UpperLeft,
    };
}
