/*
 * Tests what size of texture the cache makes for a sprite, when it makes another and which ones it
 * lets go. Each test puts sprites in a WorldFixture, runs frames, and compares the last frame's
 * quads with the cache's counters. A sprite without a texture gets one in the frame that first
 * draws it, but a new size is made in the background, so such tests run a frame to request it,
 * call WaitForBackgroundWork, and run another frame to see it.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TextureCacheTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Assert.Single is evaluated first, so a frame with no quad or with several fails here instead
    /// of reporting the size of the wrong sprite.
    /// </summary>
    private (int w, int h) DrawnSize() => (Assert.Single(_world.quads).texture.width, _world.quads[0].texture.height);

    /// <summary>
    /// Steps are powers of the square root of two and the side is rounded up: 1.2 goes to 1.414, so
    /// 141.4 becomes 142, and 3 goes to 4, giving 400.
    /// </summary>
    public static TheoryData<float, int> Steps => new()
    {
        // object scale at 1920 × 1080 (so screen pixels per image pixel) → texture side of a 100-unit SVG
        { 1f, 100 }, { 1.2f, 142 }, { 1.5f, 200 }, { 0.9f, 100 }, { 0.7f, 71 }, { 0.5f, 50 }, { 3f, 400 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void An_svg_is_rasterized_at_the_step_of_root_two_at_or_above_its_drawn_scale(float scale, int side)
    {
        _world.AddCamera();
        _world.AddSprite(WorldFixture.SvgSprite("s"), Vector2.Zero).transform.localScale = new Vector3(scale, scale, 1);
        _world.Frame();
        Assert.Equal((side, side), DrawnSize());
    }

    [Fact]
    public void Growing_the_window_rasterizes_a_bigger_texture_off_the_main_thread_and_lets_the_old_one_go()
    {
        _world.AddCamera();
        _world.AddSprite(WorldFixture.SvgSprite("s"), Vector2.Zero);
        _world.Frame();
        Assert.Equal((100, 100), DrawnSize());

        // Twice the height means 200 screen pixels per unit instead of 100, so the 100-pixel image
        // now needs the step for scale 2.
        _world.backend.screenWidth = 3840;
        _world.backend.screenHeight = 2160;
        _world.Frame();
        // the frame does not wait: the old texture stands in, drawn at the new size
        Assert.Equal((100, 100), DrawnSize());
        Assert.Equal(200, _world.quads[0].topRight.X - _world.quads[0].topLeft.X, 3);

        _world.cache.WaitForBackgroundWork();
        _world.Frame();
        Assert.Equal((200, 200), DrawnSize());
        Assert.Equal(1, _world.cache.textureCount);
        Assert.Equal(1, _world.backend.recorder.textureCount);
        Assert.Equal(200 * 200 * 4, _world.cache.bytesInUse);

        // a small step back down reuses the larger texture instead of rasterizing again
        int made = _world.cache.rasterizations;
        // At 1440 high the scale is 1.33, for which a fresh texture would be 142 wide; the cached
        // 200 is big enough, so the counter must not move.
        _world.backend.screenWidth = 2560;
        _world.backend.screenHeight = 1440;
        _world.Frame();
        Assert.Equal((200, 200), DrawnSize());
        Assert.Equal(made, _world.cache.rasterizations);
    }

    [Fact]
    public void Each_step_of_the_texture_limit_halves_the_rasterization_scale()
    {
        _world.AddCamera();
        _world.AddSprite(WorldFixture.SvgSprite("s"), Vector2.Zero);
        _world.backend.screenWidth = 3840;
        _world.backend.screenHeight = 2160;
        _world.Frame();
        Assert.Equal((200, 200), DrawnSize());

        // The base side of 200 is halved once per step. Ending on 0 shows that lifting the limit
        // brings the full size back, and the count of 1 that each replaced texture is released.
        foreach (var (limit, side) in new[] { (1, 100), (2, 50), (0, 200) })
        {
            QualitySettings.globalTextureMipmapLimit = limit;
            _world.Frame();
            _world.cache.WaitForBackgroundWork();
            _world.Frame();
            Assert.Equal((side, side), DrawnSize());
            Assert.Equal(1, _world.cache.textureCount);
        }
    }

    [Fact]
    public void A_png_is_decoded_once_at_its_own_size_whatever_the_scale()
    {
        _world.AddCamera();
        var png = new Sprite("icon", WorldFixture.PngHeader(64, 32), ".png", 64, 32);
        var sr = _world.AddSprite(png, Vector2.Zero);
        sr.transform.localScale = new Vector3(3, 3, 1);
        QualitySettings.globalTextureMipmapLimit = 1;
        _world.Frame();
        // The scale follows the height alone: 2160 / 1080 × 100 is 200 pixels per unit, so the
        // icon is drawn 384 pixels wide from its 64-pixel texture.
        _world.backend.screenHeight = 2160;
        _world.Frame();
        _world.cache.WaitForBackgroundWork();
        _world.Frame();
        Assert.Equal((64, 32), DrawnSize());
        Assert.Equal(1, _world.cache.rasterizations);
        // 64 × 32 image pixels at 100 per unit, scale 3, 200 screen pixels per unit at this height
        Assert.Equal(64 * 0.01f * 3 * 200, _world.quads[0].topRight.X - _world.quads[0].topLeft.X, 2);
    }

    [Theory]
    [InlineData(0, 100_000)]
    [InlineData(1, 25_000)]
    [InlineData(2, 6_250)]
    [InlineData(3, 1_562)]
    public void The_budget_follows_the_texture_limit(int limit, long budget)
    {
        // Halving both sides quarters a texture's bytes, so the budget is divided by 4 per step
        // and rounded down: 100,000 / 64 = 1,562.5 gives 1,562.
        _world.cache.budgetBytes = 100_000;
        QualitySettings.globalTextureMipmapLimit = limit;
        Assert.Equal(budget, _world.cache.effectiveBudgetBytes);
    }

    [Fact]
    public void At_a_lower_texture_limit_the_smaller_budget_holds_the_same_pictures()
    {
        _world.AddCamera();
        var cache = _world.cache;
        cache.budgetBytes = 100_000;
        QualitySettings.globalTextureMipmapLimit = 1; // 25,000 bytes: two 50 × 50 textures (10,000 bytes each)
        var renderers = new[] { "A", "B", "C" }.Select(n => _world.AddSprite(WorldFixture.SvgSprite(n), Vector2.Zero)).ToArray();
        // All start switched off so that the loop draws one per frame; textures drawn in the same
        // frame would all be kept, whatever the budget.
        foreach (var r in renderers) r.enabled = false;
        for (int i = 0; i < renderers.Length; i++)
        {
            foreach (var r in renderers) r.enabled = r == renderers[i];
            _world.Frame();
        }
        Assert.Equal((50, 50), DrawnSize());
        // A third texture would make 30,000 bytes, over the 25,000 allowed, so one has gone.
        Assert.Equal(20_000, cache.bytesInUse);
        Assert.Equal(2, cache.textureCount);

        // Back at full resolution the old limit's textures give way as the new ones are drawn.
        QualitySettings.globalTextureMipmapLimit = 0;
        _world.Frame();
        cache.WaitForBackgroundWork();
        _world.Frame();
        Assert.Equal((100, 100), DrawnSize());
        // The lower bound is the 100 × 100 texture on screen; a small leftover may remain while
        // the total fits the budget.
        Assert.InRange(cache.bytesInUse, 40_000, cache.effectiveBudgetBytes);
    }

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_textures_are_released_first()
    {
        _world.AddCamera();
        var cache = _world.cache;
        cache.budgetBytes = 100_000; // room for two 100 × 100 textures (40,000 bytes each)
        var renderers = new Dictionary<string, SpriteRenderer>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            renderers[name] = _world.AddSprite(WorldFixture.SvgSprite(name), Vector2.Zero);
            renderers[name].enabled = false;
        }
        // A frame with one renderer on makes its texture the most recently drawn, so the order of
        // these calls sets the order of release.
        void DrawOnly(string name)
        {
            foreach (var (n, r) in renderers) r.enabled = n == name;
            _world.Frame();
        }

        DrawOnly("A");
        DrawOnly("B");
        Assert.Equal(80_000, cache.bytesInUse);
        DrawOnly("C");                      // A is the oldest: released
        Assert.Equal(80_000, cache.bytesInUse);
        Assert.Equal(2, _world.backend.recorder.textureCount);
        int made = cache.rasterizations;
        DrawOnly("B");                      // still cached
        Assert.Equal(made, cache.rasterizations);
        DrawOnly("A");                      // made again; now C is the least recently drawn, although B was made first
        Assert.Equal(made + 1, cache.rasterizations);
        DrawOnly("B");
        Assert.Equal(made + 1, cache.rasterizations);
        DrawOnly("C");
        Assert.Equal(made + 2, cache.rasterizations);

        // what is drawn in the frame is never released, even over the budget
        cache.budgetBytes = 1;
        foreach (var r in renderers.Values) r.enabled = true;
        _world.Frame();
        Assert.Equal(3, _world.quads.Count);
        Assert.Equal(120_000, cache.bytesInUse);
        // A is now the only texture not drawn, so it alone can go; B and C stay at 80,000 bytes
        // against a budget of 1.
        renderers["A"].enabled = false;
        _world.Frame();
        Assert.Equal(80_000, cache.bytesInUse);
        Assert.Equal(2, _world.backend.recorder.textureCount);
    }

    [Fact]
    public void A_broken_image_is_reported_once_and_not_drawn()
    {
        _world.AddCamera();
        var broken = new Sprite("Broken/x", "<svg"u8.ToArray(), ".svg", 10, 10);
        _world.AddSprite(broken, Vector2.Zero);
        _world.AddSprite(WorldFixture.SvgSprite("fine"), new Vector2(2, 0));
        // Three frames show that the error is not repeated on each one, and the second sprite that
        // a bad image does not stop the others.
        _world.Frame(3);
        Assert.Single(_world.quads);
        Assert.Single(_world.engine.Errors, e => e.Contains("'Broken/x'", StringComparison.Ordinal) && e.Contains("fix or replace", StringComparison.Ordinal));
    }
}
