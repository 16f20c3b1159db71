using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>
/// The map scene on a headless engine with a roster of passengers; the local player is number 1. The test
/// answers look requests itself and may echo the local player's position as the server does.
/// </summary>
internal sealed class ShipFixture : IDisposable
{
    public EngineHost Host { get; } = new(Devices.Headless);
    public List<Action<PersonDataEntity?>> PendingLooks { get; } = [];

    public static float IdleLimitMs { get; set; } = 600000;

    private readonly bool _whole;

    public ShipFixture(params (int Num, Vector3 At, Role Role, bool Dead)[] seats)
        : this(false, seats) { }

    /// <summary>
    /// With <paramref name="whole"/>, the map comes with its fog, doors, vents, maps and consoles, as the game
    /// installs them at start-up; they are taken out again when the fixture goes.
    /// </summary>
    public ShipFixture(bool whole, params (int Num, Vector3 At, Role Role, bool Dead)[] seats)
    {
        _whole = whole;
        if (whole)
        {
            PlayWorld.Install();
            // Fresh controllers on this engine: the registry of an earlier test may have made some.
            PlayWorld.ForgetControllers();
            PlayWorld.Controllers();
            Host.Scenes.Loaded += OnLoaded;
            Host.Scenes.Unloaded += OnUnloaded;
        }
        Host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        EntityExtension.ResetForTests();
        UIPage.ClearAllPage();
        WorldModule.Register(Host);
        Host.Scenes.Register(Ashore, _ => { });
        UiLayouts.Register(Host.Templates);
        PersonStorage.ClearForTests();
        PersonStorage.Query = (_, success, _) => PendingLooks.Add(success);
        RoomMgr.Instance.ResetRoomData();
        // Ten minutes before the idle prompt, unless a test asks for less.
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.HangUpTimeMs, IdleLimitMs);
        GameStateManager.Instance.ClearAllDatas();
        GameStateManager.Instance.SetPlayerNum(1);
        GameStateManager.Instance.SetCharaterIndex(1);
        GameStateManager.Instance.SetSelfPlayerState(false);
        foreach (var (num, at, role, dead) in seats)
            RoomMgr.Instance.PlayerJoinRoom(Seat(num, at, role, dead));
        ViewCtrl.Instance.OnGameLoaded();
        // The UI root takes its shape from the scene the loader last named; loading the map straight through the
        // engine, name it as the loader does, or a test that went home before leaves the labels on an upright canvas.
        UIRoot.CurrentSceneName = SceneDef.M002;
        Host.Scenes.Load(SceneDef.M002);
        Host.Step();
    }

    // What the scene loader does for the match scene, as the session hooks it up at start-up.
    private static void OnLoaded(Engine.Scene scene)
    {
        if (scene.Name != SceneDef.M002)
            return;
        SessionHooks.GameSceneLoaded();
        NetWorkDataManager.Instance.OnGameSceneLoaded();
    }

    private static void OnUnloaded(Engine.Scene scene)
    {
        if (scene.Name == SceneDef.M002)
            SessionHooks.ResetSceneControllers();
    }

    public static PlayerInfoData Seat(
        int num,
        Vector3 at,
        Role role = Role.Crewmate,
        bool dead = false
    ) =>
        new()
        {
            playerNum = num,
            isSelf = num == 1,
            userId = 7000 + num,
            nickName = $"P{num}",
            sex = num % 2 == 0 ? Sex.Girl : Sex.Boy,
            role = role,
            playerState = dead ? Gameserver.PlayerState.Dead : Gameserver.PlayerState.Alive,
            isDie = dead,
            playerSkinData = new AvatarSkin(),
            Position = at,
        };

    public GamingManager Manager => GamingManager.Instance;

    public CustomCharaterController Me => Manager.playerController!;

    /// <summary>Holds keys for a time, echoing the local position ten times a second as the server does.</summary>
    public void Hold(float seconds, params Key[] keys) => Hold(seconds, 1 / 60f, keys);

    /// <summary>Holds keys for a time in frames of <paramref name="frame"/> seconds.</summary>
    public void Hold(float seconds, float frame, params Key[] keys)
    {
        foreach (var key in keys)
            Host.Input.KeyChanged(key, true, false);
        var echo = 0f;
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
        {
            Host.RunFrame(frame);
            echo += frame;
            if (echo < 0.1f - 1e-4f)
                continue;
            echo = 0;
            var p = Me.Node.Position;
            Push(1, p.X, p.Z);
        }
        foreach (var key in keys)
            Host.Input.KeyChanged(key, false, false);
        Host.RunFrame(frame);
    }

    public static void Push(int num, float x, float z) =>
        EventManager.Invoke(
            GameEvent.UpdatePlayerPos,
            new Gameserver.PlayerPosition
            {
                Id = num,
                Position = new Gameserver.Position { X = (int)(x * 100000), Z = (int)(z * 100000) },
            }
        );

    private const string Ashore = "ashore";

    public void Dispose()
    {
        // Leaving the map ends its manager, which unsubscribes everything it listened to.
        Host.Scenes.Load(Ashore);
        Host.Step();
        // The avatar pools outlive scenes; this engine's avatars must not serve the next test's.
        AvatarManager.Instance.RestoreLeftAvatars();
        EntityExtension.ResetForTests();
        ViewCtrl.Instance.OnGameUnloaded();
        UIPage.ClearAllPage();
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.ClearAllDatas();
        if (_whole)
        {
            NetWorkDataManager.Instance.ExitGame(false);
            PlayWorld.Uninstall();
        }
        // Tests after this one may still find this engine as the current one; it must not lend them the content.
        Host.Assets = null;
        Host.Dispose();
    }
}
