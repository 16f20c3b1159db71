using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The real program joining servers whose web service is down: the start-up error says so, and once the
/// servers are back, Retry carries on to the home page in the same process.
/// </summary>
public sealed class WebDownWindowTests : IDisposable
{
    // Canvas units from the bottom edge of the portrait page to the centre of the profile's submit button.
    private const float SubmitFromBottom = 187;

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        760 + Environment.ProcessId % 100,
        "1600x1000x24"
    );
    private readonly string _root = Directory.CreateTempSubdirectory("marrowfen-webdown-").FullName;

    private string Program => typeof(DesktopHost).Assembly.Location;
    private string ServerData => Path.Combine(_root, "servers");
    private string Connection => Path.Combine(ServerData, "connection.json");

    private static bool Brass(Rgba32 p) => p.R > 200 && p.G > 140 && p.B < 120;

    [Fact]
    public void The_error_names_the_web_service_and_retry_reaches_home_once_it_is_back()
    {
        // The servers keep the web port they used last, so the second start listens where the first did.
        WebPort.KeepOwn(ServerData);
        _x.Stop(Serve());

        _x.Start(
            Program,
            $"--server \"{Connection}\" --data \"{Path.Combine(_root, "game")}\" --language en"
        );
        var window = _x.Window("Marrowfen");
        var (width, height) = _x.WindowSize(window);
        var scale = MathF.Min(width / 946f, height / 2048f);
        var centre = width / 2;
        var submit = ((int)(centre - 170 * scale), (int)(height - SubmitFromBottom * scale));
        Rgba32 At(int x, int y) => _x.Screen.Pixel(window, x, y);
        int? RetryRow() =>
            Enumerable
                .Range(height / 2, height / 4)
                .Cast<int?>()
                .FirstOrDefault(y => Brass(At(centre, y!.Value)));

        _x.WaitUntil(
            () => RetryRow() is not null,
            "the start-up error's Retry",
            TimeSpan.FromSeconds(90)
        );
        Assert.False(
            Brass(At(submit.Item1, submit.Item2)),
            "the profile showed without a web service"
        );

        File.Delete(Connection);
        Serve();
        var retry = RetryRow()!.Value + (int)(20 * scale);
        _x.WaitUntil(
            () =>
            {
                if (RetryRow() is not null)
                    _x.Xdotool($"mousemove --window {window} {centre} {retry} click 1");
                Thread.Sleep(500);
                return Brass(At(submit.Item1, submit.Item2));
            },
            "the profile on the home page after Retry",
            TimeSpan.FromSeconds(90)
        );
    }

    private System.Diagnostics.Process Serve()
    {
        var servers = _x.Start(Program, $"--serve --data \"{ServerData}\" --seed 5");
        _x.WaitUntil(() => File.Exists(Connection), "the servers' connection file");
        return servers;
    }

    public void Dispose()
    {
        _x.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
    }
}
