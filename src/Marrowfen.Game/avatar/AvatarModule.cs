using Marrowfen;

namespace Avatar;

/// <summary>Connects the avatar storages to start-up and to the login reply.</summary>
public static class AvatarModule
{
    public static void Install()
    {
        LaunchLinks.LoadAvatarConfig = AvatarConfigStorage.Instance.LoadAvatarConfig;
        AvatarConfigStorage.LoadEffectConfig = AvatarEffectStorage.Instance.LoadConfig;
        LaunchLinks.CheckClothes = AvatarPitchStorage.Instance.CheckClothes;
        LaunchLinks.DefaultLookIds = AvatarConfigStorage.GetDefaultClothes;
        UserStorage.SavedLookReceived = (clothes, face) =>
            AvatarPitchStorage.Instance.UpdateAvatar(
                new AvatarSkin { clothes = clothes, face = face }
            );
    }
}
