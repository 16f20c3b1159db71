/*
 * Lists cameras, opens one and copies its frames into a caller's buffer as tightly packed RGBA.
 * TryOpen picks the device and its format, after which the caller polls TryReadFrame. Width and
 * Height follow the latest converted frame, so they can change between reads and should be checked
 * after each one.
 */
using Marrowfen.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Marrowfen.Engine.Sdl;

/// <summary>A camera through SDL's camera API, converted to RGBA frames. Prefers a front-facing one.</summary>
public sealed unsafe class SdlCamera : ICameraDevice
{
    private readonly SDL_Camera* _camera;

    private SdlCamera(SDL_Camera* camera, string name, bool frontFacing)
    {
        _camera = camera;
        Name = name;
        IsFrontFacing = frontFacing;
        // When SDL can't tell the format yet, both sizes stay 0 until a frame is read.
        SDL_CameraSpec spec;
        if (SDL_GetCameraFormat(camera, &spec))
            (Width, Height) = (spec.width, spec.height);
    }

    public string Name { get; }
    public bool IsFrontFacing { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The names of the cameras present.</summary>
    public static IReadOnlyList<string> List()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA))
            return [];
        int count;
        var ids = SDL_GetCameras(&count);
        if (ids == null)
            return [];
        var names = new List<string>(count);
        for (var i = 0; i < count; i++)
            names.Add(SDL_GetCameraName(ids[i]) ?? $"camera {i}");
        // SDL allocated the id array, so it has to be freed here, after the names are read.
        SDL_free(ids);
        return names;
    }

    /// <summary>Opens a camera asking for <paramref name="width"/> × <paramref name="height"/>; null when there is none.</summary>
    public static SdlCamera? TryOpen(int width = 720, int height = 1280, int fps = 30)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA))
            return null;
        int count;
        var ids = SDL_GetCameras(&count);
        if (ids == null || count == 0)
        {
            if (ids != null)
                SDL_free(ids);
            return null;
        }
        var chosen = ids[0];
        // There is no break, so the last front-facing camera wins; with none, the first in the
        // list stays chosen.
        for (var i = 0; i < count; i++)
            if (
                SDL_GetCameraPosition(ids[i]) == SDL_CameraPosition.SDL_CAMERA_POSITION_FRONT_FACING
            )
                chosen = ids[i];
        SDL_free(ids);
        var spec = new SDL_CameraSpec
        {
            format = SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
            width = width,
            height = height,
            framerate_numerator = fps,
            framerate_denominator = 1,
        };
        var camera = SDL_OpenCamera(chosen, &spec);
        // When the requested format is refused, take whatever the camera offers. TryReadFrame
        // converts each frame anyway, but its size may then differ from the one asked for.
        if (camera == null)
            camera = SDL_OpenCamera(chosen, null);
        if (camera == null)
            return null;
        var front =
            SDL_GetCameraPosition(chosen) == SDL_CameraPosition.SDL_CAMERA_POSITION_FRONT_FACING;
        return new SdlCamera(camera, SDL_GetCameraName(chosen) ?? "camera", front);
    }

    public bool TryReadFrame(Span<byte> rgba)
    {
        ulong stamp;
        // Doesn't wait: null simply means no new frame is ready, and the caller tries again later.
        var frame = SDL_AcquireCameraFrame(_camera, &stamp);
        if (frame == null)
            return false;
        try
        {
            // ABGR8888 is R, G, B, A in memory on little-endian machines.
            var converted = SDL_ConvertSurface(frame, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            if (converted == null)
                return false;
            (Width, Height) = (converted->w, converted->h);
            var rowBytes = converted->w * 4;
            // The sizes are already updated here, so a caller whose buffer was too small can
            // allocate Width * Height * 4 bytes and catch a later frame. 1280 × 720 needs 3686400.
            if (rgba.Length < rowBytes * converted->h)
            {
                SDL_DestroySurface(converted);
                return false;
            }
            var source = (byte*)converted->pixels;
            // Rows are copied one by one because pitch may include padding, which the packed
            // output leaves out.
            for (var y = 0; y < converted->h; y++)
                new ReadOnlySpan<byte>(source + y * converted->pitch, rowBytes).CopyTo(
                    rgba.Slice(y * rowBytes, rowBytes)
                );
            SDL_DestroySurface(converted);
            return true;
        }
        finally
        {
            // Runs on every return above. SDL has a limited set of frame buffers, and keeping them
            // would stop new frames from coming.
            SDL_ReleaseCameraFrame(_camera, frame);
        }
    }

    public void Dispose() => SDL_CloseCamera(_camera);
}
