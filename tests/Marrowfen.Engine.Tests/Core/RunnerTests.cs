/*
 * Runs the host's own loop, Run, against scripted windows and a fake clock, so frame lengths are
 * exact and no real waiting is involved. The loop calls PumpEvents before a frame; the window
 * advances the clock there and returns false to end the run. Handlers on FrameFinished note what
 * each frame saw, and the assertions follow once Run has returned. Window and host must share one
 * clock, or the host would not see the scripted time.
 */
using Marrowfen.Engine.Platform;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Marrowfen.Engine.Tests.Core;

public sealed class RunnerTests
{
    /// <summary>A window that lets three frames through, each 25 ms after the last, with Escape held in the second.</summary>
    private sealed class ScriptedWindow(FakeTimeProvider clock) : IWindow
    {
        /// <summary>
        /// Counts the closing call as well, so it ends at 4 although three frames run.
        /// </summary>
        public int Pumps;
        public int Presents;

        public int PixelWidth => 800;
        public int PixelHeight => 600;
        public string Title { get; set; } = "";

        public bool PumpEvents(IInputSink input)
        {
            Pumps++;
            // The closing call advances the clock too, but no frame follows it, so those 25 ms are
            // missing from the asserted 0.075 s.
            clock.Advance(TimeSpan.FromMilliseconds(25));
            // The key is never released, yet only frame 2 may report BackPressed: it marks the
            // press, not the key being held.
            if (Pumps == 2)
                input.KeyChanged(Key.Escape, true, false);
            return Pumps <= 3;
        }

        public void Present() => Presents++;

        public void SetOrientation(Orientation orientation) { }

        public void SetTextInput(bool active, RectI caretArea) { }

        public string? GetClipboardText() => null;

        public void SetClipboardText(string text) { }

        public void Dispose() { }
    }

    [Fact]
    public void The_windowed_loop_pumps_runs_and_presents_each_frame_until_the_window_closes()
    {
        var clock = new FakeTimeProvider();
        var window = new ScriptedWindow(clock);
        using var host = new EngineHost(
            Devices.Headless with
            {
                Window = window,
            },
            new EngineOptions { Clock = clock }
        );
        var backFrames = new List<long>();
        // Attached before Run, which does not return until the window closes.
        host.FrameFinished += () =>
        {
            if (host.Input.BackPressed)
                backFrames.Add(host.Time.FrameCount);
        };
        host.Run();
        Assert.Equal(3, host.Time.FrameCount);
        Assert.Equal(3, window.Presents);
        Assert.Equal([2L], backFrames);
        Assert.Equal(0.075, host.Time.UnscaledTime, 6);
    }

    /// <summary>A window whose frames take the given times, then closes.</summary>
    private sealed class TimedWindow(FakeTimeProvider clock, params double[] seconds) : IWindow
    {
        private int _pumps;

        public int PixelWidth => 800;
        public int PixelHeight => 600;
        public string Title { get; set; } = "";

        public bool PumpEvents(IInputSink input)
        {
            // The end is checked before the clock moves, so closing adds no time and the total is
            // 0.05 + 2.0 + 0.05 = 2.1 s.
            if (_pumps >= seconds.Length)
                return false;
            clock.Advance(TimeSpan.FromSeconds(seconds[_pumps++]));
            return true;
        }

        public void Present() { }

        public void SetOrientation(Orientation orientation) { }

        public void SetTextInput(bool active, RectI caretArea) { }

        public string? GetClipboardText() => null;

        public void SetClipboardText(string text) { }

        public void Dispose() { }
    }

    [Fact]
    public void A_stall_cuts_the_frame_but_the_clock_and_its_timers_keep_to_the_wall()
    {
        var clock = new FakeTimeProvider();
        using var host = new EngineHost(
            Devices.Headless with
            {
                Window = new TimedWindow(clock, 0.05, 2.0, 0.05),
            },
            new EngineOptions { Clock = clock }
        );
        var deltas = new List<float>();
        var firedInFrame = 0L;
        // The timer is given no clock, yet it must follow the host's. Its 1.5 s fall between 0.05
        // s and 2.05 s, which is inside the stalled second frame.
        using var timer = Observable
            .Timer(TimeSpan.FromSeconds(1.5))
            .Subscribe(_ => firedInFrame = host.Time.FrameCount);
        host.FrameFinished += () => deltas.Add(host.Time.Delta);
        host.Run();
        // Index 1 is the 2 s frame: its delta is cut to MaxDelta, while UnscaledTime below still
        // counts the full stall.
        Assert.Equal(host.Time.MaxDelta, deltas[1], 5);
        Assert.Equal(2.1, host.Time.UnscaledTime, 5);
        Assert.Equal(2, firedInFrame);
    }
}
