/*
 * Measures the managed bytes the current thread allocates while a PopupPanel starts its fade and
 * panel animations, once per tween type. A full opening first pays the one-time costs. Each round
 * then starts the animations four times, cancelling them and running a frame in between so that
 * the tweens can be reused. The lowest of three rounds must be zero, so a stray allocation in one
 * round does not fail the test.
 */
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Popups;

/// <summary>A warm popup starts its opening and closing animations without allocating: they reuse bound steps.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PopupAnimationAllocationTests : IDisposable
{
    private readonly PopupWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(PopupPanel.TweenType.Scale)]
    [InlineData(PopupPanel.TweenType.Move)]
    [InlineData(PopupPanel.TweenType.Fade)]
    public void Starting_the_animations_of_a_warm_popup_allocates_nothing(PopupPanel.TweenType type)
    {
        var popup = _world.Popup("Plain");
        popup.tweenType = type;
        popup.OpenPanel(false);
        _world.Seconds(1);
        Assert.True(popup.isShowing, "the popup did not open");

        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long bytes = 0;
            for (int i = 0; i < 4; i++)
            {
                // Only the start calls lie between the two readings; cancelling and running the
                // frame may allocate without being counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                popup.TweenFadeIn();
                popup.TweenFadeOut();
                switch (type)
                {
                    case PopupPanel.TweenType.Scale: popup.TweenScalePanelIn(); popup.TweenScalePanelOut(); break;
                    case PopupPanel.TweenType.Move: popup.TweenMovePanelIn(); popup.TweenMovePanelOut(); break;
                    case PopupPanel.TweenType.Fade: popup.TweenFadePanelIn(); popup.TweenFadePanelOut(); break;
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // Stopped tweens go back to the runner's pool on its next pass.
                Tween.CancelAll(runCompletions: false);
                _world.Frame();
            }
            fewest = Math.Min(fewest, bytes);
        }
        Assert.Equal(0, fewest);
        // The closing animations were started too, so this shows that cancelling without
        // completions did not hide the popup.
        Assert.True(popup.isShowing, "cancelled animations closed the popup");
    }
}
