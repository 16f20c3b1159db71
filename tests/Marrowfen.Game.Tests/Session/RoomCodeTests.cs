/*
 * Runs the module against a local game server and a match centre, covering the ways into a room
 * and out of it. HostCentreLink plays the host's side of the centre connection and answers each
 * frame inside the send call, while RoomCodeTests drives pages, searches, invitations and native
 * calls. Most tests enter through EnterFromHost or SearchInLobby followed by JoinInWaitingRoom,
 * then compare the client's state with the server's room. Room state is read under the room's
 * Gate. Client and server advance only as they are pumped or run, so a test moves the server on
 * before it waits for a push.
 */
using System.Numerics;
using Brimlet.UI;
using Game.NetWork;
using Game.NetWork.Core;
using Game.NetWork.Logic.GameCenter;
using Gamecenter;
using Head;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Server.Game;
using Marrowfen.Server.Wire;
using NativeCallUnity.SocketProxy;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>
/// The host's signed-in link to the local match centre: the module's frames are answered by the centre, or by
/// a scripted answer where the test needs a reply the centre never gives.
/// </summary>
internal sealed class HostCentreLink : IHostTcpBridge
{
    private readonly MatchCentre _centre;

    // Unbound until the module binds the link with the player's own session, as the real centre requires.
    private long _bound;
    private Action<byte[]>? _receiver;

    public HostCentreLink(LocalGameServer server)
    {
        // The centre knows one session, the player's own, and shares the game server's clock, so
        // both judge time alike.
        _centre = new MatchCentre(
            server.Server,
            new Sessions { ["sid-me"] = ModuleUnderTest.Me },
            server.Clock
        );
        AndroidBind.Host = this;
        NativeSocketProxy.Attach(this);
    }

    /// <summary>A search answered with this record instead of the centre's reply.</summary>
    public SearchGameRsp? ScriptedSearch { get; set; }

    public void RegisterUnityTcp(Action<byte[]> onTcpReceived) => _receiver = onTcpReceived;

    /// <summary>
    /// Answers before it returns. The first four bytes are cut off in both directions: the centre
    /// is given the payload without them, and the receiver gets the reply without them.
    /// </summary>
    public void OnUnityTcpSend(byte[] content)
    {
        var payload = content.AsMemory(4);
        Frames.Split(payload, out var h, out _);
        var head = ReqHead.Parser.ParseFrom(h.Span);
        // Only a search is replaced by the script; every other request, binding included, still
        // reaches the centre, so the link behaves normally around the scripted answer. The
        // scripted head repeats the request's uid, command, type and pid, so that it reads as the
        // reply to that very request.
        var reply =
            ScriptedSearch is { } found && head.Type == (int)OpType.SearchGame
                ? Frames.Encode(
                    new RspHead
                    {
                        Uid = head.Uid,
                        Command = head.Command,
                        Type = head.Type,
                        Code = 200,
                        Pid = head.Pid,
                    },
                    new RspBody { SearchGame = found }
                )
                : _centre.Handle(payload, ref _bound);
        // A null reply means there is nothing to send back. Before RegisterUnityTcp has run there
        // is no receiver, and a reply is dropped.
        if (reply != null)
            _receiver?.Invoke(reply[4..]);
    }

    public void Detach() => AndroidBind.Host = null;
}

/// <summary>
/// Joining a room by its code, being kicked from it and going on to another, against the local servers on
/// loopback; another person in the room acts through the room itself.
/// </summary>
public sealed class RoomCodeTests : IAsyncLifetime
{
    private const long Other = 900;
    private readonly LocalGameServer _server = new();
    private ModuleUnderTest _module = null!;
    private HostCentreLink _centre = null!;

