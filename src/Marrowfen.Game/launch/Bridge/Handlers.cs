/*
 * Carries out the operations the host can request of the module. NativeBridge.NativeCallUnity
 * picks a handler by its uri and passes it the request id and the payload text, which is read into
 * one of the small record types or a storage type. The handler then changes storage, sets
 * GameContext flags, raises an event or calls a delegate in NativeCallLinks, through which the
 * match session and the store are reached. Some handlers answer through NativeBridge under the
 * same request id, while others, such as JoinNewRoom, finish without a reply. Handler objects are
 * reused between calls, and RestartGame is the one that keeps request state in a field.
 */
using Marrowfen;
using Marrowfen.Engine.Data;

namespace NativeCallUnity;

public sealed class SceneData
{
    public string scene_name = "";
}

public sealed class UIDStruct
{
    public long uid;
}

public sealed class GetSceneStateRsp
{
    public int state;
}

public sealed class KeyBoardReceive
{
    public string changedText = "";
    public bool isChanged;
}

/// <summary>The A/B value the host pushes: 1 the enter-game finger guide, 2 the first-login profile.</summary>
public sealed class ABTestInfo
{
    public int start_guide_1_6_1;

    public ABTestInfo() { }

    /// <summary>
    /// Text that is null, not a number or beyond the int range gives 0, so "2" becomes 2 and "abc"
    /// becomes 0. The invariant culture keeps the result the same on every device locale.
    /// </summary>
    public ABTestInfo(string text) =>
        start_guide_1_6_1 = int.TryParse(
            text,
            System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture,
            out var n
        )
            ? n
            : 0;
}

/// <summary>The current A/B test settings; the host replaces them whole.</summary>
public static class ABTestManager
{
    public const int EnterGameGuide = 1;
    public const int ProfilePage = 2;

    /// <summary>
    /// Starts with a value of 0, which equals neither constant above, so neither variant is chosen
    /// until the host sends one.
    /// </summary>
    public static ABTestInfo m_abtestInfo { get; set; } = new();

    /// <summary>
    /// Swaps the whole object, so code that kept the earlier reference still sees the old values.
    /// UpdateABTestConfig filters out null before calling this.
    /// </summary>
    public static void UpdateInfo(ABTestInfo info) => m_abtestInfo = info;
}

/// <summary>
/// What the host-to-module calls reach in other subsystems. The match session and the store install their
/// own operations at start; the defaults keep the calls harmless until then.
/// </summary>
public static class NativeCallLinks
{
    public static Action StartLaunch { get; set; } =
        () => SceneUtil.Instance.LoadScene(SceneDef.Launch);
    /// <summary>
    /// JoinNewRoom asks this before ConnectNewGame; the default allows a join only in the Waiting
    /// state.
    /// </summary>
    public static Func<bool> CanJoinNewRoom { get; set; } =
        () => GameContext.CurrentGameState == GameState.Waiting;
    public static Action ConnectNewGame { get; set; } =
        Seam.Unjoined<Action>(nameof(NativeCallLinks));
    public static Action<long> ShowReport { get; set; } =
        Seam.Unjoined<Action<long>>(nameof(NativeCallLinks));
    /// <summary>
    /// Receives a non-null list from SupplementOrder; a missing list goes to ReloadInventory
    /// instead.
    /// </summary>
    public static Action<List<RewardEntity>> SaveReward { get; set; } =
        Seam.Unjoined<Action<List<RewardEntity>>>(nameof(NativeCallLinks));
    public static Action ReloadInventory { get; set; } =
        Seam.Unjoined<Action>(nameof(NativeCallLinks));

    /// <summary>Restarts the module's start-up; the program wires it to the framework.</summary>
    public static Action RestartFramework { get; set; } = GameFrameworkRoot.Restart;
}

/// <summary>Handlers that store a record and answer; a payload the store rejects is answered as a failure.</summary>
public abstract class StoreHandler<T> : NativeCallUnityHandler
    where T : class
{
    /// <summary>
    /// An empty payload reaches Store as null, so the subclass decides whether to reject it. The
    /// host then gets exactly one reply, Failed or Success, and Stored runs only on the success
    /// path.
    /// </summary>
    public override void OnNativeCallUnity(long reqId, string data)
    {
        var record = string.IsNullOrEmpty(data) ? null : JsonRecords.Read<T>(data);
        if (!Store(record))
        {
            NativeBridge.UnityResponseNative(
                URI(),
                reqId,
                NativeBridgeResponse.Code.Failed,
                "rejected"
            );
            return;
        }
        NativeBridge.UnityResponseNativeSuccess(URI(), reqId);
        Stored();
    }

    /// <summary>
    /// Must cope with null. Returning false sends the host a Failed reply and skips Stored.
    /// </summary>
    protected abstract bool Store(T? record);

    /// <summary>
    /// The place for follow-up work that must not happen for a rejected record, such as raising a
    /// flag.
    /// </summary>
    protected virtual void Stored() { }
}

