/*
 * Checks toggles on their own, in groups and loaded from scene documents: when they switch, when
 * their graphic shows and which events they raise. Tests that build in code call AddToggle on the
 * shared canvas, and its listener writes "name=value" lines into one shared list, so the order of
 * events across several toggles can be compared too. Tests of documents boot a second engine with
 * its own assets, run two frames and then read the state the toggles settled in.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ToggleTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;
    private readonly List<string> _events = new();

    public ToggleTests() => _canvas = _ui.AddCanvas();

    public void Dispose() => _ui.Dispose();

    // A toggle with a box and a check mark child, centred at x (screen) on the middle line.
    private Toggle AddToggle(string name, float x, ToggleGroup? group = null, bool isOn = false)
    {
        // Elements are placed from the canvas centre, so 960 is taken off: screen x 700 becomes an
        // offset of -260.
        var rt = _ui.Element(name, _canvas.transform, new Vector2(x - 960, 0), new Vector2(100, 100));
        _ui.AddImage(rt);
        var mark = _ui.Element("Check", rt, Vector2.Zero, new Vector2(60, 60));
        var check = _ui.AddImage(mark);
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.fadeDuration = 0;
        // The group is set before the state, so a toggle that starts on is already a member when
        // it switches on.
        toggle.group = group;
        toggle.isOn = isOn;
        // The listener is added after the starting state is set, so that first assignment leaves
        // no entry for this toggle.
        toggle.onValueChanged.AddListener(v => _events.Add($"{name}={v}"));
        return toggle;
    }

    [Fact]
    public void Clicking_switches_it_and_the_graphic_shows_only_while_on()
    {
        var toggle = AddToggle("Sound", 960);
        _ui.Frame();
        Assert.False(toggle.graphic!.enabled);
        // Only the box is drawn while the toggle is off; the check mark adds the second quad once
        // it is on.
        Assert.Single(_ui.quads);
        _ui.Click(960, 540);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        Assert.Equal(2, _ui.quads.Count);
        _ui.Click(960, 540);
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { "Sound=True", "Sound=False" }, _events);
    }

    [Fact]
    public void Setting_by_code_raises_the_event_only_for_a_change_and_without_notify_never()
    {
        var toggle = AddToggle("Music", 960);
        toggle.isOn = true;
        toggle.isOn = true;
        // The silent change still has to update the graphic; only the event is left out, so the
        // list keeps its single entry from the first assignment.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
        Assert.Equal(new[] { "Music=True" }, _events);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_does_not_switch()
    {
        var toggle = AddToggle("Sound", 960);
        toggle.interactable = false;
        _ui.Click(960, 540);
        Assert.False(toggle.isOn);
        Assert.Empty(_events);
    }

    [Fact]
    public void In_a_group_one_on_switches_the_others_off_and_the_last_one_stays_on()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        // The toggles are 100 wide and their centres 260 apart, so a click at 960 can hit B alone.
        var a = AddToggle("A", 700, group, isOn: true);
        var b = AddToggle("B", 960, group);
        var c = AddToggle("C", 1220, group);
        _ui.Frame();
        // Whatever the set-up raised is dropped, so the list below holds only what the click
        // causes.
        _events.Clear();

        _ui.Click(960, 540);
        Assert.Equal((false, true, false), (a.isOn, b.isOn, c.isOn));
        // The order matters: A reports that it is off before B reports that it is on, so a
        // listener to B's event finds no other toggle on.
        Assert.Equal(new[] { "A=False", "B=True" }, _events);

        _ui.Click(960, 540); // the one that is on cannot be clicked off
        Assert.True(b.isOn);
        // The refused click leaves the count at 2: no event comes from a toggle that keeps its
        // state.
        Assert.Equal(2, _events.Count);

        // With this allowed, the same click now switches B off and the group may be left with none
        // on.
        group.allowSwitchOff = true;
        _ui.Click(960, 540);
        Assert.False(group.AnyTogglesOn());
        c.isOn = true;
        Assert.Same(c, group.GetFirstActiveToggle());
    }

    [Fact]
    public void A_group_that_starts_with_none_on_switches_its_first_on_and_with_two_keeps_the_first()
    {
        // In this raw string single braces are JSON text and double braces insert values. The
        // group is given by its path from the canvas, for example Canvas/Strict.
        static string Toggle(string name, float x, string group, bool on) =>
            $$"""{"name": "{{name}}", "rect": {"position": [{{x}}, 0], "size": [100, 100]}, "components": [{"type": "Image"}, {"type": "Toggle", "isOn": {{(on ? "true" : "false")}}, "group": "Canvas/{{group}}"}]}""";
        using var assets = new SceneFixture()
            .Scene("Groups", $$"""
            {"objects": [
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}],
               "children": [
                 {"name": "Strict", "components": [{"type": "ToggleGroup"}]},
                 {"name": "Loose", "components": [{"type": "ToggleGroup", "allowSwitchOff": true}]},
                 {{Toggle("First", -300, "Strict", false)}},
                 {{Toggle("Second", -100, "Strict", false)}},
                 {{Toggle("X", 100, "Loose", true)}},
                 {{Toggle("Y", 300, "Loose", true)}}
               ]}
            ]}
            """).Build();
        // Locals are disposed in reverse order, so the engine shuts down before the assets it was
        // started with.
        using var ui = new UiFixture(assetsPath: assets.path);
        ui.engine.host.Boot();
        ui.Frame(2);
        bool On(string name) => SceneObject.Find("Canvas/" + name)!.GetComponent<Toggle>()!.isOn;
        // Strict had none on, so First is switched on. Loose may be empty but still holds at most
        // one, so X stays on and Y is switched off.
        Assert.Equal((true, false, true, false), (On("First"), On("Second"), On("X"), On("Y")));
        Assert.Empty(ui.engine.Errors);
    }

    [Fact]
    public void A_document_starting_state_raises_nothing()
    {
        using var assets = new SceneFixture()
            .Scene("Menu", """
            {"objects": [
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}],
               "children": [
                 {"name": "Sound", "rect": {"size": [100, 100]},
                  "components": [{"type": "Image"},
                                 {"type": "Toggle", "isOn": true, "graphic": "Canvas/Sound/Check",
                                  "onValueChanged": [{"target": "Canvas/Sound/Check", "method": "SetActive", "dynamic": true}]}],
                  "children": [{"name": "Check", "rect": {"size": [60, 60]}, "components": [{"type": "Image"}]}]}
               ]}
            ]}
            """).Build();
        using var ui = new UiFixture(assetsPath: assets.path);
        ui.engine.host.Boot();
        ui.Frame(2);
        var toggle = EngineObject.FindObjectOfType<Toggle>()!;
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic!.enabled);
        // The listener written in the document counts as a persistent one. Being dynamic, it hands
        // the toggle's new value to SetActive, so switching off passes false.
        Assert.Equal(1, toggle.onValueChanged.GetPersistentEventCount());
        var check = toggle.graphic.sceneObject;
        Assert.True(check.activeSelf);
        ui.Click(960, 540); // the designer's listener hides the check mark's object along with it
        Assert.False(toggle.isOn);
        Assert.False(check.activeSelf);
        Assert.Empty(ui.engine.Errors);
    }
}
