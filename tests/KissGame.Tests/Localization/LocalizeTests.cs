/*
 * Checks that the component which puts a table text on a label or screen text does so on the first
 * frame and again on a language change. Before the test body, the constructor loads a small table
 * and picks language 2 (English), so tests start from English texts. Most of them build an object
 * through Put, run a frame to let the text appear, then switch language and compare the text
 * component. The language and table are shared state behind static calls, which is why the fixture
 * is disposed after a test.
 */
using Engine;
using KissGame.Shell;
using L = KissGame.Shell.Localization;

namespace KissGame.Tests.Localization;

public sealed class LocalizeTests : IDisposable
{
    /// <summary>
    /// The language number is the column index: 1 is RU, 2 is EN, 3 is IT, and column 0 holds the
    /// key. Moving a column changes what the numbers in the tests mean.
    /// </summary>
    private const string Table =
        "KEY\tRU\tEN\tIT\n" +
        "button_next\tДалее\tNext\tAvanti\n" +
        "finish_win\tУровень пройден!\tLevel complete!\tLivello completato!\n";

    private readonly LocalizationFixture _f = new();

    public LocalizeTests()
    {
        L.SetDictionary(CSVReader.Parse(Table));
        L.SetLanguage(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The key is set after the component is added but before a frame runs. That order works
    /// because the text is first read when the caller runs a frame.
    /// </summary>
    private static Localize Put<T>(string name, string key) where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        var localize = obj.AddComponent<Localize>();
        localize.key = key;
        return localize;
    }

    [Fact]
    public void A_label_shows_its_key_in_the_current_language_and_follows_a_change()
    {
        var localize = Put<Label>("Next", "button_next");
        var label = localize.GetComponent<Label>()!;
        _f.host.RunFrames(1);
        Assert.Equal("Next", label.text);

        // No frame runs between this call and the check, so with localize: true the texts must be
        // replaced inside the call itself.
        L.ResetLanguage(1, localize: true);
        Assert.Equal("Далее", label.text);

        L.ResetLanguage(3, localize: false); // the language changes, the texts on screen wait
        Assert.Equal("Далее", label.text);
        Localize.LocalizeAllText();
        Assert.Equal("Avanti", label.text);
    }

    [Fact]
    public void A_screen_text_is_localized_and_drawn_in_the_new_language()
    {
        var localize = Put<ScreenText>("Win", "finish_win");
        _f.host.RunFrames(1);
        Assert.Equal("Level complete!", localize.GetComponent<ScreenText>()!.text);

        L.ResetLanguage(1, localize: true);
        // The component's text changes at once, but what is drawn changes only when a frame is
        // rendered, hence a second frame before looking at the recorder.
        _f.host.RunFrames(1);
        Assert.Contains(_f.backend.textRecorder.drawn, d => d.text == "Уровень пройден!");
        Assert.DoesNotContain(_f.backend.textRecorder.drawn, d => d.text == "Level complete!");
    }

    [Fact]
    public void An_object_with_both_text_components_gets_the_text_on_both()
    {
        var localize = Put<Label>("Both", "button_next");
        // The second text component arrives after Localize but before the first frame, and must
        // still be found.
        localize.sceneObject.AddComponent<ScreenText>();
        localize.capitalization = CapitalizationTypes.ToUpperCase;
        _f.host.RunFrames(1);
        Assert.Equal("NEXT", localize.GetComponent<Label>()!.text);
        Assert.Equal("NEXT", localize.GetComponent<ScreenText>()!.text);
    }

    [Fact]
    public void A_key_missing_from_the_table_shows_the_key()
    {
        var localize = Put<Label>("Odd", "no_such_key");
        _f.host.RunFrames(1);
        Assert.Equal("no_such_key", localize.GetComponent<Label>()!.text);
        Assert.DoesNotContain(_f.logs, l => l.type == LogType.Error);
    }

    [Fact]
    public void Without_a_text_component_it_logs_once_and_shows_nothing()
    {
        var obj = new SceneObject("Lonely");
        obj.AddComponent<Localize>().key = "button_next";
        // Two frames and a language refresh give three chances to complain, and Assert.Single
        // allows just one error among them.
        _f.host.RunFrames(2);
        L.ResetLanguage(1, localize: true);
        Assert.Equal("Text component not found on Lonely!", Assert.Single(_f.Messages(LogType.Error)));
    }

    [Fact]
    public void Font_sizes_per_language_and_a_list_too_short_for_the_language()
    {
        var localize = Put<Label>("Sized", "button_next");
        var label = localize.GetComponent<Label>()!;
        label.fontSize = 40;
        // The list is indexed by language number: 2 gives 50, then 1 gives 30. Language 3 is past
        // the end of this three-entry list, so the 30 from the step before remains while the text
        // still changes.
        localize.languageFontSizes = new[] { 0, 30, 50 };
        _f.host.RunFrames(1);
        Assert.Equal(50, label.fontSize);

        L.ResetLanguage(1, localize: true);
        Assert.Equal(30, label.fontSize);

        L.ResetLanguage(3, localize: true); // no entry for Italian: the size stays
        Assert.Equal(30, label.fontSize);
        Assert.Equal("Avanti", label.text);
    }

    [Fact]
    public void A_text_hidden_during_a_change_shows_the_new_language_when_it_shows_again()
    {
        var localize = Put<Label>("Hidden", "button_next");
        var label = localize.GetComponent<Label>()!;
        _f.host.RunFrames(1);
        localize.sceneObject.SetActive(false);
        L.ResetLanguage(1, localize: true);
        Assert.Equal("Next", label.text); // a refresh passes over hidden texts

        localize.sceneObject.SetActive(true);
        // No frame runs after the object is activated, so showing it must itself bring the text up
        // to date.
        Assert.Equal("Далее", label.text);
    }

    [Fact]
    public void A_localize_set_up_by_a_document_shows_its_text()
    {
        const string doc = """
            {"name": "Title", "components": [
                {"type": "ScreenText", "fontSize": 48},
                {"type": "Localize", "key": "finish_win", "capitalization": "ToUpperCase", "languageFontSizes": [0, 40, 60]}
            ]}
            """;
        var made = EngineObject.Instantiate(Template.Parse("Title", "Title.template.json", doc));
        _f.host.RunFrames(1);
        var text = made.GetComponent<ScreenText>()!;
        // Both components come from the document: language 2 picks the size 60 from the list,
        // which replaces the 48 given to the ScreenText.
        Assert.Equal("LEVEL COMPLETE!", text.text);
        Assert.Equal(60, text.fontSize);
    }
}
