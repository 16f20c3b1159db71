/*
 * The tests start the local servers, by themselves or through the serve command, and check what is
 * left in the data folder: the connection file, the keys and the web port. Each works in a
 * temporary folder of its own and removes it afterwards. Several start servers twice on one
 * folder, disposing the first set before the second, since only a restart shows what was kept.
 */
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.Server.Tests;

public class LocalServersTests
{
    [Fact]
    public async Task Servers_start_on_loopback_write_an_owner_only_connection_file_and_keep_their_web_port()
    {
        var dir = Directory.CreateTempSubdirectory("mf-local-").FullName;
        // Begin on a free port of this folder's own: other servers starting meanwhile all prefer the
        // same default port, and one of them taking it between the two starts would move the second.
        var ownPort = FreePort();
        File.WriteAllText(Path.Combine(dir, "web.port"), ownPort.ToString());
        try
        {
            int webPort;
            string key;
            // The inner scope disposes the first servers before the second start, which frees the
            // web port they are expected to take again.
            await using (
                var servers = await LocalServers.StartAsync(
                    new LocalServerOptions { DataDir = dir }
                )
            )
            {
                var file = servers.WriteConnectionFile(dir);
                var info = ConnectionInfo.Read(file);
                Assert.Equal(servers.Connection, info);
                Assert.Equal("127.0.0.1", info.GameHost);
                // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(
                        UnixFileMode.UserRead | UnixFileMode.UserWrite,
                        File.GetUnixFileMode(file)
                    );
                using var tcp = new TcpClient();
                await tcp.ConnectAsync(info.GameHost, info.GamePort);
                (webPort, key) = (servers.Web.Port, info.SigningKey);
            }
            await using var again = await LocalServers.StartAsync(
                new LocalServerOptions { DataDir = dir }
            );
            // The first comparison shows that the port written beforehand was honoured, the second
            // that a restart kept both port and key.
            Assert.Equal(ownPort, webPort);
            Assert.Equal((webPort, key), (again.Web.Port, again.SigningKey));
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the servers are gone,
            // and on Windows an open file would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is released on return,
    /// so the number is free at that moment but not reserved.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>
/// Runs the serve command in-process, covering a full run until it is cancelled and the refusals
/// that come before any server starts.
/// </summary>
public class ServeCommandTests
{
    [Fact]
    public async Task Serving_alone_writes_the_connection_file_into_the_data_folder_and_stops_when_asked()
    {
        var dir = Directory.CreateTempSubdirectory("mf-serve-").FullName;
        // Those who join get head pictures (and packs) from the serving machine's content.
        var content = Directory.CreateDirectory(Path.Combine(dir, "content", "heads")).Parent!;
        File.WriteAllBytes(
            Path.Combine(content.FullName, "heads", "player.png"),
            [137, 80, 78, 71]
        );
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        // The command calls SetResult with the connection file's path once it is serving. Waiting
        // for that, at most 30 s, replaces guessing how long the start takes.
        var ready = new TaskCompletionSource<string>();
        var serving = ServeCommand.RunAsync(
            ["--serve", "--listen", "127.0.0.1", "--data", dir, "--seed", "3"],
            output,
            stop.Token,
            ready.SetResult,
            content: content.FullName
        );
        var file = await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Path.Combine(dir, "connection.json"), file);
        var info = ConnectionInfo.Read(file);
        Assert.Equal("127.0.0.1", info.GameHost);
        // Console output may be logged or shown to others, so the signing key belongs in the
        // connection file alone.
        Assert.DoesNotContain(info.SigningKey, output.ToString());
        using (var web = new HttpClient())
            Assert.Equal(
                [137, 80, 78, 71],
                await web.GetByteArrayAsync(info.ContentPrefix + "heads/player.png")
            );
        // Cancelling is the normal way to stop, so the command must return 0 and not let the
        // cancellation escape as an exception.
        stop.Cancel();
        Assert.Equal(0, await serving);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("--listen", "::1", "IPv4")]
    [InlineData("--listen", "localhost", "IPv4")]
    [InlineData("--seed", "three", "whole number")]
    [InlineData("--rules", "no-such-rules.json", "rules file")]
    [InlineData("--sede", "3", "unknown option: --sede")]
    public void A_serving_option_it_cannot_use_is_refused_with_a_reason(
        string option,
        string value,
        string reason
    )
    {
        // Parse returns either options or an error. The reason is matched by a fragment, so the
        // message may be reworded around it.
        var (options, error) = ServeCommand.Parse(["--serve", option, value]);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public async Task Rules_no_room_can_play_by_stop_the_start_with_the_reason()
    {
        var dir = Directory.CreateTempSubdirectory("mf-serve-").FullName;
        var rules = Path.Combine(dir, "rules.json");
        // Two rules are broken at once, and both reasons are expected below, so the check must not
        // stop at the first.
        File.WriteAllText(rules, """{ "playerCount": 12, "meetingVoteTimeMs": 0 }""");
        var errors = new StringWriter();
        try
        {
            // No stop token is passed, so the call returns only because the start is refused.
            var code = await ServeCommand.RunAsync(
                ["--serve", "--data", dir, "--rules", rules],
                new StringWriter(),
                errors: errors
            );
            Assert.Equal(1, code);
            Assert.Contains("playerCount must be 2 to 10", errors.ToString());
            Assert.Contains("meeting phases", errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Checks what happens when files kept between runs are unusable: a connection file is refused with
/// a reason, while a key or port file is restored or replaced.
/// </summary>
public class ConnectionFileTests
{
    /// <summary>
    /// Every field here is valid, so each case below breaks one and the refusal can only be about
    /// that one. The key takes its length from the signing code and follows it if that changes.
    /// </summary>
    private static readonly ConnectionInfo Good = new(
        "192.168.1.20",
        7001,
        7002,
        "192.168.1.20",
        7003,
        "http://192.168.1.20:8800/",
        "http://192.168.1.20:8800/cdn/",
        new string('k', Web.Signing.KeyLength)
    );

    [Theory]
    [InlineData(null, null, "is not a connection file")]
    [InlineData("game_host", "\"localhost\"", "game_host")]
    [InlineData("game_port", "0", "game_port")]
    [InlineData("match_host", "null", "match_host")]
    [InlineData("web_base_url", "\"ftp://192.168.1.20/\"", "web_base_url")]
    [InlineData("signing_key", "\"short\"", "signing_key")]
    public void A_connection_file_no_client_could_use_is_refused_naming_what_is_wrong(
        string? field,
        string? value,
        string reason
    )
    {
        var file = Path.GetTempFileName();
        try
        {
            // The value is itself JSON text, so "0" becomes a number, "\"short\"" a string and
            // "null" a JSON null. The case without a field writes text that is not JSON at all.
            var json = JsonNode.Parse(JsonSerializer.Serialize(Good, ConnectionInfo.Json))!;
            if (field is not null)
                json[field] = JsonNode.Parse(value!);
            File.WriteAllText(file, field is null ? "{ not json" : json.ToJsonString());

            var error = Assert.Throws<InvalidDataException>(() => ConnectionInfo.Read(file));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("web.key", true)]
    [InlineData("voice.key", true)]
    [InlineData("web.port", true)]
    [InlineData("web.key", false)]
    [InlineData("voice.key", false)]
    [InlineData("web.port", false)]
    public async Task A_damaged_key_or_port_file_comes_back_from_its_copy_or_is_made_anew(
        string name,
        bool copyKept
    )
    {
        var dir = Directory.CreateTempSubdirectory("mf-kept-").FullName;
        // The folder gets a free port of its own before the first start, so that servers in other
        // tests are unlikely to take it between the two starts.
        using (var probe = new TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            File.WriteAllText(
                Path.Combine(dir, "web.port"),
                ((System.Net.IPEndPoint)probe.LocalEndpoint).Port.ToString()
            );
        }
        try
        {
            var options = new LocalServerOptions { DataDir = dir };
            ConnectionInfo first;
            await using (var servers = await LocalServers.StartAsync(options))
                first = servers.Connection;
            var file = Path.Combine(dir, name);
            // The damage is done only after the first servers are disposed, so that the second
            // start is what finds it.
            File.WriteAllText(file, "\0\0");
            if (!copyKept)
                File.Delete(file + ".bak");

            await using var again = await LocalServers.StartAsync(options);

            var value = name switch
            {
                "web.key" => (again.Connection.SigningKey, first.SigningKey),
                "voice.key" => (again.Connection.VoiceKey, first.VoiceKey),
                _ => (again.Connection.WebBaseUrl, first.WebBaseUrl),
            };
            // With a copy the old value must return, and without one a key must differ. A port
            // chosen anew may happen to be the same as before, so that case is not compared.
            if (copyKept || name != "web.port")
                Assert.Equal(copyKept, value.Item1 == value.Item2);
            // The damaged file is expected to be set aside under a new name in every case except a
            // port file without a copy.
            Assert.Equal(
                copyKept || name != "web.port",
                Directory.GetFiles(dir, name + ".damaged-*").Length == 1
            );
            Assert.NotEqual("\0\0", File.ReadAllText(file));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
