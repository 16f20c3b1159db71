using System.Globalization;
using System.Text.Json.Nodes;
using Marrowfen.Engine.Data;
using Marrowfen.Server.Web;

namespace Marrowfen.Desktop.Host;

public sealed class HostWebException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>The host's own calls to the web API: signed form posts, as every client of it makes them.</summary>
public sealed class HostWeb(string baseUrl, string key, string deviceId)
{
    private static readonly HttpClient Web = new() { Timeout = TimeSpan.FromSeconds(15) };

    public string BaseUrl { get; } = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
    public string Sid { get; set; } = "";
    public long Uid { get; set; }

    /// <summary>The reply's data, or an exception with the envelope's code.</summary>
    public async Task<JsonNode?> PostAsync(
        string path,
        IReadOnlyDictionary<string, string>? fields = null
    )
    {
        var form = new Dictionary<string, string>(fields ?? new Dictionary<string, string>())
        {
            ["version"] = ApplicationUtils.Version,
            ["device_id"] = deviceId,
            ["market"] = "desktop",
            ["nonce"] = DateTimeOffset
                .UtcNow.ToUnixTimeSeconds()
                .ToString(CultureInfo.InvariantCulture),
            ["lang"] = "1",
            ["region"] = "",
            ["res_version"] = ApplicationUtils.Version,
            ["unity_core_version"] = ApplicationUtils.Version,
        };
        if (Sid.Length > 0)
            form["sid"] = Sid;
        if (Uid != 0)
            form["uid"] = Uid.ToString(CultureInfo.InvariantCulture);
        form["sign"] = Signing.Sign(key, path, form);
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + path)
        {
            Content = new FormUrlEncodedContent(form),
        };
        request.Headers.TryAddWithoutValidation(
            "UserId",
            Uid.ToString(CultureInfo.InvariantCulture)
        );
        request.Headers.TryAddWithoutValidation("Version", ApplicationUtils.Version);
        request.Headers.TryAddWithoutValidation("Market", "desktop");
        request.Headers.TryAddWithoutValidation("Product", "brimlet");
        using var response = await Web.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
            throw new HostWebException((int)response.StatusCode, "the web service is unavailable");
        var envelope = JsonDynamic.Parse(text);
        var code = (int)envelope.Int64("code");
        if (code != 200)
            throw new HostWebException(code, envelope.Text("message") ?? "");
        return envelope?["data"];
    }
}
