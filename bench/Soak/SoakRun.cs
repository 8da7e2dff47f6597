using System.Diagnostics;
using Engine;

namespace Soak;

/// <summary>
/// Plays the game's road over and over on one data folder: the first launch, then rounds from the menu
/// back to the menu (<see cref="SoakRound"/>), and every few rounds the game closed and opened again on the
/// same folder. Memory is sampled at the menu, at the end of a round, so samples compare like with like.
/// </summary>
public sealed class SoakRun : IDisposable
{
    /// <summary>Rounds between two restarts of the game: one cycle of the plans, so each game meets the same scenes.</summary>
    public const int RoundsPerEngine = RoundPlan.Cycle;

    private readonly string _assets;
    private RoadPlayer _player;

    public SoakRun(string assetsPath, string dataPath)
    {
        _assets = assetsPath;
        this.dataPath = dataPath;
        _player = new RoadPlayer(assetsPath, dataPath);
        FirstLaunchRoad.Play(_player);
        Restart();
    }

    public string dataPath { get; }
    public RoadPlayer player => _player;
    public int rounds { get; private set; }
    public int levelsWon { get; private set; }
    public int levelsLost { get; private set; }
    public int popups { get; private set; }
    public int scenes { get; private set; }
    public int restarts { get; private set; }

    /// <summary>Frames run by every game of this run.</summary>
    public long frames => _framesBefore + _player.frames;

    /// <summary>The game has played its whole cycle and will be restarted before the next round: samples compare here.</summary>
    public bool atEndOfGame => rounds > 0 && rounds % RoundsPerEngine == 0;

    private long _framesBefore;

    /// <summary>Plays one round (restarting the game first when its turn has come); answers it.</summary>
    public RoundReport PlayRound() => PlayRound(RoundPlan.For(rounds));

    /// <summary>Plays one round of a given plan (restarting the game first when its turn has come).</summary>
    public RoundReport PlayRound(RoundPlan plan)
    {
        if (rounds > 0 && rounds % RoundsPerEngine == 0) Restart();
        var report = SoakRound.Play(_player, plan, rounds);
        rounds++;
        foreach (var play in report.plays)
            if (play.won) levelsWon++;
            else levelsLost++;
        popups += report.popups;
        scenes += report.scenes;
        return report;
    }

    /// <summary>The game closed and opened again on the same data folder, at the menu.</summary>
    public void Restart()
    {
        _framesBefore += _player.frames;
        _player.Dispose();
        _player = new RoadPlayer(_assets, dataPath);
        _player.Boot();
        restarts++;
    }

    /// <summary>
    /// Memory now: managed heap after a full collection, the process's working set, the engine's textures.
    /// The collection is the aggressive kind, which also hands the heap's free space back to the system, so
    /// the working set shows what is kept rather than what the collector last kept in reserve.
    /// </summary>
    public MemorySample Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return new MemorySample(heap, process.WorkingSet64, _player.backend.recorder.textureCount, TextureCache.current.bytesInUse);
    }

    public void Dispose() => _player.Dispose();
}

/// <summary>One memory sample.</summary>
public readonly record struct MemorySample(long managedBytes, long workingSetBytes, int textures, long textureBytes)
{
    /// <summary>Each figure's median over the samples (the upper middle one of an even count).</summary>
    public static MemorySample Median(IReadOnlyList<MemorySample> samples)
    {
        if (samples.Count == 0) throw new ArgumentException("No samples to take the median of.", nameof(samples));
        static long Middle(IEnumerable<long> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        return new MemorySample(
            Middle(samples.Select(s => s.managedBytes)),
            Middle(samples.Select(s => s.workingSetBytes)),
            (int)Middle(samples.Select(s => (long)s.textures)),
            Middle(samples.Select(s => s.textureBytes)));
    }

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
