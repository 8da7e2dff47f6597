/*
 * Checks the panel's tie to a PopupPanel through the popup's onOpenPanel event. In a slot the
 * panel adds one runtime listener, refreshes on each opening and takes the listener away when
 * destroyed. When the template already wires the event to OnOpenSoundPanel, the panel must add
 * none. A last test covers the warning for a toggle without a linked slider.
 */
using Engine;
using KissGame.Shell;
using KissGame.UI;
using Panel = KissGame.Shell.SoundPanel;

namespace KissGame.Tests.SoundPanel;

/// <summary>The panel on a popup: it refreshes each time the popup opens and lets go of the popup when destroyed.</summary>
public sealed class SoundPanelPopupTests
{
    /// <summary>
    /// Includes inactive objects, so the panel is found whether or not the popup is showing.
    /// </summary>
    private static Panel PanelIn(PopupPanel popup) => popup.GetComponentInChildren<Panel>(includeInactive: true)!;

    [Fact]
    public void Placed_in_a_popup_slot_it_refreshes_each_time_the_popup_opens()
    {
        using var world = new SoundPanelWorld(sound: 0.8f, music: 0.6f);
        var popup = world.PopupWithSlot();
        popup.OpenPanel(false);
        world.Frame();
        var panel = PanelIn(popup);

        Assert.Same(popup, panel.panel);
        // Exactly one: a second listener would refresh the panel twice on each opening.
        Assert.Equal(1, popup.onOpenPanel.runtimeListenerCount);
        Assert.Equal(0.8f, panel.soundSlider!.value, 5);
        Assert.Equal(0.6f, panel.musicSlider!.value, 5);

        // The same panel instance is kept across closing and reopening, so the values read later
        // can only come from a refresh, not from a newly built panel.
        popup.ClosePanel();
        world.Frame();
        Assert.False(popup.isShowing);
        // Something else changes the volumes while the popup is closed.
        NTSound.volume = 0f;
        NTMusic.volume = 0.25f;

        popup.OpenPanel(false);
        world.Frame();
        // The toggle was on at the first opening, so the refresh must change the toggle, slider
        // and sprite together.
        Assert.False(panel.soundToggle!.isOn);
        Assert.Equal(0f, panel.soundSlider.value);
        Assert.Equal("UI/Icons/sound_off", ((Image)panel.soundToggle.targetGraphic!).sprite!.name);
        Assert.Equal(0.25f, panel.musicSlider.value, 5);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void Destroying_the_panel_removes_its_open_listener()
    {
        using var world = new SoundPanelWorld();
        var popup = world.PopupWithSlot();
        popup.OpenPanel(false);
        world.Frame();
        Assert.Equal(1, popup.onOpenPanel.runtimeListenerCount);

        // Destroys the panel's object but not the popup, whose event must not keep a listener to a
        // dead panel. The count is read after a frame, once the destruction has been carried out.
        EngineObject.Destroy(PanelIn(popup).sceneObject);
        world.Frame();
        Assert.Equal(0, popup.onOpenPanel.runtimeListenerCount);
    }

    // The panel on the popup's own object; the designer already made the popup call OnOpenSoundPanel.
    private static string PopupOwnedPanel(bool withSlider = true, bool active = false) => $$"""
        {
          "name": "Popup", "active": {{(active ? "true" : "false")}}, "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
          "components": [
            {"type": "PopupPanel", "tweenType": "None", "scaleTimeToZero": false, "onOpenPanel": [{"target": "Canvas/Popup", "component": "SoundPanel", "method": "OnOpenSoundPanel"}]},
            {
              "type": "SoundPanel",
              {{(withSlider ? "\"soundSlider\": {\"path\": \"Canvas/Popup/SoundSlider\", \"component\": \"Slider\"}," : "")}}
              "soundToggle": {"path": "Canvas/Popup/SoundToggle", "component": "Toggle"}
            }
          ],
          "children": [
            {"name": "SoundToggle", "rect": {"size": [100, 100]}, "components": [{"type": "Image"}, {"type": "Toggle", "isOn": true}]},
            {"name": "SoundSlider", "rect": {"position": [0, -150], "size": [400, 40]}, "components": [{"type": "Image"}, {"type": "Slider", "value": 1}]}
          ]
        }
        """;

    [Fact]
    public void A_designer_set_open_listener_is_not_doubled_and_still_refreshes_the_panel()
    {
        using var world = new SoundPanelWorld(sound: 0.35f);
        var popupObject = world.OnCanvas(PopupOwnedPanel());
        var popup = popupObject.GetComponent<PopupPanel>()!;
        var panel = popupObject.GetComponent<Panel>()!;

        popup.OpenPanel(false);
        world.Frame();
        Assert.Same(popup, panel.panel);
        // The listener set in the template is not counted as a runtime one, so 0 means that the
        // panel found it and added nothing. The slider at 0.35, where the template has 1, shows
        // that the designer's listener did the refresh.
        Assert.Equal(0, popup.onOpenPanel.runtimeListenerCount);
        Assert.Equal(0.35f, panel.soundSlider!.value, 5);

        // A panel for one volume only is complete: the missing music controls are not a problem.
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void A_half_with_a_toggle_but_no_slider_says_what_to_link()
    {
        using var world = new SoundPanelWorld();
        // The object starts active because this test never opens the popup. The SoundSlider child
        // still exists; only the link to it is left out, and that is what the warning must report,
        // with the path of the object to mend.
        world.OnCanvas(PopupOwnedPanel(withSlider: false, active: true));

        var warning = Assert.Single(world.Messages(LogType.Warning));
        Assert.Contains("sound toggle but no slider", warning, StringComparison.Ordinal);
        Assert.Contains("'Canvas/Popup'", warning, StringComparison.Ordinal);
    }
}
