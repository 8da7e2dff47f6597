/*
 * Plays drags in the real dress-up room from pointer input to the scene objects that result. The
 * constructor opens the Game scene in a RoadWorld for each test and Dispose tears it down.
 * Positions come from the laid-out screen rectangles of wardrobe items and girl slots, found by
 * object path. Drag performs a whole gesture for the drop cases, while the follow test sends its
 * own moves so that it can inspect the item before the release.
 */
using System.Numerics;
using Engine;
using KissGame.Gameplay;
using KissGame.Tests.Road;
using KissGame.UI;

namespace KissGame.Tests.WorldInput;

/// <summary>Dragging clothes from the real dress-up room's wardrobe onto the girl, with the pointer through the router.</summary>
public sealed class DressUpDragTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public DressUpDragTests() => _world.Open("Game");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Null when the layer shows no sprite, so a bare layer can be compared before and after a drop
    /// like a dressed one.
    /// </summary>
    private string? Picture(string layer) => _world.Object("Girl/" + layer).GetComponent<SpriteRenderer>()!.sprite?.name;

    private Vector2 Centre(string path) => RectLayout.GetScreenRect(_world.Object(path).transform).center;

    /// <summary>
    /// A frame runs after each backend call, so the move, the press and the release reach the
    /// router as separate steps; the closing wait gives the drop time to settle.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        var b = _world.backend;
        b.PointerMove(from.X, from.Y);
        _world.Frame();
        b.PointerDown(from.X, from.Y);
        _world.Frame();
        // From x 100 to x 500 the pointer visits 200, 300, 400 and 500, so the last move already
        // lies on the drop point. The divisor must be a float, as integer division would give 0
        // until the final step.
        for (int i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            b.PointerMove(p.X, p.Y);
            _world.Frame();
        }
        b.PointerUp(to.X, to.Y);
        _world.Frame();
        _world.Seconds(0.6);
    }

    public static TheoryData<int, string, string, string, bool> Drops => new()
    {
        // onto its own layer: dressed, as a tap would
        { 1, "top3", "Verh", "Verh", true },
        { 2, "niz6", "Niz", "Niz", true },
        { 3, "volos2", "Volos", "Volos", true },
        { 4, "gubi7", "Gubi", "Gubi", true },
        // onto another layer: refused, nothing changes
        { 1, "top3", "Niz", "Verh", false },
        { 4, "gubi7", "Verh", "Gubi", false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void An_item_dragged_onto_a_layer_of_the_girl(int panel, string item, string slot, string layer, bool dressed)
    {
        _world.Click($"Canvas/Tabs/{panel}");
        _world.Frame();
        // Only the last character is read: top3 gives 3 and page 1, niz6 gives 6 and page 2. Item
        // numbers in Drops must therefore have one digit.
        int page = int.Parse(item[^1..], System.Globalization.CultureInfo.InvariantCulture) <= 4 ? 1 : 2;
        if (page == 2)
        {
            _world.Click($"Canvas/Wardrobe/Panel{panel}/PageButton");
            _world.Seconds(1);
        }
        var grid = $"Canvas/Wardrobe/Panel{panel}/Clip/Page{page}/Items";
        var itemObject = _world.Object($"{grid}/{item}");
        // Noted before the drag because the item must return to the same parent, sibling position
        // and zero offset, whether the drop is accepted or refused.
        int index = itemObject.transform.GetSiblingIndex();
        var before = Picture(layer);

        Drag(Centre($"{grid}/{item}"), Centre("Canvas/GirlSlots/" + slot));

        Assert.Equal(dressed ? "odejda/" + item : before, Picture(layer));
        Assert.Same(_world.Object(grid).transform, itemObject.transform.parent);
        Assert.Equal(index, itemObject.transform.GetSiblingIndex());
        Assert.Equal(Vector3.Zero, itemObject.transform.localPosition);
        Assert.Null(DragNDropObject.draggingObject);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void While_dragged_the_item_follows_the_pointer_over_the_room()
    {
        _world.Click("Canvas/Tabs/1");
        _world.Frame();
        var path = "Canvas/Wardrobe/Panel1/Clip/Page1/Items/top2";
        var size = RectLayout.GetScreenRect(_world.Object(path).transform).size;
        var from = Centre(path);
        var to = new Vector2(520, 640);
        var b = _world.backend;
        b.PointerMove(from.X, from.Y);
        _world.Frame();
        b.PointerDown(from.X, from.Y);
        _world.Frame();
        b.PointerMove((from.X + to.X) / 2, from.Y);
        _world.Frame();
        b.PointerMove(to.X, to.Y);
        _world.Frame();
        // The path becomes Canvas/top2, since a dragged item hangs directly under the canvas and
        // can't be found in its grid.
        var item = _world.Object(path.Replace("Wardrobe/Panel1/Clip/Page1/Items/", "", StringComparison.Ordinal));
        Assert.Same(_world.Object("Canvas").transform, item.transform.parent);
        var rect = RectLayout.GetScreenRect(item.transform);
        Assert.True(Vector2.Distance(to, rect.center) < 1f, $"at {rect.center}");
        Assert.True(Vector2.Distance(size, rect.size) < 1f, $"size {rect.size} instead of {size}");
        b.PointerUp(to.X, to.Y);
        _world.Frame();
    }
}
