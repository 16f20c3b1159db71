/*
 * Drives the avatar of the home scene from the page's show action and from two events. Creation
 * subscribes to the events before opening the page, whose show action calls back into ShowAvatar.
 * Later, a gender change event restarts the avatar and a sex change event swaps it for the look of
 * the given sex. Each of these three paths starts the look through the render and then hands the
 * resulting character to the touch manager found on the page.
 */
using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using NativeCallUnity;

namespace Brimlet;

/// <summary>
/// The home scene's controller: it owns the avatar, turns the screen upright and opens the home page.
/// </summary>
public sealed class HomePageController : Component
{
    public HomeAvatarRender? m_AvatarRender;
    public AvatarTouchManager? avatarTouchManager;
    public bool isInitAvatarInSetAvatarPanel;

    /// <summary>
    /// Kept in fields so that OnDestroyed removes the same delegates that OnCreated added.
    /// </summary>
    private readonly Action _changeAvatar;
    private readonly Action<Sex> _checkAvatarWithGender;

    public HomePageController()
    {
        _changeAvatar = ChangeAvatar;
        _checkAvatarWithGender = CheckAvatarWithGender;
    }

    protected override void OnCreated()
    {
        m_AvatarRender ??= Node.Get<HomeAvatarRender>();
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

    /// <summary>
    /// Inactive nodes are searched too, because the page switches its touch panel off while the
    /// user has no gender.
    /// </summary>
    private static AvatarTouchManager? FindTurner() =>
        UIPage
            .GetPage<HomePagePanel>()
            ?.gameObject?.GetInChildren<AvatarTouchManager>(includeInactive: true);

    /// <summary>
    /// Without a render or a resulting character it stops early, which also leaves the avatar
    /// guide's flag unset for a later showing.
    /// </summary>
    public void ShowAvatar()
    {
        if (m_AvatarRender is not { } render)
            return;
        render.StartAvatar(false);
        if (render.Character is not { } character)
            return;
        avatarTouchManager = FindTurner();
        avatarTouchManager?.SetModel(character.Node);
        // With PalyGamed at 1 and ShownAvatarGuide at 0 the guide runs and its flag becomes 1, so
        // this test fails at the next showing.
        if (
            HomePrefDef.IsSet(HomePrefDef.PalyGamed)
            && !HomePrefDef.IsSet(HomePrefDef.ShownAvatarGuide)
        )
        {
            HomeLinks.ShowAvatarGuide();
            HomePrefDef.Set(HomePrefDef.ShownAvatarGuide);
        }
    }

    /// <summary>
    /// Does nothing until a character exists; the old one is restored before the new one starts.
    /// </summary>
    public void ChangeAvatar()
    {
        if (m_AvatarRender is not { Character: not null } render)
            return;
        render.RestoreAvatar();
        render.StartAvatar(false);
        (avatarTouchManager ??= FindTurner())?.SetModel(render.Character?.Node);
    }

    public void RestoreAvatar() => m_AvatarRender?.RestoreAvatar();

    /// <summary>Builds both looks once, so switching between them later costs no loading.</summary>
    public void CreateCacheAvatar()
    {
        isInitAvatarInSetAvatarPanel = true;
        if (m_AvatarRender is not { } render)
            return;
        // Each look is restored before the next starts, so the loop ends with neither in use.
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
        {
            render.StartAvatarWithGender(sex);
            render.RestoreAvatar();
        }
    }

    /// <summary>
    /// The first call builds both looks; each call then restores whatever character is current
    /// before starting the one asked for.
    /// </summary>
    public void CheckAvatarWithGender(Sex sex)
    {
        if (!isInitAvatarInSetAvatarPanel)
            CreateCacheAvatar();
        if (m_AvatarRender is not { } render)
            return;
        if (render.Character is not null)
            render.RestoreAvatar();
        render.StartAvatarWithGender(sex);
        (avatarTouchManager ??= FindTurner())?.SetModel(render.Character?.Node);
    }
}
