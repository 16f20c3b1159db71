using Marrowfen.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Engine.Tests.Core;

public sealed class RunnerTests
{
    /// <summary>A window that lets three frames through, each 25 ms after the last, with Escape held in the second.</summary>
    private sealed class ScriptedWindow(FakeTimeProvider clock) : IWindow
    {
        public int Pumps;
        public int Presents;

        public int PixelWidth => 800;
        public int PixelHeight => 600;
        public string Title { get; set; } = "";

        public bool PumpEvents(IInputSink input)
        {
            Pumps++;
            clock.Advance(TimeSpan.FromMilliseconds(25));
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
}
