using System.Diagnostics;
using System.Globalization;
using Engine;
using KissGame.Shell;

// The game's sound panel on a headless engine that runs frames in real time, as the game does.
// Usage: VolumeKillProbe move <data folder> <volume>
//          moves the panel's effects slider to the volume, prints "moved <volume>", then runs until killed
//        VolumeKillProbe read <data folder>
//          starts as the game starts and prints "sound_volume <volume>" as the panel shows it, then quits

if (args.Length < 2 || (args[0] == "move" && (args.Length != 3 || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
    || (args[0] != "move" && args[0] != "read"))
{
    Console.Error.WriteLine("usage: VolumeKillProbe move <data folder> <volume> | VolumeKillProbe read <data folder>");
    return 2;
}

ComponentRegistry.Shared.Register(typeof(SoundPanel).Assembly);
var backend = new HeadlessBackend(1920, 1080);
using var host = new EngineHost(backend, new EngineOptions
{
    assetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
    dataPath = args[1],
    logToConsole = false,
});

var real = Stopwatch.StartNew();
void Frame()
{
    Thread.Sleep(16);
    double behind = real.Elapsed.TotalSeconds - backend.manualClock.now;
    if (behind > 0) backend.manualClock.Advance(behind);
    host.Step();
}

var canvas = EngineObject.Instantiate(Template.Parse("Probe/Canvas", "probe.template.json", """
    { "name": "Canvas", "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080]}],
      "children": [{"name": "Slot", "template": "Popups/SoundPanel", "rect": {"size": [880, 380]}}] }
    """));
Frame();
var panel = canvas.GetComponentInChildren<SoundPanel>() ?? throw new InvalidOperationException("the sound panel template has no SoundPanel");
var slider = panel.soundSlider ?? throw new InvalidOperationException("the sound panel has no effects slider");

if (args[0] == "read")
{
    Console.WriteLine(FormattableString.Invariant($"sound_volume {slider.value}"));
    return 0;
}

float volume = float.Parse(args[2], CultureInfo.InvariantCulture);
slider.value = volume;
Frame();
if (NTSound.volume != volume)
{
    Console.Error.WriteLine(FormattableString.Invariant($"the slider at {volume} left the volume at {NTSound.volume}"));
    return 1;
}
Console.WriteLine(FormattableString.Invariant($"moved {volume}"));
while (true) Frame();
