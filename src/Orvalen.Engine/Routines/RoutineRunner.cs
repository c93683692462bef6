/*
 * Drives iterator bodies from one yield to the next. Start runs a body at once up to its first
 * wait, and RunWaits and RunEndOfFrame resume it in later passes. Step advances the body, and
 * Await parks it by what it yielded: in the waiting list, in the end-of-frame list or among
 * another routine's waiters. A routine that ends or throws goes through Complete, which steps its
 * waiters in the same call. A stopped one stays listed until a pass skips it, so each pass checks
 * IsDone first.
 */
using System.Collections;

namespace Orvalen.Engine;

/// <summary>Steps the routines of one host: phase 4 for timed and polled waits, phase 7 for end-of-frame waits.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    // Small slack so a sum of float frame steps that lands a hair under the deadline still counts.
    private const double DeadlineSlack = 1e-6;

    /// <summary>
    /// Each list has a spare that a pass swaps in, so parking during the pass does not alter the
    /// list being walked.
    /// </summary>
    private List<Routine> waiting = [];
    private List<Routine> waitingSpare = [];
    private List<Routine> endOfFrame = [];
    private List<Routine> endOfFrameSpare = [];

    /// <summary>
    /// Includes routines stopped since the last pass; one that waits on another routine is in
    /// neither list and is not counted.
    /// </summary>
    public int WaitingCount => waiting.Count + endOfFrame.Count;

    public Routine Start(Component component, IEnumerator body, Routine? parent)
    {
        host.CheckThread("StartRoutine");
        if (!component.Alive) throw new ObjectDestroyedException(component.Owner?.Name ?? component.GetType().Name, "StartRoutine");
        if (!component.SceneObject.ActiveInHierarchy)
        {
            Logger.Alert("StartRoutine:", component.ToString(), "is on an inactive object; the routine does not run.");
            // This handle is already done, so a routine that yielded the body carries on instead
            // of waiting forever.
            return Routine.Ended(component);
        }
        var routine = new Routine(component, body);
        (component.Routines ??= []).Add(routine);
        // Linked before the first step, so stopping the parent from inside that step stops the
        // child too.
        if (parent is not null) parent.Child = routine;
        Step(routine);
        return routine;
    }

    /// <summary>Phase 4.</summary>
    public void RunWaits()
    {
        if (waiting.Count == 0) return;
        // Routines that yield again while this runs wait for a later frame.
        (waitingSpare, waiting) = (waiting, waitingSpare);
        var frame = host.Time.FrameCount;
        var now = host.Time.Time;
        for (var i = 0; i < waitingSpare.Count; i++)
        {
            var routine = waitingSpare[i];
            if (routine.IsDone) continue;
            bool ready;
            try
            {
                // Runs the caller's predicate; if it throws, only this routine ends and the pass
                // goes on.
                ready = IsReady(routine, frame, now);
            }
            catch (Exception e)
            {
                Fail(routine, e);
                continue;
            }
            if (ready)
            {
                routine.Kind = WaitKind.None;
                routine.Awaited = null;
                Step(routine);
            }
            else waiting.Add(routine);
        }
        // Must be empty before the next swap makes it the list to park in, or old entries would
        // run again.
        waitingSpare.Clear();
    }

    /// <summary>Phase 7.</summary>
    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrameSpare, endOfFrame) = (endOfFrame, endOfFrameSpare);
        for (var i = 0; i < endOfFrameSpare.Count; i++)
        {
            var routine = endOfFrameSpare[i];
            if (routine.IsDone) continue;
            routine.Kind = WaitKind.None;
            Step(routine);
        }
        endOfFrameSpare.Clear();
    }

    /// <summary>Waiters of a routine that was stopped resume in the next phase 4.</summary>
    public void ResumeLater(List<Routine>? waiters)
    {
        if (waiters is null) return;
        foreach (var waiter in waiters)
        {
            if (waiter.IsDone) continue;
            waiter.Kind = WaitKind.Resume;
            waiter.Awaited = null;
            // Passes the frame test in IsReady at once, so the waiter can resume even in the
            // current frame if phase 4 is still to come.
            waiter.YieldFrame = long.MinValue;
            waiting.Add(waiter);
        }
    }

    private static bool IsReady(Routine routine, long frame, double now)
    {
        // A wait yielded in frame 7 is first tested in frame 8, even if its condition already
        // holds.
        if (frame <= routine.YieldFrame) return false;
        return routine.Kind switch
        {
            WaitKind.NextFrame or WaitKind.Resume => true,
            WaitKind.Seconds => now + DeadlineSlack >= routine.Deadline,
            WaitKind.Until => ((WaitUntil)routine.Awaited!).Predicate(),
            WaitKind.While => !((WaitWhile)routine.Awaited!).Predicate(),
            WaitKind.Operation => ((AsyncOperation)routine.Awaited!).IsDone,
            _ => false,
        };
    }

    /// <summary>
    /// Runs the body until it parks, ends or throws. When Await returns false, as for a yielded
    /// routine that has already ended, the loop calls MoveNext again in the same frame.
    /// </summary>
    private void Step(Routine routine)
    {
        var body = routine.Body!;
        while (true)
        {
            bool moved;
            try
            {
                moved = body.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            // The body may have stopped its own routine or destroyed its host.
            if (routine.IsDone) return;
            if (!moved)
            {
                Complete(routine, null);
                return;
            }
            if (Await(routine, body.Current)) return;
        }
    }

    /// <summary>Parks the routine on what it yielded; false when it may go on at once.</summary>
    private bool Await(Routine routine, object? yielded)
    {
        routine.YieldFrame = host.Time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                routine.Kind = WaitKind.Seconds;
                // Yielded at time 10 with 0.5 seconds, the deadline is 10.5; a pass at 10.4999995
                // counts, as the slack lifts it to 10.5000005.
                routine.Deadline = host.Time.Time + seconds.Seconds;
                waiting.Add(routine);
                return true;
            case WaitUntil:
                Park(routine, WaitKind.Until, yielded);
                return true;
            case WaitWhile:
                Park(routine, WaitKind.While, yielded);
                return true;
            case AsyncOperation:
                Park(routine, WaitKind.Operation, yielded);
                return true;
            case WaitForEndOfFrame:
                routine.Kind = WaitKind.EndOfFrame;
                endOfFrame.Add(routine);
                return true;
            case Routine other:
                if (other.IsDone) return false;
                // Parked in no list: the other routine's end wakes it, through Complete, or
                // through ResumeLater when that one was stopped.
                routine.Kind = WaitKind.Nested;
                other.AddWaiter(routine);
                return true;
            case IEnumerator nested:
                // Start runs the nested body's first step, so a body that never waits is done here
                // and the parent goes straight on.
                var child = Start(routine.Host!, nested, routine);
                if (child.IsDone) return false;
                routine.Kind = WaitKind.Nested;
                child.AddWaiter(routine);
                return true;
            default:
                routine.Kind = WaitKind.NextFrame;
                waiting.Add(routine);
                return true;
        }
    }

    /// <summary>
    /// IsReady casts Awaited by Kind, so the two must be set as a matching pair.
    /// </summary>
    private void Park(Routine routine, WaitKind kind, object awaited)
    {
        routine.Kind = kind;
        routine.Awaited = awaited;
        waiting.Add(routine);
    }

    private void Fail(Routine routine, Exception error)
    {
        Logger.Write(LogLevel.LogFatalError, $"{routine.Host}: routine threw", error);
        Complete(routine, error);
    }

    /// <summary>Ends the routine and resumes, at once, the routines waiting on it.</summary>
    private void Complete(Routine routine, Exception? error)
    {
        // Comes first so that a waiter stepped below already sees IsDone and Error.
        routine.Finish(error);
        var waiters = routine.TakeWaiters();
        if (waiters is null) return;
        foreach (var waiter in waiters)
        {
            if (waiter.IsDone || waiter.Kind != WaitKind.Nested) continue;
            waiter.Kind = WaitKind.None;
            if (waiter.Child == routine) waiter.Child = null;
            // Works up a chain: if A waits on B and B on C, the end of C steps B, and if B then
            // ends, A is stepped too, all within this call.
            Step(waiter);
        }
    }
}
