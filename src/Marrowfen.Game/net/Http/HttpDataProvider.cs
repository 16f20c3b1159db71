namespace Network.Http.Base;

/// <summary>One pending download and the callbacks that wait for its bytes.</summary>
public sealed class HttpDataInfo(string url)
{
    public readonly string url = url;
    public readonly Queue<Action<byte[]>> Callbacks = new();
    public int retryCount;
}

/// <summary>
/// Downloads bytes by URL for the image loader. A request for a URL already on its way joins it; a failed
/// download is repeated up to five times, three seconds apart, and then given up silently.
/// </summary>
public static class HttpDataProvider
{
    public const int RetryCount = 5;
    public const float delayTime = 3;
    public const string TAG = "HttpDataProvider";

    private static readonly Dictionary<string, HttpDataInfo> mDataCache = new();

    // A stopped timer host reports the cut-off download on the thread that finished it, not the main
    // thread, so the table of pending downloads is guarded.
    private static readonly Lock Gate = new();

    public static bool IsPending(string url)
    {
        lock (Gate)
            return mDataCache.ContainsKey(url);
    }

    public static void GetDataByUrl(string url, Action<byte[]>? callback)
    {
        HttpDataInfo info;
        lock (Gate)
        {
            if (mDataCache.TryGetValue(url, out var pending))
            {
                if (callback != null)
                    pending.Callbacks.Enqueue(callback);
                return;
            }
            info = new HttpDataInfo(url);
            if (callback != null)
                info.Callbacks.Enqueue(callback);
            mDataCache[url] = info;
        }
        Download(info, NetTimerHost.Current);
    }

    private static void Download(HttpDataInfo info, NetTimerHost host) =>
        HttpClient.getDataByUrl(
            info.url,
            bytes =>
            {
                Action<byte[]>[] waiting;
                lock (Gate)
                {
                    Forget(info);
                    waiting = [.. info.Callbacks];
                    info.Callbacks.Clear();
                }
                foreach (var callback in waiting)
                    callback(bytes);
            },
            () =>
            {
                info.retryCount++;
                if (info.retryCount > RetryCount - 1)
                {
                    lock (Gate)
                        Forget(info);
                    return;
                }
                host.InvokeAfter(
                    delayTime,
                    () => Download(info, host),
                    () =>
                    {
                        lock (Gate)
                            Forget(info);
                    }
                );
            },
            // A download or wait cut off with its scene must not leave the URL pending for good.
            () =>
            {
                lock (Gate)
                    Forget(info);
            },
            host
        );

    private static void Forget(HttpDataInfo info)
    {
        if (mDataCache.TryGetValue(info.url, out var current) && current == info)
            mDataCache.Remove(info.url);
    }
}

/// <summary>A time-limited cache of parsed replies, keyed by text.</summary>
public static class HTTPRequestCache
{
    public const float kDefaultMaxCacheTime = 86400f;

    private sealed record ResponseWrapper(object response, float cachedTime, float maxCacheTime);

    private static readonly Dictionary<string, ResponseWrapper> _cahcesMap = new();

    /// <summary>Game time in seconds since start; the module wires it to the engine clock.</summary>
    public static Func<float> GameTime { get; set; } = () => Environment.TickCount64 / 1000f;

    public static object? GetResponse(string key)
    {
        if (!_cahcesMap.TryGetValue(key, out var entry))
            return null;
        if (GameTime() - entry.cachedTime > entry.maxCacheTime)
        {
            _cahcesMap.Remove(key);
            return null;
        }
        return entry.response;
    }

    public static void SetResponse(
        string? key,
        object? response,
        float maxCacheTime = kDefaultMaxCacheTime
    )
    {
        if (key == null || response == null)
            return;
        SocketLib.NetLog.Debug("SetResponse: " + key);
        _cahcesMap[key] = new ResponseWrapper(response, GameTime(), maxCacheTime);
    }

    public static void ClearResponse(string key)
    {
        if (_cahcesMap.Remove(key))
            SocketLib.NetLog.Debug("ClearResponse: " + key);
    }
}
