/*
 * Wraps the calls the game makes to its native host, grouped into static binder classes by
 * subject. A binder turns its arguments into text, mostly JSON, and passes it with a call name to
 * NativeBridge.UnityCallNative. Most calls go through the Call helpers: Result when an answer is
 * wanted, Notify or Ignored when not. The record types at the top describe the JSON sent or
 * received. The binders hold no state beyond the CurrentGame reader, but some read UserStorage or
 * GameEntry at the moment of the call, so those must be up to date first.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marrowfen;
using Marrowfen.Engine.Data;

namespace UnityCallNative;

/// <summary>
/// Read from the getGameState reply. If the text reads as null, Call.Record supplies a fresh
/// record, so inGame is false, gid is 0 and the host name is empty.
/// </summary>
public sealed class GameStateRsp
{
    public bool inGame;
    public long gid;
    public string game_server_host = "";
    public int game_server_port;
}

/// <summary>
/// Values are spelled out and have gaps, so a new member needs its own number and must not shift
/// the existing ones.
/// </summary>
public enum GameType
{
    None = 0,
    Avatar = 2,
    Marrowfen = 46,
}

/// <summary>
/// game_info is passed on as raw text; nothing here parses it.
/// </summary>
public sealed class EnterGameInfo
{
    public GameType game_type;
    public string game_info = "";
}

public sealed class ChargeEntity
{
    public int goods_id;
    public string product_id = "";
    public string price = "";
    public int diamond;
    public int gift_diamond;
    public string imgurl = "";
}

/// <summary>
/// The list starts empty rather than null, so a reply that reads as null still gives callers
/// something they can loop over.
/// </summary>
public sealed class ChargeInfo
{
    public List<ChargeEntity> goods_list = [];
    public string customer_service_url = "";
}

public sealed class ProgressInfo
{
    public int value;
    public bool is_error;
    public string msg = "";
}

public sealed class IsFriendRsp
{
    public bool is_friend;
}

public sealed class InviteReq
{
    public int game_type;
    public long gid;
}

/// <summary>
/// ShowUserDialog takes uid and source from its caller, and fills rid and start_time from
/// CurrentGame.
/// </summary>
public sealed class ShowUserViewReq
{
    public long uid;
    public int source;
    public long rid;
    public long start_time;
}

public sealed class LogMessage
{
    public string message = "";
}

public sealed class UnityManifestInfo
{
    public string res_version = "";
}

public sealed class ReqCameraData
{
    public bool granted;
}

public sealed class HasCameraRsp
{
    public bool has;
}

public sealed class PlaySoundData
{
    public string uri = "";
}

public sealed class SystemSetting
{
    public enum Type
    {
        Undefined = 0,
        CameraAuthorization = 1,
    }

    public Type type;
}

public sealed class UpdateUserReq
{
    public long uid;
    public string name = "";
}

/// <summary>
/// OnShowNativeKeyBoard sends this as its number, so Nickname reaches the host as 1.
/// </summary>
public enum Keyboardtype
{
    Nickname = 1,
}

/// <summary>
/// The caller owns and may reuse one instance, as SetAvatarPanel does, changing lastText between
/// openings.
/// </summary>
public sealed class KeyBoardInput
{
    public string placeHolder = "";
    public string lastText = "";
    public string buttonText = "";
    public Keyboardtype inputType = Keyboardtype.Nickname;
}

/// <summary>The shared reply handling: 200 reads the result, any other code goes to failure unchanged.</summary>
internal static class Call
{
    /// <summary>
    /// The reader turns the reply text into T and runs only when a success callback was given, so
    /// passing null also skips the parsing. A null message becomes an empty string on both paths.
    /// The failure callback gets the code as a plain int, and a null one drops the error silently.
    /// </summary>
    public static void Result<T>(
        string uri,
        string? data,
        Func<string, T> read,
        Action<T>? success,
        Action<int, string>? failure
    ) =>
        NativeBridge.UnityCallNative(
            uri,
            data,
            response =>
            {
                if (response.IsSuccess)
                {
                    if (success is not null)
                        success(read(response.msg ?? ""));
                }
                else
                    failure?.Invoke((int)response.code, response.msg ?? "");
            }
        );

    /// <summary>
    /// A null parse result is replaced by a new T, so readers can take fields such as is_friend
    /// without a null check and get the default, false.
    /// </summary>
    public static T Record<T>(string text)
        where T : new() => JsonRecords.Read<T>(text) ?? new T();

    /// <summary>
    /// Passes no callback at all, so the caller can't learn whether the host acted.
    /// </summary>
    public static void Notify(string uri, string? data = null) =>
        NativeBridge.UnityCallNative(uri, data, null);

    /// <summary>
    /// Differs from Notify in handing the bridge a real callback that does nothing, so the reply is
    /// received and dropped. Don't swap the two without checking how the bridge treats a null
    /// callback.
    /// </summary>
    public static void Ignored(string uri, string? data = null) =>
        NativeBridge.UnityCallNative(uri, data, static _ => { });
}

public static class GameBinder
{
    public static void GetGameState(Action<GameStateRsp>? success, Action<int, string>? failure) =>
        Call.Result("getGameState", null, Call.Record<GameStateRsp>, success, failure);

    public static void GetEnterGameInfo(
        Action<EnterGameInfo>? success,
        Action<int, string>? failure
    ) => Call.Result("getEnterGameInfo", null, Call.Record<EnterGameInfo>, success, failure);

    /// <summary>
    /// Both directions are plain text, not JSON: the gender goes out as its number and the reply
    /// message is the name itself, used without trimming. An empty message therefore counts as
    /// success with an empty name, which leaves the submit button of SetAvatarPanel disabled.
    /// </summary>
    public static void GetRandomName(
        Sex sex,
        Action<string>? success,
        Action<int, string>? failure
    ) =>
        Call.Result(
            "getRandomNickname",
            ((int)sex).ToString(CultureInfo.InvariantCulture),
            static msg => msg,
            success,
            failure
        );

    public static void NotifyGameGrade(bool isWin) =>
        Call.Notify("notifyGameGrade", JsonDynamic.Write(new JsonObject { ["isWin"] = isWin }));

    public static void OnClickStartGame() => Call.Notify("onClickStartGame");

    public static void OnClickCreateRoom() => Call.Notify("onClickCreateRoom");

    public static void OnClickSearchRoom() => Call.Notify("onClickSearchRoom");

    public static void OnClickGameCourse() => Call.Notify("onClickGameCourse");

    /// <summary>
    /// Takes no arguments and sends whatever UserStorage holds now, so update the storage first.
    /// With no stored user, each key is still sent, with 0, an empty string or Sex.None as its
    /// value.
    /// </summary>
    public static void OnUserInfoUpdated()
    {
        var user = UserStorage.UserInfo;
        var payload = new JsonObject
        {
            ["uid"] = user?.uid ?? 0,
            ["nickname"] = user?.nickname ?? "",
            ["gender"] = (int)(user?.gender ?? Sex.None),
            ["avatar"] = user?.avatar ?? "",
            ["player_id"] = user?.player_id ?? "",
            ["brief"] = user?.brief ?? "",
            ["lang"] = user?.lang ?? 0,
            ["area"] = user?.area ?? "",
        };
        Call.Notify("OnUserInfoUpdated", JsonDynamic.Write(payload));
    }

    /// <summary>
    /// The fields are copied into JSON during the call, so changing the input afterwards doesn't
    /// affect a keyboard already requested.
    /// </summary>
    public static void OnShowNativeKeyBoard(KeyBoardInput input) =>
        Call.Notify(
            "showKeyboard",
            JsonDynamic.Write(
                new JsonObject
                {
                    ["placeHolder"] = input.placeHolder,
                    ["lastText"] = input.lastText,
                    ["buttonText"] = input.buttonText,
                    ["inputType"] = (int)input.inputType,
                }
            )
        );
}

public static class LaunchBinder
{
    public static void ExitUnity() => Call.Ignored("exit");

    public static void ShowNativeLoading() => Call.Notify("showLoading");

    public static void ShowNativeHome() => Call.Notify("showHome");

    public static void HideNativeView() => Call.Notify("hideNative");

    /// <summary>
    /// A null message is sent as an empty string. The value goes out as given, with no range check.
    /// </summary>
    public static void UpdateResourceProgress(int value, bool isError, string? msg) =>
        Call.Notify(
            "updateResourceProgress",
            JsonRecords.Write(
                new ProgressInfo
                {
                    value = value,
                    is_error = isError,
                    msg = msg ?? "",
                }
            )
        );

    /// <summary>
    /// Unlike its neighbours this sends nothing to the host; it loads the HomePage scene inside the
    /// game.
    /// </summary>
    public static void GoBackNative() => SceneUtil.Instance.LoadScene(SceneDef.HomePage);
}

public static class ManifestBinder
{
    /// <summary>Asks the host for the system manifest; a refusal goes to <paramref name="failed"/>.</summary>
    public static void GetSysManifest(Action? callback, Action<string>? failed = null) =>
        NativeBridge.UnityCallNative(
            "getSysManifest",
            null,
            response =>
            {
                // A refusal passes on only the message, without the code that Call.Result would
                // give, and leaves the stored manifest untouched.
                if (!response.IsSuccess)
                {
                    failed?.Invoke(response.msg);
                    return;
                }
                // Stored before the callback runs, so the callback can already read the new
                // manifest from ManifestStorage.
                ManifestStorage.UpdateSysManifest(JsonRecords.Read<SysManifest>(response.msg));
                callback?.Invoke();
            }
        );

    /// <summary>Asks the host for the setting manifest; a refusal goes to <paramref name="failed"/>.</summary>
    public static void GetSettingManifest(Action? callback, Action<string>? failed = null) =>
        NativeBridge.UnityCallNative(
            "getSettingManifest",
            null,
            response =>
            {
                if (!response.IsSuccess)
                {
                    failed?.Invoke(response.msg);
                    return;
                }
                // Same order as for the system manifest: store first, then call back.
                ManifestStorage.UpdateSettingManifest(
                    JsonRecords.Read<SettingManifest>(response.msg)
                );
                callback?.Invoke();
            }
        );

    /// <summary>
    /// Only sends the manifest to the host; the copy in ManifestStorage is not changed here.
    /// </summary>
    public static void UpdateSetting(SettingManifest manifest) =>
        Call.Notify("updateSetting", JsonRecords.Write(manifest));
}

public static class ProductBinder
{
    public static void GetPurchaseDiamondInfo(
        Action<ChargeInfo>? success,
        Action<int, string>? failure
    ) => Call.Result("getPurchaseDiamondInfo", null, Call.Record<ChargeInfo>, success, failure);

    /// <summary>
    /// Success receives the rewards listed in the reply. A reply that reads as null becomes an
    /// empty list, so callers can tell a completed purchase without rewards from a failure, which
    /// arrives through the other callback.
    /// </summary>
    public static void PurchaseDiamond(
        int goods_id,
        int goods_type,
        string product_id,
        Action<List<RewardEntity>>? success,
        Action<int, string>? failure
    ) =>
        Call.Result(
            "purchaseDiamond",
            JsonDynamic.Write(
                new JsonObject
                {
                    ["goods_id"] = goods_id,
                    ["goods_type"] = goods_type,
                    ["product_id"] = product_id,
                }
            ),
            static msg => JsonRecords.Read<List<RewardEntity>>(msg) ?? [],
            success,
            failure
        );
}

public static class SocialBinder
{
    /// <summary>
    /// Unwraps the single flag, so callers get a bool. A reply that reads as null counts as not a
    /// friend and still goes to success.
    /// </summary>
    public static void IsFriend(long uid, Action<bool>? success, Action<int, string>? failure) =>
        Call.Result(
            "isFriend",
            JsonRecords.Write(new NativeCallUnity.UIDStruct { uid = uid }),
            static msg => Call.Record<IsFriendRsp>(msg).is_friend,
            success,
            failure
        );

    public static void Invite(int game_type, long gid) =>
        Call.Ignored(
            "invite",
            JsonRecords.Write(new InviteReq { game_type = game_type, gid = gid })
        );

    /// <summary>The current game id and its start time; the match session installs the reader.</summary>
    public static Func<(long Rid, long StartTime)> CurrentGame { get; set; } =
        Seam.Unjoined<Func<(long Rid, long StartTime)>>(nameof(SocialBinder), () => (0, 0));

    /// <summary>
    /// Calls CurrentGame anew each time, so the dialog request carries the game id and start time
    /// of that moment.
    /// </summary>
    public static void ShowUserDialog(long uid, int source)
    {
        var (rid, start) = CurrentGame();
        Call.Notify(
            "showUserDialog",
            JsonRecords.Write(
                new ShowUserViewReq
                {
                    uid = uid,
                    source = source,
                    rid = rid,
                    start_time = start,
                }
            )
        );
    }
}

public static class UserBinder
{
    public static void GetTargetUserInfo(
        long uid,
        Action<Person>? success,
        Action<int, string>? failure
    ) =>
        Call.Result(
            "getUserInfo",
            JsonRecords.Write(new NativeCallUnity.UIDStruct { uid = uid }),
            msg =>
            {
                var person = Call.Record<Person>(msg);
                // Set after parsing, so the person always carries the uid that was asked for,
                // whatever the reply held, even if it read as null and gave an empty Person.
                person.uid = uid;
                return person;
            },
            success,
            failure
        );

    public static void UpdateUser(long uid, string name) =>
        Call.Notify(
            "updateUserName",
            JsonRecords.Write(new UpdateUserReq { uid = uid, name = name })
        );

    public static void ShowUserPage() => Call.Notify("showUserPage");
}

public static class UnityCallNativeImpl
{
    public static void IsFriend(long uid, Action<bool>? success, Action<int, string>? failure) =>
        SocialBinder.IsFriend(uid, success, failure);

    /// <summary>
    /// The answer is in the granted field, while HasCameraAuth reads has. A refusal by the user can
    /// thus arrive as success with false; the failure callback is for a call the host did not
    /// complete.
    /// </summary>
    public static void RequestCamera(Action<bool>? success, Action<int, string>? failure) =>
        Call.Result(
            "requestCamera",
            null,
            static msg => Call.Record<ReqCameraData>(msg).granted,
            success,
            failure
        );

    public static void RequestCamera(Action<int>? success, Action<int, string>? failure) { }

    public static void HasCameraAuth(Action<bool>? success, Action<int, string>? failure) =>
        Call.Result(
            "hasCameraAuth",
            null,
            static msg => Call.Record<HasCameraRsp>(msg).has,
            success,
            failure
        );

    public static void PlaySoundEffect(string soundUri) =>
        Call.Notify("playSoundEffect", JsonRecords.Write(new PlaySoundData { uri = soundUri }));

    /// <summary>
    /// The type is wrapped in a SystemSetting record, so the host receives an object rather than a
    /// bare value.
    /// </summary>
    public static void OpenSystemSetting(SystemSetting.Type type) =>
        Call.Notify("openSystemSetting", JsonRecords.Write(new SystemSetting { type = type }));

    public static void OpenWebView(string uri) { }

    public static void OnDriveStateChanged(int mode, int state) { }
}

public static class SystemBinder
{
    /// <summary>
    /// The parameters are nested as one object, so a single pair a = 1 is sent as url plus param
    /// holding a with the string 1. The callback gets the whole response on success and failure
    /// alike, so the caller must check IsSuccess itself, unlike with Call.Result.
    /// </summary>
    public static void HTTPPost(
        string url,
        Dictionary<string, string> param,
        Action<NativeBridgeResponse>? callback
    )
    {
        var fields = new JsonObject();
        foreach (var (key, value) in param)
            fields[key] = value;
        NativeBridge.UnityCallNative(
            "httpPost",
            JsonDynamic.Write(new JsonObject { ["url"] = url, ["param"] = fields }),
            response => callback?.Invoke(response)
        );
    }

    public static void Log(string message) =>
        Call.Ignored("log", JsonRecords.Write(new LogMessage { message = message }));

    /// <summary>
    /// Sends the text exactly as given, without wrapping it in JSON as Log does; the caller is
    /// responsible for its format.
    /// </summary>
    public static void StaticsInfo(string data) => Call.Notify("staticsInfo", data);

    public static void CheckNativeNotifyPermission() => Call.Notify("checkNotifyPermission");

    public static void ClearUnityMaskView() => Call.Notify("clearUnityMaskView");

    /// <summary>
    /// Reads ResVersion at the time of the call, so GameEntry's Base and Resource must be ready.
    /// Application version 1.4 with internal resource version 27 gives 1.4.27 in updatable mode; in
    /// editor resource mode it stays 1.4, even if the resource mode is updatable.
    /// </summary>
    public static void SetUnityManifest() =>
        Call.Notify(
            "setUnityManifest",
            JsonRecords.Write(new UnityManifestInfo { res_version = ResVersion })
        );

    /// <summary>The application version, and in updatable mode the resource version after a point.</summary>
    public static string ResVersion =>
        GameEntry.Base.EditorResourceMode
        || GameEntry.Resource.ResourceMode != GameFramework.ResourceMode.Updatable
            ? ApplicationUtils.Version
            : string.Format(
                CultureInfo.InvariantCulture,
                "{0}.{1}",
                ApplicationUtils.Version,
                GameEntry.Resource.InternalResourceVersion
            );

    public static void OnNet401() => Call.Notify("onNet401");
}
