namespace Engine;

/// <summary>
/// Draws the enabled ScreenTexts of one engine in the canvas phase of each frame, through the backend's
/// text renderer. It joins the frame when the engine's first ScreenText is enabled.
/// </summary>
internal sealed class ScreenTextSystem : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<ScreenText> _texts = new();
    private int _nextRegistration;

    private ScreenTextSystem(EngineHost host) => _host = host;

    public static ScreenTextSystem For(EngineHost host)
    {
        if (host.systems.screenText is { } made) return made;
        var system = new ScreenTextSystem(host);
        host.AddFrameSystem(FramePhase.DrawCanvases, system);
        return host.systems.screenText = system;
    }

    public void Add(ScreenText text)
    {
        // Numbered once, so a text switched off and on keeps its place among texts of the same order.
        if (text.registration < 0) text.registration = _nextRegistration++;
        _texts.Add(text);
    }

    public void Remove(ScreenText text) => _texts.Remove(text);

    public void RunFrame(FramePhase phase)
    {
        if (_texts.Count == 0) return;
        SortByOrder();
        var backend = _host.backend;
        int width = backend.screenWidth, height = backend.screenHeight;
        var renderer = backend.text;
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            if (string.IsNullOrEmpty(t.text) || !(t.fontSize > 0)) continue;
            renderer.Draw(t.text, t.PixelRect(width, height), t.PixelFontSize(height), t.color, t.anchor, t.wrap);
        }
    }

    // Insertion sort: stable, allocation-free, and a single pass when nothing changed order.
    private void SortByOrder()
    {
        for (int i = 1; i < _texts.Count; i++)
        {
            var t = _texts[i];
            int j = i - 1;
            while (j >= 0 && After(_texts[j], t))
            {
                _texts[j + 1] = _texts[j];
                j--;
            }
            _texts[j + 1] = t;
        }
    }

    private static bool After(ScreenText a, ScreenText b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.registration > b.registration;
}
