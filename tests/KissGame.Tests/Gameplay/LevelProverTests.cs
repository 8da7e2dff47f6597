/*
 * Runs the level prover in-process through Program.Run and judges it by its exit code, its text
 * output and the pictures it writes. One test expects three levels to be won, the other gives a
 * level too little time and expects failure.
 */
using KissGame.Levels;

namespace KissGame.Tests.Gameplay;

/// <summary>The level prover against the real scene: a few levels, their result lines and their timeline pictures.</summary>
public sealed class LevelProverTests
{
    [Fact]
    public void The_prover_wins_a_plain_level_a_level_with_the_crab_and_the_swimmers_level_and_draws_their_timelines()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kissgame-tests", "timelines-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        try
        {
            // The 120 s limit leaves ample room around the 20 s of kissing a full bar takes.
            int exit = LevelProver.Program.Run(GameAssets.path, [2, 13, 8], 1.0 / 60, 120, folder, output);
            string text = output.ToString();
            Assert.True(exit == 0, text);
            foreach (int level in new[] { 2, 13, 8 })
            {
                // The level number is padded to two places, so level 2 is sought as "level  2 "
                // and level 13 as "level 13 "; Single fails unless exactly one line matches.
                var line = text.Split('\n').Single(l => l.StartsWith($"level {level,2} ", StringComparison.Ordinal));
                Assert.Contains(" won ", line);
                Assert.Contains("look windows met", line);
                var picture = new FileInfo(Path.Combine(folder, $"level{level:00}.png"));
                Assert.True(picture.Exists && picture.Length > 10_000, $"no timeline for level {level}");
            }
            Assert.Contains("All 3 level(s) won.", text);
        }
        finally
        {
            // A folder that was never created also raises an IOException, so the cleanup can't
            // hide the failure that ended the test.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_that_cannot_be_won_in_time_makes_the_prover_fail()
    {
        // Ten seconds hold less than the twenty seconds of kissing a bar needs.
        var output = new StringWriter();
        int exit = LevelProver.Program.Run(GameAssets.path, [0], 1.0 / 60, 10, null, output);
        Assert.Equal(1, exit);
        Assert.Contains("LOST", output.ToString());
    }
}
