using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Media;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Plays the launch movie "Loading" in the start scene behind the host's loading view, and turns the main
/// camera's background to the movie's dark blue once it starts, so the edges around it match.
/// </summary>
public sealed class GenLoadingVideoPlayer : Component
{
    public const string ClipPath = "Video/Loading";
    public const string PlayerObject = "Loading";
    public const string MainCameraTag = "MainCamera";
    public static readonly Color Backdrop = new(1 / 255f, 9 / 255f, 28 / 255f, 1);

    private VideoPlayer? _player;

    /// <summary>The "Loading" object: a full-screen picture with its player, and this component.</summary>
    public static Node Create()
    {
        var node = new Node(PlayerObject) { Layer = UIRoot.UILayer };
        var canvas = node.Add<Canvas>();
        canvas.SortOrder = -100;
        var picture = Kit.Into(node, Kit.Piece("Picture", 0, 0)).Stretch();
        picture.Add<RawImage>().RaycastTarget = false;
        picture.Add<VideoPlayer>();
        node.Add<GenLoadingVideoPlayer>();
        return node;
    }

    protected override void OnCreated()
    {
        _player = Node.GetInChildren<VideoPlayer>();
        if (_player is null || Host.Assets is not { } assets)
            return;
        _player.PlaybackStarted += OnStarted;
        _player.Clip = VideoClip.Load(assets, ClipPath);
    }

    protected override void OnFrame()
    {
        var canvas = Node.Get<Canvas>()!;
        canvas.ReferenceResolution = Canvas.PortraitReference;
        canvas.Fit(Host.UI.ScreenSize);
        // The movie covers the screen, cut at the sides rather than letterboxed.
        if (_player?.Texture is { } frame && Node.FindChild("Picture") is { } picture)
            Cover(picture, canvas.Size, frame.Width, frame.Height);
    }

    protected override void OnDestroyed()
    {
        if (_player is not null)
            _player.PlaybackStarted -= OnStarted;
    }

    private void OnStarted(VideoPlayer _)
    {
        foreach (var camera in Host.Scenes.FindComponents<Camera>())
            if (camera.Node.CompareTag(MainCameraTag))
                camera.BackgroundColor = Backdrop;
    }

    private static void Cover(Node picture, System.Numerics.Vector2 area, int width, int height)
    {
        var scale = MathF.Max(area.X / width, area.Y / height);
        var rect = picture.R();
        rect.AnchorMin = rect.AnchorMax = new(0.5f, 0.5f);
        rect.SizeDelta = new(width * scale, height * scale);
    }
}
