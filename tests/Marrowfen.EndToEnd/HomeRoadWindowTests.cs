using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The real program from a fresh data folder: loading, the first-login profile, then the home page with the
/// dressed avatar that turns when dragged; the second start goes straight home on the catalogue it kept.
/// </summary>
public sealed class HomeRoadWindowTests : IDisposable
{
    // Canvas units from the bottom edge of the portrait page to the centre of each button.
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;
    private static readonly Color Background = new(0.07f, 0.09f, 0.16f);

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        700 + Environment.ProcessId % 100,
        "1600x1000x24"
    );
    private readonly string _data = Directory
        .CreateTempSubdirectory("marrowfen-home-e2e-")
        .FullName;

    private string Program => typeof(DesktopHost).Assembly.Location;

    private string Catalogue => Path.Combine(_data, "cache", "catalogue", "StoreConfigs.a");

    [Fact]
    public void First_start_asks_for_a_profile_then_shows_home_and_the_second_goes_straight_home()
    {
        // The second start's servers must listen where the first's did, or the catalogue kept is not theirs.
        WebPort.KeepOwn(Path.Combine(_data, "data", "server"));
        var first = _x.Start(Program, $"--data \"{_data}\" --language en --seed 5");
        var window = _x.Window("Marrowfen");
        var page = PortraitPage.Of(_x, window);
        var (width, height) = (page.Width, page.Height);
        var centre = width / 2;
        Rgba32 At(int x, int y) => _x.Screen.Pixel(window, x, y);

        _x.WaitUntil(
            () => page.Brass(SubmitFromBottom),
            "the profile's submit button",
            TimeSpan.FromSeconds(90)
        );
        // The page may still be fading in or waiting for its random name, so the tap is repeated until it
        // takes.
        _x.WaitUntil(
            () =>
            {
                if (page.Brass(SubmitFromBottom))
                    _x.Tap(window, page.Button(SubmitFromBottom));
                Thread.Sleep(500);
                return page.Brass(StartFromBottom);
            },
            "the home page's start button"
        );
        // The profile fades out over a few frames, slower on a busy machine.
        _x.WaitUntil(() => !page.Brass(SubmitFromBottom), "the profile to close");
        var avatar = (centre, (int)(height * 0.45f));
        _x.WaitUntil(
            () => !VirtualDisplay.Near(At(avatar.centre, avatar.Item2), Background, 24),
            "the avatar"
        );

        // A drag across the avatar turns it: the row through its head changes.
        var head = (int)(height * 0.33f);
        var before = Row(window, head, width);
        _x.Xdotool(
            $"mousemove --window {window} {centre - 40} {head} mousedown 1 "
                + $"mousemove --window {window} {centre} {head} sleep 0.1 "
                + $"mousemove --window {window} {centre + 60} {head} sleep 0.1 "
                + $"mousemove --window {window} {centre + 120} {head} sleep 0.1 mouseup 1"
        );
        _x.WaitUntil(() => !Row(window, head, width).SequenceEqual(before), "the avatar to turn");

        var fetched = File.GetLastWriteTimeUtc(Catalogue);
        _x.Stop(first);
        _x.Start(Program, $"--data \"{_data}\" --language en --seed 5");
        window = _x.Window("Marrowfen");
        page = PortraitPage.Of(_x, window);
        _x.WaitUntil(
            () => page.Brass(StartFromBottom),
            "home on the second start",
            TimeSpan.FromSeconds(90)
        );
        _x.WaitUntil(
            () => !VirtualDisplay.Near(At(avatar.centre, avatar.Item2), Background, 24),
            "the avatar again"
        );

        Assert.False(page.Brass(SubmitFromBottom), "the second start asked for a profile");
        Assert.Equal(fetched, File.GetLastWriteTimeUtc(Catalogue));
    }

    private Rgba32[] Row(string window, int y, int width) =>
        [
            .. Enumerable
                .Range(0, 24)
                .Select(i => _x.Screen.Pixel(window, width / 4 + i * width / 48, y)),
        ];

    public void Dispose()
    {
        _x.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException) { }
    }
}
