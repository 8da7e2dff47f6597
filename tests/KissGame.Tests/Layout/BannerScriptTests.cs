/*
 * Checks how BannerScript turns the banner texts held in QZProjectInfoInside into screen
 * fractions, and how its component behaves in a scene. The texts are set directly or parsed from
 * the project file, and must be in place before bannerPosition is first read, because that read
 * fixes the result for the life of the engine. Each test case gets its own LayoutWorld, whose
 * disposal puts the store's old value back.
 */
using Engine;
using KissGame.UI;
using QZConfigsParser;

namespace KissGame.Tests.Layout;

public sealed class BannerScriptTests : IDisposable
{
    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// For x, "left" gives 0, "right" gives 1 and the other texts here 0.5; for y, only "top" gives
    /// 1. So "center" as y gives 0, the same as "bottom".
    /// </summary>
    [Theory]
    [InlineData("left", "top", 0f, 1f)]
    [InlineData("center", "bottom", 0.5f, 0f)]
    [InlineData("right", "center", 1f, 0f)]
    [InlineData("right", "bottom", 1f, 0f)]
    [InlineData(null, null, 0.5f, 0f)]          // the project file not read yet
    [InlineData("Left", "TOP", 0.5f, 0f)]       // the texts are compared exactly
    [InlineData("middle", "top", 0.5f, 1f)]
    public void The_position_texts_become_screen_fractions(string? x, string? y, float fx, float fy)
    {
        QZProjectInfoInside.bannerPosition = new banPos { x = x, y = y };

        var position = BannerScript.bannerPosition;
        Assert.Equal(fx, position.x);
        Assert.Equal(fy, position.y);
    }

    [Theory]
    [InlineData(null, null, 0.5f, 0f)] // the game's own file: centre, bottom
    [InlineData("\"center\", \"y\": \"bottom\"", "\"right\", \"y\": \"top\"", 1f, 1f)]
    [InlineData("\"center\", \"y\": \"bottom\"", "\"left\", \"y\": \"center\"", 0f, 0f)]
    public void The_position_comes_from_the_project_file(string? find, string? replace, float fx, float fy)
    {
        var text = File.ReadAllText(Path.Combine(GameAssets.path, "StreamingAssets", QZProjectInfoInside.QZ_PROJECT_FILE_NAME));
        if (find is not null)
        {
            // Replace leaves the text as it is when nothing matches, so without this check a
            // changed file would be tested with its own position.
            Assert.Contains(find, text, StringComparison.Ordinal);
            text = text.Replace(find, replace, StringComparison.Ordinal);
        }
        Assert.True(QZParseJsonConfig.parseProjectInfo(text));

        Assert.Equal(fx, BannerScript.bannerPosition.x);
        Assert.Equal(fy, BannerScript.bannerPosition.y);
    }

    [Fact]
    public void The_position_is_made_once_per_run_on_first_use()
    {
        QZProjectInfoInside.bannerPosition = new banPos { x = "left", y = "top" };
        var first = BannerScript.bannerPosition;

        QZProjectInfoInside.bannerPosition = new banPos { x = "right", y = "bottom" };
        Assert.Same(first, BannerScript.bannerPosition);
        Assert.Equal(0f, BannerScript.bannerPosition.x);

        // xUnit disposes _world again after the test; deleting the missing folder then throws
        // DirectoryNotFoundException, an IOException, which LayoutWorld catches.
        _world.Dispose();
        using var nextRun = new LayoutWorld();
        QZProjectInfoInside.bannerPosition = new banPos { x = "right", y = "bottom" };
        Assert.Equal(1f, BannerScript.bannerPosition.x);
        Assert.Equal(0f, BannerScript.bannerPosition.y);
    }

    [Fact]
    public void The_placeholder_removes_its_own_object_and_finds_the_first_canvas()
    {
        var canvas = LayoutWorld.Build("""
            {
              "name": "Canvas",
              "rect": {},
              "components": [{"type": "Canvas"}],
              "children": [{"name": "Banner", "rect": {"anchors": [0.5, 0], "size": [728, 90]}, "components": [{"type": "BannerScript"}]}]
            }
            """);
        var banner = canvas.transform.Find("Banner")!.sceneObject;
        var script = banner.GetComponent<BannerScript>()!;
        Assert.True(script.isHorizontal);
        Assert.Same(canvas.transform, script.mainCanvasTransform);

        // The object is still in place after Build, so the script can be read above; it is gone
        // once a frame has run.
        _world.Frame();
        Assert.True(banner.isDestroyed);
        Assert.Null(canvas.transform.Find("Banner"));
    }
}
