/*
 * Carries a raw web outcome and turns it into a typed reply. HttpResult holds the transport's code
 * and text; its two Get methods parse the body when that code is 200 and otherwise copy the code
 * and message into a reply without data. Success thus has two levels: the HTTP code here and the
 * code inside the ResponseResult envelope.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Network.Http.Base;

/// <summary>What one raw web exchange hands back.</summary>
public sealed record HttpResult(int Code, string Msg, string Result)
{
    public bool IsSuccess => Code == 200;

    /// <summary>
    /// The negative codes cannot collide with an HTTP status or with the 0 of a failed transfer.
    /// </summary>
    public static HttpResult NetError { get; } = new(-1001, "net error", "");
    public static HttpResult DataError { get; } = new(-2001, "data error", "");

    /// <summary>
    /// A body that is not valid JSON throws JsonException, so callers must be ready for that even
    /// after a 200.
    /// </summary>
    public ResponseResult<T> GetDynamicJsonResponse<T>() =>
        IsSuccess
            ? DynamicJsonProcess.Process<T>(Result)
            : new ResponseResult<T> { code = Code, Msg = Msg };

    public ResponseResult<T> GetDefaultResponse<T>() =>
        IsSuccess
            ? DefaultProcess.Process<T>(Result)
            : new ResponseResult<T> { code = Code, Msg = Msg };
}

/// <summary>The envelope of every web API reply.</summary>
public sealed class ResponseResult<T>
{
    public int code { get; set; }

    [JsonPropertyName("message")]
    public string Msg { get; set; } = "";

    [JsonPropertyName("data")]
    public T? Data { get; set; }

    public long time { get; set; }

    /// <summary>
    /// Judges the envelope's code: an HTTP 200 whose body says code 500 is a failure here.
    /// </summary>
    [JsonIgnore]
    public bool IsSuccess => code == 200;
}

/// <summary>Reads web replies: JSON keys equal the record's field names; missing keys keep defaults.</summary>
public static class DynamicJsonProcess
{
    /// <summary>
    /// Allows a quoted number, so "12" can fill an int field.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// The JSON literal null parses without error to a null reference, hence the throw.
    /// </summary>
    public static ResponseResult<T> Process<T>(string body) =>
        JsonSerializer.Deserialize<ResponseResult<T>>(body, Options)
        ?? throw new JsonException("empty reply");

    public static T Read<T>(string body) =>
        JsonSerializer.Deserialize<T>(body, Options) ?? throw new JsonException("empty reply");
}

/// <summary>
/// Stricter than DynamicJsonProcess: a quoted number for an int field throws JsonException.
/// </summary>
public static class DefaultProcess
{
    public static ResponseResult<T> Process<T>(string body) =>
        JsonSerializer.Deserialize<ResponseResult<T>>(
            body,
            new JsonSerializerOptions { IncludeFields = true }
        ) ?? throw new JsonException("empty reply");
}