    public Task InitializeAsync()
    {
        _module = new ModuleUnderTest();
        _centre = new HostCentreLink(_server);
        UIPage.ClearAllPage();
        _module.Host.Scenes.Register("room", _ => { });
        UiLayouts.Register(_module.Host.Templates);
        RoomLayouts.Register(_module.Host.Templates);
        _module.Host.Scenes.Load("room");
        _module.Host.Step();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Pages go and the link is detached while the module still exists, and the module goes before
    /// the server it is connected to.
    /// </summary>
    public async Task DisposeAsync()
    {
        UIPage.ClearAllPage();
        _centre.Detach();
        _module.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Other enters first, straight through the room and without a client, and the tests rely on
    /// that person then being the owner.
    /// </summary>
    private GameRoom RoomWithOther()
    {
        var room = _server.Server.Room(_server.CreateRoom())!;
        lock (room.Gate)
            Assert.Equal(Outcome.Ok, room.Enter(Other, "Other", 1));
        return room;
    }

    // Pages fade in before they take taps.
    private T Show<T>(object data)
        where T : UIPage, new()
    {
        UIPage.ShowPage<T>(data);
        _module.Host.RunFor(1);
        return UIPage.GetPage<T>()!;
    }

    /// <summary>
    /// Presses with the pointer instead of calling Click, so the button's place on the screen
    /// matters. Two opposite corners are averaged to find the middle: corners at (0, 0) and (200,
    /// 80) give (100, 40), which the canvas turns into screen coordinates. Move, press and release
    /// each get a step of their own, so that the input sees them in separate frames.
    /// </summary>
    private void Tap(UIPage page, string button)
    {
        var host = _module.Host;
        Span<Vector3> corners = stackalloc Vector3[4];
        page.Find(button)!.Get<UIRect>()!.GetWorldCorners(corners);
        var at = page.Find(button)!
            .GetInParent<Canvas>()!
            .WorldToScreen((corners[0] + corners[2]) / 2);
        host.Input.PointerMoved(at.X, at.Y);
        host.Step();
        host.Input.PointerButton(PointerButton.Left, true, at.X, at.Y);
        host.Step();
        host.Input.PointerButton(PointerButton.Left, false, at.X, at.Y);
        host.Step();
    }

    /// <summary>
    /// Trailing zero characters from the conversion are cut, which leaves only what a person would
    /// type.
    /// </summary>
    private static string Code(GameRoom room) =>
        CommonUtils.convertInt64ToString(room.Id).TrimEnd('\0');

    /// <summary>
    /// Returns as soon as the search is tapped; the caller waits for the entry itself with
    /// JoinInWaitingRoom.
    /// </summary>
    private void SearchInLobby(string code)
    {
        var lobby = Show<HomePanel>(new HomeData { nickName = "Me" });
        lobby.Find<InputField>("RoomEt")!.Text = code;
        Tap(lobby, "SearchBt");
    }

    /// <summary>
    /// Finishes an entry already under way. The server's reply comes first, then the request to
    /// load the waiting room appears in Loads, and the load ends only when the test says so. The
    /// last entry of Loads is what counts, so a test that enters repeatedly clears the list in
    /// between.
    /// </summary>
    private void JoinInWaitingRoom()
    {
        _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the enter reply");
        Assert.Equal(SceneDef.WaitingRoom, _module.Loads[^1]);
        _module.FinishWaitingRoomLoad();
    }

    /// <summary>
    /// Enters with the server's own game info, so neither the centre nor a room code takes part.
    /// </summary>
    private void EnterFromHost(long gid)
    {
        GameManager.EnterGame(
            new EnterGameInfo { game_type = GameType.Marrowfen, game_info = _server.GameInfo(gid) }
        );
        JoinInWaitingRoom();
    }

    // The server handles requests and sends its pushes when it is pumped; its clock stays, so no link of the
    // room times out however long the machine takes.
    private void Served(Func<bool> done, string what) =>
        _module.PumpUntil(
            () =>
            {
                _server.Server.Pump();
                return done();
            },
            what
        );

    /// <summary>
    /// Gives 0 when the player has no seat, which is why the tests compare with 0. A caller may
    /// already hold the Gate, since a lock can be taken again by the same thread.
    /// </summary>
    private static int MySeat(GameRoom room)
    {
        lock (room.Gate)
            return room.SeatOf(ModuleUnderTest.Me)?.Number ?? 0;
    }

    [Fact]
    public void A_code_typed_in_lower_case_in_the_lobby_joins_the_room_another_player_made()
    {
        var room = RoomWithOther();

        SearchInLobby(Code(room).ToLowerInvariant());
        JoinInWaitingRoom();

        Assert.Equal(room.Id, NetworkManager.GetGameId());
        Assert.True(_module.Data.IsInWaitingRoom());
        Assert.Equal(Other, RoomMgr.Instance.GetOwnerUid());
        // Roster entries without a user id are left out, so only people are compared.
        var people = RoomMgr
            .Instance.GetAllPlayerInfoData()!
            .Where(p => p.userId > 0)
            .Select(p => p.userId);
        // Order sorts the ids upwards, so the expected pair is right only while ModuleUnderTest.Me
        // is below Other's 900.
        Assert.Equal([ModuleUnderTest.Me, Other], people.Order());
        Assert.NotEqual(0, MySeat(room));
    }

    [Fact]
    public void A_kicked_player_is_told_goes_home_and_can_then_join_another_room()
    {
        var room = RoomWithOther();
        SearchInLobby(Code(room));
        JoinInWaitingRoom();

        // The kick is applied in the owner's name directly on the room, so the client can learn of
        // it only from the server's push; hence the server runs before the wait.
        lock (room.Gate)
            Assert.Equal(Outcome.Ok, room.Apply(Other, new KickOp(MySeat(room))));
        _server.Run(0.2);
        _module.PumpUntil(() => _module.Data.isKickedOut, "the kick push");
        Assert.Contains(_module.Events, e => e.StartsWith("kicked:", StringComparison.Ordinal));
        Assert.Equal(0, MySeat(room));

        Tap(Show<BeKickedPanel>(""), "btnyes");
        Assert.Equal(1, _module.HomeVisits);
        Assert.Null(NetworkManager.GameServer!.Connection);
        Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);

        // The room that kicked the player stays closed to them; any other takes them in.
        lock (room.Gate)
            Assert.Equal(Refusal.Kicked, room.Enter(ModuleUnderTest.Me, "Me", 2).Refused);
        var next = _server.CreateRoom();
        EnterFromHost(next);
        // The flag raised by the kick must not survive into the next room.
        Assert.False(_module.Data.isKickedOut);
        Assert.Equal(ModuleUnderTest.Me, RoomMgr.Instance.GetOwnerUid());
        Assert.NotEqual(0, MySeat(_server.Server.Room(next)!));
    }

    /// <summary>
    /// Covers the owner's side of a kick. The reply to the owner, seen as a toast, and the exit of
    /// the kicked player, seen as an event, are awaited separately, and only then is the server's
    /// room checked.
    /// </summary>
    [Fact]
    public void The_owner_kicks_from_the_confirmation_and_both_sides_lose_the_seat()
    {
        var gid = _server.CreateRoom();
        EnterFromHost(gid);
        var room = _server.Server.Room(gid)!;
        lock (room.Gate)
            room.Enter(Other, "Other", 1);
        _server.Run(0.2);
        _module.PumpUntil(
            () => RoomMgr.Instance.GetAllPlayerInfoData()!.Any(p => p.userId == Other),
            "the other player in the roster"
        );
        // Taken before the kick, because the seat number is still needed after the player has left
        // the roster.
        var other = RoomMgr.Instance.GetAllPlayerInfoData()!.First(p => p.userId == Other);
        var exited = new List<int>();
        Action<int, int> onExit = (seat, _) => exited.Add(seat);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, onExit);

        Tap(Show<KickOutPanel>(other), "btnyes");
        // The toast is looked up by its table id, so the wait works in whichever language is
        // current.
        _module.PumpUntil(
            () => _module.Toasts.Contains(LanguageTable.GetCurrentText("204")),
            "the kick reply"
        );
        _server.Run(0.2);
        _module.PumpUntil(() => exited.Contains(other.playerNum), "the kicked player's exit");
        EventManager.RemoveListener(GameEvent.OnPlayerExitGame, onExit);

        lock (room.Gate)
        {
            Assert.Null(room.SeatOf(Other));
            Assert.Equal(Refusal.Kicked, room.Enter(Other, "Other", 1).Refused);
        }
        Assert.False(UIPage.GetPage<KickOutPanel>()!.isActive());
    }

