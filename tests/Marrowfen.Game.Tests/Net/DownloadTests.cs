/*
 * Checks the web download helpers against a loopback server: shared and repeated fetches in
 * HttpDataProvider, tries in HttpClient, and expiry in HTTPRequestCache. Results arrive while the
 * test ticks its NetTimerHost, which the constructor pins as the current one. The host and the
 * cache clock are static state, so the class sits in the "web" collection, whose tests do not run
 * in parallel, and Dispose puts both back.
 */
using Network.Http.Base;
using HttpClient = Network.Http.Base.HttpClient;

namespace Marrowfen.Game.Tests.Net;

[Collection("web")]
public sealed class DownloadTests : IDisposable
{
    private readonly NetTimerHost _host = new();

    public DownloadTests() => NetTimerHost.Pin(_host);

    [Fact]
    public void Three_requests_for_one_url_share_one_download()
    {
        using var web = new LoopbackWeb(_ => (200, [1, 2, 3]));
        var got = new List<(int, byte[])>();
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so each callback needs its own copy.
            var n = i;
            HttpDataProvider.GetDataByUrl(web.Base + "a", bytes => got.Add((n, bytes)));
        }
        Pump.Until(_ => _host.Tick(0), () => got.Count == 3, "the bytes");
        Assert.Equal([0, 1, 2], got.Select(g => g.Item1));
        Assert.All(got, g => Assert.Equal([1, 2, 3], g.Item2));
        Assert.Single(web.Seen);
    }

    [Fact]
    public void A_url_that_always_fails_is_fetched_five_times_then_forgotten()
    {
        using var web = new LoopbackWeb(_ => (500, []));
        var url = web.Base + "broken";
        HttpDataProvider.GetDataByUrl(url, _ => Assert.Fail("no bytes"));
        // Each tick is one full delay long, so the wait between two fetches passes at once.
        Pump.Until(
            _ => _host.Tick(HttpDataProvider.delayTime),
            () => !HttpDataProvider.IsPending(url),
            "giving up"
        );
        Assert.Equal(5, web.Seen.Count);

        // The count going from 5 to 6 shows that the url's failures were forgotten; the callback
        // may be null.
        HttpDataProvider.GetDataByUrl(url, null);
        Pump.Until(_ => _host.Tick(0), () => web.Seen.Count == 6, "a fresh start");
    }

    [Fact]
    public void A_cached_reply_lasts_as_long_as_its_limit()
    {
        var now = 100f;
        HTTPRequestCache.GameTime = () => now;
        HTTPRequestCache.SetResponse("road", "table", 10);
        // Stored at 100 with a limit of 10: age 9 still answers, age 11 does not.
        now = 109;
        Assert.Equal("table", HTTPRequestCache.GetResponse("road"));
        now = 111;
        Assert.Null(HTTPRequestCache.GetResponse("road"));
    }

    [Theory]
    [InlineData(204, 1)]
    [InlineData(500, 3)]
    public void One_attempt_is_up_to_three_tries_at_once(int status, int tries)
    {
        using var web = new LoopbackWeb(_ => (status, []));
        HttpResult? result = null;
        HttpClient.Get(
            web.Base + "x",
            5,
            new() { ["a"] = "1", ["b"] = "2" },
            r => result = r,
            _host
        );
        // Ticks of zero suffice, so the tries follow one another without a wait in game time.
        Pump.Until(_ => _host.Tick(0), () => result != null, "the result");
        Assert.Equal(status, result!.Code);
        Assert.Equal(tries, web.Seen.Count);
        Assert.Equal("?a=1&b=2", web.Seen.First().Request.Url!.Query);
    }

    public void Dispose()
    {
        NetTimerHost.Pin(null);
        HTTPRequestCache.GameTime = () => Environment.TickCount64 / 1000f;
    }
}
