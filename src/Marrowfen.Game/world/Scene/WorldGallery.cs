using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;
using Marrowfen.Rules.Ship;
using R3;

namespace Marrowfen;

/// <summary>The ship and the world's pages as the gallery draws them.</summary>
public static class WorldGallery
{
    [Gallery("M002")]
    public static void WholeShip(GalleryStage stage)
    {
        var ship = Ship(stage);
        var camera = ship.CameraNode;
        camera.Get<CameraFollow>()?.DestroyNow();
        UIPage.ClearAllPage();
        // The minimap and labels open with the scene's first frame; the plan is shown bare.
        Observable.EveryUpdate().Skip(1).Take(1).Subscribe(_ => UIPage.ClearAllPage());
        var lens = camera.Get<Camera>()!;
        lens.Orthographic = true;
        lens.OrthographicSize = 23;
        camera.Position = new Vector3(0, 60, 0);
        camera.LocalEulerAngles = new Vector3(90, 180, 0);
    }

    [Gallery("M002.Room1")]
    public static void Room1(GalleryStage stage) => Room(stage, 1);

    [Gallery("M002.Room2")]
    public static void Room2(GalleryStage stage) => Room(stage, 2);

    [Gallery("M002.Room3")]
    public static void Room3(GalleryStage stage) => Room(stage, 3);

    [Gallery("M002.Room4")]
    public static void Room4(GalleryStage stage) => Room(stage, 4);

    [Gallery("M002.Room5")]
    public static void Room5(GalleryStage stage) => Room(stage, 5);

    [Gallery("M002.Room6")]
    public static void Room6(GalleryStage stage) => Room(stage, 6);

    [Gallery("M002.Room7")]
    public static void Room7(GalleryStage stage) => Room(stage, 7);

    [Gallery("M002.Room8")]
    public static void Room8(GalleryStage stage) => Room(stage, 8);

    [Gallery("M002.Room9")]
    public static void Room9(GalleryStage stage) => Room(stage, 9);

    [Gallery("M002.Room10")]
    public static void Room10(GalleryStage stage) => Room(stage, 10);

    [Gallery("M002.Room11")]
    public static void Room11(GalleryStage stage) => Room(stage, 11);

    [Gallery("M002.Room12")]
    public static void Room12(GalleryStage stage) => Room(stage, 12);

    [Gallery("M002.Room13")]
    public static void Room13(GalleryStage stage) => Room(stage, 13);

    [Gallery("M002.Room14")]
    public static void Room14(GalleryStage stage) => Room(stage, 14);

    [Gallery("JoyStickPanel")]
    public static void Hud(GalleryStage stage)
    {
        Ship(stage, peopleIn: 8);
    }

    [Gallery("CheckOperationPanel")]
    public static void IdlePrompt(GalleryStage stage)
    {
        Ship(stage, peopleIn: 8);
        UIPage.ShowPage<CheckOperationPanel>();
    }

    /// <summary>
    /// Inside the best-linked vent: the local imposter has jumped in, with an arrow to each vent it leads to and
    /// arrows to two far stations; everyone else is elsewhere on the ship.
    /// </summary>
    [Gallery("ArrowTipPanel")]
    public static void VentArrows(GalleryStage stage)
    {
        var planned = ShipScene.Plan.Vents.MaxBy(v => v.Links.Count)!;
        var at = new Vector3(planned.X, 0, planned.Z);
        var far = ShipScene
            .Plan.Rooms.Select(r => RoomCentre(r.Room))
            .Where(c => Vector3.Distance(c, at) > 15)
            .ToList();
        var ship = Ship(
            stage,
            () =>
            {
                Passengers(n => n == 1 ? at : far[n % far.Count]);
                return at;
            }
        );
        var vent = ship
            .Root.GetAllInChildren<VentItem>(includeInactive: true)
            .First(v => v.ventId == planned.Id);
        var tasks = ship
            .TaskItemRoot.GetAllInChildren<TaskItem>(includeInactive: true)
            .OrderByDescending(t => Vector3.Distance(t.Node.Position, vent.Node.Position))
            .Take(2)
            .ToList();
        if (tasks.Count > 0)
            tasks[0].isUrgency = true;
        var data = new ArrowTipData { ventItemLst = vent.linkedVents, taskItemLst = tasks };
        Observable
            .EveryUpdate()
            .Where(_ => GamingManager.Existing?.playerController is not null)
            .Take(1)
            .Subscribe(_ =>
            {
                GamingManager.Existing!.playerController!.Vent();
                UIPage.ShowPage<ArrowTipPanel>(data);
            });
    }

