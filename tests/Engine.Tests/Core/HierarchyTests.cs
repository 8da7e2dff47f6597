/*
 * Pins down how transforms form a tree and what follows from it: sibling order, world and local
 * positions, active state, searches, and copying. Tests build small trees of scene objects, change
 * one link or flag, and read the result back at once, without running a frame. The engine has to
 * exist before the first SceneObject is made, which the field initialiser sees to. Recorder serves
 * here only as a component to search for, while Holder carries references that a copy must
 * redirect.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class HierarchyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// engine and disposes it afterwards.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Children_keep_their_order_and_can_be_reordered()
    {
        var p = new SceneObject("P").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).transform.SetParent(p);
        // From a, b, c this gives c, a, b. Index 1 is then where a already stands, so the next
        // call must leave the order alone, with b last at index 2.
        p.Find("c")!.SetAsFirstSibling();
        p.Find("a")!.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(2, p.Find("b")!.GetSiblingIndex());
    }

    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        var p = new SceneObject("P").transform;
        p.localPosition = new Vector3(10, 0, 0);
        p.localRotation = 90;
        p.localScale = new Vector3(2, 2, 1);
        var c = new SceneObject("C").transform;
        c.SetParent(p, worldPositionStays: false);
        c.localPosition = new Vector3(1, 0, 0);
        // Scale applies first, then rotation, then translation: (1, 0) becomes (2, 0), turns by 90
        // degrees to (0, 2), and moves to (10, 2). Comparisons use four decimals because the sine
        // and cosine are not exact.
        var w = c.position;
        Assert.Equal(10, w.X, 4);
        Assert.Equal(2, w.Y, 4);
        // Setting the world position runs the same steps backwards: the origin less (10, 0) is
        // (-10, 0), turned back by 90 degrees is (0, 10), and halved is the local (0, 5).
        c.position = new Vector3(0, 0, 0);
        Assert.Equal(5, c.localPosition.Y, 4);
        Assert.Equal(0, c.localPosition.X, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_by_default()
    {
        var p = new SceneObject("P").transform;
        p.localPosition = new Vector3(5, 5, 0);
        var c = new SceneObject("C").transform;
        c.localPosition = new Vector3(1, 2, 0);
        // The local position is rewritten so that the object does not move: (1, 2) less the
        // parent's (5, 5) is (-4, -3). The parent is only translated, so exact comparison holds.
        c.SetParent(p);
        Assert.Equal(new Vector3(1, 2, 0), c.position);
        Assert.Equal(new Vector3(-4, -3, 0), c.localPosition);
    }

    [Fact]
    public void Parenting_under_an_own_child_is_refused()
    {
        var p = new SceneObject("P").transform;
        var c = new SceneObject("C").transform;
        c.SetParent(p);
        // Accepting this would close a loop in which each is the other's parent, and a walk up the
        // parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_parent()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.transform.SetParent(a.transform);
        c.transform.SetParent(b.transform);
        a.SetActive(false);
        // activeSelf holds the object's own flag, while activeInHierarchy also needs each ancestor
        // to be active. Moving C out from under the inactive B to the active A is therefore enough
        // to make it active, with no SetActive call on C.
        Assert.False(c.activeInHierarchy);
        Assert.True(c.activeSelf);
        a.SetActive(true);
        b.SetActive(false);
        Assert.False(c.activeInHierarchy);
        c.transform.SetParent(a.transform);
        Assert.True(c.activeInHierarchy);
    }

    [Fact]
    public void Finds_by_name_path_tag_and_type_skip_inactive_objects()
    {
        var canvas = new SceneObject("Canvas");
        var popup = new SceneObject("Popup") { tag = "Respawn" };
        popup.transform.SetParent(canvas.transform);
        // Hidden gets its Recorder before Shown does, so a search by type that merely took the
        // first one created would return the wrong component.
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var shown = new SceneObject("Shown");
        var visible = shown.AddComponent<Recorder>();

        Assert.Same(popup, SceneObject.Find("Popup"));
        Assert.Same(popup, SceneObject.Find("Canvas/Popup"));
        Assert.Same(popup, SceneObject.FindWithTag("Respawn"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(visible, EngineObject.FindObjectOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.NotNull(canvas.transform.Find("Popup"));
        canvas.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/Popup"));
        Assert.NotNull(canvas.transform.Find("Popup")); // a transform finds inactive children too
    }

    [Fact]
    public void Get_component_in_children_and_parent()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.transform.SetParent(a.transform);
        var r = b.AddComponent<Recorder>();
        Assert.Same(r, a.GetComponentInChildren<Recorder>());
        // The upward search begins at the object itself: the Recorder sits on B, not on its parent
        // A.
        Assert.Same(r, b.GetComponentInParent<Recorder>());
        Assert.Same(b.transform, b.GetComponent<Transform>());
        b.SetActive(false);
        Assert.Null(a.GetComponentInChildren<Recorder>());
        Assert.Same(r, a.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Copying_a_live_tree_redirects_inner_references()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform);
        var holder = root.AddComponent<Holder>();
        holder.target = child;
        holder.outside = root.transform.parent?.sceneObject;
        holder.numbers = new List<int> { 1, 2 };

        var copy = EngineObject.Instantiate(root);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(root, copy);
        // A reference to an object inside the copied tree must lead to that object's counterpart
        // in the copy. The list is duplicated too, with equal items, so changing one holder's
        // numbers leaves the other's as they were.
        Assert.Same(copy.transform.Find("Child")!.sceneObject, copied.target);
        Assert.NotSame(holder.numbers, copied.numbers);
        Assert.Equal(holder.numbers, copied.numbers);
    }

    public sealed class Holder : Behaviour
    {
        public SceneObject? target;
        public SceneObject? outside;
        public List<int>? numbers;
    }
}
