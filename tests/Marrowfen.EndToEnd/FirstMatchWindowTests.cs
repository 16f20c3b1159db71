using System.Diagnostics;
using System.Text.Json;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;
using static Marrowfen.EndToEnd.Hues;

namespace Marrowfen.EndToEnd;

/// <summary>
/// A new player's first match in the real program, through keys and the pointer alone: the profile, home, the
/// waiting room, the role reveal, a walk to the meeting table and an emergency call, a vote, a walk to the
/// bridge and the crew pass swiped, the crew's win, and home again. The servers play by rules that keep the
/// match short and its course certain: the player crew and the robot in seat 3 the only imposter, one task for
/// every crewmate, and an imposter who never strikes or sabotages, so the vote ejects nobody and the crew wins
/// by its tasks.
/// </summary>
[Collection(MatchWindows.Name)]
public sealed class FirstMatchWindowTests : IDisposable
{
    // The page layouts, in canvas units: portrait pages are 946 wide, the landscape ones 2048 × 946, with y
    // measured down from the top edge.
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;
    private static readonly (float X, float Y) RoomStart = (1782, 805);
    private static readonly (float X, float Y) RoomBack = (1569, 75);
    private static readonly (float X, float Y) StickKnob = (278, 694);
    private static readonly (float X, float Y) Use = (1898, 769);

    // On the button's face, clear of its warning sign.
    private static readonly (float X, float Y) AlarmButton = (894, 331);
    private static readonly (float X, float Y) SkipVote = (917, 807);
    private static readonly (float X, float Y) ImposterPlate = (319, 440);
    private static readonly (float X, float Y) ImposterVoteTick = (532, 440);

    private static readonly (float X, float Y) AlarmRing = (1023, 146);
    private static readonly (float X, float Y) Desk = (1024, 722);
    private static readonly (float X, float Y) ReaderBody = (1190, 722);
    private static readonly (float X, float Y) PassHome = (774, 538);
    private static readonly (float X, float Y) Reader = (1274, 508);
    private static readonly (float X, float Y) ExitGame = (953, 817);
    private static readonly (float X, float Y) GoHome = (1729, 890);

    // Somewhere nothing answers a tap, on the deck and at the table alike: where a guide's tip is tapped away.
    private static readonly (float X, float Y) Aside = (1650, 500);

