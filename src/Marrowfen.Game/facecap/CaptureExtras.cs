/*
 * Takes a scaled screenshot of a camera and plays a loading movie, in two components that do not
 * call each other. A capture is a routine spread over frames: it works out the window area to
 * read, renders the camera off screen, copies the pixels into screenshot, resamples them into
 * result and raises the event. Its fields hold one capture's state, so start the next only after
 * that event. VideoController keeps its node hidden except while the movie plays, and Layout
 * builds such a node.
 */
using System.Collections;
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Media;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.FaceCap;

/// <summary>
/// A screenshot of the camera on this object, cut to the tall screen's shape and scaled to the asked size,
/// optionally saved as a PNG in the game's data folder. Raises "AVATAR_CAPTURE_SUCCESS" with the file's path.
/// </summary>
public sealed class CaptureCameraBehaviour : Component
{
    public const string AVATAR_CAPTURE_SUCCESS = "AVATAR_CAPTURE_SUCCESS";
    private const float ReferenceAspect = 0.5622189f;

    /// <summary>
    /// Blank columns left at each side of the screenshot when the window is narrower than the
    /// reference shape; otherwise 0.
    /// </summary>
    public float desX;
    public RectF rect;
    public int texW,
        texH;

    [NotCloned]
    private RenderTexture? _target;

    [NotCloned]
    public Texture2D? screenshot,
        result;

    /// <summary>The folder screenshots are saved in.</summary>
    public static string SaveFolder
    {
        get => s_saveFolder ?? LibOwner.Net.ImageLoader.PersistentDataPath;
        set => s_saveFolder = value;
    }

    /// <summary>
    /// Null means the persistent data path, which the getter then looks up on each read.
    /// </summary>
    private static string? s_saveFolder;

    public void startCapture(int w, int h, bool save, string name) =>
        StartRoutine(Capture(w, h, save, name));

    public void scale() { }

    /// <summary>A screenshot name is a plain file name: no folder, no way out of the data folder.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(['/', '\\', '\0', ':']) < 0
        && name is not "." and not ".."
        && Path.GetFileName(name) == name;

    private IEnumerator Capture(int w, int h, bool save, string name)
    {
        var camera = Node.Get<Camera>();
        // Ends without raising the event, so a caller waiting for it hears nothing.
        if (camera is null || w <= 0 || h <= 0)
            yield break;
        var window = Host.Devices.Window;
        float W = window?.PixelWidth ?? 750,
            H = window?.PixelHeight ?? 1334;
        // Width of the reference shape at full window height. A 1000x1000 window gives c = 562.2
        // and an offset of 218.9; a 500x1000 window gives desX = 31 and offset 0.
        var c = H * ReferenceAspect;
        float offset;
        if (W / H > ReferenceAspect)
        {
            offset = (W - c) / 2;
            desX = 0;
        }
        else
        {
            desX = (int)((c - W) / 2);
            offset = 0;
        }
        var aspect = w / (float)h;
        float readWidth,
            readHeight;
        if (aspect > ReferenceAspect)
        {
            (texW, texH) = ((int)c, (int)(H / aspect));
            (readWidth, readHeight) = (c - 2 * desX, H / aspect);
        }
        else
        {
            (texW, texH) = ((int)(aspect * H), (int)H);
            (readWidth, readHeight) = (aspect * H - 2 * desX, H);
            // Centres the narrower cut within the reference shape: for 300x600 in a 1000x1000
            // window, texW is 500 and the offset grows by 31.1 to 250.
            offset += (c - texW) / 2;
        }
        rect = new RectF(offset, 0, readWidth, readHeight);
        yield return Wait.Frame;

        _target = new RenderTexture((int)W, (int)H, depth: true);
        camera.Target = _target;
        // The camera needs a frame to render into the new target before its pixels are read.
        yield return Wait.Frame;
        screenshot = new Texture2D(Math.Max(1, texW), Math.Max(1, texH));
        // Columns the read does not cover, such as the desX margins, stay transparent.
        screenshot.Fill(Color.Clear);
        // The width limit keeps a row that starts at desX from spilling into the next one.
        var area = new RectI(
            (int)rect.X,
            (int)rect.Y,
            Math.Min((int)rect.Width, texW - (int)desX),
            Math.Min((int)rect.Height, texH)
        );
        // Without a graphics device the screenshot stays clear, yet the routine still finishes and
        // raises the event.
        if (Host.Devices.Graphics is { } device && area.Width > 0 && area.Height > 0)
        {
            var pixels = new byte[area.Width * area.Height * 4];
            device.ReadPixels(_target, area, pixels);
            for (var y = 0; y < area.Height; y++)
                pixels
                    .AsSpan(y * area.Width * 4, area.Width * 4)
                    .CopyTo(screenshot.Pixels[(((y * texW) + (int)desX) * 4)..]);
            screenshot.MarkChanged();
        }
        yield return Wait.Frame;

        result = new Texture2D(w, h);
        for (var i = 0; i < h; i++)
        {
            // Source row i lands in row h - 1 - i, which turns the picture upside down relative to
            // the screenshot.
            for (var j = 0; j < w; j++)
                result.SetPixel(
                    j,
                    h - 1 - i,
                    screenshot.SampleBilinear(j / (float)w, i / (float)h).ToRgba32()
                );
            // Spreads the per-pixel work: a height of 100 pauses after rows 0, 30, 60 and 90.
            if (i % 30 == 0)
                yield return Wait.Frame;
        }
        result.MarkChanged();

        camera.Target = null;
        _target.Dispose();
        _target = null;
        // Stays empty when saving was not asked for or the name is refused; listeners get the
        // event either way.
        var path = "";
        if (save)
        {
            if (!IsPlainName(name))
                Logger.LogError(
                    nameof(CaptureCameraBehaviour),
                    "a screenshot name must be a plain file name: {0}",
                    name
                );
            else
            {
                path = Path.Combine(SaveFolder, name + ".png");
                Directory.CreateDirectory(SaveFolder);
                File.WriteAllBytes(path, result.EncodePng());
                Logger.LogInfo(nameof(CaptureCameraBehaviour), "截屏了一张照片: {0}", path);
            }
        }
        EventManager.Invoke(AVATAR_CAPTURE_SUCCESS, path);
    }

