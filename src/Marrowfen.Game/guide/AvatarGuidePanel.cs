using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using UnityCallNative;

namespace Brimlet;

/// <summary>
/// Shown once after the first finished match: the player's own avatar, seen through the home scene's avatar
/// camera, invites them into the store; a tap anywhere goes there.
/// </summary>
public sealed partial class AvatarGuidePanel : UIPage
{
    public const string AvatarCameraName = "AvatarCamera";

    private RawImage? AvatarIv;
    private Camera? _avatarCamera;
    private RenderTexture? _target;
    private Vector2 _imageSize;
    private RenderTexture? _cameraTarget;
    private bool _cameraWasEnabled;

    public AvatarGuidePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = HomeUIPath.AvatarGuidePanel;
        needShowAnim = needHideAnim = false;
    }

    /// <summary>What the avatar camera draws into while the page shows.</summary>
    public RenderTexture? Target => _target;

    public override void Awake(Node go)
    {
        AvatarIv = Find<RawImage>("AvatarIv");
        _imageSize = AvatarIv?.Node.Get<UIRect>()?.SizeDelta ?? Vector2.Zero;
        go.Get<Button>()?.Clicked.AddListener(OnTap);
        _avatarCamera = EngineHost.Current.Scenes.FindNode(AvatarCameraName)?.Get<Camera>();
        if (_avatarCamera is not null)
        {
            _cameraWasEnabled = _avatarCamera.Enabled;
            _cameraTarget = _avatarCamera.Target;
        }
        LaunchBinder.HideNativeView();
    }

    public override void Active()
    {
        base.Active();
        RenderAvatar();
    }

    private void RenderAvatar()
    {
        if (_avatarCamera is null || AvatarIv is null)
            return;
        _target?.Dispose();
        var w = (int)MathF.Max(1, MathF.Min(_imageSize.X, _imageSize.Y));
        var h = (int)MathF.Max(1, MathF.Max(_imageSize.X, _imageSize.Y));
        _target = new RenderTexture(w, h) { Name = "avatarGuide" };
        _avatarCamera.Enabled = true;
        _avatarCamera.Target = _target;
        AvatarIv.Texture = _target;
    }

    private void OnTap()
    {
        if (GameEntry.UpdateResources.ResAllDownload)
        {
            SceneUtil.Instance.LoadScene(SceneDef.Store);
            Hide();
            return;
        }
        ShowPage<Store.StoreLoadingPanel>(true);
    }

    public override void Hide()
    {
        base.Hide();
        ReleaseCamera();
    }

    public override void UIOnDestroy()
    {
        ReleaseCamera();
        base.UIOnDestroy();
    }

    /// <summary>
    /// The camera goes back to what it did before (the home scene's camera also draws the home background),
    /// and the picture is released.
    /// </summary>
    private void ReleaseCamera()
    {
        if (EngineObject.Exists(_avatarCamera))
        {
            _avatarCamera!.Target = _cameraTarget;
            _avatarCamera.Enabled = _cameraWasEnabled;
        }
        if (AvatarIv is not null)
            AvatarIv.Texture = null;
        _target?.Dispose();
        _target = null;
    }
}
