/*
 * Runs BaseProfile against a real Settings store in a headless engine, and reads settings.json to
 * tell a value held in memory from one already flushed. Each test opens a SaveEngine before it
 * touches the profile. A restart is modelled by disposing one engine and opening another on the
 * same data folder. Read and Write map the theories' keys to profile properties.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Profile;

public sealed class BaseProfileTests
{
    /// <summary>
    /// Gives an empty string while no file exists, so DoesNotContain also holds before the first
    /// flush.
    /// </summary>
    private static string SavedFile(string data) =>
        File.Exists(Path.Combine(data, "settings.json")) ? File.ReadAllText(Path.Combine(data, "settings.json")) : "";

    [Fact]
    public void First_launch_answers_true_once_per_installation_and_survives_a_restart_once_flushed()
    {
        // The test makes the folder itself because SaveEngine deletes on disposal a folder it
        // created, which would lose the data before the restart.
        var data = SaveEngine.NewFolder();
        using (new SaveEngine(data))
        {
            Assert.False(Settings.HasKey("firstLaunch"));
            Assert.True(BaseProfile.instance.firstLaunch);
            Assert.False(BaseProfile.instance.firstLaunch);
            // The default of -1 tells a stored 0 from a missing key: the first read above answered
            // true and stored 0.
            Assert.Equal(0, Settings.GetInt("firstLaunch", -1));
            BaseProfile.instance.save();
        }
        using (new SaveEngine(data))
            Assert.False(BaseProfile.instance.firstLaunch);
    }

    [Fact]
    public void Reading_first_launch_does_not_flush_but_writing_it_does()
    {
        var data = SaveEngine.NewFolder();
        using var engine = new SaveEngine(data);
        _ = BaseProfile.instance.firstLaunch;
        Assert.DoesNotContain("firstLaunch", SavedFile(data));

        BaseProfile.instance.firstLaunch = true;
        Assert.Equal(1, Settings.GetInt("firstLaunch"));
        Assert.Contains("firstLaunch", SavedFile(data));
        Assert.True(BaseProfile.instance.firstLaunch);

        BaseProfile.instance.firstLaunch = false;
        Assert.Equal(0, Settings.GetInt("firstLaunch", -1));
        Assert.False(BaseProfile.instance.firstLaunch);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("highscore")]
    [InlineData("gold")]
    [InlineData("difficulty")]
    public void A_counter_read_on_a_fresh_install_is_0_and_creates_its_saved_entry(string key)
    {
        var data = SaveEngine.NewFolder();
        using var engine = new SaveEngine(data);
        Assert.Equal(0, Read(key));
        Assert.True(Settings.HasKey(key));
        Assert.Contains($"\"{key}\"", SavedFile(data));
    }

    [Theory]
    [InlineData("score", 100)]
    [InlineData("highscore", 200)]
    [InlineData("gold", -7)]
    [InlineData("difficulty", int.MaxValue)]
    public void A_counter_written_is_saved_at_once_and_read_back_after_a_restart(string key, int value)
    {
        var data = SaveEngine.NewFolder();
        using (new SaveEngine(data))
        {
            Write(key, value);
            Assert.Equal(value, Settings.GetInt(key));
            // Checked inside the using block, since disposing the engine flushes too and would
            // hide a setter that did not save.
            Assert.Contains($"\"{key}\"", SavedFile(data));
        }
        using (new SaveEngine(data))
            Assert.Equal(value, Read(key));
    }

    [Fact]
    public void The_profile_keeps_no_values_of_its_own()
    {
        using var engine = new SaveEngine();
        BaseProfile.instance.score = 5;
        // Goes round the profile, so reading 9 rather than 5 proves the getter asks Settings each
        // time.
        Settings.SetInt("score", 9);
        Assert.Equal(9, BaseProfile.instance.score);
        Assert.Same(BaseProfile.instance, BaseProfile.instance);
    }

    /// <summary>
    /// Keys not listed fall through to difficulty, so a new counter in the theories needs its own
    /// case here and in Write.
    /// </summary>
    private static int Read(string key) => key switch
    {
        "score" => BaseProfile.instance.score,
        "highscore" => BaseProfile.instance.highscore,
        "gold" => BaseProfile.instance.gold,
        _ => BaseProfile.instance.difficulty,
    };

    private static void Write(string key, int value)
    {
        switch (key)
        {
            case "score": BaseProfile.instance.score = value; break;
            case "highscore": BaseProfile.instance.highscore = value; break;
            case "gold": BaseProfile.instance.gold = value; break;
            default: BaseProfile.instance.difficulty = value; break;
        }
    }
}
