using System.Collections;
using Marrowfen.Engine;

namespace Marrowfen;

public delegate void TimeoutCallback();

public delegate void IntervalCallback(int i);

public delegate bool UntilCallback();

/// <summary>
/// Delayed, repeated and per-frame callbacks as routines of the current scene: they end, uncalled, when the
/// scene that made the service unloads.
/// </summary>
public sealed partial class TimeUtil : MonoSingleton<TimeUtil>
{
    public Routine InvokeAfter(float seconds, TimeoutCallback callback) =>
        StartRoutine(After(Wait.Seconds(seconds), callback));

    public Routine InvokeAfterRealTime(float seconds, TimeoutCallback callback) =>
        StartRoutine(After(Wait.RealSeconds(seconds), callback));

    public Routine InvokeInterval(int count, float gap, IntervalCallback callback) =>
        StartRoutine(Interval(count, gap, callback));

    public Routine InvokeUntil(UntilCallback callback) => StartRoutine(Until(callback));

    public Routine InvokeUpdateTask(Action callback) => StartRoutine(EveryFrame(callback));

    public Routine StartCorout(IEnumerator cor) => StartRoutine(cor);

    /// <summary>Stops the routine; a callback it was waiting to make is never made.</summary>
    public void StopTimer(Routine? handle) => handle?.Stop();

    private static IEnumerator After(Wait wait, TimeoutCallback callback)
    {
        yield return wait;
        callback();
    }

    private static IEnumerator Interval(int count, float gap, IntervalCallback callback)
    {
        for (var i = 0; i < count; i++)
        {
            yield return Wait.Seconds(gap);
            callback(i);
        }
    }

    private static IEnumerator Until(UntilCallback callback)
    {
        while (!callback())
            yield return null;
    }

    private static IEnumerator EveryFrame(Action callback)
    {
        while (true)
        {
            callback();
            yield return null;
        }
    }
}
