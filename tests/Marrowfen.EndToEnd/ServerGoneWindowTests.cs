/*
 * Plays the loss of the servers through the real program: one process runs the servers, a second
 * runs the game against the connection file they write. The test taps from the profile to the home
 * page and into a room, stops the servers, then waits for the alert and leaves through it. Pages
 * are recognised by colours at fixed points, through PortraitPage outside the room and
 * LandscapePage inside it.
 */
using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;
using static Marrowfen.EndToEnd.Hues;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The servers stop while the player waits in a room: the game says it cannot reach the game server, and the
/// alert's Exit game takes the player home with no server left to answer the leaving.
/// </summary>
[Collection(MatchWindows.Name)]
public sealed class ServerGoneWindowTests : IDisposable
{
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;
    private static readonly (float X, float Y) RoomStart = (1782, 805);
    private static readonly (float X, float Y) AlertExit = (858, 707);
    private static readonly (float X, float Y) AlertRetry = (1188, 707);
    private static readonly Color Danger = new(0.941f, 0.333f, 0.353f);

    /// <summary>
    /// The first page gets longer than the display's usual 30 seconds, as its wait includes the
    /// game's start.
    /// </summary>
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        720 + Environment.ProcessId % 100,
        "1920x1080x24"
    );
    private readonly string _root = Directory
        .CreateTempSubdirectory("marrowfen-server-gone-")
        .FullName;

    private static string Program => typeof(DesktopHost).Assembly.Location;
    private string ServerData => Path.Combine(_root, "servers");
    private string Connection => Path.Combine(ServerData, "connection.json");

    [Fact]
    public void A_player_waiting_in_a_room_when_the_servers_stop_is_told_and_gets_home()
    {
        var servers = _x.Start(Program, $"--serve --data \"{ServerData}\" --seed 5");
        // The game is handed this file's path, so the servers must have written it first.
        _x.WaitUntil(() => File.Exists(Connection), "the servers' connection file");
        _x.Start(
            Program,
            $"--server \"{Connection}\" --data \"{Path.Combine(_root, "game")}\" --language en"
        );
        var window = _x.Window("Marrowfen");
        var page = PortraitPage.Of(_x, window);
        _x.WaitUntil(() => page.Brass(SubmitFromBottom), "the profile's submit button", Loading);
        _x.TapUntil(
            window,
            page.Button(SubmitFromBottom),
            () => page.Brass(StartFromBottom),
            "the home page's start button"
        );
        // LandscapePage.Of can return null, which counts as not there yet; the room's start button
        // passes in grey or in brass.
        _x.TapUntil(
            window,
            page.Button(StartFromBottom),
            () =>
                LandscapePage.Of(_x, window) is { } room
                && room.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the waiting room"
        );
        var screen = LandscapePage.Of(_x, window)!;

        // The links to the stopped servers fail, and say so in the log, until the player has left.
        _x.Expect(line => line.Contains("Connection refused") || line.Contains("connection error"));
        // The game was started last, so it stays the display's Program after this, and the waits
        // below still fail at once if it exits.
        _x.Stop(servers);

        _x.WaitUntil(
            () => screen.Near(AlertExit, Danger, 30) && screen.Matches(AlertRetry, Brass),
            "the alert that the game server is gone",
            TimeSpan.FromSeconds(40)
        );
        _x.Tap(window, screen.At(AlertExit));
        // Home is portrait again, so its button is looked for only once the window is no longer
        // wider than it is high.
        _x.WaitUntil(
            () => !IsLandscape(window) && page.Brass(StartFromBottom),
            "home",
            TimeSpan.FromSeconds(30)
        );
    }

    private bool IsLandscape(string window)
    {
        var (width, height) = _x.WindowSize(window);
        return width > height;
    }

    public void Dispose()
    {
        // This ends the programs first, as their data lies in the folder deleted next.
        _x.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
    }
}
