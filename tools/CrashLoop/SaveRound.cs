using System.Globalization;

namespace CrashLoop;

/// <summary>
/// What the saving game writes in round g, worked out the same way by the saver and by the checker:
/// the current level, a win of it with some stars, both volumes and a language.
/// </summary>
public readonly record struct SaveRound(int round)
{
    public const int Levels = 20;

    public int level => round % Levels;
    public int stars => 1 + round % 3;
    public float musicVolume => round % 101 / 100f;
    public float soundVolume => round * 7 % 101 / 100f;
    public int language => 1 + round % 15;

    /// <summary>The line the saver prints once the round's last save has completed.</summary>
    public string SavedLine() => "saved " + round.ToString(CultureInfo.InvariantCulture);

    public static bool TryParseSaved(string line, out int round)
    {
        round = 0;
        return line.StartsWith("saved ", StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out round);
    }
}
