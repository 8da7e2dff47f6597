/*
 * Drives InputCollector with a ScriptedInput and compares the exact event list of each poll. A
 * test first changes the scripted keyboard or mouse, then calls Poll, which collects one frame and
 * clears the one-frame flags. The collector remembers state between polls, such as held keys and
 * the last pointer position, so a second Poll that comes back empty proves that nothing is
 * reported twice. Each test gets its own pair of objects, since xUnit constructs the class anew
 * for every test.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

public sealed class InputCollectorTests
{
    private readonly ScriptedInput _input = new();
    private readonly InputCollector _collector;

    public InputCollectorTests()
    {
        _collector = new InputCollector(_input);
        Poll(); // the first poll reports where the pointer is; the tests look at what follows
    }

    /// <summary>
    /// Collect has to run before NextFrame: button flags and wheel set by the test are visible to
    /// exactly one poll, and clearing them first would lose them. Queued keys and characters are
    /// not touched by NextFrame; they go away only as the collector takes them out.
    /// </summary>
    private List<InputEvent> Poll(float pointerScale = 1f)
    {
        var events = new List<InputEvent>();
        _collector.Collect(events, pointerScale);
        _input.NextFrame();
        return events;
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_gives_its_press_and_its_release()
    {
        // Tap leaves the key in the queue but not down, so the release must be worked out from a
        // queued press whose key is up at the poll.
        _input.Tap(KeyboardKey.Space);
        Assert.Equal(new[] { InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyUp(KeyCode.Space) }, Poll());
        Assert.Empty(Poll());
    }

    [Fact]
    public void A_held_key_gives_one_press_then_its_release_in_the_frame_it_is_let_go()
    {
        _input.Press(KeyboardKey.A);
        Assert.Equal(new[] { InputEvent.KeyDown(KeyCode.A) }, Poll());
        Assert.Empty(Poll());
        Assert.Empty(Poll());
        _input.Release(KeyboardKey.A);
        Assert.Equal(new[] { InputEvent.KeyUp(KeyCode.A) }, Poll());
    }

    [Fact]
    public void Two_taps_of_one_key_inside_a_frame_give_two_presses_and_two_releases()
    {
        // The queue holds Enter twice and the key is up, so the first release has to be placed
        // between the two presses.
        _input.Tap(KeyboardKey.Enter);
        _input.Tap(KeyboardKey.Enter);
        Assert.Equal(
            new[] { InputEvent.KeyDown(KeyCode.Return), InputEvent.KeyUp(KeyCode.Return), InputEvent.KeyDown(KeyCode.Return), InputEvent.KeyUp(KeyCode.Return) },
            Poll());
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_between_frames_gives_a_release_before_the_new_press()
    {
        _input.Press(KeyboardKey.Escape);
        Poll();
        // Escape is down at both polls, so the held state alone shows no change. The one new queue
        // entry reveals the second press, and the release of the first must precede it.
        _input.Release(KeyboardKey.Escape);
        _input.Press(KeyboardKey.Escape);
        Assert.Equal(new[] { InputEvent.KeyUp(KeyCode.Escape), InputEvent.KeyDown(KeyCode.Escape) }, Poll());
        Assert.Empty(Poll());
    }

    [Fact]
    public void Taps_of_different_keys_inside_a_frame_keep_the_order_they_were_typed_in()
    {
        // Shift is never let go before the poll, so its press comes without a release, while A and
        // B each close before the next key.
        _input.Press(KeyboardKey.LeftShift);
        _input.Tap(KeyboardKey.A);
        _input.Tap(KeyboardKey.B);
        Assert.Equal(
            new[] { InputEvent.KeyDown(KeyCode.LeftShift), InputEvent.KeyDown(KeyCode.A), InputEvent.KeyUp(KeyCode.A), InputEvent.KeyDown(KeyCode.B), InputEvent.KeyUp(KeyCode.B) },
            Poll());
        _input.Release(KeyboardKey.LeftShift);
        Assert.Equal(new[] { InputEvent.KeyUp(KeyCode.LeftShift) }, Poll());
    }

    [Fact]
    public void Keys_the_engine_does_not_know_give_nothing_and_do_not_hide_the_others()
    {
        // The unknown key is queued first: it must be skipped without ending the reading of the
        // queue.
        _input.Tap(KeyboardKey.Kp5);
        _input.Press(KeyboardKey.B);
        Assert.Equal(new[] { InputEvent.KeyDown(KeyCode.B) }, Poll());
    }

    [Fact]
    public void Typed_text_arrives_as_code_points_including_ones_outside_the_basic_plane()
    {
        // The last character takes two UTF-16 units, yet it must arrive as the single code point
        // 0x1F600, giving three events and not four.
        _input.Type("é你😀");
        var events = Poll();
        Assert.Equal(new[] { 'é', '你', 0x1F600 }, events.Select(e => e.codepoint));
        Assert.All(events, e => Assert.Equal(InputEventKind.Text, e.kind));
    }

    [Fact]
    public void The_pointer_moves_only_when_it_changes_and_is_scaled_to_drawable_pixels()
    {
        // A scale of 2 turns (10, 20) into (20, 40); the same position and scale in the next poll
        // give no event.
        _input.mouse = new Vector2(10, 20);
        Assert.Equal(new[] { InputEvent.PointerMove(new Vector2(20, 40)) }, Poll(pointerScale: 2f));
        Assert.Empty(Poll(pointerScale: 2f));
    }

    [Fact]
    public void Buttons_go_down_and_up_where_the_pointer_is_after_its_move()
    {
        _input.mouse = new Vector2(300, 200);
        _input.ButtonPressed(0);
        Assert.Equal(new[] { InputEvent.PointerMove(new Vector2(300, 200)), InputEvent.PointerDown(new Vector2(300, 200), 0) }, Poll());

        // Move comes first, so both button events carry the new position (310, 205). The release
        // of button 0 is reported before the press of button 1.
        _input.mouse = new Vector2(310, 205);
        _input.ButtonReleased(0);
        _input.ButtonPressed(1);
        Assert.Equal(
            new[] { InputEvent.PointerMove(new Vector2(310, 205)), InputEvent.PointerUp(new Vector2(310, 205), 0), InputEvent.PointerDown(new Vector2(310, 205), 1) },
            Poll());
    }

    [Fact]
    public void Quick_clicks_inside_one_poll_each_give_a_press_and_a_release_in_order()
    {
        _input.queueButtons = true;
        _input.mouse = new Vector2(50, 60);
        // This poll uses up the move to (50, 60), so the next one holds button events alone:
        // eleven clicks, twenty-two events.
        Poll();
        for (int i = 0; i < 10; i++) _input.Click(0);
        _input.Click(1);

        var events = Poll();

        var p = new Vector2(50, 60);
        var expected = Enumerable.Range(0, 10).SelectMany(_ => new[] { InputEvent.PointerDown(p, 0), InputEvent.PointerUp(p, 0) })
            .Append(InputEvent.PointerDown(p, 1)).Append(InputEvent.PointerUp(p, 1));
        Assert.Equal(expected, events);
        Assert.Empty(Poll());
    }

    [Fact]
    public void The_wheel_gives_one_scroll_with_its_amount()
    {
        _input.wheel = -2f;
        Assert.Equal(new[] { InputEvent.Scroll(-2f) }, Poll());
        // NextFrame has set the wheel back to 0, and a wheel at rest yields no scroll event.
        Assert.Empty(Poll());
    }
}
