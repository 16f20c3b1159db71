using Brimlet.UI;
using Game.NetWork;
using Game.UI.Game;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class MeetingPageTests
{
    [Fact]
    public void A_meeting_call_splash_shows_for_three_seconds_and_hides_the_killed_splash_first()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
        Assert.True(UIPage.GetPage<BeKilledPanel>()!.isActive());
        EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, 2);
        Assert.False(UIPage.GetPage<BeKilledPanel>()!.isActive());
        var splash = UIPage.GetPage<PressMeetingBtnPanel>()!;
        Assert.Equal(2, splash.CallerNum);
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
        EventManager.Invoke(Message.VoteResultRespMsg, new List<int> { 3, 3, -1, 0, 3 });
        var page = UIPage.GetPage<DiscussPanel>()!;
        Assert.Equal(DiscussState.VoteResultDisplay, page.CurState);
        stage.Run(2.1f);
        Node Seat(int voter) => page.Badges[voter].Parent!;
        Assert.All(new[] { 1, 2, 5 }, voter => Assert.Equal("voteResultContent", Seat(voter).Name));
        Assert.Same(Seat(1), Seat(5));
        Assert.Equal("skipVotePlayerLayout_1", Seat(3).Name);
        Assert.False(page.Badges.ContainsKey(4));
        Assert.Equal(3, DiscussMgr.Instance.GetDiscussData().beEjectedPlayerNum);
    }

    [Fact]
    public void The_dead_cannot_choose_a_player_and_a_skip_after_a_vote_sends_nothing()
    {
        using var stage = new MeetingStage(me: 4);
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(4)!.SetIsDie(true);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        var row = UIPage.GetPage<DiscussPanel>()!.Rows[3];
        row.Node.FindDescendant("playerItemBtn")!.Get<MyButton>()!.Click();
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
        Assert.Equal(1, stage.Count(GameEvent.OnDiscussStateOver));
    }

    [Fact]
    public void Nobody_ejected_ends_the_meeting_after_three_and_a_half_seconds_and_a_fade()
    {
        using var stage = new MeetingStage(me: 4);
        UIPage.ShowPage<VoteResultDisplayPanel>(null);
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
        var data = new MeetingBtnData();
        data.SetRemainCount(1);
        data.SetRemainTime(5.5);
        UIPage.ShowPage<MeetingBtnPanel>(data);
        var page = UIPage.GetPage<MeetingBtnPanel>()!;
        Assert.False(page.CanPress);
        Assert.Equal(
            LanguageTable.GetCurrentText("106", "00", "05"),
            page.Find<MyText>("remainTimeTxt")!.text
        );
        stage.Run(6.05f);
        Assert.True(page.CanPress);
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
    public void Result_one_shows_its_reason_for_three_seconds_then_the_game_over_screen()
    {
        using var stage = new MeetingStage(me: 4);
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, 1);
        Assert.True(UIPage.GetPage<GameOverReasonPanel>()!.isActive());
        stage.Run(2.9f);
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
        GameOverReasonMgr.Instance.SetDeadBodyPlayerNumAndKillerPlayerNum(6, 7);
        EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, 3);
        var page = UIPage.GetPage<GameOverReasonPanel>()!;
        stage.Run(0.1f);
        Assert.NotNull(page.Scene.Killer);
        if (page.Scene.KillEffect is { } effect)
            Assert.True(effect.ActiveSelf);
        stage.Run(3.1f);
        Assert.Null(page.Scene.KillEffect);
    }

    [Theory]
    [InlineData(0L, 144)]
    [InlineData(77L, 199)]
    public void A_report_reaches_the_web_api_only_with_a_match(long rid, int toast)
    {
        using var stage = new MeetingStage(me: 4);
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
    public void A_card_for_a_number_outside_the_roster_does_not_open()
    {
        using var stage = new MeetingStage(me: 4);
        UIPage.ShowPage<UserInfoPanel>(12);
        Assert.False(UIPage.GetPage<UserInfoPanel>()!.isActive());
        UIPage.ShowPage<UserInfoPanel>(2);
        var card = UIPage.GetPage<UserInfoPanel>()!;
        card.Find<MyButton>("btnMute")!.Click();
        Assert.True(card.Muted);
        Assert.Equal(1, stage.Count(GameEvent.MuteMic));
    }

    [Fact]
    public void A_reward_the_catalogue_lacks_shows_its_count_and_the_rest_fill_in()
    {
        using var stage = new MeetingStage(me: 4);
        MeetingHooks.StoreItem = id => id == 5 ? ("meeting/pictures/role_crew_icon", "Hat") : null;
        var saved = new List<RewardEntity>();
        MeetingHooks.SaveReward = saved.AddRange;
        MeetingHooks.GetGameReward = (_, reply, _) =>
            reply(
                new RewardData { reward = [new() { id = 999, num = 3 }, new() { id = 5, num = 1 }] }
            );
        UIPage.ShowPage<GameOverPanel>(false);
        var rows = UIPage.GetPage<GameOverPanel>()!.Find("Trans_RewardList")!.Children;
        Assert.Equal(2, saved.Count);
        Assert.Equal("x3", rows[0].FindChild("Txt_Count")!.Get<MyText>()!.text);
        Assert.Equal("Hat", rows[1].FindChild("Txt_Name")!.Get<MyText>()!.text);
        MeetingHooks.StoreItem = _ => null;
    }
}

public sealed class SilenceTests
{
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
