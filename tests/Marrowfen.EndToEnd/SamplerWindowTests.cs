using System.Diagnostics;
using System.Runtime.InteropServices;
using Marrowfen.Desktop.Sampler;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>
/// Starts the real program on its own virtual display, clicks and types into its window with xdotool,
/// and reads the window's pixels back from the X server.
/// </summary>
public sealed class SamplerWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly int _display = 600 + Environment.ProcessId % 300;
    private readonly Process _xvfb;
    private Process? _program;

    public SamplerWindowTests()
    {
        _xvfb = Process.Start(Quiet("Xvfb", $":{_display} -screen 0 1600x900x24 -nolisten tcp"))!;
        WaitUntil(() => File.Exists($"/tmp/.X11-unix/X{_display}"), "the virtual display");
    }

    [Fact]
    public void A_click_turns_the_panel_green_and_a_key_turns_it_blue()
    {
        var program = typeof(SamplerScene).Assembly.Location;
        var start = Quiet("dotnet", $"\"{program}\" --sampler");
        start.Environment["DISPLAY"] = $":{_display}";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        _program = Process.Start(start)!;

        var window = "";
        WaitUntil(
            () =>
                (window = Xdotool("search --name \"Marrowfen sampler\"").Split('\n')[0].Trim())
                != "",
            "the window"
        );
        var (width, height) = WindowSize(window);
        var panel = SamplerScene.PanelPixels(width, height);
        int x = (int)(panel.X + panel.Width / 2),
            y = (int)(panel.Y + panel.Height / 2);
        using var screen = new XScreen($":{_display}");

        WaitUntil(
            () => Near(screen.Pixel(window, x, y), SamplerScene.Idle),
            "the panel drawn in its idle colour"
        );

        Xdotool($"mousemove --window {window} {x} {y} click 1");
        WaitUntil(
            () => Near(screen.Pixel(window, x, y), SamplerScene.Clicked),
            "the click to turn the panel green"
        );

        Xdotool($"key --window {window} k");
        WaitUntil(
            () => Near(screen.Pixel(window, x, y), SamplerScene.Keyed),
            "the key to turn the panel blue"
        );
    }

    private static bool Near(Rgba32 pixel, Color expected)
    {
        var e = expected.ToRgba32();
        return Math.Abs(pixel.R - e.R) <= 10
            && Math.Abs(pixel.G - e.G) <= 10
            && Math.Abs(pixel.B - e.B) <= 10;
    }

    private (int, int) WindowSize(string window)
    {
        var geometry = Xdotool($"getwindowgeometry --shell {window}");
        int Value(string key) =>
            int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private string Xdotool(string arguments)
    {
        var info = Quiet("xdotool", arguments);
        info.Environment["DISPLAY"] = $":{_display}";
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_program is { HasExited: true })
                Assert.Fail(
                    $"the program exited ({_program.ExitCode}) while waiting for {what}: {_program.StandardError.ReadToEnd()}"
                );
            if (clock.Elapsed > Patience)
                Assert.Fail($"gave up waiting for {what}");
            Thread.Sleep(50);
        }
    }

    private static ProcessStartInfo Quiet(string file, string arguments) =>
        new(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

    public void Dispose()
    {
        foreach (var p in new[] { _program, _xvfb })
        {
            if (p is { HasExited: false })
                p.Kill(entireProcessTree: true);
            p?.Dispose();
        }
    }

    /// <summary>Reads single pixels of a window straight from the X server.</summary>
    private sealed class XScreen : IDisposable
    {
        private const int ZPixmap = 2;
        private readonly nint _display;

        public XScreen(string name)
        {
            _display = XOpenDisplay(name);
            Assert.NotEqual(0, _display);
        }

        public Rgba32 Pixel(string window, int x, int y)
        {
            var image = XGetImage(
                _display,
                (nint)ulong.Parse(window),
                x,
                y,
                1,
                1,
                ulong.MaxValue,
                ZPixmap
            );
            if (image == 0)
                return default;
            var value = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return new Rgba32((byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        private static extern nint XGetImage(
            nint display,
            nint drawable,
            int x,
            int y,
            uint width,
            uint height,
            ulong planes,
            int format
        );

        [DllImport("libX11.so.6")]
        private static extern ulong XGetPixel(nint image, int x, int y);

        [DllImport("libX11.so.6")]
        private static extern int XDestroyImage(nint image);
    }
}
