/*
 * Checks how CanvasGroup alpha reaches the images and labels below it, how Tween.Alpha changes it
 * over time, and that it stays within its range. Each test builds its own small tree under the
 * constructor's canvas, runs frames and reads the alpha of the quads and texts that were drawn.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;

    public CanvasGroupTests() => _canvas = _ui.AddCanvas();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Alpha_multiplies_down_the_tree_and_ignore_parent_groups_starts_afresh()
    {
        var outer = _ui.Element("Outer", _canvas.transform, Vector2.Zero, new Vector2(800, 800));
        _ui.AddImage(outer);
        var outerGroup = outer.sceneObject.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        var inner = _ui.Element("Inner", outer, Vector2.Zero, new Vector2(600, 600));
        _ui.AddImage(inner);
        inner.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var leaf = _ui.Element("Leaf", inner, Vector2.Zero, new Vector2(100, 100));
        var leafImage = _ui.AddImage(leaf);
        leafImage.color = new Color(1, 1, 1, 0.8f);
        var fresh = _ui.Element("Fresh", inner, Vector2.Zero, new Vector2(100, 100));
        _ui.AddImage(fresh);
        var freshGroup = fresh.sceneObject.AddComponent<CanvasGroup>();
        freshGroup.alpha = 0.9f;
        freshGroup.ignoreParentGroups = true;
        // Hangs below the leaf image, whose own 0.8 alpha belongs to that image's colour and must
        // not pass on to children.
        var caption = _ui.Element("Caption", leaf, Vector2.Zero, new Vector2(100, 40));
        var label = caption.sceneObject.AddComponent<Label>();
        label.text = "Hi";

        // Expected alphas: outer 0.5, inner 0.5 × 0.5 = 0.25, leaf 0.8 × 0.25 = 0.2, and fresh
        // just its own 0.9. The caption gets 0.25 from the two groups.
        _ui.Frame();
        // Drawn in hierarchy order: outer, inner, leaf, fresh.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.2f, 0.9f }, _ui.quads.Select(q => MathF.Round(q.tint.a, 4)));
        Assert.Equal(0.25f, _ui.texts.Single().color.a, 4);

        // Zero wipes out each product below the outer group, and what is fully transparent is not
        // drawn at all, so the quads disappear instead of staying with alpha 0.
        outerGroup.alpha = 0;
        _ui.Frame();
        Assert.Single(_ui.quads); // only the group that ignores its parents still shows
        Assert.Empty(_ui.texts);
    }

    [Fact]
    public void Tween_alpha_fades_a_group_and_an_image()
    {
        var panel = _ui.Element("Outer", _canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var image = _ui.AddImage(panel);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        Tween.Alpha(group, 0f, 1f);
        Tween.Alpha(image, 0.5f, 1f);
        _ui.engine.host.Advance(0.5);
        // Both fades are halfway: at an even pace the group is at 0.5 and the image at 0.75, which
        // gives 0.375. The wide range leaves the easing open.
        Assert.InRange(_ui.quads.Single().tint.a, 0.2f, 0.5f);
        // Brings the total to 1.05 s, just past the end, where both values must rest exactly on
        // their targets.
        _ui.engine.host.Advance(0.55);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.5f, image.alpha);
        Assert.Empty(_ui.quads);
    }

    [Fact]
    public void Alpha_is_kept_between_0_and_1()
    {
        var group = _ui.Element("Outer", _canvas.transform, Vector2.Zero, Vector2.One).sceneObject.AddComponent<CanvasGroup>();
        // Read back without a frame in between, so the limit has to apply on assignment or on
        // reading, not when drawing.
        group.alpha = 3;
        Assert.Equal(1f, group.alpha);
        group.alpha = -1;
        Assert.Equal(0f, group.alpha);
    }
}
