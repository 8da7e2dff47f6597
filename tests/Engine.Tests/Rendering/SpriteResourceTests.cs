/*
 * Follows pictures from resource files to the screen: loaded alone, named by a scene document,
 * loaded asynchronously, read ahead, or made from bytes. The fixture writes the images and the
 * scene file to its root, and the tests then load them through Resources and SceneManager. A
 * sprite's preparing task rasterizes it on a worker, prepared holds the result, and the texture
 * cache uploads it. The tests look at these stages and at the quads drawn at the end.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests;

public sealed class SpriteResourceTests : IDisposable
{
    /// <summary>
    /// Sprites are named by their path under Resources, without the extension. Back has no
    /// transform and so stands at the origin, while Girl is moved, mirrored and in another layer,
    /// which the drawing test relies on.
    /// </summary>
    private const string WorldScene = """
        {"objects": [
          {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -10]}, "components": [{"type": "Camera", "backgroundColor": "#0b4f6c"}]},
          {"name": "Back", "components": [{"type": "SpriteRenderer", "sprite": "Back/back1", "sortingLayerName": "Background"}]},
          {"name": "Girl", "transform": {"position": [2, -1, 0]}, "components": [{"type": "SpriteRenderer", "sprite": "Kiss/1", "sortingLayerName": "Characters", "sortingOrder": 2, "flipX": true}]}
        ]}
        """;

    private readonly WorldFixture _world = new(addFiles: root =>
    {
        // WriteAllText does not make folders, so the parent folder is created first.
        void Put(string rel, string text)
        {
            var path = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Put("Resources/Back/back1.svg", Encoding.UTF8.GetString(WorldFixture.Svg(1920, 1080)));
        Put("Resources/Kiss/1.svg", Encoding.UTF8.GetString(WorldFixture.Svg(600, 1000)));
        // Cut off inside its opening tag, so it cannot be parsed.
        Put("Resources/Bad/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"");
        Put("Resources/Notes/readme.txt", "not an image");
        Put("Scenes/World.scene.json", WorldScene);
    });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_image_resource_loads_as_a_sprite_of_its_own_size_at_100_pixels_per_unit()
    {
        var back = Resources.Load<Sprite>("Back/back1");
        Assert.NotNull(back);
        Assert.Equal(("Back/back1", ".svg", 1920f, 1080f), (back.name, back.extension, back.width, back.height));
        Assert.Equal(new Vector2(19.2f, 10.8f), back.size);
        Assert.Equal(new Vector2(0.5f, 0.5f), back.pivot);
        // A second load returns the same object, not a second sprite with a raster of its own.
        Assert.Same(back, Resources.Load<Sprite>("Back/back1"));
        // loaded on the main thread: rasterized on a worker at once, so the first draw only uploads
        var preparing = Assert.IsAssignableFrom<Task>(back.preparing);
        // Waited for here, on the engine's thread (its log lines reach the test at once only there).
        Assert.True(SpinWait.SpinUntil(() => preparing.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.Equal(0, Assert.IsType<PreparedRaster>(back.prepared).bucket);

        // A resource that is no image and an image that cannot be read both give null. The
        // unreadable one also logs one error with its name.
        Assert.Null(Resources.Load<Sprite>("Notes/readme"));
        Assert.Null(Resources.Load<Sprite>("Bad/broken"));
        Assert.Single(_world.engine.Errors, e => e.Contains("'Bad/broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_document_names_sprites_by_resource_and_draws_them_by_layer()
    {
        SceneManager.LoadScene("World");
        _world.Frame(); // opens at the end of the frame
        _world.Frame();

        Assert.Empty(_world.engine.Errors);
        Assert.Equal(new Color(0x0b / 255f, 0x4f / 255f, 0x6c / 255f), _world.backend.recorder.lastClear);
        // The quads come in drawing order, Background before Characters.
        Assert.Equal(2, _world.quads.Count);
        var (back, girl) = (_world.quads[0], _world.quads[1]);
        Assert.Equal((1920, 1080), (back.texture.width, back.texture.height));
        Near(new Vector2(0, 0), back.topLeft);
        Near(new Vector2(1920, 1080), back.bottomRight);
        // 6 × 10 units centred on (2, -1), mirrored: the image's top-left is drawn at the right
        Assert.Equal((600, 1000), (girl.texture.width, girl.texture.height));
        // At 100 pixels per unit the centre (2, -1) is pixel (1160, 640). Half of 600 × 1000 on
        // each side gives x from 860 to 1460 and y from 140 to 1140. Because of flipX the "left"
        // corner has the larger x.
        Near(new Vector2(960 + 500, 540 + 100 - 500), girl.topLeft);
        Near(new Vector2(960 - 100, 540 + 100 + 500), girl.bottomRight);
    }

    [Fact]
    public void An_async_load_rasterizes_its_sprites_on_the_worker_and_uploads_them_before_the_scene_opens()
    {
        var op = SceneManager.LoadSceneAsync("World")!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The load moves on with the frames, and the sleep gives the worker time. The limit of 20
        // seconds turns a stuck load into a failed check instead of a test that hangs.
        while (!op.isDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _world.Frame();
            Thread.Sleep(1);
        }
        Assert.True(op.isDone, op.error);
        var girl = SceneObject.Find("Girl")!.GetComponent<SpriteRenderer>()!;
        // uploaded before the scene opened, while the previous one still showed
        Assert.Null(girl.sprite!.prepared);
        // Both textures are in the cache although no frame has been run since the load was done,
        // and the raster was let go once uploaded.
        Assert.Equal(2, _world.cache.textureCount);

        _world.Frame();
        Assert.Equal(2, _world.quads.Count);
        // The cache rasterized nothing itself: the first draw only used textures that were already
        // there.
        Assert.Equal(0, _world.cache.rasterizations);
        Assert.Equal(2, _world.cache.textureCount);
        Assert.Equal((600, 1000), (_world.quads[1].texture.width, _world.quads[1].texture.height));
    }

    [Fact]
    public void A_scene_read_ahead_has_its_pictures_rasterized_side_by_side_without_waiting_for_them()
    {
        // Ends when the scene has been read, which may be before its pictures are done. That is
        // why each sprite's own task is waited for below.
        ReadAhead("World");
        foreach (var name in new[] { "Back/back1", "Kiss/1" })
        {
            var sprite = Resources.Load<Sprite>(name)!;
            // Each on a worker of its own, which the first draw of the sprite waits for.
            Assert.True(sprite.preparing is not null, $"{name} was rasterized one after the other on the reading's thread");
            Finished(sprite.preparing!);
            // The raster has the sprite's own width in pixels, so it was made at full size.
            Assert.Equal((int)sprite.width, Assert.IsType<PreparedRaster>(sprite.prepared).image.width);
        }
    }

    /// <summary>
    /// Wait returns false when the time is up, which fails the check, and throws if the work itself
    /// failed.
    /// </summary>
    private static void Finished(Task work) => Assert.True(work.Wait(TimeSpan.FromSeconds(20)), "a rasterization did not finish");

    private void ReadAhead(string scene) =>
        Assert.True(_world.engine.host.PrepareSceneAhead(scene).Wait(TimeSpan.FromSeconds(20)), $"reading {scene} ahead did not end");

    [Fact]
    public void A_sprite_made_from_bytes_is_measured_by_the_backend()
    {
        // The bytes are only a PNG header, so the size must come from it without decoding pixels.
        // At 50 pixels per unit, 320 × 50 pixels make 6.4 × 1 units.
        var s = Sprite.Create("Downloaded/banner", WorldFixture.PngHeader(320, 50), ".png", pixelsPerUnit: 50, pivot: new Vector2(0, 1));
        Assert.Equal((320f, 50f), (s.width, s.height));
        Assert.Equal(new Vector2(6.4f, 1f), s.size);
        Assert.Throws<InvalidDataException>(() => Sprite.Create("x", "nope"u8.ToArray(), ".png"));
        // Refused for its extension, unlike the line above, where the extension is accepted and
        // the content is not.
        Assert.Throws<ArgumentException>(() => Sprite.Create("x", WorldFixture.PngHeader(1, 1), ".gif"));
    }

    /// <summary>
    /// Allows a hundredth of a pixel for float rounding.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");
}
