/*
 * Loads the game's own animation sets through the engine, so that a set naming a missing or
 * unreadable picture fails here, and checks that the states expected for the watchers exist.
 */
namespace Engine.Tests;

public sealed class GameAnimationTests
{
    private static string GameAssets()
    {
        // Climbs from the test's output folder until a parent holds the assets, with build.json as
        // the marker, so the depth of the output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/KissGame/assets not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_watchers_animations_of_the_game_load_with_every_frame()
    {
        using var engine = new TestEngine(GameAssets());
        var names = Resources.List("Anim");
        Assert.NotEmpty(names);
        var states = new List<string>();
        foreach (var name in names)
        {
            var set = Resources.Load<AnimationSet>(name);
            Assert.True(set is not null, $"{name} did not load: {string.Join(" | ", engine.Errors)}");
            foreach (var s in set.states)
            {
                Assert.All(s.frames, f => Assert.True(f.width > 0 && f.height > 0));
                states.Add(s.name);
            }
        }
        // State names were gathered over all sets, so a watcher's two states may come from
        // different ones.
        foreach (var watcher in new[] { "KingOfSea", "security", "Babka", "KingKor", "Shipboy" })
        {
            Assert.Contains(watcher, states);
            Assert.Contains(watcher + "Stop", states);
        }
        Assert.Empty(engine.Errors);
    }
}
