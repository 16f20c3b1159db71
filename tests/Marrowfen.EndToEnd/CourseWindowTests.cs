using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The real program's how-to-play course, opened from the home page's button: its pages turn forward and
/// back, each with a picture of its own, and it closes back to home.
/// </summary>
public sealed class CourseWindowTests : IDisposable
{
    // Portrait canvas units: x from the middle, y up from the bottom edge, on the buttons' faces.
    private const float SubmitFromBottom = 187;
    private const float StartFromBottom = 385;
    private static readonly (float X, float Y) CourseButton = (305, 1021);
    private static readonly (float X, float Y) Back = (-260, 545);
    private static readonly (float X, float Y) Next = (260, 545);

    // Beside the close button's cross, on its red.
    private static readonly (float X, float Y) Close = (380, 1525);

    // A row across the page's picture.
    private const float PictureFromBottom = 1260;
    private const float PictureHalfWidth = 380;

    private readonly VirtualDisplay _x = VirtualDisplay.Free(
        660 + Environment.ProcessId % 40,
        "1600x1000x24"
    );
    private readonly string _data = Directory
        .CreateTempSubdirectory("marrowfen-course-e2e-")
        .FullName;

    private string _window = "";
    private PortraitPage _page = null!;

    [Fact]
    public void The_course_opens_from_home_turns_its_pages_forward_and_back_and_closes()
    {
        // A fresh player is led to their first match before anything else on home; this one has been.
        Directory.CreateDirectory(Path.Combine(_data, "data"));
        File.WriteAllText(
            Path.Combine(_data, "data", "prefs.json"),
            """{"int":{"brimlet_ShowEnterGameGuide":1}}"""
        );
        _x.Start(
            typeof(DesktopHost).Assembly.Location,
            $"--data \"{_data}\" --language en --seed 5"
        );
        _window = _x.Window("Marrowfen");
        _page = PortraitPage.Of(_x, _window);
        _x.WaitUntil(
            () => _page.Brass(SubmitFromBottom),
            "the profile's submit button",
            TimeSpan.FromSeconds(90)
        );
        _x.TapUntil(
            _window,
            _page.Button(SubmitFromBottom),
            () => _page.Brass(StartFromBottom),
            "the home page's start button"
        );

        // The first page has no page before it: Back is switched off.
        _x.TapUntil(_window, At(CourseButton), () => Open && !Is(Back, Blue), "the course");
        Assert.True(Is(Next, Hues.Brass), "the first page has no Next");
        var first = Picture();

        _x.TapUntil(_window, At(Next), () => Is(Back, Blue), "the second page");
        _x.WaitUntil(() => !Picture().SequenceEqual(first), "the second page's picture");

        _x.TapUntil(_window, At(Back), () => !Is(Back, Blue), "the first page again");
        _x.WaitUntil(() => Picture().SequenceEqual(first), "the first page's picture again");

        _x.TapUntil(_window, At(Close), () => !Open, "the course to close");
        _x.WaitUntil(() => _page.Brass(StartFromBottom), "home again");
    }

    private bool Open => Is(Close, Red);

    private static bool Red(Rgba32 p) => p.R > 180 && p.R > 2 * p.G && p.R > 2 * p.B;

    // A button that can be pressed, where a switched-off one is grey.
    private static bool Blue(Rgba32 p) => p.B > 100 && p.B > 1.6f * p.R && p.G > p.R;

    private (int X, int Y) At((float X, float Y) canvas)
    {
        var (width, height) = (_page.Width, _page.Height);
        var scale = MathF.Min(width / 946f, height / 2048f);
        return ((int)(width / 2 + canvas.X * scale), (int)(height - canvas.Y * scale));
    }

    private bool Is((float X, float Y) canvas, Func<Rgba32, bool> test)
    {
        var (x, y) = At(canvas);
        return test(_x.Screen.Pixel(_window, x, y));
    }

    private Rgba32[] Picture() =>
        [
            .. Enumerable
                .Range(0, 32)
                .Select(i =>
                {
                    var (x, y) = At(
                        (-PictureHalfWidth + i * PictureHalfWidth / 16, PictureFromBottom)
                    );
                    return _x.Screen.Pixel(_window, x, y);
                }),
        ];

    public void Dispose()
    {
        _x.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException) { }
    }
}
