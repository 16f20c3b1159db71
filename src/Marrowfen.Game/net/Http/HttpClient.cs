/*
 * Sends web requests and brings their outcomes back through a timer host. Post and Get read the
 * host and the common fields on the calling thread, then start Run without waiting for it. Run
 * calls TryOnce until a try succeeds, and each try builds its own request through the delegate it
 * was given. getDataByUrl takes a separate path through Download, which makes one try.
 * CommonFields and sign_key are shared static state, so they must be set before the first request
 * that depends on them.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Marrowfen.Protocol;
using SocketLib;
using Transport = System.Net.Http;

namespace Network.Http.Base;

/// <summary>The values every POST carries besides its own fields; the launch wires them to the manifests.</summary>
public sealed record HttpCommonFields(
    string Version,
    string DeviceId,
    string Market,
    int Lang,
    string Region,
    string Sid,
    long Uid,
    string ResVersion,
    string CoreVersion
)
{
    public static HttpCommonFields Empty { get; } = new("", "", "", 0, "", "", 0, "", "");
}

/// <summary>
/// Web transfers: a POST carries the common fields and a signature over all fields; every POST and
/// GET carries the identification headers. One attempt is up to three immediate tries. Results are
/// handed over on the main thread through the current <see cref="NetTimerHost"/>.
/// </summary>
public static class HttpClient
{
    private const int Tries = 3;
    /// <summary>
    /// The client's own time-out is off because TryOnce sets a limit for each try; the default
    /// limit would otherwise cut off long downloads and override larger time-outs.
    /// </summary>
    private static readonly Transport.HttpClient Web = new() { Timeout = Timeout.InfiniteTimeSpan };
    private static string? _signKey;

    public static Func<HttpCommonFields> CommonFields { get; set; } =
        Marrowfen.Seam.Unjoined<Func<HttpCommonFields>>(
            nameof(HttpClient),
            () => HttpCommonFields.Empty
        );

    /// <summary>The key shared with the web service; read from the local setting, never built in.</summary>
    public static string sign_key
    {
        // Loaded at the first read and then kept, so a later change to the stored setting shows
        // only after the setter is used.
        get => _signKey ??= WebSigning.LoadKey();
        set => _signKey = value;
    }

    public static void Post(
        string url,
        int timeout,
        Dictionary<string, string>? param,
        Action<HttpResult>? callback,
        NetTimerHost? host = null
    )
    {
        // Current depends on the calling thread's engine, so it is read here and not in Run, which
        // may continue on another thread. The outcome then goes to the host that was current when
        // the request began.
        host ??= NetTimerHost.Current;
        param ??= [];
        // Read on the caller's thread: the tries after the first run on a transfer thread.
        var common = CommonFields();
        var key = sign_key;
        // A request message cannot be sent twice, so Run gets a builder and not a message. Each
        // try thereby also gets a new nonce and signature.
        _ = Run(url, timeout, host, callback, () => BuildPost(url, param, common, key));
    }

    public static void Get(
        string url,
        int timeout,
        Dictionary<string, string>? param,
        Action<HttpResult>? callback,
        NetTimerHost? host = null
    )
    {
        host ??= NetTimerHost.Current;
        var common = CommonFields();
        // Pairs are joined exactly as given: a=1 and b=2 append "?a=1&b=2". Keys and values must
        // already be fit for a URL, and url must not have a query of its own. Null or empty param
        // leaves url as it is.
        var full = param is not { Count: > 0 }
            ? url
            : url + "?" + string.Join("&", param.Select(p => p.Key + "=" + p.Value));
        // Run uses the bare url for its log line; the request itself goes to full.
        _ = Run(
            url,
            timeout,
            host,
            callback,
            () => WithHeaders(new(Transport.HttpMethod.Get, full), common)
        );
    }

    /// <summary>One plain download of a URL, without headers, time-out or retries.</summary>
    public static void getDataByUrl(
        string url,
        Action<byte[]>? onBytes,
        Action? onError,
        Action? stopped = null,
        NetTimerHost? host = null
    )
    {
        host ??= NetTimerHost.Current;
        _ = Download(url, onBytes, onError, stopped, host);
    }

    /// <summary>
    /// Signs the path below the base URL together with the fields. A URL under the base that ends
    /// in prop_api/buy_items gives the path "prop_api/buy_items"; a URL without the base is signed
    /// with an empty path.
    /// </summary>
    public static string DoSign(string url, string key, IDictionary<string, string> fields)
    {
        var domain = Marrowfen.HttpConfigs.HTTP_SERVER_DOMAIN;
        // The cut is by length alone, so the base has to stand at the start of the URL.
        var path = url.Contains(domain, StringComparison.Ordinal) ? url[domain.Length..] : "";
        return WebSigning.Sign(key, WebSigning.StringToSign(path, fields));
    }

    private static Transport.HttpRequestMessage BuildPost(
        string url,
        Dictionary<string, string> param,
        HttpCommonFields common,
        string key
    )
    {
        // Writes into the caller's dictionary, which later tries reuse; the caller should leave it
        // alone until the callback has run.
        AddCommonFields(url, param, common, key);
        // The sid stays out of the log, but the form still carries it.
        var logged = param.Where(p => p.Key != "sid").ToDictionary();
        NetLog.Debug("params = " + JsonSerializer.Serialize(logged));
        return WithHeaders(
            new(Transport.HttpMethod.Post, url)
            {
                Content = new Transport.FormUrlEncodedContent(param),
            },
            common
        );
    }

    private static void AddCommonFields(
        string url,
        Dictionary<string, string> param,
        HttpCommonFields common,
        string key
    )
    {
        param["version"] = common.Version;
        param["device_id"] = common.DeviceId;
        param["market"] = common.Market;
        // Whole seconds: 1700000000999 ms becomes "1700000000". Two tries within one second share
        // a nonce.
        param["nonce"] = (RequestClock.NowMs / 1000).ToString(CultureInfo.InvariantCulture);
        param["lang"] = common.Lang.ToString(CultureInfo.InvariantCulture);
        param["region"] = common.Region;
        if (common.Sid.Length > 0)
            param["sid"] = common.Sid;
        if (common.Uid != 0)
            param["uid"] = common.Uid.ToString(CultureInfo.InvariantCulture);
        param["res_version"] = common.ResVersion;
        param["unity_core_version"] = common.CoreVersion;
        // On a later try the dictionary still holds the previous signature, which must not go into
        // the new one. Signing comes last because a field changed after it would no longer match.
        param.Remove("sign");
        param["sign"] = DoSign(url, key, param);
    }

    private static Transport.HttpRequestMessage WithHeaders(
        Transport.HttpRequestMessage request,
        HttpCommonFields common
    )
    {
        // Adding without validation keeps an unusual value from throwing. Unlike the uid form
        // field, this header is sent for uid 0 too.
        request.Headers.TryAddWithoutValidation(
            "UserId",
            common.Uid.ToString(CultureInfo.InvariantCulture)
        );
        request.Headers.TryAddWithoutValidation("Version", common.Version);
        request.Headers.TryAddWithoutValidation("Market", common.Market);
        request.Headers.TryAddWithoutValidation("Product", "brimlet");
        return request;
    }

    private static async Task Run(
        string url,
        int timeout,
        NetTimerHost host,
        Action<HttpResult>? callback,
        Func<Transport.HttpRequestMessage> build
    )
    {
        var result = new HttpResult(0, "", "");
        // A reply of 400 or above is repeated just like a lost connection, and the last failure is
        // what gets reported. With a timeout of 5, three tries can take about 15 seconds.
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            bool ok;
            (ok, result) = await TryOnce(url, timeout, build).ConfigureAwait(false);
            if (ok)
                break;
        }
        // Without a callback the transfer has still been made; only the delivery and its log line
        // are skipped.
        if (callback == null)
            return;
        host.Post(() =>
        {
            NetLog.Debug($"url : {url} code = {result.Code} result : {result.Result}");
            callback(result);
        });
    }

    /// <summary>
    /// Makes one try and reports whether to stop trying. Ok covers all codes below 400, which is
    /// wider than HttpResult.IsSuccess: a 204 ends the tries but does not count as success there.
    /// Code 0 means that no complete reply arrived.
    /// </summary>
    private static async Task<(bool Ok, HttpResult Result)> TryOnce(
        string url,
        int timeout,
        Func<Transport.HttpRequestMessage> build
    )
    {
        Transport.HttpRequestMessage request;
        // Run's task is not awaited by its callers, so an exception here would be lost along with
        // the callback; these kinds become a failed result instead.
        try
        {
            request = build();
        }
        catch (Exception e)
            when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            return (false, new HttpResult(0, e.Message, ""));
        }
        // One limit covers both sending and reading the body. A timeout of zero or less counts as
        // one second.
        using (request)
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeout))))
        {
            try
            {
                using var response = await Web.SendAsync(request, limit.Token)
                    .ConfigureAwait(false);
                var body = await response
                    .Content.ReadAsStringAsync(limit.Token)
                    .ConfigureAwait(false);
                var code = (int)response.StatusCode;
                // For example 404 gives "HTTP/1.1 404 Not Found". The prefix is fixed text, not
                // the protocol version in use, and the body is still handed over.
                var error = code >= 400 ? $"HTTP/1.1 {code} {response.ReasonPhrase}" : "";
                return (code < 400, new HttpResult(code, error, body));
            }
            catch (Transport.HttpRequestException e)
            {
                return (false, new HttpResult(0, e.Message, ""));
            }
            catch (OperationCanceledException)
            {
                // The limit's token is the only one passed in and the client has no time-out, so a
                // cancellation means that the limit ran out.
                return (false, new HttpResult(0, "Request timeout", ""));
            }
        }
    }

    private static async Task Download(
        string url,
        Action<byte[]>? onBytes,
        Action? onError,
        Action? stopped,
        NetTimerHost host
    )
    {
        // Null stands for failure and decides below which callback runs.
        byte[]? bytes;
        try
        {
            using var response = await Web.GetAsync(url).ConfigureAwait(false);
            // Only 200 counts as success here; another 2xx code leads to onError.
            bytes =
                response.StatusCode == HttpStatusCode.OK
                    ? await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false)
                    : null;
        }
        catch (Exception e)
            when (e
                    is Transport.HttpRequestException
                        or UriFormatException
                        or InvalidOperationException
            )
        {
            bytes = null;
        }
        // One of three outcomes follows: onBytes, onError, or stopped if the host ends first. On a
        // host that has already stopped, stopped runs at once on this thread.
        host.Post(
            () =>
            {
                if (bytes != null)
                    onBytes?.Invoke(bytes);
                else
                    onError?.Invoke();
            },
            stopped
        );
    }
}

/// <summary>The clock of web nonces and socket send times, in UTC Unix milliseconds.</summary>
public static class RequestClock
{
    public static long NowMs => Game.NetWork.Core.RequestTable.NowMs;
}