    private static readonly Color Danger = new(0.941f, 0.333f, 0.353f);
    private static readonly Color ShadedBrass = new(0.298f, 0.282f, 0.231f);
    private static readonly Color RevealStripe = new(0.153f, 0.627f, 0.592f);

    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Meeting = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        820 + Environment.ProcessId % 100,
        "1920x1080x24"
    );
    private readonly string _root = Directory
        .CreateTempSubdirectory("marrowfen-match-e2e-")
        .FullName;

    private static string Program => typeof(DesktopHost).Assembly.Location;
    private string ServerData => Path.Combine(_root, "servers");
    private string Connection => Path.Combine(ServerData, "connection.json");

    // A guide's tip shades the whole screen while it waits for a tap, so these tell colours by their hue
    // and not by their brightness, as Teal does.
    private static bool Blue(Rgba32 p) => p.B > 100 && p.B > 1.6f * p.R && p.G > p.R;

    private static bool Red(Rgba32 p) => p.R > 90 && p.R > 2 * p.G && p.R > 2 * p.B;

    private static bool Gold(Rgba32 p) => p.R > 100 && p.G > 0.7f * p.R && p.B < 0.6f * p.R;

    private static bool AlarmShowing(LandscapePage screen) =>
        screen.Matches(AlarmButton, Red) && screen.Matches(AlarmRing, Gold);

    // The pass's reader stands pale blue on the wooden desk; nothing on the deck is blue over wood there.
    private static bool BoardOpen(LandscapePage screen) =>
        screen.Matches(Desk, p => p.R > p.G && p.R > p.B + 40)
        && screen.Matches(ReaderBody, p => p.B > p.R + 15 && p.G >= p.R && p.B > 90);

    [Fact]
    public void A_new_player_plays_a_whole_match_as_crew_and_comes_home()
    {
        Serve();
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
        _x.TapUntil(
            window,
            page.Button(StartFromBottom),
            () =>
                LandscapePage.Of(_x, window) is { } room
                && room.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the waiting room"
        );

        var screen = LandscapePage.Of(_x, window)!;
        // The start lights once robots have filled every seat.
        _x.WaitUntil(() => Brass(screen.Pixel(RoomStart)), "a full room", TimeSpan.FromSeconds(45));
        _x.TapUntil(
            window,
            screen.At(RoomStart),
            () => !screen.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the countdown"
        );
        _x.WaitUntil(
            () => screen.Near((1024, 3), RevealStripe, 30),
            "the crewmate reveal",
            TimeSpan.FromSeconds(30)
        );
        _x.WaitUntil(() => screen.Matches(StickKnob, Teal), "the deck", Loading);

        // The spawn is beside the table, which stands free in the saloon: a step towards it is enough.
        _x.StepUntil(window, "Right", () => screen.Matches(Use, Teal), "the table in reach", 12);
        _x.TapUntil(window, screen.At(Use), () => AlarmShowing(screen), "the emergency button");
        _x.TapUntil(
            window,
            screen.At(AlarmButton),
            () => !AlarmShowing(screen) && !screen.Matches(StickKnob, Teal),
            "the emergency meeting"
        );
        Vote(window, screen);
        _x.WaitUntil(() => screen.Matches(StickKnob, Teal), "the deck after the meeting", Meeting);

        WalkToTheBridge(window, screen);
        _x.TapUntil(window, screen.At(Use), () => BoardOpen(screen), "the crew pass");
        SwipeThePass(window, screen);

        // The other crewmate swiped long ago: the last task done wins the match for the crew.
        _x.WaitUntil(() => Brass(screen.Pixel(GoHome)), "the game over", Meeting);
        _x.TapUntil(
            window,
            screen.At(GoHome),
            () => screen.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the waiting room after the match",
            Loading
        );
        // Leaving the room is in its settings.
        _x.TapUntil(
            window,
            screen.At(RoomBack),
            () => screen.Near(ExitGame, Danger, 30),
            "the settings"
        );
        _x.TapUntil(
            window,
            screen.At(ExitGame),
            () =>
                !IsLandscape(window)
                && (page.Brass(StartFromBottom) || Shaded(page, StartFromBottom)),
            "home after the match",
            Loading
        );
    }

    /// <summary>Keeps tapping while the tip of a guide may still be taking the taps, until the vote is in.</summary>
    private void Vote(string window, LandscapePage screen)
    {
        _x.WaitUntil(
            () =>
            {
                if (!screen.Matches(SkipVote, Blue))
                {
                    _x.Tap(window, screen.At(Aside));
                    Thread.Sleep(700);
                }
                return screen.Matches(SkipVote, Blue);
            },
            "the vote",
            Meeting
        );
        // A plate tapped opens its cancel and tick buttons; the tick casts the vote and closes the skip.
        _x.WaitUntil(
            () =>
            {
                _x.Tap(window, screen.At(ImposterPlate));
                Thread.Sleep(500);
                _x.Tap(window, screen.At(ImposterVoteTick));
                Thread.Sleep(800);
                return !screen.Matches(SkipVote, Blue);
            },
            "the vote for seat 3",
            TimeSpan.FromSeconds(20)
        );
    }

    /// <summary>
    /// Straight along the ship's middle line through the bridge's door, then a slant towards the station
    /// beside it; the use button lights once it is in reach.
    /// </summary>
    private void WalkToTheBridge(string window, LandscapePage screen)
    {
        var lit = () => screen.Matches(Use, Teal);
        _x.Xdotool($"keydown --window {window} Left");
        var walking = Stopwatch.StartNew();
        while (!lit() && walking.Elapsed < TimeSpan.FromSeconds(1.8))
            Thread.Sleep(20);
        _x.Xdotool($"keyup --window {window} Left");
        _x.StepUntil(window, "Left Up", lit, "the crew pass's station in reach", 10);
    }

    /// <summary>
    /// Carries the pass onto the reader and holds it there until the reader has read it. A slow frame can
    /// take the press a little late, leaving the pass short of the finger, so the hand creeps on along the
    /// reader until it reads, as a player's would.
    /// </summary>
    private void SwipeThePass(string window, LandscapePage screen)
    {
        var open = () => BoardOpen(screen);
        _x.WaitUntil(
            () =>
            {
                var (x, y) = screen.At(PassHome);
                _x.Xdotool($"mousemove --window {window} {x} {y} mousedown 1");
                Thread.Sleep(500);
                for (var i = 1; i <= 10 && open(); i++)
                {
                    var (px, py) = screen.At(
                        (
                            PassHome.X + (Reader.X - PassHome.X) * i / 10,
                            PassHome.Y + (Reader.Y - PassHome.Y) * i / 10
                        )
                    );
                    _x.Xdotool($"mousemove --window {window} {px} {py}");
                    Thread.Sleep(80);
                }
                for (var creep = 0; creep <= 120 && open(); creep += 30)
                {
                    var (px, py) = screen.At((Reader.X + creep, Reader.Y));
                    _x.Xdotool($"mousemove --window {window} {px} {py}");
                    var holding = Stopwatch.StartNew();
                    while (open() && holding.Elapsed < TimeSpan.FromSeconds(2))
                        Thread.Sleep(50);
                }
                _x.Xdotool($"mouseup --window {window} 1");
                Thread.Sleep(500);
                return !open();
            },
            "the pass to be read",
            TimeSpan.FromSeconds(60)
        );
    }

    private bool IsLandscape(string window)
    {
        var (width, height) = _x.WindowSize(window);
        return width > height;
    }

    // After the first match a card about the store comes up over home, shading its buttons.
    private static bool Shaded(PortraitPage page, float fromBottom) =>
        page.Near(fromBottom, ShadedBrass, 16);

    private void Serve()
    {
        Directory.CreateDirectory(ServerData);
        var rules = Path.Combine(_root, "rules.json");
        File.WriteAllText(
            rules,
            JsonSerializer.Serialize(
                new
                {
                    imposterCount = 1,
                    forcedCrewSeats = new[] { 1 },
                    forcedImposterSeats = new[] { 3 },
                    chosenTasks = new[] { 7 },
                    imposterKillCdMs = 3_600_000,
                    sabotageCount = 0,
                    doorCloseDurationMs = 1,
                    emergencyMeetingCdMs = 0,
                    meetingSpeakTimeMs = 5_000,
                    meetingFreeSpeakTimeMs = 5_000,
                    meetingFreeSpeakAloneMs = 3_000,
                    meetingVoteTimeMs = 30_000,
                }
            )
        );
        _x.Start(Program, $"--serve --data \"{ServerData}\" --seed 5 --rules \"{rules}\"");
        _x.WaitUntil(() => File.Exists(Connection), "the servers' connection file");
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
