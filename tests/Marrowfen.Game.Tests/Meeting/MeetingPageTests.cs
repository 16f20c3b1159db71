/*
 * Drives the meeting's pages from outside, as the game does: a test builds a MeetingStage with
 * player 4 as the local player, raises events or server messages through EventManager, steps the
 * clock with Run and then reads the page's nodes and the events the stage recorded. Pages,
 * managers and hooks are shared between tests. The stage puts back the ones it knows when it is
 * disposed, and a test that touches other shared state restores that itself. Waits are checked by
 * stopping just before and just after the expected moment.
 */
using Brimlet.UI;
using Game.NetWork;
using Game.UI.Game;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class MeetingPageTests
{
    /// <summary>
    /// The game's clock lags the server's three times over (a frame cut short after each stall): every
    /// countdown still shows the seconds left to the server's end of its stage or cool-down.
    /// </summary>
    [Fact]
    public void Countdowns_follow_the_servers_clock_when_the_games_clock_lags()
    {
        using var stage = new MeetingStage(me: 4);
        using var clock = new ServerClock();
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        var page = UIPage.GetPage<DiscussPanel>()!;
        DiscussMgr.Instance.SetStageEndTimeStamp(clock.Now + 30_000);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.FreeDiscuss);
        var data = new MeetingBtnData();
        data.SetRemainTime(15);
        // Twelve server seconds pass while the engine runs only about four. The stage must show 30
        // - 12 = 18 and the cool-down 15 - 12 = 3; counting engine time would leave about 26 and
        // 11.
        for (var second = 0; second < 12; second++)
        {
            clock.Advance(1);
            stage.Run(1 / 3f);
        }
        Assert.Equal(
            LanguageTable.GetCurrentText("109", "18"),
            page.Find<MyText>("freeDiscussTimeTxt")!.text
        );
        Assert.Equal(3, data.remainTime, 3);
    }

    [Fact]
    public void A_meeting_call_splash_shows_for_three_seconds_and_hides_the_killed_splash_and_any_tip_first()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
        Assert.True(UIPage.GetPage<BeKilledPanel>()!.isActive());
        // The count is taken after the killed splash is up, so only the hide raised by the meeting
        // splash is measured below.
        var tipsHidden = stage.Count(GameEvent.HideGuidePanel);
        EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, 2);
        Assert.False(UIPage.GetPage<BeKilledPanel>()!.isActive());
        Assert.Equal(tipsHidden + 1, stage.Count(GameEvent.HideGuidePanel));
        var splash = UIPage.GetPage<PressMeetingBtnPanel>()!;
        Assert.Equal(2, splash.CallerNum);
        // The two runs stop at 2.9 and 3.1 seconds, on either side of the three-second close.
        stage.Run(2.9f);
        Assert.True(splash.isActive());
        stage.Run(0.2f);
        Assert.False(splash.isActive());
    }

    [Fact]
    public void Votes_put_each_voters_badge_at_the_seat_they_chose_or_in_the_skip_rows()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        // The list is indexed by voter, so entry 0 belongs to player 1. Players 1, 2 and 5 chose
        // seat 3, player 3 skipped with -1, and player 4 has 0, which is no vote and gets no
        // badge.
        EventManager.Invoke(Message.VoteResultRespMsg, new List<int> { 3, 3, -1, 0, 3 });
        var page = UIPage.GetPage<DiscussPanel>()!;
        // The result message itself moves the page on to this state; no separate state event is
        // raised for it.
        Assert.Equal(DiscussState.VoteResultDisplay, page.CurState);
        // The badges are read only after this wait, once they have reached the seats or skip rows.
        stage.Run(2.1f);
        Node Seat(int voter) => page.Badges[voter].Parent!;
        Assert.All(new[] { 1, 2, 5 }, voter => Assert.Equal("voteResultContent", Seat(voter).Name));
        // Voters for the same seat share one container, so comparing the nodes proves that players
        // 1 and 5 landed together; the name alone would match any seat's container.
        Assert.Same(Seat(1), Seat(5));
        Assert.Equal("skipVotePlayerLayout_1", Seat(3).Name);
        Assert.False(page.Badges.ContainsKey(4));
        Assert.Equal(3, DiscussMgr.Instance.GetDiscussData().beEjectedPlayerNum);
    }

    [Fact]
    public void The_speakers_frame_stands_in_the_centre_only_while_someone_speaks()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        var page = UIPage.GetPage<DiscussPanel>()!;
        var well = page.Find("stageWell")!;
        var image = page.Find("ProjectionImg")!;
        // Opening the panel is not enough to show the frame, as nobody has the turn yet.
        Assert.False(well.ActiveSelf);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.PlayerSpeak);
        EventManager.Invoke(Message.PlayerSpeakRespMsg, 2);
        Assert.True(image.ActiveSelf);
        Assert.True(well.ActiveSelf);
        // Both stages that follow the speeches are checked, and the picture must go together with
        // its frame so that neither is left standing alone.
        foreach (var state in new[] { DiscussState.FreeDiscuss, DiscussState.Voting })
        {
            EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)state);
            Assert.False(well.ActiveSelf);
            Assert.False(image.ActiveSelf);
        }
    }

    [Fact]
    public void A_chosen_players_voted_mark_steps_aside_for_the_vote_buttons_and_returns_on_cancel()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        // The record is changed after the page is open, so the mark has to follow the value as it
        // changes and not just its state at opening.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.isVoted.Value = true;
        var row = UIPage.GetPage<DiscussPanel>()!.Rows[2].Node;
        var mark = row.FindDescendant("votedIcon")!;
        var buttons = row.FindDescendant("voteBtnContent")!;
        Assert.True(mark.ActiveSelf);

        // The mark and the vote buttons take turns: opening the buttons hides the mark although
        // isVoted stays true, and cancelling must bring it back from that value.
        row.FindDescendant("playerItemBtn")!.Get<MyButton>()!.Click();
        Assert.True(buttons.ActiveSelf);
        Assert.False(mark.ActiveSelf);

        row.FindDescendant("cancelBtn")!.Get<MyButton>()!.Click();
        Assert.False(buttons.ActiveSelf);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void The_dead_cannot_choose_a_player_and_a_skip_after_a_vote_sends_nothing()
    {
        using var stage = new MeetingStage(me: 4);
        // Player 4 is the local player, so this makes the viewer dead, while the row clicked below
        // belongs to player 3, who is alive.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(4)!.SetIsDie(true);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        var row = UIPage.GetPage<DiscussPanel>()!.Rows[3];
        row.Node.FindDescendant("playerItemBtn")!.Get<MyButton>()!.Click();
        // The click is ignored and the selection keeps -1, its value for no choice. The skip
        // button is hidden as well, so a dead player has no way to vote from this page.
        Assert.Equal(-1, DiscussMgr.Instance.GetSelectedPlayerNum().Value);
        Assert.False(UIPage.GetPage<DiscussPanel>()!.Find("skipVoteBtn")!.ActiveSelf);
    }

    [Fact]
    public void An_ejection_is_typed_line_by_line_and_a_second_showing_starts_over_once()
    {
        using var stage = new MeetingStage(me: 4);
        UIPage.ShowPage<VoteResultDisplayPanel>(RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(3));
        var page = UIPage.GetPage<VoteResultDisplayPanel>()!;
        stage.Run(0.5f);
        // The synchroniser raises the result twice in a row; the second showing cancels the first's wait.
        UIPage.ShowPage<VoteResultDisplayPanel>(RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(3));
        stage.Run(1.3f);
        Assert.Equal(0, page.Typing.Line);
        Assert.InRange(page.Typing.Chars, 1, 3);
        stage.Run(12);
        Assert.False(page.isActive());
        // Two showings must end the discussion state once. A wait left over from the first would
        // raise a second event here.
        Assert.Equal(1, stage.Count(GameEvent.OnDiscussStateOver));
    }

    /// <summary>
    /// Passing null shows the notice that nobody was ejected, which holds for 3.5 seconds and then
    /// fades for about one.
    /// </summary>
    [Fact]
    public void A_result_shown_again_while_it_fades_out_is_not_ended_by_the_old_fade()
    {
        using var stage = new MeetingStage(me: 4);
        UIPage.ShowPage<VoteResultDisplayPanel>(null);
        var page = UIPage.GetPage<VoteResultDisplayPanel>()!;
        // This stops half-way through the fade, at 4 seconds, so the next showing has a running
        // fade to cancel.
        stage.Run(3.5f + 0.5f);
        UIPage.ShowPage<VoteResultDisplayPanel>(null);
        // The old fade would have ended at about 4.5 seconds, and the clock now stands at 5. The
        // page still being open with no event raised proves that the old fade was dropped.
        stage.Run(1);
        Assert.True(page.isActive());
        Assert.Equal(0, stage.Count(GameEvent.OnDiscussStateOver));
        // Counted from the second showing this reaches 5.6 seconds, past its own hold and fade, so
        // exactly one end is expected.
        stage.Run(3.5f + 1.1f);
        Assert.False(page.isActive());
        Assert.Equal(1, stage.Count(GameEvent.OnDiscussStateOver));
    }

    [Fact]
    public void Nobody_ejected_ends_the_meeting_after_three_and_a_half_seconds_and_a_fade()
    {
        using var stage = new MeetingStage(me: 4);
        UIPage.ShowPage<VoteResultDisplayPanel>(null);
        // The notice stands over the calm night sea, not on a bare screen.
        var sea = UIPage.GetPage<VoteResultDisplayPanel>()!.Find("nobodySeaImg")!;
        Assert.True(sea.ActiveInHierarchy);
        Assert.NotNull(sea.Get<Engine.UI.Widgets.Image>()!.Sprite);
        // The notice ends at about 4.5 seconds, so 4.4 finds no event and 4.7 finds one.
        stage.Run(4.4f);
        Assert.Equal(0, stage.Count(GameEvent.OnDiscussStateOver));
        stage.Run(0.3f);
        Assert.Equal(1, stage.Count(GameEvent.OnDiscussStateOver));
        Assert.Equal(0, stage.Count(GameEvent.OnTriggerGuide, 14));
    }

    [Fact]
    public void The_meeting_button_counts_the_cool_down_and_disables_during_a_sabotage()
    {
        using var stage = new MeetingStage(me: 4);
        // The cool-down runs on the server's clock, so that clock is tied to the engine here for
        // stage.Run to move it. The variable must live to the end of the test to keep the tie.
        using var _ = ServerClock.FollowEngine(stage.Host);
        var data = new MeetingBtnData();
        data.SetRemainCount(1);
        data.SetRemainTime(5.5);
        UIPage.ShowPage<MeetingBtnPanel>(data);
        var page = UIPage.GetPage<MeetingBtnPanel>()!;
        Assert.False(page.CanPress);
        // A remaining 5.5 seconds is shown as 00 and 05: the fraction is cut off, not rounded up.
        Assert.Equal(
            LanguageTable.GetCurrentText("106", "00", "05"),
            page.Find<MyText>("remainTimeTxt")!.text
        );
        stage.Run(6.05f);
        Assert.True(page.CanPress);
        // The cool-down is over and one press is left, so the sabotage alone must disable the
        // button, and its end must enable it with nothing else changed.
        EventManager.Invoke(GameEvent.OnUrgentStateChanged, true);
        Assert.False(page.CanPress);
        Assert.Equal(
            LanguageTable.GetCurrentLanguageText("184"),
            page.Find<MyText>("pressCountDesTxt")!.text
        );
        EventManager.Invoke(GameEvent.OnUrgentStateChanged, false);
        Assert.True(page.CanPress);
    }

    [Fact]
    public void A_button_page_opened_during_a_sabotage_cannot_be_pressed_until_it_is_repaired()
    {
        using var stage = new MeetingStage(me: 4);
        var facilities = FacilitiesManager.Instance;
        // The sabotage is set directly and before the page opens, so no event announces it. The
        // page has to look up the current state when it is shown.
        facilities.sabotagedFacility = new SabotagedFacilityInfo { id = 1, ongoing = true };
        try
        {
            var data = new MeetingBtnData();
            data.SetRemainCount(1);
            UIPage.ShowPage<MeetingBtnPanel>(data);
            var page = UIPage.GetPage<MeetingBtnPanel>()!;
            Assert.False(page.CanPress);
            Assert.Equal(
                LanguageTable.GetCurrentLanguageText("184"),
                page.Find<MyText>("pressCountDesTxt")!.text
            );
            page.Find<MyButton>("meetingBtn")!.Click();
            Assert.False(page.Find("btnPressImg")!.ActiveSelf);
            // The message carries only the id and leaves its other fields at their defaults, which
            // ends sabotage 1 and lets the open page enable its button.
            facilities.UpdateSabotagedFacilities(new Gameserver.SabotagedFacility { Id = 1 });
            Assert.True(page.CanPress);
        }
        finally
        {
            // The manager is shared and the stage does not reset it, so a sabotage left here would
            // disable the button in later tests.
            facilities.sabotagedFacility = null;
        }
    }

    [Fact]
    public void Result_one_shows_its_reason_for_three_seconds_then_the_game_over_screen()
    {
        using var stage = new MeetingStage(me: 4);
        // The reward request fails at once, which shows that the game over screen opens without a
        // reward.
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, 1);
        Assert.True(UIPage.GetPage<GameOverReasonPanel>()!.isActive());
        stage.Run(2.9f);
        // Null means that the page has not been created yet, which is stricter than being hidden.
        Assert.Null(UIPage.GetPage<GameOverPanel>());
        stage.Run(0.2f);
        Assert.True(UIPage.GetPage<GameOverPanel>()!.isActive());
        Assert.Equal(2, stage.Count(GameEvent.HideGuidePanel));
        Assert.Equal(1, stage.Count(GameEvent.OnGameOver));
    }

    [Fact]
    public void The_kill_win_keeps_the_kill_effect_on_while_its_page_shows()
    {
        using var stage = new MeetingStage(me: 4);
        // The victim and killer are stored before the event, because the page builds its scene
        // from them. Player 7 is one of the two imposters seated by the stage.
        GameOverReasonMgr.Instance.SetDeadBodyPlayerNumAndKillerPlayerNum(6, 7);
        EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, 3);
        var page = UIPage.GetPage<GameOverReasonPanel>()!;
        stage.Run(0.1f);
        Assert.NotNull(page.Scene.Killer);
        Assert.True(page.Scene.KillEffect!.ActiveSelf);
        // This brings the total to 3.2 seconds, after the page has closed and let go of the
        // effect.
        stage.Run(3.1f);
        Assert.Null(page.Scene.KillEffect);
    }

    [Theory]
    [InlineData(0L, 144)]
    [InlineData(77L, 199)]
    public void A_report_reaches_the_web_api_only_with_a_match(long rid, int toast)
    {
        using var stage = new MeetingStage(me: 4);
        // With rid 0 there is no match, so the commit gives toast 144 and sends nothing. With 77
        // the report goes out, the hook calls ok at once and toast 199 follows within the same
        // click.
        global::Game.NetWork.Logic.Api.HttpApi.CurrentGame = () => (rid, 1700000000000);
        var sent = new List<(string Uid, string Reason)>();
        MeetingHooks.Report = (uid, reason, ok, _) =>
        {
            sent.Add((uid, reason));
            ok?.Invoke();
        };
        UIPage.ShowPage<ReportPanel>(9002L);
        var page = UIPage.GetPage<ReportPanel>()!;
        Assert.Equal(0, page.SelectIndex);
        // The first reason wears the mark, and only it.
        var rows = page.gameObject!.GetAllInChildren<ReasonItem>()
            .Where(r => r.Node.ActiveInHierarchy);
        Assert.Equal([0], rows.Where(r => r.Selected).Select(r => r.index));
        page.Find<MyButton>("btnCommit")!.Click();
        Assert.Equal(
            LanguageTable.GetCurrentLanguageText(
                toast.ToString(System.Globalization.CultureInfo.InvariantCulture)
            ),
            stage.Raised.Last(r => r.Name == GameEvent.ShowToast).Arg
        );
        Assert.Equal(rid > 0 ? [("9002", LanguageTable.GetCurrentLanguageText("193"))] : [], sent);
    }

    [Fact]
    public void A_card_opens_only_for_a_seated_player_and_its_marks_follow_what_the_voice_accepted()
    {
        using var stage = new MeetingStage(me: 4);
        // The stage seats ten players, so number 12 has no record. The page is created but must
        // not stay open.
        UIPage.ShowPage<UserInfoPanel>((object)12);
        Assert.False(UIPage.GetPage<UserInfoPanel>()!.isActive());
        UIPage.ShowPage<UserInfoPanel>((object)2);
        var card = UIPage.GetPage<UserInfoPanel>()!;
        Assert.True(card.isActive());
        // Only the first four characters are compared, so the card may shorten or extend the rest.
        // The name must have at least four, or the slice throws.
        Assert.StartsWith(
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.nickName[..4],
            card.Find<MyText>("nickName")!.text
        );
        var mute = card.Find<MyButton>("btnMute")!;
        mute.Click();
        Assert.True(card.Muted);
        mute.Click();
        Assert.False(card.Muted);
        // A block the voice service refuses leaves the marks off; the switch is announced all the same.
        var add = MeetingHooks.AddMyAudioBlackList;
        MeetingHooks.AddMyAudioBlackList = _ => { };
        mute.Click();
        // The stage does not restore this hook, so it is put back here.
        MeetingHooks.AddMyAudioBlackList = add;
        Assert.False(card.Muted);
        // Three clicks give three announcements, including the refused one: the event tells of the
        // switch, while Muted tells what the voice service accepted.
        Assert.Equal(3, stage.Count(GameEvent.MuteMic));
    }

    [Fact]
    public void Rewards_show_the_catalogues_name_and_icon_reach_the_wallet_and_an_unknown_id_shows_its_count()
    {
        using var stage = new MeetingStage(me: 4);
        Brimlet.StoreGallery.UseCatalogue();
        var gold = PackStorage.GetCoin();
        // The reply comes within the call, so the rows exist as soon as ShowPage returns. They
        // keep the reply's order: the unknown id 999 first, then the coins.
        MeetingHooks.GetGameReward = (_, reply, _) =>
            reply(
                new RewardData
                {
                    reward =
                    [
                        new() { id = 999, num = 3 },
                        new() { id = ValueResType.Coin, num = 30 },
                    ],
                }
            );
        UIPage.ShowPage<GameOverPanel>(false);
        var rows = UIPage.GetPage<GameOverPanel>()!.Find("Trans_RewardList")!.Children;
        string Text(Node row, string name) => row.FindChild(name)!.Get<MyText>()!.text;
        Assert.Equal(("", "x3"), (Text(rows[0], "Txt_Name"), Text(rows[0], "Txt_Count")));
        // An id missing from the catalogue gives an empty name and no sprite, yet its row and
        // count still appear.
        Assert.Null(rows[0].Get<Engine.UI.Widgets.Image>()!.Sprite);
        Assert.Equal(
            (StoreStorage.Instance.GetStoreModel(ValueResType.Coin)!.Name, "x30"),
            (Text(rows[1], "Txt_Name"), Text(rows[1], "Txt_Count"))
        );
        Assert.NotNull(rows[1].Get<Engine.UI.Widgets.Image>()!.Sprite);
        Assert.Equal(gold + 30, PackStorage.GetCoin());
        // The wallet and the catalogue are static and the stage leaves them alone, so they are
        // reset here to keep the 30 coins out of later tests.
        PackStorage.ResetForTests();
        StoreStorage.ResetForTests();
    }
}

public sealed class SilenceTests
{
    /// <summary>
    /// Player 4 is the local player, so the speak message starts the local turn. The runs stop at
    /// 5.2, 5.8 and 10.2 seconds: no warning, then the warning without a toast, then exactly one
    /// toast with text 189.
    /// </summary>
    [Fact]
    public void Ten_silent_seconds_of_the_local_turn_end_it_with_a_toast_and_warn_from_five()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(Message.PlayerSpeakRespMsg, 4);
        var page = UIPage.GetPage<DiscussPanel>()!;
        var warning = page.Find("speakContent_self_muteTime")!;
        stage.Run(5.2f);
        Assert.False(warning.ActiveSelf);
        stage.Run(0.6f);
        Assert.True(warning.ActiveSelf);
        Assert.Equal(0, stage.Count(GameEvent.ShowToast));
        stage.Run(4.4f);
        Assert.Equal(
            1,
            stage.Count(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("189"))
        );
    }
}
