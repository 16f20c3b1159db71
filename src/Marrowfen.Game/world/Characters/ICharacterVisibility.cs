using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// What a character asks of the component that decides whether the local player sees it. The fog of war
/// provides it through <see cref="CharacterVisibility.Attach"/>; without one, characters are always shown.
/// </summary>
public interface ICharacterVisibility
{
    /// <summary>Whether the model is meant to be shown at all (a hidden ghost is not).</summary>
    bool Visible { get; set; }

    float ViewerRange { get; set; }

    void Bind(int playerNum, bool isSelf);

    void ShowKillTarget(bool show);

    void SetIsVenting(bool venting);

    void SetMaterialAlpha(float alpha);

    /// <summary>Forgets the materials and markers it drives.</summary>
    void ClearBindComp();

    /// <summary>Removes the component from its character.</summary>
    void Remove();
}

public static class CharacterVisibility
{
    /// <summary>Adds a visibility component to a character or body node; none until the fog of war installs one.</summary>
    public static Func<Node, ICharacterVisibility?> Attach { get; set; } =
        Seam.Unjoined<Func<Node, ICharacterVisibility?>>(nameof(CharacterVisibility), _ => null);

    /// <summary>The visibility component already on a node, if any.</summary>
    public static Func<Node, ICharacterVisibility?> Find { get; set; } =
        Seam.Unjoined<Func<Node, ICharacterVisibility?>>(nameof(CharacterVisibility), _ => null);

    /// <summary>How the avatar skin of a character is built on its model: (model, look, player number, sex, ghost).</summary>
    public static Action<Node, object?, int, Sex, bool> BuildSkin { get; set; } = DefaultSkin;

    /// <summary>Returns a model's skin to its pooled state.</summary>
    public static Action<Node> RestoreSkin { get; set; } =
        model => CharacterModels.SetMaterialFloat(model, "_alpha", 1f);

    // A dressed avatar wears the player's look; a plain model is only see-through as a ghost.
    private static void DefaultSkin(Node model, object? look, int playerNum, Sex sex, bool ghost)
    {
        if (model.GetInParent<Avatar.MatchAvatar>() is { } avatar)
        {
            var record =
                RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum)
                ?? new PlayerInfoData
                {
                    playerNum = playerNum,
                    sex = sex,
                    playerSkinData = look,
                };
            avatar.InitSkin(record, ghost);
            return;
        }
        CharacterModels.SetMaterialFloat(model, "_alpha", ghost ? 0.45f : 1f);
    }
}
