using UnityCallNative;

namespace Marrowfen;

/// <summary>
/// What the match session asks of the rest of the module: the logged-in user, the manifests, scene loading and
/// the host bridge, in one place so that a scripted test can stand in for the host and the scene loader.
/// </summary>
public static class SessionHooks
{
    public static Func<long> Uid { get; set; } = () => UserStorage.Uid;
    public static Func<string> Sid { get; set; } = () => UserStorage.Sid;
    public static Func<string> NickName { get; set; } = () => UserStorage.NickName;
    public static Func<int> Gender { get; set; } = () => (int)UserStorage.Gender;

    /// <summary>The display language sent in request heads: 0 Simplified Chinese, 1 English, 2 Japanese.</summary>
    public static Func<int> Language { get; set; } = () => (int)ManifestStorage.Language;

    /// <summary>Fills the device and version fields of a bind request from the system manifest.</summary>
    public static Action<Gameserver.BindReq> FillBind { get; set; } =
        bind =>
        {
            var manifest = ManifestStorage.SysManifest;
            bind.DeviceId = manifest.deviceId;
            bind.Idfa = manifest.idfa;
            bind.Region = manifest.region;
            bind.Version = manifest.version;
            bind.Market = manifest.market;
            bind.ResVersion = ResourceManager.resVersion;
        };

    /// <summary>Loads a scene through the scene loader (which ignores a scene that is loading or loaded).</summary>
    public static Action<string> LoadScene { get; set; } =
        name => SceneUtil.Instance.LoadScene(name);

    /// <summary>The scene loader's current scene.</summary>
    public static Func<string> CurrentScene { get; set; } =
        () => SceneUtil.Existing?.curSceneName ?? "";

    /// <summary>Host call "getGameState": the first callback gets a reply with code 200, the second any other.</summary>
    public static Action<Action<GameStateRsp>, Action> AskHostGameState { get; set; } =
        (reply, failed) => GameBinder.GetGameState(reply, (_, _) => failed());

    /// <summary>The one road back to the host's home page.</summary>
    public static Action GoBackHome { get; set; } = LaunchBinder.GoBackNative;

    /// <summary>Host call "updateUserName" with a user id and nick name.</summary>
    public static Action<long, string> UpdateUserName { get; set; } = UserBinder.UpdateUser;

    /// <summary>Asks the profile cache of other users for a user's look; the answer may come later.</summary>
    public static Action<long, Action<object?>> FetchProfile { get; set; } =
        Seam.Unjoined<Action<long, Action<object?>>>(nameof(SessionHooks));

    /// <summary>Host call "getEnterGameInfo": the success callback gets the reply, the failure one code and text.</summary>
    public static Action<
        Action<EnterGameInfo>,
        Action<int, string>
    > AskEnterGameInfo { get; set; } =
        (success, failure) => GameBinder.GetEnterGameInfo(success, failure);

    /// <summary>Loads the configuration tables (room-setting bounds among them).</summary>
    public static Action LoadConfigTables { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    public static Action<bool> SetFullScreen { get; set; } =
        Seam.Unjoined<Action<bool>>(nameof(SessionHooks));

    /// <summary>Host call "clearUnityMaskView".</summary>
    public static Action ClearMaskView { get; set; } = Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>Returns the match avatars to their pools.</summary>
    public static Action RestoreMatchAvatars { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>Switches microphone and speaker off.</summary>
    public static Action BanAudio { get; set; } = Seam.Unjoined<Action>(nameof(SessionHooks));

    public static Func<bool> LowMemory { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(SessionHooks), () => false);

    /// <summary>Opens the role-display page.</summary>
    public static Action ShowRoleDisplay { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>The view and vent controllers' hooks for the map scene.</summary>
    public static Action GameSceneLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>Resets the view and vent controllers when a match scene unloads.</summary>
    public static Action ResetSceneControllers { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>Removes the waiting-room characters and the head labels when the room changes under them.</summary>
    public static Action ClearWaitingRoom { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));

    /// <summary>The low-memory build releases idle pooled objects and unreferenced assets on entry.</summary>
    public static Action ReleaseIdleMemory { get; set; } =
        Seam.Unjoined<Action>(nameof(SessionHooks));
}
