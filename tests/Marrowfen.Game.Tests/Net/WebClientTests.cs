/*
 * Checks the signing, retries, reply handling and failure paths of the HTTP builder against a
 * loopback web server. A test starts a request with Post or Get and then ticks the pinned
 * NetTimerHost until a callback has run, so retry delays pass without real waiting. The
 * constructor sets the static hooks, key and common fields that requests draw on, and Dispose
 * neutralises the hooks and unpins the host.
 */
using System.Web;
using Marrowfen.Protocol;
using Network.Http.Base;
using HttpClient = Network.Http.Base.HttpClient;

namespace Marrowfen.Game.Tests.Net;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the key,
/// the hooks and the pinned host are static.
/// </summary>
[Collection("web")]
public sealed class WebClientTests : IDisposable
{
    private readonly NetTimerHost _host = new();

    public WebClientTests()
    {
        NetTimerHost.Pin(_host);
        HttpBuilder.IsNetworkReachable = () => true;
        // A fixed key lets the first test compare signatures with a constant.
        HttpClient.sign_key = "0123456789abcdef0123456789abcdef0123";
        HttpClient.CommonFields = () =>
            new("1.2.0", "dev-7", "store", 1, "eu", "", 42, "N:3 B:1", "0.9");
    }

    [Fact]
    public void The_test_key_signs_the_known_text()
    {
        // The pair a1=2 stands ahead of a=1. That is the ordinal order of the joined texts, where
        // '1' precedes '=', and not the order of the bare keys, where a would come first.
        const string text = "POST&user_api/get_user_info&a1=2&a=1";
        Assert.Equal(
            text,
            WebSigning.StringToSign(
                "user_api/get_user_info",
                new Dictionary<string, string> { ["a"] = "1", ["a1"] = "2" }
            )
        );
        Assert.Equal(
            "NZi7ne1EOfhMORTGLEkjp+kSpXQ=",
            SecurityUtil.HMACSHA1(HttpClient.sign_key, text)
        );
        // DoSign has to cut the server domain off the address and leave the sign field out, since
        // its result equals the signature of the plain text above.
        var url = HttpConfigs.HTTP_SERVER_DOMAIN + HttpConfigs.GET_USER_INFO;
        var fields = new Dictionary<string, string>
        {
            ["a"] = "1",
            ["a1"] = "2",
            ["sign"] = "x",
        };
        Assert.Equal(
            "NZi7ne1EOfhMORTGLEkjp+kSpXQ=",
            HttpClient.DoSign(url, HttpClient.sign_key, fields)
        );
        // An address outside the server domain is signed with an empty path, hence the two
        // ampersands in a row.
        Assert.Equal(
            SecurityUtil.HMACSHA1(HttpClient.sign_key, "POST&&a1=2&a=1"),
            HttpClient.DoSign("http://elsewhere/x", HttpClient.sign_key, fields)
        );
    }

