/*
 * Shows three-dimensional avatars inside flat pages by letting a camera render into a texture that
 * a RawImage displays. AvatarStage.Create builds a complete rig for a page: image, camera,
 * texture, HomeAvatarRender and touch handling, joined by the Built event. UiAvatarController
 * instead uses a camera and a child node that already exist, and works in pairs of calls:
 * ShowAvatar dresses the avatar in an item, and HideAvatar undoes that and releases the texture.
 * Both place their avatars at StagePosition unless Create is given another place.
 */
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Avatar;

/// <summary>
/// A page's window onto a three-dimensional avatar: a camera far from everything else renders the avatar of
/// a <see cref="HomeAvatarRender"/> into a texture that a raw image on the page shows; dragging the image
/// turns the avatar and tapping it raises "ClickDisplayModel".
/// </summary>
public sealed class AvatarStage : Component
{
    public const string CameraName = "AvatarCameraUI";
    public const string StageName = "AvatarUI";

    /// <summary>Out of every other camera's view.</summary>
    public static readonly Vector3 StagePosition = new(10000, 0, 0);

    [NotCloned]
    public Camera? Camera;

    [NotCloned]
    public HomeAvatarRender? Render;

    [NotCloned]
    public RawImage? Image;

    [NotCloned]
    public AvatarTouchManager? Touch;

    [NotCloned]
    private RenderTexture? _target;

    /// <summary>
    /// Puts a raw image filling <paramref name="area"/> and the camera rig that feeds it; the avatar appears
    /// with <see cref="HomeAvatarRender.StartAvatar"/> or <see cref="HomeAvatarRender.Show"/>.
    /// </summary>
    public static AvatarStage Create(
        Node area,
        int pixelWidth,
        int pixelHeight,
        Vector3? at = null,
        bool closeUp = false
    )
    {
        var image = new Node("AvatarImage", area);
        image.Add<UIRect>().Stretch();
        var raw = image.Add<RawImage>();
        var stage = image.Add<AvatarStage>();
        stage.Image = raw;
        // Created without a parent, unlike the image, so it does not go away with the page and
        // OnDestroyed has to remove it.
        var eye = new Node(CameraName);
        var place = at ?? StagePosition;
        // The close-up stands nearer and higher: 2.9 units away at height 1.36, against 4.6 units
        // at height 1.02. At the default place the full view therefore sits at (10000, 1.02,
        // -4.6).
        eye.Position =
            place + (closeUp ? new Vector3(0, 1.36f, -2.9f) : new Vector3(0, 1.02f, -4.6f));
        eye.EulerAngles = new Vector3(closeUp ? 3 : 1, 0, 0);
        var camera = eye.Add<Camera>();
        camera.FieldOfView = closeUp ? 24 : 27;
        camera.NearClip = 0.1f;
        camera.FarClip = 50;
        camera.BackgroundColor = Color.Clear;
        camera.Supersample = 2;
        // A page area not yet laid out may measure 0, so each side is kept at 1 pixel or more.
        stage._target = new RenderTexture(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));
        camera.Target = stage._target;
        raw.Texture = stage._target;
        stage.Camera = camera;
        var avatarStage = new Node(StageName, eye);
        stage.Render = avatarStage.Add<HomeAvatarRender>();
        // The render node is a child of the camera, so the avatar's place is handed over
        // separately.
        stage.Render.Stage = place;
        stage.Touch = image.Add<AvatarTouchManager>();
        // Subscribed before Create returns, so the first avatar the caller starts also reaches the
        // touch handler, as does each one built later.
        stage.Render.Built += character => stage.Touch.SetModel(character.Node);
        return stage;
    }

    protected override void OnDestroyed()
    {
        // The camera may already be destroyed while this reference remains, so its existence is
        // checked first. It goes before the texture, so that no camera is left drawing into a
        // disposed target.
        if (Camera is not null && EngineObject.Exists(Camera))
            Camera.Node.DestroyNow();
        _target?.Dispose();
        _target = null;
    }
}

