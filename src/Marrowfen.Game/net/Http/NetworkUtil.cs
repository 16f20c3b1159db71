/*
 * Makes GET and POST requests and reads replies in the CommonRequestData format. The public
 * request methods pass a request builder to Run, which repeats TryOnce and posts the outcome to
 * the timer host; the typed ones then go through Read, which parses the body and reports failures.
 * No common fields, headers or signature are added on this path, unlike HttpClient. The static
 * helpers for signing, hashing and encoding stand apart from it and keep no state.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Network.Http.Base;
using SocketLib;
using Transport = System.Net.Http;

namespace Marrowfen;

/// <summary>The reply format of <see cref="NetworkUtil"/>: code, data, message and time.</summary>
public sealed class CommonRequestData<T>
{
    public int code { get; set; }
    public T? data { get; set; }
    public string message { get; set; } = "";
    public long time { get; set; }
}

/// <summary>
/// A general request facility with its own reply format: tries a transfer up to a number of times at
/// once and hands the outcome to the main thread.
/// </summary>
public sealed class NetworkUtil : MonoSingleton<NetworkUtil>
{
    public const int defaultTimeout = 5;
    public const int defaultTryCount = 1;

    /// <summary>
    /// TryOnce sets the limit for each try, so the client's own time-out is off.
    /// </summary>
    private static readonly Transport.HttpClient Web = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// The raw form: completion gets the success flag, the HTTP status and the unparsed body.
    /// Status 0 means that no complete reply arrived.
    /// </summary>
    public void GetRequest(
        string url,
        Action<bool, int, string> completion,
        int timeout = defaultTimeout,
        int tries = defaultTryCount
    ) => _ = Run(() => new(Transport.HttpMethod.Get, url), completion, timeout, tries);

    /// <summary>
    /// Wraps the raw form and drops the status, so completion cannot tell a refused request from a
    /// lost connection.
    /// </summary>
    public void GetRequest<T>(
        string url,
        Action<bool, T?> completion,
        int timeout = defaultTimeout,
        int tries = defaultTryCount
    ) => GetRequest(url, (ok, _, body) => Read(url, ok, body, completion), timeout, tries);

    /// <summary>
    /// Sends body as UTF-8 text with the default text/plain media type, even when it holds JSON.
    /// </summary>
    public void PostRequest<T>(
        string url,
        string body,
        Action<bool, T?> completion,
        int timeout = defaultTimeout,
        int tries = defaultTryCount
    ) =>
        _ = Run(
            () =>
                new(Transport.HttpMethod.Post, url)
                {
                    Content = new Transport.StringContent(body, Encoding.UTF8),
                },
            (ok, _, reply) => Read(url, ok, reply, completion),
            timeout,
            tries
        );

    /// <summary>
    /// The form is encoded anew for each try, so it should not be changed until completion has run.
    /// </summary>
    public void PostRequest<T>(
        string url,
        Dictionary<string, string> form,
        Action<bool, T?> completion,
        int timeout = defaultTimeout,
        int tries = defaultTryCount
    ) =>
        _ = Run(
            () =>
                new(Transport.HttpMethod.Post, url)
                {
                    Content = new Transport.FormUrlEncodedContent(form),
                },
            (ok, _, reply) => Read(url, ok, reply, completion),
            timeout,
            tries
        );

    /// <summary>
    /// Sorts by ordinal key order, where capitals come before small letters. With head "x?" and the
    /// pairs b=2 and a=1 the result is "x?a=1&amp;b=2"; values are not escaped.
    /// </summary>
    public static string GetSortedParameters(string head, IDictionary<string, string> map) =>
        head
        + string.Join(
            "&",
            map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)
        );

    /// <summary>
    /// The text comes first here but the key comes first in SecurityUtil.HMACSHA1; swapping them
    /// would compile and give a different signature.
    /// </summary>
    public static string Sign(string text, string key) => SecurityUtil.HMACSHA1(key, text);

    /// <summary>
    /// Gives capital hex digits, while Md5 gives small ones, so compare the two only without regard
    /// to case.
    /// </summary>
    public static string ToHexString(byte[]? bytes) =>
        bytes == null ? "" : Convert.ToHexString(bytes);

    public static string EncodeBase64(string text) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Md5(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));

    private static async Task Run(
        Func<Transport.HttpRequestMessage> build,
        Action<bool, int, string> completion,
        int timeout,
        int tries
    )
    {
        // Runs before the first await and so still on the caller's thread, which Current depends
        // on.
        var host = NetTimerHost.Current;
        (bool Ok, int Status, string Body) outcome = (false, 0, "");
        // With tries at zero or below nothing is sent, and completion still gets false with status
        // 0.
        for (var i = 0; i < tries; i++)
        {
            outcome = await TryOnce(build, timeout).ConfigureAwait(false);
            if (outcome.Ok)
                break;
        }
        // Posted without a stopped action: if the host stops first, completion is not called.
        host.Post(() => completion(outcome.Ok, outcome.Status, outcome.Body));
    }

    private static async Task<(bool, int, string)> TryOnce(
        Func<Transport.HttpRequestMessage> build,
        int timeout
    )
    {
        try
        {
            using var request = build();
            // Each try gets its own limit of at least one second, covering the send and the body.
            using var limit = new CancellationTokenSource(
                TimeSpan.FromSeconds(Math.Max(1, timeout))
            );
            using var response = await Web.SendAsync(request, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return (status < 400, status, body);
        }
        catch (Exception e)
            when (e
                    is Transport.HttpRequestException
                        or OperationCanceledException
                        or UriFormatException
            )
        {
            // Malformed URLs end here as well as lost connections and time-outs, so Run repeats
            // them too.
            return (false, 0, "");
        }
    }

    /// <summary>
    /// Calls completion once, with true only if both the transfer succeeded and the envelope's code
    /// is 200. An HTTP 200 with code 500 inside is therefore a failure.
    /// </summary>
    private static void Read<T>(string url, bool ok, string body, Action<bool, T?> completion)
    {
        // Stays null when the body is not JSON, such as an HTML error page or the blank body of a
        // failed transfer.
        CommonRequestData<T>? reply = null;
        try
        {
            reply = JsonSerializer.Deserialize<CommonRequestData<T>>(
                body,
                DynamicJsonProcess.Options
            );
        }
        catch (JsonException) { }
        if (ok && reply is { code: 200 })
        {
            // The data can still be null here if the reply left it out.
            completion(true, reply.data);
            return;
        }
        NetLog.Error($"request failed: {url} {body}");
        // The body is parsed even after a failed transfer, so an HTTP 500 whose JSON has a message
        // still shows it as a toast.
        if (!string.IsNullOrEmpty(reply?.message))
            EventManager.Invoke(GameEvent.ShowToast, reply.message);
        completion(false, default);
    }
}
