using System.Numerics;
using System.Text;
using Engine;
using TestSupport;

namespace KissGame.Tests.WorldInput;

/// <summary>
/// A headless engine with a main camera at the origin: at 1920 × 1080 it shows 100 pixels per world
/// unit, world (0, 0) at the centre of the screen. Input goes in as a player's pointer and keys would.
/// </summary>
internal sealed class WorldInputWorld : IDisposable
{
    private readonly TestEngine _engine = new();

    public WorldInputWorld()
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.localPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
    }

    public HeadlessBackend backend => _engine.backend;
    public List<(LogType type, string message)> logs => _engine.logs;

    public static Vector2 Screen(Vector2 world) => new(960 + 100 * world.X, 540 - 100 * world.Y);

    public static Sprite Picture(string name) =>
        new(name, Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect width=\"100\" height=\"100\" fill=\"#ff6fa5\"/></svg>"), ".svg", 100, 100);

    /// <summary>An inactive object at a world point with a one-unit collider, so fields can be set before it wakes.</summary>
    public static SceneObject Inactive(string name, Vector2 at, Transform? parent = null)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        if (parent is not null) so.transform.SetParent(parent, worldPositionStays: false);
        so.transform.position = new Vector3(at, 0);
        so.AddComponent<BoxCollider2D>().size = Vector2.One;
        return so;
    }

    public void Frame(int count = 1) => _engine.Frame(count);

    public void Seconds(double seconds) => _engine.host.Advance(seconds);

    public void Press(Vector2 world)
    {
        var p = Screen(world);
        backend.PointerMove(p.X, p.Y);
        Frame();
        backend.PointerDown(p.X, p.Y);
        Frame();
    }

    public void MoveTo(Vector2 world)
    {
        var p = Screen(world);
        backend.PointerMove(p.X, p.Y);
        Frame();
    }

    public void Release(Vector2 world)
    {
        var p = Screen(world);
        backend.PointerMove(p.X, p.Y);
        backend.PointerUp(p.X, p.Y);
        Frame();
    }

    /// <summary>A drag from one world point to another, through a point half way, and a release there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        MoveTo(Vector2.Lerp(from, to, 0.5f));
        MoveTo(to);
        Release(to);
    }

    public void Dispose() => _engine.Dispose();
}
