/*
 * Compares two ways of sizing an SVG: DeclaredSvgSize.TryRead, which looks at the root element's
 * bytes, and Parsed, which loads the picture through SKSvg. Read holds roots whose size must be
 * found and equal the parsed one, and LeftToTheParse holds roots for which TryRead must return
 * false. The last test repeats the comparison on the SVG files found by GameResources, so it needs
 * the repository's folders above the test binaries.
 */
using System.Text;
using Svg.Skia;

namespace Engine.Desktop.Tests;

/// <summary>The size read from an SVG's root element is the size the full parse gives, or none is read.</summary>
public sealed class DeclaredSvgSizeTests
{
    public static TheoryData<string, float, float> Read => new()
    {
        { """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="80"/>""", 120, 80 },
        { """<svg xmlns="http://www.w3.org/2000/svg" width="120px" height=" 80px " viewBox="0 0 10 10"/>""", 120, 80 },
        { """<svg xmlns="http://www.w3.org/2000/svg" viewBox="5 5 1920 1080"/>""", 1920, 1080 },
        { """<?xml version="1.0"?><!-- art --><svg xmlns="http://www.w3.org/2000/svg" viewBox="0,0,40,30"/>""", 40, 30 },
    };

    /// <summary>
    /// Rows end in a self-closed root, and the test relies on that to put content inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Read))]
    public void A_size_in_pixels_is_read_from_the_root_and_matches_the_full_parse(string svg, float width, float height)
    {
        // The root's end is the only "/>" in a row, so this opens the root around a 1 by 1 rect.
        // The rect is far smaller than the declared sizes, so a size taken from the drawn content
        // would not match.
        var data = Encoding.UTF8.GetBytes(svg.Replace("/>", "><rect width=\"1\" height=\"1\"/></svg>", StringComparison.Ordinal));
        Assert.True(DeclaredSvgSize.TryRead(data, out var size));
        Assert.Equal((width, height), size);
        Assert.Equal(size, Parsed(data));
    }

    /// <summary>
    /// A false is expected even where part of a size is there: width 120 without a height is not
    /// completed from the 10 by 10 view box.
    /// </summary>
    public static TheoryData<string> LeftToTheParse => new()
    {
        """<svg xmlns="http://www.w3.org/2000/svg" width="2in" height="1in"/>""",
        // the drawing library makes whole pixels of fractions in its own way
        """<svg xmlns="http://www.w3.org/2000/svg" width="40.5" height="30"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40.5 30"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg" width="100%" height="100%" viewBox="0 0 10 10"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg" width="120" viewBox="0 0 10 10"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg" width="0" height="10"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10"/>""",
        """<svg xmlns="http://www.w3.org/2000/svg"/>""",
        """<html><svg width="10" height="10"/></html>""",
        """<svg xmlns="http://www.w3.org/2000/svg" width="10" height""",
    };

    [Theory]
    [MemberData(nameof(LeftToTheParse))]
    public void Other_units_missing_sides_and_broken_headers_are_left_to_the_full_parse(string svg)
    {
        Assert.False(DeclaredSvgSize.TryRead(Encoding.UTF8.GetBytes(svg), out _));
    }

    [Fact]
    public void Every_picture_of_the_game_measures_the_same_read_from_its_root_as_parsed()
    {
        var folder = GameResources();
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        // An empty folder would let the loop below pass without checking a picture.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var data = File.ReadAllBytes(file);
            // A picture whose size is not read passes, since the full parse then decides; only a
            // size that was read can be wrong.
            if (DeclaredSvgSize.TryRead(data, out var size)) Assert.True(size == Parsed(data), $"{Path.GetRelativePath(folder, file)}: {size} read, {Parsed(data)} parsed");
        }
    }

    private static (float, float) Parsed(byte[] data)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(data);
        // A picture SKSvg cannot load gives null here, and the test ends with an exception instead
        // of a size.
        var r = svg.Load(stream)!.CullRect;
        return (r.Width, r.Height);
    }

    private static string GameResources()
    {
        // Climbs from the test binaries towards the drive root and takes the first match. Finding
        // none throws, so a moved folder fails the test.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the game's Resources folder was not found above " + AppContext.BaseDirectory);
    }
}
