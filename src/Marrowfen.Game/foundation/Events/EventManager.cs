using System.Runtime.InteropServices;

namespace Marrowfen;

/// <summary>
/// The process-wide bus. A name carries up to four independent events, one per argument count; the argument
/// types of each are fixed by its first subscription. Raising is synchronous and walks the live listener list.
/// </summary>
public static class EventManager
{
    private static readonly Dictionary<string, HandlerBase> Handlers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, HandlerBase>.AlternateLookup<
        ReadOnlySpan<char>
    > ByKey = Handlers.GetAlternateLookup<ReadOnlySpan<char>>();

    public static void AddListener(string eventName, Action? listener) =>
        Subscribe(eventName, 0, listener, static key => new NoParamHandler(key));

    public static void AddListener<T>(string eventName, Action<T>? listener) =>
        Subscribe(eventName, 1, listener, static key => new OneParamHandler<T>(key));

    public static void AddListener<T1, T2>(string eventName, Action<T1, T2>? listener) =>
        Subscribe(eventName, 2, listener, static key => new TwoParamHandler<T1, T2>(key));

    public static void AddListener<T1, T2, T3>(string eventName, Action<T1, T2, T3>? listener) =>
        Subscribe(eventName, 3, listener, static key => new ThreeParamHandler<T1, T2, T3>(key));

    public static void RemoveListener(string eventName, Action? listener) =>
        Unsubscribe(eventName, 0, listener);

    public static void RemoveListener<T>(string eventName, Action<T>? listener) =>
        Unsubscribe(eventName, 1, listener);

    public static void RemoveListener<T1, T2>(string eventName, Action<T1, T2>? listener) =>
        Unsubscribe(eventName, 2, listener);

    public static void RemoveListener<T1, T2, T3>(string eventName, Action<T1, T2, T3>? listener) =>
        Unsubscribe(eventName, 3, listener);

    public static void Invoke(string eventName) => Find(eventName, 0)?.Invoke();

    public static void Invoke<T>(string eventName, T param1) => Find(eventName, 1)?.Invoke(param1);

    public static void Invoke<T1, T2>(string eventName, T1 param1, T2 param2) =>
        Find(eventName, 2)?.Invoke(param1, param2);

    public static void Invoke<T1, T2, T3>(string eventName, T1 param1, T2 param2, T3 param3) =>
        Find(eventName, 3)?.Invoke(param1, param2, param3);

    /// <summary>Drops every event whose key contains <paramref name="eventName"/> anywhere.</summary>
    public static void RemoveEvent(string eventName)
    {
        foreach (
            var key in Handlers
                .Keys.Where(k => k.Contains(eventName, StringComparison.Ordinal))
                .ToList()
        )
            Handlers.Remove(key);
    }

    public static void RemoveAllEvent() => Handlers.Clear();

    /// <summary>Every listener of every name; an endurance run watches it for growth.</summary>
    public static int ListenerCount => Handlers.Values.Sum(h => h.ListenerCount);

    /// <summary>The key of a name for an argument count: no suffix for none, "_1" to "_3" otherwise.</summary>
    public static string KeyOf(string eventName, int arity) =>
        arity == 0 ? eventName : string.Concat(eventName, "_", arity.ToString());

    private static void Subscribe(
        string eventName,
        int arity,
        Delegate? listener,
        Func<string, HandlerBase> create
    )
    {
        if (listener is null)
            return;
        var key = KeyOf(eventName, arity);
        ref var handler = ref CollectionsMarshal.GetValueRefOrAddDefault(
            Handlers,
            key,
            out var existed
        );
        // A new handler takes its types from this listener, so only an existing one can refuse it.
        if (!existed)
            handler = create(key);
        handler!.AddListener(listener);
    }

    private static void Unsubscribe(string eventName, int arity, Delegate? listener)
    {
        if (listener is null)
            return;
        Find(eventName, arity)?.RemoveListener(listener);
    }

    // Raises happen many times a frame, so the key is built on the stack rather than as a new string.
    private static HandlerBase? Find(string eventName, int arity)
    {
        if (arity == 0)
            return Handlers.GetValueOrDefault(eventName);
        if (eventName.Length > 250)
            return Handlers.GetValueOrDefault(KeyOf(eventName, arity));
        Span<char> key = stackalloc char[eventName.Length + 2];
        eventName.AsSpan().CopyTo(key);
        key[^2] = '_';
        key[^1] = (char)('0' + arity);
        return ByKey.TryGetValue(key, out var handler) ? handler : null;
    }
}