public sealed class SetUnityScene : NativeCallUnityHandler
{
    public override string URI() => "SetUnityScene";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        var scene = string.IsNullOrEmpty(data) ? null : JsonRecords.Read<SceneData>(data);
        // An unknown name would unload everything and leave the player on nothing.
        if (scene is null || !SceneDef.IsKnown(scene.scene_name))
        {
            NativeBridge.UnityResponseNative(
                URI(),
                reqId,
                NativeBridgeResponse.Code.Failed,
                "unknown scene"
            );
            return;
        }
        // Success is sent as soon as LoadScene returns. RestartGame differs: it waits for the
        // scene-loaded event before it answers.
        SceneUtil.Instance.LoadScene(scene.scene_name);
        NativeBridge.UnityResponseNativeSuccess(URI(), reqId);
    }
}

public sealed class RestartGame : NativeCallUnityHandler
{
    /// <summary>
    /// Whoever raises this event must use the same name and pass no arguments, since the listener
    /// is a plain Action.
    /// </summary>
    public const string ON_LAUNCH_SCENE_LOADED = "ON_LAUNCH_SCENE_LOADED";
    /// <summary>
    /// Carries the request id over to Answer, because the event itself brings no data.
    /// </summary>
    public long reqId;
    /// <summary>
    /// Held in a field so that adding and removing the listener use the same delegate.
    /// </summary>
    private readonly Action _answer;

    public RestartGame() => _answer = Answer;

    public override string URI() => "restartGame";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        this.reqId = reqId;
        // The listener goes in before the launch starts; otherwise a load that finished inside
        // StartLaunch would raise the event unheard and the host would get no reply.
        EventManager.AddListener(ON_LAUNCH_SCENE_LOADED, _answer);
        NativeCallLinks.StartLaunch();
    }

    private void Answer()
    {
        // Unsubscribes first, so that a later load of the launch scene does not answer the same
        // request again.
        EventManager.RemoveListener(ON_LAUNCH_SCENE_LOADED, _answer);
        NativeBridge.UnityResponseNativeSuccess(URI(), reqId);
    }
}

public sealed class GetGameState : NativeCallUnityHandler
{
    public override string URI() => "getGameState";

    /// <summary>
    /// The state travels as JSON text inside the reply's msg. It is the number behind the GameState
    /// member, so renumbering that enum changes what the host receives.
    /// </summary>
    public override void OnNativeCallUnity(long reqId, string data) =>
        NativeBridge.UnityResponseNative(
            URI(),
            reqId,
            NativeBridgeResponse.Code.Success,
            JsonRecords.Write(new GetSceneStateRsp { state = (int)GameContext.CurrentGameState })
        );
}

public sealed class JoinNewRoom : NativeCallUnityHandler
{
    public override string URI() => "joinNewRoom";

    /// <summary>
    /// The payload is ignored, and the host gets no reply whether or not the join goes ahead.
    /// </summary>
    public override void OnNativeCallUnity(long reqId, string data)
    {
        if (NativeCallLinks.CanJoinNewRoom())
            NativeCallLinks.ConnectNewGame();
    }
}

public sealed class ShowReportImpl : NativeCallUnityHandler
{
    public override string URI() => "showReportView";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        if (!string.IsNullOrEmpty(data) && JsonRecords.Read<UIDStruct>(data) is { } target)
            NativeCallLinks.ShowReport(target.uid);
    }
}

public sealed class UpdateUserInfo : StoreHandler<UserInfo>
{
    public override string URI() => "UpdateUserInfo";

    protected override bool Store(UserInfo? record) => UserStorage.UpdateUserInfo(record);
}

public sealed class UpdateLoginUser : StoreHandler<LoginUserInfo>
{
    public override string URI() => "UpdateLoginUser";

    protected override bool Store(LoginUserInfo? record) => UserStorage.UpdateLoginInfo(record);

    /// <summary>
    /// Raised only after the storage accepted the record; RestartLoading lowers it again.
    /// </summary>
    protected override void Stored() => GameContext.IsLoginUserUpdate = true;
}

