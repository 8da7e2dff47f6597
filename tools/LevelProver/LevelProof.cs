using KissGame.Gameplay;

namespace LevelProver;

/// <summary>One stretch of physics ticks, [first, last], with its times in game seconds.</summary>
internal readonly record struct TickSpan(int first, int last)
{
    public int length => last - first + 1;
    public double start => first * LevelProof.TickSeconds;
    public double end => (last + 1) * LevelProof.TickSeconds;
    public double seconds => length * LevelProof.TickSeconds;
}

/// <summary>What proving one level found.</summary>
internal sealed record LevelResult(
    int level,
    int part,
    bool won,
    string? failure,
    double secondsToWin,
    int looksMet,
    double tightestGap,
    List<TickSpan> mainLooks,
    List<TickSpan> extraLooks,
    List<TickSpan> kisses,
    List<(double time, float bar)> barTrace);

/// <summary>
/// Proves that a level can be won. First the scene runs with nobody kissing and every physics tick's
/// looking flags are recorded (the watchers never depend on the kiss). Then a plan kisses only on ticks
/// where no watcher looks on that tick or on the ticks either side of it (a one-tick margin), and a
/// second run plays it with real presses and releases of the pointer on the couple. A press takes effect
/// from the first tick of the frame after it, so each frame's input is chosen for the ticks of the frame
/// that follows.
/// </summary>
internal static class LevelProof
{
    public const double TickSeconds = 0.02;
    public const int TicksToFill = 1000;

    /// <summary>Gaps shorter than this many ticks are not worth a kiss.</summary>
    public const int ShortestKiss = 3;