    /// <summary>A room through the match camera, with a few passengers standing about.</summary>
    private static void Room(GalleryStage stage, int roomId)
    {
        Ship(stage, peopleIn: roomId);
    }

    private static ShipScene Ship(GalleryStage stage, int peopleIn = 0) =>
        Ship(stage, peopleIn > 0 ? () => Seat(peopleIn) : null);

    /// <summary>The ship through the match camera, over the spot that <paramref name="seat"/> returns once it has seated everyone.</summary>
    internal static ShipScene Ship(GalleryStage stage, Func<Vector3>? seat)
    {
        var host = stage.Host;
        host.Assets ??= new FolderAssetSource(Theme.DefaultContentRoot);
        WorldModule.Register(host);
        PlayWorld.Install();
        // Each picture has an engine of its own: what an earlier one left (its characters, its map cameras
        // and textures) belongs to an engine that is gone.
        GameStateManager.Instance.ClearCharacterControllers();
        PlayWorld.ForgetControllers();
        UIPage.AttachOverride = null;
        // Room names in the display language, as the task tables give them in a match.
        TaskStations.RoomName = GameDataManager.GetRoomName;
        PlayWorld.Controllers();
        // A meeting or a vent an earlier picture left open would put the minimap, the buttons and the labels
        // in their meeting or venting state.
        DiscussMgr.Instance.OnCloseGame();
        VentMgr.Instance.OnGameSceneUnloaded();
        // The wardrobe the store would hand over, so the passengers come dressed.
        Avatar.AvatarGallery.UseWardrobe(host, Sex.Boy);
        // The pictures of the pages sit on the canvas layer; the match camera draws the deck beneath them.
        var eye = host.Scenes.FindNode("GalleryCamera")!.Get<Camera>()!;
        var canvas = stage.Root.Parent!;
        WorldLayers.SetLayerRecursively(canvas, UIRoot.UILayer);
        eye.CullingMask = 1u << UIRoot.UILayer;
        eye.Clear = ClearFlags.Depth;
        var centre = seat?.Invoke() ?? Vector3.Zero;
        UIPage.ClearAllPage();
        // Pages open on their own layers, as in a match, so the pop-ups lie over the minimap and labels.
        var ship = host.Scenes.BuildTree(ShipScene.Build);
        var lens = ship.CameraNode.Get<Camera>()!;
        lens.Target = eye.Target;
        ship.CameraNode.Position = centre + new Vector3(0, MatchSettings.cameraHeight, 5);
        if (seat is not null)
            Labels();
        stage.SettleSeconds = 1.2f;
        return ship;
    }

    // Labels as in a match: the local player's and those of the passengers in its sight, so one the fog hides
    // shows none. The characters come with the scene's first frame and the fog sees a moment later, and a
    // label only follows a character that exists when it opens, so wait for both.
    private static void Labels()
    {
        var data = HeadHUDMgr.Instance.Data;
        data.playerNumLst.Clear();
        var records = RoomMgr.Instance.GetAllPlayerInfoData() ?? [];
        var cell = new int[2];
        Observable
            .EveryUpdate()
            .Where(_ =>
                FowManager.Existing is not null && records.All(r => CharacterExists(r.playerNum))
            )
            .Take(1)
            .Delay(TimeSpan.FromSeconds(0.4))
            .Subscribe(_ =>
            {
                foreach (var record in records)
                {
                    var at = record.Position;
                    if (record.isSelf || FowManager.CheckIsVisible(at.X, at.Y, at.Z, cell))
                        data.Add(record.playerNum);
                }
                UIPage.ShowPage<HeadHUDPanel>(data);
            });
    }

    private static bool CharacterExists(int playerNum) =>
        GameStateManager.Instance.GetCharacterControllerById(playerNum) is not null;

    [Gallery("HeadHUDPanel")]
    public static void HeadLabels(GalleryStage stage) => Ship(stage, peopleIn: 3);

