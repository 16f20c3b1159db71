/*
 * Drives the role reveal page on a stage built with the role display scene, advancing time with
 * stage.Run and reading labels, poses, brightness and banners at chosen moments. Several tests
 * disturb the roster before or after the page opens, because the page has to wait until the local
 * player's record and role are there. Player numbers matter: 3 and 7 are imposters, 4 is crew.
 */
using Brimlet.UI;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class RevealTests
{
    [Fact]
    public void The_reveal_stands_every_seat_and_only_an_imposter_sees_the_imposters_in_red()
    {
        using var stage = new MeetingStage(
            me: 3,
            scene: SceneDef.RoleDisplay,
            build: () => MeetingStages.BuildRoleDisplayScene(null!)
        );
        UIPage.ShowPage<RoleDisplayPanel>();
        var page = UIPage.GetPage<RoleDisplayPanel>()!;
        stage.Run(0.2f);
        Assert.Equal(10, page.Labels.Count);
        Assert.Equal(10, page.Poses.Count);
        // Even for an imposter the names start white; the red appears only during the longer run
        // below.
        Assert.All(
            page.Labels.Values,
            label => Assert.Equal(Engine.Graphics.Color.White, label.NameText!.label.Color)
        );
        stage.Run(1 + 3.1f);
        Assert.Equal(GameColors.LineupName_Red, page.Labels[7].NameText!.label.Color);
        Assert.Equal(Engine.Graphics.Color.White, page.Labels[4].NameText!.label.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reveal_waiting_for_the_roster_films_every_seat_once_the_local_player_and_another_are_in(
        bool localFirst
    )
    {
        using var stage = new MeetingStage(
            me: 3,
            scene: SceneDef.RoleDisplay,
            build: () => MeetingStages.BuildRoleDisplayScene(null!)
        );
        var room = RoomMgr.Instance;
        // Copied to a list so that the room can be emptied while looping and the same records can
        // join again later.
        var seats = room.GetAllPlayerInfoData()!.ToList();
        foreach (var seat in seats)
            room.PlayerExitRoom(seat.playerNum);
        // Adds every record first and only then raises the join events, for everyone now in the
        // room, so the page finds the whole batch present at the first event.
        void Join(IEnumerable<PlayerInfoData> records)
        {
            foreach (var record in records)
                room.PlayerJoinRoom(record);
            foreach (var record in room.GetAllPlayerInfoData()!)
                EventManager.Invoke(GameEvent.OnPlayerJoinRoom, record.playerNum);
        }
        // Relies on the list being in seat order: index 2 is the local player 3, index 0 is player
        // 1.
        room.PlayerJoinRoom(seats[localFirst ? 2 : 0]);
        UIPage.ShowPage<RoleDisplayPanel>();
        var page = UIPage.GetPage<RoleDisplayPanel>()!;
        var image = page.Find<Engine.UI.Widgets.RawImage>("roleImage")!;
        stage.Run(0.3f);
        Assert.True(page.WaitingForJoins);
        if (!localFirst)
        {
            // Others arrive before the local record: the page keeps listening.
            Join(seats.Where(s => s.playerNum is not (1 or 3)));
            stage.Run(0.3f);
            Assert.True(page.WaitingForJoins);
            // Nine of the ten are in by now, yet nothing is posed, because the missing one is the
            // local player.
            Assert.Empty(page.Poses);
        }
        // Some of these records are in the room already. The count of ten below shows that joining
        // again adds no second pose.
        Join(seats);
        stage.Run(0.3f);

        Assert.False(page.WaitingForJoins);
        Assert.Equal(10, page.Poses.Count);
        Assert.True(image.Node.ActiveSelf);
        Assert.NotNull(image.Texture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reveal_fades_in_from_black_and_leaves_the_switchs_overlay_lit_until_then(
        bool covered
    )
    {
        using var stage = new MeetingStage(
            me: 3,
            scene: SceneDef.RoleDisplay,
            build: () => MeetingStages.BuildRoleDisplayScene(null!)
        );
        UiLayouts.Register(stage.Host.Templates);
        var grade = UIRoot.Instance.uiCamera.Get<BrightnessSaturationAndContrast>()!;
        var overlay = GlobalCanvas.Create();
        // This event lights the overlay's loading panel, as the asserts below confirm; without it
        // the page opens on a black screen.
        if (covered)
            EventManager.Invoke(GameEvent.OnWaitSceneUnLoaded);
        UIPage.ShowPage<RoleDisplayPanel>();
        stage.Run(0.5f);
        // The grade darkens every canvas, the overlay's too: under the overlay the screen keeps its light.
        Assert.Equal(covered ? 1f : 0f, grade.brightness);
        Assert.Equal(covered, overlay.loadPanel!.ActiveInHierarchy);

        // At 1.4 seconds in all, both cases have met: the overlay is destroyed and the fade is
        // under way. A range is checked because the exact brightness depends on the frame reached.
        stage.Run(0.9f);
        Assert.False(Engine.EngineObject.Exists(overlay));
        Assert.InRange(grade.brightness, 0.05f, 0.6f);
    }

    // The roster carries everyone's role: a player number left from an earlier seat names an imposter here,
    // and a local record seen before its role was dealt must not settle the banner.
    [Theory]
    [InlineData("stale seat number")]
    [InlineData("role not dealt yet")]
    public void A_crewmate_is_revealed_as_crew_whatever_the_roster_held_when_the_page_opened(
        string roster
    )
    {
        using var stage = new MeetingStage(
            me: 4,
            scene: SceneDef.RoleDisplay,
            build: () => MeetingStages.BuildRoleDisplayScene(null!)
        );
        // The test edits this record in place and relies on the page seeing the change through the
        // room.
        var me = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(4)!;
        if (roster == "stale seat number")
            GameStateManager.Instance.SetPlayerNum(7);
        else
            me.role = Role.None;
        UIPage.ShowPage<RoleDisplayPanel>();
        var page = UIPage.GetPage<RoleDisplayPanel>()!;
        stage.Run(0.5f);
        if (roster == "role not dealt yet")
        {
            // The roster is full here, so the undealt role alone keeps the page waiting. Dealing
            // it raises no event, hence the join events sent by hand.
            Assert.True(page.WaitingForJoins);
            me.role = Role.Crewmate;
            foreach (var record in RoomMgr.Instance.GetAllPlayerInfoData()!)
                EventManager.Invoke(GameEvent.OnPlayerJoinRoom, record.playerNum);
        }
        // Runs 4.5 seconds, longer than the 4.3 after which an imposter already sees red names, so
        // white labels below mean that no red is coming.
        stage.Run(0.2f + 1 + 3.3f);

        Assert.Equal(Role.Crewmate, page.ShownRole);
        Assert.True(page.Find("youAreCrewmateBg")!.ActiveSelf);
        Assert.False(page.Find("youAreImposterBg")!.ActiveSelf);
        Assert.False(page.Find("roleImpImg")!.ActiveSelf);
        Assert.All(
            page.Labels.Values,
            label => Assert.Equal(Engine.Graphics.Color.White, label.NameText!.label.Color)
        );
    }
}
