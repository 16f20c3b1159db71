/*
 * Keeps the characters and bodies of a running match in step with the roster and the server's
 * events. OnCreated joins the match world, builds the first state from the roster and starts the
 * scene services; OnStart then subscribes to the events, and from there the event handlers and
 * WorldMatchPart drive the changes. The shared state is characterDic and corpseDic, both keyed by
 * player number, and their contents are mirrored into GameStateManager. OnGameOver empties both
 * and drops the event listeners, while the timers, the services and the match world part last
 * until TearDown, which does its work once.
 */
using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// A piece of the map scene that starts with the scene manager and ends with it (the fog, doors, vents,
/// maps and cameras join this way). Start-up runs in the order added, teardown in reverse.
/// </summary>
public interface IMatchSceneService
{
    /// <summary>
    /// Called from OnCreated after InitGame, so the roster has already been walked. An exception is
    /// logged and the next service still starts.
    /// </summary>
    void Start(GamingManager manager);

    /// <summary>
    /// Called from TearDown after the characters are cleared and the event listeners and timers are
    /// gone, so it must not count on finding players. It also runs for a service whose Start threw.
    /// </summary>
    void Stop(GamingManager manager);
}

/// <summary>
/// The scene manager of the map: turns the roster into characters, places and removes bodies, hands the
/// map's stations to the task model, routes the match events to the characters, watches for an idle
/// player, and tears everything down at game over. The rules all come from the server.
/// </summary>
public sealed class GamingManager : MonoSingleton<GamingManager>
{
    private const string Tag = "GamingManager";
    public const string BodyCheckEffect = "Marrowfen/Effect/Prefab/EF_ShaoMiao.prefab";

    /// <summary>Makers of the scene's services; each new scene manager starts a fresh set.</summary>
    public static List<Func<IMatchSceneService>> ServiceFactories { get; } = [];

    public Node? taskItemRoot;
    public ShipScene? ship;

    /// <summary>The map's spawn points; characters stand where the server last placed them instead.</summary>
    public Points? points;

    /// <summary>The sabotage facilities of the map in a fixed order; the index is the facility's map point.</summary>
    public FacilityItem[] facilitiesItems = [];
    /// <summary>
    /// Characters by player number. A null value marks a player who has joined but has no character
    /// yet, for example while the skin is being fetched, so readers must check the value as well as
    /// the key.
    /// </summary>
    public readonly Dictionary<int, BaseCharaterController?> characterDic = [];
    /// <summary>
    /// Bodies by player number. An entry does not mean a death: InitPlayer stores a hidden body for
    /// a living player, and only an active node counts as a body on the deck.
    /// </summary>
    public readonly Dictionary<int, CorpseController> corpseDic = [];
    public CustomCharaterController? playerController;
    public IDisposable? bodyCheckDisposable;
    /// <summary>
    /// Unscaled time in seconds when the window last lost focus; OnFocusChanged measures the time
    /// away from it.
    /// </summary>
    public double goBackStageTime;
    public bool isGameOver;
    /// <summary>
    /// Idle limit in seconds, compared with MyButton.NoOperateTime; infinity switches the prompt
    /// off.
    /// </summary>
    public float hangUpTime;
    private int _currentPlayerId;
    /// <summary>
    /// True between OnStart and the first Unsubscribe, so game over followed by teardown removes
    /// the listeners once, and a manager that never started removes none.
    /// </summary>
    private bool _subscribed;
    private bool _tornDown;
    private readonly List<IMatchSceneService> _services = [];
    /// <summary>
    /// Holds the station timer and the idle watch, so that disposing it in TearDown stops both.
    /// </summary>
    private readonly CompositeDisposable _life = [];
    private IDisposable? _worldPart;

