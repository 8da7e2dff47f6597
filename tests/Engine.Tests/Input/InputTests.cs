/*
 * Tests how Input reports keys, the pointer, focus and typed text, frame by frame. Events are
 * given to the test backend first and show up in Input after the next Frame, so each test queues,
 * runs a frame and then reads. Down, up and text last for one frame, while a held key stays until
 * it is released or focus is lost.
 */
namespace Engine.Tests;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a fresh
    /// engine. The height of 600 matters to the pointer test.
    /// </summary>
    private readonly TestEngine _engine = new(width: 800, height: 600);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_tap_inside_one_frame_is_both_down_and_up_and_not_held()
    {
        // Press and release both come before the frame, so down and up are true together and held
        // is already false.
        _engine.backend.TapKey(KeyCode.Escape);
        _engine.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        _engine.Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void A_held_key_is_down_once_then_held_until_released()
    {
        _engine.backend.PressKey(KeyCode.Space);
        _engine.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        _engine.Frame(3);
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        _engine.backend.ReleaseKey(KeyCode.Space);
        _engine.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Pointer_positions_are_reported_from_both_corners()
    {
        _engine.backend.PointerDown(100, 50);
        _engine.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(new System.Numerics.Vector2(100, 50), Input.pointerPosition);
        // mousePosition counts y from the bottom, 600 - 50 = 550, while pointerPosition counts
        // from the top.
        Assert.Equal(new System.Numerics.Vector3(100, 550, 0), Input.mousePosition);
        _engine.backend.PointerMove(120, 60);
        _engine.backend.PointerUp(120, 60);
        _engine.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        // The movement since the last frame, 120 - 100 and 60 - 50; releasing at the same place
        // adds nothing.
        Assert.Equal(new System.Numerics.Vector2(20, 10), Input.pointerDelta);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Losing_focus_releases_held_keys()
    {
        _engine.backend.PressKey(KeyCode.A);
        _engine.Frame();
        // No release is sent for the key, so losing focus alone must end the hold.
        _engine.backend.hasFocus = false;
        _engine.Frame();
        Assert.False(Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void Typed_text_arrives_as_one_string_per_frame()
    {
        // The characters take one to four bytes in UTF-8, and the last is a surrogate pair in
        // UTF-16, so a split or lost unit would show.
        _engine.backend.TypeText("Aé你𠀋");
        _engine.Frame();
        Assert.Equal("Aé你𠀋", Input.inputString);
        _engine.Frame();
        // Without new text the string is empty, not null.
        Assert.Equal("", Input.inputString);
    }
}
