namespace Engine.Desktop.Tests;

/// <summary>Glyph atlases fill on demand, open new pages when full, and frame loops drawing text allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SkiaTextAtlasTests
{
    [Fact]
    public void The_same_texts_drawn_every_frame_allocate_nothing_after_the_first()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.Polish, preferredFontFile = null };
        var lines = new List<string> { "Pocałuj ją, gdy nikt nie patrzy!", "Kiss her while nobody is watching, then run away quickly", "Level 12" };
        if (InstalledFonts.hasCjk) lines.Add("誰も見ていない間にキスして！");

        void Frame()
        {
            gpu.BeginFrame();
            text.Draw(lines[0], new Rect(0, 0, 800, 60), 32, Color.white, TextAnchor.MiddleCenter);
            text.Draw(lines[1], new Rect(0, 100, 300, 400), 24, new Color(1, 0.5f, 0.5f), TextAnchor.UpperLeft, wrap: true);
            text.Draw(lines[2], new Rect(0, 500, 200, 40), 18, Color.black, TextAnchor.LowerRight);
            if (lines.Count > 3) text.Draw(lines[3], new Rect(0, 600, 500, 200), 40, Color.white, TextAnchor.UpperCenter, wrap: true);
            text.Measure(lines[1], 24, 300);
        }

        Frame();
        int quads = gpu.quads.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 100; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(quads, gpu.quads.Count);
        Assert.True(quads > 60, $"only {quads} quads were drawn");
    }

    [Fact]
    public void New_glyphs_are_added_to_the_atlas_when_first_drawn()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };

        // The page's texture is made with its first glyphs already in it: no second transfer.
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, Color.white);
        Assert.Equal((1, 0), (gpu.texturesCreated, gpu.uploads));
        Assert.Equal(255, gpu.quads.Max(q => gpu.AlphaOf(q).Cast<byte>().Max()));

        gpu.BeginFrame();
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, Color.white);
        Assert.Equal(0, gpu.uploads);

        gpu.BeginFrame();
        text.Draw("Kisses", new Rect(0, 0, 300, 50), 32, Color.white);
        Assert.Equal((1, 1), (gpu.texturesCreated, gpu.uploads));
        Assert.Single(gpu.quads.Select(q => q.texture.id).Distinct());

        // A new size is a new set of glyphs in the same page.
        gpu.BeginFrame();
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 20, Color.white);
        Assert.Equal((1, 2), (gpu.texturesCreated, gpu.uploads));
        Assert.True(gpu.quads[0].source.height < 20 && gpu.quads[0].source.height > 10, $"K at 20 px is {gpu.quads[0].source.height} px tall");
    }

    [Fact]
    public void A_full_page_opens_another_and_earlier_glyphs_stay_intact()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu, pageSize: 64) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("A", new Rect(0, 0, 100, 100), 24, Color.white);
        var firstA = gpu.AlphaOf(gpu.quads[0]);

        const string many = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        gpu.BeginFrame();
        text.Draw(many, new Rect(0, 0, 5000, 100), 24, Color.white);
        Assert.True(text.atlasPageCount >= 3, $"{many.Length} glyphs at 24 px fit in {text.atlasPageCount} pages of 64 px");
        Assert.Equal(text.atlasPageCount, gpu.quads.Select(q => q.texture.id).Distinct().Count());
        Assert.Equal(many.Length, gpu.quads.Count);
        foreach (var q in gpu.quads) Assert.True(gpu.AlphaOf(q).Cast<byte>().Max() > 100, "a glyph lost its ink");
        Assert.Equal(firstA, gpu.AlphaOf(gpu.quads[0]));
    }

    [Fact]
    public void Sizes_beyond_the_largest_raster_size_scale_its_glyphs()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("M", new Rect(0, 0, 2000, 2000), SkiaTextRenderer.MaxRasterSize, Color.white);
        var normal = RecordingRenderer.Bounds(gpu.quads[0]);
        gpu.BeginFrame();
        text.Draw("M", new Rect(0, 0, 2000, 2000), SkiaTextRenderer.MaxRasterSize * 2, Color.white);
        var big = RecordingRenderer.Bounds(gpu.quads[0]);
        Assert.Equal(normal.width * 2, big.width, 0.01f);
        Assert.Equal(gpu.quads[0].source.width, normal.width);
        Assert.Equal(text.Measure("M", SkiaTextRenderer.MaxRasterSize).X * 2, text.Measure("M", SkiaTextRenderer.MaxRasterSize * 2).X, 0.01f);
    }

    [Fact]
    public void The_tint_is_passed_on_and_a_transparent_text_draws_nothing()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };
        var pink = new Color(1, 0.4f, 0.7f, 0.5f);
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, pink);
        Assert.All(gpu.quads, q => Assert.Equal(pink, q.tint));
        gpu.BeginFrame();
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, pink with { a = 0 });
        Assert.Empty(gpu.quads);
    }

    [Fact]
    public void Disposing_releases_every_atlas_texture()
    {
        var gpu = new RecordingRenderer();
        var text = new SkiaTextRenderer(gpu, pageSize: 64) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("ABCDEFGHIJKLMNOPQRSTUVWXYZ", new Rect(0, 0, 5000, 100), 24, Color.white);
        Assert.True(gpu.liveTextures > 1);
        text.Dispose();
        Assert.Equal(0, gpu.liveTextures);
    }
}
