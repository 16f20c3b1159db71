using System.Diagnostics;
using System.Runtime.InteropServices;
using Marrowfen.Desktop.Host;
using static Marrowfen.EndToEnd.Hues;

namespace Marrowfen.EndToEnd;

/// <summary>
/// How the program ends: closing its window ends the process quickly wherever the player is, and a process
/// killed outright at any moment leaves data from which the next start reaches home.
/// </summary>
public sealed class EndWindowTests : IDisposable
{
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90);

    // Canvas units from the bottom edge of the portrait page to the centre of each button.
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;

    // The waiting room's start and the stick's knob on the deck, in landscape canvas units from the top left.
    private static readonly (float X, float Y) RoomStart = (1782, 805);
    private static readonly (float X, float Y) StickKnob = (278, 694);

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        760 + Environment.ProcessId % 60,
        "1920x1080x24"
    );
    private readonly string _data = Directory.CreateTempSubdirectory("marrowfen-end-e2e-").FullName;

    private static string Program => typeof(DesktopHost).Assembly.Location;

    private Process Start() => _x.Start(Program, $"--data \"{_data}\" --language en --seed 5");

    [Fact]
    public void Closing_the_window_at_home_in_the_waiting_room_and_mid_match_ends_the_process_within_2_s()
    {
        var program = Start();
        var window = _x.Window("Marrowfen");
        ReachHome(window);
        CloseWithin(program, window, "at home");

        program = Start();
        window = _x.Window("Marrowfen");
        ReachHome(window);
        EnterWaitingRoom(window);
        CloseWithin(program, window, "in the waiting room");

        program = Start();
        window = _x.Window("Marrowfen");
        ReachDeck(window);
        CloseWithin(program, window, "mid-match");
    }

    [Fact]
    public void A_start_killed_at_any_moment_leaves_data_from_which_the_next_start_reaches_home()
    {
        // Early in the start: the servers making their keys and database, the first sign-in.
        foreach (var moment in new[] { 0.3, 1.0, 2.0, 3.5 })
        {
            var early = Start();
            Thread.Sleep(TimeSpan.FromSeconds(moment));
            Kill(early);
        }

        // During the profile's save: killed as soon as the submit has been tapped.
        var program = Start();
        var window = _x.Window("Marrowfen");
        var page = PortraitPage.Of(_x, window);
        _x.WaitUntil(
            () => page.Brass(SubmitFromBottom) || page.Brass(StartFromBottom),
            "the profile or home",
            Loading
        );
        if (page.Brass(SubmitFromBottom))
        {
            _x.Tap(window, page.Button(SubmitFromBottom));
            Thread.Sleep(150);
        }
        Kill(program);

        // At home, while the catalogue and the packs load behind it, and once more after a look round.
        foreach (var after in new[] { 0.0, 1.5 })
        {
            program = Start();
            window = _x.Window("Marrowfen");
            ReachHome(window);
            Thread.Sleep(TimeSpan.FromSeconds(after));
            Kill(program);
        }

        // Mid-match, with the match's settings and the player's records being written.
        program = Start();
        window = _x.Window("Marrowfen");
        ReachDeck(window);
        Kill(program);

        program = Start();
        window = _x.Window("Marrowfen");
        page = PortraitPage.Of(_x, window);
        _x.WaitUntil(() => page.Brass(StartFromBottom), "home after the kills", Loading);
        Assert.False(page.Brass(SubmitFromBottom), "the last start asked for a profile again");
    }

    /// <summary>Home, through the profile when the data holds no player yet.</summary>
    private void ReachHome(string window)
    {
        var page = PortraitPage.Of(_x, window);
        _x.WaitUntil(
            () => page.Brass(SubmitFromBottom) || page.Brass(StartFromBottom),
            "the profile or home",
            Loading
        );
        _x.TapUntil(
            window,
            page.Button(SubmitFromBottom),
            () => page.Brass(StartFromBottom) && !page.Brass(SubmitFromBottom),
            "the home page's start button"
        );
    }

    /// <summary>From the start to the deck of a match: home, the waiting room filled by robots, the reveal.</summary>
    private void ReachDeck(string window)
    {
        ReachHome(window);
        var room = EnterWaitingRoom(window);
        _x.WaitUntil(() => Brass(room.Pixel(RoomStart)), "a full room", TimeSpan.FromSeconds(45));
        _x.TapUntil(
            window,
            room.At(RoomStart),
            () => !room.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the countdown"
        );
        // The waiting room shows the stick too: the deck's is the one that comes back after the reveal.
        _x.WaitUntil(() => !room.Matches(StickKnob, Teal), "the role reveal", Loading);
        _x.WaitUntil(() => room.Matches(StickKnob, Teal), "the deck", Loading);
    }

    private LandscapePage EnterWaitingRoom(string window)
    {
        var page = PortraitPage.Of(_x, window);
        LandscapePage? room = null;
        _x.TapUntil(
            window,
            page.Button(StartFromBottom),
            () =>
                (room = LandscapePage.Of(_x, window)) is { } r
                && r.Matches(RoomStart, p => Grey(p) || Brass(p)),
            "the waiting room"
        );
        return room!;
    }

    private void CloseWithin(Process program, string window, string where)
    {
        var clock = Stopwatch.StartNew();
        WindowCloser.Close(_x.Name, window);
        var ended = program.WaitForExit(CloseLimit);
        var took = clock.Elapsed;
        if (!ended)
            _x.Stop(program);
        Assert.True(
            ended,
            $"the process was still running {CloseLimit.TotalSeconds} s after the window closed {where}"
        );
        Assert.Equal(0, program.ExitCode);
        Console.WriteLine($"closed {where}: the process ended {took.TotalMilliseconds:0} ms later");
    }

    private void Kill(Process program)
    {
        program.Kill(entireProcessTree: true);
        program.WaitForExit();
    }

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

/// <summary>
/// Asks a window to close as a window manager's close button does: the WM_DELETE_WINDOW message of the
/// WM_PROTOCOLS client message, which the program hears as a close request.
/// </summary>
internal static class WindowCloser
{
    private const int ClientMessage = 33;

    public static void Close(string displayName, string window)
    {
        var display = XOpenDisplay(displayName);
        Assert.NotEqual(0, display);
        try
        {
            var id = (nint)ulong.Parse(window);
            // XEvent is a union of 24 longs; the client message's fields sit at these offsets on 64 bits.
            var e = new long[24];
            e[0] = ClientMessage;
            e[4] = id;
            e[5] = XInternAtom(display, "WM_PROTOCOLS", false);
            e[6] = 32;
            e[7] = XInternAtom(display, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(display, id, false, 0, e));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(
        nint display,
        nint window,
        bool propagate,
        long mask,
        long[] e
    );

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);
}
