/*
 * Loads scenes and templates from JSON text and checks the objects that come out, or the single
 * error that is logged when a document is bad. Fixture writes the JSON into a temporary asset
 * tree, a TestEngine opens that tree, and the test then loads the scene or instantiates the
 * template. Scene tests run one frame after LoadScene before they look anything up or read
 * engine.Errors. The JSON constants and the asserted values depend on each other, so a change to
 * one needs a change to the other.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class DocumentTests
{
    /// <summary>
    /// Root's component names Root/Child before the text reaches the children, so references can be
    /// resolved only after the whole tree has been built. Hidden starts inactive so that the third
    /// onClick entry has a visible effect.
    /// </summary>
    private const string GoodScene = """
    {
      "objects": [
        {
          "name": "Root",
          "tag": "Player",
          "transform": { "position": [1, 2], "rotation": 45, "scale": 2 },
          "components": [
            {
              "type": "Everything",
              "count": 3, "speed": 1.5, "flag": true, "title": "Привет", "mood": "Angry",
              "offset": [1, 2], "where": {"x": 1, "y": 2, "z": 3}, "tint": "#ff000080", "area": [0, 0, 10, 20],
              "numbers": [1, 2, 3], "words": ["a", "b"],
              "other": "Root/Child", "otherTransform": "Root/Child", "sibling": "Root/Child",
              "many": ["Root", "Root/Child"],
              "text": "Texts/hello", "popup": "Popups/Box",
              "timing": { "time": 8.5, "timeStart": 5 },
              "_secret": 42,
              "onClick": [
                { "target": "Root/Child", "component": "Everything", "method": "Open" },
                { "target": "Root/Child", "component": "Everything", "method": "Named", "arg": "x" },
                { "target": "Root/Hidden", "method": "SetActive", "arg": true }
              ],
              "onToggle": [ { "target": "Root", "component": "Everything", "method": "Show", "dynamic": true } ]
            }
          ],
          "children": [
            { "name": "Child", "components": [ { "type": "Everything" } ] },
            { "name": "Hidden", "active": false },
            { "name": "Placed", "template": "Popups/Box", "transform": { "position": [5, 5] } }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// Paths here start at the template's own root name, Box. The scene places this template under
    /// the name Placed, so the paths must be resolved inside the copy and not by the name the copy
    /// ends up with.
    /// </summary>
    private const string BoxTemplate = """
    {
      "name": "Box",
      "components": [ { "type": "Everything", "other": "Box/Lid", "onClick": [ { "target": "Box/Lid", "method": "SetActive", "arg": false } ] } ],
      "children": [ { "name": "Lid" } ]
    }
    """;

    /// <summary>
    /// Each scene gets the same two resources, so a JSON case can refer to Texts/hello or
    /// Popups/Box without any setup. Documents name them without the Resources folder and the file
    /// extension.
    /// </summary>
    private static SceneFixture Fixture(string sceneJson) => new SceneFixture()
        .Scene("Main", sceneJson)
        .File("Resources/Texts/hello.txt", "hello")
        .File("Resources/Popups/Box.template.json", BoxTemplate);

    [Fact]
    public void Every_kind_of_field_is_set_from_the_document()
    {
        using var assets = Fixture(GoodScene).Build();
        using var engine = new TestEngine(assets.path);
        SceneManager.LoadScene("Main");
        engine.Frame();
        // Checked before any lookup, so a refused document fails here with its messages and not
        // later on a null object.
        Assert.Empty(engine.Errors);

        var root = SceneObject.Find("Root")!;
        var e = root.GetComponent<Everything>()!;
        var child = SceneObject.Find("Root/Child")!;
        Assert.Equal("Player", root.tag);
        // Two numbers in the document leave z at 0. The single scale number 2 below becomes (2, 2,
        // 1), so z is not scaled.
        Assert.Equal(new Vector3(1, 2, 0), root.transform.localPosition);
        Assert.Equal(45, root.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 1), root.transform.localScale);
        Assert.Equal((3, 1.5f, true, "Привет", Mood.Angry), (e.count, e.speed, e.flag, e.title, e.mood));
        Assert.Equal(new Vector2(1, 2), e.offset);
        Assert.Equal(new Vector3(1, 2, 3), e.where);
        // The last pair of hex digits is alpha: 80 hex is 128, giving 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        Assert.Equal(new Rect(0, 0, 10, 20), e.area);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        // The same path, Root/Child, fills three fields, and the type of the field decides whether
        // it receives the object, its transform or its component.
        Assert.Same(child, e.other);
        Assert.Same(child.transform, e.otherTransform);
        Assert.Same(child.GetComponent<Everything>(), e.sibling);
        Assert.Equal(new[] { root, child }, e.many);
        Assert.Equal("hello", e.text!.text);
        Assert.Equal("Box", e.popup!.rootName);
        Assert.Equal((8.5f, 5f), (e.timing!.time, e.timing.timeStart));
        Assert.Equal(42, e.secret);

        Assert.Equal(3, e.onClick.GetPersistentEventCount());
        Assert.Equal("Named", e.onClick.GetPersistentMethodName(1));
        var hidden = root.transform.Find("Hidden")!.sceneObject;
        // One Invoke runs all three listeners: Open and Named with its fixed "x" reach the child,
        // and SetActive(true) wakes Hidden. Hidden was loaded inactive, so the check on activeSelf
        // holds only if the third listener ran.
        e.onClick.Invoke();
        Assert.Equal(new[] { "Open", "Named x" }, child.GetComponent<Everything>()!.calls);
        Assert.True(hidden.activeSelf);
        // The entry is marked dynamic and has no arg, so Show receives the value given to Invoke,
        // here true.
        e.onToggle.Invoke(true);
        Assert.Equal(new[] { "Show True" }, e.calls);

        // The placed template keeps its own references inside its copy.
        var placed = root.transform.Find("Placed")!;
        var box = placed.sceneObject.GetComponent<Everything>()!;
        // "Box/Lid" must lead to the Lid under Placed.
        Assert.Same(placed.Find("Lid")!.sceneObject, box.other);
        // The position comes from the scene's entry, since the template has no transform of its
        // own.
        Assert.Equal(new Vector3(5, 5, 0), placed.localPosition);
    }

    [Fact]
    public void Instantiating_a_template_twice_gives_two_independent_trees()
    {
        using var assets = Fixture(GoodScene).Build();
        using var engine = new TestEngine(assets.path);
        // No scene is loaded here; the template comes straight from Resources, by the same path
        // the documents use.
        var template = Resources.Load<Template>("Popups/Box")!;
        var parent = new SceneObject("Parent").transform;
        var a = EngineObject.Instantiate(template, parent);
        var b = EngineObject.Instantiate(template, parent);
        var ea = a.GetComponent<Everything>()!;
        var eb = b.GetComponent<Everything>()!;
        Assert.Same(a.transform.Find("Lid")!.sceneObject, ea.other);
        Assert.Same(b.transform.Find("Lid")!.sceneObject, eb.other);
        // The listener switches off Box/Lid. Only the first copy's event is invoked, so its Lid
        // goes inactive, while the second copy's Lid stays active unless the two share a
        // reference.
        ea.onClick.Invoke();
        Assert.False(a.transform.Find("Lid")!.sceneObject.activeSelf);
        Assert.True(b.transform.Find("Lid")!.sceneObject.activeSelf);
        Assert.Equal(2, parent.childCount);
    }

    /// <summary>
    /// Holds eight separate mistakes: the colour key, the unknown component type, and count,
    /// missingField, mood, other, text and the method Fly. The test expects "8 problems", so adding
    /// or removing a mistake changes that number too.
    /// </summary>
    private const string BrokenScene = """
    {
      "objects": [
        {
          "name": "Root",
          "colour": "red",
          "components": [
            { "type": "NoSuchComponent" },
            { "type": "Everything", "count": "three", "missingField": 1, "mood": "Sleepy",
              "other": "Root/Nobody", "text": "Texts/absent",
              "onClick": [ { "target": "Root", "component": "Everything", "method": "Fly" } ] }
          ]
        }
      ]
    }
    """;

    [Fact]
    public void A_broken_document_is_refused_with_one_error_naming_each_problem()
    {
        using var assets = Fixture(BrokenScene).Build();
        using var engine = new TestEngine(assets.path);
        // Made before the load, to show that a refused scene leaves the current objects alone.
        var keep = new SceneObject("StillHere");
        SceneManager.LoadScene("Main");
        engine.Frame();

        // Single matters as much as the texts: the problems are gathered into one log entry, and
        // reading does not stop at the first.
        var error = Assert.Single(engine.Errors);
        foreach (var expected in new[]
                 {
                     "Scenes/Main.scene.json", "8 problems",
                     "Root: unexpected key \"colour\"",
                     "no component type named 'NoSuchComponent'",
                     "field 'Everything.count': expected a whole number, found \"three\"",
                     "Everything has no designer-set field 'missingField'",
                     "field 'Everything.mood': expected one of Calm, Angry",
                     "no resource named \"Texts/absent\"",
                     "Everything has no public method Fly()",
                     "field 'Everything.other': no object at path \"Root/Nobody\"",
                 })
            Assert.Contains(expected, error, StringComparison.Ordinal);
        // The scene that was active before the load is still the active one.
        Assert.Equal("Untitled", SceneManager.activeScene.name);
        Assert.False(keep.isDestroyed);
    }

    /// <summary>
    /// The last two cases differ in how a path fails. With two objects named A and no X under
    /// either, the path is reported as missing; with two objects named B, the path "B" is reported
    /// as ambiguous.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "an object with an \"objects\" list")]
    [InlineData("""{"objects": [{"name": "A/B"}]}""", "needs a \"name\" without '/'")]
    [InlineData("""{"objects": [{"name": "A", "transform": {"position": "here"}}]}""", "transform.position")]
    [InlineData("""{"objects": [{"name": "A", "template": "Popups/Missing"}]}""", "no template named \"Popups/Missing\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Everything", "other": "A/X"}]}, {"name": "A"}]}""", "no object at path \"A/X\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Everything", "other": "B"}]}, {"name": "B"}, {"name": "B"}]}""", "names 2 objects")]
    public void Document_problems_are_named(string json, string expected)
    {
        using var assets = Fixture(json).Build();
        using var engine = new TestEngine(assets.path);
        SceneManager.LoadScene("Main");
        engine.Frame();
        Assert.Contains(expected, Assert.Single(engine.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_deeply_nested_document_is_refused_not_crashed()
    {
        // The brackets balance, so only the depth of more than 10000 levels can bring the "not
        // valid JSON" answer. A reader that recursed without a limit could overflow the stack,
        // which ends the whole test process and not just this test.
        var deep = "{\"objects\": [" + string.Concat(Enumerable.Repeat("[", 10000)) + string.Concat(Enumerable.Repeat("]", 10000)) + "]}";
        using var assets = Fixture(deep).Build();
        using var engine = new TestEngine(assets.path);
        SceneManager.LoadScene("Main");
        engine.Frame();
        Assert.Contains("not valid JSON", Assert.Single(engine.Errors), StringComparison.Ordinal);
    }
}
