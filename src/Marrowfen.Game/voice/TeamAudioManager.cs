/*
 * Wraps the voice layer behind one client and follows which room is wanted and which was joined.
 * InitSDK must succeed first: it sets the identity and hooks up the layer's events. EnterRoom
 * records the wanted room and asks for it; OnEnterRoomComplete takes the answer, makes it the
 * joined room and raises the event AudioLogicManager waits for. A change of room goes through an
 * exit, after which OnExitRoomComplete enters the room still wanted. Callers use plain uids, which
 * get an offset on the way to the layer.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Audio;
using Marrowfen.Voice;

namespace Marrowfen;

/// <summary>The kind of voice room entered; the policy uses <see cref="Public"/> only.</summary>
public enum TEAM_TYPE
{
    Public = 1,
    Range = 2,
    /// <summary>
    /// EnterRoom passes this value and the next to the voice layer as team ids, so renumbering them
    /// changes the teams.
    /// </summary>
    Imposter = 3,
    Ghost = 4,
}

/// <summary>The events the voice room client raises.</summary>
public static class AudioEvent
{
    public const string JoinRoomSuccess = "AUDIO_JOIN_ROOM_SUCCESS";
    /// <summary>
    /// Sent with the int result code, so a listener must take an int.
    /// </summary>
    public const string JoinRoomFailue = "AUDIO_JOIN_ROOM_FAILUE";
    public const string ExitRoomComplete = "AUDIO_EXIT_ROOM_COMPLETE";
    public const string PlayerJoined = "AUDIO_PLAYER_JOINED";
    public const string PlayerExited = "AUDIO_PLAYER_EXITED";
    public const string PlayerSpeakStart = "AUDIO_PLAYER_SPEAK_START";
    public const string PlayerSpeakEnd = "AUDIO_PLAYER_SPEAK_END";
}

/// <summary>
/// The one place that talks to the voice layer: the local identity, one room at a time, sending and
/// receiving, blocking, levels and member events turned into bus events. The layer's events are delivered
/// in this component's frame, so everything here runs on the main thread.
/// </summary>
public sealed class TeamAudioManager : MonoSingleton<TeamAudioManager>
{
    private const string Tag = nameof(TeamAudioManager);

    /// <summary>The voice service knows a player by the uid plus this.</summary>
    public const long OpenIdOffset = 100000;

    /// <summary>How often a refused initialisation is tried again at once before giving up.</summary>
    public const int InitRetries = 3;

    private const int RangeTeamMode = 1;
    private const int RangeWorldMode = 0;

    /// <summary>Makes the voice layer; tests put in their own devices or relay.</summary>
    public static Func<EngineHost, VoiceClient> CreateClient { get; set; } = DefaultClient;

    public string audioOpenId = "10000";
    /// <summary>
    /// The last room entered. An exit does not clear it, so ask IsRoomEnter before relying on it.
    /// </summary>
    public string? currentJoinedRoom;
    public TEAM_TYPE currentJoinedTeam;
    /// <summary>
    /// The room wanted. It stays set after a join; in this class only ExitRoom clears it, and
    /// OnExitRoomComplete reads it to decide whether to enter again.
    /// </summary>
    public string? currentToEnterRoom;
    public TEAM_TYPE currentToEnterTeam;
    public int currentAudioRecvRange = 10000;
    public bool sdkInited;

    /// <summary>
    /// Null until Client is first read. Code that only asks or cleans up uses this field with a
    /// null check, so that it does not create a client.
    /// </summary>
    private VoiceClient? _client;

    /// <summary>The voice layer, made on first use.</summary>
    public VoiceClient Client => _client ??= CreateClient(Host);

    protected override void OnCreated() => Node.KeepAcrossScenes();

    /// <summary>
    /// The layer's events arrive through this poll; without it no accepted join or exit would be
    /// reported.
    /// </summary>
    protected override void OnFrame() => _client?.Poll();

    protected override void OnDestroyed()
    {
        // Comes before the client is dropped: Unsubscribe needs it to take the handlers off, and
        // events raised by Dispose then find no listener here.
        Unsubscribe();
        _client?.Dispose();
        _client = null;
    }

    public bool InitSDK(long uid)
    {
        MatchTuning.logString += "InitSDK：" + uid.ToString(CultureInfo.InvariantCulture) + "\n";
        var openId = ToOpenId(uid.ToString(CultureInfo.InvariantCulture));
        // Attempt 0 is the first try and 1 to 3 are the retries, so up to four calls are made, one
        // straight after the other.
        for (var attempt = 0; attempt <= InitRetries; attempt++)
        {
            var result = Client.Init(VoiceSettings.AppId, openId);
            if (result == VoiceResult.Ok)
            {
                sdkInited = true;
                audioOpenId = openId;
                // Hooked up only after success; the guard in Subscribe keeps a second InitSDK from
                // adding the handlers twice.
                Subscribe();
                Client.SetLogLevel(0, ApplicationUtils.GetGMELogLevel());
                return true;
            }
            Logger.LogError(Tag, "SDK初始化失败:" + result.ToString(CultureInfo.InvariantCulture));
            sdkInited = false;
        }
        return sdkInited;
    }

    public bool CheckInited() => sdkInited;

    public void Uninit()
    {
        // The client object is kept, and a later InitSDK calls it again.
        sdkInited = false;
        _client?.Uninit();
        Unsubscribe();
    }

    public void EnterRoom(string strRoomId, TEAM_TYPE teamType)
    {
        // Recorded before asking, because OnEnterRoomComplete copies these two into the joined
        // fields.
        currentToEnterRoom = strRoomId;
        currentToEnterTeam = teamType;
        byte[] ticket;
        try
        {
            // Made before the client is touched, so a failure here leaves its settings as they
            // were. GetAuthBuffer throws ArgumentException for an application id or identity that
            // is not a number.
            ticket = GetAuthBuffer(VoiceSettings.AppId, strRoomId, audioOpenId, VoiceSettings.Key);
        }
        catch (ArgumentException e)
        {
            // No ticket can be made without the settings; the next wish change tries again.
            OnEnterRoomComplete(VoiceResult.InvalidArgument, e.Message);
            return;
        }
        var client = Client;
        switch (teamType)
        {
            case TEAM_TYPE.Public:
                client.TeamId = 1;
                client.RangeMode = RangeTeamMode;
                break;
            case TEAM_TYPE.Range:
                // The uid serves as team id, cut to its low 32 bits: 4294967301 becomes 5.
                client.TeamId = unchecked((int)NetworkManagerUid());
                client.RangeMode = RangeWorldMode;
                break;
            case TEAM_TYPE.Imposter:
            case TEAM_TYPE.Ghost:
                client.TeamId = (int)teamType;
                client.RangeMode = RangeTeamMode;
                break;
            default:
                client.RangeMode = RangeTeamMode;
                break;
        }
        client.SetAdvanceParam("SetSpeakerStreamType", "1");
        client.SetAdvanceParam("AudienceAudioCategory", "1");
        client.SetAdvanceParam("OptionDuckOthers", "1");
        client.SetAdvanceParam("SetForceUseMediaVol", "2");
        client.SetReceiveMixCount(15);
        client.EnableLoopBack(false);
        // A refusal before any packet is sent is an outcome too, reported as the relay's would be.
        var code = client.EnterRoom(strRoomId, RoomQuality(teamType), ticket);
        if (code != VoiceResult.Ok)
            OnEnterRoomComplete(code, "the voice room could not be entered");
    }

    /// <summary>Room quality by kind: 2 standard for the public room, 1 fluent for range, 3 high otherwise.</summary>
    public static int RoomQuality(TEAM_TYPE teamType) =>
        teamType switch
        {
            TEAM_TYPE.Public => 2,
            TEAM_TYPE.Range => 1,
            _ => 3,
        };

    public void ExitRoom()
    {
        // Cleared first so that OnExitRoomComplete does not enter again; a caller that wants
        // another room calls SetNeedChangeTeam after this.
        currentToEnterRoom = null;
        Client.ExitRoom();
    }

    public bool IsRoomEnter() => _client?.IsRoomEntered ?? false;

    public bool GetInSameRoom(long roomId) =>
        currentJoinedRoom == roomId.ToString(CultureInfo.InvariantCulture);

    public bool GetInSameTeam(TEAM_TYPE teamType) => currentJoinedTeam == teamType;

    public void SetNeedChangeTeam(string roomId, TEAM_TYPE teamType)
    {
        currentToEnterRoom = roomId;
        currentToEnterTeam = teamType;
    }

    public bool GetNeedChangeTeam() => currentToEnterRoom is not null;

    /// <summary>
    /// Needs a wanted room: call it only while GetNeedChangeTeam is true.
    /// </summary>
    public void ChangeTeam() => EnterRoom(currentToEnterRoom!, currentToEnterTeam);

    public string? GetCurrentJoinRoomName() => currentJoinedRoom;

    public TEAM_TYPE GetCurrentTeam() => currentJoinedTeam;

    public int GetCurrentRange() => currentAudioRecvRange;

    public void SetMic(bool enable)
    {
        Logger.LogInfo(Tag, "TeamAudioManager SetMic:" + (enable ? "True" : "False"));
        Client.EnableAudioSend(enable);
        // Raised after the layer has the new state. MicSpeakerRoot redraws on it from
        // AudioLogicManager.savedMicState, so that field must be set before this call.
        EventManager.Invoke(GameEvent.OnMicStateChange);
    }

    public void SetSpeaker(bool enable)
    {
        Client.EnableAudioReceive(enable);
        EventManager.Invoke(GameEvent.OnSpeakerStateChange);
    }

    /// <summary>
    /// A value of 0.5 becomes 50; the cast drops any fraction.
    /// </summary>
    public void SetSpeakerVolume(float value) => Client.SetSpeakerVolume((int)(value * 100));

    public bool AddAudioBlackList(string openId) =>
        Client.Block(ToOpenId(openId)) == VoiceResult.Ok;

    public bool RemoveAudioBlackList(string openId) =>
        Client.Unblock(ToOpenId(openId)) == VoiceResult.Ok;

    public int GetVolumeByUid(string openId) => _client?.GetLevel(ToOpenId(openId)) ?? 0;

    public void SetAudioRecvRange(int range) => currentAudioRecvRange = range;

    public void UpdateAudioRecvRange()
    {
        // Outside a room the stored range just waits for a later call. The copy in
        // MatchTuning.audioRange is the limit AudioLogicManager tests distances against, so both
        // change together.
        if (!IsRoomEnter())
            return;
        Logger.LogError(
            Tag,
            "更新语音最大范围:" + currentAudioRecvRange.ToString(CultureInfo.InvariantCulture)
        );
        Client.UpdateAudioReceiveRange(currentAudioRecvRange);
        MatchTuning.audioRange = currentAudioRecvRange;
    }

    public static byte[] GetAuthBuffer(string AppID, string RoomID, string OpenId, string AuthKey)
    {
        // The application id must be digits only, with no sign or spaces; the member id below may
        // carry a sign.
        if (!int.TryParse(AppID, NumberStyles.None, CultureInfo.InvariantCulture, out var app))
            throw new ArgumentException("the voice application id is not set");
        if (
            !long.TryParse(
                OpenId,
                NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture,
                out var member
            )
        )
            throw new ArgumentException("the voice identity is not a number");
        return VoiceTicket.Create(app, RoomID, member, AuthKey);
    }

    /// <summary>
    /// Effect volume is scaled by 300 and rounded up: 0.5 gives 150 and 0.001 gives 1, so a small
    /// volume does not fall to zero.
    /// </summary>
    public int PlayEffect(int soundId, string filePath, bool loop, float volume) =>
        Client.PlayEffect(soundId, filePath, loop, 1.0f, 0.0f, (int)Math.Ceiling(volume * 300));

    public int StopEffect(int soundId) => Client.StopEffect(soundId);

    public int StopAllEffects() => Client.StopAllEffects();

    public int SetEffectVolume(float volume) =>
        Client.SetEffectsVolume((int)Math.Ceiling(volume * 300));

    /// <summary>The application went to the background or came back: sound and voice stop and resume.</summary>
    public void OnApplicationPause(bool paused)
    {
        var audio = AudioController.Existing;
        if (paused)
        {
            audio?.BGMPause();
            _client?.Pause();
        }
        else
        {
            audio?.BGMReplay();
            _client?.Resume();
        }
    }

    private void OnEnterRoomComplete(int err, string errInfo)
    {
        // Called by the layer's event, and directly by EnterRoom when the join is refused at once.
        // On failure the joined fields keep their old values and the wanted room stays set.
        if (err != VoiceResult.Ok)
        {
            Logger.LogError(
                Tag,
                "语音系统进房失败:" + err.ToString(CultureInfo.InvariantCulture) + " " + errInfo
            );
            EventManager.Invoke(AudioEvent.JoinRoomFailue, err);
            return;
        }
        // Set before the event, because its listener reads the joined room. The devices are also
        // switched on first, and the listener then applies the saved wishes for sending and
        // receiving.
        currentJoinedRoom = currentToEnterRoom;
        currentJoinedTeam = currentToEnterTeam;
        Client.EnableCaptureDevice(true);
        Client.EnablePlayDevice(true);
        AudioController.Existing?.BGMReplay();
        EventManager.Invoke(AudioEvent.JoinRoomSuccess);
    }

    private void OnExitRoomComplete()
    {
        EventManager.Invoke(AudioEvent.ExitRoomComplete);
        // A room still wanted is entered now: the new one after SetNeedChangeTeam, or the same one
        // again if the exit did not come from ExitRoom.
        if (currentToEnterRoom is { } room)
            EnterRoom(room, currentToEnterTeam);
    }

    private void OnEndpointsUpdateInfo(MemberEvent eventId, int count, string[] openIdList)
    {
        // Written back into the array itself, so listeners get plain uids to match with the
        // roster: 100023 becomes 23.
        for (var i = 0; i < openIdList.Length; i++)
            openIdList[i] = FromOpenId(openIdList[i]);
        var name = eventId switch
        {
            MemberEvent.Entered => AudioEvent.PlayerJoined,
            MemberEvent.Left => AudioEvent.PlayerExited,
            MemberEvent.AudioStarted => AudioEvent.PlayerSpeakStart,
            MemberEvent.AudioStopped => AudioEvent.PlayerSpeakEnd,
            _ => null,
        };
        if (name is null)
        {
            Logger.LogWarning(Tag, "unknown EndpointsUpdateInfo event id " + (int)eventId);
            return;
        }
        EventManager.Invoke(name, count, openIdList);
    }

    private bool _subscribed;

    private void Subscribe()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        Client.EnterRoomCompleted += OnEnterRoomComplete;
        Client.ExitRoomCompleted += OnExitRoomComplete;
        Client.MembersChanged += OnEndpointsUpdateInfo;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _client is not { } client)
            return;
        _subscribed = false;
        client.EnterRoomCompleted -= OnEnterRoomComplete;
        client.ExitRoomCompleted -= OnExitRoomComplete;
        client.MembersChanged -= OnEndpointsUpdateInfo;
    }

    /// <summary>A plain uid text as the voice service's id (uid + 100000).</summary>
    public static string ToOpenId(string uid) =>
        long.TryParse(
            uid,
            NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture,
            out var value
        )
            ? (value + OpenIdOffset).ToString(CultureInfo.InvariantCulture)
            : uid;

    /// <summary>
    /// The reverse of ToOpenId; a text that is not a number passes unchanged both ways.
    /// </summary>
    public static string FromOpenId(string openId) =>
        long.TryParse(
            openId,
            NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture,
            out var value
        )
            ? (value - OpenIdOffset).ToString(CultureInfo.InvariantCulture)
            : openId;

    private static long NetworkManagerUid() => Game.NetWork.NetworkManager.Uid;

    private static VoiceClient DefaultClient(EngineHost host)
    {
        // Voice plays through the host's own mixer. With no relay in the settings, RelayHost is
        // null.
        var audio = AudioSystem.Of(host);
        return new VoiceClient(
            new VoiceClientOptions
            {
                RelayHost = VoiceSettings.HasRelay ? VoiceSettings.RelayHost : null,
                RelayPort = VoiceSettings.RelayPort,
                OpenMicrophone = host.Devices.OpenMicrophone,
                Output = audio.Mixer,
                LoadClip = audio.LoadClip,
            }
        );
    }
}
