using Engine;

namespace KissGame;

public static class Program
{
    public const string Company = "Norvale";
    public const string Product = "KissGame";

    public static int Main(string[] args)
    {
        var options = new EngineOptions
        {
            productName = Product,
            companyName = Company,
            identifier = "com.norvale.kissgame",
            version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            dataPath = EngineOptions.ResolveDataPath(args, Company, Product),
#if DEBUG
            isDevelopmentBuild = true,
#endif
        };
        // Until the window backend exists the game runs without a window for a few seconds.
        using var host = new EngineHost(new RealtimeHeadless(), options);
        host.Boot();
        var until = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < until && host.Step()) Thread.Sleep(16);
        return host.exitCode;
    }

    private sealed class RealtimeHeadless : IBackend
    {
        private readonly HeadlessBackend _inner = new(1280, 720);
        public IClock clock { get; } = new SystemClock();
        public int screenWidth => _inner.screenWidth;
        public int screenHeight => _inner.screenHeight;
        public float dpi => _inner.dpi;
        public bool hasFocus => true;
        public bool isPaused => false;
        public bool closeRequested => false;
        public string? systemLanguageCode => System.Globalization.CultureInfo.CurrentUICulture.Name;
        public IRenderer renderer => _inner.renderer;
        public IAudioOutput audio => _inner.audio;
        public IImageRasterizer images => _inner.images;
        public ITextRenderer text => _inner.text;
        public void PollInput(List<InputEvent> events) { }
        public void BeginFrame() { }
        public void EndFrame() { }
        public bool TrySaveScreenshot(string path, out string? error) => _inner.TrySaveScreenshot(path, out error);
        public void Dispose() { }
    }
}
