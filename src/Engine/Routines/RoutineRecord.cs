using System.Collections;

namespace Engine;

/// <summary>
/// The scheduler's record of one running routine. Records are pooled: once a routine has ended and no list
/// of the scheduler holds its record any more, the record serves the next routine started, with a new
/// generation so the handles of the old one go stale.
/// </summary>
internal sealed class RoutineRecord
{
    internal Behaviour owner = null!;
    internal IEnumerator routine = null!;
    internal int generation;
    internal WaitKind wait;
    internal double until;
    internal int resumeFrame;
    internal IWaitCondition? condition;
    internal RoutineRecord? child;   // the nested routine this one waits for
    internal RoutineRecord? waiter;  // the routine waiting for this one
    internal bool finished;
    internal bool queued;            // in a one-shot list (end of frame, after physics tick)
    internal bool listed;            // in the scheduler's added or active list

    // The owner's running routines, linked through their records, so stopping them visits only them.
    internal RoutineRecord? ownerPrevious;
    internal RoutineRecord? ownerNext;
    internal bool inOwnerChain;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, Condition, Child, EndOfFrame, FixedTick }
