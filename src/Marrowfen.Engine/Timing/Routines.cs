/*
 * Runs enumerators as routines that pause between frames, using one list walked by both the frame
 * tick and the frame-end tick. Starting a routine runs its first step at once. Whatever a step
 * yields is turned into wait fields on the Routine, and a later tick reads them to decide when to
 * take the next step. Stopping only clears a flag and lowers the owner's count; the sweep that
 * closes each tick removes the entry, so list positions hold while steps start or stop routines.
 */
using System.Collections;

namespace Marrowfen.Engine;

/// <summary>What a routine may yield, besides <c>null</c> (the next frame), another <see cref="Routine"/> or an enumerator.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes in the next frame; the same as yielding null.</summary>
    public static Wait Frame { get; } = new FrameWait();

    /// <summary>Resumes at the end of this frame, after drawing.</summary>
    public static Wait FrameEnd { get; } = new FrameEndWait();

    /// <summary>Scaled seconds; a 0-second wait still resumes in a later frame.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expect: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expect: false);

    internal sealed class FrameWait : Wait;

    internal sealed class FrameEndWait : Wait;

    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Scaled { get; } = scaled;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expect) : Wait
    {
        /// <summary>
        /// Until passes true and While passes false, so While is done once its condition returns
        /// false.
        /// </summary>
        public bool Done() => condition() == expect;
    }
}

/// <summary>A running routine; it ends by itself, by <see cref="Stop"/>, or silently when its owner is destroyed.</summary>
public sealed class Routine
{
    internal readonly IEnumerator Steps;
    internal readonly EngineObject Owner;
    /// <summary>
    /// Frame in which the last step ran; the frame tick resumes the routine only in a later one.
    /// </summary>
    internal long WaitFrame;
    internal double ResumeAt;
    internal bool ResumeOnRealClock;
    internal bool WaitsForFrameEnd;
    internal long FrameEndOf;
    internal Routine? WaitsFor;
    internal Wait.ConditionWait? Condition;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, IEnumerator steps, EngineObject owner)
    {
        _runner = runner;
        Steps = steps;
        Owner = owner;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _runner.Stop(this);
}

/// <summary>Advances routines in the frame phase (after components' frame hooks) and at frame end.</summary>
internal sealed class RoutineRunner(EngineTime time)
{
    private readonly List<Routine> _routines = [];
    /// <summary>
    /// Running routines per owner, keyed by identity; an owner with none has no entry, which lets
    /// StopAll return without a scan.
    /// </summary>
    private readonly Dictionary<EngineObject, int> _countByOwner = new(
        ReferenceEqualityComparer.Instance
    );
    private bool _inFrameEnd;
    private bool _sawStopped;

    public Routine Start(EngineObject owner, IEnumerator steps)
    {
        var routine = new Routine(this, steps, owner);
        _routines.Add(routine);
        // Counted before the first step, because that step may already end the routine and Stop
        // then takes the count back down.
        _countByOwner[owner] = _countByOwner.GetValueOrDefault(owner) + 1;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        _sawStopped = true;
        if (_countByOwner.TryGetValue(routine.Owner, out var n))
        {
            if (n <= 1)
                _countByOwner.Remove(routine.Owner);
            else
                _countByOwner[routine.Owner] = n - 1;
        }
    }

    public void StopAll(EngineObject owner)
    {
        if (!_countByOwner.ContainsKey(owner))
            return;
        // Stop leaves the list itself unchanged, so this enumeration stays valid.
        foreach (var routine in _routines)
            if (routine.Owner == owner)
                Stop(routine);
    }

    public void TickFrame()
    {
        // The count is fixed first and the list is indexed, since a step may append routines;
        // those had their first step in Start.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && !r.WaitsForFrameEnd && IsDue(r))
                Advance(r);
        }
        Sweep();
    }

    public void TickFrameEnd()
    {
        _inFrameEnd = true;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitsForFrameEnd && r.FrameEndOf <= time.FrameCount)
                Advance(r);
        }
        _inFrameEnd = false;
        Sweep();
    }

    private bool IsDue(Routine r)
    {
        // Tested first, so a condition is not polled in the frame that yielded it.
        if (time.FrameCount <= r.WaitFrame)
            return false;
        // A routine that was stopped releases its waiter just as one that finished does.
        if (r.WaitsFor is { IsRunning: true })
            return false;
        if (r.Condition is { } condition && !condition.Done())
            return false;
        var now = r.ResumeOnRealClock ? time.UnscaledTime : time.Time;
        // Waits without a time leave ResumeAt at 0, which passes. The tolerance absorbs rounding
        // in the summed clock: 0.5 seconds yielded at 2.0 is due at 2.5, so with frames at 2.4 and
        // 2.6 it resumes at 2.6.
        return now + 1e-9 >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            more = false;
        }
        // The step may have stopped its own routine; going on would still start a nested
        // enumerator it yielded.
        if (!r.IsRunning)
            return;
        if (!more)
        {
            Stop(r);
            return;
        }
        // Old waits are cleared before the switch, so null or an unrecognised value simply resumes
        // in the next frame.
        r.WaitFrame = time.FrameCount;
        r.ResumeAt = 0;
        r.ResumeOnRealClock = false;
        r.WaitsForFrameEnd = false;
        r.WaitsFor = null;
        r.Condition = null;
        switch (r.Steps.Current)
        {
            case Wait.SecondsWait s:
                r.ResumeOnRealClock = !s.Scaled;
                r.ResumeAt = (s.Scaled ? time.Time : time.UnscaledTime) + s.Duration;
                break;
            case Wait.FrameEndWait:
                r.WaitsForFrameEnd = true;
                // Yielded during frame 10 it resumes at the end of frame 10; yielded in that
                // frame-end tick it waits for frame 11.
                r.FrameEndOf = _inFrameEnd ? time.FrameCount + 1 : time.FrameCount;
                break;
            case Wait.ConditionWait c:
                r.Condition = c;
                // A condition already met lets the routine go on in the next frame, not this one.
                break;
            case Routine other:
                r.WaitsFor = other;
                break;
            case IEnumerator nested:
                // The nested routine sits behind its parent in the list, so when it ends in a
                // frame tick the parent resumes one frame later.
                r.WaitsFor = Start(r.Owner, nested);
                break;
        }
    }

    private void Sweep()
    {
        if (!_sawStopped)
            return;
        _sawStopped = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
