/*
 * Walks through choosing a font file in the menu's settings popup, then starts a second world on
 * the same data folder to see what was kept. The first world taps its way from the font button to
 * the file and checks the stored path and the label. Between the two worlds the font is deleted,
 * so the second must drop the stored choice and log it once.
 */
using Engine;
using KissGame.Levels;
using KissGame.Tests.Road;
using KissGame.UI;

namespace KissGame.Tests.FileDialog;

/// <summary>Picking a font file for the texts from the real settings popup, and the choice kept across a restart.</summary>
public sealed class FontFileChoiceTests : IDisposable
{
    private readonly string _storage = Path.Combine(Path.GetTempPath(), "kissgame-files", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Passed to both worlds; sharing this folder is what makes the second one a restart.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kissgame-files", Guid.NewGuid().ToString("N"));

    public FontFileChoiceTests()
    {
        Directory.CreateDirectory(Path.Combine(_storage, "Fonts"));
        // The files hold only their names as text, no font data. The readme is there to be left
        // out of the list.
        foreach (var f in new[] { "Round.ttf", "Serif.otf", "readme.txt" })
            File.WriteAllText(Path.Combine(_storage, "Fonts", f), f);
    }

    public void Dispose()
    {
        foreach (var dir in new[] { _storage, _data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Taps the first active row whose label equals the text, and throws with the dialog's entries
    /// when there is none.
    /// </summary>
    private static void TapRow(RoadWorld world, FileDialogExt dialog, string text)
    {
        var layout = dialog.dialogPopup!.layout!.transform;
        for (int i = 0; i < layout.childCount; i++)
        {
            var row = layout.GetChild(i);
            if (row.sceneObject.activeSelf && row.GetChild(0).sceneObject.GetComponent<Label>()!.text == text)
            {
                world.TapAt(RectLayout.GetScreenRect(row).center);
                return;
            }
        }
        throw new Xunit.Sdk.XunitException("no row " + text + " among " + string.Join(", ", dialog.dialogPopup.entries ?? new List<string>()));
    }

    [Fact]
    public void A_font_picked_in_the_settings_is_kept_and_shown_and_a_vanished_one_is_dropped_at_the_next_start()
    {
        var font = Path.Combine(_storage, "Fonts", "Round.ttf");
        using (var world = new RoadWorld(_data))
        {
            world.Open("Menu");
            // Set before the font button is tapped, so the dialog opens on the temporary tree.
            FileDialogExt.userFolders = UserFolders.Under(_storage);
            EngineObject.FindObjectOfType<Menu>()!.OnSettings();
            world.Seconds(0.6);
            world.TapAt(RectLayout.GetScreenRect(world.Object("Canvas/SettingsPopup/Window/FullScreen/Font").transform).center);
            world.Seconds(0.6);
            var dialog = world.Component<FileDialogExt>("Canvas/SettingsPopup/FontDialog");
            Assert.True(dialog.dialogPopup!.GetComponent<PopupPanel>()!.isShowing);
            Assert.Contains("Fonts", dialog.dialogPopup.entries!);
            TapRow(world, dialog, "Fonts");
            // Ordinal order puts ".." first, as a dot sorts before letters; readme.txt is missing
            // because of its ending.
            Assert.Equal(new[] { "..", "Round.ttf", "Serif.otf" }, dialog.dialogPopup.entries!.Order(StringComparer.Ordinal));
            TapRow(world, dialog, "Round.ttf");
            world.Seconds(0.6);
            // The setting keeps the full path, while the label shows only the file name.
            Assert.Equal(font, Settings.GetString(FontFileChoice.FONT_FILE_KEY));
            Assert.Equal("Round.ttf", world.Component<Label>("Canvas/SettingsPopup/Window/FullScreen/Font/Current").text);
            Assert.Empty(world.Errors);
        }
        File.Delete(font);
        using (var again = new RoadWorld(_data))
        {
            // Called directly by the test, on settings that still name the deleted file.
            FontFileChoice.UseKeptFont(again.host);
            Assert.False(Settings.HasKey(FontFileChoice.FONT_FILE_KEY));
            Assert.Single(again.logs, l => l.message.StartsWith("FontFileChoice: the font ", StringComparison.Ordinal));
        }
    }
}
