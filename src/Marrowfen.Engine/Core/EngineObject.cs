using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowfen.Engine;

/// <summary>
/// What nodes and components share: a name, an instance id, and a life that ends with destruction.
/// A destroyed object stays reachable through old references, so callers test it with <see cref="Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private static int s_live;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
        Interlocked.Increment(ref s_live);
    }

    /// <summary>Nodes and components made and not yet destroyed, in the whole process: a leak shows as growth.</summary>
    public static int LiveCount => Volatile.Read(ref s_live);

    private protected void MarkDestroyed()
    {
        IsAlive = false;
        Interlocked.Decrement(ref s_live);
    }

    /// <summary>Unique within the process; never reused.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>True for a live object; null and destroyed objects alike count as absent.</summary>
    public static bool Exists(
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj
    ) => obj is { IsAlive: true };

    private List<IDisposable>? _bound;
    private int _sweepAt = FirstSweep;
    private const int FirstSweep = 16;

    // Whether a disposable already ended by itself, by type: a stream disposes its observer when it
    // completes (a timer that fired), and such an entry need not wait for its owner.
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> s_disposedFlags = new();

    /// <summary>Disposes <paramref name="disposable"/> when this object is destroyed (at once if it already is).</summary>
    public void Own(IDisposable disposable)
    {
        if (!IsAlive)
        {
            disposable.Dispose();
            return;
        }
        _bound ??= [];
        // An owner that lives long (a service kept across scenes) binds timers all the while: the ones that
        // ended are dropped whenever the list has doubled, so it holds only what is still running.
        if (_bound.Count >= _sweepAt)
        {
            _bound.RemoveAll(HasEnded);
            _sweepAt = Math.Max(FirstSweep, _bound.Count * 2);
        }
        _bound.Add(disposable);
    }

    /// <summary>How many disposables this object holds for its destruction.</summary>
    internal int OwnedCount => _bound?.Count ?? 0;

    private static bool HasEnded(IDisposable disposable) =>
        s_disposedFlags.GetOrAdd(
            disposable.GetType(),
            static type =>
                type.GetProperty("IsDisposed", BindingFlags.Instance | BindingFlags.Public)
                    is { PropertyType: var flag } property
                && flag == typeof(bool)
                    ? property
                    : null
        )
            is { } ended
        && (bool)ended.GetValue(disposable)!;

    private protected void DisposeOwned()
    {
        if (_bound is null)
            return;
        var owned = _bound;
        _bound = null;
        foreach (var d in owned)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
