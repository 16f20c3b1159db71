using System.Diagnostics;
using System.Numerics;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;
using Marrowfen.Server;
using Marrowfen.Server.Game;
using Marrowfen.Server.Wire;

namespace Marrowfen.EndToEnd;

/// <summary>
/// Two real game processes, each with its own data folder and display, meet in one room: the first makes
/// a room, the second types its code in lower case and joins, taking a robot's seat. Each walks in the room,
/// on its own screen and on the server. The owner removes the second, who is told so and goes home, while
/// the owner stays with the row gone from the list. The servers run in this process, so the test can read
/// the room's code and seats.
/// </summary>
[Collection(MatchWindows.Name)]
public sealed class JoinByCodeWindowTests : IAsyncLifetime
{
    // Canvas units: the portrait home page is 946 wide with y up from the bottom edge; the landscape pages
    // are 2048 × 946 with y down from the top edge.
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;
    private const float MatchRowFromBottom = 235;
    private const float MatchRowSide = 145;
    private const float FieldFromBottom = 1085;
    private const float JoinFromBottom = 790;
    private const float JoinX = 60;
    private static readonly (float X, float Y) RoomStart = (1782, 805);
    private static readonly (float X, float Y) Invite = (1310, 830);

    // On the buttons' faces, clear of their captions.
    private static readonly (float X, float Y) RemoveYes = (1075, 655);
    private static readonly (float X, float Y) BackHome = (898, 655);

    // The remove buttons stand at the right end of the passenger rows, the only red there. The column stops
    // short of the list's lower edge, so a button found in it is whole and not half hidden by the edge.
    private static readonly (float Left, float Top, float Right, float Bottom) KickColumn = (
        1888,
        250,
        1958,
        650
    );
    private static readonly (float X, float Y) PlayerList = (1728, 480);

    // The room itself, clear of the stick on the left, the passenger list on the right, the top bar and the
    // buttons along the bottom.
    private static readonly (float Left, float Top, float Right, float Bottom) Lounge = (
        480,
        170,
        1420,
        740
    );

    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _ownerScreen = VirtualDisplay.Free(
        740 + Environment.ProcessId % 50,
        "1920x1080x24"
    );
    private readonly VirtualDisplay _guestScreen = VirtualDisplay.Free(
        790 + Environment.ProcessId % 50,
        "1920x1080x24"
    );
    private readonly string _root = Directory
        .CreateTempSubdirectory("marrowfen-join-e2e-")
        .FullName;
    private LocalServers? _servers;
    private string _connection = "";
    private readonly List<string> _faults = [];

    private static string Program => typeof(DesktopHost).Assembly.Location;

    private static bool Brass(Rgba32 p) => p.R > 200 && p.G > 140 && p.B < 160;

    private static bool Grey(Rgba32 p) =>
        p.R is > 100 and < 180 && Math.Abs(p.R - p.B) < 40 && Math.Abs(p.G - p.B) < 30;

    private static bool Blue(Rgba32 p) => p.B > 100 && p.B > 1.6f * p.R && p.G > p.R;

    private static bool Red(Rgba32 p) => p.R > 180 && p.R > 2 * p.G && p.R > 2 * p.B;

