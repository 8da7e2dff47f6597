/*
 * Checks a rectangle packer through its public calls: TryAdd hands out a slot on a square page or
 * refuses, Remove gives a slot back, and count follows the slots in use. Each test builds its own
 * packer, so no state passes between them.
 */
namespace Engine.Desktop.Tests;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Edges are half-open, so neighbours that only touch do not overlap: with a at x 0 and width
    /// 10, and b at x 10, the check 10 &lt; 0 + 10 is false.
    /// </summary>
    private static bool Overlap(AtlasPacker.Slot a, AtlasPacker.Slot b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void Places_never_overlap_and_stay_on_the_page_and_most_of_it_is_used()
    {
        var packer = new AtlasPacker(256);
        var placed = new List<AtlasPacker.Slot>();
        var sizes = new[] { (40, 30), (10, 10), (100, 60), (7, 33), (64, 64), (1, 1), (90, 12) };
        long asked = 0;
        // Round after round of the same sizes, until a whole round finds no room.
        for (int round = 0, fitted = 1; fitted > 0; round++)
        {
            // Stops a run in which TryAdd keeps accepting, which would otherwise loop forever.
            Assert.True(round < 1000, "the page never filled");
            fitted = 0;
            foreach (var (w, h) in sizes)
            {
                if (!packer.TryAdd(w, h, out var slot)) continue;
                fitted++;
                asked += w * h;
                Assert.True(slot.width >= w && slot.height >= h, $"slot {slot} is smaller than {w} x {h}");
                Assert.InRange(slot.x, 0, 256 - slot.width);
                Assert.InRange(slot.y, 0, 256 - slot.height);
                Assert.DoesNotContain(placed, other => Overlap(other, slot));
                placed.Add(slot);
            }
        }
        Assert.Equal(placed.Count, packer.count);
        // One round asks for 12708 pixels and the bar is 39321, so even three full rounds (38124)
        // are not enough to pass.
        Assert.True(asked > 256 * 256 * 6 / 10, $"only {asked} of {256 * 256} pixels were used");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void A_size_the_page_cannot_hold_is_refused(int w, int h)
    {
        var packer = new AtlasPacker(256);
        Assert.False(packer.TryAdd(w, h, out _));
        Assert.Equal(0, packer.count);
    }

    [Fact]
    public void A_freed_slot_takes_a_picture_of_about_its_size_and_a_much_smaller_one_goes_elsewhere()
    {
        var packer = new AtlasPacker(256);
        Assert.True(packer.TryAdd(100, 100, out var first));
        // Keeps the page occupied while the first slot is removed, so the freed slot itself is
        // reused and not a page that started over.
        Assert.True(packer.TryAdd(100, 100, out _));
        packer.Remove(first);
        Assert.True(packer.TryAdd(90, 95, out var again));
        Assert.Equal((first.x, first.y), (again.x, again.y));

        packer.Remove(again);
        Assert.True(packer.TryAdd(10, 10, out var small));
        Assert.NotEqual((first.x, first.y), (small.x, small.y));
    }

    [Fact]
    public void An_emptied_page_starts_over_and_removing_from_an_empty_page_is_refused()
    {
        var packer = new AtlasPacker(128);
        Assert.True(packer.TryAdd(128, 100, out var big));
        Assert.False(packer.TryAdd(128, 100, out _));
        packer.Remove(big);
        Assert.Equal(0, packer.count);
        // Needs the full height of 128, which fits only if nothing of the 100-high slot's layout
        // is left.
        Assert.True(packer.TryAdd(64, 128, out var tall));
        Assert.Equal((0, 0), (tall.x, tall.y));
        packer.Remove(tall);
        Assert.Throws<InvalidOperationException>(() => packer.Remove(tall));
    }
}