    /// <summary>
    /// Frees the target when the component goes away in mid-capture; a finished capture has already
    /// set it to null.
    /// </summary>
    protected override void OnDestroyed()
    {
        _target?.Dispose();
        _target = null;
    }
}

/// <summary>
/// The full-screen loading movie "Loading_1" over the capture screen while the camera opens: played once on
/// black, without controls, then gone. The clip is the content build's own movie form.
/// </summary>
public sealed class VideoController : Component
{
    public const string Movie = "Loading_1.mp4";
    public const string ClipPath = "Video/Loading_1";
    public Node? video;

    [NotCloned]
    private VideoPlayer? _player;

    public bool IsPlaying => _player is { IsPlaying: true };

    protected override void OnCreated() => video?.SetActive(false);

    protected override void OnStart()
    {
        if (video is null)
            return;
        if (video.Get<Image>() is { } black)
            black.Color = Color.Black;
        // Inactive nodes must be included, because OnCreated has just switched this one off.
        _player = video.GetInChildren<VideoPlayer>(includeInactive: true);
        if (_player is null || Host.Assets is null)
        {
            video.SetActive(false);
            return;
        }
        if (VideoClip.Load(Host.Assets, ClipPath) is not { } clip)
        {
            Logger.LogWarning(nameof(VideoController), "no movie at {0}", ClipPath);
            video.SetActive(false);
            return;
        }
        video.SetActive(true);
        _player.IsLooping = false;
        // Subscribed before Play, so that the end of even a very short clip still hides the
        // screen.
        _player.LoopPointReached += OnEnded;
        _player.Clip = clip;
        _player.Play();
    }

    private void OnEnded(VideoPlayer _) => video?.SetActive(false);

    protected override void OnDestroyed()
    {
        if (_player is not null)
            _player.LoopPointReached -= OnEnded;
    }

    /// <summary>The movie's screen: black, with the picture in the middle at the movie's own shape.</summary>
    public static Node Layout()
    {
        var root = Kit.Screen("video");
        root.Get<Image>()!.Color = Color.Black;
        var picture = Kit.Into(root, Kit.Piece("Picture", 0, 0)).Stretch();
        picture.Add<RawImage>().RaycastTarget = false;
        picture.Add<AspectFit>();
        // Playback waits for OnStart, which first sets the clip and the end handler.
        picture.Add<VideoPlayer>().PlayOnAwake = false;
        return root;
    }

    /// <summary>Keeps the movie whole inside its screen, with black bars where the shapes differ.</summary>
    private sealed class AspectFit : Component
    {
        protected override void OnLateFrame()
        {
            if (
                Node.Get<VideoPlayer>()?.Texture is not { } frame
                || Node.Parent?.Get<Engine.UI.UIRect>() is not { } area
            )
                return;
            var size = area.Rect;
            // The smaller ratio lets both sides fit: a 1920x1080 frame in a 750x1334 area scales
            // by 0.39 to about 750x422.
            var scale = MathF.Min(size.Width / frame.Width, size.Height / frame.Height);
            var rect = Node.R();
            // With both anchors on the centre point, SizeDelta is the picture's full size; this
            // replaces the stretch set in Layout.
            rect.AnchorMin = rect.AnchorMax = new(0.5f, 0.5f);
            rect.SizeDelta = new(frame.Width * scale, frame.Height * scale);
        }
    }
}
