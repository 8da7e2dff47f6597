/*
 * Loads a scene headless at a given window size and compares the backdrop's world bounds with the
 * rectangle the main camera shows. The sizes run from very wide to tall, and both sides and both
 * heights must be covered.
 */
using Engine;

namespace KissGame.Tests.Layout;

/// <summary>In windows of any shape, the backdrops of the menu, the level screen and the dress-up room cover all the camera shows.</summary>
public sealed class BackdropCoverTests
{
    [Theory]
    [InlineData("Menu", 1920, 1080)]
    [InlineData("Menu", 3000, 700)]
    [InlineData("Menu", 4000, 600)]
    [InlineData("Menu", 600, 1600)]
    [InlineData("LevelsSimple", 3000, 700)]
    [InlineData("Game", 3000, 700)]
    public void The_backdrop_reaches_every_edge_of_the_view(string scene, int width, int height)
    {
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        var data = Path.Combine(Path.GetTempPath(), "kissgame-tests", Guid.NewGuid().ToString("N"));
        // The host is disposed at the end of this block, before its data folder is deleted.
        using (var host = new EngineHost(new HeadlessBackend(width, height), new EngineOptions { assetsPath = GameAssets.path, dataPath = data, logToConsole = false }))
        {
            SceneManager.LoadScene(scene);
            // A few frames run before measuring, so that the scene has started and any resizing is
            // done.
            host.RunFrames(3);

            var view = Camera.main!.visibleWorldRect;
            var backdrop = SceneObject.Find("Backdrop")!.GetComponent<SpriteRenderer>()!.bounds;
            // The margin of 0.001 world units keeps float rounding from failing a backdrop that
            // exactly meets the edge.
            Assert.True(backdrop.xMin <= view.xMin + 1e-3f && backdrop.xMax >= view.xMax - 1e-3f, $"{width}x{height}: the backdrop {backdrop} leaves the sides of the view {view} bare");
            Assert.True(backdrop.yMin <= view.yMin + 1e-3f && backdrop.yMax >= view.yMax - 1e-3f, $"{width}x{height}: the backdrop {backdrop} leaves the top or bottom of the view {view} bare");
            if (width == 1920) Assert.Equal(1f, SceneObject.Find("Backdrop")!.transform.localScale.X, 3); // the designed size where it already covers
        }
        Directory.Delete(data, recursive: true);
    }
}
