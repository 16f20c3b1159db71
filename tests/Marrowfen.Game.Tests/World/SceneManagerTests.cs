/*
 * Runs GamingManager on the headless map that ShipFixture loads, covering late looks, the doctor's
 * scan, departures and the idle prompt. Look requests end up as callbacks in PendingLooks, so a
 * test decides when, and after what, the answer comes. Time passes only through Host.Step and
 * Host.RunFor, which lets the idle tests count exact seconds. IdleLimitMs is static and is copied
 * into the room data by the fixture's constructor, so a test sets it before building the ship and
 * puts it back in a finally block.
 */
using System.Numerics;
using Brimlet.UI;

namespace Marrowfen.Game.Tests.World;

public sealed class SceneManagerTests
{
    private static readonly Vector3 Deck = new(-22, 0, 6);

    /// <summary>
    /// Seat fills in a look, so it is cleared here; joining with this record makes the manager ask
    /// for one, which leaves a callback in PendingLooks.
    /// </summary>
    private static PlayerInfoData Faceless(int num)
    {
        var record = ShipFixture.Seat(num, Deck + new Vector3(2, 0, 0));
        record.playerSkinData = null;
        return record;
    }

    [Fact]
    public void A_player_without_a_look_gets_a_character_when_the_look_arrives()
    {
        using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
        RoomMgr.Instance.PlayerJoinRoom(Faceless(2));

        // The join passes just the number, so the record has to be in RoomMgr beforehand.
        ship.Manager.OnPlayerJoin(2);
        Assert.Null(ship.Manager.GetPlayerByNum(2));

        // Single also proves that exactly one look was asked for: seat 1 came with its own and
        // adds no request.
        ship.PendingLooks.Single()(new PersonDataEntity());
        Assert.NotNull(ship.Manager.GetPlayerByNum(2));
    }

    /// <summary>
    /// Each row pairs a label for the failure message with the step that runs between the request
    /// for the look and its answer.
    /// </summary>
    public static TheoryData<string, Action<GamingManager>> TooLate =>
        new()
        {
            { "the player left", m => m.OnPlayerExitGame(2, 0) },
            { "the game ended", m => m.OnGameOver() },
        };

    [Theory]
    [MemberData(nameof(TooLate))]
    public void A_look_that_arrives_too_late_makes_no_character(
        string when,
        Action<GamingManager> late
    )
    {
        using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
        RoomMgr.Instance.PlayerJoinRoom(Faceless(2));
        ship.Manager.OnPlayerJoin(2);

        late(ship.Manager);
        ship.PendingLooks.Single()(new PersonDataEntity());

        // Assert.True takes a message where Assert.Null does not, so a failure names the row. The
        // registry in GameStateManager is a second place a late character could turn up.
        Assert.True(ship.Manager.GetPlayerByNum(2) is null, when);
        Assert.Null(GameStateManager.Instance.GetCharacterControllerById(2));
    }

    [Fact]
    public void A_look_that_arrives_after_the_scene_went_makes_no_character()
    {
        Action<PersonDataEntity?> answer;
        using (var ship = new ShipFixture((1, Deck, Role.Crewmate, false)))
        {
            RoomMgr.Instance.PlayerJoinRoom(Faceless(2));
            ship.Manager.OnPlayerJoin(2);
            answer = ship.PendingLooks.Single();
            ship.Manager.TearDown();
            // The answer comes inside the using block because Dispose resets GameStateManager,
            // which could hide a character made too late.
            answer(new PersonDataEntity());
            Assert.Null(GameStateManager.Instance.GetCharacterControllerById(2));
        }
    }

    [Fact]
    public void A_scan_or_a_kill_naming_a_player_without_a_character_changes_nothing()
    {
        using var ship = new ShipFixture((1, Deck, Role.Imposter, false));
        var errors = new List<string>();
        // Collects what is logged at exception level, so an error that is logged and not thrown
        // still fails the test.
        using var log = Engine.Log.AddReceiver(e =>
        {
            if (e.Level == Engine.LogLevel.Exception)
                errors.Add(e.Message);
        });

        // Seat 1 is the whole roster, so 7 names nobody. A second argument of 4 starts a scan and
        // 5 ends it, as the doctor's test shows.
        EventManager.Invoke(GameEvent.OnBoardCastTaskComplete, 7, 4, 401);
        ship.Me.SendKillMsg(7);
        ship.Host.RunFor(0.5f);

        Assert.Empty(errors);
        Assert.Null(ship.Manager.bodyCheckDisposable);
    }

