using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>
/// A virtual display of the test's own: it starts programs on it, clicks and drags into their windows with
/// xdotool, and reads the windows' pixels back from the X server.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Process _xvfb;
    private readonly List<Process> _programs = [];
    private readonly Dictionary<Process, StringBuilder> _errorOutput = [];
    private readonly List<string> _errors = [];
    private readonly List<Func<string, bool>> _expected = [];

    /// <summary>
    /// Error lines the test brings about on purpose (a server it stops, say) and that therefore find no fault;
    /// every other error still fails the test.
    /// </summary>
    public void Expect(Func<string, bool> errorLine)
    {
        lock (_errors)
            _expected.Add(errorLine);
    }

    // Tests run side by side: two looking for a free number at once would both take it, share one server,
    // and the first to finish would kill the other's display under it.
    private static readonly Lock Choosing = new();
    private static readonly HashSet<int> Taken = [];

    /// <summary>A display on a number no other X server holds, starting the search at <paramref name="from"/>.</summary>
    public static VirtualDisplay Free(int from, string size = "1600x900x24")
    {
        lock (Choosing)
        {
            var n = from;
            while (
                Taken.Contains(n)
                || File.Exists($"/tmp/.X{n}-lock")
                || File.Exists($"/tmp/.X11-unix/X{n}")
            )
                n++;
            Taken.Add(n);
            return new VirtualDisplay(n, size);
        }
    }

    public VirtualDisplay(int display, string size = "1600x900x24")
    {
        Number = display;
        _xvfb = Process.Start(Quiet("Xvfb", $":{display} -screen 0 {size} -nolisten tcp"))!;
        WaitUntil(() => File.Exists($"/tmp/.X11-unix/X{display}"), "the virtual display");
        // A server that quit at once lost the number to another one, which is not ours to use.
        Assert.False(_xvfb.HasExited, $"display {Name} belongs to another X server");
        Screen = new XScreen(Name);
    }

    public int Number { get; }
    public string Name => $":{Number}";
    public XScreen Screen { get; }

    /// <summary>The program that was started last; a wait fails at once when it exits.</summary>
    public Process? Program { get; private set; }

    public Process Start(string assembly, string arguments)
    {
        var start = Quiet("dotnet", $"\"{assembly}\" {arguments}");
        start.Environment["DISPLAY"] = Name;
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        var program = Process.Start(start)!;
        var errors = new StringBuilder();
        lock (_errors)
            _errorOutput[program] = errors;
        // Read as it comes, so that a talkative program never blocks on a full pipe.
        program.OutputDataReceived += (_, _) => { };
        program.ErrorDataReceived += (_, e) => Heard(errors, e.Data);
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        Program = program;
        _programs.Add(program);
        return program;
    }

    /// <summary>The error lines the programs on this display have written so far (the game and the servers).</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
                return [.. _errors];
        }
    }

    private void Heard(StringBuilder output, string? line)
    {
        if (line is null)
            return;
        lock (_errors)
        {
            output.AppendLine(line);
            if (
                (line.StartsWith("[Error]") || line.StartsWith("[Exception]"))
                && !_expected.Any(expected => expected(line))
            )
                _errors.Add(line);
        }
    }

    /// <summary>All that the program wrote on its error stream, once it has exited.</summary>
    public string ErrorOutput(Process program)
    {
        program.WaitForExit();
        lock (_errors)
            return _errorOutput.TryGetValue(program, out var text) ? text.ToString() : "";
    }

    public void Stop(Process program)
    {
        if (!program.HasExited)
            program.Kill(entireProcessTree: true);
        program.WaitForExit();
        if (ReferenceEquals(program, Program))
            Program = null;
    }

    public string Window(string title)
    {
        var window = "";
        WaitUntil(
            () => (window = Xdotool($"search --name \"{title}\"").Split('\n')[0].Trim()) != "",
            "the window"
        );
        return window;
    }

    public (int Width, int Height) WindowSize(string window)
    {
        var geometry = Xdotool($"getwindowgeometry --shell {window}");
        int Value(string key) =>
            int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    public string Xdotool(string arguments)
    {
        var info = Quiet("xdotool", arguments);
        info.Environment["DISPLAY"] = Name;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void WaitUntil(Func<bool> condition, string what, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (Program is { HasExited: true })
                Assert.Fail(
                    $"the program exited ({Program.ExitCode}) while waiting for {what}: {ErrorOutput(Program)}"
                );
            if (clock.Elapsed > (patience ?? Patience))
                Assert.Fail($"gave up waiting for {what}; the screen is in {Snapshot(what)}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Walks in short steps, pressing the keys for a moment each time and looking between steps, until the
    /// condition holds: a slow frame then cannot carry the walker past what it looks for.
    /// </summary>
    public void StepUntil(string window, string keys, Func<bool> condition, string what, int steps)
    {
        for (var step = 0; step < steps; step++)
        {
            if (condition())
                return;
            Xdotool($"keydown --window {window} {keys}");
            Thread.Sleep(120);
            Xdotool($"keyup --window {window} {keys}");
            var looking = Stopwatch.StartNew();
            while (looking.ElapsedMilliseconds < 600)
            {
                if (condition())
                    return;
                Thread.Sleep(50);
            }
        }
        WaitUntil(condition, what, TimeSpan.Zero);
    }

    /// <summary>Saves the whole screen as a picture beside the tests and returns its path.</summary>
    public string Snapshot(string what)
    {
        var folder = Directory
            .CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens"))
            .FullName;
        var name = new string([.. what.Select(c => char.IsLetterOrDigit(c) ? c : '-')]);
        var path = Path.Combine(folder, $"{Number}-{name}.png");
        File.WriteAllBytes(path, Screen.Capture());
        return path;
    }

    public static bool Near(Rgba32 pixel, Color expected, int tolerance = 10)
    {
        var e = expected.ToRgba32();
        return Math.Abs(pixel.R - e.R) <= tolerance
            && Math.Abs(pixel.G - e.G) <= tolerance
            && Math.Abs(pixel.B - e.B) <= tolerance;
    }

    private static ProcessStartInfo Quiet(string file, string arguments) =>
        new(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

    /// <summary>
    /// Stops everything and fails the test if a program logged an error: a window test that saw one has found
    /// a fault, whatever its screens showed.
    /// </summary>
    public void Dispose()
    {
        Screen.Dispose();
        foreach (var p in _programs.Append(_xvfb))
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit();
            p.Dispose();
        }
        var errors = Errors;
        Assert.True(
            errors.Count == 0,
            $"the programs logged {errors.Count} errors:\n" + string.Join("\n", errors.Take(10))
        );
    }

    /// <summary>Reads single pixels of a window straight from the X server.</summary>
    internal sealed class XScreen : IDisposable
    {
        private const int ZPixmap = 2;
        private readonly nint _display;

        // Xlib's own handler ends the process on any error, and a window read just as the program closes
        // it is one; ignored, the read returns nothing and the test looks again.
        private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

        public XScreen(string name)
        {
            XSetErrorHandler(IgnoreErrors);
            _display = XOpenDisplay(name);
            Assert.NotEqual(0, _display);
        }

        private delegate int XErrorHandler(nint display, nint error);

        [DllImport("libX11.so.6")]
        private static extern nint XSetErrorHandler(XErrorHandler handler);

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

        /// <summary>
        /// Every <paramref name="step"/>th pixel of a window's rectangle, row by row, read in one request; empty
        /// when the window cannot be read just then.
        /// </summary>
        public Rgba32[] Region(string window, int x, int y, int width, int height, int step)
        {
            var image = XGetImage(
                _display,
                (nint)ulong.Parse(window),
                x,
                y,
                (uint)width,
                (uint)height,
                ulong.MaxValue,
                ZPixmap
            );
            if (image == 0)
                return [];
            var pixels = new List<Rgba32>(width / step * (height / step + 1));
            for (var row = 0; row < height; row += step)
            for (var column = 0; column < width; column += step)
            {
                var value = XGetPixel(image, column, row);
                pixels.Add(new Rgba32((byte)(value >> 16), (byte)(value >> 8), (byte)value));
            }
            XDestroyImage(image);
            return [.. pixels];
        }

        /// <summary>The whole screen as a PNG.</summary>
        public byte[] Capture()
        {
            var root = XDefaultRootWindow(_display);
            var screen = XDefaultScreen(_display);
            int width = XDisplayWidth(_display, screen),
                height = XDisplayHeight(_display, screen);
            var image = XGetImage(
                _display,
                root,
                0,
                0,
                (uint)width,
                (uint)height,
                ulong.MaxValue,
                ZPixmap
            );
            var rgba = new byte[width * height * 4];
            if (image != 0)
            {
                for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var value = XGetPixel(image, x, y);
                    var i = (y * width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (
                        (byte)(value >> 16),
                        (byte)(value >> 8),
                        (byte)value,
                        255
                    );
                }
                XDestroyImage(image);
            }
            return Marrowfen.Engine.Imaging.ImageCodec.EncodePng(width, height, rgba);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nint XDefaultRootWindow(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XDefaultScreen(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XDisplayWidth(nint display, int screen);

        [DllImport("libX11.so.6")]
        private static extern int XDisplayHeight(nint display, int screen);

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
