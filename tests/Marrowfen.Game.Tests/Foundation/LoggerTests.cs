using System.Text.RegularExpressions;

namespace Marrowfen.Game.Tests.Foundation;

public class LoggerTests
{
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

        var line = Assert.Single(log.Entries, e => e.Message.Contains(tag));
        Assert.Equal(Engine.LogLevel.Error, line.Level);
        Assert.Matches(
            new Regex($@"^> \d\d:\d\d:\d\d\.\d\d\d {tag} InvokeMethod function not found OnOpen$"),
            line.Message
        );
    }
}

public class HostLogTests
{
    [Fact]
    public void Each_registration_forwards_errors_once_and_nothing_else()
    {
        var marker = Guid.NewGuid().ToString("N");
        var sent = new List<string>();
        LogUtil.SendToHost = line =>
        {
            if (line.Contains(marker))
                lock (sent)
                    sent.Add(line);
        };
        LogUtil.Init();
        LogUtil.Init();

        Engine.Log.Warning($"warning {marker}");
        Engine.Log.Error($"error {marker}");

        Assert.Equal([$"Marrowfen-Error:error {marker}", $"Marrowfen-Error:error {marker}"], sent);
    }
}

public class ClockTests
{
    [Fact]
    public void Time_stamps_count_milliseconds_and_stored_counts_read_back_as_instants()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(
            new DateTimeOffset(2021, 1, 1, 0, 0, 0, 999, TimeSpan.Zero)
        );
        var previous = TimeUtil.Now;
        TimeUtil.Now = clock;
        try
        {
            Assert.Equal(1609459200999, TimeUtil.GetTimeStamp());
            Assert.Equal(1, TimeUtil.GetTimeStampInday(2020, 1, 1));
            // 2020 had 366 days: a year of 365 is already complete on the 2nd, not yet on the 3rd.
            Assert.Equal(1, TimeUtil.GetTimeStampInday(2020, 1, 2));
            Assert.Equal(0, TimeUtil.GetTimeStampInday(2020, 1, 3));
        }
        finally
        {
            TimeUtil.Now = previous;
        }
        Assert.Equal(DateTime.UnixEpoch, TimeUtil.GetTime("0").ToUniversalTime());
        Assert.Equal(
            DateTime.UnixEpoch.AddSeconds(1),
            TimeUtil.GetTime("10000000").ToUniversalTime()
        );
    }
}

public class DebugAidTests : IDisposable
{
    private readonly Engine.EngineHost _host = new(Engine.Platform.Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_console_collapses_repeats_and_keeps_at_most_its_limit()
    {
        var console = ConsoleUtil.Instance;
        console.DisableCapture();
        foreach (var message in new[] { "A", "A", "B", "A" })
            console.Capture(message, "", Engine.LogLevel.Info);
        console.collapse = true;
        Assert.Equal(["A", "B", "A"], console.Shown().Select(e => e.message));

        console.Clear();
        console.restrictLogCount = true;
        for (var i = 0; i <= 1000; i++)
            console.Capture(i.ToString(), "", Engine.LogLevel.Info);
        Assert.Equal(1000, console.logs.Count);
        Assert.Equal("1", console.logs[0].message);
    }

    [Fact]
    public void The_shown_console_follows_new_entries_and_the_collapse_switch()
    {
        var console = ConsoleUtil.Instance;
        console.DisableCapture();
        console.Clear();
        console.visible = true;
        console.Capture("A", "", Engine.LogLevel.Info);
        _host.Step();
        var label = console.Node.Get<Engine.UI.Widgets.Label>()!;
        Assert.Contains("A", label.Text);

        console.Capture("A", "", Engine.LogLevel.Error);
        _host.Step();
        Assert.Equal(2, label.Text.Split('\n').Length);
        console.collapse = true;
        _host.Step();
        Assert.Single(label.Text.Split('\n'));
    }

    [Fact]
    public void The_meter_reads_nothing_for_two_seconds_then_the_steady_rate()
    {
        var node = Labels.Label("fps");
        var meter = node.Add<FPSUtils>();
        meter.txtFPS = node.Get<MyText>();
        _host.Step();
        for (var i = 0; i < 99; i++)
            _host.RunFrame(0.02f);
        Assert.Equal("FPS:0", meter.txtFPS!.text);
        for (var i = 0; i < 10; i++)
            _host.RunFrame(0.02f);
        Assert.Equal(50, meter.FPS, 0.5f);
        Assert.StartsWith("FPS:", meter.txtFPS.text);
    }
}
