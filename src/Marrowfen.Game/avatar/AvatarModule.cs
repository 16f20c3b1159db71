using Marrowfen;
using Marrowfen.Engine;

namespace Avatar;

/// <summary>Connects the avatar storages to start-up and to the login reply, and the figures to the meeting screens.</summary>
public static class AvatarModule
{
    public static void Install()
    {
        LaunchLinks.LoadAvatarConfig = AvatarConfigStorage.Instance.LoadAvatarConfig;
        AvatarConfigStorage.LoadEffectConfig = AvatarEffectStorage.Instance.LoadConfig;
        LaunchLinks.CheckClothes = AvatarPitchStorage.Instance.CheckClothes;
        // A saved reshape uses up its prop, as the server has already counted it.
        AvatarPitchStorage.SpendProps = props => PackStorage.UpdateCostProp(props?.ToList());
        LaunchLinks.DefaultLookIds = AvatarConfigStorage.GetDefaultClothes;
        UserStorage.SavedLookReceived = (clothes, face) =>
            AvatarPitchStorage.Instance.UpdateAvatar(
                new AvatarSkin { clothes = clothes, face = face }
            );
        MeetingPoses.CreatePose = player =>
            AvatarManager.Instance.CreatePose(player) is { } pose ? new MeetingFigure(pose) : null;
        MeetingPoses.PrepareCorpse = PrepareCorpse;
    }

    /// <summary>Builds and dresses the player's body ahead of the match, then keeps it out of sight.</summary>
    public static void PrepareCorpse(PlayerInfoData player)
    {
        if (AvatarManager.Instance.CreateCorpseController(player) is not { } corpse)
            return;
        corpse.InitSkin(player);
        corpse.Node.SetActive(false);
    }

    /// <summary>A posed figure as the meeting screens hold it.</summary>
    private sealed class MeetingFigure(PoseAnimator pose) : IPoseAvatar
    {
        public Node Node => pose.Node;

        public bool isSelf
        {
            get => pose.isSelf;
            set => pose.isSelf = value;
        }

        public Node? KillEffect => pose.KillEffect;

        public void SetSkin(int skinId, int playerNum, Sex sex, object? look) =>
            pose.SetSkin(skinId, playerNum, sex, look as AvatarSkin);

        public void SetPose(Sex sex, int role, int index, Marrowfen.PoseType type) =>
            pose.SetPose(sex, (Role)role, index, (PoseType)(int)type);

        public void SetIntPar(string name, int value) => pose.SetIntPar(name, value);

        public void RestoreSkin() => pose.RestoreSkin();
    }
}