    /// <summary>
    /// The handlers are held as delegates so that adding and removing a listener pass the same
    /// object. A new event needs a field here, a line in OnStart and its partner in Unsubscribe.
    /// </summary>
    private readonly Action<int> _onPlayerJoin;
    private readonly Action<int, int> _onPlayerExitGame;
    private readonly Action<Corpse> _onCorpseAppear;
    private readonly Action _onGameOver;
    private readonly Action<bool> _onVisionChangeSmall;
    private readonly Action<int, int, int> _onBoardCastTaskComplete;
    private readonly Action _resetCharactorAnimtor;
    private readonly Action<PlayerPosition> _updatePlayerPos;
    private readonly Action<bool> _onFocus;

    public GamingManager()
    {
        _onPlayerJoin = OnPlayerJoin;
        _onPlayerExitGame = OnPlayerExitGame;
        _onCorpseAppear = OnCorpseAppear;
        _onGameOver = OnGameOver;
        _onVisionChangeSmall = OnVisionChangeSmall;
        _onBoardCastTaskComplete = OnBoardCastTaskComplete;
        _resetCharactorAnimtor = ResetCharactorAnimtor;
        _updatePlayerPos = UpdatePlayerPos;
        _onFocus = OnFocusChanged;
    }

    public IReadOnlyList<IMatchSceneService> Services => _services;

    /// <summary>
    /// The order matters: old models are forgotten before new ones are made, and the world part is
    /// attached before the roster is turned into characters. Services come last so that they find
    /// the scene filled.
    /// </summary>
    protected override void OnCreated()
    {
        // Models of an earlier map scene went with it.
        MatchAvatars.Forget();
        EventManager.Invoke(GameEvent.ShowTasksPanel);
        UIPage.ShowPage<JoyStickPanel>(JoyStickType.GAMING);
        _worldPart = MatchWorld.Attach(new WorldMatchPart(this));
        InitGame();
        // Works on a copy, so a factory that changes the list while running does not break the
        // loop.
        foreach (var factory in ServiceFactories.ToList())
        {
            var service = factory();
            // Stored before Start is called, so a service that fails halfway is still stopped at
            // teardown and can release what it took.
            _services.Add(service);
            try
            {
                service.Start(this);
            }
            catch (Exception e)
            {
                Logger.LogError(Tag, "a scene service failed to start: {0}", e.Message);
            }
        }
        Host.Input.FocusChanged += _onFocus;
    }

