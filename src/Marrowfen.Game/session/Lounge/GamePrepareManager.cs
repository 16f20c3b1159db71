using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Rules.Lounge;

namespace Marrowfen;

/// <summary>
/// Runs the waiting room: opens its pages, stands one character per roster player on the seat of its number,
/// keeps them in step with joins, leaves, positions and shared animations, and removes them when the match
/// starts or the player leaves.
/// </summary>
public sealed class GamePrepareManager : MonoSingleton<GamePrepareManager>
{
    private const string Tag = "GamePrepareManager";
    private const float WireScale = 100000f;
    private const int SelfLayer = 12;
    private const float ViewRange = 10;

    /// <summary>The action page's waiting mode (the match uses 1).</summary>
    public const int WaitingActionMode = 0;

    public IRoomCharacter? playerController;

    /// <summary>The seats, in number order; filled from the lounge plan when the scene is built.</summary>
    public Points bornPoints = null!;

    /// <summary>Player number → character; a null entry reserves the number while its look is fetched.</summary>
    public readonly Dictionary<int, IRoomCharacter?> characterDic = [];

    // Player number → the record whose look is being fetched under that number's reservation. A look that
    // comes back after the room let the reservation go (the player left, the room was cleared, another room
    // took its place) builds nothing.
    private readonly Dictionary<int, PlayerInfoData> _awaitingLook = [];

    private readonly Action<int> _onJoin;
    private readonly Action<int, int> _onExit;
    private readonly Action<PlayerPosition> _onPosition;
    private readonly Action<AnimInfo> _onAnim;
    private bool _listening;

    public GamePrepareManager()
    {
        _onJoin = OnPlayerJoin;
        _onExit = OnPlayerExitGame;
        _onPosition = UpdatePlayerPos;
        _onAnim = OnBoardCastAnim;
    }

    protected override void OnCreated()
    {
        bornPoints = Node.Get<Points>() ?? Node.Add<Points>();
        if (bornPoints.Count == 0)
            foreach (var seat in LoungePlan.Seats)
                bornPoints.Add(
                    new Vector3(seat.Position.X, 0, seat.Position.Y),
                    new Vector3(0, seat.Heading, 0)
                );
    }

