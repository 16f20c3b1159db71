using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Rules;
using R3;

namespace Marrowfen;

/// <summary>The map pages as a player meets them: the real cameras film the real map picture and markers.</summary>
public static class MapGallery
{
    private static readonly (int Num, float X, float Z)[] Crew =
    [
        (1, -14, 2),
        (2, -20, -10),
        (3, 4, 12),
        (4, 24, -9),
        (5, 30, 14),
    ];

    /// <summary>A match in progress: five players on the deck, two task stations and the four facilities.</summary>
    private static MiniMapCtrl Match(GalleryStage stage, Role role)
    {
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        UIPage.ClearAllPage();
        UIPage.AttachOverride = stage.Root;
        PlayWorld.Register(stage.Host.Templates);
        MapPlayer.RoleOf = () => role;
        var plan = DataFiles.LoadMap(DataFiles.DefaultFolder);
        RoomMgr.Instance.ResetRoomData();
        var nodes = new List<Node>();
        foreach (var (num, x, z) in Crew)
        {
            var node = new Node("player_" + num) { Position = new(x, 0, z) };
            nodes.Add(node);
            RoomMgr.Instance.PlayerJoinRoom(
                new PlayerInfoData
                {
                    playerNum = num,
                    role = num is 1 or 4 ? Role.Imposter : Role.Crewmate,
                    playerState = PlayerState.Alive,
                    Position = node.Position,
                }
            );
        }
        GameStateManager.Instance.SetPlayerNum(1);
        GameStateManager.Instance.SetCharaterIndex(1);
        MapHooks.LocalCharacterAny = () => nodes[0];
        // The controllers of an earlier picture hold cameras and textures of an engine that is gone.
        PlayWorld.ForgetControllers();
        var ctrl = PlayWorld.Controllers().MiniMap;
        ctrl.ShowMiniMap();
        foreach (var (node, i) in nodes.Select((n, i) => (n, i)))
            ctrl.AddPlayerPoint(Crew[i].Num, node);
        ctrl.AddTaskPoint(1, new Vector3(-16, 0, -10), urgent: false);
        ctrl.AddTaskPoint(2, new Vector3(22, 0, 2), urgent: true);
        for (var i = 0; i < plan.Facilities.Count; i++)
            MiniMapMgr.Instance.AddFacilityPos(
                i,
                new Vector3(plan.Facilities[i].X, 0, plan.Facilities[i].Z)
            );
        stage.SettleSeconds = 0.6f;
        return ctrl;
    }

    [Gallery("MiniMapPanel")]
    public static void MiniMap(GalleryStage stage)
    {
        Match(stage, Role.Crewmate);
    }

    [Gallery("MainMapPanel")]
    public static void MainMap(GalleryStage stage)
    {
        Match(stage, Role.Crewmate);
        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
    }

    [Gallery("MainMapPanel.Sabotage")]
    public static void SabotageMap(GalleryStage stage) => SabotageMap(stage, repairedMsAgo: null);

    /// <summary>A sabotage repaired a while ago: the buttons count down the last seconds of the cool-down.</summary>
    [Gallery("MainMapPanel.SabotageCooling")]
    public static void SabotageCooling(GalleryStage stage) =>
        SabotageMap(stage, repairedMsAgo: 21_000);

