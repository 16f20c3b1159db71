/*
 * Checks the tagged logger, the time helpers, the in-game console and the frame rate meter. The
 * logger and clock tests change process-wide settings, so each saves the old value and restores it
 * in a finally block. The console and meter tests drive a headless host: input or a click goes in,
 * a step lets the frame run, and the widgets are read afterwards.
 */
using System.Text.RegularExpressions;

namespace Marrowfen.Game.Tests.Foundation;

public class LoggerTests
{
    [Fact]
    public void The_debug_switch_leaves_the_tagged_logger_at_errors_only()
    {
        var window = ApplicationUtils.DebuggerWindow;
        // The debugger window hook is static; a no-op takes its place while the switch is flipped.
        ApplicationUtils.DebuggerWindow = _ => { };
        // Other tests log at the same time, so a unique tag picks out this test's entries.
        var tag = "Tag" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture();
        try
        {
            ApplicationUtils.SetDebug(true);
            Assert.Equal(LogLevel.Error, Logger.logLevel);
            Logger.LogInfo(tag, "not shown while debugging either");
        }
        finally
        {
            ApplicationUtils.SetDebug(false);
            ApplicationUtils.DebuggerWindow = window;
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(tag));
    }

    [Fact]
    public void At_the_default_level_only_errors_are_written_with_time_tag_and_filled_text()
    {
        var tag = "Tag" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture();
        // A debug start earlier in the process may have lowered the level; this is about the default.
        var before = Logger.logLevel;
        Logger.logLevel = LogLevel.Error;
        try
        {
            Logger.LogWarning(tag, "not {0}", "shown");
            Logger.LogError(tag, "InvokeMethod function not found {0}", "OnOpen");
        }
        finally
        {
            Logger.logLevel = before;
        }

        // Asking for exactly one entry covers both halves: the error was written and the warning,
        // which carries the same tag, was not.
        var line = Assert.Single(log.Entries, e => e.Message.Contains(tag));
        Assert.Equal(Engine.LogLevel.Error, line.Level);
        // The anchors leave no room for extra text, and "OnOpen" at the end shows that the
        // placeholder was filled.
        Assert.Matches(
            new Regex($@"^> \d\d:\d\d:\d\d\.\d\d\d {tag} InvokeMethod function not found OnOpen$"),
            line.Message
        );
    }
}

public class ClockTests
{
    [Fact]
    public void Time_stamps_count_milliseconds_and_stored_counts_read_back_as_instants()
    {
        // The 999 milliseconds show that nothing is rounded to seconds: 1609459200 seconds become
        // 1609459200999.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(
            new DateTimeOffset(2021, 1, 1, 0, 0, 0, 999, TimeSpan.Zero)
        );
        var previous = TimeUtil.Now;
        TimeUtil.Now = clock;
        try
        {
            Assert.Equal(1609459200999, TimeUtil.GetTimeStamp());
            // Whole years of 365 days are counted: 366 days have passed since 1 January 2020, 365
            // since the 2nd and 364 since the 3rd.
            Assert.Equal(1, TimeUtil.GetTimeStampInday(2020, 1, 1));
            // 2020 had 366 days: a year of 365 is already complete on the 2nd, not yet on the 3rd.
            Assert.Equal(1, TimeUtil.GetTimeStampInday(2020, 1, 2));
            Assert.Equal(0, TimeUtil.GetTimeStampInday(2020, 1, 3));
        }
        finally
        {
            TimeUtil.Now = previous;
        }
        // Converting to universal time keeps the result independent of the machine's time zone.
        Assert.Equal(DateTime.UnixEpoch, TimeUtil.GetTime("0").ToUniversalTime());
        // The stored text counts ticks of 100 nanoseconds, so 10000000 of them are one second. It
        // is not the millisecond count that GetTimeStamp returns.
        Assert.Equal(
            DateTime.UnixEpoch.AddSeconds(1),
            TimeUtil.GetTime("10000000").ToUniversalTime()
        );
    }
}

