using System.Collections;

namespace Engine;

/// <summary>A running stepped routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;
    internal WaitKind wait;
    internal double until;
    internal int resumeFrame;
    internal IWaitCondition? condition;
    internal Coroutine? child;   // the nested routine this one waits for
    internal Coroutine? waiter;  // the routine waiting for this one
    internal bool finished;
    internal bool queued;        // in a one-shot list (end of frame, after physics tick)

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning => !finished;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, Condition, Child, EndOfFrame, FixedTick }
