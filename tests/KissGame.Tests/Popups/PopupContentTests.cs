/*
 * Opens the text, list, loading, pause and settings popups in a headless PopupWorld and checks
 * what they show and how they close. A test fetches the popup's component by path, changes its
 * content or opens its panel, runs simulated time past the animation, then reads labels, rows,
 * sliders or the back stack. Some checks come straight after a call, with no frame in between,
 * because the content has to be right at once. Each case gets its own world through the field
 * initialiser and ends it in Dispose.
 */
using Engine;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Tests.Popups;

/// <summary>The text, list, loading, pause and settings popups, as the game's templates build them.</summary>
public sealed class PopupContentTests : IDisposable
{
    private readonly PopupWorld _world = new();

    public void Dispose() => _world.Dispose();

    // ---------- text ----------

    [Fact]
    public void A_text_popup_shows_its_text_each_time_it_opens()
    {
        var popup = _world.Component<TextPopup>("Text");
        var label = popup.textLabel!;
        popup.text = "Hold to kiss";
        // SetText writes the label alone. The text property keeps "Hold to kiss", and opening
        // copies it over whatever the label shows.
        popup.SetText("something else");
        Assert.Equal("something else", label.text);

        popup.panel!.OpenPanel(false);
        Assert.Equal("Hold to kiss", label.text);
        _world.Seconds(0.5);
        popup.SetText("for now");
        Assert.Equal("for now", label.text);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ShowMessage_opens_a_hidden_popup_with_the_message_and_an_open_one_keeps_it()
    {
        var popup = _world.Component<TextPopup>("Text");
        popup.text = "designer's text";
        // On a hidden popup the message has to win over the stored text that an opening would
        // otherwise put in the label.
        popup.ShowMessage("No internet connection");
        Assert.True(popup.panel!.isShowing);
        Assert.Equal("No internet connection", popup.textLabel!.text);

        _world.Seconds(0.5);
        // On an open popup only the label changes. The panel does not start opening again, so no
        // second back action is pushed.
        popup.ShowMessage("Still no connection");
        Assert.Equal("Still no connection", popup.textLabel.text);
        Assert.False(popup.panel.isOpening);
        Assert.Equal(2, _world.stackCount); // one opening, one back action
    }

    // ---------- list ----------

    private ListPopup List => _world.Component<ListPopup>("List");

    /// <summary>
    /// A removed row remains a child of the layout until the next frame, so destroyed and inactive
    /// children are filtered out to get the rows a player would see.
    /// </summary>
    private SceneObject[] Rows => Enumerable.Range(0, List.layout!.transform.childCount)
        .Select(i => List.layout.transform.GetChild(i).sceneObject).Where(o => !o.isDestroyed && o.activeSelf).ToArray();

    private static string RowText(SceneObject row) => row.transform.GetChild(0).sceneObject.GetComponent<Label>()!.text;

    [Fact]
    public void Three_texts_make_three_rows_and_tapping_the_second_raises_its_index_and_text()
    {
        var list = List;
        var selected = new List<(int, string)>();
        list.onItemSelected.AddListener((i, t) => selected.Add((i, t)));
        list.panel!.OpenPanel(false);
        _world.Seconds(0.5);
        Assert.Empty(Rows);
        // Opening creates the entry list when there is none, yet makes no rows from it.
        Assert.NotNull(list.entries);

        list.ResetEntries(new[] { "..", "Music", "kiss.ogg" });
        _world.Frame();
        var rows = Rows;
        Assert.Equal(new[] { "..", "Music", "kiss.ogg" }, rows.Select(RowText));
        Assert.All(rows, r => Assert.Equal(System.Numerics.Vector3.One, r.transform.localScale));

        _world.Tap(rows[1].GetComponent<Button>()!);
        Assert.Equal(new[] { (1, "Music") }, selected);
        Assert.True(list.panel.isShowing, "the list does not close itself");

        // A row reads its entry when it is tapped.
        list.entries![1] = "Pictures";
        _world.Tap(rows[1].GetComponent<Button>()!);
        Assert.Equal((1, "Pictures"), selected[^1]);
    }

    [Fact]
    public void Opening_rebuilds_the_rows_of_the_entries_and_old_rows_go_at_once_from_the_layout()
    {
        var list = List;
        list.ResetEntries(new[] { "a", "b", "c", "d" });
        // Changing the list directly does not touch the rows. The opening on the next line
        // rebuilds them, turning a, b, c, d into b, c, d.
        list.entries!.RemoveAt(0);
        list.panel!.OpenPanel(false);
        Assert.Equal(new[] { "b", "c", "d" }, Rows.Select(RowText));
        _world.Frame();
        // After a frame the four old rows are really gone: three children, not seven.
        Assert.Equal(3, List.layout!.transform.childCount);

        list.ClearList();
        Assert.Empty(Rows);
        _world.Frame();
        Assert.Equal(0, List.layout.transform.childCount);
    }

    [Fact]
    public void AddEntrie_appends_a_row_even_before_there_are_entries()
    {
        var list = List;
        // The list is null until something creates it, so AddEntrie has to make it on the first
        // call.
        Assert.Null(list.entries);
        var selected = new List<(int, string)>();
        list.onItemSelected.AddListener((i, t) => selected.Add((i, t)));
        list.AddEntrie("first");
        list.AddEntrie("second");
        Assert.Equal(new[] { "first", "second" }, list.entries);
        list.panel!.OpenPanel(false);
        _world.Seconds(0.5);
        var rows = Rows;
        Assert.Equal(2, rows.Length);
        _world.Tap(rows[0].GetComponent<Button>()!);
        // Passes its arguments on to the event as they are: index 7 is reported although the list
        // has two entries.
        list.OnClickEntrie(7, "by hand");
        Assert.Equal(new[] { (0, "first"), (7, "by hand") }, selected);
    }

    [Fact]
    public void The_rows_of_a_long_list_fit_the_scroll_content_so_the_list_scrolls()
    {
        var list = List;
        list.ResetEntries(Enumerable.Range(1, 20).Select(i => "song " + i + ".ogg").ToArray());
        list.panel!.OpenPanel(false);
        _world.Seconds(0.5);
        var viewport = PopupWorld.ScreenRect(list.scroll!.sceneObject);
        var content = PopupWorld.ScreenRect(list.layout!.sceneObject);
        // Content more than twice as high as the viewport proves that the layout grew with its
        // twenty rows. Otherwise the scroll position would have nothing to move.
        Assert.True(content.height > viewport.height * 2, $"content {content} in viewport {viewport}");
        Assert.Equal(1f, list.scroll.verticalNormalizedPosition);
        list.scroll.verticalNormalizedPosition = 0;
        Assert.Equal(0f, list.scroll.verticalNormalizedPosition, 3);
    }

    // ---------- loading ----------

    [Theory]
    [InlineData(0.42f, "Loading 42%")]
    [InlineData(0.999f, "Loading 99%")]
    [InlineData(0.379f, "Loading 37%")]
    [InlineData(0f, "Loading 0%")]
    [InlineData(1f, "Loading 100%")]
    public void SetProgress_shows_the_whole_per_cent_truncated_and_fills_the_bar(float progress, string shown)
    {
        var popup = new SceneObject("Bare").AddComponent<LoadingPopup>();
        Assert.Equal("Loading", popup.loadingText);
        popup.SetProgress(progress); // no bar, no label: nothing to show, nothing breaks

        var loading = _world.Component<LoadingPopup>("Loading");
        // Set by hand because the word in front of the number otherwise follows the player's
        // language, as the next test shows.
        loading.loadingText = "Loading";
        loading.SetProgress(progress);
        // The label cuts off the fraction: 0.999 is 99.9 per cent and shows 99, so 100 appears
        // only when loading is complete. The bar takes the exact value.
        Assert.Equal(shown, loading.progressLabel!.text);
        Assert.Equal(progress, loading.progressBar!.value);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void The_loading_popup_speaks_the_players_language_and_the_back_key_and_overlay_do_not_close_it()
    {
        KissGame.Shell.Localization.SetLanguage((int)Languages.RU);
        var loading = _world.Component<LoadingPopup>("Loading");
        var panel = loading.GetComponent<PopupPanel>()!;
        panel.OpenPanel(false);
        _world.Seconds(0.5);
        loading.SetProgress(0.5f);
        Assert.Equal(KissGame.Shell.Localization.GetText("loading") + " 50%", loading.progressLabel!.text);
        // The check above uses the same lookup as the popup, so it would pass in the wrong
        // language too. The Russian word rules that out.
        Assert.StartsWith("Загрузка", loading.progressLabel.text);

        _world.PressBack();
        _world.TapAt(20, 20);
        _world.Seconds(0.5);
        Assert.True(panel.isShowing);
        // The back key must stop at the popup. If it passed through to the action beneath, the
        // game could ask to quit during a load.
        Assert.False(_world.host.quitRequested);
    }

    // ---------- pause and settings ----------

    [Fact]
    public void The_pause_popup_offers_the_menu_and_replay_buttons_the_game_looks_up_and_resume_closes_it()
    {
        var pause = _world.Popup("Pause");
        // The bare name is enough although the button sits under Window, because the lookup also
        // searches one level below the panel's direct children.
        Assert.Same(_world.Component<Button>("Pause/Window/MenuButton"), pause.GetButton("MenuButton"));
        Assert.Same(_world.Component<Button>("Pause/Window/ReplayButton"), pause.GetButton("ReplayButton"));

        pause.OpenPanel(false);
        _world.Seconds(0.5);
        Assert.Equal(0f, Time.timeScale);
        _world.Tap(pause.GetButton("ResumeButton")!);
        _world.Seconds(0.5);
        Assert.False(pause.isShowing);
        Assert.Equal(1f, Time.timeScale);

        // The second opening is closed by the other control. A stack count of one at the end shows
        // that neither opening left its back action behind.
        pause.OpenPanel(false);
        _world.Seconds(0.5);
        _world.Tap(pause.closeButton!);
        _world.Seconds(0.5);
        Assert.False(pause.isShowing);
        Assert.Equal(1, _world.stackCount);
    }

    [Fact]
    public void The_settings_popup_holds_the_sound_panel_that_shows_the_volumes_each_time_it_opens()
    {
        // The volumes are set before the popup opens, because the sound panel reads them on
        // opening. Volume 0 shows as a toggle that is off, 0.3 as one that is on.
        NTSound.volume = 0;
        NTMusic.volume = 0.3f;
        var settings = _world.Popup("Settings");
        settings.OpenPanel(false);
        _world.Seconds(0.5);
        var panel = settings.GetComponentInChildren<KissGame.Shell.SoundPanel>()!;
        Assert.NotNull(panel);
        Assert.False(panel.soundToggle!.isOn);
        Assert.Equal(0f, panel.soundSlider!.value);
        Assert.True(panel.musicToggle!.isOn);
        Assert.Equal(0.3f, panel.musicSlider!.value);
        Assert.Empty(_world.Errors);
    }
}
