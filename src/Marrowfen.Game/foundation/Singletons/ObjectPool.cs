namespace Marrowfen;

/// <summary>A last-in first-out stack of free items that never shrinks and trusts callers to release once.</summary>
public class ObjectPool<T>(Action<T>? onGet = null, Action<T>? onRelease = null)
    where T : class, new()
{
    private readonly Stack<T> m_stack = new();

    public int countAll { get; private set; }
    public int countInactive => m_stack.Count;
    public int countActive => countAll - countInactive;

    public T Get() => Get(static () => new T());

    public T Get(Func<T> creator)
    {
        if (!m_stack.TryPop(out var item))
        {
            item = creator();
            countAll++;
        }
        onGet?.Invoke(item);
        return item;
    }

    public void Release(T element)
    {
        onRelease?.Invoke(element);
        m_stack.Push(element);
    }
}

/// <summary>Process-wide pool of lists, handed out empty.</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, static list => list.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
