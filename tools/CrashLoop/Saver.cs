using System.Diagnostics;
using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace CrashLoop;

/// <summary>
/// The game's own saving code on a headless engine in a process of its own, saving as fast as it can until
/// it is killed: each round wins a level through the level manager (which saves the progress arrays),
/// moves both volumes the way the sound panel does, chooses a language the way the settings popup does,
/// and then saves. A round is announced only after its last save has completed.
/// </summary>
public static class Saver
{
    /// <summary>The settings key holding the round of the last completed save.</summary>
    public const string RoundKey = "crashloop_round";

    public static int Run(string dataFolder)
    {
        ComponentRegistry.Shared.Register(typeof(LevelManager).Assembly);
        var backend = new HeadlessBackend(640, 360);
        using var host = new EngineHost(backend, new EngineOptions
        {
            assetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
            dataPath = dataFolder,
            logToConsole = false,
        });
        host.RunFrames(1);
        var levels = LevelManager.instance;
        // The game's twenty levels, as the level screens set them.
        levels.levelsTotal = SaveRound.Levels;
        var choice = new SceneObject("LanguageRow").AddComponent<LanguageChoice>();
        host.RunFrames(1);

        int round = Settings.GetInt(RoundKey);
        Console.WriteLine("ready");
        Console.Out.Flush();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var next = new SaveRound(++round);
            levels.currentLevel = next.level;
            levels.CompleteLevel(next.stars);
            NTMusic.volume = next.musicVolume;
            NTSound.volume = next.soundVolume;
            Settings.SetInt(RoundKey, round);
            choice.Choose(next.language);
            Console.WriteLine(next.SavedLine());
            Console.Out.Flush();
            if (clock.ElapsedMilliseconds > 16)
            {
                host.RunFrames(1);
                clock.Restart();
            }
        }
    }
}