    private void InitGame()
    {
        InitConfigs();
        InitTasks();
        InitPlayers();
        InitFacilities();
        // Gives the stations half a second before their tasks are set up; a teardown within that
        // time cancels the call through _life.
        Observable
            .Timer(TimeSpan.FromSeconds(0.5))
            .Subscribe(_ => TaskStations.InitTasks())
            .AddTo(_life);
        // The count lives outside this manager, so time left over from before this scene would
        // otherwise bring the idle prompt early.
        MyButton.NoOperateTime = 0;
        goBackStageTime = Host.Time.UnscaledTime;
        // A room without the idle setting has no idle limit.
        hangUpTime = RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.HangUpTimeMs) is { } idle
            ? idle.propValue / 1000f
            : float.PositiveInfinity;
        Observable.EveryUpdate().Subscribe(_ => WatchIdle()).AddTo(_life);
    }

    private static void InitConfigs()
    {
        Logger.LogInfo(Tag, "init configs...");
        MeetingState.InitMeetingBtnData();
    }

    private void InitTasks()
    {
        if (taskItemRoot is null)
            return;
        // Stations that are inactive, themselves or through a parent, are left out. The list is
        // handed over before RefreshTask is raised so that listeners read the new one.
        TaskStations.SetTaskItems(
            taskItemRoot.GetAllInChildren<BaseItem>().Where(i => i.Node.ActiveInHierarchy).ToList()
        );
        EventManager.Invoke(GameEvent.RefreshTask);
    }

    /// <summary>
    /// Sends each roster record through OnPlayerJoin, the same path as a later join event. A
    /// missing roster counts as empty and null records are skipped.
    /// </summary>
    private void InitPlayers()
    {
        Logger.LogInfo(Tag, "init players...");
        var roster = RoomMgr.Instance.GetAllPlayerInfoData() ?? [];
        Logger.LogInfo(Tag, "初始化玩家个数:{0}", roster.Count);
        foreach (var record in roster.ToList())
            if (record is not null)
                OnPlayerJoin(record.playerNum);
    }

    private void InitFacilities()
    {
        // The loop index goes out as the map point's number, so a missing facility leaves a gap
        // and does not shift the later ones.
        for (var i = 0; i < facilitiesItems.Length; i++)
            if (EngineObject.Exists(facilitiesItems[i]))
                EventManager.Invoke(
                    GameEvent.AddFacilitiesMiniMapPoint,
                    i,
                    facilitiesItems[i].Node.Position
                );
    }

    /// <summary>
    /// Subscribes after OnCreated has handled the roster. A join event for a player already taken
    /// from it does no harm, as OnPlayerJoin ignores a number it knows.
    /// </summary>
    protected override void OnStart()
    {
        EventManager.Invoke(GameEvent.ShowMiniMapPanel);
        EventManager.Invoke(GameEvent.ShowHeadHUDPanel);
        EventManager.AddListener(GameEvent.OnPlayerJoinRoom, _onPlayerJoin);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, _onPlayerExitGame);
        EventManager.AddListener(GameEvent.OnCorpseAppear, _onCorpseAppear);
        EventManager.AddListener(GameEvent.OnGameOver, _onGameOver);
        EventManager.AddListener(GameEvent.OnVisionChangeSmall, _onVisionChangeSmall);
        EventManager.AddListener(GameEvent.OnBoardCastTaskComplete, _onBoardCastTaskComplete);
        EventManager.AddListener(GameEvent.ResetCharactorAnimtor, _resetCharactorAnimtor);
        EventManager.AddListener(GameEvent.UpdatePlayerPos, _updatePlayerPos);
        _subscribed = true;
        EventManager.Invoke(GameEvent.InitMonitoringCamera);
        GuideState.InitGuideSortQueues();
    }

    protected override void OnDestroyed()
    {
        TearDown();
        base.OnDestroyed();
    }

    /// <summary>Ends the manager's life: characters, subscriptions, timers and services.</summary>
    public void TearDown()
    {
        if (_tornDown)
            return;
        // Set before the clean-up so that a nested call returns at once and a skin answer arriving
        // from now on is refused by CanStillCreate.
        _tornDown = true;
        ClearCharacters();
        Unsubscribe();
        bodyCheckDisposable?.Dispose();
        bodyCheckDisposable = null;
        _life.Dispose();
        // Reverse order lets a service still use the ones started before it while it stops. One
        // failure is logged and does not keep the rest from stopping.
        for (var i = _services.Count - 1; i >= 0; i--)
            try
            {
                _services[i].Stop(this);
            }
            catch (Exception e)
            {
                Logger.LogError(Tag, "a scene service failed to stop: {0}", e.Message);
            }
        _services.Clear();
        _worldPart?.Dispose();
        _worldPart = null;
        // The host may already be gone when the scene is destroyed, so it is asked for in the form
        // that can answer null.
        if (EngineHost.CurrentOrNull is { } host)
            host.Input.FocusChanged -= _onFocus;
        MatchAvatars.Forget();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        EventManager.RemoveListener(GameEvent.OnPlayerJoinRoom, _onPlayerJoin);
        EventManager.RemoveListener(GameEvent.OnPlayerExitGame, _onPlayerExitGame);
        EventManager.RemoveListener(GameEvent.OnCorpseAppear, _onCorpseAppear);
        EventManager.RemoveListener(GameEvent.OnGameOver, _onGameOver);
        EventManager.RemoveListener(GameEvent.OnVisionChangeSmall, _onVisionChangeSmall);
        EventManager.RemoveListener(GameEvent.OnBoardCastTaskComplete, _onBoardCastTaskComplete);
        EventManager.RemoveListener(GameEvent.ResetCharactorAnimtor, _resetCharactorAnimtor);
        EventManager.RemoveListener(GameEvent.UpdatePlayerPos, _updatePlayerPos);
    }

    /// <summary>
    /// Gives null in three cases: the number is unknown, the character is not built yet, or its
    /// engine object has been destroyed.
    /// </summary>
    public BaseCharaterController? GetPlayerByNum(int playerNum) =>
        characterDic.GetValueOrDefault(playerNum) is { } c && EngineObject.Exists(c) ? c : null;

    /// <summary>
    /// Can return a hidden node, since living players have a prepared body too; check that it is
    /// active before treating it as a death.
    /// </summary>
    public Node? FindCorpseByID(int playerNum) =>
        corpseDic.GetValueOrDefault(playerNum) is { } c && EngineObject.Exists(c) ? c.Node : null;

    public static Vector3 ParseNetPosition(int x, int z) =>
        new(x / GameConst.positionScaleConst, 0, z / GameConst.positionScaleConst);

    /// <summary>
    /// Answers 0 for an index outside the array and for a facility that no longer exists.
    /// </summary>
    public int GetFacilityId(int index) =>
        index >= 0 && index < facilitiesItems.Length && EngineObject.Exists(facilitiesItems[index])
            ? facilitiesItems[index].FacilityId()
            : 0;

    public Dictionary<int, BaseCharaterController?> GetAllPlayers() => characterDic;

    public void SetCurrentPlayerId(int id) => _currentPlayerId = id;

    /// <summary>
    /// Makes a character at once when the record has its skin, otherwise after the skin has been
    /// fetched. Unknown players are ignored.
    /// </summary>
    public void OnPlayerJoin(int playerNum)
    {
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is not { } record)
            return;
        // The null entry reserves the number before any waiting starts, so a second join during
        // the skin request ends here. It is also what CanStillCreate looks for, as leaving or
        // clearing removes it.
        if (!characterDic.TryAdd(playerNum, null))
            return;
        // A player who is neither in the game nor dead gets no character, but the reserved null
        // entry stays.
        if (!record.IsPlayerStillInGame() && !record.isDie)
            return;
        if (record.playerSkinData is not null)
        {
            InitPlayer(playerNum, record);
            return;
        }
        PersonStorage.getTargetUserWithCache(
            record.userId,
            skin =>
            {
                // Stored even when no character follows, because OnCorpseAppear makes no body
                // without skin data.
                record.SetPlayerSkinData(skin);
                // The answer may come after the player left, the match ended or the scene went.
                if (!CanStillCreate(playerNum, record))
                    return;
                InitPlayer(playerNum, record);
            }
        );
    }

    /// <summary>
    /// Checks everything that may have changed during the skin request. Comparing the records
    /// catches a number that now belongs to a different record, for example when player 3 left and
    /// someone else joined as 3.
    /// </summary>
    private bool CanStillCreate(int playerNum, PlayerInfoData record) =>
        EngineObject.Exists(this)
        && !_tornDown
        && !isGameOver
        && characterDic.ContainsKey(playerNum)
        && RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) == record
        && !record.isLeave
        && (record.IsPlayerStillInGame() || record.isDie);

    /// <summary>
    /// Builds the character and, for a living player, the hidden body. Needs the skin data to be on
    /// the record already, and does nothing if a live character exists for the number.
    /// </summary>
    public void InitPlayer(int playerNum, PlayerInfoData record)
    {
        if (GetPlayerByNum(record.playerNum) is not null)
        {
            if (ApplicationUtils.IsDebug)
                EventManager.Invoke(GameEvent.ShowToast, "游戏房间内重复添加同一个玩家，bug！！！");
            return;
        }
        var character = MatchAvatars.CreateCharacter(record);
        var isLocal = record.playerNum == GameStateManager.Instance.GetPlayerNum();
        // The body is prepared ahead and hidden, so it is ready before a kill. A player already
        // dead gets none here; OnCorpseAppear brings theirs.
        if (!record.isDie)
        {
            var corpse = MatchAvatars.CreateCorpseController(record);
            corpse.SetPlayerNum(record.playerNum);
            corpse.isSelf = isLocal;
            corpse.SetSex(record.sex);
            corpse.SetSkinData(record.playerSkinData);
            corpse._skinGo ??= corpse.model;
            corpse.InitSkin();
            corpse.Node.SetActive(false);
            corpseDic[record.playerNum] = corpse;
        }
        // Attached only when the character has no fog component yet, and skipped when Attach gives
        // none.
        if (
            character.fogOfWarStalker is null
            && CharacterVisibility.Attach(character.Node) is { } stalker
        )
        {
            stalker.Bind(record.playerNum, record.isSelf);
            character.fogOfWarStalker = stalker;
        }
        // Replaces the null reserved by OnPlayerJoin; from here GetPlayerByNum finds the
        // character.
        characterDic[record.playerNum] = character;
        GameStateManager.Instance.AddCharacterController(record.playerNum, character);
        character.SetPlayerNum(record.playerNum);
        character.SetSex(record.sex);
        character.SetSkinData(record.playerSkinData);
        character._skinGo ??= character.model;
        character.InitSkin();
        character.isSelf = record.isSelf;
        character.Node.Position = record.Position;
        character.Node.Rotation = Quaternion.Identity;
        // The local player gets its own tag and layer and is announced to the joystick and other
        // listeners. playerController is set before the events, so listeners can already read it.
        if (record.isSelf && character is CustomCharaterController mine)
        {
            character.Node.Tag = CameraFollow.MyPlayerTag;
            character.Node.Layer = WorldLayers.MyPlayer;
            playerController = mine;
            EventManager.Invoke(GameEvent.OnJoystickControllerChanged, mine);
            EventManager.Invoke(GameEvent.OnSelfPlayerInit);
            // Placed again after the two events, so the recorded position holds whatever their
            // listeners did to it.
            character.Node.Position = record.Position;
        }
        else
            character.Node.Tag = WorldLayers.PlayerName;
        // Bound last, when number, skin, position and tag are all in place.
        character.BindPlayerInfo(record);
    }

    /// <summary>
    /// Applies a position push by scaling the network values to world units. A player without a
    /// usable character is skipped.
    /// </summary>
    public void UpdatePlayerPos(PlayerPosition p)
    {
        if (GetPlayerByNum(p.Id) is not CustomCharaterController character)
            return;
        // A push without a position is read as a new Position with its default values, not
        // ignored.
        var at = p.Position ?? new Position();
        character.UpdatePlayerByRemote(
            at.X / GameConst.positionScaleConst,
            at.Z / GameConst.positionScaleConst,
            at.Angle / GameConst.rotationScaleConst
        );
    }

    /// <summary>
    /// A dead player who leaves keeps character and entry, and no event is raised. For others the
    /// skin and animation are restored before the model is removed, then the number is freed so
    /// that a later join can build anew.
    /// </summary>
    public void OnPlayerExitGame(int playerNum, int ownerId)
    {
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is { isDie: true })
            return;
        if (GetPlayerByNum(playerNum) is { } character)
        {
            character.ResetAnimtor();
            character.RestoreSkin();
            CharacterLogic.Restore(character.Node);
            MatchAvatars.RemoveCharactor(playerNum);
        }
        characterDic.Remove(playerNum);
        GameStateManager.Instance.RemoveCharacterController(playerNum);
        EventManager.Invoke(GameEvent.OnPlayerOutOfView, playerNum);
        EventManager.Invoke(GameEvent.OnPlayerRoomInfoChanged);
    }

    /// <summary>
    /// Only a crewmate's view shrinks, and only once the local character has been built.
    /// </summary>
    public void OnVisionChangeSmall(bool small)
    {
        if (MyPlayerInfoMgr.Instance.GetRole() != Role.Crewmate || playerController is null)
            return;
        playerController.ChangeVisionSmall(small);
    }

    /// <summary>
    /// Turns task reports into scene effects: 4/401 starts the body check, 5/401 ends it early,
    /// 8/801 shows the water and 8/802 hides it, and task 10 with any subtask plays the piano.
    /// Other pairs do nothing.
    /// </summary>
    public void OnBoardCastTaskComplete(int playerNum, int taskId, int subTaskId)
    {
        switch (taskId, subTaskId)
        {
            case (4, 401):
                StartBodyCheck(playerNum);
                break;
            case (5, 401):
                ClearBodyCheckEffect(playerNum);
                break;
            case (8, 801 or 802):
                if (
                    (
                        ship?.Find(Rules.Ship.ShipNames.Water)
                        ?? Host.Scenes.FindNode("waterEffect")
                    ) is
                    { } water
                )
                    water.SetActive(subTaskId == 801);
                break;
            case (10, _):
                // The local player's position decides, not that of the player who did the task:
                // the piano sounds only for someone standing in room 1.
                var me = MyPlayerInfoMgr.Instance.GetMyPlayerInfoData();
                if (ShipScene.RoomAt(me.Position) == 1)
                    AudioController.Existing?.SoundPlay(WorldSounds.Piano, 1);
                break;
        }
    }

    /// <summary>
    /// Shows the scan effect on a living player's character and removes it after ten seconds,
    /// unless the 5/401 report ends it first.
    /// </summary>
    private void StartBodyCheck(int playerNum)
    {
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is { isDie: true })
            return;
        if (GetPlayerByNum(playerNum) is not { } character)
            return;
        var effect = Host.Templates.Instantiate(BodyCheckEffect, character.Node);
        if (effect is not null)
            effect.LocalPosition = Vector3.Zero;
        // One timer slot: a later scan replaces the held timer without stopping the earlier one.
        bodyCheckDisposable = Observable
            .Timer(TimeSpan.FromSeconds(10))
            .Subscribe(_ => ClearBodyCheckEffect(playerNum));
    }

    /// <summary>
    /// Reached from the timer and from the 5/401 report. The effect is found by its name with the
    /// clone suffix, so renaming the prefab means changing this text too; without such a child
    /// nothing happens.
    /// </summary>
    public void ClearBodyCheckEffect(int playerNum)
    {
        bodyCheckDisposable?.Dispose();
        bodyCheckDisposable = null;
        GetPlayerByNum(playerNum)?.Node.FindChild("EF_ShaoMiao(Clone)")?.Destroy();
    }

    // The watch ends with the match: a prompt raised over the result would turn its way back to the waiting
    // room into a forced exit.
    private void WatchIdle()
    {
        // While one of these holds, the count stands still but is not reset. The panel check also
        // keeps the prompt from being opened again on each frame after the limit is reached.
        if (isGameOver || MeetingOnScreen() || CheckOperationPanel.IsShow)
            return;
        MyButton.NoOperateTime += Host.Time.FrameDelta;
        if (hangUpTime <= MyButton.NoOperateTime)
            UIPage.ShowPage<CheckOperationPanel>();
    }

    // The meeting's last state still shows its result, and nobody can act on the deck under it: asking
    // then whether the player is still there would land on the meeting. The banners that open a meeting
    // (body found, meeting called) and the meeting's own pages hold the count the same way, as the state
    // may turn only after them, until they have faded out.
    private static bool MeetingOnScreen()
    {
        var data = NetWorkDataManager.Instance;
        if (data.GetIsMeeting() || data.CurrentGameState == Gameserver.GameState.StateMeetingDone)
            return true;
        if (UIPage.allPages is not { } pages)
            return false;
        // The active test applies to all three page types, because a page can stay in the list
        // while hidden.
        foreach (var page in pages.Values)
            if (
                page is SplashPage or DiscussPanel or VoteResultDisplayPanel
                && page.gameObject is { ActiveSelf: true }
            )
                return true;
        return false;
    }

    /// <summary>
    /// Adds the time away in one step on return: focus lost at 100 s and regained at 130 s adds 30,
    /// which the next WatchIdle compares with the limit.
    /// </summary>
    private void OnFocusChanged(bool focused)
    {
        var now = Host.Time.UnscaledTime;
        if (!focused)
        {
            goBackStageTime = now;
            return;
        }
        MyButton.NoOperateTime += (float)(now - goBackStageTime);
    }

    public void ResetCharactorAnimtor()
    {
        foreach (var character in characterDic.Values)
            if (EngineObject.Exists(character))
                character.ResetAnimtor();
    }

    /// <summary>
    /// The animations are reset first because ClearCharacters empties the dictionary they are
    /// reached through. With isGameOver set, late skin answers create nothing and the idle watch
    /// stays quiet.
    /// </summary>
    public void OnGameOver()
    {
        ResetCharactorAnimtor();
        ClearCharacters();
        isGameOver = true;
        Unsubscribe();
    }

    /// <summary>
    /// Returns layers and skins to their normal state and forgets the characters and bodies,
    /// without destroying nodes itself. Runs at game over and again at teardown, where the empty
    /// dictionaries leave little to do.
    /// </summary>
    public void ClearCharacters()
    {
        foreach (var character in characterDic.Values.ToList())
        {
            if (!EngineObject.Exists(character))
                continue;
            character.ResetLayer(WorldLayers.Player);
            character.RestoreSkin();
        }
        characterDic.Clear();
        GameStateManager.Instance.ClearCharacterControllers();
        ClearAllCorpes();
    }

    public void ClearAllCorpes()
    {
        GameStateManager.Instance.ClearCorpse();
        foreach (var corpse in corpseDic.Values.ToList())
        {
            if (!EngineObject.Exists(corpse))
                continue;
            corpse.ResetLayer(WorldLayers.Player);
            corpse.RestoreSkin();
        }
        corpseDic.Clear();
    }

    public void OnCorpseInfoUpdated(Corpse corpse) => OnCorpseAppear(corpse);

    /// <summary>
    /// Places and shows a dead player's body. Without a record or skin data it only logs or
    /// returns, and no body appears.
    /// </summary>
    public void OnCorpseAppear(Corpse c)
    {
        Logger.LogInfo(Tag, "尸体编号：{0}", c.playerNum);
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(c.playerNum) is not { } record)
            return;
        Logger.LogInfo(Tag, "尸体信息：{0}", record.nickName);
        if (record.playerSkinData is null)
        {
            Logger.LogInfo(Tag, "尸体皮肤数据为空，暂不创建：{0}", c.playerNum);
            return;
        }
        var body = MatchAvatars.CreateCorpseController(record);
        var isLocal = c.playerNum == GameStateManager.Instance.GetPlayerNum();
        // The corpse's coordinates are used as world units, without the scaling UpdatePlayerPos
        // needs. Its rotation is in degrees: 90 becomes about 1.571 radians around the vertical
        // axis.
        body.Node.Position = new Vector3(c.posX, 0, c.posZ);
        body.Node.Rotation = Quaternion.CreateFromAxisAngle(
            Vector3.UnitY,
            c.rotation * MathF.PI / 180
        );
        if (CharacterVisibility.Attach(body.Node) is { } stalker)
        {
            stalker.Bind(c.playerNum, isLocal);
            body.fogOfWarStalker = stalker;
        }
        // An entry already stored for this number, such as the one from InitPlayer, is kept and
        // not replaced.
        corpseDic.TryAdd(c.playerNum, body);
        body.SetPlayerNum(c.playerNum);
        body.isSelf = isLocal;
        body.SetSex(record.sex);
        body.SetSkinData(record.playerSkinData);
        body.SetDead();
        body.Node.SetActive(true);
        body._skinGo ??= body.model;
        if (!body.isInitSkin)
            body.InitSkin();
        Logger.LogInfo(Tag, "玩家尸体: {0}", body.Node.ActiveSelf);
    }

    /// <summary>
    /// Removes the shown bodies whose player is not in the given list. Hidden ones belong to living
    /// players and are spared, so they stay ready.
    /// </summary>
    public void ClearExtraCorpes(IReadOnlyCollection<int> deadPlayers)
    {
        // The keys are copied because ClearCorpeById removes entries during the loop.
        foreach (var playerNum in corpseDic.Keys.ToList())
            if (!deadPlayers.Contains(playerNum) && corpseDic[playerNum].Node.ActiveSelf)
                ClearCorpeById(playerNum);
    }

    public void ClearCorpeById(int playerNum)
    {
        // Cleared there first, even when this manager holds no body for the number.
        GameStateManager.Instance.ClearCorpseById(playerNum);
        if (!corpseDic.TryGetValue(playerNum, out var body))
            return;
        if (EngineObject.Exists(body))
        {
            body.ResetLayer(WorldLayers.Player);
            body.RestoreSkin();
        }
        corpseDic.Remove(playerNum);
    }

    /// <summary>The kill push's scene work: the victim's ghost, the body and, when seen, both animations.</summary>
    public void ShowKill(DeadPlayer dead, bool victimIsLocal)
    {
        var victim = GetPlayerByNum(dead.Id);
        if (victim is CustomCharaterController living && !GameOverState.HasReason())
            living.ShowGhostSkin();
        // The animations need a body that is already active, so OnCorpseAppear has to come before
        // the kill for them to play. Body and killer are tested for sight separately, so a player
        // may see one animation without the other.
        if (corpseDic.GetValueOrDefault(dead.Id) is { } body && body.Node.ActiveSelf)
        {
            var killer = GetPlayerByNum(dead.KilledById);
            if (killer is not null && IsSeen(body))
                body.PlayBeKilledAnim(killer.Node.Position);
            if (killer is not null && IsSeen(killer))
                killer.PlayKillAnim(body.Node.Position);
        }
        // Other players lose sight of the victim's character; the victim's own client keeps it to
        // show the ghost.
        if (!victimIsLocal)
            victim?.DisplayModel(false);
    }

    /// <summary>Whether the local player sees a character, by the fog of war or the camera console.</summary>
    public static Func<BaseCharaterController, bool> IsSeen { get; set; } =
        Seam.Unjoined<Func<BaseCharaterController, bool>>(nameof(GamingManager), _ => true);

    /// <summary>
    /// Stops the current walk before the jump, so it does not carry on from the new spot. The
    /// height is kept, and anything that is not a live CustomCharaterController is ignored.
    /// </summary>
    public void PlaceCharacter(object character, float x, float z)
    {
        if (character is not CustomCharaterController c || !EngineObject.Exists(c))
            return;
        c.StopMove();
        c.Node.Position = new Vector3(x, c.Node.Position.Y, z);
    }

    /// <summary>
    /// The match world's way into this scene, attached in OnCreated and released in TearDown. It
    /// holds no state and passes the calls on.
    /// </summary>
    private sealed class WorldMatchPart(GamingManager manager) : IMatchWorld
    {
        public void ShowKill(DeadPlayer dead, bool victimIsLocal) =>
            manager.ShowKill(dead, victimIsLocal);

        public void ShowCorpse(Corpse corpse) => manager.OnCorpseInfoUpdated(corpse);

        public void ClearExtraCorpses(IReadOnlyCollection<int> keep) =>
            manager.ClearExtraCorpes(keep);

        public void PlaceCharacter(object character, float x, float z) =>
            manager.PlaceCharacter(character, x, z);

        public void RemoveReportItem() => ViewMgr.Instance.RemoveReportItemFromOperateItemDic();
    }
}