    [Fact]
    public void The_key_comes_from_a_local_file_made_once_and_shared()
    {
        // The folder does not exist yet, so LoadKey must create it along with the file; the second
        // call must read the same key back instead of making a new one.
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "key");
        var first = WebSigning.LoadKey(file);
        Assert.Equal(WebSigning.KeyLength, first.Length);
        Assert.Equal(first, WebSigning.LoadKey(file));
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }

    [Fact]
    public void A_server_failing_with_500_is_tried_five_times_three_times_each()
    {
        using var web = new LoopbackWeb(_ => (500, []));
        (int Code, string Msg)? failed = null;
        HttpBuilder
            .newBuilder("user_api/get_user_info")
            .SetBaseUri(web.Base)
            .Post<RoadInfo>(_ => Assert.Fail("no success"), (code, msg) => failed = (code, msg));
        // Ticks of zero seconds deliver results without moving the retry timer, so these three
        // sends belong to one attempt and need no delay between them.
        Pump.Until(
            _ => _host.Tick(0),
            () => web.Seen.Count == 3 && failed == null,
            "the first attempt"
        );
        // 2.9 s must not be enough to start the second attempt.
        _host.Tick(2.9f);
        Assert.Equal(3, web.Seen.Count);
        // Each tick now passes a whole retry delay, so the other four attempts follow: 5 attempts
        // of 3 sends make 15 requests.
        Pump.Until(
            _ => _host.Tick(HttpBuilder.RetryDelaySeconds),
            () => failed != null,
            "the last attempt"
        );
        Assert.Equal(15, web.Seen.Count);
        Assert.Equal(500, failed!.Value.Code);
        Assert.Contains("500", failed.Value.Msg);
    }

    [Fact]
    public void An_envelope_code_401_asks_the_host_to_log_in_once()
    {
        var relogins = 0;
        HttpBuilder.OnNet401 = () => relogins++;
        using var web = new LoopbackWeb(_ =>
            LoopbackWeb.Json("""{"code":401,"message":"login again","data":null}""")
        );
        (int, string)? failed = null;
        HttpBuilder
            .newBuilder("user_api/get_user_info")
            .SetBaseUri(web.Base)
            .AddParam("a", "1")
            .AddParam("a", "2")
            .Post<RoadInfo>(_ => Assert.Fail("no success"), (code, msg) => failed = (code, msg));
        Pump.Until(
            _ => _host.Tick(HttpBuilder.RetryDelaySeconds),
            () => failed != null,
            "the reply"
        );
        // The envelope's code and message reach the callback unchanged. Unlike the 500 above, this
        // code ends the request after one send, although the ticks are long enough for a retry to
        // fall due.
        Assert.Equal((401, "login again"), failed);
        Assert.Equal(1, relogins);
        var (request, body) = Assert.Single(web.Seen);

        // The one request carries the identity headers, the common fields and a signature over them.
        Assert.Equal("brimlet", request.Headers["Product"]);
        Assert.Equal("42", request.Headers["UserId"]);
        var form = HttpUtility.ParseQueryString(body);
        // ParseQueryString would join a repeated key as "1,2", so a plain 2 shows that the second
        // AddParam replaced the first.
        Assert.Equal("2", form["a"]);
        Assert.Equal(
            "1.2.0|1|42|N:3 B:1",
            string.Join("|", form["version"], form["lang"], form["uid"], form["res_version"])
        );
        // A missing key reads as null and a blank one as empty text: sid is left out of the form,
        // not sent blank.
        Assert.Null(form["sid"]);
        // The collected fields still contain sign itself, so the comparison holds only because
        // StringToSign skips it. The path is empty because the loopback base is not the server
        // domain.
        var fields = form.AllKeys.ToDictionary(k => k!, k => form[k]!);
        Assert.Equal(
            WebSigning.Sign(HttpClient.sign_key, WebSigning.StringToSign("", fields)),
            form["sign"]
        );
    }

    [Fact]
    public void A_success_hands_over_the_data_record()
    {
        using var web = new LoopbackWeb(_ =>
            LoopbackWeb.Json(
                """{"code":200,"message":"","data":{"total_exp":120,"awarded_level":3},"time":1}"""
            )
        );
        RoadInfo? road = null;
        HttpBuilder
            .newBuilder("score_api/get_road_info")
            .SetBaseUri(web.Base)
            .Post<RoadInfo>(r => road = r, (_, _) => Assert.Fail("no failure"));
        Pump.Until(_ => _host.Tick(0), () => road != null, "the reply");
        // The callback gets the record under data, without the envelope around it.
        Assert.Equal((120, 3), (road!.total_exp, road.awarded_level));
    }

    /// <summary>
    /// A catalogue has no envelope: the whole body is the record. A body that does not parse ends
    /// in the failure callback with code 500, even though the server did answer.
    /// </summary>
    [Theory]
    [InlineData("{\"resource\":\"r\",\"store_src\":\"store/items.json\"}", 200, "store/items.json")]
    [InlineData("not json", 500, null)]
    public void A_catalogue_is_read_whole_from_an_absolute_url(
        string body,
        int code,
        string? storePath
    )
    {
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(body));
        (int Code, string? Path)? outcome = null;
        // With an empty base URI the address given to newBuilder must be used as it stands.
        HttpBuilder
            .newBuilder(web.Base + "catalogue.json")
            .SetBaseUri("")
            .Get<ResourceUrlConfig>(
                r => outcome = (200, r.store_src),
                (c, _) => outcome = (c, null)
            );
        Pump.Until(_ => _host.Tick(0), () => outcome != null, "the catalogue");
        Assert.Equal((code, storePath), outcome);
        Assert.Equal("/catalogue.json", Assert.Single(web.Seen).Request.Url!.AbsolutePath);
    }

    [Fact]
    public void Without_a_network_the_failure_comes_at_once_and_nothing_is_sent()
    {
        HttpBuilder.IsNetworkReachable = () => false;
        (int, string)? failed = null;
        HttpBuilder
            .newBuilder("user_api/get_user_info")
            .SetBaseUri("http://127.0.0.1:9/")
            .Post<RoadInfo>(_ => { }, (c, m) => failed = (c, m));
        // No tick comes before this check, so the failure callback must run inside Post itself.
        Assert.Equal((-1001, "net error"), failed);
    }

    public void Dispose()
    {
        // These hooks are static and outlive the test, so they go back to neutral delegates that
        // no longer reach into it.
        HttpBuilder.OnNet401 = () => { };
        HttpBuilder.IsNetworkReachable = () => true;
        NetTimerHost.Pin(null);
    }
}
