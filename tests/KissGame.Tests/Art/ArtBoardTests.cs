/*
 * Reads the art board scenes and the SVG pictures from disk as plain JSON and XML and checks them
 * against each other. Pictures flattens one board's object tree into world positions and scales,
 * and ViewBox supplies each drawing's size. The first two tests share one cached list covering all
 * boards, while the layout test reads each board again and compares its pictures and labels as
 * pixel rectangles.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;

namespace KissGame.Tests;

/// <summary>
/// The art boards (scenes ArtBoard1, ArtBoard2, ...) show every picture of the game once, each with its name
/// under it, so a new picture cannot be left off and no name label is hidden under a picture.
/// </summary>
public sealed class ArtBoardTests
{
    private static readonly string Resources = Path.Combine(GameAssets.path, "Resources");
    private static readonly string Scenes = Path.Combine(GameAssets.samplesPath, "Scenes");

    // The reference screen the boards are laid out on: 1080 pixels high, one world unit = 100 pixels.
    private const float ScreenWidth = 1920, ScreenHeight = 1080, PixelsPerUnit = 100;

    /// <summary>A picture on a board: the object that draws it with its own name as a label beside it.</summary>
    private sealed record Labelled(string page, string obj, string sprite, string? label, float x, float y, float scale, float[]? labelRect);

    /// <summary>
    /// Filled on first use and then shared, so the boards are not parsed again for each picture's
    /// case. An exception while parsing is kept too and thrown again to each test that asks.
    /// </summary>
    private static readonly Lazy<List<Labelled>> AllPictures = new(() => Pages().SelectMany(Pictures).ToList());

    /// <summary>
    /// Ordinal order is textual, so ArtBoard10 comes before ArtBoard2; no check depends on the page
    /// order.
    /// </summary>
    private static List<string> Pages() =>
        Directory.GetFiles(Scenes, "ArtBoard*.scene.json").Select(f => Path.GetFileName(f)[..^".scene.json".Length]).Order(StringComparer.Ordinal).ToList();

    /// <summary>Every object of a board that has both a SpriteRenderer and a ScreenText; backing cards and outlines have no text.</summary>
    private static List<Labelled> Pictures(string page)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Scenes, page + ".scene.json")));
        var found = new List<Labelled>();
        // Goes depth first and hands each child its parent's world position and scale; an object
        // that lacks either value takes the parent's.
        void Walk(JsonElement o, float px, float py, float ps)
        {
            float x = px, y = py, s = ps;
            if (o.TryGetProperty("transform", out var t))
            {
                // The parent's scale stretches the child's offset: under a parent at x 2 with
                // scale 0.5, a child at x 3 lands at 2 + 0.5 * 3 = 3.5.
                if (t.TryGetProperty("position", out var p)) { x = px + ps * p[0].GetSingle(); y = py + ps * p[1].GetSingle(); }
                if (t.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number) s = ps * sc.GetSingle();
            }
            if (o.TryGetProperty("components", out var comps))
            {
                var sprite = comps.EnumerateArray().FirstOrDefault(c => c.GetProperty("type").GetString() == "SpriteRenderer");
                var text = comps.EnumerateArray().FirstOrDefault(c => c.GetProperty("type").GetString() == "ScreenText");
                // When no component matches, FirstOrDefault gives a default JsonElement of kind
                // Undefined, so asking for Object tells found from missing.
                if (sprite.ValueKind == JsonValueKind.Object && text.ValueKind == JsonValueKind.Object)
                    found.Add(new Labelled(page, o.GetProperty("name").GetString()!, sprite.GetProperty("sprite").GetString()!,
                        text.GetProperty("text").GetString(), x, y, s,
                        text.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray()));
            }
            if (o.TryGetProperty("children", out var children))
                foreach (var c in children.EnumerateArray()) Walk(c, x, y, s);
        }
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray()) Walk(o, 0, 0, 1);
        return found;
    }

    private static (float w, float h) ViewBox(string name)
    {
        // The four numbers are min x, min y, width and height. The invariant culture keeps 12.5
        // readable where the comma is the decimal sign.
        var box = XDocument.Load(Path.Combine(Resources, name + ".svg")).Root!.Attribute("viewBox")!.Value
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (box[2], box[3]);
    }

    /// <summary>
    /// Names must be spelled as the scenes spell their sprites: relative to Resources, without
    /// extension, with forward slashes on every platform.
    /// </summary>
    public static TheoryData<string> EveryPicture()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Resources, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Resources, f)[..^".svg".Length].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPicture))]
    public void A_picture_is_on_exactly_one_art_board_once(string name)
    {
        var places = AllPictures.Value.Where(p => p.sprite == name).Select(p => $"{p.page}/{p.obj}").ToList();
        Assert.True(places.Count == 1,
            places.Count == 0 ? $"{name} is on no art board: add it to a page" : $"{name} is on more than one place: {string.Join(", ", places)}");
    }

    [Fact]
    public void Every_board_picture_is_named_by_its_label_and_exists()
    {
        var pages = Pages();
        // With no board the loop below would have nothing to check and the test would pass.
        Assert.NotEmpty(pages);
        foreach (var p in AllPictures.Value)
        {
            Assert.True(p.label == p.sprite, $"{p.page}/{p.obj} draws {p.sprite} but its label says \"{p.label}\"");
            Assert.True(File.Exists(Path.Combine(Resources, p.sprite + ".svg")), $"{p.page}/{p.obj} draws {p.sprite}, which is not a picture of the game");
        }
    }

    [Fact]
    public void On_every_board_no_picture_covers_another_or_a_name_label_and_all_stay_on_screen()
    {
        foreach (var page in Pages())
        {
            var pictures = Pictures(page);
            // Screen rectangles in reference pixels, top-left origin.
            var boxes = pictures.Select(p =>
            {
                var (w, h) = ViewBox(p.sprite);
                // World y grows upwards and screen y downwards, hence the minus: an object at (-3,
                // 2) is centred at 960 - 300 = 660, 540 - 200 = 340.
                float cx = ScreenWidth / 2 + p.x * PixelsPerUnit, cy = ScreenHeight / 2 - p.y * PixelsPerUnit;
                float hw = w * p.scale / 2, hh = h * p.scale / 2;
                return (p, l: cx - hw, t: cy - hh, r: cx + hw, b: cy + hh);
            }).ToList();
            // A label's rect is left, top, width and height as fractions of the screen: left 0.1
            // and width 0.2 span pixels 192 to 576.
            var labels = pictures.Select(p => (p,
                l: p.labelRect![0] * ScreenWidth, t: p.labelRect[1] * ScreenHeight,
                r: (p.labelRect[0] + p.labelRect[2]) * ScreenWidth, b: (p.labelRect[1] + p.labelRect[3]) * ScreenHeight)).ToList();

            // Edges may touch or intrude by up to half a pixel, which absorbs rounding: a right
            // edge at 100.5 does not overlap a left edge at 100.
            static bool Overlap((float l, float t, float r, float b) a, (float l, float t, float r, float b) b) =>
                a.l < b.r - 0.5f && b.l < a.r - 0.5f && a.t < b.b - 0.5f && b.t < a.b - 0.5f;

            foreach (var a in boxes)
            {
                Assert.True(a.l >= -0.5f && a.t >= -0.5f && a.r <= ScreenWidth + 0.5f && a.b <= ScreenHeight + 0.5f,
                    $"{page}: {a.p.sprite} runs off the screen ({a.l:F0}, {a.t:F0})-({a.r:F0}, {a.b:F0})");
                // Only the very same object is skipped, so two placements of one sprite are still
                // compared.
                foreach (var b in boxes)
                    if (!ReferenceEquals(a.p, b.p))
                        Assert.False(Overlap((a.l, a.t, a.r, a.b), (b.l, b.t, b.r, b.b)), $"{page}: {a.p.sprite} overlaps {b.p.sprite}");
                // The picture's own label is included here, so it must lie clear of the picture
                // too.
                foreach (var label in labels)
                    Assert.False(Overlap((a.l, a.t, a.r, a.b), (label.l, label.t, label.r, label.b)), $"{page}: {a.p.sprite} covers the label of {label.p.sprite}");
            }
            foreach (var a in labels)
                foreach (var b in labels)
                    if (!ReferenceEquals(a.p, b.p))
                        Assert.False(Overlap((a.l, a.t, a.r, a.b), (b.l, b.t, b.r, b.b)), $"{page}: the labels of {a.p.sprite} and {b.p.sprite} overlap");
        }
    }
}