    [Fact]
    public void The_doctor_s_scan_shows_on_the_scanned_player_until_it_ends()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(2, 0, 0), Role.Crewmate, false)
        );
        var scanned = ship.Manager.GetPlayerByNum(2)!.Node;

        EventManager.Invoke(GameEvent.OnBoardCastTaskComplete, 2, 4, 401);
        ship.Host.Step();
        // The effect hangs under the scanned player's node as a clone, so its name carries the
        // clone mark.
        var scan = scanned.FindChild(BodyCheckScan.EffectName + Engine.Node.CloneMark);
        Assert.NotNull(scan);
        Assert.NotNull(scan.FindChild("band")?.Get<Engine.Graphics.MeshRenderer>());

        EventManager.Invoke(GameEvent.OnBoardCastTaskComplete, 2, 5, 401);
        ship.Host.Step();
        // Both the effect node and the manager's handle must go; a handle left set would look like
        // a scan still running.
        Assert.Null(scanned.FindChild(BodyCheckScan.EffectName + Engine.Node.CloneMark));
        Assert.Null(ship.Manager.bodyCheckDisposable);
    }

    [Fact]
    public void A_player_who_leaves_alive_disappears_and_one_who_leaves_dead_stays()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(2, 0, 0), Role.Crewmate, false),
            (3, Deck + new Vector3(-2, 0, 0), Role.Crewmate, true)
        );
        var gone = new List<int>();
        Action<int> outOfView = gone.Add;
        // The event registry is static and outlives the ship, so the listener is removed in the
        // finally block even when an exit throws.
        EventManager.AddListener(GameEvent.OnPlayerOutOfView, outOfView);
        try
        {
            ship.Manager.OnPlayerExitGame(2, 0);
            ship.Manager.OnPlayerExitGame(3, 0);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, outOfView);
        }
        Assert.Null(ship.Manager.GetPlayerByNum(2));
        Assert.NotNull(ship.Manager.GetPlayerByNum(3));
        // Seat 3 is dead and keeps its character, so its exit must not raise the event either.
        Assert.Equal([2], gone);
    }

    [Fact]
    public void The_idle_prompt_opens_once_the_idle_limit_is_reached()
    {
        ShipFixture.IdleLimitMs = 2000;
        try
        {
            using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
            ship.Host.RunFor(1.5f);
            Assert.False(CheckOperationPanel.IsShow);
            // 1.5 s is short of the 2 s limit, and 1.5 + 0.6 = 2.1 s is just past it.
            ship.Host.RunFor(0.6f);
            Assert.True(CheckOperationPanel.IsShow);
        }
        finally
        {
            ShipFixture.IdleLimitMs = 600000;
        }
    }

    [Fact]
    public void The_idle_watch_ends_with_the_match()
    {
        ShipFixture.IdleLimitMs = 2000;
        try
        {
            using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
            ship.Host.RunFor(1.5f);
            ship.Manager.OnGameOver();
            // Without the stop at game over the count would reach 4.5 s, far beyond the 2 s limit.
            ship.Host.RunFor(3);
            Assert.False(CheckOperationPanel.IsShow);
        }
        finally
        {
            ShipFixture.IdleLimitMs = 600000;
        }
    }

    [Fact]
    public void The_idle_count_waits_while_the_meeting_result_shows_and_goes_on_after_it()
    {
        ShipFixture.IdleLimitMs = 2000;
        try
        {
            using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
            var data = NetWorkDataManager.Instance;
            ship.Host.RunFor(1.5f);
            data.OnRecevieGameState(
                Gameserver.GameState.StateMeetingDone,
                new Gameserver.GameInfo()
            );
            ship.Host.RunFor(3);
            Assert.False(CheckOperationPanel.IsShow);
            data.OnRecevieGameState(Gameserver.GameState.StateRunning, new Gameserver.GameInfo());
            // The 3 s under the meeting result do not count, but the 1.5 s before them do: 1.5 +
            // 0.6 = 2.1 s opens the prompt, while a count begun afresh would stand at 0.6 s.
            ship.Host.RunFor(0.6f);
            Assert.True(CheckOperationPanel.IsShow);
        }
        finally
        {
            ShipFixture.IdleLimitMs = 600000;
        }
    }

    [Fact]
    public void The_idle_prompt_waits_until_the_body_found_banner_is_gone()
    {
        ShipFixture.IdleLimitMs = 2000;
        try
        {
            using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
            // The banner is built from this template, so it is registered before ShowPage.
            ship.Host.Templates.Register(UIPath.DeadBodyReportPanel, SplashLayouts.DeadBodyReport);
            ship.Host.RunFor(1.5f);
            UIPage.ShowPage<DeadBodyReportPanel>(new object[] { 2, 1 });
            ship.Host.RunFor(1);
            Assert.False(CheckOperationPanel.IsShow);
            UIPage.GetPage<DeadBodyReportPanel>()!.Hide();
            // The limit passes at 2 s, while the banner is up from 1.5 s to 2.5 s. The prompt is
            // still closed at 3.1 s, so it does not pop up as soon as the banner goes, yet it is
            // open at 4.3 s, only 1.8 s after the banner went. That fits a new 2 s count begun
            // when the first one ran out, not one begun when the banner was hidden.
            ship.Host.RunFor(0.6f);
            Assert.False(CheckOperationPanel.IsShow);
            ship.Host.RunFor(1.2f);
            Assert.True(CheckOperationPanel.IsShow);
        }
        finally
        {
            ShipFixture.IdleLimitMs = 600000;
        }
    }
}