/// <summary>
/// Tests of one xunit collection do not run side by side, which matters here because a caption is
/// compared with the current language's text.
/// </summary>
[Collection(nameof(Ui.LanguageCollection))]
public class DebugAidTests : IDisposable
{
    private readonly Engine.EngineHost _host = new(Engine.Platform.Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_console_collapses_repeats_and_keeps_at_most_its_limit()
    {
        var console = ConsoleUtil.Instance;
        // Stops the engine's log from feeding the console, while direct calls to Capture still add
        // entries.
        console.DisableCapture();
        foreach (var message in new[] { "A", "A", "B", "A" })
            console.Capture(message, "", Engine.LogLevel.Info);
        console.collapse = true;
        // Only neighbouring repeats are merged, so the last "A" stays separate after "B".
        Assert.Equal(["A", "B", "A"], console.Shown().Select(e => e.message));

        console.Clear();
        console.restrictLogCount = true;
        // Adds 1001 entries, 0 to 1000, one more than the limit; the oldest is dropped and "1"
        // comes first.
        for (var i = 0; i <= 1000; i++)
            console.Capture(i.ToString(), "", Engine.LogLevel.Info);
        Assert.Equal(1000, console.logs.Count);
        Assert.Equal("1", console.logs[0].message);
    }

    [Fact]
    public void Its_key_opens_the_window_whose_toolbar_switches_capture_collapses_clears_and_closes()
    {
        var console = ConsoleUtil.Instance;
        Press(ConsoleUtil.SwitchKey);
        var window = console.Window!;
        Assert.True(window.ActiveInHierarchy);
        Assert.Equal(
            LanguageTable.GetCurrentLanguageText(ConsoleUtil.ClearText),
            Caption(window, "btnClear")
        );
        // Without this, two empty captions would count as equal above.
        Assert.NotEqual("", Caption(window, "btnClear"));
        var lines = window.FindDescendant("Lines")!.Get<Engine.UI.Widgets.Label>()!;

        // Other tests log too; with the capture off only the entries given here are listed.
        Tap(window, "btnDisable");
        Tap(window, "btnClear");
        var unheard = Guid.NewGuid().ToString();
        Engine.Log.Info(unheard);
        console.Capture("repeated", "", Engine.LogLevel.Warning);
        console.Capture("repeated", "", Engine.LogLevel.Warning);
        _host.Step();
        // One line for each direct entry; the engine's message sent in between is missing because
        // capture is off.
        Assert.Equal(2, lines.Text.Split('\n').Length);
        Assert.DoesNotContain(unheard, lines.Text);

        window.FindDescendant("Collapse")!.Get<Engine.UI.Widgets.Toggle>()!.IsOn = true;
        _host.Step();
        Assert.True(console.collapse);
        // The toggle changes only the view: the two equal entries now share one line.
        Assert.Single(lines.Text.Split('\n'));

        Tap(window, "btnEnable");
        var heard = Guid.NewGuid().ToString();
        Engine.Log.Info(heard);
        _host.Step();
        Assert.Contains(heard, lines.Text);

        Tap(window, "btnClose");
        _host.Step();
        Assert.False(console.visible);
        Assert.False(window.ActiveInHierarchy);
    }

    [Fact]
    public void Dragging_the_title_bar_moves_the_window_over_the_debugger_and_a_page_below()
    {
        // A page shown before the console, covering the screen, as a match's does.
        var page = new Engine.Node("Page");
        // The page is put together while inactive and shown only once its canvas and cover are
        // complete.
        page.SetActive(false);
        page.Add<Engine.UI.Canvas>().SortOrder = 100;
        new Engine.Node("Cover", page).Add<Engine.UI.Widgets.Image>().Node.R().Stretch();
        page.SetActive(true);
        var console = ConsoleUtil.Instance;
        GameFramework.DebuggerComponent.Show(true);
        console.visible = true;
        _host.Step();
        var start = console.windowRect;
        var canvas = console.Node.Get<Engine.UI.Canvas>()!;
        // The window's Y is measured from the top and the canvas's from the bottom, hence the
        // subtraction. The point lies 300 across and 40 down from the window's top left corner:
        // with a canvas 1080 high and a window at Y 100, that is 940.
        var grip = canvas.CanvasToScreen(new(start.X + 300, canvas.Size.Y - start.Y - 40));

        _host.Input.PointerMoved(grip.X, grip.Y);
        _host.Input.PointerButton(Engine.Platform.PointerButton.Left, true, grip.X, grip.Y);
        _host.Step();
        // Four moves of 40 by 20 pixels, each with its own step, add up to the 160 by 80 at which
        // the button is released.
        for (var i = 1; i <= 4; i++)
        {
            _host.Input.PointerMoved(grip.X + 40 * i, grip.Y + 20 * i);
            _host.Step();
        }
        _host.Input.PointerButton(
            Engine.Platform.PointerButton.Left,
            false,
            grip.X + 160,
            grip.Y + 80
        );
        _host.Step();

        var moved = console.windowRect;
        // The pointer moves in screen pixels but the window is placed in canvas units: at a scale
        // factor of 2, 160 pixels are 80 units.
        Assert.Equal(start.X + 160 / canvas.ScaleFactor, moved.X, 1f);
        Assert.Equal(start.Y + 80 / canvas.ScaleFactor, moved.Y, 1f);
        Assert.Equal((start.Width, start.Height), (moved.Width, moved.Height));
    }

    /// <summary>
    /// Press and release each get a step, so the key is seen as down for a frame before it goes up.
    /// </summary>
    private void Press(Engine.Platform.Key key)
    {
        _host.Input.KeyChanged(key, true, false);
        _host.Step();
        _host.Input.KeyChanged(key, false, false);
        _host.Step();
    }

    /// <summary>
    /// Calls the button directly, without going through the pointer, so it works even if something
    /// covers the button.
    /// </summary>
    private static void Tap(Engine.Node window, string button) =>
        window.FindDescendant(button)!.Get<MyButton>()!.Click();

    private static string Caption(Engine.Node window, string button) =>
        window.FindDescendant(button)!.FindChild("Text")!.Get<MyText>()!.text;

    [Fact]
    public void The_meter_reads_nothing_for_two_seconds_then_the_steady_rate()
    {
        var node = Labels.Label("fps");
        var meter = node.Add<FPSUtils>();
        meter.txtFPS = node.Get<MyText>();
        _host.Step();
        // 99 frames of 0.02 seconds make 1.98, just short of the two seconds, so the text must
        // still read zero.
        for (var i = 0; i < 99; i++)
            _host.RunFrame(0.02f);
        Assert.Equal("FPS:0", meter.txtFPS!.text);
        // Ten more frames pass the two-second mark; a steady 0.02 seconds per frame is 1 / 0.02 =
        // 50 frames per second.
        for (var i = 0; i < 10; i++)
            _host.RunFrame(0.02f);
        Assert.Equal(50, meter.FPS, 0.5f);
        Assert.StartsWith("FPS:", meter.txtFPS.text);
    }
}
