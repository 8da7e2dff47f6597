/*
 * Works the settings popup through its buttons and toggle, and checks both what it shows and what
 * it changes in Localization, Screen, LevelManager and the stored settings. OpenSettings brings up
 * the menu and then the popup, so state that must be there at the start, such as a won level or a
 * stored language, is written before the menu opens.
 */
using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Tests.Road;

/// <summary>The settings popup's language row, full screen switch and progress reset, on the real menu.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// Not readonly: the language test swaps in a second world to act as the next start, and
    /// Dispose then ends that one.
    /// </summary>
    private RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    private const string Window = "Canvas/SettingsPopup/Window/";

    private void OpenSettings()
    {
        _world.Open("Menu");
        EngineObject.FindObjectOfType<Menu>()!.OnSettings();
        _world.Seconds(0.6);
    }

    [Fact]
    public void The_next_language_is_shown_in_its_own_words_applied_everywhere_and_kept_for_the_next_start()
    {
        OpenSettings();
        Assert.Equal("English", _world.Component<Label>(Window + "Language/Name").text);
        _world.Click(Window + "Language/Next");
        Assert.Equal(3, KissGame.Shell.Localization.instance.lang);
        Assert.Equal("Italiano", _world.Component<Label>(Window + "Language/Name").text);
        Assert.Equal(KissGame.Shell.Localization.GetText("settings_title", 3), _world.Component<Label>(Window + "Title").text);
        // Language numbers run from 1 to 15 and wrap. From Italiano (3), two steps back pass
        // English (2) to Русский (1), and one more goes round to Føroyskt (15).
        _world.Click(Window + "Language/Previous");
        _world.Click(Window + "Language/Previous");
        Assert.Equal("Русский", _world.Component<Label>(Window + "Language/Name").text);
        _world.Click(Window + "Language/Previous");
        Assert.Equal("Føroyskt", _world.Component<Label>(Window + "Language/Name").text);

        var data = _world.dataDir;
        // The host alone is disposed, because disposing the world would delete the data folder it
        // owns. The second world gets the same path and finds the chosen language there.
        _world.host.Dispose();
        _world = new RoadWorld(data);
        _world.Open("Menu");
        Assert.Equal(15, KissGame.Shell.Localization.instance.lang);
        Assert.Contains("Using FO language (chosen in the settings)", _world.Lines);
    }

    [Fact]
    public void A_stored_language_outside_the_fifteen_is_a_warning_and_the_system_language_stays()
    {
        Settings.SetInt(LanguageChoice.LANGUAGE_KEY, 40);
        _world.Open("Menu");
        Assert.Equal(2, KissGame.Shell.Localization.instance.lang);
        Assert.Contains(_world.logs, l => l.type == LogType.Warning && l.message.StartsWith("The stored language 40", StringComparison.Ordinal));
    }

    [Fact]
    public void The_full_screen_switch_sets_full_screen_and_follows_F11()
    {
        OpenSettings();
        var toggle = _world.Component<Toggle>(Window + "FullScreen/Toggle");
        Assert.False(toggle.isOn);
        toggle.isOn = true;
        Assert.True(Screen.fullScreen);
        Screen.fullScreen = false; // as F11 does it
        // Gives the toggle a frame to pick up a change that did not come through it.
        _world.Frame();
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Reset_progress_asks_first_cancel_keeps_everything_and_reset_sends_the_levels_back_to_the_start()
    {
        LevelManager.instance.levelsTotal = 5;
        LevelManager.instance.currentLevel = 2;
        LevelManager.instance.CompleteLevel(3);
        OpenSettings();
        _world.Click(Window + "ResetButton");
        _world.Seconds(0.5);
        Assert.True(_world.Object("Canvas/SettingsPopup/ResetQuestion").activeSelf);
        Assert.Equal(KissGame.Shell.Localization.GetText("reset_question"), _world.Component<Label>("Canvas/SettingsPopup/ResetQuestion/Window/Message").text);

        // Escape closes just the question on top; the popup under it stays open and level 2 keeps
        // its three stars.
        _world.backend.TapKey(KeyCode.Escape);
        _world.Seconds(0.5);
        Assert.False(_world.Object("Canvas/SettingsPopup/ResetQuestion").activeSelf);
        Assert.True(_world.Object("Canvas/SettingsPopup").activeSelf);
        Assert.Equal(3, LevelManager.instance.GetLevelPrefs(2)!.stars);

        _world.Click(Window + "ResetButton");
        _world.Seconds(0.5);
        _world.Click("Canvas/SettingsPopup/ResetQuestion/Window/YesButton");
        Assert.Equal(0, LevelManager.instance.GetLevelPrefs(2)!.stars);
        // Winning level 2 had opened level 3, so the reset must lock it again. The stored stars
        // are compared whole: 100 entries, all zero.
        Assert.False(LevelManager.instance.GetLevelPrefs(3)!.available);
        Assert.Equal(0, LevelManager.instance.currentLevel);
        Assert.Equal(new int[100], StoredArrays.GetIntArray("levelsStars"));
    }
}
