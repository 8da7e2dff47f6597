using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace CrashLoop;

/// <summary>
/// Opens a data folder the way the game does after a crash and says what, if anything, was lost: the store
/// must parse (nothing moved aside, no error logged) and hold every value of the last save that completed.
/// </summary>
public static class StoreCheck
{
    /// <summary>Null when the store is whole; else what is wrong. `lastAnnounced` is the last round the saver said it saved.</summary>
    public static string? Problem(string dataFolder, int lastAnnounced, out int storedRound)
    {
        storedRound = -1;
        var errors = new List<string>();
        var backend = new HeadlessBackend(320, 180);
        using var host = new EngineHost(backend, new EngineOptions
        {
            assetsPath = Path.Combine(dataFolder, "no-assets"),
            dataPath = dataFolder,
            logToConsole = false,
            logToFile = false,
        });
        // The store is read as the host is made; a damaged one is moved aside then.
        var asides = Directory.GetFiles(dataFolder, "settings.json.damaged-*");
        if (asides.Length > 0) return $"the store was damaged and moved aside as {Path.GetFileName(asides[0])}";
        PlatformLog.messageReceived += (message, _, type) => { if (type is LogType.Error or LogType.Exception) errors.Add(message); };

        storedRound = Settings.GetInt(Saver.RoundKey);
        // The saver may have saved one more round before the kill than it could announce.
        if (storedRound != lastAnnounced && storedRound != lastAnnounced + 1)
            return $"the store holds round {storedRound}, but round {lastAnnounced} had been saved";
        if (storedRound <= 0) return null;

        var round = new SaveRound(storedRound);
        if (Settings.GetFloat("music_volume", -1) != round.musicVolume) return $"music_volume is {Settings.GetFloat("music_volume", -1)}, round {storedRound} saved {round.musicVolume}";
        if (Settings.GetFloat("sound_volume", -1) != round.soundVolume) return $"sound_volume is {Settings.GetFloat("sound_volume", -1)}, round {storedRound} saved {round.soundVolume}";
        if (Settings.GetInt(LanguageChoice.LANGUAGE_KEY) != round.language) return $"language is {Settings.GetInt(LanguageChoice.LANGUAGE_KEY)}, round {storedRound} saved {round.language}";

        var completed = StoredArrays.GetBoolArray(LevelManager.LEVELS_COMPLETED_KEY);
        var stars = StoredArrays.GetIntArray(LevelManager.LEVELS_STARS_KEY);
        for (int r = System.Math.Max(1, storedRound - 3 * SaveRound.Levels); r <= storedRound; r++)
        {
            var won = new SaveRound(r);
            if (won.level >= completed.Length || !completed[won.level]) return $"level {won.level}, won in round {r}, is not completed";
            if (won.level >= stars.Length || stars[won.level] < won.stars) return $"level {won.level}, won with {won.stars} stars in round {r}, has {(won.level < stars.Length ? stars[won.level] : 0)}";
        }
        int current = Settings.GetInt(LevelManager.CURRENT_LEVEL_KEY);
        if (current != round.level && current != new SaveRound(storedRound + 1).level)
            return $"currentLevel is {current}, round {storedRound} saved {round.level}";
        return errors.Count > 0 ? "reading the store logged: " + errors[0] : null;
    }
}
