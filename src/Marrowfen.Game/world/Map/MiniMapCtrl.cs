/*
 * Runs the match maps by turning game events into camera, page and marker changes. The constructor
 * subscribes the handlers; after that, opening a map makes or wakes its camera, which draws into a
 * render texture, and then shows the page. Map pictures and markers are real nodes in the scene,
 * and the layer each one is on decides which camera view contains it. Player markers are driven by
 * one per-frame subscription per seat, while task markers are placed once and stay put. Reset
 * stops the subscriptions and releases the textures, and OnCloseGame also removes the event
 * handlers, which ends the controller's use.
 */
using System.Globalization;
using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using R3;

namespace Marrowfen;

/// <summary>
/// Runs the maps of a match: the two map cameras and their textures, the map pictures, the markers of
/// players and task stations, the facility positions, the battery reading and the screenshot.
/// </summary>
public sealed class MiniMapCtrl
{
    public const string MiniMapNodeName = "MiniMapNode";
    public const string MainMapCameraNodeName = "MainMapCameraNode";
    public const string CrewMapPicture = "miniMap_ship_crew";
    public const string ImposterMapPicture = "miniMap_ship_imp";
    private const string BatteryFile = "/sys/class/power_supply/battery/capacity";

    /// <summary>
    /// Holds what other classes read from the maps: facility positions, the main-map camera that
    /// MainMapPanel projects through, and the battery level.
    /// </summary>
    private readonly MiniMapMgr _mgr;
    public Camera? miniMapCamera;
    public Camera? mainMapCamera;
    /// <summary>
    /// The crew picture stays on the layer the template gives it; the imposter picture below is the
    /// same template moved to another layer, so a culling mask picks between them.
    /// </summary>
    private Node? _mainMapQuad;
    private Node? _redMapQuad;
    public RenderTexture? miniMapTexture;
    public RenderTexture? mainmapTexture;
    private IDisposable? cameraDisposable;
    /// <summary>
    /// Keyed by player number. A null value means the player was followed once and is not now; the
    /// key stays after RemovePlayerPoint.
    /// </summary>
    public readonly Dictionary<int, IDisposable?> playerPointDisposableDic = [];
    /// <summary>
    /// Markers stay here while hidden, so a player who comes back into view gets the same node with
    /// its picture already set.
    /// </summary>
    public readonly Dictionary<int, Node> playerPointDic = [];
    public readonly Dictionary<int, Node> taskPointDic = [];
    private IDisposable? udpatePowerDisposable;
    /// <summary>
    /// One removal action per Listen call, run by OnCloseGame.
    /// </summary>
    private readonly List<Action> _unsubscribe = [];

    public static MiniMapCtrl? Instance { get; private set; }

    public MiniMapCtrl(MiniMapMgr mgr)
    {
        _mgr = mgr;
        // The newest controller takes over as Instance, and pages such as MainMapPanel read their
        // texture through it.
        Instance = this;
        Listen(GameEvent.ShowMiniMapPanel, ShowMiniMap);
        Listen<MainMapType>(GameEvent.ShowMainMapPanel, ShowMainMap);
        Listen(GameEvent.HideMainMapPanel, HideMainMapCamera);
        Listen<MainMapType>(GameEvent.ShowThemalImagingPanel, ShowThermal);
        Listen(GameEvent.HideMiniMapContent, () => MiniMapContent(false));
        Listen(GameEvent.ShowMiniMapContent, () => MiniMapContent(true));
        Listen(GameEvent.OnSelfPlayerInit, OnSelfPlayerInit);
        Listen<int, Node>(GameEvent.OnPlayerComeIntoView, AddPlayerPoint);
        Listen<int>(GameEvent.OnPlayerOutOfView, RemovePlayerPoint);
        Listen(GameEvent.SeflPlayerGhostRemoveAllOtherPlayerMiniMap, RemoveOtherPlayerPoints);
        Listen<int, Vector3, bool>(GameEvent.AddTaskMiniMapPoint, AddTaskPoint);
        Listen<int>(GameEvent.RemoveTaskMiniMapPoint, RemoveTaskPoint);
        Listen(GameEvent.RemoveAllTaskPoint, RemoveAllTaskPoints);
        Listen<int, Vector3>(GameEvent.AddFacilitiesMiniMapPoint, _mgr.AddFacilityPos);
        Listen(GameEvent.RecordCapture, Capture);
        Listen(GameEvent.OnGameOver, OnGameOver);
    }

