/*
 * Adapts the play world's CustomCharaterController to IRoomCharacter, so the waiting room drives
 * it through that interface. The wrapper's instance members forward to the controller, and the
 * wrapper holds no state beyond that reference. Install points the static delegates of
 * RoomCharacters at the avatar, pool, registry, page and fog code. It has to run before
 * GamePrepareManager starts, because OnStart calls those delegates at once and creates the
 * characters through them.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The play world's character as the waiting room drives it.</summary>
public sealed class WorldRoomCharacter(CustomCharaterController character) : IRoomCharacter
{
    public CustomCharaterController Character { get; } = character;
    public Node Node => Character.Node;

    public int PlayerNum
    {
        get => Character.m_player_num;
        set => Character.SetPlayerNum(value);
    }

    public Sex Sex
    {
        get => Character._sex;
        set => Character.SetSex(value);
    }

    public object? Look
    {
        get => Character._playerSkinData;
        set => Character.SetSkinData(value);
    }

    public Role Role
    {
        get => Character.role;
        set => Character.role = value;
    }

    public bool IsSelf
    {
        get => Character.isSelf;
        set => Character.isSelf = value;
    }

    public void InitSkin() => Character.InitSkin();

    public void BindPlayerInfo(PlayerInfoData record) => Character.BindPlayerInfo(record);

    public void UpdatePlayerByRemote(float x, float z, float angle) =>
        Character.UpdatePlayerByRemote(x, z, angle);

    public void Kiss() => Character.Kiss();

    public void ResetAnimator() => Character.ResetAnimtor();

    public void RestoreSkin() => Character.RestoreSkin();

    /// <summary>Puts the play world's characters, pools, fog viewers and action page behind the waiting room.</summary>
    public static void Install()
    {
        // A result that is not a CustomCharaterController, null included, becomes null; InitPlayer
        // then logs an error and registers nothing.
        RoomCharacters.Create = record =>
            MatchAvatars.CreateCharacter(record) is CustomCharaterController character
                ? new WorldRoomCharacter(character)
                : null;
        RoomCharacters.Restore = character => CharacterLogic.Restore(character.Node);
        RoomCharacters.Forget = MatchAvatars.RemoveCharactor;
        RoomCharacters.RestoreAllButSelf = MatchAvatars.RestoreAll;
        // The registry receives the controller itself rather than its wrapper; an IRoomCharacter
        // of another class goes in as it is.
        RoomCharacters.Register = (number, character) =>
            GameStateManager.Instance.AddCharacterController(
                number,
                character is WorldRoomCharacter world ? world.Character : character
            );
        RoomCharacters.Unregister = number =>
            GameStateManager.Instance.RemoveCharacterController(number);
        RoomCharacters.ClearRegistry = () => GameStateManager.Instance.ClearCharacterControllers();
        RoomCharacters.ShowActionPage = mode => UIPage.ShowPage<JoyStickPanel>((JoyStickType)mode);
        RoomCharacters.ResetHeadLabels = ResetHeadLabels;
        RoomCharacters.AddViewer = (character, range) =>
        {
            // A character that already has a stalker keeps it with its present binding and range,
            // so a repeated call changes nothing.
            if (
                character is not WorldRoomCharacter { Character: var c }
                || c.fogOfWarStalker is not null
            )
                return;
            if (CharacterVisibility.Attach(c.Node) is not { } stalker)
                return;
            // The number and self mark are read here, so the caller must set both beforehand, as
            // InitPlayer does.
            stalker.Bind(character.PlayerNum, character.IsSelf);
            stalker.ViewerRange = range;
            c.fogOfWarStalker = stalker;
        };
    }

    /// <summary>The old room's labels go with its characters; the new room's players come into view afresh.</summary>
    private static void ResetHeadLabels()
    {
        HeadHUDMgr.Instance.OnCloseGame();
        // The manager above is reset even with the page closed; only hiding single labels needs an
        // active page.
        if (UIPage.GetPage<HeadHUDPanel>() is not { } page || !page.isActive())
            return;
        // Copying the keys keeps the loop independent of changes to Labels while items are hidden.
        foreach (var number in page.Labels.Keys.ToList())
            page.HideHeadHUDItemByPlayerNum(number);
    }
}