    private static void SabotageMap(GalleryStage stage, long? repairedMsAgo)
    {
        Match(stage, Role.Imposter);
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.DestructCoolDown, 30_000);
        FacilitiesManager.Instance.SetLastRepairTime(
            repairedMsAgo is { } ago ? SabotageBtnItem.ServerNow() - ago : 0
        );
        DoorRooms(Rooms());
        // The door manager takes office when the entry's nodes are created, after this returns.
        Observable
            .EveryUpdate()
            .Take(1)
            .Subscribe(_ => EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.SABOTAGE));
    }

    /// <summary>The map's door rooms, all open; the first was closed a moment ago and is still cooling down.</summary>
    private static void DoorRooms(Dictionary<int, RoomInfo> rooms)
    {
        var plan = DataFiles.LoadMap(DataFiles.DefaultFolder);
        var manager = new Node(nameof(DoorsManager)).Add<DoorsManager>();
        var now = ControlDoorBtnItem.ServerNow();
        var list = new List<DoorRoom>();
        foreach (var door in plan.Doors)
        {
            var room = new Node("doorRoom_" + door.Id, manager.Node).Add<DoorRoom>();
            room.DoorRoomID = door.Id;
            room.bindRoom = rooms.GetValueOrDefault(door.Room);
            var spot = ShipMapParts.DoorButtonSpot(
                plan,
                plan.Rooms.First(a => a.Room == door.Room).Bounds
            );
            room.doorPos = new Node("doorPos", room.Node) { Position = new(spot.X, 0, spot.Y) };
            list.Add(room);
            manager.doorDataList[door.Id] = new DoorData
            {
                id = door.Id,
                open = true,
                canControlTime = list.Count == 1 ? now + 12_500 : 0,
            };
        }
        manager.DoorList = [.. list];
    }

    /// <summary>A trigger box per room of the plan, as the ship lays them.</summary>
    private static Dictionary<int, RoomInfo> Rooms()
    {
        var rooms = new Dictionary<int, RoomInfo>();
        foreach (var area in DataFiles.LoadMap(DataFiles.DefaultFolder).Rooms)
        {
            var b = area.Bounds;
            var node = new Node("room_" + area.Room)
            {
                Position = new((b.MinX + b.MaxX) / 2, 0, (b.MinZ + b.MaxZ) / 2),
            };
            var box = node.Add<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new(b.MaxX - b.MinX, 3, b.MaxZ - b.MinZ);
            var info = node.Add<RoomInfo>();
            info.roomId = area.Room;
            rooms[area.Room] = info;
        }
        return rooms;
    }

    [Gallery("ThemalImagingPanel")]
    public static void Thermal(GalleryStage stage)
    {
        Match(stage, Role.Crewmate);
        Rooms();
        EventManager.Invoke(GameEvent.ShowThemalImagingPanel, MainMapType.NORMAL);
    }
}

/// <summary>The album and the camera console as a player meets them.</summary>
public static class ConsoleGallery
{
    [Gallery("RecordPanel")]
    public static void Album(GalleryStage stage)
    {
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        PlayWorld.Register(stage.Host.Templates);
        UIPage.ClearAllPage();
        UIPage.AttachOverride = stage.Root;
        RecordStore.CacheFolder = Path.Combine(Path.GetTempPath(), "marrowfen-gallery-album");
        var map = SpriteUtil.GetMiniMapTexByTexName(MiniMapCtrl.CrewMapPicture);
        foreach (var (round, n) in new[] { (1, 1), (1, 2), (2, 1) })
            if (map is not null)
                RecordStore.Write("42", round, n, map.EncodePng());
        NetWorkDataManager.Instance.SaveAllGameInfo(
            new GameInfo
            {
                StartTimestamp = 42,
                Meeting = new Meeting { Round = 2 },
            }
        );
        UIPage.ShowPage<RecordPanel>();
        UIPage.AttachOverride = null;
        stage.SettleSeconds = 0.6f;
    }

    /// <summary>The console open at its desk, with passengers about in the four rooms its cameras watch.</summary>
    [Gallery("MonitoringPanel")]
    public static void Cameras(GalleryStage stage)
    {
        var plan = ShipScene.Plan;
        var console = plan.MonitoringConsole ?? [0, 0];
        var watched = plan.Cameras.Select(c => plan.AreaAt(new(c.X, c.Z))!.Bounds.Centre).ToArray();
        WorldGallery.Ship(
            stage,
            () =>
            {
                WorldGallery.Passengers(n =>
                    n == 1
                        ? new Vector3(console[0], 0, console[1] + 1)
                        : Around(watched[(n - 2) % watched.Length], (n - 2) / watched.Length)
                );
                return new Vector3(console[0], 0, console[1] + 1);
            }
        );
        NetWorkDataManager.Instance.OnGameSceneLoaded();
        // The match runs: those out of the player's sight are drawn for the cameras alone.
        NetWorkDataManager.Instance.OnRecevieGameState(
            Gameserver.GameState.StateRunning,
            new GameInfo()
        );
        EventManager.Invoke(GameEvent.InitMonitoringCamera);
        // The console opens over the match screen once the passengers stand on the deck, as it would for a
        // player walking up to it.
        Observable
            .EveryUpdate()
            .Where(_ => GameStateManager.Instance.GetCharacterControllerById(10) is not null)
            .Skip(20)
            .Take(1)
            .Subscribe(_ => EventManager.Invoke(GameEvent.ShowMonitoringPanel));
        stage.SettleSeconds = 4f;
    }

    // The k-th passenger of a watched room: the room's few stand apart on a ring round its centre, so no
    // two share a spot in a camera's view and their icons do not overlap.
    private static Vector3 Around(Vector2 centre, int k)
    {
        var angle = 0.6f + k * MathF.Tau / 3;
        const float Radius = 2.2f;
        return new Vector3(
            centre.X + MathF.Cos(angle) * Radius,
            0,
            centre.Y + MathF.Sin(angle) * Radius
        );
    }
}