public sealed class UpdateSettingManifest : StoreHandler<SettingManifest>
{
    public override string URI() => "UpdateSettingManifest";

    /// <summary>
    /// A null record is still handed to the storage, but the host is then told Failed, since the
    /// reply depends only on whether a record was read.
    /// </summary>
    protected override bool Store(SettingManifest? record)
    {
        ManifestStorage.UpdateSettingManifest(record);
        return record is not null;
    }
}

public sealed class UpdateSysManifest : StoreHandler<SysManifest>
{
    public override string URI() => "UpdateSysManifest";

    protected override bool Store(SysManifest? record)
    {
        ManifestStorage.UpdateSysManifest(record);
        return record is not null;
    }
}

public sealed class UpdateConfig : NativeCallUnityHandler
{
    public override string URI() => "UpdateConfig";

    /// <summary>
    /// Does not use StoreHandler because the text goes through ConfigStorage.Parse rather than the
    /// generic record reader. A null result leaves the stored configuration untouched.
    /// </summary>
    public override void OnNativeCallUnity(long reqId, string data)
    {
        Logger.LogInfo(nameof(UpdateConfig), "UpdateConfig start");
        var entity = string.IsNullOrEmpty(data) ? null : ConfigStorage.Parse(data);
        if (entity is null)
        {
            NativeBridge.UnityResponseNative(
                URI(),
                reqId,
                NativeBridgeResponse.Code.Failed,
                "rejected"
            );
            return;
        }
        ConfigStorage.Instance.UpdateConfig(entity);
        NativeBridge.UnityResponseNativeSuccess(URI(), reqId);
        // Set after the new configuration is stored, so code that reacts to the flag finds the new
        // values in place.
        GameContext.IsConfigUpdate = true;
        Logger.LogInfo(nameof(UpdateConfig), "UpdateConfig end");
    }
}

public sealed class RestartLoading : NativeCallUnityHandler
{
    public override string URI() => "RestartLoading";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        // Both flags are set before the restart, so start-up code run by RestartFramework already
        // sees them. With IsLoginUserUpdate lowered, a true value afterwards means that a login
        // record arrived after this request.
        GameContext.IsRestartLoading = true;
        GameContext.IsLoginUserUpdate = false;
        NativeCallLinks.RestartFramework();
    }
}

public sealed class SupplementOrder : NativeCallUnityHandler
{
    public override string URI() => "supplementOrder";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        // The envelope writes a missing payload as empty text; both mean "reload".
        var rewards = string.IsNullOrEmpty(data)
            ? null
            : JsonRecords.Read<List<RewardEntity>>(data);
        // The JSON text null also ends up here as a reload, whereas an empty list "[]" is a real
        // list and goes to SaveReward with no entries.
        if (rewards is null)
            NativeCallLinks.ReloadInventory();
        else
            NativeCallLinks.SaveReward(rewards);
    }
}

public sealed class UpdateABTestConfig : NativeCallUnityHandler
{
    public override string URI() => "UpdateABTestConfig";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        // An empty payload, or one that reads as null, keeps the settings already in force.
        if (!string.IsNullOrEmpty(data) && JsonRecords.Read<ABTestInfo>(data) is { } info)
            ABTestManager.UpdateInfo(info);
    }
}

public sealed class UpdateKeyboardText : NativeCallUnityHandler
{
    public const string ON_RECEIVE_KEYBOARD_TEXT = "ON_RECEIVE_KEYBOARD_TEXT";

    public override string URI() => "UpdateKeyboardText";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        // Listeners must accept a string and a bool in this order. A null text in the payload is
        // passed on as an empty string, so they need no null check.
        if (!string.IsNullOrEmpty(data) && JsonRecords.Read<KeyBoardReceive>(data) is { } text)
            EventManager.Invoke(ON_RECEIVE_KEYBOARD_TEXT, text.changedText ?? "", text.isChanged);
    }
}

/// <summary>Clears every preference; kept unregistered, so the host's call is answered "not implemented".</summary>
public sealed class OnUnityClearPlayerPref : NativeCallUnityHandler
{
    public override string URI() => "OnUnityClearPlayerPref";

    public override void OnNativeCallUnity(long reqId, string data)
    {
        // Save comes after the deletion so that the emptied state is what gets saved.
        PlayerPrefs.Store.DeleteAll();
        PlayerPrefs.Store.Save();
    }
}