    public async Task InitializeAsync()
    {
        var data = Path.Combine(_root, "servers");
        ServerLog.Sink = (line, fault) =>
        {
            if (fault is not null)
                lock (_faults)
                    _faults.Add($"{line}: {fault.Message}");
        };
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions { DataDir = data, Seed = 5 }
        );
        _connection = _servers.WriteConnectionFile(data);
    }

    [Fact]
    public void A_second_game_joins_by_a_lower_case_code_each_sees_the_other_walk_and_a_kick_tells_both()
    {
        var owner = new Player(_ownerScreen, Start(_ownerScreen, "owner"));
        var guest = new Player(_guestScreen, Start(_guestScreen, "guest"));
        owner.ComeHome();
        guest.ComeHome();

        owner.TapUntil(
            owner.Home.At(-MatchRowSide, MatchRowFromBottom),
            () => owner.InRoom,
            "the created room",
            Loading
        );
        var room = _servers!.Games.Rooms.Single();
        var ownerUid = Humans(room).Single();
        var code = RoomCodes.ToCode(room.Id);

        // The code goes in as a player might type it, in lower case.
        guest.TapUntil(
            guest.Home.At(MatchRowSide, MatchRowFromBottom),
            () => Brass(guest.Pixel(guest.Home.At(JoinX, JoinFromBottom))),
            "the room code's field"
        );
        guest.Tap(guest.Home.At(0, FieldFromBottom));
        guest.Display.Xdotool($"type --window {guest.Window} --delay 80 {code.ToLowerInvariant()}");
        // Tapped once: the dialog closes at once and the join takes a while, and a second tap would land on
        // the home page's passenger, which opens the store.
        guest.TapUntil(
            guest.Home.At(JoinX, JoinFromBottom),
            () => !Brass(guest.Pixel(guest.Home.At(JoinX, JoinFromBottom))),
            "the room code's dialog to close"
        );
        guest.Display.WaitUntil(() => guest.InRoom, "the guest in the owner's room", Loading);
        owner.Display.WaitUntil(() => Humans(room).Length == 2, "the guest's seat in the room");
        var guestUid = Humans(room).Single(uid => uid != ownerUid);

        Walks(guest, owner, room, guestUid, "the guest to walk, seen by the owner");
        Walks(owner, guest, room, ownerUid, "the owner to walk, seen by the guest");

        // Robots have no remove button, so the only one in the owner's list is the guest's.
        owner.TapInList(
            KickColumn,
            Red,
            () => owner.Room!.Matches(RemoveYes, Red),
            "the remove question"
        );
        owner.TapUntil(
            owner.Room!.At(RemoveYes),
            () => !owner.Room!.Matches(RemoveYes, Red),
            "the guest removed"
        );
        guest.Display.WaitUntil(
            () => guest.Room is { } page && page.Matches(BackHome, Brass),
            "the guest told of the kick"
        );
        owner.Display.WaitUntil(
            () => !Humans(room).Contains(guestUid),
            "the guest's seat to be given up"
        );
        owner.Display.WaitUntil(
            () => owner.InList(KickColumn, Red) is null,
            "the guest's row gone from the owner's list"
        );
        guest.TapUntil(
            guest.Room!.At(BackHome),
            () => !guest.IsLandscape && Brass(guest.Pixel(guest.Home.At(-170, StartFromBottom))),
            "the guest at home",
            Loading
        );
        Assert.True(owner.InRoom, "the owner left the room with the guest");
    }

    // The module's own lobby, in landscape canvas units, on the buttons' faces clear of their captions: the
    // start page's play button, then the lobby page.
    private static readonly (float X, float Y) LobbyPlay = (886, 731);
    private static readonly (float X, float Y) LobbyCreate = (247, 366);
    private static readonly (float X, float Y) LobbyCodeField = (324, 502);
    private static readonly (float X, float Y) LobbySearch = (590, 520);

    [Fact]
    public void From_the_lobby_one_game_makes_a_room_and_another_joins_it_by_its_code_in_lower_case()
    {
        var owner = new Player(_ownerScreen, Start(_ownerScreen, "owner", "--scene MarrowfenTest"));
        var guest = new Player(_guestScreen, Start(_guestScreen, "guest", "--scene MarrowfenTest"));
        owner.OpenLobby();
        guest.OpenLobby();

        owner.TapUntil(
            owner.Room!.At(LobbyCreate),
            () => owner.InRoom,
            "the room made from the lobby",
            Loading
        );
        var room = _servers!.Games.Rooms.Single();
        var ownerUid = Humans(room).Single();
        lock (room.Gate)
            Assert.Equal(ownerUid, room.OwnerUid);

        // The page takes taps once it has faded in, and the field its keys once it has been tapped. On a busy
        // machine a key can still come before the tap has focused the field: a code typed short finds no room,
        // so the field is emptied and the code typed again, twice at most.
        var code = RoomCodes.ToCode(room.Id).ToLowerInvariant();
        for (var attempt = 1; attempt <= 3 && !guest.InRoom; attempt++)
        {
            Thread.Sleep(1000);
            guest.Tap(guest.Room!.At(LobbyCodeField));
            Thread.Sleep(1000);
            // Keys sent to the window by name lose all but the first letter in this field; the display has
            // the one window, which has the keyboard.
            guest.Display.Xdotool(
                "key --delay 100 BackSpace BackSpace BackSpace BackSpace BackSpace BackSpace"
            );
            guest.Display.Xdotool($"type --delay 300 {code}");
            guest.Tap(guest.Room!.At(LobbySearch));
            var clock = Stopwatch.StartNew();
            while (!guest.InRoom && clock.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(100);
        }
        guest.TapUntil(
            guest.Room!.At(LobbySearch),
            () => guest.InRoom,
            "the guest in the owner's room",
            Loading
        );
        owner.Display.WaitUntil(() => Humans(room).Length == 2, "the guest's seat in the room");
        Assert.True(owner.InRoom, "the owner left the room as the guest came");
        lock (room.Gate)
            Assert.Equal(ownerUid, room.OwnerUid);
    }

    // Open floor before the seats, in world metres (z grows towards the back wall), that both windows show
    // whole: clear of the passenger list on the left, the buttons along the bottom and the seated figures.
    private static readonly (float Left, float Right, float Front, float Back) OpenFloor = (
        -2,
        3,
        -4.2f,
        -2
    );

    /// <summary>
    /// The walker steps until its own screen, the server and the other player's screen all show it somewhere
    /// else. Each step heads by the server's record of where the walker stands: into the open floor before the
    /// seats, then across it, so no run of steps can carry it into a corner that one of the screens does not
    /// show. A way that did not move the walker is not tried again from the same place. The figures sway a
    /// little as they stand, so what counts on a screen is how much of the room changed against how much
    /// changed while nobody walked. The other screen follows the server a little behind, so it is given a few
    /// seconds to catch up.
    /// </summary>
    private static void Walks(Player walker, Player watcher, GameRoom room, long uid, string what)
    {
        var attempt = 0;
        var stuck = new HashSet<string>();
        walker.Display.WaitUntil(
            () =>
            {
                attempt++;
                var from = Place(room, uid);
                // Every way blocked from here: the walker may have been held up, so all are open again.
                if (stuck.Count == 4)
                    stuck.Clear();
                var way = Ways(from).First(w => !stuck.Contains(w));
                var before = walker.RoomPixels();
                var seenBefore = watcher.RoomPixels();
                Thread.Sleep(400);
                var still = walker.RoomPixels();
                var seenStill = watcher.RoomPixels();
                var sway = Differences(before, still, null);
                var seenSway = Differences(seenBefore, seenStill, null);
                walker.Display.Xdotool($"keydown --window {walker.Window} {way}");
                Thread.Sleep(600);
                walker.Display.Xdotool($"keyup --window {walker.Window} {way}");
                Thread.Sleep(900);
                var moved = Differences(still, walker.RoomPixels(), before);
                if (Vector2.Distance(from, Place(room, uid)) <= 0.5f)
                {
                    stuck.Add(way);
                    return false;
                }
                stuck.Clear();
                if (before.Length == 0 || moved <= Math.Max(150, 4 * sway))
                    return false;
                var watching = Stopwatch.StartNew();
                while (watching.Elapsed < TimeSpan.FromSeconds(4))
                {
                    var seen = Differences(seenStill, watcher.RoomPixels(), seenBefore);
                    if (seenBefore.Length > 0 && seen > Math.Max(150, 4 * seenSway))
                        return true;
                    Thread.Sleep(200);
                }
                watcher.Display.Snapshot($"{what}, the watcher's screen {attempt}");
                return false;
            },
            what,
            // Two windows drawing on one busy machine can miss a few tries in a row.
            TimeSpan.FromSeconds(90)
        );
    }

    /// <summary>
    /// The ways to step from a place, best first: into the open floor while outside it, then across it
    /// towards its farther side; the rest follow for when those are blocked.
    /// </summary>
    private static IEnumerable<string> Ways(Vector2 at)
    {
        if (at.Y > OpenFloor.Back)
            yield return "Down";
        if (at.Y < OpenFloor.Front)
            yield return "Up";
        if (at.X < OpenFloor.Left)
            yield return "Right";
        if (at.X > OpenFloor.Right)
            yield return "Left";
        yield return at.X < (OpenFloor.Left + OpenFloor.Right) / 2 ? "Right" : "Left";
        foreach (var way in (string[])["Down", "Right", "Left", "Up"])
            yield return way;
    }

    private static Vector2 Place(GameRoom room, long uid)
    {
        lock (room.Gate)
            return room.SeatOf(uid)!.Position;
    }

    // Pixels that differ clearly between two reads, leaving out those that also differed between the
    // earlier read and the first, where something sways on its own.
    private static int Differences(Rgba32[] a, Rgba32[] b, Rgba32[]? earlier)
    {
        if (a.Length != b.Length || (earlier is not null && earlier.Length != a.Length))
            return 0;
        var count = 0;
        for (var i = 0; i < a.Length; i++)
            if (Apart(a[i], b[i]) && (earlier is null || !Apart(earlier[i], a[i])))
                count++;
        return count;
    }

    private static bool Apart(Rgba32 a, Rgba32 b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    private static long[] Humans(GameRoom room)
    {
        lock (room.Gate)
            return [.. room.Seats.Where(s => !s.IsRobot && !s.Left).Select(s => s.Uid)];
    }

    private string Start(VirtualDisplay display, string who, string more = "")
    {
        // Both have seen the first start's guide to the start button, which would take every other tap.
        var data = Directory.CreateDirectory(Path.Combine(_root, who, "data")).FullName;
        File.WriteAllText(
            Path.Combine(data, "prefs.json"),
            """{"int":{"brimlet_ShowEnterGameGuide":1}}"""
        );
        display.Start(
            Program,
            $"--server \"{_connection}\" --data \"{Path.Combine(_root, who)}\" --language en {more}"
        );
        return display.Window("Marrowfen");
    }

    /// <summary>One game process on its own display, driven through xdotool and read through its pixels.</summary>
    private sealed class Player(VirtualDisplay display, string window)
    {
        public VirtualDisplay Display { get; } = display;
        public string Window { get; } = window;

        public Portrait Home => new(this);

        public Landscape? Room
        {
            get
            {
                var (width, height) = Display.WindowSize(Window);
                var shape = width / (float)height / (2048f / 946);
                return shape is > 0.97f and < 1.03f ? new Landscape(this, width / 2048f) : null;
            }
        }

        // The owner's start button, or the invite that every player has.
        public bool InRoom =>
            Room is { } room
            && (room.Matches(RoomStart, p => Grey(p) || Brass(p)) || room.Matches(Invite, Blue));

        public bool IsLandscape
        {
            get
            {
                var (width, height) = Display.WindowSize(Window);
                return width > height;
            }
        }

        public Rgba32 Pixel((int X, int Y) at) => Display.Screen.Pixel(Window, at.X, at.Y);

        public void ComeHome()
        {
            Display.WaitUntil(
                () => Brass(Pixel(Home.At(-170, SubmitFromBottom))),
                "the profile's submit button",
                Loading
            );
            TapUntil(
                Home.At(-170, SubmitFromBottom),
                () => Brass(Pixel(Home.At(-170, StartFromBottom))),
                "the home page's start button"
            );
        }

        /// <summary>
        /// A fresh player names themself at home first; then the host opens the lobby's start page, and from
        /// there the lobby page with its search.
        /// </summary>
        public void OpenLobby()
        {
            Display.WaitUntil(
                () => Brass(Pixel(Home.At(-170, SubmitFromBottom))),
                "the profile's submit button",
                Loading
            );
            TapUntil(
                Home.At(-170, SubmitFromBottom),
                () => Room is { } page && page.Matches(LobbyPlay, Brass),
                "the lobby's play button",
                Loading
            );
            TapUntil(
                Room!.At(LobbyPlay),
                () => Room is { } page && page.Matches(LobbySearch, Brass),
                "the lobby page's search button"
            );
        }

        /// <summary>The room's pixels, every fourth one; none while the room is not showing.</summary>
        public Rgba32[] RoomPixels()
        {
            if (Room is not { } page)
                return [];
            var (left, top) = page.At((Lounge.Left, Lounge.Top));
            var (right, bottom) = page.At((Lounge.Right, Lounge.Bottom));
            return Display.Screen.Region(Window, left, top, right - left, bottom - top, 4);
        }

        /// <summary>
        /// Taps the first point of the column that passes the test until it has done what it should,
        /// scrolling down the list while there is none. The list glides on after a turn of the wheel, so the
        /// point is taken only once two reads agree on it.
        /// </summary>
        public void TapInList(
            (float Left, float Top, float Right, float Bottom) column,
            Func<Rgba32, bool> test,
            Func<bool> done,
            string what
        ) =>
            Display.WaitUntil(
                () =>
                {
                    if (done())
                        return true;
                    var found = InList(column, test);
                    Thread.Sleep(300);
                    if (found is null)
                    {
                        var (x, y) = Room!.At(PlayerList);
                        Display.Xdotool($"mousemove --window {Window} {x} {y} click 5");
                        Thread.Sleep(300);
                        return false;
                    }
                    if (InList(column, test) != found)
                        return false;
                    Tap(found.Value);
                    var waiting = Stopwatch.StartNew();
                    while (waiting.ElapsedMilliseconds < 3000)
                    {
                        if (done())
                            return true;
                        Thread.Sleep(50);
                    }
                    return false;
                },
                what,
                TimeSpan.FromSeconds(60)
            );

        public (int X, int Y)? InList(
            (float Left, float Top, float Right, float Bottom) column,
            Func<Rgba32, bool> test
        )
        {
            if (Room is not { } page)
                return null;
            var (left, top) = page.At((column.Left, column.Top));
            var (right, bottom) = page.At((column.Right, column.Bottom));
            var pixels = Display.Screen.Region(Window, left, top, right - left, bottom - top, 2);
            var across = (right - left + 1) / 2;
            for (var i = 0; i < pixels.Length; i++)
                if (test(pixels[i]))
                    // The first red is the top of the round button: its middle lies below.
                    return (left + i % across * 2 + 4, top + i / across * 2 + 24);
            return null;
        }

        public void Tap((int X, int Y) at) =>
            Display.Xdotool($"mousemove --window {Window} {at.X} {at.Y} click 1");

        // A page may still be fading in, so the tap is repeated until it has done what it should; slowly, as
        // a second tap on a page still opening would close it again.
        public void TapUntil(
            (int X, int Y) at,
            Func<bool> done,
            string what,
            TimeSpan? patience = null
        ) =>
            Display.WaitUntil(
                () =>
                {
                    if (done())
                        return true;
                    Tap(at);
                    var waiting = Stopwatch.StartNew();
                    while (waiting.ElapsedMilliseconds < 3000)
                    {
                        if (done())
                            return true;
                        Thread.Sleep(50);
                    }
                    return false;
                },
                what,
                patience ?? TimeSpan.FromSeconds(60)
            );
    }

    /// <summary>The portrait pages, in canvas units from the bottom centre.</summary>
    private sealed class Portrait(Player player)
    {
        private readonly (int Width, int Height) _size = player.Display.WindowSize(player.Window);
        private float Scale => MathF.Min(_size.Width / 946f, _size.Height / 2048f);

        public (int X, int Y) At(float fromCentre, float fromBottom) =>
            ((int)(_size.Width / 2 + fromCentre * Scale), (int)(_size.Height - fromBottom * Scale));
    }

    /// <summary>The landscape pages, in canvas units from the top left.</summary>
    private sealed class Landscape(Player player, float scale)
    {
        public (int X, int Y) At((float X, float Y) canvas) =>
            ((int)(canvas.X * scale), (int)(canvas.Y * scale));

        public bool Matches((float X, float Y) canvas, Func<Rgba32, bool> test) =>
            test(player.Pixel(At(canvas)));
    }

    public Task DisposeAsync()
    {
        _ownerScreen.Dispose();
        _guestScreen.Dispose();
        return DisposeServersAsync();
    }

    private async Task DisposeServersAsync()
    {
        if (_servers is not null)
            await _servers.DisposeAsync();
        ServerLog.Sink = null;
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
        lock (_faults)
            Assert.True(_faults.Count == 0, "the servers failed:\n" + string.Join("\n", _faults));
    }
}

/// <summary>
/// The window tests that play in a room with servers and robots: each runs game processes and servers of its
/// own, and side by side they starve each other of the processor until links time out, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MatchWindows
{
    public const string Name = "Match windows";
}
