/*
 * Guards the rule that an interface which has settled allocates no managed memory per frame, even
 * while the pointer moves over it. It builds a grid of 100 buttons with mixed image kinds and
 * labels, sweeps the pointer to warm up, checks that everything is drawn, and then measures the
 * bytes allocated during a further sweep.
 */
using System.Numerics;

namespace Engine.Tests;

[Collection(AllocationCollection.Name)]
public sealed class UiAllocationTests
{
    [Fact]
    public void After_warm_up_a_canvas_of_100_widgets_being_hovered_allocates_nothing()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var sprite = UiFixture.Sprite("button", 160, 80);
        var grid = ui.Element("Grid", canvas.transform, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero);
        var layout = grid.sceneObject.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(170, 90);
        // Ten columns of 170 by 90 cells take 1700 × 900 pixels, so the whole grid fits the 1920 ×
        // 1080 screen.
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 10;
        var group = grid.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.9f;
        for (int i = 0; i < 100; i++)
        {
            var rt = ui.Element($"Button{i}", grid, Vector2.Zero, new Vector2(160, 80));
            var image = ui.AddImage(rt, sprite);
            image.imageType = i % 2 == 0 ? ImageType.Sliced : ImageType.Simple;
            image.border = new Vector4(20, 20, 20, 20);
            var button = rt.sceneObject.AddComponent<Button>();
            button.fadeDuration = 0.05f; // fades run while the pointer sweeps
            var caption = ui.Element("Label", rt, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero);
            var label = caption.sceneObject.AddComponent<Label>();
            label.text = $"Level {i + 1}";
            label.bestFit = i % 3 == 0;
            label.alignment = TextAnchor.MiddleCenter;
        }

        // The pointer sweeps across every button, back and forth, entering and leaving them.
        int frame = 0;
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Runs 0 to 99 and back to 0 every 200 frames: frame 130 gives 99 - 30 = 69. The
                // counter is shared between calls, so the second sweep goes on at frame 250.
                int cell = frame % 200 < 100 ? frame % 100 : 99 - frame % 100;
                ui.backend.PointerMove(20 + 170 * (cell % 10) + 40, 90 * (cell / 10) + 40);
                ui.Frame();
            }
        }
        Sweep(250);
        Assert.Equal(100 + 50 * 8, ui.quads.Count); // 50 simple and 50 sliced (nine pieces each)
        Assert.Equal(100, ui.texts.Count);

        // The assertions stay outside the measured stretch, since they may allocate. The counter
        // covers this thread only, so tests on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(PointerRouter.current!.hoveredObject);
        Assert.Equal(0, allocated);
    }
}
