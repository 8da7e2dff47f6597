/*
 * Fixes the order in which component callbacks run as objects are created, enabled, disabled and
 * destroyed. Recorder components add entries such as "A.Update@2" to the static Recorder.journal:
 * object name, callback, and the number of the frame, with 0 before the first one. Each entry in
 * Cases pairs a script that drives the engine with the journal it must leave, and Lifecycle_order
 * runs the script and compares the two in full. The remaining tests check exceptions, searches and
 * delayed destruction directly.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The parent and the active flag are set before the component is added, because adding one to
    /// an active object runs Awake and OnEnable on the spot. In the other order, a child meant for
    /// an inactive parent would wake too early.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.transform.SetParent(parent);
        if (!active) so.SetActive(false);
        return so.AddComponent<Recorder>();
    }

    /// <summary>
    /// Each case holds a description for the failure message, the script, and the expected journal.
    /// A script that clears the journal midway expects only what follows.
    /// </summary>
    public static TheoryData<string, Action<TestEngine>, string[]> Cases => new()
    {
        {
            "created before the first frame",
            e => { Make("A"); e.Frame(2); },
            new[] { "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Update@1", "A.LateUpdate@1", "A.Update@2", "A.LateUpdate@2" }
        },
        {
            "created during another's Update joins from the next pass",
            e =>
            {
                var a = Make("A");
                e.Frame();
                // B is made inside A's update in frame 2: it wakes at once, and gets Start and
                // LateUpdate in that frame, but its first Update in frame 3. The expected list has
                // no second B in frame 3, so the callback runs once per assignment.
                a.onUpdate = _ => Make("B");
                e.Frame(2);
            },
            new[]
            {
                "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Update@1", "A.LateUpdate@1",
                "A.Update@2", "B.Awake@2", "B.OnEnable@2", "B.Start@2", "A.LateUpdate@2", "B.LateUpdate@2",
                "A.Update@3", "B.Update@3", "A.LateUpdate@3", "B.LateUpdate@3",
            }
        },
        {
            "destroyed during Update finishes its frame, then goes",
            e =>
            {
                var a = Make("A");
                var b = Make("B");
                e.Frame();
                // Destroy only marks B: its Update and LateUpdate of frame 2 still run, and
                // OnDisable and OnDestroy follow after the last LateUpdate.
                a.onUpdate = _ => EngineObject.Destroy(b.sceneObject);
                e.Frame(2);
            },
            new[]
            {
                "A.Awake@0", "A.OnEnable@0", "B.Awake@0", "B.OnEnable@0",
                "A.Start@1", "B.Start@1", "A.Update@1", "B.Update@1", "A.LateUpdate@1", "B.LateUpdate@1",
                "A.Update@2", "B.Update@2", "A.LateUpdate@2", "B.LateUpdate@2", "B.OnDisable@2", "B.OnDestroy@2",
                "A.Update@3", "A.LateUpdate@3",
            }
        },
        {
            "destroyed at once during Update",
            e =>
            {
                var a = Make("A");
                var b = Make("B");
                e.Frame();
                Recorder.journal.Clear();
                // Here B is torn down inside A's Update, so both of its closing callbacks come
                // before A.LateUpdate, and its own Update for the frame, which was still due, is
                // skipped.
                a.onUpdate = _ => EngineObject.DestroyImmediate(b.sceneObject);
                e.Frame();
            },
            new[] { "A.Update@2", "B.OnDisable@2", "B.OnDestroy@2", "A.LateUpdate@2" }
        },
        {
            "under an inactive parent nothing runs until the parent is activated",
            e =>
            {
                var parent = new SceneObject("P");
                parent.SetActive(false);
                Make("C", parent.transform);
                e.Frame();
                // A marker written by the script itself. As it must be the first entry, the frame
                // before it has to have recorded nothing. Awake and OnEnable then run inside
                // SetActive, still in frame 1, and Start waits for frame 2.
                Recorder.journal.Add("activate");
                parent.SetActive(true);
                e.Frame();
            },
            new[] { "activate", "C.Awake@1", "C.OnEnable@1", "C.Start@2", "C.Update@2", "C.LateUpdate@2" }
        },
        {
            "deactivating a parent disables the child; reactivating does not awake it again",
            e =>
            {
                var parent = new SceneObject("P");
                Make("C", parent.transform);
                e.Frame();
                Recorder.journal.Clear();
                parent.SetActive(false);
                e.Frame();
                parent.SetActive(true);
                e.Frame();
            },
            new[] { "C.OnDisable@1", "C.OnEnable@2", "C.Update@3", "C.LateUpdate@3" }
        },
        {
            "disabled before its Start: no Start until enabled again",
            e =>
            {
                var a = Make("A");
                // Awake and OnEnable have already run when the component was added, so this adds
                // OnDisable. Start stays pending through two idle frames and comes in frame 3,
                // just before the first Update.
                a.enabled = false;
                e.Frame(2);
                a.enabled = true;
                e.Frame();
            },
            new[] { "A.Awake@0", "A.OnEnable@0", "A.OnDisable@0", "A.OnEnable@2", "A.Start@3", "A.Update@3", "A.LateUpdate@3" }
        },
        {
            "destroying a parent destroys its children, parents first",
            e =>
            {
                var p = Make("P");
                Make("C", p.transform);
                e.Frame();
                Recorder.journal.Clear();
                // Teardown goes through the tree in two passes, parent before child in each:
                // OnDisable for both, then OnDestroy for both. C can therefore still count on P
                // not having had its OnDestroy when its own OnDisable runs.
                EngineObject.Destroy(p.sceneObject);
                e.Frame();
            },
            new[] { "P.Update@2", "C.Update@2", "P.LateUpdate@2", "C.LateUpdate@2", "P.OnDisable@2", "C.OnDisable@2", "P.OnDestroy@2", "C.OnDestroy@2" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_order(string description, Action<TestEngine> script, string[] expected)
    {
        script(_engine);
        Assert.True(expected.SequenceEqual(Recorder.journal), $"{description}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", Recorder.journal)}");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_update()
    {
        var so = new SceneObject("Broken");
        so.AddComponent<Thrower>();
        Make("A");
        _engine.Frame(2);
        Assert.Equal(2, Recorder.journal.Count(l => l.StartsWith("A.Update", StringComparison.Ordinal)));
        // The exception is logged once per frame with component and object name, so two entries
        // show that Thrower is still called after its first failure.
        Assert.Equal(2, _engine.logs.Count(l => l.type == LogType.Exception && l.message.Contains("Thrower.Update on 'Broken'", StringComparison.Ordinal)));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroyed_objects_are_gone_from_finds_and_their_scene()
    {
        var a = new SceneObject("Target") { tag = "Player" };
        a.AddComponent<Recorder>();
        Assert.Same(a, SceneObject.Find("Target"));
        EngineObject.Destroy(a);
        Assert.Same(a, SceneObject.Find("Target")); // deferred to the end of the frame
        _engine.Frame();
        Assert.True(a.isDestroyed);
        Assert.Null(SceneObject.Find("Target"));
        Assert.Null(SceneObject.FindWithTag("Player"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var a = Make("A");
        EngineObject.Destroy(a.sceneObject, 0.5f);
        // The delay counts time advanced through the host: at 0.4 of 0.5 seconds the object is
        // still alive, and at 0.6 it is gone.
        _engine.host.Advance(0.4);
        Assert.False(a.isDestroyed);
        _engine.host.Advance(0.2);
        Assert.True(a.isDestroyed);
    }
}
