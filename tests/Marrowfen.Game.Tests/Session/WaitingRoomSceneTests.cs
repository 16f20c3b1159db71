/*
 * Runs the real lounge scene on a headless engine, with TestCharacter in place of the figures, and
 * checks seats, pages, events and clean-up. The constructor starts from ModuleUnderTest and
 * replaces two of its hooks: LoadScene now really loads, and FetchProfile parks each answer in
 * _pendingLooks until a test delivers it. A test calls Seat and then EnterRoom; the scene's
 * manager makes the figures through RoomCharacters.Create, which notes them in _made. Later
 * changes arrive through EventManager or the module's data manager. The factories and tables
 * replaced here are static, so Dispose and the finally blocks must put them back.
 */
using System.Numerics;
using Brimlet.UI;
using Game.NetWork;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Rules.Lounge;

namespace Marrowfen.Game.Tests.Session;

/// <summary>A character that notes what the waiting room asks of it.</summary>
internal sealed class TestCharacter(PlayerInfoData record) : IRoomCharacter
{
    public Node Node { get; } = new("character_" + record.playerNum);
    public int PlayerNum { get; set; }
    public Sex Sex { get; set; }
    public object? Look { get; set; }
    public Role Role { get; set; }
    public bool IsSelf { get; set; }
    public PlayerInfoData? Bound;
    /// <summary>
    /// Null until a remote position arrives, so a test can tell no move from a move to the origin.
    /// </summary>
    public Vector3? Target;
    public int Kisses;

    /// <summary>Whether dressing builds the model under the node.</summary>
    public bool Builds = true;

    public void InitSkin()
    {
        // The node hangs itself under its parent as it is made, so the result is not needed. With
        // Builds false the figure stays bare and HasAvatar is false.
        if (Builds)
            _ = new Node("skin", Node);
    }

    public void BindPlayerInfo(PlayerInfoData r) => Bound = r;

    /// <summary>
    /// Height is taken as zero and the angle is dropped, so only the place on the floor can be
    /// checked.
    /// </summary>
    public void UpdatePlayerByRemote(float x, float z, float angle) => Target = new(x, 0, z);

    public void Kiss() => Kisses++;

    public void ResetAnimator() { }

    public void RestoreSkin() { }
}

/// <summary>The real lounge scene with a full roster, as the scene loader builds it.</summary>
public sealed class WaitingRoomSceneTests : IDisposable
{
    private readonly ModuleUnderTest _module = new();
    /// <summary>
    /// In order of creation and never trimmed, so figures that the room has since removed can still
    /// be looked at.
    /// </summary>
    private readonly List<TestCharacter> _made = [];
    /// <summary>
    /// Keyed by user id, where player 2 is -2. A second request for the same user replaces the
    /// first answer.
    /// </summary>
    private readonly Dictionary<long, Action<object?>> _pendingLooks = [];
    /// <summary>
    /// Fields are initialised in order, so ModuleUnderTest has cleared the shared managers before
    /// these two controllers are built on them.
    /// </summary>
    private readonly HomeCtrl _lobby = new(HomeMgr.Instance);
    private readonly RoomCtrl _rooms = new(RoomMgr.Instance);

    public WaitingRoomSceneTests()
    {
        var host = _module.Host;
        host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        UIPage.ClearAllPage();
        MatchSession.RegisterScenes(host.Scenes);
        // An empty scene for Dispose to go to, since the room is torn down by leaving it.
        host.Scenes.Register("dock", _ => { });
        MatchSession.RegisterTemplates(host.Templates);
        RoomCharacters.Create = record =>
        {
            var character = new TestCharacter(record);
            _made.Add(character);
            return character;
        };
        // Keeps the notes that ModuleUnderTest makes, so its lists still hold, and adds the real
        // load.
        SessionHooks.LoadScene = name =>
        {
            _module.Loads.Add(name);
            _module.Scene = name;
            host.Scenes.Load(name);
        };
        SessionHooks.FetchProfile = (uid, answer) => _pendingLooks[uid] = answer;
        RoomMgr.PropConfigs = () => RoomPropTable.Rows;
        RoomMgr.Instance.Init();
        RoomMgr.Instance.ResetRoomData();
    }

