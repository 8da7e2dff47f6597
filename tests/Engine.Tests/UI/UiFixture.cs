/*
 * Gives interface tests a headless engine, short ways to build canvases and elements, and a
 * pointer to drive them. Elements are made as objects in the active scene and hung under a parent;
 * pointer helpers hand an event to the backend and run a frame, so its effects can be checked as
 * soon as the call returns. What was drawn is read back from the backend's recorders. Dispose the
 * fixture to shut its engine down.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>A headless engine with helpers to build interface trees in code and to press, move and release the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public UiFixture(int width = 1920, int height = 1080, string? assetsPath = null)
    {
        engine = new TestEngine(assetsPath, width, height);
    }

    public TestEngine engine { get; }
    public HeadlessBackend backend => engine.backend;
    public IReadOnlyList<QuadCommand> quads => backend.recorder.quads;
    public IReadOnlyList<HeadlessText.DrawnText> texts => backend.textRecorder.drawn;

    public Canvas AddCanvas(int sortingOrder = 0, float match = 0.5f, bool scaler = true, string name = "Canvas")
    {
        var so = NewObject(name);
        var canvas = so.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The match value has an effect only with a scaler; without one it is ignored.
        if (scaler) so.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An element with a rect transform under a parent.</summary>
    public RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var so = NewObject(name);
        var rt = (RectTransform)so.transform;
        // The parent comes first, because anchors are shares of its rectangle. The size is added
        // to the span between the anchors: anchors 0 to 1 with size zero fill the parent, equal
        // anchors make it the plain size.
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element anchored and pivoted at its parent's centre.</summary>
    public RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size) =>
        Element(name, parent, Centre, Centre, Centre, position, size);

    public Image AddImage(RectTransform rt, Sprite? sprite = null)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        // Without a sprite the image still draws, as a plain box.
        image.sprite = sprite;
        return image;
    }

    /// <summary>A button with a plain image, colour changes at once.</summary>
    public Button AddButton(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Element(name, parent, position, size);
        AddImage(rt);
        var button = rt.sceneObject.AddComponent<Button>();
        button.fadeDuration = 0;
        return button;
    }

    public static Sprite Sprite(string name, int width, int height) => WorldFixture.SvgSprite(name, width, height);

    public void Frame(int count = 1) => engine.Frame(count);

    public void Press(float x, float y)
    {
        backend.PointerDown(x, y);
        Frame();
    }

    public void Move(float x, float y)
    {
        backend.PointerMove(x, y);
        Frame();
    }

    public void Release(float x, float y)
    {
        backend.PointerUp(x, y);
        Frame();
    }

    public void Click(float x, float y)
    {
        // Press and release each run a frame, so a click takes two.
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses at one point, moves to the other in steps, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            // The last step, i = steps, lands exactly on the end point, so the release does not
            // move the pointer. With steps = 0 it goes straight from press to release. The cast
            // keeps i / steps from being cut to a whole number.
            var p = Vector2.Lerp(from, to, (float)i / steps);
            Move(p.X, p.Y);
        }
        Release(to.X, to.Y);
    }

    private static SceneObject NewObject(string name) =>
        new(name, EngineHost.Require().scenes.active, active: true, rectTransform: true);

    public void Dispose() => engine.Dispose();
}
