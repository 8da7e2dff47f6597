/*
 * Exercises the LevelScreenTest scene through taps, key presses and a file dialog that reads a
 * temporary folder. Each test compares the number of buttons in the grid before and after its
 * input. The constructor opens the scene and then points the dialog's user folders at this
 * instance's own storage, which must happen before the load button is tapped. TapRow picks a file
 * by its visible label, as a player would.
 */
using System.Numerics;
using Engine;
using KissGame.Levels;
using KissGame.Tests.Road;
using KissGame.UI;

namespace KissGame.Tests.WorldInput;

/// <summary>The level-screen harness's world button, key event and catalogue file dialog, used with the pointer and keys.</summary>
public sealed class HarnessInputTests : IDisposable
{
    private readonly RoadWorld _world = new();
    /// <summary>
    /// The fresh GUID gives each test instance its own folder, so files written by one case can't
    /// show up in another's dialog listing.
    /// </summary>
    private readonly string _storage = Path.Combine(Path.GetTempPath(), "kissgame-files", Guid.NewGuid().ToString("N"));

    public HarnessInputTests()
    {
        _world.Open("LevelScreenTest");
        Directory.CreateDirectory(Path.Combine(_storage, "Documents"));
        FileDialogExt.userFolders = UserFolders.Under(_storage);
    }

    public void Dispose()
    {
        _world.Dispose();
        // An IOException during the clean-up is swallowed so that a leftover temporary folder
        // doesn't fail a test; other exceptions still surface.
        try { Directory.Delete(_storage, recursive: true); }
        catch (IOException) { }
    }

    private int GridButtons => _world.Component<LevelScreenTestGrid>("Canvas/Grid").transform.childCount;

    [Fact]
    public void The_world_button_adds_a_button_and_the_delete_key_removes_one()
    {
        int before = GridButtons;
        var at = _world.Object("WorldAddButton").transform.position;
        var camera = Camera.main!;
        var s = camera.WorldToScreenPoint(at);
        // Screen points count y from the bottom and the pointer counts it from the top, so y is
        // flipped: with a height of 1080, a point at 300 is tapped at 780.
        _world.TapAt(new Vector2(s.X, camera.pixelHeight - s.Y));
        Assert.Equal(before + 1, GridButtons);
        _world.backend.PressKey(KeyCode.Delete);
        _world.Frame();
        _world.backend.ReleaseKey(KeyCode.Delete);
        _world.Frame();
        // Delete is released first, then another key is pressed: the count must be back at its
        // start, so Space may not remove a second button.
        _world.backend.PressKey(KeyCode.Space);
        _world.Frame();
        Assert.Equal(before, GridButtons);
    }

    private void TapRow(string text)
    {
        var layout = _world.Component<FileDialogExt>("Canvas/FileDialog").dialogPopup!.layout!.transform;
        for (int i = 0; i < layout.childCount; i++)
        {
            var row = layout.GetChild(i);
            // Inactive rows are passed over, so a row that is hidden can't be matched by the text
            // it still holds.
            if (row.sceneObject.activeSelf && row.GetChild(0).sceneObject.GetComponent<Label>()!.text == text)
            {
                _world.TapAt(RectLayout.GetScreenRect(row).center);
                return;
            }
        }
        throw new Xunit.Sdk.XunitException("no row " + text);
    }

    public static TheoryData<string, string?, string> Files => new()
    {
        { "three.xml", "<catalogue><levels><level id=\"1\"/><level id=\"2\"/><level id=\"3\"/></levels></catalogue>", "3 levels from three.xml" },
        { "empty.xml", "<catalogue/>", "holds no levels" },
        { "broken.xml", "<catalogue><levels>", "holds no levels" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_load_button_opens_the_dialog_on_documents_and_a_catalogue_lays_out_its_levels(string name, string? content, string said)
    {
        File.WriteAllText(Path.Combine(_storage, "Documents", name), content);
        // A second file of another type, which the dialog must leave out: the entries are later
        // compared with the catalogue's name alone.
        File.WriteAllText(Path.Combine(_storage, "Documents", "notes.txt"), "not a catalogue");
        int before = GridButtons;
        _world.TapAt(RectLayout.GetScreenRect(_world.Object("Canvas/LoadLevels").transform).center);
        _world.Seconds(0.6);
        var dialog = _world.Component<FileDialogExt>("Canvas/FileDialog");
        Assert.True(dialog.dialogPopup!.GetComponent<PopupPanel>()!.isShowing);
        Assert.Equal(new[] { name }, dialog.dialogPopup.entries);
        TapRow(name);
        _world.Seconds(0.6);
        Assert.False(dialog.dialogPopup.GetComponent<PopupPanel>()!.isShowing);
        Assert.Contains(said, _world.Component<Label>("Canvas/LoadResult").text, StringComparison.Ordinal);
        // Only the message for the good catalogue starts with 3, and its levels replace the grid's
        // content with exactly three buttons. The empty and broken files must leave the earlier
        // count as it was.
        Assert.Equal(said.StartsWith('3') ? 3 : before, GridButtons);
    }
}
