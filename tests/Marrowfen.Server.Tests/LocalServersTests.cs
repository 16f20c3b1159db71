using System.Net.Sockets;

namespace Marrowfen.Server.Tests;

public class LocalServersTests
{
    [Fact]
    public async Task Servers_start_on_loopback_write_an_owner_only_connection_file_and_keep_their_web_port()
    {
        var dir = Directory.CreateTempSubdirectory("mf-local-").FullName;
        try
        {
            int webPort;
            string key;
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
            Assert.Equal((webPort, key), (again.Web.Port, again.SigningKey));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}

public class ServeCommandTests
{
    [Fact]
    public async Task Serving_alone_writes_the_connection_file_into_the_data_folder_and_stops_when_asked()
    {
        var dir = Directory.CreateTempSubdirectory("mf-serve-").FullName;
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        var ready = new TaskCompletionSource<string>();
        var serving = ServeCommand.RunAsync(
            ["--serve", "--listen", "127.0.0.1", "--data", dir, "--seed", "3"],
            output,
            stop.Token,
            ready.SetResult
        );
        var file = await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Path.Combine(dir, "connection.json"), file);
        var info = ConnectionInfo.Read(file);
        Assert.Equal("127.0.0.1", info.GameHost);
        Assert.DoesNotContain(info.SigningKey, output.ToString());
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
        var (options, error) = ServeCommand.Parse(["--serve", option, value]);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public async Task Rules_no_room_can_play_by_stop_the_start_with_the_reason()
    {
        var dir = Directory.CreateTempSubdirectory("mf-serve-").FullName;
        var rules = Path.Combine(dir, "rules.json");
        File.WriteAllText(rules, """{ "playerCount": 12, "meetingVoteTimeMs": 0 }""");
        var errors = new StringWriter();
        try
        {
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
