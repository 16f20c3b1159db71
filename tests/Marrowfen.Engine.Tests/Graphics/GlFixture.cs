using System.Diagnostics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Engine.Tests.Graphics;

/// <summary>
/// One hidden window with a real OpenGL context for the whole test run; SDL allows one per process.
/// Without a display it starts a virtual one.
/// </summary>
public sealed class GlFixture : IDisposable
{
    private readonly Process? _xvfb;

    public GlFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var display = 200 + Environment.ProcessId % 500;
            _xvfb = Process.Start(
                new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x720x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                }
            );
            var socket = $"/tmp/.X11-unix/X{display}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            // SDL reads the native environment, which Environment.SetEnvironmentVariable leaves alone.
            SetEnv("DISPLAY", $":{display}", 1);
        }
        // The renderer tests need no sound; the dummy driver keeps a missing sound card quiet.
        SetEnv("SDL_AUDIO_DRIVER", "dummy", 0);
        Devices = SdlDevices.Create(new SdlOptions("renderer tests", Hidden: true)) with
        {
            AudioOutput = null,
        };
    }

    public Devices Devices { get; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        Devices.Graphics?.Dispose();
        Devices.Window?.Dispose();
        if (_xvfb is { HasExited: false })
            _xvfb.Kill();
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("gl")]
public sealed class GlCollection : ICollectionFixture<GlFixture>;
