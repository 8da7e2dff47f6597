/*
 * Exercises the Tween class through a running engine: timing, targets, easing, loops, cancelling,
 * handles and failing callbacks. xUnit builds a new instance of the class for each test, so each
 * gets its own engine, disposed afterwards. A test starts tweens, which do not move at once, then
 * steps time with Advance or Frame at 60 frames a second and compares the target with a value
 * worked out by hand. Halfway values get a tolerance, while end values are mostly compared
 * exactly, because a tween must land on its target and not just near it.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The new object has no parent, so its local position is also its world position until a test
    /// calls SetParent.
    /// </summary>
    private static Transform Make(string name = "T", Vector3 position = default)
    {
        var so = new SceneObject(name);
        so.transform.localPosition = position;
        return so.transform;
    }

    /// <summary>
    /// A plain class and not a component, which shows that fading needs only the IAlphaTarget
    /// interface.
    /// </summary>
    private sealed class Fader : IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }

    /// <summary>Starts a tween from inside its Update, once.</summary>
    private sealed class Starter : Behaviour
    {
        public Action? start;

        protected override void Update()
        {
            // The field is cleared before the call, so the action runs once even if it throws or
            // the component updates again.
            var s = start;
            start = null;
            s?.Invoke();
        }
    }

    [Fact]
    public void A_realtime_scale_tween_of_half_a_second_completes_while_the_time_scale_is_0()
    {
        var t = Make();
        Time.timeScale = 0f;
        int completed = 0;
        Tween.Scale(t, new Vector3(2, 2, 2), 0.5f).SetRealtime().OnComplete(() => completed++);

        _engine.host.Advance(0.25);
        // Half of the 0.5 s has passed in real time, so the scale is halfway from 1 to 2.
        Assert.Equal(1.5f, t.localScale.X, 1e-3f);
        // Stops one frame short of the end: 15 frames above, 14 here and 1 below make the 30
        // frames of half a second. That pins the completion to the exact frame.
        _engine.host.Advance(0.5 - 0.25 - 1.0 / 60);
        Assert.Equal(0, completed);
        _engine.Frame();

        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.Equal(0f, Time.time);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_game_time_move_holds_still_while_the_time_scale_is_0_and_goes_on_after()
    {
        var t = Make();
        bool done = false;
        Tween.Move(t, new Vector3(4, 0, 0), 1f).OnComplete(() => done = true);
        _engine.host.Advance(0.5);
        Assert.Equal(2f, t.position.X, 1e-3f);

        Time.timeScale = 0f;
        // Three paused seconds add no progress, yet the tween still counts as running and needs
        // only its remaining half second afterwards.
        _engine.host.Advance(3);
        Assert.Equal(2f, t.position.X, 1e-3f);
        Assert.True(Tween.IsTweening(t));

        Time.timeScale = 1f;
        _engine.host.Advance(0.5);
        Assert.True(done);
        Assert.Equal(new Vector3(4, 0, 0), t.position);
    }

    [Fact]
    public void Time_scale_speeds_game_time_tweens_and_not_realtime_ones()
    {
        var game = Make("game");
        var real = Make("real");
        Tween.MoveLocalX(game, 10, 1f);
        Tween.MoveLocalX(real, 10, 1f).SetRealtime();
        Time.timeScale = 2f;
        _engine.host.Advance(0.25);
        // At double speed 0.25 s of real time is 0.5 s of game time, half the way; the realtime
        // tween has covered only a quarter.
        Assert.Equal(5f, game.localPosition.X, 1e-3f);
        Assert.Equal(2.5f, real.localPosition.X, 1e-3f);
    }

    [Fact]
    public void A_world_move_reaches_the_world_position_under_a_moved_parent()
    {
        var parent = Make("P", new Vector3(10, 5, 0));
        parent.localScale = new Vector3(2, 2, 1);
        var child = Make("C");
        child.SetParent(parent, worldPositionStays: false);
        Tween.Move(child, new Vector3(0, 0, 0), 0.5f);
        _engine.host.Advance(0.5);
        Assert.Equal(0f, child.position.X, 1e-3f);
        Assert.Equal(0f, child.position.Y, 1e-3f);
        // The world target is brought into the parent's space: (0 - 10) / 2 = -5.
        Assert.Equal(-5f, child.localPosition.X, 1e-3f);
    }

    [Fact]
    public void A_delay_waits_and_the_start_is_read_when_the_tween_starts_moving()
    {
        var t = Make();
        // Two legs queued at once: the second starts where the first ends.
        Tween.MoveLocalX(t, 10, 1f);
        Tween.MoveLocalX(t, 0, 1f).SetDelay(1f);

        _engine.host.Advance(0.5);
        Assert.Equal(5f, t.localPosition.X, 1e-3f);
        _engine.host.Advance(0.5);
        // The first leg ends here and the second takes its start from this value. Had it read its
        // start when it was created, it would run from 0 to 0 and the next check would not find 5.
        Assert.Equal(10f, t.localPosition.X, 1e-3f);
        _engine.host.Advance(0.5);
        Assert.Equal(5f, t.localPosition.X, 1e-3f);
        _engine.host.Advance(0.5);
        Assert.Equal(0f, t.localPosition.X);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void One_axis_tweens_leave_the_other_axes_to_others()
    {
        // Three different values, so a tween that wrote the whole vector, and not just its own
        // axis, would show up as a wrong neighbour. Z has no tween and must stay 3.
        var t = Make(position: new Vector3(1, 2, 3));
        Tween.MoveLocalX(t, 11, 1f);
        Tween.MoveLocalY(t, -1218, 1f);
        Tween.ScaleY(t, -2f, 0.5f);
        _engine.host.Advance(1);
        Assert.Equal(new Vector3(11, -1218, 3), t.localPosition);
        Assert.Equal(new Vector3(1, -2, 1), t.localScale);
    }

    [Fact]
    public void An_ease_shapes_the_values_between_the_ends()
    {
        var values = new List<float>();
        // A null owner is allowed: the tween is then tied to no object and runs until it ends or
        // is cancelled.
        Tween.Value(null, 0f, 100f, 1f, values.Add).SetEase(Ease.OutQuad);
        _engine.host.Advance(0.5);
        // OutQuad at 0.5 is 0.75, hence 75 where a linear tween would give 50.
        Assert.Equal(75f, values[^1], 1e-3f);
        _engine.host.Advance(0.5);
        Assert.Equal(100f, values[^1]);
        Assert.Equal(60, values.Count); // one value a frame
    }

    [Fact]
    public void Value_tweens_of_every_kind_end_exactly_on_their_target_then_complete_once()
    {
        float f = 0;
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        var completions = new List<string>();
        // The start and end values are awkward on purpose of the exact checks below: in floats,
        // start + (end - start) may miss the end by a rounding step.
        Tween.Value(null, 0.1f, 0.7f, 0.3f, x => f = x).OnComplete(() => completions.Add("f"));
        Tween.Value(null, new Vector2(1, 2), new Vector2(-3, 0.3f), 0.3f, x => v2 = x).OnComplete(() => completions.Add("v2"));
        Tween.Value(null, new Vector3(0.0001f, 0.0001f, 0.0001f), Vector3.One, 0.3f, x => v3 = x).SetEase(Ease.OutBack).OnComplete(() => completions.Add("v3"));
        Tween.Value(null, Color.clear, new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.3f, x => c = x).OnComplete(() => completions.Add("c"));
        // Halfway: 0.1 to 0.7 gives 0.4, 1 to -3 gives -1, 2 to 0.3 gives 1.15, and alpha 0 to 0.8
        // gives 0.4.
        _engine.host.Advance(0.15);
        Assert.Equal(0.4f, f, 1e-3f);
        Assert.Equal(-1f, v2.X, 1e-5f);
        Assert.Equal(1.15f, v2.Y, 1e-5f);
        Assert.True(v3.X > 1f, "OutBack overshoots past its end halfway");
        Assert.Equal(0.4f, c.a, 1e-3f);

        _engine.host.Advance(1);
        Assert.Equal(0.7f, f);
        Assert.Equal(new Vector2(-3, 0.3f), v2);
        Assert.Equal(Vector3.One, v3);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), c);
        // All four end in the same frame, and their completions run in the order the tweens were
        // started.
        Assert.Equal(new[] { "f", "v2", "v3", "c" }, completions);
    }

    [Fact]
    public void Alpha_tweens_fade_a_renderer_keeping_its_tint_and_any_alpha_target()
    {
        var sr = new SceneObject("S").AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 0.5f, 0.25f, 1);
        var group = new Fader();
        Tween.Alpha(sr, 0f, 1f);
        Tween.Alpha(group, 0.5f, 1f).SetRealtime();
        _engine.host.Advance(0.5);
        // Only alpha may change; red, green and blue are compared exactly, since the fade must
        // leave them as they were.
        Assert.Equal((1f, 0.5f, 0.25f), (sr.color.r, sr.color.g, sr.color.b));
        Assert.Equal(0.5f, sr.color.a, 1e-3f);
        Assert.Equal(0.75f, group.alpha, 1e-3f);
        _engine.host.Advance(0.5);
        Assert.Equal(0f, sr.color.a);
        Assert.Equal(0.5f, group.alpha);

        // Started after the alpha tween has ended, so the two do not both write the alpha; the
        // tint brings it back from 0 to 1.
        Tween.Tint(sr, new Color(0, 0, 0, 1), 0.5f);
        _engine.host.Advance(0.5);
        Assert.Equal(new Color(0, 0, 0, 1), sr.color);
    }

    [Fact]
    public void Rotations_turn_through_the_numbers_between()
    {
        var t = Make();
        t.localRotation = 350;
        Tween.RotateLocal(t, 10, 1f);
        _engine.host.Advance(0.5);
        // The angle is treated as a plain number: 350 to 10 passes through 180 and does not take
        // the short way across 0.
        Assert.Equal(180f, t.localRotation, 1e-3f);

        var parent = Make("P");
        parent.localRotation = 90;
        var child = Make("C");
        child.SetParent(parent, worldPositionStays: false);
        Tween.Rotate(child, 45, 0.5f);
        _engine.host.Advance(0.5);
        Assert.Equal(45f, child.rotation, 1e-3f);
        // The parent is turned by 90, so a world angle of 45 is a local angle of 45 - 90 = -45.
        Assert.Equal(-45f, child.localRotation, 1e-3f);
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_moves_in_the_next_one()
    {
        var t = Make();
        bool done = false;
        var starter = t.sceneObject.AddComponent<Starter>();
        starter.start = () => Tween.MoveLocalX(t, 1, 1f).OnComplete(() => done = true);
        // Update starts the tween within this frame, and the frame does not move it. The full
        // second is counted from the next one: 59 frames are too few and the 60th completes it.
        _engine.Frame();
        Assert.Equal(0f, t.localPosition.X);
        _engine.Frame(59);
        Assert.False(done);
        _engine.Frame();
        Assert.True(done);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void A_zero_second_tween_lands_on_its_target_in_the_next_frame_and_a_negative_one_is_refused()
    {
        var t = Make();
        bool done = false;
        Tween.MoveLocal(t, new Vector3(3, 4, 0), 0f).OnComplete(() => done = true);
        // Even with no duration nothing happens inside the starting call, which leaves time for
        // OnComplete to be attached by the chained call.
        Assert.False(done);
        _engine.Frame();
        Assert.True(done);
        Assert.Equal(new Vector3(3, 4, 0), t.localPosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveLocal(t, Vector3.Zero, -1f));
        // NaN is not less than 0, so a check for negative durations alone would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(null, 0, 1, float.NaN, _ => { }));
    }

    [Fact]
    public void Cancel_all_stops_every_tween_where_it_is_without_completions()
    {
        var a = Make("A");
        var b = Make("B");
        int completions = 0;
        float value = -1;
        Tween.MoveLocalX(a, 10, 1f).OnComplete(() => completions++);
        Tween.Scale(b, new Vector3(3, 3, 3), 1f).SetRealtime().OnComplete(() => completions++);
        Tween.Value(null, 0f, 1f, 1f, x => value = x).SetDelay(5).OnComplete(() => completions++);
        _engine.host.Advance(0.5);

        // Cancels game-time, realtime and still delayed tweens alike, and the two seconds that
        // follow would be enough to expose a moving one.
        Tween.CancelAll();
        _engine.host.Advance(2);

        Assert.Equal(0, completions);
        Assert.Equal(5f, a.localPosition.X, 1e-3f);
        Assert.Equal(2f, b.localScale.X, 1e-3f);
        // The 5 s delay had not run out, so the callback was not called and the initial -1
        // remains.
        Assert.Equal(-1f, value);
        Assert.False(Tween.IsTweening(a));
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void Cancel_all_with_completions_runs_each_once_in_start_order_where_the_targets_are()
    {
        var swimmer = Make("Swimmer");
        var gone = Make("Gone");
        var order = new List<string>();
        Tween.MoveLocalX(swimmer, 10, 1f).OnComplete(() =>
        {
            order.Add("swimmer");
            // A completion may start the next leg; it keeps running.
            Tween.MoveLocalY(swimmer, 4, 0.5f).OnComplete(() => order.Add("next leg"));
        });
        Tween.MoveLocalX(gone, 10, 1f).OnComplete(() => order.Add("gone"));
        // An endless loop does not complete by itself; cancelling with completions is what makes
        // this callback run.
        Tween.Value(null, 0f, 1f, 1f, _ => { }).SetLoops(-1).OnComplete(() => order.Add("forever"));
        _engine.host.Advance(0.25);
        // Destroyed at once and not at the end of a frame, so the target is already gone when
        // CancelAll runs and its completion must be left out.
        EngineObject.DestroyImmediate(gone.sceneObject);

        Tween.CancelAll(runCompletions: true);

        Assert.Equal(new[] { "swimmer", "forever" }, order);
        // Cancelling does not jump to the end: a quarter of the way to 10 is 2.5, and X stays
        // there while the new leg moves Y.
        Assert.Equal(2.5f, swimmer.localPosition.X, 1e-3f);
        // The leg started inside the completion must survive the very CancelAll that ran that
        // completion.
        Assert.True(Tween.IsTweening(swimmer));
        _engine.host.Advance(0.5);
        Assert.Equal(new[] { "swimmer", "forever", "next leg" }, order);
        Assert.Equal(2.5f, swimmer.localPosition.X, 1e-3f);
        Assert.Equal(4f, swimmer.localPosition.Y);
    }

    [Fact]
    public void Cancel_by_object_stops_the_tweens_of_its_transform_and_components_only()
    {
        var a = Make("A");
        var srA = a.sceneObject.AddComponent<SpriteRenderer>();
        var b = Make("B");
        var completions = new List<string>();
        Tween.MoveLocalX(a, 10, 1f).OnComplete(() => completions.Add("a move"));
        Tween.Alpha(srA, 0, 1f).OnComplete(() => completions.Add("a fade"));
        Tween.Value(a.sceneObject, 0f, 1f, 1f, _ => { }).OnComplete(() => completions.Add("a value"));
        Tween.MoveLocalX(b, 10, 1f).OnComplete(() => completions.Add("b move"));

        Assert.True(Tween.IsTweening(a.sceneObject));
        Assert.True(Tween.IsTweening(srA)); // asked by component: the same object
        // Takes in the move on the transform, the fade on the renderer and the value tween owned
        // by the object. Completions are not asked for, so none of the three names appears in the
        // list.
        Tween.Cancel(a.sceneObject);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));

        Tween.Cancel(b, runCompletions: true);
        Assert.Equal(new[] { "b move" }, completions);
        _engine.host.Advance(2);
        // Two more seconds go by to show that the completion of b does not run a second time at
        // its former end time.
        Assert.Equal(new[] { "b move" }, completions);
        Assert.Equal(0f, a.localPosition.X);
    }

    [Fact]
    public void Is_tweening_covers_the_delay_and_ends_before_the_completion_runs()
    {
        var t = Make();
        bool? insideCompletion = null;
        Assert.False(Tween.IsTweening(t));
        Tween.ScaleY(t, -2, 0.5f).SetDelay(0.5f).OnComplete(() => insideCompletion = Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(t.sceneObject));
        _engine.host.Advance(0.4);
        Assert.True(Tween.IsTweening(t));
        // 0.4 s is still within the 0.5 s delay: the tween counts as running although the scale
        // has not been touched.
        Assert.Equal(1f, t.localScale.Y);
        _engine.host.Advance(0.6);
        // The variable starts as null, and xUnit's Assert.False fails on null, so this also proves
        // that the completion ran.
        Assert.False(insideCompletion);
        Assert.False(Tween.IsTweening(t));
        Assert.False(Tween.IsTweening(new object()));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        var t = Make();
        // The owner is a component, and below only that component is destroyed while its scene
        // object lives on; this must be enough to end the tween.
        var owner = new SceneObject("Owner").AddComponent<Starter>();
        int completions = 0, updates = 0;
        Tween.MoveLocalX(t, 10, 1f).OnComplete(() => completions++);
        Tween.Value(owner, 0f, 1f, 1f, _ => updates++).OnComplete(() => completions++);
        _engine.host.Advance(0.5);

        EngineObject.Destroy(t.sceneObject);
        EngineObject.Destroy(owner);
        _engine.Frame(); // the destroys happen at the end of this frame
        // Counted after the frame that carries out the destroys, since that frame may still call
        // the update callback.
        int updatesBefore = updates;
        float x = t.localPosition.X;
        _engine.host.Advance(1);

        Assert.Equal(0, completions);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(x, t.localPosition.X);
        Assert.True(x < 10);
        // The tweens are gone from the active count as well, not merely silent.
        Assert.Equal(0, Tween.activeCount);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_handle_cancels_its_own_tween_and_a_stale_handle_touches_nothing()
    {
        var a = Make("A");
        var b = Make("B");
        var first = Tween.MoveLocalX(a, 10, 0.1f);
        var second = Tween.MoveLocalX(b, 10, 1f);
        first.Cancel();
        Assert.False(first.isActive);
        Assert.True(second.isActive);
        // The cancelled tween is cleared and the second one keeps moving; cancelling one must not
        // disturb the other.
        _engine.Frame();

        // The first record is back in the pool; the next tween may reuse it.
        var third = Tween.MoveLocalX(a, 5, 1f);
        first.Cancel();
        // Calls on a stale handle do nothing and can still be chained. If they reached the third
        // tween, its delay would keep it from arriving at 5 in time, and the thrown exception
        // would appear among the logged errors.
        first.SetDelay(100).OnComplete(() => throw new InvalidOperationException("stale handle reached a new tween"));
        Tween.Cancel(first);
        Assert.True(third.isActive);
        _engine.host.Advance(1);
        Assert.Equal(5f, a.localPosition.X);
        Assert.Equal(10f, b.localPosition.X);
        Assert.Empty(_engine.Errors);
        // A handle that was never given a tween can be asked too and reports inactive.
        Assert.False(default(TweenHandle).isActive);
    }

    [Fact]
    public void Loops_restart_or_ping_pong_and_complete_after_the_last_play()
    {
        var restart = Make("R");
        var pingPong = Make("P");
        var done = new List<string>();
        Tween.MoveLocalX(restart, 1, 1f).SetLoops(3).OnComplete(() => done.Add("restart"));
        Tween.MoveLocalX(pingPong, 1, 1f).SetLoops(2, LoopType.PingPong).OnComplete(() => done.Add("ping-pong"));

        // One and a half plays in, both tweens stand at 0.5: one halfway on its second run up, the
        // other halfway back.
        _engine.host.Advance(1.5);
        Assert.Equal(0.5f, restart.localPosition.X, 1e-3f);
        Assert.Equal(0.5f, pingPong.localPosition.X, 1e-3f);
        // This quarter second tells them apart, with one rising to 0.75 and the other falling to
        // 0.25.
        _engine.host.Advance(0.25);
        Assert.Equal(0.75f, restart.localPosition.X, 1e-3f);
        Assert.Equal(0.25f, pingPong.localPosition.X, 1e-3f);
        _engine.host.Advance(0.25);
        // Each direction counts as one play, so two ping-pong plays end at the start value after 2
        // s, while three restarts need 3 s and end on the target.
        Assert.Equal(new[] { "ping-pong" }, done);
        Assert.Equal(0f, pingPong.localPosition.X);
        _engine.host.Advance(1);
        Assert.Equal(new[] { "ping-pong", "restart" }, done);
        Assert.Equal(1f, restart.localPosition.X);
        // A count of 0 is refused, unlike -1, which the endless tweens use.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveLocalX(restart, 1, 1f).SetLoops(0));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var t = Make();
        bool done = false;
        Tween.Value(null, 0f, 1f, 0.5f, _ => throw new InvalidOperationException("broken update"));
        Tween.Value(null, 0f, 1f, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("broken completion"));
        Tween.MoveLocalX(t, 2, 0.5f).OnComplete(() => done = true);
        _engine.host.Advance(1);
        Assert.True(done);
        Assert.Equal(2f, t.localPosition.X);
        // Exactly two: the broken update is logged once although its tween was to last 30 frames,
        // so it is not called again after it throws. The other entry comes from the broken
        // completion.
        Assert.Equal(2, _engine.logs.Count(l => l.type == LogType.Exception));
    }
}
