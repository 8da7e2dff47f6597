/*
 * Checks the SVG and animation files on disk against names written out in this class. One test
 * wants each named picture present with a size that agrees with its view box, one follows the
 * frame names in the watchers' animation files to their drawings, and one holds the wardrobe to a
 * single view box. Each case reads its own files, so the tests share nothing but the Resources
 * path.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace KissGame.Tests;

/// <summary>Every picture and animation state the game's code asks for by name is there, and the wardrobe fits the girl.</summary>
public sealed class ArtCatalogueTests
{
    private static readonly string Resources = Path.Combine(GameAssets.path, "Resources");

    /// <summary>
    /// The list is kept by hand, so a picture asked for under a new name is checked here only once
    /// that name is added.
    /// </summary>
    public static TheoryData<string> Pictures()
    {
        var names = new List<string>();
        for (int part = 1; part <= 4; part++)
        {
            names.Add($"Back/back{part}");
            names.Add($"Rugan/{part}");
            names.Add($"UI/Parts/part{part}");
        }
        names.AddRange(new[]
        {
            "Kiss/1", "Kiss/2", "Kiss/3", "Girl/body", "Girl/kiss",
            "Part1/octopus1", "Part1/octopus2", "Part4/1_2", "Part4/1_3", "Part2/crab_1", "Part2/crab_2",
            "Image/checkbox_true", "Image/checkbox_false",
            "UI/logo", "UI/Buttons/play", "UI/Buttons/settings", "UI/Buttons/back", "UI/Buttons/pause",
            "UI/Buttons/next", "UI/Buttons/replay", "UI/Buttons/menu", "UI/Buttons/close",
            "UI/Icons/sound_on", "UI/Icons/sound_off", "UI/Icons/music_on", "UI/Icons/music_off",
            "UI/Stars/lit", "UI/Stars/unlit", "UI/Popup/panel", "UI/Popup/overlay",
            "UI/Bar/frame", "UI/Bar/fill", "UI/Levels/open", "UI/Levels/locked", "UI/Parts/frame", "UI/Parts/frame_locked",
            "Back/dressroom",
        });
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_named_picture_is_one_svg_file_with_its_size(string name)
    {
        var file = Path.Combine(Resources, name + ".svg");
        Assert.True(File.Exists(file), $"missing picture {name}");
        var svg = XDocument.Load(file).Root!;
        Assert.Equal("svg", svg.Name.LocalName);
        // A missing viewBox makes the whole chain null, which the next assertion reports instead
        // of a null reference error.
        var box = svg.Attribute("viewBox")?.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotNull(box);
        // Width and height are compared as text, so 600 matches 600 but not 600px or 600.0.
        Assert.Equal(box![2], svg.Attribute("width")?.Value);
        Assert.Equal(box[3], svg.Attribute("height")?.Value);
    }

    [Theory]
    [InlineData("KingOfSea", "KingOfSea", "KingOfSeaStop")]
    [InlineData("security", "security", "securityStop")]
    [InlineData("Babka", "Babka", "BabkaStop")]
    [InlineData("KingKor", "KingKor", "KingKorStop")]
    [InlineData("Shipboy", "Shipboy", "ShipboyStop")]
    public void Each_watcher_has_its_busy_and_looking_states_with_real_frames(string file, string busy, string looking)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Anim", file + ".anim.json")));
        // Maps each state's name to its frame paths. Two states of the same name make ToDictionary
        // throw, and a state missing from the file fails at the lookup below.
        var states = doc.RootElement.GetProperty("states").EnumerateArray()
            .ToDictionary(s => s.GetProperty("name").GetString()!, s => s.GetProperty("frames").EnumerateArray().Select(f => f.GetString()!).ToList());
        Assert.True(states[busy].Count >= 4, $"{busy} needs at least 4 drawings");
        Assert.NotEmpty(states[looking]);
        // Gathers the distinct view box texts over both states together, so a character keeps its
        // size and origin when it switches from busy to looking.
        var boxes = new HashSet<string>();
        foreach (var frame in states[busy].Concat(states[looking]))
        {
            var path = Path.Combine(Resources, frame + ".svg");
            Assert.True(File.Exists(path), $"{file}: frame {frame} is missing");
            boxes.Add(XDocument.Load(path).Root!.Attribute("viewBox")!.Value);
        }
        Assert.Single(boxes); // frames of one character share one view box
    }

    public static TheoryData<string> WardrobeLayers()
    {
        var data = new TheoryData<string>();
        data.Add("Girl/body");
        data.Add("Girl/kiss");
        // Four kinds of eight give 32 items, odejda/top1 to odejda/gubi8; with the two girl
        // pictures that makes 34 cases.
        foreach (var kind in new[] { "top", "niz", "volos", "gubi" })
            for (int i = 1; i <= 8; i++) data.Add($"odejda/{kind}{i}");
        return data;
    }

    [Theory]
    [MemberData(nameof(WardrobeLayers))]
    public void Every_wardrobe_layer_has_the_girls_view_box(string name)
    {
        var file = Path.Combine(Resources, name + ".svg");
        Assert.True(File.Exists(file), $"missing wardrobe item {name}");
        // An equal view box lets layers drawn at the same place and scale line up without offsets.
        // The match is on the exact text, spacing included.
        Assert.Equal("0 0 600 1000", XDocument.Load(file).Root!.Attribute("viewBox")?.Value);
    }
}
