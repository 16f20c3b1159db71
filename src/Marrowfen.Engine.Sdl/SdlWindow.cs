using Marrowfen.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Marrowfen.Engine.Sdl;

/// <summary>Why the window or its OpenGL context could not be had, in one line for the user.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// A resizable SDL window with an OpenGL 3.3 core context. Turning it keeps the game's aspect and sizes
/// it to fit the desktop, so it never hangs off the screen.
/// </summary>
public sealed unsafe class SdlWindow : IWindow
{
    // The canvas reference is 2048 × 946; a portrait scene swaps it.
    private const float WideAspect = 2048f / 946f;
    private const float FillOfDesktop = 0.9f;

    private readonly SDL_Window* _window;
    private readonly SDL_GLContextState* _context;
    private readonly (int Width, int Height)? _fixedSize;
    private string _title;

    public SdlWindow(
        string title,
        Orientation orientation,
        bool hidden = false,
        (int Width, int Height)? size = null
    )
    {
        _title = title;
        _fixedSize = size;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new DisplayUnavailableException($"No display could be opened ({SDL_GetError()})");
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(
            SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK,
            (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE
        );
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var (w, h) = SizeFor(orientation);
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        if (hidden)
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        _window = SDL_CreateWindow(title, w, h, flags);
        if (_window == null)
            throw new DisplayUnavailableException($"Could not open a window: {SDL_GetError()}");
        _context = SDL_GL_CreateContext(_window);
        if (_context == null)
        {
            SDL_DestroyWindow(_window);
            throw new DisplayUnavailableException($"OpenGL 3.3 is not available: {SDL_GetError()}");
        }
        SDL_GL_MakeCurrent(_window, _context);
        SDL_GL_SetSwapInterval(1);
        SDL_SetWindowMinimumSize(_window, 320, 240);
        Orientation = orientation;
    }

    public Orientation Orientation { get; private set; }

    public int PixelWidth => PixelSize().Width;
    public int PixelHeight => PixelSize().Height;

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            SDL_SetWindowTitle(_window, value);
        }
    }

    /// <summary>Makes this window's GL context current on the calling thread.</summary>
    public void MakeCurrent() => SDL_GL_MakeCurrent(_window, _context);

    /// <summary>The GL entry point lookup for this window's context.</summary>
    public nint GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    public (int Width, int Height) PixelSize()
    {
        int w,
            h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        return (w, h);
    }

    /// <summary>The window's place on the desktop and its size, in desktop units.</summary>
    public (int X, int Y, int Width, int Height) Bounds()
    {
        int x,
            y,
            w,
            h;
        SDL_GetWindowPosition(_window, &x, &y);
        SDL_GetWindowSize(_window, &w, &h);
        return (x, y, w, h);
    }

    /// <summary>The usable area of the desktop the window is on (without panels and docks).</summary>
    public (int X, int Y, int Width, int Height) Desktop()
    {
        var usable = UsableArea(SDL_GetDisplayForWindow(_window));
        return (usable.x, usable.y, usable.w, usable.h);
    }

    public void MoveTo(int x, int y)
    {
        SDL_SetWindowPosition(_window, x, y);
        SDL_SyncWindow(_window);
    }

    public void SetOrientation(Orientation orientation)
    {
        if (orientation == Orientation)
            return;
        Orientation = orientation;
        var display = SDL_GetDisplayForWindow(_window);
        var (w, h) = SizeFor(orientation, display);
        var usable = UsableArea(display);
        var before = Bounds();
        SDL_SetWindowSize(_window, w, h);
        SDL_SyncWindow(_window);
        // The size the window took (never below its minimum) is the one to centre.
        var turned = Bounds();
        var (x, y) = TurnAround(
            before,
            (turned.Width, turned.Height),
            (usable.x, usable.y, usable.w, usable.h)
        );
        SDL_SetWindowPosition(_window, x, y);
        SDL_SyncWindow(_window);
    }

    /// <summary>
    /// Where a window of the new size goes so that it turns about its own centre, as far as the desktop's
    /// usable area lets it: a turned window that would hang off an edge slides back inside.
    /// </summary>
    public static (int X, int Y) TurnAround(
        (int X, int Y, int Width, int Height) window,
        (int Width, int Height) size,
        (int X, int Y, int Width, int Height) desktop
    )
    {
        var x = window.X + (window.Width - size.Width) / 2;
        var y = window.Y + (window.Height - size.Height) / 2;
        return (
            Keep(x, size.Width, desktop.X, desktop.Width),
            Keep(y, size.Height, desktop.Y, desktop.Height)
        );

        static int Keep(int at, int length, int start, int room) =>
            length >= room ? start : Math.Clamp(at, start, start + room - length);
    }

    private (int Width, int Height) SizeFor(
        Orientation orientation,
        SDL_DisplayID display = default
    )
    {
        if (_fixedSize is not { } size)
            return FitDesktop(orientation, display);
        var (w, h) = Turn(size, orientation);
        var desktop = UsableArea(display);
        return ShrinkToFit(w, h, desktop.w, desktop.h);
    }

    /// <summary>A size scaled down, keeping its shape, until it fits the desktop; a size that fits stays.</summary>
    public static (int Width, int Height) ShrinkToFit(
        int width,
        int height,
        int desktopWidth,
        int desktopHeight
    )
    {
        var scale = MathF.Min(
            1,
            MathF.Min(desktopWidth / (float)width, desktopHeight / (float)height)
        );
        return ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
    }

    private static SDL_Rect UsableArea(SDL_DisplayID display)
    {
        if (display == 0)
            display = SDL_GetPrimaryDisplay();
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(display, &usable) || usable.w <= 0 || usable.h <= 0)
            usable = new SDL_Rect { w = 1280, h = 720 };
        return usable;
    }

    /// <summary>A chosen size with its longer side across for landscape and down for portrait.</summary>
    public static (int Width, int Height) Turn(
        (int Width, int Height) size,
        Orientation orientation
    )
    {
        var (longer, shorter) = size.Width >= size.Height ? size : (size.Height, size.Width);
        return orientation == Orientation.Portrait ? (shorter, longer) : (longer, shorter);
    }

    /// <summary>
    /// The largest window of the game's aspect that fits nine tenths of the desktop's usable area (without
    /// its panels and docks).
    /// </summary>
    public static (int Width, int Height) FitDesktop(
        Orientation orientation,
        SDL_DisplayID display = default
    )
    {
        var usable = UsableArea(display);
        return Fit(orientation, usable.w, usable.h);
    }

    /// <summary>The window size for a desktop of the given size: the game's aspect, nine tenths of it at most.</summary>
    public static (int Width, int Height) Fit(
        Orientation orientation,
        int desktopWidth,
        int desktopHeight
    )
    {
        var aspect = orientation == Orientation.Portrait ? 1 / WideAspect : WideAspect;
        float maxW = desktopWidth * FillOfDesktop,
            maxH = desktopHeight * FillOfDesktop;
        var w = maxW;
        var h = w / aspect;
        if (h > maxH)
            (h, w) = (maxH, maxH * aspect);
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }

    public bool PumpEvents(IInputSink input) => SdlInput.Pump(input);

    public void Present() => SDL_GL_SwapWindow(_window);

    public void SetTextInput(bool active, RectI caretArea)
    {
        if (!active)
        {
            SDL_StopTextInput(_window);
            return;
        }
        var rect = new SDL_Rect
        {
            x = caretArea.X,
            y = caretArea.Y,
            w = caretArea.Width,
            h = caretArea.Height,
        };
        SDL_SetTextInputArea(_window, &rect, 0);
        SDL_StartTextInput(_window);
    }

    public string? GetClipboardText() => SDL_GetClipboardText();

    public void SetClipboardText(string text) => SDL_SetClipboardText(text);

    public void Dispose()
    {
        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }
}