    protected override void OnStart()
    {
        RoomCharacters.ShowActionPage(WaitingActionMode);
        UIPage.ShowPage<WaitingRoomPanel>();
        Listen();
        RoomCharacters.RestoreAllButSelf();
        InitPlayers();
        Logger.LogInfo(Tag, "准备阶段显示头顶UI!!!!");
        EventManager.Invoke(GameEvent.ShowHeadHUDPanel);
        if (UIPage.GetPage<LoadingPanel>() is { } loading && loading.isActive())
            loading.Hide();
        // The loading page fixed the canvas halfway between width and height for itself; the room's pages
        // are laid out for the screen's own shape, as in any other scene.
        UIRoot.Existing?.ChangeCanvasScaler(
            SceneUtil.CanvasOrientation == Marrowfen.Engine.Platform.Orientation.Portrait
        );
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            EventManager.RemoveListener(GameEvent.OnPlayerJoinRoom, _onJoin);
            EventManager.RemoveListener(GameEvent.OnPlayerExitGame, _onExit);
            EventManager.RemoveListener(GameEvent.OnStatePrepareRunning, ClearCharacters);
            EventManager.RemoveListener(GameEvent.OnForceExitGame, ClearCharacters);
            EventManager.RemoveListener(GameEvent.UpdatePlayerPos, _onPosition);
            EventManager.RemoveListener(GameEvent.OnBoardCastAnim, _onAnim);
            _listening = false;
        }
        RoomCharacters.ClearRegistry();
        base.OnDestroyed();
    }

    private void Listen()
    {
        if (_listening)
            return;
        _listening = true;
        EventManager.AddListener(GameEvent.OnPlayerJoinRoom, _onJoin);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, _onExit);
        EventManager.AddListener(GameEvent.OnStatePrepareRunning, ClearCharacters);
        EventManager.AddListener(GameEvent.OnForceExitGame, ClearCharacters);
        EventManager.AddListener(GameEvent.UpdatePlayerPos, _onPosition);
        EventManager.AddListener(GameEvent.OnBoardCastAnim, _onAnim);
    }

    public void InitWaitingRoom() => InitPlayers();

    public void InitPlayers()
    {
        var players = RoomMgr.Instance.GetAllPlayerInfoData();
        if (players != null)
            foreach (var number in players.Select(p => p.playerNum).ToList())
                OnInitRoomPlayer(number);
        EventManager.Invoke(GameEvent.OnPlayerRoomInfoChanged);
        EventManager.Invoke(GameEvent.OnRoomDataLoaded);
        EventManager.Invoke(GameEvent.OnOwnerChanged, RoomMgr.Instance.GetOwnerUid());
    }

    public void OnInitRoomPlayer(int playerNum)
    {
        Logger.LogInfo(Tag, "房间已有玩家编号:" + playerNum);
        AddRosterPlayer(playerNum, joined: false);
    }

    public void OnPlayerJoin(int playerNum) => AddRosterPlayer(playerNum, joined: true);

    private void AddRosterPlayer(int playerNum, bool joined)
    {
        var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum);
        if (record == null || characterDic.ContainsKey(playerNum))
            return;
        characterDic[playerNum] = null;
        if (joined)
            Logger.LogInfo(Tag, "准备阶段有玩家加入,编号:" + playerNum);
        if (record.playerSkinData != null)
        {
            InitPlayer(playerNum, record);
            return;
        }
        _awaitingLook[playerNum] = record;
        SessionHooks.FetchProfile(
            record.userId,
            look =>
            {
                record.SetPlayerSkinData(look);
                if (!StillAwaiting(playerNum, record))
                    return;
                _awaitingLook.Remove(playerNum);
                if (SessionHooks.CurrentScene() == SceneDef.WaitingRoom && IsAlive)
                    InitPlayer(playerNum, record);
            }
        );
    }

    private bool StillAwaiting(int playerNum, PlayerInfoData record) =>
        _awaitingLook.TryGetValue(playerNum, out var awaited)
        && ReferenceEquals(awaited, record)
        && characterDic.TryGetValue(playerNum, out var held)
        && held == null;

    public void InitPlayer(int playerNum, PlayerInfoData record)
    {
        if (characterDic.TryGetValue(record.playerNum, out var existing) && existing != null)
        {
            if (ManifestStorage.SysManifest.is_debug)
                EventManager.Invoke(GameEvent.ShowToast, "房间房间内重复添加同一个玩家，bug！！！");
            return;
        }
        var character = RoomCharacters.Create(record);
        if (character == null)
        {
            Logger.LogError(Tag, "no character for player {0}", record.playerNum);
            return;
        }
        characterDic[record.playerNum] = character;
        RoomCharacters.Register(record.playerNum, character);
        var (position, euler) = BornPoint(record.playerNum);
        character.Node.Position = position;
        character.Node.EulerAngles = euler;
        character.PlayerNum = record.playerNum;
        character.Sex = record.sex;
        character.Look = record.playerSkinData;
        character.Role = record.role;
        character.InitSkin();
        character.IsSelf = record.isSelf;
        // The viewer takes the number and the self mark as it is bound, and its label follows that number.
        RoomCharacters.AddViewer(character, ViewRange);
        if (record.isSelf)
        {
            character.Node.Tag = "MyPlayer";
            character.Node.Layer = SelfLayer;
            playerController = character;
            if (character is WorldRoomCharacter { Character: var controller })
                EventManager.Invoke(GameEvent.OnJoystickControllerChanged, controller);
            EventManager.Invoke(GameEvent.OnLocalPlayerChanged);
        }
        else
        {
            if (record.userId > 0)
                character.Node.Position = record.Position;
            character.Node.Tag = "Player";
        }
        character.BindPlayerInfo(record);
    }

    /// <summary>Seat k stands on point k − 1; numbers past the last point wrap round.</summary>
    public (Vector3 Position, Vector3 Euler) BornPoint(int playerNum)
    {
        var point = bornPoints.GetWorldSpacePoint((Math.Max(playerNum, 1) - 1) % bornPoints.Count);
        return (point.position, point.eulerAngles);
    }

    public void OnPlayerExitGame(int playerNum, int ownerNum)
    {
        if (characterDic.TryGetValue(playerNum, out var character) && character != null)
        {
            character.ResetAnimator();
            character.RestoreSkin();
            RoomCharacters.Restore(character);
            RoomCharacters.Forget(playerNum);
        }
        characterDic.Remove(playerNum);
        _awaitingLook.Remove(playerNum);
        RoomCharacters.Unregister(playerNum);
        EventManager.Invoke(GameEvent.OnPlayerOutOfView, playerNum);
        EventManager.Invoke(GameEvent.OnPlayerRoomInfoChanged);
    }

    public void ClearCharacters()
    {
        Logger.LogInfo(Tag, "回收等待房间中的玩家");
        var numbers = characterDic.Keys.ToList();
        for (var i = numbers.Count - 1; i >= 0; i--)
        {
            var number = numbers[i];
            if (characterDic[number] is { } character && EngineObject.Exists(character.Node))
            {
                // A model without its avatar is no use to the pool, and nothing would hide it again.
                if (character.HasAvatar)
                    RoomCharacters.Restore(character);
                else
                {
                    character.Node.SetActive(false);
                    character.Node.Destroy();
                }
                RoomCharacters.Forget(number);
            }
            characterDic.Remove(number);
        }
        _awaitingLook.Clear();
        if (playerController != null && !characterDic.ContainsValue(playerController))
            playerController = null;
        RoomCharacters.ClearRegistry();
    }

    public void UpdatePlayerPos(PlayerPosition player)
    {
        if (!characterDic.TryGetValue(player.Id, out var character) || character == null)
            return;
        var p = player.Position;
        if (p == null)
            return;
        character.UpdatePlayerByRemote(p.X / WireScale, p.Z / WireScale, p.Angle / 1000f);
    }

    public void OnBoardCastAnim(AnimInfo anim)
    {
        if (anim.animIndex != 0)
            return;
        if (characterDic.TryGetValue(anim.playerNum, out var character) && character != null)
            character.Kiss();
    }

    public static Vector3 ParseNetPosition(int x, int z) => new(x / WireScale, 0, z / WireScale);

    public Dictionary<int, IRoomCharacter?> GetAllPlayers() => characterDic;

    /// <summary>The overlay that covers the move from the waiting room to the role reveal.</summary>
    public static void CreateLoadingPanel() => GlobalCanvas.Create();
}
