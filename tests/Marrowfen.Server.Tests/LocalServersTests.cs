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