/// <summary>
/// The store's item preview: an avatar in the default look wearing one catalogue item, rendered by the
/// camera this component sits on into a texture that a raw image shows.
/// </summary>
public sealed class UiAvatarController : Component
{
    [NotCloned]
    public Node? avatar;

    [NotCloned]
    public Camera? avatarCamera;

    [NotCloned]
    public AvatarCharacter? avatarCharacter;

    /// <summary>
    /// Created by ShowAvatar when the camera has no target, and disposed by HideAvatar.
    /// </summary>
    [NotCloned]
    public RenderTexture? renderTexture;

    /// <summary>
    /// The id HideAvatar works from: the item worn before the preview in the same slot, or the
    /// previewed item itself if that slot was empty.
    /// </summary>
    [NotCloned]
    public int oriId;

    [NotCloned]
    public bool init;

    protected override void OnCreated()
    {
        avatar = Node.FindChild(AvatarStage.StageName);
        avatarCamera = Node.TryGet<Camera>(out var camera) ? camera : null;
        // Off until ShowAvatar, so an unused preview costs no rendering.
        if (avatarCamera is not null)
            avatarCamera.Enabled = false;
        avatar?.SetActive(false);
        init = false;
    }

    protected override void OnDestroyed() => avatarCharacter = null;

    public void ShowAvatar(int id, RawImage image)
    {
        oriId = id;
        avatar?.SetActive(true);
        if (avatarCamera is not null)
        {
            avatarCamera.Enabled = true;
            // A repeated call without HideAvatar in between keeps the existing texture and its
            // size, and does not assign the image again.
            if (avatarCamera.Target is null)
            {
                var size = image.Node.TryGet<UIRect>(out var rect)
                    ? rect.Size
                    : new Vector2(256, 256);
                // Sizes are cut to whole pixels, so 0.6 becomes 0 and is then raised to 1.
                renderTexture = new RenderTexture(
                    Math.Max(1, (int)size.X),
                    Math.Max(1, (int)size.Y)
                );
                avatarCamera.Target = renderTexture;
                image.Texture = renderTexture;
            }
        }
        if (Node.GetInChildren<HomeAvatarRender>(includeInactive: true) is not { } render)
            return;
        render.RestoreAvatar();
        render.Stage = AvatarStage.StagePosition;
        render.StartAvatar(true);
        render.PlayAllAnimation();
        init = true;
        // Read after StartAvatar, which is what gives the render its character; if there is none,
        // the item is not put on.
        avatarCharacter = render.Character;
        if (
            avatarCharacter is null
            || AvatarConfigStorage.Instance.GetCharacterModel(id) is not { } item
        )
            return;
        avatarCharacter.Node.Position = AvatarStage.StagePosition;
        avatarCharacter.Node.SetActive(true);
        // Must come before UpdateCloth, which replaces the worn item. Previewing shoes 7 over
        // shoes 3 changes oriId from 7 to 3, so hiding puts 3 back.
        if (render.GetAvatarCharacterModel(item.kind) is { } worn)
            oriId = worn.id;
        avatarCharacter.UpdateCloth(item);
    }

    public void HideAvatar()
    {
        var character = avatarCharacter;
        Node.GetInChildren<HomeAvatarRender>(includeInactive: true)?.RestoreAvatar();
        character?.Node.SetActive(false);
        renderTexture?.Dispose();
        renderTexture = null;
        avatar?.SetActive(false);
        if (
            character is not null
            && AvatarConfigStorage.Instance.GetCharacterModel(oriId) is { } original
        )
        {
            // After previewing a hat on a bare head, oriId is still that hat, and it is removed.
            // Slots that cannot be empty, such as shoes, get the remembered item back instead.
            if (AvatarModelDef.canCancel(original.kind))
                character.RemoveGuaObj(original.kind);
            else
                character.UpdateCloth(original);
        }
        if (avatarCamera is not null)
        {
            avatarCamera.Enabled = false;
            // ShowAvatar makes a new texture only when the target is null, so without this the
            // next preview would draw into the disposed one.
            avatarCamera.Target = null;
        }
        avatarCharacter = null;
    }
}
