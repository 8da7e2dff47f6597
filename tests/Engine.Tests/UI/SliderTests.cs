/*
 * Checks how a slider turns pointer positions, values set by code and a scene document into its
 * value, and how that value moves the fill and the handle. The constructor builds one slider in a
 * headless engine and runs a frame, so a test starts with its layout in place. Tests then press,
 * move and release through the fixture, which runs a frame after each step, and compare the value,
 * the anchors and the events gathered in the shared value list. The document test boots a second
 * engine of its own.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class SliderTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _values = new();

    // A 600 × 40 slider centred on screen: its slide areas span x 660..1260.
    public SliderTests()
    {
        var canvas = _ui.AddCanvas();
        var root = _ui.Element("Volume", canvas.transform, Vector2.Zero, new Vector2(600, 40));
        _ui.AddImage(root);
        // The area stretches over the whole slider (anchors 0 to 1, no extra size), so a share of
        // its width is the same share of the 600 pixels.
        var fillArea = _ui.Element("Fill Area", root, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero);
        _fill = _ui.Element("Fill", fillArea, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero);
        _ui.AddImage(_fill);
        var handleArea = _ui.Element("Handle Area", root, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero);
        _handle = _ui.Element("Handle", handleArea, Vector2.Zero, new Vector2(40, 60));
        _ui.AddImage(_handle);
        _slider = root.sceneObject.AddComponent<Slider>();
        _slider.fillRect = _fill;
        _slider.handleRect = _handle;
        // With no fade, a colour change cannot stretch over later frames.
        _slider.fadeDuration = 0;
        // The list keeps the order and number of events, so a test can tell a missing event from a
        // repeated one.
        _slider.onValueChanged.AddListener(v => _values.Add(v));
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Clicking_sets_the_value_at_the_pointer_and_moves_fill_and_handle()
    {
        // 150 of the 600 pixels is 0.25. The fill becomes 150 wide from x 660, and the 40 wide
        // handle is centred on x 810, so it starts at 790.
        _ui.Click(660 + 150, 540);
        Assert.Equal(0.25f, _slider.value, 3);
        Assert.Equal(new[] { 0.25f }, _values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0f, _fill.anchorMin.X);
        Assert.Equal(0.25f, _fill.anchorMax.X, 3);
        Assert.Equal(0.25f, _handle.anchorMin.X, 3);
        LayoutTests.AssertRect(new Rect(660, 520, 150, 40), RectLayout.GetScreenRect(_fill));
        LayoutTests.AssertRect(new Rect(790, 510, 40, 60), RectLayout.GetScreenRect(_handle));
    }

    [Fact]
    public void Dragging_follows_the_pointer_from_the_first_pixel_and_clamps_at_the_ends()
    {
        _ui.Press(660, 540);
        Assert.Equal(0f, _slider.value);
        _ui.Move(663, 540); // under the drag threshold: a slider follows at once
        // 3 of 600 pixels is 0.005. A slider that waited for the drag threshold would still read 0
        // here.
        Assert.Equal(0.005f, _slider.value, 4);
        _ui.Move(960, 540);
        Assert.Equal(0.5f, _slider.value, 3);
        _ui.Move(1800, 540); // past the end
        Assert.Equal(1f, _slider.value);
        _ui.Release(1800, 540);
        Assert.Equal(1f, _values[^1]);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_make_it_jump()
    {
        _slider.value = 0.5f; // handle centred at x 960
        // Setting the value above raised an event of its own; the list is emptied so that it holds
        // pointer events only.
        _values.Clear();
        // The press is 15 pixels right of the handle's centre, and that offset is kept. At 1035
        // the centre goes to 1020, and 360 / 600 = 0.6; without the offset it would be 0.625.
        _ui.Press(975, 540);
        Assert.Equal(0.5f, _slider.value, 4);
        _ui.Move(1035, 540);
        Assert.Equal(0.6f, _slider.value, 3);
        _ui.Release(1035, 540);
    }

    [Fact]
    public void Whole_numbers_round_the_value_and_events_come_only_for_changes()
    {
        _slider.maxValue = 10;
        _slider.wholeNumbers = true;
        _ui.Press(660 + 62, 540);   // 1.03 → 1
        _ui.Move(660 + 70, 540);   // 1.17 → 1: no change, no event
        _ui.Move(660 + 95, 540);   // 1.58 → 2
        _ui.Release(660 + 95, 540);
        Assert.Equal(2f, _slider.value);
        Assert.Equal(new[] { 1f, 2f }, _values);
    }

    [Fact]
    public void Setting_by_code_raises_the_event_and_without_notify_does_not()
    {
        _slider.value = 0.7f;
        _slider.value = 0.7f;
        // The silent change to 0.2 leaves no entry, so the list goes straight from 0.7 to the
        // clamped 1.
        _slider.SetValueWithoutNotify(0.2f);
        _slider.value = 5f; // clamped to the maximum
        Assert.Equal(new[] { 0.7f, 1f }, _values);
        Assert.Equal(1f, _slider.normalizedValue);
        _slider.minValue = 2;
        _slider.maxValue = 4;
        // Halfway through the range 2 to 4 is 2 + 0.5 × 2 = 3. The events were compared before the
        // range changed, so they play no part here.
        _slider.normalizedValue = 0.5f;
        Assert.Equal(3f, _slider.value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        _slider.interactable = false;
        // On an interactable slider this point would give 440 / 600, about 0.73, so a value of 0
        // shows that the click was ignored.
        _ui.Click(1100, 540);
        Assert.Equal(0f, _slider.value);
        Assert.Empty(_values);
    }

    [Fact]
    public void A_document_may_give_the_value_before_its_range()
    {
        // The value 7 comes before the range in the document. Clamped at once to the default
        // maximum of 1, it would be lost.
        using var assets = new SceneFixture()
            .Scene("Settings", """
            {"objects": [
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}],
               "children": [
                 {"name": "Level", "rect": {"size": [600, 40]},
                  "components": [{"type": "Slider", "value": 7, "wholeNumbers": true, "maxValue": 10, "minValue": 2,
                                  "fillRect": "Canvas/Level/Fill"}],
                  "children": [{"name": "Fill", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, "components": [{"type": "Image"}]}]}
               ]}
            ]}
            """).Build();
        using var ui = new UiFixture(assetsPath: assets.path);
        ui.engine.host.Boot();
        ui.Frame(2);
        var slider = EngineObject.FindObjectOfType<Slider>()!;
        Assert.Equal(7f, slider.value);
        // The fill covers (7 - 2) / (10 - 2) = 0.625 of the width.
        Assert.Equal(0.625f, slider.fillRect!.anchorMax.X, 4);
        Assert.Empty(ui.engine.Errors);
    }

    [Fact]
    public void Other_directions_grow_the_other_way()
    {
        _slider.direction = SliderDirection.RightToLeft;
        // The pointer is 0.25 from the left, so the value counted from the right is 0.75, and the
        // fill runs from 0.25 to the right edge.
        _ui.Click(660 + 150, 540);
        Assert.Equal(0.75f, _slider.value, 3);
        Assert.Equal(0.25f, _fill.anchorMin.X, 3);
        Assert.Equal(1f, _fill.anchorMax.X);
    }
}
