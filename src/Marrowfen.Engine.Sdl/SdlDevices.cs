using Marrowfen.Engine.Platform;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Marrowfen.Engine.Sdl;

public sealed record SdlOptions(
    string Title = "Marrowfen",
    Orientation Orientation = Orientation.Landscape,
    bool Hidden = false,
    // A size the user asked for; turning the window swaps its sides.
    (int Width, int Height)? Size = null
);

/// <summary>Builds the desktop's devices: window and renderer must open; sound, microphone and camera may not.</summary>
public static class SdlDevices
{
    /// <exception cref="DisplayUnavailableException">No display, or no OpenGL 3.3.</exception>
    public static Devices Create(SdlOptions? options = null)
    {
        options ??= new SdlOptions();
        SDL_SetHint(SDL_HINT_APP_NAME, options.Title);
        // Without a Wayland session the Wayland probe only adds noise to the one line we print.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        var window = new SdlWindow(
            options.Title,
            options.Orientation,
            options.Hidden,
            options.Size
        );
        GL gl;
        try
        {
            gl = GL.GetApi(window.GetProcAddress);
            var major = gl.GetInteger(GetPName.MajorVersion);
            var minor = gl.GetInteger(GetPName.MinorVersion);
            if (major * 10 + minor < 33)
                throw new DisplayUnavailableException(
                    $"OpenGL 3.3 is needed; this display offers {major}.{minor}"
                );
        }
        catch
        {
            window.Dispose();
            throw;
        }
        var device = new GlDevice(gl, window.PixelSize);
        return new Devices(
            window,
            device,
            SdlAudioOutput.TryOpen(),
            static () => SdlMicrophone.TryOpen(),
            static () => SdlCamera.TryOpen()
        );
    }
}
