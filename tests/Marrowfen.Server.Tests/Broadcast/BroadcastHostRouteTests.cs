/*
 * Asks the web API for the address of the broadcast relay, over real HTTP against locally started
 * servers. xUnit makes a new instance for each test case, so each gets its own data directory,
 * servers and visitor login before it runs. PostAsync builds and signs the form, adding the
 * session once the login has supplied one.
 */
using System.Net;
using System.Text.Json.Nodes;
using Marrowfen.Server.Web;

namespace Marrowfen.Server.Tests.Broadcast;

public sealed class BroadcastHostRouteTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-relay-").FullName;
    private readonly HttpClient _http = new();
    private LocalServers _servers = null!;
    private string _sid = "";
    private string _uid = "";

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the test must read the real one from the
        // running relay.
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions { DataDir = Path.Combine(_dir, "data"), BroadcastPort = 0 }
        );
        var login = await PostAsync(WebApi.VisitorLogin, ("device_id", "relay-device"));
        _sid = (string)login["data"]!["sid"]!;
        _uid = ((long)login["data"]!["user_info"]!["uid"]!).ToString();
    }

    public async Task DisposeAsync()
    {
        // The servers stop first because their data lies inside the directory deleted below.
        await _servers.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, true);
    }

    private async Task<JsonNode> PostAsync(string path, params (string Key, string Value)[] fields)
    {
        var form = new Dictionary<string, string> { ["nonce"] = "1700000000", ["lang"] = "1" };
        // The login itself runs while _sid is still empty and so goes out without a session.
        if (_sid.Length > 0)
            (form["sid"], form["uid"]) = (_sid, _uid);
        foreach (var (k, v) in fields)
            form[k] = v;
        // Signing comes last so that the signature covers the finished form.
        form["sign"] = Signing.Sign(_servers.SigningKey, path, form);
        var reply = await _http.PostAsync(
            _servers.Web.BaseUrl + path,
            new FormUrlEncodedContent(form)
        );
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task A_room_is_sent_to_the_running_relay_by_its_numeric_address()
    {
        var reply = await PostAsync(
            "const_api_v1/get_broadcast_host",
            ("rid", "4242"),
            ("game_type", "46")
        );

        Assert.Equal(200, (int)reply["code"]!);
        var host = (string)reply["data"]!["host"]!;
        // A host name would fail to parse here.
        Assert.True(IPAddress.TryParse(host, out _), host);
        Assert.Equal(_servers.Broadcast.Port, (int)reply["data"]!["port"]!);
        Assert.True(_servers.Broadcast.Port > 0);
    }

    [Theory]
    [InlineData("", "46")]
    [InlineData("x", "46")]
    [InlineData("0", "46")]
    [InlineData("4242", "")]
    public async Task A_look_up_without_a_room_and_game_type_is_refused(string rid, string gameType)
    {
        var reply = await PostAsync(
            "const_api_v1/get_broadcast_host",
            ("rid", rid),
            ("game_type", gameType)
        );
        Assert.Equal(500, (int)reply["code"]!);
    }
}
