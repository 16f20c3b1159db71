namespace Marrowfen.Engine.Pools;

/// <summary>A synchronous pool of plain objects: taken with <see cref="Get"/>, given back with <see cref="Release"/>.</summary>
public sealed class Pool<T>(
    Func<T> create,
    Action<T>? onGet = null,
    Action<T>? onRelease = null,
    int maxIdle = 1024
)
    where T : class
{
    private readonly Stack<T> _idle = new();
    private readonly HashSet<T> _idleSet = new(ReferenceEqualityComparer.Instance);

    public int IdleCount => _idle.Count;

    /// <summary>Objects made so far, idle or in use.</summary>
    public int CreatedCount { get; private set; }

    public T Get()
    {
        if (_idle.TryPop(out var item))
            _idleSet.Remove(item);
        else
        {
            item = create();
            CreatedCount++;
        }
        onGet?.Invoke(item);
        return item;
    }

    /// <summary>Gives an object back; giving the same one twice is ignored rather than handing it out twice later.</summary>
    public void Release(T item)
    {
        if (!_idleSet.Add(item))
            return;
        onRelease?.Invoke(item);
        if (_idle.Count >= maxIdle)
        {
            _idleSet.Remove(item);
            return;
        }
        _idle.Push(item);
    }

    public void Clear()
    {
        _idle.Clear();
        _idleSet.Clear();
    }
}
