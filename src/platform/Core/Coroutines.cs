/*
 * Runs iterators as timed sequences, stepping each to its next wait and resuming it when that wait
 * is over. CoroutineScheduler.Start runs a routine at once up to its first wait, and Advance
 * records in the Coroutine what the yielded value waits for. Resume, called with a phase of the
 * frame, hands the sequences that are due back to Advance. Done is the shared signal: it ends
 * stepping and releases sequences waiting on this one.
 */
using System.Collections;

namespace TarvelHero.Platform;

/// <summary>Base of the things a timed sequence can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait that lasts while <see cref="keepWaiting"/> holds; checked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>A running timed sequence; can itself be waited on.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Routine;
    /// <summary>
    /// Iterators yielded by the routine, innermost on top. The top one is stepped; when the stack
    /// is empty, Routine is.
    /// </summary>
    internal readonly Stack<IEnumerator> Nested = new();
    /// <summary>
    /// Says which of the fields below counts; the others may hold values from an earlier wait.
    /// </summary>
    internal WaitKind Kind;
    internal float ResumeAt;
    internal int ResumeFrame;
    internal object? WaitingOn;
    internal bool Done;

    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Routine = routine; }

    public bool isDone => Done;
}

/// <summary>
/// Names both what a sequence waits for and the phase passed to Resume, where any value but
/// FixedUpdate and EndOfFrame means the ordinary check of frames, times and conditions.
/// </summary>
internal enum WaitKind { Frame, Seconds, Realtime, FixedUpdate, EndOfFrame, Other }

/// <summary>Steps the timed sequences of one runtime at the points of the frame they wait for.</summary>
internal sealed class CoroutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Copy walked by Resume, because a sequence may start or stop others while it is stepped, and
    /// changing _running during its own enumeration would throw.
    /// </summary>
    private readonly List<Coroutine> _walk = new();

    public CoroutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive.");
            co.Done = true;
            return co;
        }
        // Must come before Advance: a routine that ends at once is removed there, and adding it
        // afterwards would leave a finished entry in the list.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        // Removal alone is not enough: Resume may hold this sequence in its copy, or Advance may
        // be stepping it right now, and both check Done.
        co.Done = true;
        _running.Remove(co);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        // Backwards, so that RemoveAt shifts only entries already visited. ReferenceEquals is
        // needed because == treats any two destroyed components as equal.
        for (int i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].Owner, owner) && ReferenceEquals(_running[i].Routine, routine))
            {
                _running[i].Done = true;
                _running.RemoveAt(i);
            }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Done = true;
                _running.RemoveAt(i);
            }
    }

    public void StopAllOn(GameObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_running[i].Owner._gameObject, obj))
            {
                _running[i].Done = true;
                _running.RemoveAt(i);
            }
    }

    /// <summary>Resumes every sequence waiting for <paramref name="phase"/> whose wait is over.</summary>
    public void Resume(WaitKind phase)
    {
        if (_running.Count == 0) return;
        _walk.Clear();
        _walk.AddRange(_running);
        var ts = _rt.TimeState;
        foreach (var co in _walk)
        {
            if (co.Done) continue;
            // A yield of null in frame 10 sets ResumeFrame to 11, so another Resume within frame
            // 10 leaves it waiting. Sequences waiting for FixedUpdate or EndOfFrame are not due in
            // any other phase.
            bool due = phase switch
            {
                WaitKind.FixedUpdate => co.Kind == WaitKind.FixedUpdate,
                WaitKind.EndOfFrame => co.Kind == WaitKind.EndOfFrame,
                _ => co.Kind switch
                {
                    WaitKind.Frame => ts.frameCount >= co.ResumeFrame,
                    WaitKind.Seconds => ts.time >= co.ResumeAt,
                    WaitKind.Realtime => ts.unscaledTime >= co.ResumeAt,
                    WaitKind.Other => !StillWaiting(co.WaitingOn),
                    _ => false,
                },
            };
            if (due) Advance(co);
        }
        _walk.Clear();
    }

    private static bool StillWaiting(object? on) => on switch
    {
        Coroutine c => !c.Done,
        CustomYieldInstruction y => y.keepWaiting,
        _ => false,
    };

    private void Advance(Coroutine co)
    {
        var ts = _rt.TimeState;
        while (true)
        {
            // A routine can stop itself during MoveNext; without this check a nested iterator it
            // then yields would still be run.
            if (co.Done) return;
            var it = co.Nested.Count > 0 ? co.Nested.Peek() : co.Routine;
            bool more;
            try
            {
                more = it.MoveNext();
            }
            catch (Exception e)
            {
                // An exception at any nesting level ends the whole sequence; outer iterators do
                // not get to catch it.
                Log.Error($"Exception in a timed sequence of {co.Owner}: {e}");
                Finish(co);
                return;
            }
            if (!more)
            {
                // The inner iterator is done, so its parent goes on in the same step without
                // losing a frame.
                if (co.Nested.Count > 0) { co.Nested.Pop(); continue; }
                Finish(co);
                return;
            }
            switch (it.Current)
            {
                case null:
                    co.Kind = WaitKind.Frame;
                    co.ResumeFrame = ts.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.Seconds;
                    // With time at 12 and a wait of 0.5, the sequence is due once time reaches
                    // 12.5. Even a wait of 0 returns here and continues at a later Resume.
                    co.ResumeAt = ts.time + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.Realtime;
                    co.ResumeAt = ts.unscaledTime + r.seconds;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case IEnumerator nested:
                    // Runs inside this sequence and has no entry of its own in _running, so
                    // stopping the sequence stops it too.
                    co.Nested.Push(nested);
                    continue;
                case Coroutine or CustomYieldInstruction:
                    co.Kind = WaitKind.Other;
                    co.WaitingOn = it.Current;
                    if (!StillWaiting(co.WaitingOn)) continue;
                    return;
                default:
                    // Anything else waits a frame, as the engine treats unknown yields.
                    co.Kind = WaitKind.Frame;
                    co.ResumeFrame = ts.frameCount + 1;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.Done = true;
        _running.Remove(co);
    }
}