    /// <summary>
    /// With null the centre itself answers and finds no room for the code. The other two replies
    /// claim that the game exists but leave out the host or the port, so Exist alone must not be
    /// enough to go in. The first value only names the case when an assert fails.
    /// </summary>
    public static TheoryData<string, SearchGameRsp?> NoGame =>
        new()
        {
            { "an unknown code", null },
            {
                "a reply naming no host",
                new SearchGameRsp { Exist = true, Port = 7000 }
            },
            {
                "a reply naming port 0",
                new SearchGameRsp { Exist = true, Host = "127.0.0.1" }
            },
        };

    [Theory]
    [MemberData(nameof(NoGame))]
    public void An_invitation_to_no_game_leaves_the_room_for_home_and_a_search_for_it_does_nothing(
        string reply,
        SearchGameRsp? scripted
    )
    {
        var gid = _server.CreateRoom();
        EnterFromHost(gid);
        // Set after entering, which does not use the centre, and before the search that is to
        // receive it.
        _centre.ScriptedSearch = scripted;
        NetworkManager.ConnectGameCenter();
        var unknown = CommonUtils.convertStringToInt64("ZZZZ");

        // Nothing is expected to happen, so there is no condition to wait for; half a second of
        // frames gives a wrong move time to show. The same unknown code is then used for the
        // invitation, where the current room is given up and the player ends at home.
        MatchApi.SearchRoom(unknown);
        _module.Frames(0.5f);
        Assert.True(NetworkManager.IsEnterGameSuccess, reply);
        Assert.Equal(gid, NetworkManager.GetGameId());
        Assert.Equal(0, _module.HomeVisits);

        MatchApi.BeInvitedToRoom(unknown, 123);
        _module.Frames(0.5f);
        Assert.Equal(1, _module.HomeVisits);
        Assert.Null(NetworkManager.GameServer!.Connection);
        Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);
        Assert.False(_module.Data.IsInWaitingRoom());
        Assert.False(_module.Data.IsSyncing());
    }

    [Fact]
    public void An_invitation_leaves_the_current_room_and_enters_the_named_one()
    {
        var first = _server.CreateRoom();
        EnterFromHost(first);
        var invited = RoomWithOther();
        NetworkManager.ConnectGameCenter();
        _module.Loads.Clear();

        MatchApi.BeInvitedToRoom(invited.Id, 123);
        // IsEnterGameSuccess may still be true from the first room, so the game id has to match as
        // well.
        _module.PumpUntil(
            () => NetworkManager.GetGameId() == invited.Id && NetworkManager.IsEnterGameSuccess,
            "the invited room"
        );
        _server.Run(0.2);

        Assert.Equal(6, NetworkManager.GetEnterSource());
        // The old room closed, let the seat go, or keeps it only for a return.
        if (_server.Server.Room(first) is { } old)
            lock (old.Gate)
                Assert.True(old.SeatOf(ModuleUnderTest.Me) is null or { Away: true });
        Assert.NotEqual(0, MySeat(invited));
        Assert.Equal(Other, RoomMgr.Instance.GetOwnerUid());
    }

    [Fact]
    public void Leaving_through_the_settings_page_and_starting_again_works_every_time()
    {
        // A room closes when its last person leaves, so each start is into a fresh one, as the host gives.
        for (var round = 1; round <= 3; round++)
        {
            var gid = _server.CreateRoom();
            var room = _server.Server.Room(gid)!;
            EnterFromHost(gid);
            Assert.True(_module.Data.IsInWaitingRoom());
            Assert.Contains(
                RoomMgr.Instance.GetAllPlayerInfoData()!,
                p => p.isSelf && p.userId == ModuleUnderTest.Me
            );

            Tap(Show<SettingsPanel>(null!), "btnExitGame");
            _module.Frames(0.75f);
            // HomeVisits keeps counting across the rounds, so round 3 waits for the third visit.
            _module.PumpUntil(() => _module.HomeVisits == round, "home after leaving");

            Assert.Null(NetworkManager.GameServer!.Connection);
            Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);
            Assert.False(_module.Data.IsInWaitingRoom());
            // The server has to process the leave before the seat can be seen as empty.
            _server.Run(0.2);
            Assert.Equal(0, MySeat(room));
            // Without this, the waiting-room load of an earlier round could satisfy the check in
            // JoinInWaitingRoom.
            _module.Loads.Clear();
        }
    }

    [Fact]
    public void Joining_a_new_room_from_the_host_moves_the_player_on_without_leaving_the_waiting_room()
    {
        // Later tests find the hooks as they were, not wired to this test's match road.
        var hooks = Launch.HookSnapshot.Take(
            typeof(SceneHooks),
            typeof(SessionHooks),
            typeof(NativeCallUnity.NativeCallLinks)
        );
        // The snapshot has to be taken before these two calls and the replacements below, so that
        // Restore brings back what was there before the test.
        GameManager.InstallHooks();
        NativeBridge.RegisterNativeCallUnityHandlers();
        var first = _server.CreateRoom();
        EnterFromHost(first);
        var next = RoomWithOther();
        var asked = 0;
        var cleared = 0;
        // Answers at once with the next room's game info, as the host would, and counts how often
        // it was asked. It is assigned after InstallHooks so that it is the one in force when the
        // native call comes in.
        SessionHooks.AskEnterGameInfo = (success, _) =>
        {
            asked++;
            success(
                new EnterGameInfo
                {
                    game_type = GameType.Marrowfen,
                    game_info = _server.GameInfo(next.Id),
                }
            );
        };
        SessionHooks.ClearWaitingRoom = () => cleared++;
        // Emptied here so that the Assert.Empty below speaks only of the move: changing rooms must
        // not load any scene.
        _module.Loads.Clear();
        try
        {
            NativeBridge.NativeCallUnity(
                """{"reqId":41,"type":1,"uri":"joinNewRoom","reqData":"","rspData":""}"""
            );
            _module.PumpUntil(
                () => NetworkManager.GetGameId() == next.Id && NetworkManager.IsEnterGameSuccess,
                "the next room"
            );
            _server.Run(0.2);
            // The first room was the player's own, so Other as owner shows that the next room's
            // roster has replaced the old one.
            _module.PumpUntil(
                () => RoomMgr.Instance.GetOwnerUid() == Other,
                "the next room's roster"
            );

            Assert.Equal((1, 1), (asked, cleared));
            Assert.Empty(_module.Loads);
            Assert.NotEqual(0, MySeat(next));
            // Entries without a user id may stay; anyone with an id must be one of the two people
            // in the next room.
            Assert.DoesNotContain(
                RoomMgr.Instance.GetAllPlayerInfoData()!,
                p => p.userId > 0 && p.userId != ModuleUnderTest.Me && p.userId != Other
            );
            if (_server.Server.Room(first) is { } old)
                lock (old.Gate)
                    Assert.True(old.SeatOf(ModuleUnderTest.Me) is null or { Away: true });

            // Outside the waiting room the call is ignored.
            GameContext.SetGameState(GameState.Gaming);
            NativeBridge.NativeCallUnity(
                """{"reqId":42,"type":1,"uri":"joinNewRoom","reqData":"","rspData":""}"""
            );
            _module.Frames(0.5f);
            Assert.Equal(1, asked);
            Assert.Equal(next.Id, NetworkManager.GetGameId());
        }
        finally
        {
            hooks.Restore();
            NativeBridge.ResetForTests();
        }
    }

    /// <summary>
    /// Each request is judged by the event that comes back, not by the call, and the privacy is
    /// compared on both the server's room and the client's RoomMgr.
    /// </summary>
    [Fact]
    public void Privacy_and_a_kiss_go_through_the_room_and_come_back_as_its_pushes()
    {
        var gid = _server.CreateRoom();
        EnterFromHost(gid);
        var room = _server.Server.Room(gid)!;
        var privacy = new List<bool>();
        var anims = new List<AnimInfo>();
        Action<bool> onPrivacy = privacy.Add;
        Action<AnimInfo> onAnim = anims.Add;
        EventManager.AddListener(GameEvent.OnRoomPrivacyChanged, onPrivacy);
        EventManager.AddListener(GameEvent.OnBoardCastAnim, onAnim);
        try
        {
            GameApi.RequestChangeRoomPrivacy(true);
            // The pattern looks only at the last push, so the list [true, false] meets the second
            // wait and an empty list meets neither.
            Served(() => privacy is [.., true], "the privacy push");
            lock (room.Gate)
                Assert.True(room.Private);
            Assert.True(RoomMgr.Instance.GetPrivacy());

            GameApi.RequestChangeRoomPrivacy(false);
            Served(() => privacy is [.., false], "the second privacy push");
            Assert.False(RoomMgr.Instance.GetPrivacy());

            var me = GameStateManager.Instance.GetPlayerNum();
            Assert.NotEqual(0, me);
            GameApi.RequestPlayAnim(me, 0, 0);
            Served(() => anims.Count == 1, "the animation push");
            Assert.Equal(new AnimInfo(me, 0, 0), anims[0]);

            // The room passes on only animations that speak for their sender.
            GameApi.RequestPlayAnim(me + 1, 0, 0);
            // A wrongly passed-on animation gets time to arrive on both sides before the list is
            // checked; the one entry is the player's own.
            _server.Run(0.5);
            _module.Frames(0.5f);
            Assert.Single(anims);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnRoomPrivacyChanged, onPrivacy);
            EventManager.RemoveListener(GameEvent.OnBoardCastAnim, onAnim);
        }
    }

    /// <summary>
    /// The test never calls EnterGame: the player already has a seat on the server, and connecting
    /// to the centre is enough to be led back to it.
    /// </summary>
    [Fact]
    public async Task The_direct_centre_link_binds_and_takes_the_player_back_into_their_game()
    {
        var room = RoomWithOther();
        // Both people are seated before the link opens, so that the centre has a running game to
        // name when the player binds.
        lock (room.Gate)
            room.Enter(ModuleUnderTest.Me, "Me", 2);
        var centre = new MatchCentre(
            _server.Server,
            new Sessions { ["sid-me"] = ModuleUnderTest.Me },
            _server.Clock
        );
        // The port can be read only once the centre is listening, so DebugCentre is set after
        // this.
        centre.Start(System.Net.IPAddress.Loopback);
        // Keeps the delegate itself, not its result, so that the finally block can put it back.
        var debug = ServerConfig.IsDebugUrl;
        ServerConfig.IsDebugUrl = () => true;
        MatchServerNet.DebugCentre = ("127.0.0.1", centre.Port);
        try
        {
            var opened = 0;
            NetworkManager.MatchServer!.ConnectGameCenter(() => opened++);

            _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the game the centre named");
            Assert.Equal(1, opened);
            Assert.Equal(room.Id, NetworkManager.GetGameId());
            Assert.Equal(SceneDef.WaitingRoom, _module.Loads[^1]);
            Assert.Equal(
                ServerConfig.ReconnectNum,
                NetworkManager.MatchServer.Direct!.reconnectNum
            );

            NetworkManager.CloseGameCenter();
            Assert.Null(NetworkManager.MatchServer.Direct);
        }
        finally
        {
            ServerConfig.IsDebugUrl = debug;
            await centre.DisposeAsync();
        }
    }

    /// <summary>
    /// First the page is confirmed untouched and the server's rules are read, then the same page is
    /// opened as a guest and only its request is built, not sent.
    /// </summary>
    [Fact]
    public void The_owner_confirming_the_debug_defaults_sets_the_rooms_rules_and_a_guest_sends_only_the_wish()
    {
        var gid = _server.CreateRoom();
        EnterFromHost(gid);
        var room = _server.Server.Room(gid)!;

        var page = Show<DebugConfigPanel>(null!);
        Tap(page, "tickBtn");
        // The page closes only after the configuration is accepted, so the rules can be read from
        // the room after this wait.
        _module.PumpUntil(() => !page.isActive(), "the accepted configuration");

        lock (room.Gate)
            Assert.Equal(
                (10, 2, 5000L, 30000L, 30000L),
                (
                    room.Rules.PlayerCount,
                    room.Rules.ImposterCount,
                    room.Rules.ImposterKillCdMs,
                    room.Rules.MeetingSpeakTimeMs,
                    room.Rules.MeetingFreeSpeakTimeMs
                )
            );

        // Changes the owner in the client's roster alone; the server's room is not touched. The
        // pages are cleared so that the next one is made for a guest and does not reuse the
        // owner's records.
        RoomMgr.Instance.SetOwnerUid(Other);
        UIPage.ClearAllPage();
        var guest = Show<DebugConfigPanel>(null!);
        Assert.Equal([DebugConfigType.BeImposter], guest.records.Keys);
        var request = guest.BuildRequest();
        // Values a guest may not set are absent from the request and therefore read as 0.
        Assert.Equal(
            (0, 0, 0L),
            (request.PlayerCount, request.ImposterCount, request.ImposterKillCDMs)
        );
    }
}
