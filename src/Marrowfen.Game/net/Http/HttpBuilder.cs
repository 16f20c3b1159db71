using System.Net.NetworkInformation;
using SocketLib;

namespace Network.Http.Base;

/// <summary>
/// One web request: a path, its fields and one start. Owns the repeat policy (up to five attempts three
/// seconds apart), fails at once without a network, and in its typed form reads the reply envelope.
/// </summary>
public sealed class HttpBuilder
{
    public const float RetryDelaySeconds = 3;

    private readonly Queue<Action<HttpResult>> Callbacks = new();
    private int retryCountConst = 5;
    private int timeout = 10;
    private string baseUri = Marrowfen.HttpConfigs.HTTP_SERVER_DOMAIN;
    private readonly string url;
    private Dictionary<string, string>? param;
    private int retryCount;
    private readonly NetTimerHost host;

    private HttpBuilder(string url, NetTimerHost host)
    {
        this.url = url;
        this.host = host;
    }

    /// <summary>Whether any network is up; loopback counts, since the local services live there.</summary>
    public static Func<bool> IsNetworkReachable { get; set; } =
        () =>
            NetworkInterface
                .GetAllNetworkInterfaces()
                .Any(i => i.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);

    /// <summary>The host call "onNet401", which lets the host log the user in again.</summary>
    public static Action OnNet401 { get; set; } =
        Marrowfen.Seam.Unjoined<Action>(nameof(HttpBuilder));

    public static HttpBuilder newBuilder(string path, NetTimerHost? host = null) =>
        new(path, host ?? NetTimerHost.Current);

    public HttpBuilder SetBaseUri(string text)
    {
        baseUri = text;
        return this;
    }

    public HttpBuilder SetTimeOut(int seconds)
    {
        timeout = seconds;
        return this;
    }

    public HttpBuilder SetRetryCount(int attempts)
    {
        retryCountConst = attempts;
        return this;
    }

    public HttpBuilder SetParam(Dictionary<string, string>? fields)
    {
        if (fields != null)
            param = fields;
        return this;
    }

    public HttpBuilder AddParam(string key, string value)
    {
        (param ??= [])[key] = value;
        return this;
    }

    /// <summary>
    /// Marks a call that spends: it carries one request id, kept by every try and attempt, so the web API
    /// applies it once however often a lost or late reply makes it go again.
    /// </summary>
    public HttpBuilder Once() => AddParam(RequestIdField, Guid.NewGuid().ToString("N"));

    public const string RequestIdField = "request_id";

    public HttpBuilder AddCallback(Action<HttpResult>? callback)
    {
        if (callback != null)
            Callbacks.Enqueue(callback);
        return this;
    }

    public void Post(Action<HttpResult>? callback) => Start(callback, DoPost);

    public void Get(Action<HttpResult>? callback) => Start(callback, DoGet);

    public void Post<T>(Action<T?>? success, Action<int, string>? failure) =>
        Post(result => ReadEnvelope(result, success, failure));

    public void Get<T>(Action<T>? success, Action<int, string>? failure) =>
        Get(result => ReadWhole(result, success, failure));

    private void Start(Action<HttpResult>? callback, Action attempt)
    {
        if (!IsNetworkReachable())
        {
            callback?.Invoke(HttpResult.NetError);
            return;
        }
        AddCallback(callback);
        attempt();
    }

    private void DoPost() =>
        HttpClient.Post(baseUri + url, timeout, param, r => Complete(r, DoPost), host);

    private void DoGet() =>
        HttpClient.Get(baseUri + url, timeout, param, r => Complete(r, DoGet), host);

    private void Complete(HttpResult result, Action again)
    {
        if (!result.IsSuccess && ++retryCount < retryCountConst)
        {
            host.InvokeAfter(RetryDelaySeconds, again);
            return;
        }
        var delivered = result;
        while (Callbacks.TryDequeue(out var callback))
        {
            try
            {
                callback(delivered);
            }
            catch (Exception e)
            {
                NetLog.Error(e.ToString());
                delivered = HttpResult.DataError;
            }
        }
    }

    private static void ReadEnvelope<T>(
        HttpResult result,
        Action<T?>? success,
        Action<int, string>? failure
    )
    {
        if (!result.IsSuccess)
        {
            Guard(() => failure?.Invoke(result.Code, result.Msg));
            return;
        }
        ResponseResult<T> envelope;
        try
        {
            envelope = result.GetDynamicJsonResponse<T>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            NetLog.Error(e.ToString());
            Guard(() => failure?.Invoke(HttpResult.DataError.Code, HttpResult.DataError.Msg));
            return;
        }
        if (envelope.IsSuccess)
        {
            Guard(() => success?.Invoke(envelope.Data));
            return;
        }
        if (envelope.code == 401)
            OnNet401();
        Guard(() => failure?.Invoke(envelope.code, envelope.Msg));
    }

    private static void ReadWhole<T>(
        HttpResult result,
        Action<T>? success,
        Action<int, string>? failure
    )
    {
        if (!result.IsSuccess)
        {
            Guard(() => failure?.Invoke(result.Code, result.Msg));
            return;
        }
        try
        {
            var record = DynamicJsonProcess.Read<T>(result.Result);
            success?.Invoke(record);
        }
        catch (Exception e)
        {
            NetLog.Error(e.ToString());
            Guard(() => failure?.Invoke(500, e.Message));
        }
    }

    // An error inside the caller's own callback ends the request; no second callback follows.
    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            NetLog.Error(e.ToString());
        }
    }
}
