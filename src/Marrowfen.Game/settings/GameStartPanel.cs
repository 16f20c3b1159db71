using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using UnityCallNative;

namespace Marrowfen;

/// <summary>
/// The lobby's first page over a looping picture of the lounge: play, the skin shop, invite, and the way out.
/// The loop is the lobby scene's slowly turning camera drawn into the page's picture.
/// </summary>
public sealed partial class GameStartPanel : UIPage
{
    public const int VideoWidth = 1624;
    public const int VideoHeight = 750;

    private RawImage? homeVideoRawTex;
    private RenderTexture? _target;
    private bool _sized;

    public GameStartPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.GameStartPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    /// <summary>The lobby scene's camera that plays the loop; none outside the lobby.</summary>
    public static Func<Camera?> VideoPlayer { get; set; } = () => LobbyScene.LoopCamera;

    public override void Awake(Node go)
    {
        homeVideoRawTex = Find<RawImage>("homeVideoRawTex");
        RoomUi.Caption(Find<MyButton>("gameStartBtn"), "11055");
        RoomUi.Caption(Find<MyButton>("shoppingBtn"), "11056");
        RoomUi.Caption(Find<MyButton>("btnCallNative"), "11057");
        RoomUi.Caption(Find<MyButton>("btnExitGame"), "183");
        RoomUi.Caption(Find<MyButton>("btnInvite"), "11001");
        RoomUi.Caption(Find<MyButton>("btnShare"), "11058");
        AddUIEventListener(Find<MyButton>("gameStartBtn"), ShowHome);
        AddUIEventListener(Find<MyButton>("bg"), ShowHome);
        AddUIEventListener(
            Find<MyButton>("shoppingBtn"),
            static () => UIPage.ShowPage<ShopPanel>()
        );
        AddUIEventListener(
            Find<MyButton>("btnCallNative"),
            static () => NativeHost.UnityCallNative("CallNative")
        );
        AddUIEventListener(Find<MyButton>("btnExitGame"), EnterGameHelper.CheckGoBackHome);
        AddUIEventListener(Find<MyButton>("btnInvite"), Invite);
        AddUIEventListener(Find<MyButton>("btnShare"), static () => { });
    }

    private static void ShowHome() => EventManager.Invoke(GameEvent.OnShowHomeUI);

    private static void Invite()
    {
        Logger.LogInfo(nameof(GameStartPanel), "Invite()");
        SocialBinder.Invite((int)GameType.Marrowfen, NetworkManager.GetGameId());
    }

    public override void Active()
    {
        base.Active();
        if (homeVideoRawTex == null)
            return;
        if (!_sized)
        {
            _sized = true;
            SizeToCover();
        }
        homeVideoRawTex.Node.SetActive(false);
        ReleaseTarget();
        // Without the lobby's camera nothing would ever draw into the picture, and a texture never drawn
        // into shows whatever the graphics memory held; the page then stands on its backdrop alone.
        if (VideoPlayer() is not { } camera)
            return;
        _target = new RenderTexture(VideoWidth, VideoHeight);
        camera.Target = _target;
        homeVideoRawTex.Texture = _target;
        homeVideoRawTex.Node.SetActive(true);
    }

    /// <summary>Covers the screen at 1624 : 750 whichever side the canvas matches.</summary>
    private void SizeToCover()
    {
        var root = UIRoot.Instance;
        var screen = root.ScreenSize;
        var reference = root.referenceResolution;
        float width,
            height;
        if (root.matchWidthOrHeight != 0)
        {
            width = reference.Y / screen.Y * screen.X;
            height = width * VideoHeight / VideoWidth;
        }
        else
        {
            height = reference.X / screen.X * screen.Y;
            width = height * VideoWidth / VideoHeight;
        }
        if (homeVideoRawTex?.Node.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
            rect.SizeDelta = new(width, height);
        homeVideoRawTex?.Node.SetActive(false);
    }

    public override void Hide()
    {
        ReleaseTarget();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        ReleaseTarget();
        base.UIOnDestroy();
    }

    private void ReleaseTarget()
    {
        if (VideoPlayer() is { } camera && camera.Target == _target)
            camera.Target = null;
        if (homeVideoRawTex != null && homeVideoRawTex.Texture == _target)
            homeVideoRawTex.Texture = null;
        _target?.Dispose();
        _target = null;
    }
}
