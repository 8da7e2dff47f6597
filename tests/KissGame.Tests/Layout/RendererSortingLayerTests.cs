/*
 * Checks that RendererSortingLayer copies its layer name and order to the renderer on the same
 * object. It does so once, when first enabled, so fields set later need a call to
 * SetSortingLayerOrder. The tests cover the copied values, that single action, the resulting draw
 * order, and the warning when there is no renderer.
 */
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Layout;

public sealed class RendererSortingLayerTests : IDisposable
{
    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The index is the layer's place in that list, counted from 0, so a layer inserted before one
    /// of these shifts its number.
    /// </summary>
    [Theory]
    // The game's layers, back to front, as build.json lists them.
    [InlineData("Background", 0, -5)]
    [InlineData("Watchers", 2, 0)]
    [InlineData("Foreground", 4, 12)]
    [InlineData("UI", 5, 3)]
    public void The_renderer_moves_to_the_named_layer_and_order_when_first_enabled(string layer, int index, int order)
    {
        var renderer = LayoutWorld.SpriteObject("Crab", LayoutWorld.Square(100, 100));
        var obj = renderer.sceneObject;
        // The object is switched off first because a component added to an active object acts at
        // once, before its fields could be set.
        obj.SetActive(false);
        var sorting = obj.AddComponent<RendererSortingLayer>();
        sorting.sortingLayerName = layer;
        sorting.sortingOrder = order;
        Assert.Equal(Renderer.DefaultLayerName, renderer.sortingLayerName); // nothing before it is enabled

        obj.SetActive(true);
        Assert.Same(renderer, sorting.renderer);
        Assert.Equal(layer, renderer.sortingLayerName);
        Assert.Equal(order, renderer.sortingOrder);
        Assert.Equal(index, renderer.sortingLayerIndex);
    }

    [Fact]
    public void It_acts_once_so_a_later_change_survives_disabling_and_enabling()
    {
        var renderer = LayoutWorld.SpriteObject("Wave", LayoutWorld.Square(100, 100));
        var sorting = renderer.sceneObject.AddComponent<RendererSortingLayer>();
        sorting.sortingLayerName = "Scenery";
        sorting.sortingOrder = 2;
        // The component already acted when it was added, with its default fields, so the new
        // values have to be applied by hand.
        sorting.SetSortingLayerOrder();
        renderer.sortingOrder = 9;

        sorting.enabled = false;
        sorting.enabled = true;
        // Had enabling applied the fields again, the order would be back at 2.
        Assert.Equal(9, renderer.sortingOrder);
    }

    [Fact]
    public void The_layer_set_in_a_document_decides_which_of_two_renderers_is_drawn_in_front()
    {
        LayoutWorld.Build("""
            {
              "name": "Couple",
              "children": [
                {"name": "Front", "transform": {"position": [-3, 0, 0]}, "components": [{"type": "SpriteRenderer", "sprite": "Girl/body"}, {"type": "RendererSortingLayer", "sortingLayerName": "Foreground", "sortingOrder": 1}]},
                {"name": "Back", "transform": {"position": [3, 0, 0]}, "components": [{"type": "SpriteRenderer", "sprite": "Girl/body"}, {"type": "RendererSortingLayer", "sortingLayerName": "Background"}]}
              ]
            }
            """);
        _world.MainCamera();
        _world.Frame();

        // Left of the screen's centre is "Front": it is drawn after (over) "Back", although listed first.
        var quads = _world.backend.recorder.quads;
        Assert.Equal(2, quads.Count);
        // Both objects show the same sprite, so only the position tells the quads apart: the first
        // one drawn must be "Back", at x = 3.
        Assert.True(quads[0].topLeft.X > quads[1].topLeft.X, $"{quads[0].topLeft} then {quads[1].topLeft}");
    }

    [Fact]
    public void Without_a_renderer_it_says_what_to_do()
    {
        var obj = new SceneObject("Empty");
        var sorting = obj.AddComponent<RendererSortingLayer>();

        // No frame is needed: the search for a renderer and the warning both happen inside
        // AddComponent.
        Assert.Null(sorting.renderer);
        var warning = Assert.Single(_world.Messages(LogType.Warning));
        Assert.Contains("'Empty'", warning, StringComparison.Ordinal);
    }
}
