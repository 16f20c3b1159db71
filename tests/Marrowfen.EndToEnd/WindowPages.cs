using System.Diagnostics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>The colours the window tests tell the program's buttons and screens by.</summary>
internal static class Hues
{
    /// <summary>A lit button's brass face.</summary>
    public static bool Brass(Rgba32 p) => p.R > 200 && p.G > 140 && p.B < 160;

    /// <summary>A button that cannot be pressed yet.</summary>
    public static bool Grey(Rgba32 p) =>
        p.R is > 100 and < 180 && Math.Abs(p.R - p.B) < 40 && Math.Abs(p.G - p.B) < 30;

    /// <summary>The deck's teal controls, told by hue so that a guide's shade over them does not hide them.</summary>
    public static bool Teal(Rgba32 p) => p.G > 80 && p.G > 1.4f * p.R && p.B > 1.3f * p.R;
}

/// <summary>
/// A portrait page in the program's window. Its canvas is 946 units wide and 2048 high, fitted whole into the
/// window; its buttons stand one above the other, measured in canvas units up from the bottom edge.
/// </summary>
internal sealed record PortraitPage(VirtualDisplay X, string Window, int Width, int Height)
{
    public static PortraitPage Of(VirtualDisplay x, string window)
    {
        var (width, height) = x.WindowSize(window);
        return new PortraitPage(x, window, width, height);
    }

    private float Scale => MathF.Min(Width / 946f, Height / 2048f);

    // Left of the captions, on the buttons' plain faces.
    public int Face => (int)(Width / 2 - 170 * Scale);

    public int Up(float units) => (int)(Height - units * Scale);

    /// <summary>Where a tap on the face of the button so far up lands, in window pixels.</summary>
    public (int X, int Y) Button(float fromBottom) => (Face, Up(fromBottom));

    public Rgba32 Pixel(float fromBottom) => X.Screen.Pixel(Window, Face, Up(fromBottom));

    public bool Brass(float fromBottom) => Hues.Brass(Pixel(fromBottom));

    public bool Near(float fromBottom, Color colour, int tolerance) =>
        VirtualDisplay.Near(Pixel(fromBottom), colour, tolerance);
}

/// <summary>
/// A landscape screen in the program's window: a canvas of 2048 × 946 units, with y measured down from the top
/// edge, scaled to the window's width.
/// </summary>
internal sealed record LandscapePage(VirtualDisplay X, string Window, float Scale)
{
    /// <summary>The screen when the window has the reference shape, else null.</summary>
    public static LandscapePage? Of(VirtualDisplay x, string window)
    {
        var (width, height) = x.WindowSize(window);
        // The points are laid out for the reference shape; another shape would move the anchored ones.
        var shape = width / (float)height / (2048f / 946);
        return shape is > 0.97f and < 1.03f ? new LandscapePage(x, window, width / 2048f) : null;
    }

    public (int X, int Y) At((float X, float Y) canvas) =>
        ((int)(canvas.X * Scale), (int)(canvas.Y * Scale));

    public Rgba32 Pixel((float X, float Y) canvas)
    {
        var (x, y) = At(canvas);
        return X.Screen.Pixel(Window, x, y);
    }

    public bool Near((float X, float Y) canvas, Color colour, int tolerance) =>
        VirtualDisplay.Near(Pixel(canvas), colour, tolerance);

    public bool Matches((float X, float Y) canvas, Func<Rgba32, bool> test) => test(Pixel(canvas));
}

/// <summary>Taps into a window of the test's display.</summary>
internal static class Taps
{
    public static void Tap(this VirtualDisplay x, string window, (int X, int Y) at) =>
        x.Xdotool($"mousemove --window {window} {at.X} {at.Y} click 1");

    /// <summary>
    /// Taps and waits a few seconds for the tap to take, again and again: a page still fading in or loading
    /// lets the first taps pass.
    /// </summary>
    public static void TapUntil(
        this VirtualDisplay x,
        string window,
        (int X, int Y) at,
        Func<bool> done,
        string what,
        TimeSpan? patience = null
    ) =>
        x.WaitUntil(
            () =>
            {
                if (done())
                    return true;
                x.Tap(window, at);
                var waiting = Stopwatch.StartNew();
                while (waiting.ElapsedMilliseconds < 3000)
                {
                    if (done())
                        return true;
                    Thread.Sleep(50);
                }
                return false;
            },
            what,
            patience ?? TimeSpan.FromSeconds(60)
        );
}
