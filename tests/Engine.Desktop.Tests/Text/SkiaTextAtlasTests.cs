/*
 * Runs the text renderer against a recording renderer that keeps texture pixels in memory, so
 * atlas behaviour can be checked without a GPU. Draw and Measure lay out text and rasterize
 * missing glyphs into pages; a draw then creates or updates the page textures and emits quads. The
 * tests read the recorder's quads, upload rectangles and alpha values. BeginFrame on the recorder
 * clears only the quads: its counters and upload list keep growing over the whole test, so
 * expected numbers are running totals.
 */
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

        // One frame with several sizes, anchors, wrapping and a separate measurement, so that each
        // of these paths is held to zero allocations.
        void Frame()
        {
            gpu.BeginFrame();
            text.Draw(lines[0], new Rect(0, 0, 800, 60), 32, Color.white, TextAnchor.MiddleCenter);
            text.Draw(lines[1], new Rect(0, 100, 300, 400), 24, new Color(1, 0.5f, 0.5f), TextAnchor.UpperLeft, wrap: true);
            text.Draw(lines[2], new Rect(0, 500, 200, 40), 18, Color.black, TextAnchor.LowerRight);
            if (lines.Count > 3) text.Draw(lines[3], new Rect(0, 600, 500, 200), 40, Color.white, TextAnchor.UpperCenter, wrap: true);
            text.Measure(lines[1], 24, 300);
        }

        // The first frame pays for layouts, glyphs and textures, and must run before the byte
        // count is taken.
        Frame();
        int quads = gpu.quads.Count;
        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 100; i++) Frame();
        // Taken before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a false pass: frames that drew nothing would allocate nothing too. The
        // first three lines hold 81 characters besides spaces, well above the 60 asked for below.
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
        // Still zero, because the glyphs are found in the page and nothing has changed since its
        // texture was made.
        Assert.Equal(0, gpu.uploads);

        gpu.BeginFrame();
        text.Draw("Kisses", new Rect(0, 0, 300, 50), 32, Color.white);
        // Only the "e" is new, which costs one upload into the existing texture.
        Assert.Equal((1, 1), (gpu.texturesCreated, gpu.uploads));
        Assert.Single(gpu.quads.Select(q => q.texture.id).Distinct());

        // A new size is a new set of glyphs in the same page.
        gpu.BeginFrame();
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 20, Color.white);
        Assert.Equal((1, 2), (gpu.texturesCreated, gpu.uploads));
        // The source rectangle is measured in texels, so this shows that K was rasterized for size
        // 20 and not merely drawn smaller.
        Assert.True(gpu.quads[0].source.height < 20 && gpu.quads[0].source.height > 10, $"K at 20 px is {gpu.quads[0].source.height} px tall");
    }

    [Fact]
    public void A_full_page_opens_another_and_earlier_glyphs_stay_intact()
    {
        var gpu = new RecordingRenderer();
        // A tiny page makes a few dozen glyphs overflow it.
        using var text = new SkiaTextRenderer(gpu, pageSize: 64) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("A", new Rect(0, 0, 100, 100), 24, Color.white);
        // AlphaOf builds a new array, so this stays a snapshot of the first glyph while the
        // texture changes.
        var firstA = gpu.AlphaOf(gpu.quads[0]);

        // 62 different characters without spaces, so each one needs its own glyph and gives one
        // quad.
        const string many = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        gpu.BeginFrame();
        text.Draw(many, new Rect(0, 0, 5000, 100), 24, Color.white);
        Assert.True(text.atlasPageCount >= 3, $"{many.Length} glyphs at 24 px fit in {text.atlasPageCount} pages of 64 px");
        // Quads name as many textures as there are pages, so no page was opened without being
        // used.
        Assert.Equal(text.atlasPageCount, gpu.quads.Select(q => q.texture.id).Distinct().Count());
        Assert.Equal(many.Length, gpu.quads.Count);
        foreach (var q in gpu.quads) Assert.True(gpu.AlphaOf(q).Cast<byte>().Max() > 100, "a glyph lost its ink");
        // The text starts with "A", so quad 0 is the glyph drawn before the page filled up.
        Assert.Equal(firstA, gpu.AlphaOf(gpu.quads[0]));
    }

    private static QuadCommand QuadOf(RecordingRenderer gpu, int index) => gpu.quads[index];

    /// <summary>True when the upload's rectangle covers the quad's source rectangle, on the quad's texture.</summary>
    private static bool Covers((int texture, int x, int y, int width, int height) upload, in QuadCommand quad) =>
        upload.texture == quad.texture.id
        && quad.source.x >= upload.x && quad.source.y >= upload.y
        && quad.source.x + quad.source.width <= upload.x + upload.width
        && quad.source.y + quad.source.height <= upload.y + upload.height;

    [Fact]
    public void A_new_glyph_uploads_only_the_rectangle_around_it_and_its_ink_reaches_the_texture()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, Color.white);
        // ToList reads the pixels now. Left lazy, the query would run after BeginFrame had emptied
        // the quads and the upload had changed the texture.
        var before = Enumerable.Range(0, gpu.quads.Count).Select(i => gpu.AlphaOf(gpu.quads[i])).ToList();

        gpu.BeginFrame();
        text.Draw("Kisse", new Rect(0, 0, 300, 50), 32, Color.white);
        var upload = Assert.Single(gpu.uploadedRects);
        // Quads follow the text, so index 4 is the "e" after K, i, s, s.
        var e = QuadOf(gpu, 4);
        Assert.True(Covers(upload, e), $"the upload {upload} misses the new glyph at {e.source}");
        // One glyph's band, not the 1024 px page.
        Assert.True(upload.width <= e.source.width + 2 && upload.height <= e.source.height + 2, $"the upload {upload} is larger than the glyph at {e.source}");

        // The texture now holds what a renderer drawing the whole text at once holds.
        var fresh = new RecordingRenderer();
        // Here the "e" is in the texture from its creation and no partial upload takes place, so
        // equal alpha shows that the partial upload put its rows in the right place.
        using (var once = new SkiaTextRenderer(fresh) { language = SystemLanguage.English, preferredFontFile = null })
        {
            once.Draw("Kisse", new Rect(0, 0, 300, 50), 32, Color.white);
            Assert.Equal(fresh.AlphaOf(fresh.quads[4]), gpu.AlphaOf(e));
        }
        Assert.True(gpu.AlphaOf(e).Cast<byte>().Max() > 200, "the new glyph has no ink in the texture");
        // The first four quads are the same letters as before, and their texels must have survived
        // the upload.
        for (int i = 0; i < before.Count; i++) Assert.Equal(before[i], gpu.AlphaOf(gpu.quads[i]));
    }

    [Fact]
    public void Glyphs_added_twice_before_a_draw_go_up_in_one_upload_that_covers_both()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };
        // Creates the page's texture, so that glyphs added later have to arrive as uploads.
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, Color.white);

        // Measuring lays out (and rasterizes) without drawing; two sizes land on two shelves.
        text.Measure("Hold", 20);
        text.Measure("Tap", 40);
        // Changes to a page gather until a draw needs them; measuring alone sends nothing.
        Assert.Empty(gpu.uploadedRects);

        gpu.BeginFrame();
        // This draw sends all waiting changes, those for "Tap" included, so the next one finds
        // nothing left to upload.
        text.Draw("Hold", new Rect(0, 0, 300, 50), 20, Color.white);
        text.Draw("Tap", new Rect(0, 100, 300, 50), 40, Color.white);
        var upload = Assert.Single(gpu.uploadedRects);
        Assert.True(upload.width < 1024 || upload.height < 1024, $"the whole page was uploaded: {upload}");
        Assert.All(gpu.quads, q => Assert.True(Covers(upload, q), $"the upload {upload} misses the glyph at {q.source}"));
        Assert.All(gpu.quads, q => Assert.True(gpu.AlphaOf(q).Cast<byte>().Max() > 200, $"the glyph at {q.source} has no ink"));

        gpu.BeginFrame();
        text.Draw("Hold", new Rect(0, 0, 300, 50), 20, Color.white);
        // The list was not cleared by BeginFrame, so a single entry means that the repeated draw
        // added none.
        Assert.Single(gpu.uploadedRects);
    }

    [Fact]
    public void Glyphs_spilling_onto_a_new_page_make_its_texture_whole_and_update_the_old_page_in_part()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu, pageSize: 128) { language = SystemLanguage.English, preferredFontFile = null };
        // Makes the first page's texture with only "A" in it; the later glyphs on this page must
        // then come through an update.
        text.Draw("A", new Rect(0, 0, 100, 100), 24, Color.white);
        var firstA = gpu.AlphaOf(gpu.quads[0]);
        int firstPage = gpu.quads[0].texture.id;

        const string many = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
        gpu.BeginFrame();
        text.Draw(many, new Rect(0, 0, 5000, 100), 24, Color.white);
        Assert.True(text.atlasPageCount >= 2, $"{many.Length} glyphs at 24 px fit in one page of 128 px");
        Assert.Equal(text.atlasPageCount, gpu.texturesCreated);
        // The new pages are made with their glyphs in them; only the old page is updated, around its new glyphs.
        var upload = Assert.Single(gpu.uploadedRects);
        Assert.Equal(firstPage, upload.texture);
        foreach (var q in gpu.quads)
        {
            // Leaves out "A", which was in the texture before the upload and need not be covered
            // by it.
            if (q.texture.id == firstPage && q.source != gpu.quads[0].source)
                Assert.True(Covers(upload, q), $"the upload {upload} misses the glyph at {q.source}");
            Assert.True(gpu.AlphaOf(q).Cast<byte>().Max() > 100, $"the glyph at {q.source} on texture {q.texture.id} lost its ink");
        }
        Assert.Equal(firstA, gpu.AlphaOf(gpu.quads[0]));
    }

    [Fact]
    public void Sizes_beyond_the_largest_raster_size_scale_its_glyphs()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("M", new Rect(0, 0, 2000, 2000), SkiaTextRenderer.MaxRasterSize, Color.white);
        // Read before BeginFrame, which empties the quads.
        var normal = RecordingRenderer.Bounds(gpu.quads[0]);
        gpu.BeginFrame();
        text.Draw("M", new Rect(0, 0, 2000, 2000), SkiaTextRenderer.MaxRasterSize * 2, Color.white);
        var big = RecordingRenderer.Bounds(gpu.quads[0]);
        Assert.Equal(normal.width * 2, big.width, 0.01f);
        // Quad 0 is now the large "M", yet its source is as wide in texels as the normal one was
        // on screen: the same glyph, stretched to twice its size.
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
        // The tint reaches the quad as given, with its colour not multiplied by the alpha of 0.5.
        Assert.All(gpu.quads, q => Assert.Equal(pink, q.tint));
        // Without this the quads of the first draw would still be listed and the check for none
        // would fail.
        gpu.BeginFrame();
        text.Draw("Kiss", new Rect(0, 0, 300, 50), 32, pink with { a = 0 });
        Assert.Empty(gpu.quads);
    }

    [Fact]
    public void Disposing_releases_every_atlas_texture()
    {
        var gpu = new RecordingRenderer();
        // Not declared with using, because the test disposes it itself and then looks at what is
        // left.
        var text = new SkiaTextRenderer(gpu, pageSize: 64) { language = SystemLanguage.English, preferredFontFile = null };
        text.Draw("ABCDEFGHIJKLMNOPQRSTUVWXYZ", new Rect(0, 0, 5000, 100), 24, Color.white);
        // More than one page must exist, or the check below would not show that Dispose goes
        // through them all.
        Assert.True(gpu.liveTextures > 1);
        text.Dispose();
        Assert.Equal(0, gpu.liveTextures);
    }
}
