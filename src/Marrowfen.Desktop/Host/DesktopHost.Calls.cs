/*
 * Serves the calls that the module sends to the host as JSON envelopes. UnityCallNative sorts
 * them: answers go to Answered, requests go to Handle, which picks the work by uri. A request is
 * answered through Reply with its own reqId, at once or after a screen or server has finished,
 * while Push sends the module messages it did not ask for. Web and match-centre work goes through
 * Run, and its results are queued on _main before they touch fields, screens or the module.
 * Finding a room spans several calls: MatchMake or AskRoomCode leaves a place in _pending, and
 * EnterGameInfo hands it out once.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using NativeBind.Crash;

namespace Marrowfen.Desktop.Host;

/// <summary>The module's calls to the host: each is answered, or handed to a screen or a server first.</summary>
public sealed partial class DesktopHost
{
    public void UnityCallNative(string data)
    {
        // Text that does not open with a brace has no envelope and so no request id; it can be
        // recorded but not answered.
        if (!data.StartsWith('{'))
        {
            Record("bare call: " + data);
            return;
        }
        NativeBridgeParam? envelope;
        try
        {
            envelope = JsonRecords.Read<NativeBridgeParam>(data);
        }
        catch (System.Text.Json.JsonException)
        {
            // Without a readable envelope there is no id to reply to, so the call ends here.
            Record("unreadable call");
            return;
        }
        // The module's answer to a question the host put to it, such as the one JoinAnotherRoom
        // asks.
        if (envelope is { type: NativeBridgeParam.Type.Rsp })
        {
            Answered(envelope);
            return;
        }
        if (envelope is not { type: NativeBridgeParam.Type.Req })
            return;
        // A request without a uri becomes an empty one and reaches the default case, so its sender
        // still gets a 500.
        Handle(envelope.uri ?? "", envelope.reqId, envelope.reqData ?? "");
    }

    /// <summary>
    /// Cases that call Reply need the reqId of this request; the others either have no answer or
    /// report later through Push. A new case that the module waits on must reply on each of its
    /// paths, failures included.
    /// </summary>
    private void Handle(string uri, long reqId, string data)
    {
        switch (uri)
        {
            case "getSettingManifest":
                Reply(uri, reqId, 200, JsonRecords.Write(SettingManifest()));
                break;
            case "getSysManifest":
                Reply(uri, reqId, 200, JsonRecords.Write(SysManifest()));
                break;
            case "updateSetting":
                // Only the two sound switches are taken over, whatever else the record carries;
                // unreadable data leaves the settings as they were.
                if (JsonRecords.TryRead<SettingManifest>(data) is { } setting)
                {
                    Settings.bgMusicState = setting.bgMusicState;
                    Settings.effectState = setting.effectState;
                    Settings.Save(_settingsFile);
                }
                break;
            case "OnUserInfoUpdated":
                // The text is stored exactly as it came, before it is parsed for the two fields
                // the host itself uses.
                Settings.userInfo = data;
                Settings.Save(_settingsFile);
                var updated = JsonDynamic.Parse(data);
                // A record without a nickname or gender keeps the value already held.
                _nickname = updated.Text("nickname") ?? _nickname;
                var gender = (int)updated.Int64("gender", _gender);
                // Must compare before _gender is overwritten below, or a change would never be
                // seen.
                if (gender != _gender)
                    RefreshUser();
                _gender = gender;
                break;
            case "showLoading":
                _screens.ShowLoading(0, "");
                break;
            case "updateResourceProgress":
                Progress(JsonRecords.TryRead<UnityCallNative.ProgressInfo>(data));
                break;
            case "showHome":
                // Home shows itself again once its profile has named a fresh guest: the scene asked for
                // at start opens then, in place of the home overlay.
                if (_homeReached && OpenStartScene())
                    break;
                _screens.ShowHomeOverlay(true, OpenLobby, OpenCapture, OpenBroadcast);
                break;
            case "hideNative":
                _screens.ShowHomeOverlay(false, OpenLobby, OpenCapture, OpenBroadcast);
                break;
            case "clearUnityMaskView":
                _screens.ClearCover();
                break;
            case "getRandomNickname":
                // Only the exact text "2" picks the girls' list; anything else, empty data
                // included, picks the boys'.
                var names = data == "2" ? GirlNames : BoyNames;
                // The upper bound of Next is exclusive, so the suffix runs from 10 to 98 and
                // always has two digits.
                Reply(uri, reqId, 200, names[_random.Next(names.Count)] + _random.Next(10, 99));
                break;
            case "showKeyboard":
                var input = JsonDynamic.Parse(data);
                // Serves both as the text to start from and as the answer on cancel. With "Ann"
                // here, typing "Bob" pushes "Bob" with isChanged true, while cancelling pushes
                // "Ann" with isChanged false.
                var last = input.Text("lastText") ?? "";
                _screens.AskText(
                    input.Text("placeHolder") ?? "",
                    last,
                    input.Text("buttonText") ?? "",
                    text =>
                        // Always answered, on cancel too, or the page that asked stays hidden.
                        Push(
                            "UpdateKeyboardText",
                            new JsonObject
                            {
                                ["changedText"] = text ?? last,
                                ["isChanged"] = text is not null && text != last,
                            }.ToJsonString()
                        )
                );
                break;
            case "onClickStartGame":
                // No reply is sent for this call: the module learns of the room when StartMatch
                // pushes "restartGame".
                MatchMake(c => c.MatchAsync(_nickname, _gender), HostTexts.NoRoomCaption);
                break;
            case "onClickCreateRoom":
                MatchMake(c => c.CreateAsync(), HostTexts.RoomNotMadeCaption);
                break;
            case "onClickSearchRoom":
                AskRoomCode(null);
                break;
            case "getEnterGameInfo":
                EnterGameInfo(reqId);
                break;
            case "getGameState":
                GameState(uri, reqId);
                break;
            case "getUserInfo":
                UserInfo(uri, reqId, JsonDynamic.Parse(data).Int64("uid"));
                break;
            case "invite":
                // The converted code can end in NUL characters, which are cut off before it is
                // shown. The reply below does not wait for the player to close the screen.
                _screens.ShowRoomCode(
                    CommonUtils
                        .convertInt64ToString(JsonDynamic.Parse(data).Int64("gid"))
                        .TrimEnd('\0'),
                    JoinAnotherRoom
                );
                Reply(uri, reqId, 200, "success");
                break;
            case "showUserDialog":
                UserCard(JsonDynamic.Parse(data).Int64("uid"));
                break;
            case "onClickGameCourse":
                _screens.ShowHowToPlay();
                break;
            case "showUserPage":
                _screens.ShowProfile(DisplayLanguage, _nickname, ChooseLanguage, Rename);
                break;
            case "requestCamera":
                // A permission once granted is answered from the settings without asking.
                // Otherwise the reply is held until the player chooses, and a refusal is saved too
                // but leads to the question again next time.
                if (Settings.cameraGranted)
                    Reply(uri, reqId, 200, """{"granted":true}""");
                else
                    _screens.AskCamera(granted =>
                    {
                        Settings.cameraGranted = granted;
                        Settings.Save(_settingsFile);
                        Reply(
                            uri,
                            reqId,
                            200,
                            granted ? """{"granted":true}""" : """{"granted":false}"""
                        );
                    });
                break;
            case "hasCameraAuth":
                Reply(
                    uri,
                    reqId,
                    200,
                    Settings.cameraGranted ? """{"has":true}""" : """{"has":false}"""
                );
                break;
            case "openSystemSetting":
                // Asks even when permission was already granted, so this is where the player can
                // take it back. The module gets no reply and sees the result through its next
                // camera question.
                _screens.AskCamera(granted =>
                {
                    Settings.cameraGranted = granted;
                    Settings.Save(_settingsFile);
                });
                break;
            case "getPurchaseDiamondInfo":
                Offers(uri, reqId);
                break;
            case "purchaseDiamond":
                Purchase(uri, reqId, JsonDynamic.Parse(data));
                break;
            case "isFriend":
                Reply(uri, reqId, 200, """{"is_friend":false}""");
                break;
            case "httpPost":
                HttpPost(uri, reqId, JsonDynamic.Parse(data));
                break;
            case "onNet401":
                Run(
                    async () =>
                    {
                        // The web API no longer accepts the login, so a new visitor login is
                        // fetched and passed on.
                        var login = await _web.PostAsync("login_api/visitor_login");
                        _main.Enqueue(() =>
                        {
                            // Has to come before the push, which reads _loginRecord at that
                            // moment.
                            TakeLogin(login);
                            Push("UpdateLoginUser", _loginRecord);
                        });
                    },
                    HostTexts.SignInFailedCaption,
                    null
                );
                break;
            case "exit":
                // Recorded and acknowledged only; nothing in this case closes the program.
                Record(uri + ": " + data);
                Reply(uri, reqId, 200, "success");
                break;
            case "log":
                // Data that is not a log record, or has no message, is written as raw text rather
                // than lost.
                WriteHostLog(
                    JsonRecords.TryRead<UnityCallNative.LogMessage>(data)?.message ?? data
                );
                Reply(uri, reqId, 200, "success");
                break;
            // These are noted in the record and get no reply.
            case "staticsInfo":
            case "notifyGameGrade":
            case "updateUserName":
            case "checkNotifyPermission":
            case "setUnityManifest":
            case "playSoundEffect":
                Record(uri + ": " + data);
                break;
            default:
                // An unknown uri is answered with a failure, so the module is told rather than
                // left waiting.
                Reply(uri, reqId, 500, "not implemented");
                break;
        }
    }

    /// <summary>
    /// One shared list for the whole process. Offers must clone it before filling in addresses,
    /// while Purchase reads it to decide what an order is worth, so a change here alters both what
    /// is shown and what is credited.
    /// </summary>
    private static readonly JsonObject Goods = new()
    {
        ["goods_list"] = new JsonArray(
            Good(1, "diamonds_60", "6.00", 60, 0),
            Good(2, "diamonds_300", "30.00", 300, 30),
            Good(3, "diamonds_980", "98.00", 980, 150),
            Good(4, "diamonds_1980", "198.00", 1980, 400)
        ),
    };

    // Numbers are kept as 64-bit values, as read from text, so the order's goods id finds its offer.
    private static JsonObject Good(
        long id,
        string product,
        string price,
        long diamond,
        long gift
    ) =>
        new()
        {
            ["goods_id"] = id,
            ["product_id"] = product,
            ["price"] = price,
            ["diamond"] = diamond,
            ["gift_diamond"] = gift,
            ["imgurl"] = "",
        };

    /// <summary>The pretend shop's offers, each with its picture on the content network.</summary>
    private void Offers(string uri, long reqId) =>
        Run(
            async () =>
            {
                var assets = await _web.PostAsync("config_api/get_unity_assets_v2");
                // A missing prefix list gives an empty prefix, and the offers then go out with
                // empty picture addresses.
                var prefix = assets?["prefix_list"]?[0]?.GetValue<string>() ?? "";
                var offers = Goods.DeepClone();
                // The picture is named by the diamonds without the gift: the second offer gets
                // "Store/Sprites/Charge/offer_300.png" after the prefix, not 330. A new offer
                // needs a picture named to match.
                foreach (var good in offers["goods_list"]!.AsArray())
                    good!["imgurl"] =
                        prefix.Length == 0
                            ? ""
                            : $"{prefix}{OfferPictures}offer_{good.Int64("diamond")}.png";
                offers["customer_service_url"] = ServiceAddress(prefix);
                _main.Enqueue(() => Reply(uri, reqId, 200, offers.ToJsonString()));
            },
            null,
            null,
            () =>
            {
                // The shop does not depend on the web call: when it fails, the same offers are
                // sent without pictures, and the service address is the one from the settings or
                // empty.
                var offers = Goods.DeepClone();
                offers["customer_service_url"] = ServiceAddress("");
                Reply(uri, reqId, 200, offers.ToJsonString());
            }
        );

    /// <summary>The service page of the settings, else the help page beside the offer pictures.</summary>
    private string ServiceAddress(string prefix) =>
        Settings.customer_service_url.Trim() is { Length: > 0 } chosen ? chosen
        : prefix.Length == 0 ? ""
        : prefix + ServicePage;

    /// <summary>Where the offer pictures lie in the content.</summary>
    public const string OfferPictures = "Store/Sprites/Charge/";

    /// <summary>The top-up help page in the content.</summary>
    public const string ServicePage = "Store/Help/service.html";

    /// <summary>
    /// A report is an error, a step below 100 or the end of loading, tested in that order, so an
    /// error wins whatever its value says.
    /// </summary>
    private void Progress(UnityCallNative.ProgressInfo? progress)
    {
        if (progress is null)
            return;
        if (progress.is_error)
        {
            // Restart is passed along as the way to try again.
            _screens.ShowError(
                progress.msg.Length > 0
                    ? Text(HostTexts.StartFailedWhyCaption, progress.msg)
                    : Text(HostTexts.StartFailedCaption),
                Restart
            );
            return;
        }
        if (progress.value < 100)
        {
            _screens.ShowLoading(progress.value, progress.msg);
            return;
        }
        _screens.HideLoading();
        // Set before the scene is tried, and read by "showHome", which tries again each time home
        // is shown.
        _homeReached = true;
        // The result is not needed: if the player has no name yet, nothing opens now and a later
        // "showHome" gets another chance.
        _ = OpenStartScene();
    }

    /// <summary>
    /// The scene asked for on the command line, once home is reached. A fresh guest has no name yet and
    /// home asks for one first, so the scene waits for that profile: the rooms then know the player by it.
    /// </summary>
    private bool OpenStartScene()
    {
        // Without a start scene, after it has been opened once, or while the nickname is empty,
        // the caller goes on to show home as usual.
        if (_config.StartScene is not { } scene || _sceneOpened || _nickname.Length == 0)
            return false;
        // Never cleared in this class part's calls, so coming back to home later shows the overlay
        // instead of opening the scene again.
        _sceneOpened = true;
        OpenScene(scene);
        return true;
    }

    /// <summary>Retry after a failed start-up: the module starts again and waits for a fresh login.</summary>
    private void Restart()
    {
        _screens.ShowLoading(0, "");
        Run(
            async () =>
            {
                var login = await _web.PostAsync("login_api/visitor_login");
                _main.Enqueue(() =>
                {
                    // The new login is taken first, because the second push below sends
                    // _loginRecord. The module is told to start again before it is given the login
                    // it will wait for.
                    TakeLogin(login);
                    Push("RestartLoading", "");
                    Push("UpdateLoginUser", _loginRecord);
                });
            },
            HostTexts.WebDownCaption,
            Restart
        );
    }

    private void OpenLobby() => OpenScene(SceneDef.MarrowfenTest);

    // The photo screen leads on to the analysis and the store, where the shaped face is tried on.
    private void OpenCapture() => OpenScene(SceneDef.AvatarCapture);

    // Two players on the same servers meet there: one sends the camera's face, the other replays it.
    private void OpenBroadcast() => OpenScene(SceneDef.AvatarBroadcast);

    /// <summary>The home overlay belongs to the home page, so it goes with it; the page shows it again.</summary>
    private void OpenScene(string scene)
    {
        // While this is set, EnterGameInfo leaves requests without a room unanswered; StartMatch
        // clears it when a room is found.
        if (scene == SceneDef.MarrowfenTest)
            _lobbyOpen = true;
        _screens.ShowHomeOverlay(false, OpenLobby, OpenCapture, OpenBroadcast);
        Push("SetUnityScene", new JsonObject { ["scene_name"] = scene }.ToJsonString());
    }

    /// <summary>
    /// The override and the saved setting both change before DisplayLanguage and the manifest are
    /// read, so the screens and the module are given values from after the choice.
    /// </summary>
    private void ChooseLanguage(Language language)
    {
        // A choice made in the running game wins over the language the game was started in.
        _languageOverride = null;
        Settings.language = language;
        Settings.Save(_settingsFile);
        _screens.SetLanguage(DisplayLanguage);
        Push("UpdateSettingManifest", JsonRecords.Write(SettingManifest()));
    }

    /// <summary>A new nick name from the profile: saved to the web API, then handed to the module.</summary>
    private void Rename() =>
        _screens.AskText(
            Text(HostTexts.NicknameCaption),
            _nickname,
            Text(HostTexts.SaveCaption),
            text =>
            {
                // Cancelling gives null, which becomes an empty name and ends here, as do blanks
                // alone and the unchanged name.
                var name = text?.Trim() ?? "";
                if (name.Length == 0 || name == _nickname)
                    return;
                Run(
                    async () =>
                    {
                        await _web.PostAsync(
                            "user_api/update_user_info",
                            new Dictionary<string, string> { ["nickname"] = name }
                        );
                        // Queued only once the web API has taken the name, so a failed save leaves
                        // the old one in use.
                        _main.Enqueue(() => Renamed(name));
                    },
                    HostTexts.RenameFailedCaption,
                    null
                );
            }
        );

    // The server picks the head picture by sex, so a changed sex brings a new picture address.
    private void RefreshUser() =>
        Run(
            async () =>
            {
                var login = await _web.PostAsync("user_api/get_user_info");
                // An answer without a user record changes nothing and pushes nothing.
                if (login?["user_info"] is not JsonObject user)
                    return;
                _main.Enqueue(() =>
                {
                    // The stored login is brought up to date as well, because Renamed and later
                    // pushes build on it and would otherwise send the old picture address.
                    if (JsonDynamic.Parse(_loginRecord) is JsonObject record)
                    {
                        // A JsonNode can have only one parent and this one still belongs to the
                        // login answer, so a copy is attached.
                        record["user_info"] = user.DeepClone();
                        _loginRecord = record.ToJsonString();
                    }
                    Push("UpdateUserInfo", user.ToJsonString());
                });
            },
            null,
            null
        );

    private void Renamed(string name)
    {
        _nickname = name;
        // Starts from the whole user record of the login so that fields such as the picture
        // survive, then sets the three the host knows itself. Without a stored record, those three
        // are all that is sent.
        var user =
            (JsonDynamic.Parse(_loginRecord)?["user_info"] as JsonObject)?.DeepClone() as JsonObject
            ?? new JsonObject();
        user["uid"] = _web.Uid;
        user["nickname"] = name;
        user["gender"] = _gender;
        Push("UpdateUserInfo", user.ToJsonString());
    }

    /// <summary>
    /// Runs one room search at a time and ends in StartMatch. The find function receives the centre
    /// client captured here, so the search keeps using it even if _centre changes meanwhile.
    /// </summary>
    private void MatchMake(Func<CentreClient, Task<RoomPlace>> find, string failureCaption)
    {
        // Before the centre is available, or while a search is running, the request is dropped
        // without a message.
        if (_centre is not { } centre || _busy)
            return;
        // Released by StartMatch on success and by the last argument to Run on failure; a path
        // that did neither would block all later searches.
        _busy = true;
        _screens.ShowWaiting(Text(HostTexts.FindingRoomCaption));
        Run(
            async () =>
            {
                var place = await find(centre);
                _main.Enqueue(() => StartMatch(place));
            },
            failureCaption,
            null,
            () => _busy = false
        );
    }

    private void StartMatch(RoomPlace place)
    {
        _busy = false;
        _lobbyOpen = false;
        _screens.ShowWaiting(null);
        // Must be set before a parked request is answered, or EnterGameInfo would find no place,
        // park the request again and start another search.
        _pending = place;
        // The module had already asked where to go and is answered now. If nothing was parked, the
        // place stays in _pending until it asks.
        if (_parkedEnterGame is { } parked)
        {
            _parkedEnterGame = null;
            EnterGameInfo(parked);
        }
        Push("restartGame", "");
    }

    /// <summary>
    /// The usual use, where the room found is entered through StartMatch; JoinAnotherRoom supplies
    /// its own step instead.
    /// </summary>
    private void AskRoomCode(string? notFound) => AskRoomCode(notFound, StartMatch);

    private void AskRoomCode(string? notFound, Action<RoomPlace> found) =>
        _screens.AskRoomCode(
            notFound,
            code =>
            {
                // A cancelled or blank entry ends quietly, as does one made before the centre is
                // available.
                if (string.IsNullOrWhiteSpace(code) || _centre is not { } centre)
                    return;
                // Codes are converted in upper case without outer spaces, so " ab12 " and "AB12"
                // give the same room id.
                var gid = CommonUtils.convertStringToInt64(code.Trim().ToUpperInvariant());
                Run(
                    async () =>
                    {
                        var place = await centre.SearchAsync(gid);
                        _main.Enqueue(() =>
                        {
                            // SearchAsync gives null both when the room does not exist and when
                            // the centre refuses the search. The question is then asked again with
                            // the code in the message, and found is passed on so that a retry
                            // keeps its purpose.
                            if (place is null)
                                AskRoomCode(
                                    Text(
                                        HostTexts.NoSuchRoomCaption,
                                        code.Trim().ToUpperInvariant()
                                    ),
                                    found
                                );
                            else
                                found(place);
                        });
                    },
                    HostTexts.CentreDownCaption,
                    null
                );
            }
        );

    /// <summary>
    /// From the waiting room, another room by its code: the module is asked where it is, and only while it
    /// waits in a room is it told to leave for the next one, which it then asks the host for.
    /// </summary>
    private void JoinAnotherRoom() =>
        Ask(
            "getGameState",
            "",
            answer =>
            {
                // The answer must be a success and its state must be Waiting; in any other state
                // the code is not even asked for.
                if (
                    answer.code != NativeBridgeResponse.Code.Success
                    || JsonDynamic.Parse(answer.msg).Int64("state")
                        != (long)Marrowfen.GameState.Waiting
                )
                    return;
                AskRoomCode(
                    null,
                    place =>
                    {
                        // The place is stored before the push, because the module answers
                        // "joinNewRoom" by asking for its game info, which is read from _pending.
                        _pending = place;
                        Push("joinNewRoom", "");
                    }
                );
            }
        );

    /// <summary>
    /// Tells the module which room to enter. With a place in _pending it answers at once; without
    /// one it either ignores the lobby or parks the request and starts a quick match, whose
    /// StartMatch calls back here.
    /// </summary>
    private void EnterGameInfo(long reqId)
    {
        if (_pending is not { } place)
        {
            // The lobby's own game manager asks too; answering it would send the player away from the lobby.
            if (_lobbyOpen)
                return;
            // Only one request is held, so a later one replaces it. If a search is already
            // running, MatchMake below does nothing and that search answers this request instead.
            _parkedEnterGame = reqId;
            MatchMake(c => c.MatchAsync(_nickname, _gender), HostTexts.NoRoomCaption);
            return;
        }
        // Each place is handed out once; the next request without a new one leads to a fresh
        // search.
        _pending = null;
        var info = new JsonObject
        {
            ["gid"] = place.Gid,
            ["game_server_host"] = place.Host,
            ["game_server_port"] = place.Port,
            ["source"] = 1,
        };
        // The uri is written out because a parked request keeps only its id. The game_info field
        // holds the inner record as JSON text, not as a nested object, so the receiver has to
        // parse it a second time.
        Reply(
            "getEnterGameInfo",
            reqId,
            200,
            new JsonObject
            {
                ["game_type"] = 46,
                ["game_info"] = info.ToJsonString(),
            }.ToJsonString()
        );
    }

    // Only the centre's own answer says whether the player is in a game. A centre that is slow, refuses or
    // cannot be reached gets a failed answer, which leaves a running match alone: the module asks again at
    // its next lost heartbeat.
    private void GameState(string uri, long reqId)
    {
        // A failure is sent rather than a record saying "not in a game", since the host cannot
        // know that yet.
        if (_centre is not { } centre)
        {
            Reply(uri, reqId, 503, "not signed in to the match centre yet");
            return;
        }
        Run(
            async () =>
            {
                var place = await centre.GameStateAsync();
                _main.Enqueue(() => Reply(uri, reqId, 200, GameStateRecord(place)));
            },
            null,
            null,
            () => Reply(uri, reqId, 503, "the match centre cannot tell the game state")
        );
    }

    /// <summary>
    /// No place is still a valid answer, sent with code 200: inGame is false, the numbers are 0 and
    /// the host is empty.
    /// </summary>
    private static string GameStateRecord(RoomPlace? place) =>
        new JsonObject
        {
            ["inGame"] = place is not null,
            ["gid"] = place?.Gid ?? 0,
            ["game_server_host"] = place?.Host ?? "",
            ["game_server_port"] = place?.Port ?? 0,
        }.ToJsonString();

    private void UserInfo(string uri, long reqId, long uid) =>
        Run(
            async () =>
            {
                var profile = await _web.PostAsync(
                    "social_api/get_target_user_info",
                    new Dictionary<string, string>
                    {
                        ["target_uid"] = uid.ToString(CultureInfo.InvariantCulture),
                        ["outward"] = "0",
                    }
                );
                // A profile without a user record is answered as an empty object with code 200;
                // only a failed request gives the 501 below.
                var person = profile?["user_info"]?.ToJsonString() ?? "{}";
                _main.Enqueue(() => Reply(uri, reqId, 200, person));
            },
            null,
            null,
            () => Reply(uri, reqId, 501, "no such user")
        );

    /// <summary>
    /// Fetches the profile just for its nickname and opens the card when it arrives, with an empty
    /// name if there is none. The action given to the card asks the module for its report view with
    /// the same uid.
    /// </summary>
    private void UserCard(long uid) =>
        Run(
            async () =>
            {
                var profile = await _web.PostAsync(
                    "social_api/get_target_user_info",
                    new Dictionary<string, string>
                    {
                        ["target_uid"] = uid.ToString(CultureInfo.InvariantCulture),
                        ["outward"] = "0",
                    }
                );
                var name = profile?["user_info"].Text("nickname") ?? "";
                _main.Enqueue(() =>
                    _screens.ShowUserCard(
                        name,
                        () =>
                            Push("showReportView", new JsonObject { ["uid"] = uid }.ToJsonString())
                    )
                );
            },
            null,
            null
        );

    private void Purchase(string uri, long reqId, JsonNode? order)
    {
        // Only the goods id is read from the order. The price and the diamonds come from the
        // host's own list, whatever else the module sent.
        var goods = Goods["goods_list"]!
            .AsArray()
            .FirstOrDefault(g => g.Int64("goods_id") == order.Int64("goods_id"));
        // GameProcess sets CreditDiamonds only when it started the local servers, so a game joined
        // through a server file gets this refusal.
        if (goods is null || CreditDiamonds is null)
        {
            Reply(uri, reqId, 501, "this product cannot be bought here");
            return;
        }
        // The gift is part of what is credited: goods 2 gives 300 + 30 = 330.
        var diamonds = (int)(goods.Int64("diamond") + goods.Int64("gift_diamond"));
        // The top-up page waits only so long for the sheet; an order paid after that is handed over apart.
        var answered = false;
        // The timer and the payment sheet both end here and the first one wins, because a request
        // may be answered only once.
        void Answer(int code, string msg)
        {
            if (answered)
                return;
            answered = true;
            Reply(uri, reqId, code, msg);
        }
        // The flag has no lock, so the timer queues its answer on _main instead of giving it from
        // a pool thread. The sheet stays open after this answer and can still be paid.
        _ = Task.Delay(_config.PaymentAnswerWindow)
            .ContinueWith(
                _ => _main.Enqueue(() => Answer(504, "the payment is not confirmed yet")),
                TaskScheduler.Default
            );
        _screens.AskPayment(
            Text(HostTexts.DiamondsForCaption, diamonds, goods.Text("price")),
            paid =>
            {
                if (!paid)
                {
                    // Has no effect when the window has already run out, as the module then has
                    // its 504.
                    Answer(502, "cancelled");
                    return;
                }
                // Credits the account before the module hears of any reward, and does so for a
                // late payment too.
                if (!CreditDiamonds(_web.Uid, diamonds))
                {
                    Answer(501, "the purchase could not be credited");
                    return;
                }
                var reward = new JsonArray(
                    new JsonObject
                    {
                        ["id"] = Marrowfen.Rules.ItemKind.Diamond,
                        ["num"] = diamonds,
                        ["use_sec"] = 0,
                    }
                ).ToJsonString();
                // Either in the answer or by the later delivery, never both: the goods reach the module once.
                if (answered)
                    Push("supplementOrder", reward);
                else
                    Answer(200, reward);
            }
        );
    }

    /// <summary>
    /// Forwards a request of the module to the web API through the host's own client and returns
    /// the data as it came.
    /// </summary>
    private void HttpPost(string uri, long reqId, JsonNode? post)
    {
        var path = post.Text("url") ?? "";
        var fields = new Dictionary<string, string>();
        // Values are sent as text: {"a":5,"b":"x"} becomes "5" and "x", and null becomes an empty
        // string. If param is missing or is not an object, the request goes out without fields.
        if (post?["param"] is JsonObject param)
            foreach (var (key, value) in param)
                fields[key] = value?.ToString() ?? "";
        Run(
            async () =>
            {
                var data = await _web.PostAsync(path, fields);
                // A call that succeeds without returning data is still answered, with the word
                // "success" in place of JSON.
                _main.Enqueue(() => Reply(uri, reqId, 200, data?.ToJsonString() ?? "success"));
            },
            null,
            null,
            () => Reply(uri, reqId, 501, "the request failed")
        );
    }
}