    /// <summary>
    /// Adds the handler and keeps a closure over that same delegate, so even the lambdas passed by
    /// the constructor can be removed later. A subscription made without Listen would outlive
    /// OnCloseGame.
    /// </summary>
    private void Listen(string name, Action handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    private void Listen<T>(string name, Action<T> handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    private void Listen<T1, T2>(string name, Action<T1, T2> handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    private void Listen<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    public Vector3 GetFacilityPos(int index) => _mgr.GetFacilityPos(index);

    // ---- the minimap ----

    private static Node MapNode() =>
        EngineHost.Current.Scenes.FindNode(MiniMapNodeName) ?? new Node(MiniMapNodeName);

    /// <summary>
    /// May return null, so each caller checks the node before using it.
    /// </summary>
    private static Node? Make(string template, Node parent) =>
        EngineHost.Current.Templates.Instantiate(template, parent);

    /// <summary>
    /// Can be called repeatedly: cameras and quads that still exist are reused, while the follow
    /// and battery subscriptions are replaced so that they never run twice.
    /// </summary>
    public void ShowMiniMap()
    {
        if (!EngineObject.Exists(miniMapCamera))
        {
            miniMapCamera = Make(UIPrefabPath.MiniMapCameraPrefab, MapNode())?.Get<Camera>();
            // Kept if it is already there, so a new camera draws into the texture that is already
            // in use.
            miniMapTexture ??= new RenderTexture(256, 256) { Name = "miniMap" };
            if (miniMapCamera is not null)
                miniMapCamera.Target = miniMapTexture;
        }
        cameraDisposable?.Dispose();
        cameraDisposable = null;
        if (miniMapCamera is { } camera)
        {
            camera.OrthographicSize = GameConst.defaultMiniMapSize;
            cameraDisposable = Observable
                .EveryUpdate()
                .Subscribe(_ =>
                {
                    // Copies only x and z. The camera keeps its own height, since the character's
                    // y would drop it to the deck. While there is no local character it stays
                    // where it is.
                    if (MapHooks.LocalCharacterAny() is { } me)
                        camera.Node.Position = new(
                            me.Position.X,
                            camera.Node.Position.Y,
                            me.Position.Z
                        );
                });
            cameraDisposable.BindTo(camera.Node);
        }
        if (!EngineObject.Exists(_mainMapQuad))
        {
            _mainMapQuad = Make(UIPrefabPath.MainMapQuadPrefab, MapNode());
            if (_mainMapQuad is not null)
                MapPieces.SetTexture(
                    _mainMapQuad,
                    SpriteUtil.GetMiniMapTexByTexName_F(CrewMapPicture)
                );
        }
        // Made for an imposter alone, and checked on each call because the role may not be known
        // the first time the minimap is shown.
        if (MapPlayer.IsImposter && !EngineObject.Exists(_redMapQuad))
        {
            _redMapQuad = Make(UIPrefabPath.MainMapQuadPrefab, MapNode());
            if (_redMapQuad is not null)
            {
                // The template builds the quad on the CrewMap layer. Without this move both
                // pictures would lie at the same height in the same view.
                FogLayers.SetLayerRecursively(_redMapQuad, FogLayers.ImposterMap);
                MapPieces.SetTexture(
                    _redMapQuad,
                    SpriteUtil.GetMiniMapTexByTexName_F(ImposterMapPicture)
                );
            }
        }
        if (EngineHost.Current.Templates.Load(UIPath.MiniMapPanel) is null)
            Logger.LogError("MiniMap", "the minimap page is not registered");
        else
            UIPage.ShowPage<MiniMapPanel>();
        // Interval first fires after a full 120 seconds, so UpdatePower is also called directly
        // below to give a reading at once.
        udpatePowerDisposable?.Dispose();
        udpatePowerDisposable = Observable
            .Interval(TimeSpan.FromSeconds(120))
            .Subscribe(_ => UpdatePower());
        UpdatePower();
    }

    /// <summary>The battery level: readable on phones only; −1 here.</summary>
    private void UpdatePower()
    {
        var level = -1;
        if (OperatingSystem.IsAndroid())
        {
            try
            {
                level = int.Parse(
                    File.ReadAllText(BatteryFile).Trim(),
                    CultureInfo.InvariantCulture
                );
            }
            catch (Exception e)
                when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Logger.LogError("MiniMap", "Failed to read battery power; {0}", e.Message);
                level = -1;
            }
        }
        // Stored even when no minimap page is active; the page is only told directly while it is
        // showing.
        _mgr.SetPower(level);
        if (UIPage.GetPage<MiniMapPanel>() is { } page && page.isActive())
            page.RefreshPower(level);
    }

    private static void MiniMapContent(bool show)
    {
        if (UIPage.GetPage<MiniMapPanel>() is { } page && page.isActive())
            page.ShowMiniMapContent(show);
    }

    // ---- the main map ----

    public void InitMainMapCamera(MainMapType type)
    {
        // Makes the camera on first use and afterwards wakes the one HideMainMapCamera put to
        // sleep. Run it before showing a page that reads mainmapTexture or projects through the
        // camera.
        if (!EngineObject.Exists(mainMapCamera))
        {
            mainMapCamera = Make(UIPrefabPath.MainMapCameraPrefab, MapNode())?.Get<Camera>();
            mainmapTexture ??= new RenderTexture(1024, 512) { Name = "mainMap" };
            if (mainMapCamera is not null)
            {
                mainMapCamera.Target = mainmapTexture;
                if (EngineHost.Current.Scenes.FindNode(MainMapCameraNodeName) is { } anchor)
                {
                    // Taking the anchor's frame replaces the template's place over the deck
                    // centre; the camera then sits 100 units along the anchor's negative z axis.
                    mainMapCamera.Node.SetParent(anchor, keepWorldPosition: false);
                    mainMapCamera.Node.LocalPosition = new(0, 0, -100);
                }
            }
            _mgr.SetMainMapCamera(mainMapCamera);
        }
        else
        {
            mainMapCamera!.Node.SetActive(true);
            mainMapCamera.Enabled = true;
        }
        // Set on every opening because the camera is reused: an imposter who opens SABOTAGE and
        // then NORMAL needs the mask switched back to CrewMap. Others keep the template's CrewMap
        // mask. Player and task markers are on CrewMap, so the sabotage view draws none of them.
        if (mainMapCamera is not null && MapPlayer.IsImposter)
            mainMapCamera.CullingMask =
                type == MainMapType.SABOTAGE
                    ? 1u << FogLayers.ImposterMap
                    : 1u << FogLayers.CrewMap;
    }

    private void ShowMainMap(MainMapType type)
    {
        // A map already open stays as it is, and the requested type is ignored.
        if (UIPage.GetPage<MainMapPanel>() is { } page && page.isActive())
            return;
        // The camera comes first, because MainMapPanel takes the texture in Awake and Refresh and
        // places its buttons through the camera.
        InitMainMapCamera(type);
        UIPage.ShowPage<MainMapPanel>(type);
    }

    private void ShowThermal(MainMapType type)
    {
        InitMainMapCamera(type);
        // The thermal map shows a fixed picture and only places its counters by the camera's projection,
        // which needs no drawing: left on, the camera drew the whole map every frame for nobody.
        if (UIPage.GetPage<MainMapPanel>() is not { } map || !map.isActive())
            HideMainMapCamera();
        if (UIPage.GetPage<ThemalImagingPanel>() is { } page && page.isActive())
            return;
        UIPage.ShowPage<ThemalImagingPanel>();
    }

    private void HideMainMapCamera()
    {
        if (!EngineObject.Exists(mainMapCamera))
            return;
        // Undone by the else branch of InitMainMapCamera, which must restore both the component
        // and its node.
        mainMapCamera!.Enabled = false;
        mainMapCamera.Node.SetActive(false);
    }

    // ---- markers ----

    private void OnSelfPlayerInit()
    {
        if (MapHooks.LocalCharacterAny() is { } me)
            AddPlayerPoint(GameStateManager.Instance.GetCharacterIndex(), me);
    }

    /// <summary>
    /// Starts following a player; the marker itself is made by FollowPlayer on a later update. A
    /// dead local player gets a marker only for their own character.
    /// </summary>
    public void AddPlayerPoint(int playerNum, Node target)
    {
        if (
            (MapPlayer.IsDead && playerNum != GameStateManager.Instance.GetCharacterIndex())
            || target is null
        )
            return;
        // Adding a player twice, for instance on coming into view again with a new node, ends the
        // old subscription; otherwise two would pull one marker towards different targets.
        if (playerPointDisposableDic.TryGetValue(playerNum, out var running))
            running?.Dispose();
        playerPointDisposableDic[playerNum] = null;
        var follow = Observable.EveryUpdate().Subscribe(_ => FollowPlayer(playerNum, target));
        follow.BindTo(target);
        playerPointDisposableDic[playerNum] = follow;
    }

    private void FollowPlayer(int playerNum, Node target)
    {
        // A character whose seat is not known yet has no number to show.
        if (playerNum <= 0 || !EngineObject.Exists(target))
            return;
        if (playerPointDic.TryGetValue(playerNum, out var marker))
        {
            if (!EngineObject.Exists(marker))
            {
                RemovePlayerPoint(playerNum);
                return;
            }
            // RemovePlayerPoint hides a marker without dropping it, so following must show it
            // again.
            marker.SetActive(true);
        }
        else
        {
            var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum);
            // An imposter sees fellow imposters marked, and only in the game scene: seat 4 gets
            // "wolf_4" there and "4" otherwise. The picture is chosen once, when the marker is
            // made.
            var wolf =
                MapPlayer.IsImposter
                && record?.role == Role.Imposter
                && NetWorkDataManager.Instance.IsInGameScene();
            if (Make(UIPrefabPath.MiniMapPlayerPointPrefab, MapNode()) is not { } made)
                return;
            marker = made;
            playerPointDic[playerNum] = marker;
            MapPieces.SetTexture(
                marker,
                SpriteUtil.GetMiniMapTexByTexName(
                    (wolf ? "wolf_" : "") + playerNum.ToString(CultureInfo.InvariantCulture)
                )
            );
        }
        // Keeps the marker's own y, which the template sets above the map picture and the task
        // markers so that it is not hidden by them.
        marker.Position = new(target.Position.X, marker.Position.Y, target.Position.Z);
    }

    /// <summary>
    /// Stops the following before hiding the marker, since the next update would show it again.
    /// </summary>
    public void RemovePlayerPoint(int playerNum)
    {
        if (playerPointDisposableDic.TryGetValue(playerNum, out var follow))
        {
            follow?.Dispose();
            playerPointDisposableDic[playerNum] = null;
        }
        if (playerPointDic.TryGetValue(playerNum, out var marker) && EngineObject.Exists(marker))
            marker.SetActive(false);
    }

    private void RemoveOtherPlayerPoints()
    {
        foreach (var record in RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
            if (record.playerNum != GameStateManager.Instance.GetCharacterIndex())
                RemovePlayerPoint(record.playerNum);
    }

    /// <summary>
    /// Adding an id whose marker still exists shows and moves that marker; urgent matters only when
    /// a new one is made.
    /// </summary>
    public void AddTaskPoint(int id, Vector3 position, bool urgent)
    {
        if (!taskPointDic.TryGetValue(id, out var marker) || !EngineObject.Exists(marker))
        {
            if (Make(UIPrefabPath.MiniMapTaskPointPrefab, MapNode()) is not { } made)
                return;
            marker = made;
            // The template's edge is 0.35, so the marker measures 1.4 units on the map.
            marker.LocalScale = new(4, 4, 4);
            taskPointDic[id] = marker;
            MapPieces.SetTexture(
                marker,
                SpriteUtil.GetMiniMapTexByTexName(urgent ? "task_urgency" : "task")
            );
        }
        marker.SetActive(true);
        marker.Position = new(position.X, marker.Position.Y, position.Z);
    }

    private void RemoveTaskPoint(int id)
    {
        if (taskPointDic.TryGetValue(id, out var marker) && EngineObject.Exists(marker))
            marker.SetActive(false);
    }

    private void RemoveAllTaskPoints()
    {
        foreach (var marker in taskPointDic.Values)
            if (EngineObject.Exists(marker))
                marker.SetActive(false);
    }

    private void OnGameOver()
    {
        playerPointDic.Clear();
        taskPointDic.Clear();
    }

    // ---- screenshot ----

    private void Capture()
    {
        var info = NetWorkDataManager.Instance.GetGameInfo();
        var game = (info?.StartTimestamp ?? 0).ToString(CultureInfo.InvariantCulture);
        // Rounds count from 1: with no meeting yet the shot belongs to round 1, and after meeting
        // round 2 it belongs to round 3.
        var currentRound = (info?.Meeting?.Round ?? 0) + 1;
        var shot = RecordStore.NextShot(game, currentRound);
        if (miniMapTexture is not { } texture)
            return;
        // The result arrives through a callback, so game and shot are fixed beforehand and a round
        // change in between cannot misfile the picture. The toast appears only if Write reports
        // success.
        RecordStore.ReadPixels(
            texture,
            png =>
            {
                if (png is null)
                {
                    Logger.LogError(
                        "MiniMap",
                        "the minimap picture could not be read; no screenshot saved"
                    );
                    return;
                }
                if (RecordStore.Write(game, shot.Round, shot.Number, png))
                    EventManager.Invoke(
                        GameEvent.ShowToast,
                        ManifestStorage.GetCurrentLanguageText("206")
                    );
            }
        );
    }

    // ---- lifecycle ----

    public void Reset()
    {
        cameraDisposable?.Dispose();
        cameraDisposable = null;
        // Followers stop before the marker dictionaries are emptied: a live one would find no
        // entry and make a new marker on its next update.
        foreach (var follow in playerPointDisposableDic.Values)
            follow?.Dispose();
        playerPointDisposableDic.Clear();
        udpatePowerDisposable?.Dispose();
        udpatePowerDisposable = null;
        playerPointDic.Clear();
        taskPointDic.Clear();
        _mgr.OnCloseGame();
        // Cleared as well as disposed, so that the ??= in the camera setup makes a new texture and
        // not reuse a disposed one.
        mainmapTexture?.Dispose();
        mainmapTexture = null;
        miniMapTexture?.Dispose();
        miniMapTexture = null;
    }

    public void OnCloseGame()
    {
        // Reset alone leaves the event handlers in place, so the controller still answers events;
        // this call removes them too.
        Reset();
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        _unsubscribe.Clear();
        // A newer controller may already have taken over Instance in its constructor, and closing
        // this one must not clear it.
        if (Instance == this)
            Instance = null;
    }
}
