/*
 * Keeps suspended routines in three lists, one per kind of pass, and resumes those that are due.
 * Start runs a body at once up to its first wait; Advance steps the innermost iterator, and
 * Schedule records the wait and files the routine again. A pass asks IsWaiting first and puts back
 * what is not yet due. Stopping only sets IsDone and clears the owner's entry, so a stopped
 * routine stays in its wait list until the next pass drops it.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>Steps the routines of one client: once per frame, after each physics step and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly App _app;
    /// <summary>
    /// Holds frame, seconds and condition waits. Its spare is empty between passes and is swapped
    /// in by RunList, as with the other two pairs.
    /// </summary>
    private List<Routine> _frame = [];
    private List<Routine> _frameSpare = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endSpare = [];
    private List<Routine> _fixed = [];
    private List<Routine> _fixedSpare = [];

    internal RoutineScheduler(App app)
    {
        _app = app;
    }

    /// <summary>Routines waiting in any list.</summary>
    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    /// <summary>
    /// Runs the first step before returning, so a body that never waits comes back already done. An
    /// inactive or destroyed owner gets a finished routine, not null, with Error unset.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _app.Log.Warning($"Routine of {owner} not started: its object is inactive.");
            routine.IsDone = true;
            return routine;
        }

        (owner.RoutineList ??= []).Add(routine);
        // The routine is in the owner's list before this step, so a body that calls StopAll on its
        // owner stops itself too.
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        routine.Owner.RoutineList?.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.RoutineList;
        if (list is null || list.Count == 0)
        {
            return;
        }

        foreach (var r in list)
        {
            r.IsDone = true;
        }

        list.Clear();
    }

    /// <summary>Resumes routines waiting for the next frame, seconds, or a condition.</summary>
    internal void RunFrame() => RunList(ref _frame, ref _frameSpare);

    internal void RunEndOfFrame() => RunList(ref _endOfFrame, ref _endSpare);

    internal void RunFixedStep() => RunList(ref _fixed, ref _fixedSpare);

    private void RunList(ref List<Routine> list, ref List<Routine> spare)
    {
        if (list.Count == 0)
        {
            return;
        }

        var current = list;
        // Swapped before the walk so that AddTo fills the other list: a routine that yields
        // WaitForEndOfFrame during the end-of-frame pass resumes in the next such pass, not in
        // this one.
        list = spare;
        spare = current;
        foreach (var r in current)
        {
            if (r.IsDone)
            {
                continue;
            }

            if (IsWaiting(r))
            {
                AddTo(r);
                continue;
            }

            Advance(r);
        }

        current.Clear();
    }

    private bool IsWaiting(Routine r)
    {
        var time = _app.Time;
        switch (r.Wait)
        {
            case RoutineWait.EndOfFrame:
            case RoutineWait.FixedStep:
                return false;
            case RoutineWait.NextFrame:
                // A routine that yields in frame 10 has WakeFrame 10, so it still waits while
                // FrameCount is 10 and resumes at 11.
                return time.FrameCount <= r.WakeFrame;
            case RoutineWait.GameSeconds:
                // Both tests must pass, so even a wait of 0 seconds lasts until a later frame.
                return time.FrameCount <= r.WakeFrame || time.FrameTime < r.WakeAt;
            case RoutineWait.RealSeconds:
                return time.FrameCount <= r.WakeFrame || time.RealTime < r.WakeAt;
            default:
                if (time.FrameCount <= r.WakeFrame)
                {
                    return true;
                }

                try
                {
                    // A faulted or cancelled task counts as completed, so the routine resumes.
                    return r.Awaited switch
                    {
                        Task t => !t.IsCompleted,
                        IYieldInstruction y => y.KeepWaiting,
                        _ => false,
                    };
                }
                catch (Exception ex)
                {
                    // A condition that throws ends the routine; returning true keeps RunList from
                    // advancing it, and the next pass drops the entry.
                    Fail(r, ex);
                    return true;
                }
        }
    }

    /// <summary>
    /// Stays in the loop while iterators nest or end: a yielded IEnumerator takes its first step at
    /// once, and when it ends its parent goes on in the same call.
    /// </summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0)
            {
                Finish(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }

            // The body may have stopped itself during MoveNext; leaving here keeps it out of the
            // wait lists.
            if (r.IsDone)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }

            Schedule(r, yielded);
            return;
        }
    }

    private void Schedule(Routine r, object? yielded)
    {
        var time = _app.Time;
        r.Awaited = null;
        r.WakeFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds s:
                r.Wait = RoutineWait.GameSeconds;
                r.WakeAt = time.Time + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Wait = RoutineWait.RealSeconds;
                r.WakeAt = time.RealTime + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.Wait = RoutineWait.FixedStep;
                break;
            case Task or IYieldInstruction:
                r.Wait = RoutineWait.Condition;
                r.Awaited = yielded;
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                break;
        }

        AddTo(r);
    }

    private void AddTo(Routine r)
    {
        switch (r.Wait)
        {
            case RoutineWait.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            case RoutineWait.FixedStep:
                _fixed.Add(r);
                break;
            default:
                _frame.Add(r);
                break;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.Owner.RoutineList?.Remove(r);
    }

    private void Fail(Routine r, Exception ex)
    {
        r.Error = ex;
        _app.Log.Exception(ex);
        Finish(r);
    }
}
