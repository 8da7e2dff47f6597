/*
 * Boots the game headless on its own assets, then works out from the project file's rows and this
 * machine's memory which row should apply. The expected row is compared with the chooser's own
 * text and with the engine's quality settings, so the result depends on the machine but the check
 * holds on each.
 */
using CustomCode;
using Engine;
using QZConfigsParser;
using Chooser = CustomQualitySetup.CustomQualitySetup;

namespace KissGame.Tests.Startup;

using Hub = global::QZEvents.QZEvents;

/// <summary>The game's start-up creates the quality chooser, which applies the project file's row for the machine's memory.</summary>
public sealed class QualityAtStartupTests
{
    [Fact]
    public void The_game_picks_its_quality_row_from_the_machines_memory()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        try
        {
            host.Boot();
            host.RunFrames(3);

            var chooser = SceneObjectNamed("CustomQualitySetup").GetComponent<Chooser>()!;
            var rows = QZProjectInfoInside.customQualitySettings!;
            int memory = SystemInfo.systemMemorySize;
            // The first row, by rising ram, that lies strictly above the memory. With rows of 2000
            // and 4000, a memory of 3000 gives 1; a memory of 4000 gives -1, so the last row
            // applies and the text says Level 2, the row count.
            int chosen = Array.FindIndex(rows.OrderBy(r => r.ram).ToArray(), r => memory < r.ram);
            var applied = rows.OrderBy(r => r.ram).ElementAt(chosen < 0 ? rows.Length - 1 : chosen);
            Assert.Equal($"RAM: {memory} Level {(chosen < 0 ? rows.Length : chosen)}", chooser.testInfo);
            Assert.Equal(applied.qualityLevel, QualitySettings.GetQualityLevel());
            Assert.Equal(applied.masterTextureLimit, QualitySettings.globalTextureMipmapLimit);
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static SceneObject SceneObjectNamed(string name) =>
        CustomResourcesManager.Instance!.sceneObject.scene.GetRootObjects().Single(o => o.name == name);
}
