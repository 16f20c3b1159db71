/*
 * Sets up both ends of a session for tests: a client module on a headless engine, and a game
 * server on loopback whose rooms get robots. ModuleUnderTest points the static SessionHooks at
 * closures over its own lists and properties, so a test can read back what the client asked of its
 * host. The network, lobby, room and game-state singletons outlive a test, so the constructor
 * clears them before it adds listeners and opens connections. Time moves in steps: Frames runs the
 * engine and the network pump together, Run moves the server's clock and pumps it. The two ends
 * agree on the session id "sid-me", which the server maps to ModuleUnderTest.Me.
 */
using System.Net;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Game.Tests.Net;
using Marrowfen.Server;
using Marrowfen.Server.Robots;
using Marrowfen.Server.Wire;
using Microsoft.Extensions.Time.Testing;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>Session ids the local game server accepts.</summary>
internal sealed class Sessions : Dictionary<string, long>, ISessionDirectory
{
    /// <summary>
    /// An unknown session id gives null instead of throwing, which the indexer would do.
    /// </summary>
    public long? UserOf(string sid) => TryGetValue(sid, out var uid) ? uid : null;
}

/// <summary>
/// One player's module on a headless engine, with the host and scene loader scripted: it records scene loads
/// and events, and answers the host's game-state question as the test sets it.
/// </summary>
internal sealed class ModuleUnderTest : IDisposable
{
    public const long Me = 501;

    public EngineHost Host { get; } = new(Devices.Headless);
    public List<string> Loads { get; } = [];
    public List<string> Events { get; } = [];
    public List<string> Toasts { get; } = [];
    public List<SystemPanelData> Alerts { get; } = [];
    public GameStateRsp? HostGameState { get; set; }
    public int HomeVisits { get; private set; }
    public string Scene { get; set; } = "";

    /// <summary>
    /// One undo for each listener added, closed over the very delegate that was registered. Dispose
    /// runs them, so the static event bus holds nothing of this module afterwards.
    /// </summary>
    private readonly List<Action> _unsubscribe = [];

    public ModuleUnderTest()
    {
        NetworkManager.Reset();
        LobbyPlayer.ResetForTests();
        GameApi.bindRetry = 0;
        SessionHooks.Uid = () => Me;
        SessionHooks.Sid = () => "sid-me";
        SessionHooks.NickName = () => "Me";
        SessionHooks.Gender = () => 2;
        SessionHooks.Language = () => 1;
        SessionHooks.FillBind = _ => { };
        SessionHooks.FetchProfile = (_, _) => { };
        SessionHooks.UpdateUserName = (_, _) => { };
        // The load is only noted and no scene is built. Scene changes at once, so CurrentScene
        // already gives the new name when the caller goes on.
        SessionHooks.LoadScene = name =>
        {
            Loads.Add(name);
            Scene = name;
        };
        SessionHooks.CurrentScene = () => Scene;
        // Answers inside the call: the reply or failure handler has run before this returns. A
        // null HostGameState counts as a failed question.
        SessionHooks.AskHostGameState = (reply, failed) =>
        {
            if (HostGameState != null)
                reply(HostGameState);
            else
                failed();
        };
        SessionHooks.GoBackHome = () => HomeVisits++;
        MatchWorld.Reset();
        MatchWorld.Attach(new Recorder(Events));
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.ClearAllDatas();
        GameStateManager.Instance.SetPlayerNum(0);
        GameStateManager.Instance.SetSelfPlayerState(false);
        Listen(GameEvent.OnSelfEnterGame);
        Listen(GameEvent.OnStateEnterGameCountDown);
        Listen(GameEvent.OnStatePrepareRunning);
        Listen(GameEvent.OnDiscussStateOver);
        Listen(GameEvent.ShowDiscussPanel);
        Listen(GameEvent.OnRoomDataLoaded);
        Listen(GameEvent.OnGameOver);
        Action<string> toast = text => Toasts.Add(text);
        EventManager.AddListener(GameEvent.ShowToast, toast);
        _unsubscribe.Add(() => EventManager.RemoveListener(GameEvent.ShowToast, toast));
        Action<SystemPanelData> alert = Alerts.Add;
        EventManager.AddListener(GameEvent.ShowSystemAlertPanelWithData, alert);
        _unsubscribe.Add(() =>
            EventManager.RemoveListener(GameEvent.ShowSystemAlertPanelWithData, alert)
        );
        // Comes last, when hooks and listeners are in place, so that events raised while
        // connecting are recorded too.
        NetworkManager.InitConnections();
    }

