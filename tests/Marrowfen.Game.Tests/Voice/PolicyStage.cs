using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Game.Tests.Meetings;
using Marrowfen.Voice;

namespace Marrowfen.Game.Tests.Voice;

/// <summary>
/// Ten seated players and the voice policy on a headless engine. On the map, a wall runs across the deck just
/// right of the middle: the local player (1) stands left of it, player 2 and 3 near them, player 4 just
/// behind the wall and player 5 exactly at the voice range. Whom the local player hears is read from the
/// voice layer's own block list.
/// </summary>
public sealed class PolicyStage : IDisposable
{
    public const int Range = 5;
    private readonly Func<long> _uid = SessionHooks.Uid;
    private readonly Func<EngineHost, VoiceClient> _client = TeamAudioManager.CreateClient;
    private readonly int _range = MatchTuning.audioRange;
    private readonly int _posType = MatchTuning.GetRangePosType();
    private readonly string _appId = VoiceSettings.AppId;

    public EngineHost Host { get; } = new(Devices.Headless);
    public AudioLogicManager Policy { get; }
    public int Me { get; }

    public PolicyStage(int me = 1, Func<EngineHost, VoiceClient>? client = null)
    {
        Me = me;
        Host.Scenes.Register("Deck", _ => { });
        Host.Scenes.Load("Deck");
        Host.Step();
        SessionHooks.Uid = () => Uid(me);
        MeetingGallery.Seat(me);
        GameStateManager.Instance.SetCharaterIndex(me);
        MatchTuning.audioRange = Range;
        MatchTuning.SetRangePosType(1);
        if (VoiceSettings.AppId.Length == 0)
            VoiceSettings.Configure("", 0, "1400000001", "");
        TeamAudioManager.CreateClient = client ?? (_ => new VoiceClient(new VoiceClientOptions()));
        Policy = AudioLogicManager.Instance;
        Policy.Init();
        Host.Step();
    }

    public static long Uid(int playerNum) => 9000 + playerNum;

    public static string Id(int playerNum) => Uid(playerNum).ToString();

    public TeamAudioManager Room => TeamAudioManager.Instance;

    /// <summary>Whether the voice layer lets the local player hear this player.</summary>
    public bool Hears(int playerNum) =>
        !Room.Client.IsBlocked(TeamAudioManager.ToOpenId(Id(playerNum)));

    public int[] Heard() => [.. Enumerable.Range(1, 10).Where(n => n != Me && Hears(n))];

    public void RosterChanged() => EventManager.Invoke(GameEvent.OnPlayerRoomInfoChanged);

    /// <summary>The map scene with its fog and the characters of players 1 to 5.</summary>
    public void OnMap()
    {
        var fow = new Node("FowManager").Add<FowManager>();
        fow.FogSizeX = fow.FogSizeY = 10;
        fow.MapTileSize = 1;
        var types = new int[10, 10];
        for (var j = 0; j < 10; j++)
            types[5, j] = FOWTile.Wall;
        fow.InitMap(types, new Component?[10, 10], new DoorInstance?[10, 10]);
        Place(1, new(-3, 0, 0));
        Place(2, new(-1, 0, 0));
        Place(3, new(-3, 0, 4));
        Place(4, new(1.5f, 0, 0));
        Place(5, new(-3, 0, -5));
        NetWorkDataManager.Instance.OnGameSceneLoaded();
        RosterChanged();
        Host.RunFor(0.5f);
    }

    public void Place(int playerNum, Vector3 at)
    {
        var character = new Node("player" + playerNum) { Position = at }.Add<FogOfWarStalker>();
        character.SetPlayerNum(playerNum, playerNum == Me);
        GameStateManager.Instance.AddCharacterController(playerNum, character);
    }

    public void Kill(int playerNum)
    {
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum)!.SetIsDie(true);
        if (playerNum == Me)
            GameStateManager.Instance.SetSelfPlayerState(true);
    }

    public void Meeting(int serverState) => NetWorkDataManager.Instance.SetIsMeeting(serverState);

    /// <summary>Lets the fog settle, then runs the once-a-second hearing pass.</summary>
    public void Pass()
    {
        Host.RunFor(0.2f);
        Policy.UpdateRangeAudio();
    }

    public void Dispose()
    {
        Policy.Node.DestroyNow();
        TeamAudioManager.Existing?.Node.DestroyNow();
        NetWorkDataManager.Existing?.ExitGame(false);
        GameStateManager.Instance.ClearCharacterControllers();
        GameStateManager.Instance.SetSelfPlayerState(false);
        AudioLogicManager.savedMicState = AudioLogicManager.savedSpeakerState = false;
        SessionHooks.Uid = _uid;
        TeamAudioManager.CreateClient = _client;
        MatchTuning.audioRange = _range;
        MatchTuning.SetRangePosType(_posType);
        VoiceSettings.Configure("", 0, _appId, "");
        Host.Dispose();
    }
}