    public static LevelResult Prove(string assets, int level, double frameSeconds, double horizonSeconds)
    {
        int part = LevelLaunch.PartOfLevel(level);

        // ---- the record: looks per tick, and which ticks each frame runs ----
        var mainLook = new List<bool>();
        var extraLook = new List<bool>();
        var lastTickOfFrame = new List<int>();
        using (var scene = new ProverScene(assets, level, frameSeconds))
        {
            bool main = scene.mainLooking, extra = scene.extraLooking;
            // Bounded in frames too: a scene whose game time stands still (a popup pausing it) must fail, not hang.
            int frameLimit = (int)Math.Ceiling(horizonSeconds / frameSeconds) + 10;
            while (scene.now < horizonSeconds)
            {
                if (lastTickOfFrame.Count > frameLimit)
                    return Failed(level, part, $"game time stood still at {scene.now:0.00} s (is a popup pausing the level?)", mainLook, extraLook);
                int before = scene.ticks;
                scene.Frame();
                // The ticks of this frame saw the flags as the previous frame left them.
                for (int t = before; t < scene.ticks; t++)
                {
                    mainLook.Add(main);
                    extraLook.Add(extra);
                }
                lastTickOfFrame.Add(scene.ticks - 1);
                main = scene.mainLooking;
                extra = scene.extraLooking;
            }
        }
        int total = mainLook.Count;
        bool Looking(int t) => t >= 0 && t < total && (mainLook[t] || extraLook[t]);

        // ---- the plan: safe ticks with a one-tick margin, until the bar is full ----
        var plan = new bool[total];
        var gaps = new List<TickSpan>();
        var kisses = new List<TickSpan>();
        int planned = 0;
        for (int t = 0; t < total;)
        {
            if (Looking(t - 1) || Looking(t) || Looking(t + 1)) { t++; continue; }
            int end = t;
            while (end + 1 < total && !(Looking(end) || Looking(end + 1) || Looking(end + 2))) end++;
            if (end - t + 1 >= ShortestKiss)
            {
                gaps.Add(new TickSpan(t, end));
                for (int k = t; k <= end; k++) plan[k] = true;
                planned += end - t + 1;
            }
            t = end + 1;
        }
        if (planned < TicksToFill)
            return Failed(level, part, $"only {planned} of {TicksToFill} safe ticks in {horizonSeconds:0} s", mainLook, extraLook);

        // ---- the play: the plan pressed and released on the couple ----
        var barTrace = new List<(double, float)>();
        using var play = new ProverScene(assets, level, frameSeconds);
        var (x, y) = play.CouplePointer();
        bool held = false;
        int frame = 0;
        int kissStart = -1;
        bool kissingInTicks = false;
        var kissed = new List<TickSpan>();
        double wonAt = -1;
        while (frame + 1 < lastTickOfFrame.Count)
        {
            // The ticks the next frame runs decide this frame's input.
            int from = lastTickOfFrame[frame] + 1, to = lastTickOfFrame[frame + 1];
            bool want = held;
            if (to >= from)
            {
                want = true;
                for (int t = from; t <= to; t++) want &= t < total && plan[t];
            }
            if (want != held)
            {
                if (want) play.backend.PointerDown(x, y);
                else play.backend.PointerUp(x, y);
                held = want;
            }
            int before = play.ticks;
            play.Frame();
            frame++;
            // Input reaches the couple after the frame's ticks: the ticks just run kissed as the last frame left it.
            if (kissingInTicks && kissStart < 0) kissStart = before;
            if (!kissingInTicks && kissStart >= 0)
            {
                kissed.Add(new TickSpan(kissStart, before - 1));
                kissStart = -1;
            }
            kissingInTicks = play.kiss.Kiss;
            barTrace.Add((play.now, play.kiss.slider!.value));
            if (play.kiss.caught)
                return Failed(level, part, $"caught at {play.now:0.00} s", mainLook, extraLook) with { kisses = kissed, barTrace = barTrace };
            if (play.kiss.won)
            {
                wonAt = play.ticks * TickSeconds;
                if (kissStart >= 0) kissed.Add(new TickSpan(kissStart, play.ticks - 1));
                break;
            }
        }
        if (held) play.backend.PointerUp(x, y);
        if (wonAt < 0) return Failed(level, part, $"the bar did not fill (at {play.kiss.slider!.value:0.000} after {kissed.Count} kisses, {kissed.Sum(k => k.length)} ticks kissed of {planned} planned; {play.kiss.Kiss})", mainLook, extraLook) with { kisses = kissed, barTrace = barTrace };
        // The finish popup must open on its own 2 s later.
        for (int i = 0; i < 200 && !(play.game.finishPopup?.isShowing ?? false); i++) play.Frame();
        if (!(play.game.finishPopup?.isShowing ?? false))
            return Failed(level, part, "the finish popup did not open", mainLook, extraLook) with { kisses = kissed, barTrace = barTrace };

        var mainSpans = Spans(mainLook);
        var extraSpans = Spans(extraLook);
        int met = mainSpans.Count(s => s.start < wonAt) + extraSpans.Count(s => s.start < wonAt);
        // The tightest gap between looks that the plan kissed in (the last one may end early: the bar filled).
        double tightest = gaps.Where(g => g.start < wonAt).Select(g => g.seconds).DefaultIfEmpty(0).Min();
        return new LevelResult(level, part, true, null, wonAt, met, tightest, mainSpans, extraSpans, kissed, barTrace);
    }

    private static LevelResult Failed(int level, int part, string why, List<bool> main, List<bool> extra) =>
        new(level, part, false, why, 0, 0, 0, Spans(main), Spans(extra), new List<TickSpan>(), new List<(double, float)>());

    /// <summary>The runs of true ticks.</summary>
    public static List<TickSpan> Spans(List<bool> flags)
    {
        var spans = new List<TickSpan>();
        int start = -1;
        for (int t = 0; t <= flags.Count; t++)
        {
            bool on = t < flags.Count && flags[t];
            if (on && start < 0) start = t;
            if (!on && start >= 0)
            {
                spans.Add(new TickSpan(start, t - 1));
                start = -1;
            }
        }
        return spans;
    }
}
