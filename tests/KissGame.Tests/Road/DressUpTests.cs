/*
 * Drives the "Game" scene through a RoadWorld, mostly by clicking objects by their hierarchy path,
 * and checks the sprites on the girl's layers, the open panel and page, and what becomes of the
 * girl when scenes change. The constructor opens the room and Dispose closes the world; xUnit
 * builds a new instance for each test, so no test sees another's outfit. Scene loads and page
 * slides take frames, so tests run some before checking their outcome.
 */
using System.Numerics;
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;

namespace KissGame.Tests.Road;

/// <summary>The real dress-up room: items, panels, pages, the tap-to-remove picture and the carried girl.</summary>
public sealed class DressUpTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public DressUpTests() => _world.Open("Game");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read afresh on each use: loading "Game" again brings a new controller, and a kept reference
    /// would point at the closed room.
    /// </summary>
    private static MyGame Room => MyGame.instance!;

    /// <summary>
    /// Null means the layer shows no picture. A missing layer or one without a SpriteRenderer
    /// throws instead, so the two can't be confused.
    /// </summary>
    private static string? Picture(SceneObject? layer) => layer!.GetComponent<SpriteRenderer>()!.sprite?.name;

    /// <summary>
    /// Four prefixes with the numbers 1 to 8 give the 32 item names.
    /// </summary>
    private static readonly string[] Categories = ["top", "niz", "volos", "gubi"];

    [Fact]
    public void The_room_holds_the_32_wardrobe_items_each_named_after_its_picture()
    {
        // Items in closed panels are inactive, so they have to be asked for explicitly. Both lists
        // are sorted because the search order is not part of the check.
        var items = EngineObject.FindObjectsOfType<DressUp>(includeInactive: true).Select(d => d.sceneObject.name).OrderBy(n => n).ToArray();
        var expected = Categories.SelectMany(c => Enumerable.Range(1, 8).Select(i => c + i)).OrderBy(n => n).ToArray();
        Assert.Equal(expected, items);
        Assert.All(EngineObject.FindObjectsOfType<DressUp>(includeInactive: true), d =>
            Assert.Equal("odejda/" + d.sceneObject.name, d.sceneObject.transform.Find("Picture")!.sceneObject.GetComponent<Image>()!.sprite!.name));
    }

    [Theory]
    [InlineData(1, "top5", "Verh")]
    [InlineData(2, "niz3", "Niz")]
    [InlineData(3, "volos8", "Volos")]
    [InlineData(4, "gubi2", "Gubi")]
    public void Tapping_an_item_puts_its_picture_on_its_layer(int panel, string item, string layer)
    {
        // Panels are numbered from 1 but the array starts at 0. The panel is switched on directly,
        // so this test does not depend on the tabs.
        Room.veshi![panel - 1]!.SetActive(true);
        // The last digit picks the page: 1 to 4 are on Page1 and 5 to 8 on Page2, so "top5" is
        // looked up under Page2.
        int page = int.Parse(item[^1..], System.Globalization.CultureInfo.InvariantCulture) <= 4 ? 1 : 2;
        var path = $"Canvas/Wardrobe/Panel{panel}/Clip/Page{page}/Items/{item}";
        _world.Click(path);
        Assert.Equal("odejda/" + item, Picture(_world.Object("Girl/" + layer)));
    }

    [Fact]
    public void A_missing_picture_clears_the_layer()
    {
        // The item's own object name selects the picture, so a name without a picture must leave
        // the layer empty rather than keep the old sprite.
        var odd = new SceneObject("nothing_like_this").AddComponent<DressUp>();
        odd.DressUpGirlVerh();
        Assert.Null(Picture(Room.Verh));
    }

    [Fact]
    public void Opening_panel_2_then_panel_4_leaves_only_panel_4_open()
    {
        _world.Click("Canvas/Tabs/2");
        // Room.h holds the number of the panel opened last and is 0 until one is opened.
        Assert.Equal(2, Room.h);
        Assert.False(_world.Object("Canvas/Wardrobe/Hint").activeSelf);
        _world.Click("Canvas/Tabs/4");
        Assert.Equal(4, Room.h);
        Assert.Equal(new[] { false, false, false, true }, Room.veshi!.Select(p => p!.activeSelf));
        Assert.True(_world.Object("Canvas/Wardrobe").activeSelf);
        Assert.Equal(2, _world.Lines.Count(l => l == "fggg"));
    }

    [Fact]
    public void Two_quick_page_turns_the_second_changes_nothing_while_the_first_slides()
    {
        _world.Click("Canvas/Tabs/1");
        var button = _world.Component<Smena>("Canvas/Wardrobe/Panel1/PageButton");
        var page1 = _world.Object("Canvas/Wardrobe/Panel1/Clip/Page1").transform;
        var page2 = _world.Object("Canvas/Wardrobe/Panel1/Clip/Page2").transform;
        // The second page waits 1220 units below the first, and a turn swaps the two positions.
        Assert.Equal(-1220f, page2.localPosition.Y);

        button.listanie();
        _world.Seconds(0.2);
        // This call comes 0.2 s into the slide. Had it counted, nomer would be false again and the
        // pages would head back.
        button.listanie();
        Assert.True(button.nomer);
        _world.Seconds(0.4);
        Assert.Equal(-1220f, page1.localPosition.Y, 3);
        Assert.Equal(0f, page2.localPosition.Y, 3);
        // The button's vertical scale changes sign with the page: −2 on the second, 2 on the
        // first.
        Assert.Equal(-2f, button.transform.localScale.Y, 3);
        // One line from the tab and one from each of the two turns: the ignored turn is logged as
        // well.
        Assert.Equal(3, _world.Lines.Count(l => l == "fggg"));

        // Once it has settled the next turn slides back.
        button.listanie();
        _world.Seconds(0.6);
        Assert.False(button.nomer);
        Assert.Equal(0f, page1.localPosition.Y, 3);
        Assert.Equal(-1220f, page2.localPosition.Y, 3);
        Assert.Equal(2f, button.transform.localScale.Y, 3);
    }

    [Fact]
    public void Showing_the_other_side_swaps_the_two_objects()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetActive(false);
        var smena = new SceneObject("Side").AddComponent<Smena>();
        smena.obj = new SceneObject?[] { a, b };
        smena.listanieStorona();
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        Assert.Contains("fggg", _world.Lines);
    }

    [Fact]
    public void A_panel_button_that_is_not_a_number_is_an_error_and_changes_nothing()
    {
        // The panel number is parsed from the object's name, and "tops" is no number.
        var smena = new SceneObject("tops").AddComponent<Smena>();
        smena.listanieVeshi();
        Assert.Equal(0, Room.h);
        Assert.Single(_world.Errors, e => e.Contains("'tops'", StringComparison.Ordinal));
    }

    [Fact]
    public void Tapping_the_heart_on_the_mirror_removes_its_picture()
    {
        var heart = _world.Object("MirrorHeart");
        var camera = Camera.main!;
        var onScreen = camera.WorldToScreenPoint(heart.transform.position);
        // WorldToScreenPoint measures Y from the bottom of the screen and TapAt from the top, so Y
        // is turned over.
        _world.TapAt(new Vector2(onScreen.X, RoadWorld.ScreenHeight - onScreen.Y));
        Assert.Null(heart.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void The_kept_girl_keeps_her_outfit_across_scenes_comes_back_to_the_room_as_one_girl_and_goes_after_Del()
    {
        _world.Click("Canvas/Wardrobe/Panel1/Clip/Page2/Items/top5");
        Room.veshi![2]!.SetActive(true);
        _world.Click("Canvas/Wardrobe/Panel3/Clip/Page1/Items/volos2");
        // Without this call the girl would go away with the room when the next scene loads.
        Room.DontDestroy();
        var girl = _world.Object("Girl");

        SceneManager.LoadScene("LevelsGrid");
        _world.Frame(2);
        Assert.True(EngineObject.IsAlive(girl));
        // The room is closed here, so the layers are found through the girl herself.
        Assert.Equal("odejda/top5", Picture(girl.transform.Find("Verh")!.sceneObject));
        Assert.Equal("odejda/volos2", Picture(girl.transform.Find("Volos")!.sceneObject));

        // Back in the room the outfit is on the room's own girl and the carried one is gone.
        SceneManager.LoadScene("Game");
        _world.Frame(2);
        Assert.False(EngineObject.IsAlive(girl));
        Assert.Single(EngineObject.FindObjectsOfType<DressedGirl>());
        Assert.Equal("odejda/top5", Picture(Room.Verh));
        Assert.Equal("odejda/volos2", Picture(Room.Volos));

        // The girl in the room is now a different object, so she has to be marked as kept again
        // before leaving.
        Room.DontDestroy();
        girl = _world.Object("Girl");
        SceneManager.LoadScene("LevelsGrid");
        _world.Frame(2);
        _world.Click("Canvas/OutfitCorner/OutfitOff");
        _world.Frame();
        Assert.False(EngineObject.IsAlive(girl));
        Assert.Null(SceneObject.Find("Girl"));
    }

    [Fact]
    public void The_kiss_button_keeps_the_girl_and_opens_the_kissing_scene_in_the_level_s_part()
    {
        LevelManager.instance.levelsTotal = 5;
        // With 5 levels in a part, 12 / 5 gives 2 whole parts before this level, so it belongs to
        // part 3.
        LevelManager.instance.currentLevel = 12;
        int mark = _world.opened.Count;
        _world.Click("Canvas/KissButton");
        // The part is already set by the click, before the kissing scene opens, and must be
        // unchanged once it has.
        Assert.Equal(3, KissGame.Gameplay.Game.NumberScene);
        Assert.True(_world.Object("Girl").isPersistent);
        _world.Until("Game2");
        Assert.Equal(new[] { "Game2" }, _world.opened.Skip(mark));
        Assert.Equal(3, KissGame.Gameplay.Game.NumberScene);
    }
}