    public NetWorkDataManager Data => NetWorkDataManager.Instance;

    private void Listen(string name)
    {
        Action listener = () => Events.Add(name);
        EventManager.AddListener(name, listener);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, listener));
    }

    /// <summary>The scene loader finished the scene last asked for and ran its hook.</summary>
    public void FinishWaitingRoomLoad()
    {
        // Stops a test that runs the hook while another scene was the last one asked for. The game
        // state is set to Waiting before the hook runs.
        Assert.Equal(SceneDef.WaitingRoom, Scene);
        GameContext.SetGameState(GameState.Waiting);
        Data.OnWaitingRoomSceneLoaded();
    }

    public void PumpUntil(Func<bool> done, string what) =>
        Pump.Until(NetworkManager.Pump, done, what);

    /// <summary>Moves engine and link time on together, as frames would.</summary>
    public void Frames(float seconds, float step = 0.25f)
    {
        // The small slack keeps rounding in the summed steps from adding a frame. With the default
        // step, 2.75 seconds run as 11 frames; a length that is no multiple of the step is rounded
        // up to whole frames.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            Host.RunFrame(step);
            NetworkManager.Pump(step);
        }
    }

    public void Dispose()
    {
        NetworkManager.Reset();
        LobbyPlayer.ResetForTests();
        foreach (var undo in _unsubscribe)
            undo();
        MatchWorld.Reset();
        GameContext.SetGameState(GameState.None);
        Host.Dispose();
    }

    /// <summary>Notes what the synchroniser asks of the match scene's managers.</summary>
    private sealed class Recorder(List<string> events) : IMatchWorld
    {
        /// <summary>
        /// The prefix tells this note and its message apart from the plain event names in the same
        /// list.
        /// </summary>
        public void ShowKickedPage(string msg) => events.Add("kicked:" + msg);

        public void TasksOnGameOver() => events.Add("tasks-game-over");
    }
}

/// <summary>The local game server on loopback, on a stepped clock, with robots that fill the seats.</summary>
internal sealed class LocalGameServer : IAsyncDisposable
{
    /// <summary>
    /// Stands still until Run advances it, so the server's timers come due only at steps the test
    /// takes.
    /// </summary>
    public FakeTimeProvider Clock { get; } =
        new(new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero));
    public GameServer Server { get; }

    public LocalGameServer()
    {
        var data = ServerData.Load(Rules.DataFiles.DefaultFolder);
        // Copies the loaded rules and changes four of them, so the game is small and the
        // imposter's seat is known before the match starts.
        var rules = data.Rules with
        {
            PlayerCount = 3,
            ImposterCount = 1,
            ForcedImposterSeats = [1],
            ImposterKillCdMs = 0,
        };
        Server = new GameServer(
            data with
            {
                Rules = rules,
            },
            Clock,
            new Sessions { ["sid-me"] = ModuleUnderTest.Me },
            seed: 7
        );
        // Set before Start, so a room made as soon as the server runs already gets its robots.
        Server.RoomCreated = room => RobotDirector.Attach(room);
        Server.Start(IPAddress.Loopback);
    }

    public long CreateRoom() => Server.CreateRoom().Id;

    /// <summary>
    /// In this raw string only doubled braces are filled in, so the single ones stay as JSON. The
    /// port is read at the call, after the constructor has started the server.
    /// </summary>
    public string GameInfo(long gid) =>
        $$"""{"gid":{{gid}},"game_server_host":"127.0.0.1","game_server_port":{{Server.TcpPort}},"source":1}""";

    public void Run(double seconds)
    {
        // Pumps after each 100 ms, so what came due in one step is handled before the clock moves
        // again.
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(100));
            Server.Pump();
        }
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