    public void Dispose()
    {
        // Leaving the scene destroys its manager, which stops hearing the bus.
        _module.Host.Scenes.Load("dock");
        // Lets the change of scene happen while the engine still lives; the module that owns the
        // engine is disposed of last.
        _module.Host.Step();
        RoomCharacters.Create = _ => null;
        RoomMgr.PropConfigs = () => [];
        RoomMgr.Instance.Init();
        // Settings would pass from this room to the next one, so they are cleared by hand.
        RoomMgr.Instance.GetMyRoomData()?.roomPropDic.Clear();
        _lobby.OnCloseGame();
        _rooms.OnCloseGame();
        UIPage.ClearAllPage();
        _module.Dispose();
    }

    /// <summary>
    /// All but seat 1 are robots here, with the seat number negated as user id. With looks, each
    /// record has its skin before the room opens and its figure can be made at once; without them,
    /// a figure has to wait for the parked profile answer.
    /// </summary>
    private static void Seat(int players, bool withLooks = true)
    {
        var list = new List<Player>();
        for (var n = 1; n <= players; n++)
            list.Add(
                new Player
                {
                    Id = n,
                    Uid = n == 1 ? ModuleUnderTest.Me : -n,
                    Name = "P" + n,
                }
            );
        RoomMgr.Instance.UpdatePlayerInfoData(list);
        RoomMgr.Instance.SetOwnerUid(ModuleUnderTest.Me);
        if (withLooks)
            foreach (var p in RoomMgr.Instance.GetAllPlayerInfoData()!)
                p.SetPlayerSkinData("look");
    }

    /// <summary>
    /// Takes the same hook the game uses, then runs 0.2 seconds so the scene comes up and its
    /// manager starts. The roster must be seated before this call, as the room places the players
    /// it finds.
    /// </summary>
    private void EnterRoom()
    {
        SessionHooks.LoadScene(SceneDef.WaitingRoom);
        _module.Host.RunFor(0.2f);
    }