    /// <summary>
    /// Ten passengers about a room: the local player near its middle, the others around, each on open floor
    /// and far enough from the rest that their labels stand clear of one another.
    /// </summary>
    private static Vector3 Seat(int roomId)
    {
        var area = ShipScene.Plan.Rooms.First(r => r.Room == roomId).Bounds;
        var centre = RoomCentre(roomId);
        var placed = new List<Vector3>();
        Passengers(n =>
        {
            var angle = n * MathF.Tau / 9 + 0.3f;
            var radius =
                n == 1 ? 0
                : n % 2 == 0 ? 2.6f
                : 4.4f;
            var wanted =
                centre
                + new Vector3(MathF.Cos(angle) * radius * 1.6f, 0, MathF.Sin(angle) * radius);
            var spot = FreeSpot(wanted, area, placed);
            placed.Add(spot);
            return spot;
        });
        return placed[0];
    }

    private static ShipColliders? s_blockers;

    /// <summary>The open floor nearest <paramref name="wanted"/> inside the room, clear of props, walls and the others.</summary>
    internal static Vector3 FreeSpot(Vector3 wanted, Rules.Box room, IReadOnlyList<Vector3> others)
    {
        s_blockers ??= ResourceManager.LoadText(ShipScene.CollidersPath) is { } text
            ? ShipColliders.Parse(text, ShipScene.CollidersPath)
            : new ShipColliders { Colliders = [] };
        for (var ring = 0; ring < 40; ring++)
        for (var step = 0; step < Math.Max(1, ring * 6); step++)
        {
            var angle = step * MathF.Tau / Math.Max(1, ring * 6);
            var p = wanted + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (ring * 0.35f);
            if (IsOpen(p, room, others))
                return p;
        }
        return wanted;
    }

    private static bool IsOpen(Vector3 p, Rules.Box room, IReadOnlyList<Vector3> others)
    {
        const float margin = 0.7f;
        if (p.X < room.MinX + margin || p.X > room.MaxX - margin)
            return false;
        if (p.Z < room.MinZ + margin || p.Z > room.MaxZ - margin)
            return false;
        if (others.Any(o => MathF.Abs(o.X - p.X) < 2.1f && MathF.Abs(o.Z - p.Z) < 1.9f))
            return false;
        // A usable object may be stood at, within reach, as a player would.
        return !s_blockers!.Colliders.Any(b =>
        {
            var gap = b.Kind == ColliderKind.Usable ? 0.35f : margin;
            return MathF.Abs(b.Center.X - p.X) < b.Size.X / 2 + gap
                && MathF.Abs(b.Center.Z - p.Z) < b.Size.Z / 2 + gap;
        });
    }

    internal static Vector3 RoomCentre(int roomId)
    {
        var area = ShipScene.Plan.Rooms.First(r => r.Room == roomId).Bounds;
        return new Vector3(area.Centre.X, 0, area.Centre.Y);
    }

    private static readonly string[] Names =
    [
        "Mira",
        "Otto",
        "Juno",
        "Saffi",
        "Teo",
        "Ines",
        "Bram",
        "Lio",
        "Nell",
        "Kasi",
    ];

    /// <summary>A roster of ten living passengers standing where <paramref name="at"/> puts each number; 1 is the local player.</summary>
    internal static void Passengers(Func<int, Vector3> at)
    {
        var room = RoomMgr.Instance;
        room.ResetRoomData();
        for (var n = 1; n <= 10; n++)
        {
            var sex = n % 2 == 0 ? Sex.Girl : Sex.Boy;
            // The others are robots, dressed as the servers dress them; the local player wears the default look.
            var skin =
                n == 1
                    ? new Avatar.AvatarSkin()
                    : Avatar.AvatarGallery.RobotSkin(sex, (n - 2) / 2).Skin;
            room.PlayerJoinRoom(
                new PlayerInfoData
                {
                    playerNum = n,
                    isSelf = n == 1,
                    userId = 9000 + n,
                    nickName = Names[n - 1],
                    sex = sex,
                    role = n is 1 or 4 ? Role.Imposter : Role.Crewmate,
                    playerState = Gameserver.PlayerState.Alive,
                    playerSkinData = skin,
                    Position = at(n),
                }
            );
        }
        GameStateManager.Instance.SetPlayerNum(1);
    }
}
