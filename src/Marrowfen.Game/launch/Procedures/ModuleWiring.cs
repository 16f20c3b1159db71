using Game.NetWork.Core;
using Game.NetWork.Logic.Api;
using LibOwner.Net;
using NativeCallUnity;
using Network.Http.Base;
using UnityCallNative;

namespace Marrowfen;

/// <summary>
/// Connects the networking layer to the manifests, the stored user and the host bridge; run once before the
/// framework starts.
/// </summary>
public static class ModuleWiring
{
    public static void Install(string persistentDataPath)
    {
        Network.Http.Base.HttpClient.CommonFields = () =>
        {
            var sys = ManifestStorage.SysManifest;
            return new HttpCommonFields(
                sys.version,
                sys.deviceId,
                sys.market,
                (int)ManifestStorage.Language,
                sys.region,
                UserStorage.Sid,
                UserStorage.Uid,
                ResourceManager.resVersion,
                ApplicationUtils.Version
            );
        };
        HttpBuilder.OnNet401 = SystemBinder.OnNet401;
        ServerConfig.IsDebugUrl = () => ApplicationUtils.IsDebugUrl;
        ImageLoader.PersistentDataPath = persistentDataPath;
        UserApi.PushId = DeviceStorage.GetPushId;
        HttpApi.HostHttpPost = (path, fields, done) =>
            SystemBinder.HTTPPost(path, fields, response => done((int)response.code));
        // Rewards the host grants outside the store (a supplemented order) reach the inventory.
        NativeCallLinks.SaveReward = PackStorage.SaveReward;
        NativeCallLinks.ReloadInventory = () => PackStorage.LoadPackData(null);
        // The match road reaches the session only through the scene and host-call hooks.
        GameManager.InstallHooks();
        MatchSession.Install(Marrowfen.Engine.EngineHost.Current);
        SessionHooks.ReleaseIdleMemory = GameEntry.ReleaseIdleMemory;
        Avatar.AvatarModule.Install();
        WorldModule.Install();
        if (Marrowfen.Engine.EngineHost.CurrentOrNull is { } host)
        {
            WorldModule.Register(host);
            Brimlet.HomeModule.Install(host);
            Store.StoreModule.Install(host);
            Marrowfen.FaceCap.BroadcastScene.Register(host);
        }
        PlayWorld.Install();
        MeetingModule.Install();
        Brimlet.CommerceModule.Install(Marrowfen.Engine.EngineHost.CurrentOrNull);
        TasksModule.Install();
        GuideModule.Install();
        VoiceModule.Install();
        Marrowfen.FaceCap.FaceCapModule.Install(Marrowfen.Engine.EngineHost.CurrentOrNull);
    }
}