    /// <summary>
    /// Behind the loading page, in a window of another shape than the layout's, the room's pages come up
    /// laid out for the window: the passenger list and the rest stand clear of the action page's stick,
    /// and the room has one pair of voice switches.
    /// </summary>
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(2048, 946)]
    [InlineData(1600, 1200)]
    public void The_room_pages_leave_the_stick_free_and_fit_the_window_once_the_loading_page_goes(
        int width,
        int height
    )
    {
        var host = _module.Host;
        // Set before the room opens, so the pages are laid out for this window from the start.
        host.UI.ScreenSize = new(width, height);
        if (!host.Templates.Exists(UIPath.JoyStickPanel))
            host.Templates.Register(UIPath.JoyStickPanel, JoyStickPanel.Layout);
        // A static hook, kept here so that the finally block can put it back.
        var showAction = RoomCharacters.ShowActionPage;
        RoomCharacters.ShowActionPage = mode => UIPage.ShowPage<JoyStickPanel>((JoyStickType)mode);
        try
        {
            Seat(10);
            // As the scene loader does, the room's own UI root shows the loading page once the scene is in,
            // before the room starts.
            host.Scenes.Loaded += ShowLoading;
            EnterRoom();

            // The root's match value has to come from the shape of the actual window, so it is
            // compared with what MatchFor gives for that window and the layout's reference size.
            var root = UIRoot.Instance;
            Assert.Equal(
                Marrowfen.Engine.UI.Canvas.MatchFor(new(width, height), root.referenceResolution),
                root.matchWidthOrHeight
            );
            var room = UIPage.GetPage<WaitingRoomPanel>()!;
            var action = UIPage.GetPage<JoyStickPanel>()!;
            var stick = Rect(action.Find("JoyStick")!);
            foreach (
                var name in new[]
                {
                    "roomPlayersBg",
                    "Actions",
                    "Status",
                    "btnExitGame",
                    "AniTester",
                }
            )
                Assert.False(Overlap(Rect(room.Find(name)!), stick), $"{name} covers the stick");
            // Only switches that are visible in the hierarchy count, so a pair on a hidden page
            // does no harm. Two visible pairs would fail here.
            var switches = host
                .Scenes.FindComponents<MicSpeakerRoot>()
                .Where(s => s.Node.ActiveInHierarchy);
            Assert.Single(switches);
        }
        finally
        {
            host.Scenes.Loaded -= ShowLoading;
            RoomCharacters.ShowActionPage = showAction;
        }
    }

    /// <summary>
    /// At the usual window shapes every seat's head tag, with a name of eight or nine letters, stands clear of
    /// every other tag, in the picture left of the passenger list and above the stick, as the room's camera
    /// shows the seats.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(2048, 946)]
    public void Every_seats_head_tag_stands_clear_of_the_others_and_of_the_pages(
        int width,
        int height
    )
    {
        var host = _module.Host;
        host.UI.ScreenSize = new(width, height);
        // The camera projects with a screen size of its own, apart from the UI's. Both are set to
        // the same window, or tags and pages would be measured in different pictures. The former
        // value is kept, as the setting is static.
        var headless = Marrowfen.Engine.Graphics.Camera.HeadlessScreen;
        Marrowfen.Engine.Graphics.Camera.HeadlessScreen = (width, height);
        if (!host.Templates.Exists(UIPath.JoyStickPanel))
            host.Templates.Register(UIPath.JoyStickPanel, JoyStickPanel.Layout);
        var showAction = RoomCharacters.ShowActionPage;
        RoomCharacters.ShowActionPage = mode => UIPage.ShowPage<JoyStickPanel>((JoyStickType)mode);
        try
        {
            Seat(10);
            EnterRoom();
            var camera = host
                .Scenes.FindNode("RoomCamera")!
                .Get<Marrowfen.Engine.Graphics.Camera>()!;
            var canvas = UIRoot.Instance.canvas;
            // Page corners come in world space. Taking off the canvas position gives coordinates
            // around the canvas centre, the same ones the tags are worked out in below.
            var origin = canvas.Node.Position;
            (Vector2 Min, Vector2 Max) OnCanvas((Vector2 Min, Vector2 Max) r) =>
                (r.Min - new Vector2(origin.X, origin.Y), r.Max - new Vector2(origin.X, origin.Y));
            var list = OnCanvas(Rect(UIPage.GetPage<WaitingRoomPanel>()!.Find("roomPlayersBg")!));
            var stick = OnCanvas(Rect(UIPage.GetPage<JoyStickPanel>()!.Find("JoyStick")!));
            // Half the width allowed for a tag, in canvas units: every tag is tested as 160 wide,
            // whatever name it would carry.
            const float half = 80;
            var tags = LoungePlan
                .Seats.Select(seat =>
                {
                    // The plan is flat, so its Y becomes the scene's Z, and the height is where
                    // the room hangs a head tag.
                    var head = new Vector3(
                        seat.Position.X,
                        HeadHUDItem.RoomHeadRise,
                        seat.Position.Y
                    );
                    var screen = camera.WorldToScreenPoint(head);
                    // Pixels become a share of the picture, then canvas units, and half the canvas
                    // is taken off to put the origin at the centre. On a canvas 1920 wide, a head
                    // a quarter of the way across lands at 480 - 960 = -480. The tag's anchor then
                    // sits 50 units higher.
                    var at = new Vector2(
                        screen.X / camera.PixelWidth * canvas.Size.X - canvas.Size.X / 2,
                        screen.Y / camera.PixelHeight * canvas.Size.Y - canvas.Size.Y / 2 + 50
                    );
                    return (
                        Min: at + new Vector2(-half, HeadHUDItem.FootprintBottom),
                        Max: at + new Vector2(half, HeadHUDItem.FootprintTop)
                    );
                })
                .ToList();
            // Each tag is held against the list, the left edge and the stick, and then against the
            // tags after it, so each pair is compared once. The messages count from one, as the
            // seats do.
            for (var i = 0; i < tags.Count; i++)
            {
                Assert.True(tags[i].Max.X < list.Min.X, $"tag {i + 1} under the passenger list");
                Assert.True(tags[i].Min.X > -canvas.Size.X / 2, $"tag {i + 1} off the left edge");
                Assert.False(Overlap(tags[i], stick), $"tag {i + 1} over the stick");
                for (var j = i + 1; j < tags.Count; j++)
                    Assert.False(Overlap(tags[i], tags[j]), $"tags {i + 1} and {j + 1} overlap");
            }
        }
        finally
        {
            Marrowfen.Engine.Graphics.Camera.HeadlessScreen = headless;
            RoomCharacters.ShowActionPage = showAction;
        }
    }

    /// <summary>
    /// A named method, so the same handler can be added to Scenes.Loaded and taken off again.
    /// </summary>
    private static void ShowLoading(Scene scene) => UIPage.ShowPage<LoadingPanel>();

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, lower left and upper right, so they are enough for
    /// a rectangle that is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<Marrowfen.Engine.UI.UIRect>()!.GetWorldCorners(corners);
        return (new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// True only when the ranges cross on both axes. The comparisons are strict, so rectangles that
    /// merely touch do not overlap: X ranges of 0 to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Ten_players_stand_on_their_numbered_seats_with_the_local_player_marked()
    {
        Seat(10);
        EnterRoom();

        Assert.Equal(10, _made.Count);
        foreach (var character in _made)
        {
            // Looked up by the figure's own number and not by its place in the list, so the order
            // in which the figures were made does not matter.
            var seat = LoungePlan.Seat(character.PlayerNum);
            Assert.Equal(seat.Position.X, character.Node.Position.X, 3);
            Assert.Equal(seat.Position.Y, character.Node.Position.Z, 3);
            // The figure must hold the very record RoomMgr holds and not a copy, so that later
            // changes to the player reach it.
            Assert.Same(
                RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(character.PlayerNum),
                character.Bound
            );
        }
        // The local player is marked in three ways that have to agree: the IsSelf flag, the node's
        // tag and the manager's playerController.
        var self = Assert.Single(_made, c => c.IsSelf);
        Assert.Equal(1, self.PlayerNum);
        Assert.Equal("MyPlayer", self.Node.Tag);
        Assert.Same(self, GamePrepareManager.Existing!.playerController);
        Assert.True(UIPage.GetPage<WaitingRoomPanel>()!.isActive());
    }

    [Fact]
    public void Each_viewer_is_bound_to_its_own_player_so_the_labels_follow_the_right_numbers()
    {
        var bound = new List<(int Number, bool Self)>();
        // Copies the number and the flag at the moment of the call, so a viewer added before its
        // figure was numbered and marked would show up wrong here.
        RoomCharacters.AddViewer = (character, _) =>
            bound.Add((character.PlayerNum, character.IsSelf));
        try
        {
            Seat(3);
            EnterRoom();
        }
        finally
        {
            RoomCharacters.AddViewer = (_, _) => { };
        }
        // Sorted by number, since the order in which viewers are added is not part of the rule.
        Assert.Equal([(1, true), (2, false), (3, false)], bound.OrderBy(b => b.Number));
    }

    [Fact]
    public void A_player_whose_look_is_still_coming_is_made_once_the_look_arrives()
    {
        Seat(3, withLooks: false);
        EnterRoom();
        // The room is up, but with no look on any record there is nothing to dress, so no figure
        // was asked for.
        Assert.Empty(_made);

        EventManager.Invoke(GameEvent.OnPlayerJoinRoom, 2);
        // Running the parked answer is what gets the figure made, within the call and for player 2
        // alone.
        _pendingLooks[-2]("look");
        Assert.Equal([2], _made.Select(c => c.PlayerNum));
        // The dictionary has an entry for each of the three players, although only one of them has
        // a figure so far.
        Assert.Equal(3, GamePrepareManager.Existing!.characterDic.Count);

        var push = new PlayerPosition
        {
            Id = 3,
            Position = new Position { X = 150000, Z = -50000 },
        };
        // Player 3 still has no look. A position pushed for such a player must neither throw nor
        // bring a figure into being.
        EventManager.Invoke(GameEvent.UpdatePlayerPos, push);
        Assert.Single(_made);
    }

    [Fact]
    public void Positions_move_remote_players_and_leavers_go_while_their_leaving_is_still_told()
    {
        Seat(4);
        EnterRoom();
        var four = _made.Single(c => c.PlayerNum == 4);
        var told = new List<int>();
        Action<int> outOfView = told.Add;
        EventManager.AddListener(GameEvent.OnPlayerOutOfView, outOfView);
        try
        {
            EventManager.Invoke(
                GameEvent.UpdatePlayerPos,
                new PlayerPosition
                {
                    Id = 4,
                    Position = new Position { X = 150000, Z = -50000 },
                }
            );
            // Pushed positions are whole numbers, 100000 to one unit of the scene: 150000 gives
            // 1.5 and -50000 gives -0.5.
            Assert.Equal(new Vector3(1.5f, 0, -0.5f), four.Target);

            EventManager.Invoke(GameEvent.OnPlayerExitGame, 4, 1);
            // Nobody sits in seat 7. The leaving is still passed on as OnPlayerOutOfView, so its
            // listeners hear of players the room has no figure for.
            EventManager.Invoke(GameEvent.OnPlayerExitGame, 7, 1);
            Assert.False(GamePrepareManager.Existing!.characterDic.ContainsKey(4));
            Assert.Contains(4, told);
            Assert.Contains(7, told);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, outOfView);
        }
    }

    [Fact]
    public void A_kiss_push_makes_the_acting_player_kiss_and_other_animations_are_ignored()
    {
        Seat(3);
        EnterRoom();

        // The first value is the acting player and the last the animation, where 0 is the kiss.
        // Player 3 plays another one and player 9 is not in the room, so only the count of player
        // 2 goes up.
        _module.Data.OnPushPlayerPlayAnim(new AnimInfo(2, 0, 0));
        _module.Data.OnPushPlayerPlayAnim(new AnimInfo(3, 0, 1));
        _module.Data.OnPushPlayerPlayAnim(new AnimInfo(9, 0, 0));

        Assert.Equal([0, 1, 0], _made.OrderBy(c => c.PlayerNum).Select(c => c.Kisses));
    }

    [Fact]
    public void The_match_starting_clears_the_room_before_the_role_reveal_loads()
    {
        Seat(10);
        EnterRoom();
        // No frame runs between this and the checks, so the room must be emptied and the next load
        // asked for before Invoke returns.
        EventManager.Invoke(GameEvent.OnStatePrepareRunning);
        Assert.Empty(GamePrepareManager.Existing!.characterDic);
        Assert.Equal(SceneDef.RoleDisplay, _module.Loads[^1]);
        // The role reveal is loaded now, while the map is only noted as the scene to load after
        // it.
        Assert.Equal(SceneDef.M002, SceneUtil.Instance.nextLoadSceneName);
    }

    /// <summary>
    /// Leaving the room while looks are still coming: a look that comes back afterwards builds no figure,
    /// in the room that stays (another room's call) or anywhere else, and a figure whose model was never
    /// built goes with the room instead of standing on alone.
    /// </summary>
    [Fact]
    public void A_look_that_comes_after_the_room_was_cleared_builds_nothing_and_unbuilt_figures_go()
    {
        Seat(4, withLooks: false);
        // Replaces the constructor's factory before the room opens, so that player 3, and no
        // other, is dressed without getting a model.
        RoomCharacters.Create = record =>
        {
            var character = new TestCharacter(record) { Builds = record.playerNum != 3 };
            _made.Add(character);
            return character;
        };
        EnterRoom();
        // Delivers one look of three; those of players 2 and 4 stay parked until the room has been
        // cleared.
        _pendingLooks[-3]("look");
        var unbuilt = _made.Single(c => c.PlayerNum == 3);
        // The cast is needed because HasAvatar comes from the interface itself and is not a member
        // of TestCharacter.
        Assert.False(((IRoomCharacter)unbuilt).HasAvatar);

        EventManager.Invoke(GameEvent.OnForceExitGame);
        // The figure is out of sight as soon as the event returns, but its node is destroyed only
        // in the next step, hence the two checks.
        Assert.False(unbuilt.Node.ActiveInHierarchy);
        _module.Host.Step();
        Assert.False(EngineObject.Exists(unbuilt.Node));

        // The room's scene is still up, as when another room is joined from it.
        _pendingLooks[-2]("look");
        _pendingLooks[-4]("look");
        // Still only the figure made before the exit, so neither late answer called the factory.
        Assert.Equal([3], _made.Select(c => c.PlayerNum));
        Assert.Empty(GamePrepareManager.Existing!.characterDic);
        // The late look is still stored on the player's record; it is only the figure that is not
        // made.
        Assert.Equal("look", RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.playerSkinData);
    }
}
