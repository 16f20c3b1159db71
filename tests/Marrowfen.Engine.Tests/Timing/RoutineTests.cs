/*
 * Checks when routines resume, how they wait for one another and how they end. The iterators write
 * the frame number into a journal as they begin and resume, so a test can start one on a node, run
 * frames of known length and compare exact frames. A routine runs up to its first yield inside
 * StartRoutine, and later parts run as the host advances.
 */
using System.Collections;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private string At => $"f{_host.Time.FrameCount}";

    private IEnumerator Steps(object? wait, string label)
    {
        _journal.Add($"{label} begins {At}");
        yield return wait;
        _journal.Add($"{label} resumes {At}");
    }

    /// <summary>
    /// Frame in which each wait resumes, for a start at frame 1 and frames of 0.0125 s. 0.1 s takes
    /// 8 frames and gives 9; 0.05 s takes 4 and gives 5. The waits without a length resume in the
    /// next frame, 2.
    /// </summary>
    public static TheoryData<string, int> Waits =>
        new()
        {
            { "null", 2 },
            { "frame", 2 },
            { "zero seconds", 2 },
            { "0.1 s scaled", 9 },
            { "0.05 s real", 5 },
            { "frame end", 2 },
        };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string wait, int resumeFrame)
    {
        // Half speed tells the two clocks apart: 0.05 s of scaled time would take 8 frames and
        // resume at 9, while real time still resumes at 5.
        _host.Time.TimeScale = wait == "0.05 s real" ? 0.5f : 1f;
        object? instruction = wait switch
        {
            "frame" => Wait.Frame,
            "zero seconds" => Wait.Seconds(0),
            "0.1 s scaled" => Wait.Seconds(0.1f),
            "0.05 s real" => Wait.RealSeconds(0.05f),
            "frame end" => Wait.FrameEnd,
            _ => null,
        };
        var node = new Node();
        _host.RunFrame(0.0125f); // started between frames 1 and 2
        node.StartRoutine(Steps(instruction, "r"));
        Assert.Equal(["r begins f1"], _journal);
        for (var i = 0; i < 10; i++)
            _host.RunFrame(0.0125f);
        Assert.Equal($"r resumes f{resumeFrame}", _journal[^1]);
    }

    [Fact]
    public void A_routine_waits_for_another_and_dies_silently_with_its_node()
    {
        var node = new Node();
        var inner = node.StartRoutine(Steps(Wait.Seconds(0.05f), "inner"));
        node.StartRoutine(Outer(inner));
        _host.RunFor(0.1f);
        // The outer routine resumes in the same frame as the inner one ends, with no frame lost in
        // between.
        Assert.Equal(["inner begins f0", "inner resumes f3", "outer resumes f3"], _journal);

        _journal.Clear();
        var forever = node.StartRoutine(Forever());
        _host.Step();
        node.Destroy();
        _host.Step();
        _host.Step();
        Assert.False(forever.IsRunning);
        // Once at start, once a frame, and once more in the frame whose end destroys the node.
        Assert.Equal(3, _journal.Count);

        IEnumerator Outer(Routine other)
        {
            yield return other;
            _journal.Add($"outer resumes {At}");
        }
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            _journal.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops()
    {
        var logged = 0;
        // Counts just this exception type, so other log entries don't matter. The throw sits after
        // a yield, so it happens inside the host's step and not in StartRoutine.
        using var _ = Log.AddReceiver(e => logged += e.Exception is ArithmeticException ? 1 : 0);
        var r = new Node().StartRoutine(Throws());
        _host.Step();
        Assert.False(r.IsRunning);
        Assert.Equal(1, logged);

        static IEnumerator Throws()
        {
            yield return null;
            throw new ArithmeticException();
        }
    }
}
