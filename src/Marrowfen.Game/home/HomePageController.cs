using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using NativeCallUnity;

namespace Brimlet;

/// <summary>The home avatar presenter: builds the user's dressed avatar, or one of a chosen sex.</summary>
public interface IHomeAvatarRender
{
    Node? Character { get; }

    /// <summary>The stored user's avatar from the saved look; nothing while the gender is unset.</summary>
    void StartAvatar(bool fresh);

    void StartAvatarWithGender(Sex sex);

    /// <summary>Returns the character to its pool and forgets it.</summary>
    void RestoreAvatar();
}

/// <summary>
/// The home scene's controller: it owns the avatar, turns the screen upright and opens the home page.
/// </summary>
public sealed class HomePageController : Component
{
    public IHomeAvatarRender? m_AvatarRender;
    public AvatarTurner? avatarTouchManager;
    public bool isInitAvatarInSetAvatarPanel;

    private readonly Action _changeAvatar;
    private readonly Action<Sex> _checkAvatarWithGender;

    public HomePageController()
    {
        _changeAvatar = ChangeAvatar;
        _checkAvatarWithGender = CheckAvatarWithGender;
    }

    protected override void OnCreated()
    {
        m_AvatarRender ??= HomeAvatar.CreateRender(Node);
        EventManager.AddListener(UserStorage.UserGenderChangeEvent, _changeAvatar);
        EventManager.AddListener(GameEvent.OnSetAvatarSexChange, _checkAvatarWithGender);
        OrientationHelper.ChangeOrientationPortrait();
        HomePagePanel.ShowPage(() => HomePagePanel.DefaultOnShow(this));
    }

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(UserStorage.UserGenderChangeEvent, _changeAvatar);
        EventManager.RemoveListener(GameEvent.OnSetAvatarSexChange, _checkAvatarWithGender);
    }

    private AvatarTurner? FindTurner() =>
        UIPage
            .GetPage<HomePagePanel>()
            ?.gameObject?.GetInChildren<AvatarTurner>(includeInactive: true);

    public void ShowAvatar()
    {
        if (m_AvatarRender is not { } render)
            return;
        render.StartAvatar(false);
        if (render.Character is not { } character)
            return;
        avatarTouchManager = FindTurner();
        avatarTouchManager?.SetTarget(character);
        if (
            HomePrefDef.IsSet(HomePrefDef.PalyGamed)
            && !HomePrefDef.IsSet(HomePrefDef.ShownAvatarGuide)
        )
        {
            HomeLinks.ShowAvatarGuide();
            HomePrefDef.Set(HomePrefDef.ShownAvatarGuide);
        }
    }

    public void ChangeAvatar()
    {
        if (m_AvatarRender is not { Character: not null } render)
            return;
        render.RestoreAvatar();
        render.StartAvatar(false);
        (avatarTouchManager ??= FindTurner())?.SetTarget(render.Character);
    }

    public void RestoreAvatar() => m_AvatarRender?.RestoreAvatar();

    /// <summary>Builds both looks once, so switching between them later costs no loading.</summary>
    public void CreateCacheAvatar()
    {
        isInitAvatarInSetAvatarPanel = true;
        if (m_AvatarRender is not { } render)
            return;
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
        {
            render.StartAvatarWithGender(sex);
            render.RestoreAvatar();
        }
    }

    public void CheckAvatarWithGender(Sex sex)
    {
        if (!isInitAvatarInSetAvatarPanel)
            CreateCacheAvatar();
        if (m_AvatarRender is not { } render)
            return;
        if (render.Character is not null)
            render.RestoreAvatar();
        render.StartAvatarWithGender(sex);
        (avatarTouchManager ??= FindTurner())?.SetTarget(render.Character);
    }
}

/// <summary>Turns the shown avatar about its upright axis while the player drags across it.</summary>
public sealed class AvatarTurner : Component
{
    public const float DegreesPerUnit = 0.45f;

    public Node? m_ObjToRotate;
    private Quaternion _start = Quaternion.Identity;

    public void SetTarget(Node? target)
    {
        m_ObjToRotate = target;
        if (target is not null)
            _start = target.LocalRotation;
    }

    public void ResetRotate()
    {
        if (EngineObject.Exists(m_ObjToRotate))
            m_ObjToRotate!.LocalRotation = _start;
    }

    public void Turn(PointerEvent e)
    {
        if (!EngineObject.Exists(m_ObjToRotate))
            return;
        m_ObjToRotate!.LocalRotation =
            Quaternion.CreateFromAxisAngle(
                Vector3.UnitY,
                -e.Delta.X * DegreesPerUnit * MathF.PI / 180
            ) * m_ObjToRotate.LocalRotation;
    }
}

/// <summary>Where the home avatar presenter comes from; the avatar subsystem installs its own.</summary>
public static class HomeAvatar
{
    public static Func<Node, IHomeAvatarRender?> CreateRender { get; set; } = _ => null;
}
