using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Saves one picture of each stage the automatic player reaches in a match, once the stage has held still a
/// while at one screen size, so that the picture shows the stage and not the change into it (a turning
/// window, a page sliding in).
/// <para>
/// Frames are drawn into a picture of the screen's own size, never the window's buffer, which lags a turn
/// of the window. Only the few frames before a picture are drawn: the rest change nothing a picture shows,
/// and drawing every frame in software is what made drawn matches crawl.
/// </para>
/// </summary>
public sealed class StageShots
{
    private const int SettleFrames = 90;

    // The reveal flickers between the roles before it lands on the player's, and holds it a while.
    private const int RevealFrames = (int)(
        (RoleDisplayPanel.ShowTime + RoleDisplayPanel.FlashTotalTime + 1.5f) * 60
    );

    // Drawn ahead of the picture, so that cameras into textures and first uploads have caught up.
    private const int DrawnAhead = 3;

    private readonly string _folder;
    private readonly EngineHost _host;
    private readonly ShotDevice _device;
    private readonly RenderTexture _screen = new(1, 1);
    private readonly HashSet<string> _taken = [];
    private readonly bool _byName;
    private string _stage = "";
    private int _steady;
    private int _count;
    private int _match;

    /// <param name="byName">Each picture is saved as the stage's name alone, replacing one taken before,
    /// instead of numbered by match and order.</param>
    public StageShots(string folder, EngineHost host, ShotDevice device, bool byName = false)
    {
        _folder = folder;
        _byName = byName;
        _host = host;
        _device = device;
        SceneRenderer.For(host).ScreenTarget = _screen;
    }

    /// <summary>Wraps the window's renderer so that frames are drawn only when a picture needs them.</summary>
    public static Devices Wrap(Devices devices) =>
        devices.Graphics is { } graphics
            ? devices with
            {
                Graphics = new ShotDevice(graphics),
            }
            : devices;

    /// <summary>Starts a match's pictures: every stage is pictured once in each match.</summary>
    public void Begin(int match)
    {
        (_match, _stage, _steady) = (match, "", 0);
        _taken.Clear();
    }

    /// <summary>True once the stage has its picture; the player waits for it before acting.</summary>
    public bool Pictured(string stage) => _taken.Contains(stage);

    /// <summary>Before a frame: fits the picture to the screen and decides whether the frame is drawn.</summary>
    public void BeforeFrame()
    {
        Fit();
        _device.Drawing =
            _stage.Length > 0 && !_taken.Contains(_stage) && _steady >= Settle(_stage) - DrawnAhead;
    }

    /// <summary>Draws this frame whatever the pictures need: the game reads a picture of its own from it.</summary>
    public void DrawFrame() => _device.Drawing = true;

    /// <summary>
    /// After a frame and the player's look at it: saves the picture once the stage has settled. An empty stage
    /// is one not pictured.
    /// </summary>
    public void AfterFrame(string stage)
    {
        if (stage != _stage)
            (_stage, _steady) = (stage, 0);
        var drawn = _device.Drawing;
        _device.Drawing = false;
        // A screen that changed size during the frame is drawn again at its new size before it counts.
        if (Fit())
            return;
        if (stage.Length == 0 || ++_steady < Settle(stage) || !drawn || !_taken.Add(stage))
            return;
        Directory.CreateDirectory(_folder);
        var pixels = new byte[_screen.Width * _screen.Height * 4];
        _device.ReadPixels(_screen, new RectI(0, 0, _screen.Width, _screen.Height), pixels);
        var name = _byName ? stage : $"match{_match}-{++_count:00}-{stage}";
        var file = Path.Combine(_folder, name + ".png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(_screen.Width, _screen.Height, pixels));
    }

    // The company stands round the table only for the first moments on deck, before it walks off to work
    // and before the first guide tip comes up over it.
    private const int DeckFrames = 18;

    private static int Settle(string stage) =>
        stage switch
        {
            "role" => RevealFrames,
            "map" => DeckFrames,
            _ => SettleFrames,
        };

    /// <summary>Sizes the picture to the screen the pages lay out for; true when it changed.</summary>
    private bool Fit()
    {
        var size = _host.UI.ScreenSize;
        var (width, height) = ((int)size.X, (int)size.Y);
        if (width == _screen.Width && height == _screen.Height)
            return false;
        _screen.Resize(Math.Max(1, width), Math.Max(1, height));
        _steady = 0;
        return true;
    }
}

/// <summary>A renderer that draws only while <see cref="Drawing"/> is on; reading back always works.</summary>
public sealed class ShotDevice(IGraphicsDevice inner) : IGraphicsDevice
{
    public bool Drawing { get; set; }

    public string Description => inner.Description;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public int DrawCalls => inner.DrawCalls;

    public void BeginFrame() => inner.BeginFrame();

    public void Render(RenderView view)
    {
        if (Drawing)
            inner.Render(view);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        if (Drawing)
            inner.Blit(source, destination, material);
    }

    public void ReadPixels(RenderTexture? source, RectI area, Span<byte> rgba) =>
        inner.ReadPixels(source, area, rgba);

    public void Finish() => inner.Finish();

    public bool IsOpaque(Texture texture) => inner.IsOpaque(texture);

    public PassTimes? Passes
    {
        get => inner.Passes;
        set => inner.Passes = value;
    }

    public void Dispose() => inner.Dispose();
}
