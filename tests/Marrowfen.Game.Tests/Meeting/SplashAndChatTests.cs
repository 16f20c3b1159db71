/*
 * Exercises the short splashes that interrupt a round (death notice, meeting call, body report,
 * elimination) and the chat panel of the meeting. Nearly every test raises a game event on a fresh
 * MeetingStage, lets time pass with stage.Run where the page animates or lays itself out, and
 * reads the page back through UIPage. Records in RoomMgr are changed before the event, since the
 * pages take names, sexes and heads from them.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>
/// Covers the splash pages. Their timing is checked from both sides, just before and just after the
/// expected moment, so changing a duration means changing the run lengths here.
/// </summary>
public sealed class KilledSplashTests
{
    [Theory]
    [InlineData(7, Sex.Girl, 0f)]
    [InlineData(7, Sex.Boy, 0.5f)]
    public void The_killer_stands_on_the_node_as_a_girl_half_a_unit_back_otherwise_and_no_further_on_a_repeat(
        int killer,
        Sex sex,
        float back
    )
    {
        using var stage = new MeetingStage(me: 4);
        // Set before the event, because the killer is placed when the notice opens.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(killer)!.sex = sex;
        EventManager.Invoke(GameEvent.ShowBeKilledPanel, killer);
        var scene = UIPage.GetPage<BeKilledPanel>()!.Scene;
        var node = scene.KillerNode!;
        // The node starts where the stage stands.
        var placed = KillScene.KillerPosition - node.Forward * back;
        Assert.True(Vector3.Distance(placed, node.Position) < 1e-3f);
        Assert.Equal(7, UIPage.GetPage<BeKilledPanel>()!.KillerId);
        Assert.NotNull(scene.Killer);
        Assert.NotNull(scene.Victim);
        // By 4.2 seconds the notice has hidden, so the next event truly opens it again. If the
        // offset were taken from the node's current place, a boy would end up a whole unit back
        // instead of half.
        stage.Run(4.2f);
        EventManager.Invoke(GameEvent.ShowBeKilledPanel, killer);
        Assert.True(Vector3.Distance(placed, node.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_notice_triggers_guide_thirteen_when_it_hides_unless_a_tutorial_runs(
        bool guiding,
        int triggers
    )
    {
        using var stage = new MeetingStage(me: 4);
        var wasGuiding = MeetingHooks.IsGuiding;
        // The hook is static and outlives the stage, so the finally block puts the earlier one
        // back even when an assert fails.
        MeetingHooks.IsGuiding = () => guiding;
        try
        {
            EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
            var page = UIPage.GetPage<BeKilledPanel>()!;
            stage.Run(2.9f);
            // At 2.9 seconds the notice is still up and must not have triggered; by 4.2 it has
            // hidden, and only then is the guide event counted.
            Assert.Equal(0, stage.Count(GameEvent.OnTriggerGuide, 13));
            stage.Run(1.3f);
            Assert.False(page.isActive());
            Assert.Equal(triggers, stage.Count(GameEvent.OnTriggerGuide, 13));
            // Hiding also lets go of the killer's figure, so none is left on the stage.
            Assert.Null(page.Scene.Killer);
        }
        finally
        {
            MeetingHooks.IsGuiding = wasGuiding;
        }
    }

    [Fact]
    public void A_splash_writes_the_whole_name_after_the_seat_number()
    {
        using var stage = new MeetingStage(me: 4);
        // Two different names make swapped arguments visible below, and seat 10 covers a number of
        // two digits.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.nickName = "Heron57";
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(10)!.nickName = "Skipper17";
        EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, 2);
        stage.Run(0.5f);
        var caller = UIPage.GetPage<PressMeetingBtnPanel>()!.Find("meetingUserText")!;
        Assert.EndsWith("Heron57", caller.Get<MyText>()!.text);

        // The dead player's number comes first, the finder's second.
        EventManager.Invoke(GameEvent.ShowDeadBodyReportPanel, 10, 2);
        stage.Run(0.5f);
        var report = UIPage.GetPage<DeadBodyReportPanel>()!;
        Assert.EndsWith("Skipper17", report.Find("deadBodyText")!.Get<MyText>()!.text);
        Assert.EndsWith("Heron57", report.Find("finderText")!.Get<MyText>()!.text);
    }

    [Fact]
    public void The_body_report_reads_through_most_of_its_fade_and_its_lines_are_ringed_for_any_wall()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowDeadBodyReportPanel, 9, 2);
        var page = UIPage.GetPage<DeadBodyReportPanel>()!;
        stage.Run(2.9f);
        // The last argument is a precision of two decimals, so an alpha of 0.999 still counts as
        // full.
        Assert.Equal(1f, PageSurface.GetAlpha(page.gameObject!), 2);

        // Halfway through the second it fades for, the page is still mostly there...
        stage.Run(0.6f);
        // An even fade would stand at about 0.5 here; the range demands a curve that holds the
        // page longer and drops late.
        Assert.InRange(PageSurface.GetAlpha(page.gameObject!), 0.7f, 0.85f);
        // ...and it is gone when the second is up, as before.
        stage.Run(0.6f);
        Assert.False(page.isActive());

        foreach (var line in new[] { "title", "deadBodyText", "finderTitle", "finderText" })
        {
            var ring = page.Find(line)!.Get<CircleOutline>();
            Assert.NotNull(ring);
            Assert.True(ring.effectColor.R < 0.1f && ring.effectColor.A == 1f, line);
        }
    }

    [Fact]
    public void A_body_reported_during_the_notice_hides_it_for_the_report_splash()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
        // No time runs between the events and the asserts, so the notice has to be hidden while
        // the report event is handled.
        EventManager.Invoke(GameEvent.ShowDeadBodyReportPanel, 6, 2);
        Assert.False(UIPage.GetPage<BeKilledPanel>()!.isActive());
        Assert.True(UIPage.GetPage<DeadBodyReportPanel>()!.isActive());
    }

    /// <summary>The elimination notice says who was put off the ship: the local player's number, name and head.</summary>
    [Fact]
    public void The_elimination_notice_names_and_shows_the_local_player()
    {
        using var stage = new MeetingStage(me: 4);
        var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(4)!;
        // A sprite made here cannot be mistaken for a default head, since Assert.Same compares the
        // reference.
        var own = new Engine.UI.Widgets.Sprite(
            new Engine.Graphics.Texture2D(4, 4),
            name: "own head"
        );
        record.SetBigHeadIcon(own);
        UIPage.ShowPage<EliminatedPanel>();
        var page = UIPage.GetPage<EliminatedPanel>()!;
        Assert.Contains(record.nickName, page.Find<MyText>("playerText")!.text);
        Assert.Contains("4", page.Find<MyText>("playerText")!.text);
        Assert.Same(own, page.Find<Engine.UI.Widgets.Image>("headImg")!.Sprite);
    }
}

/// <summary>
/// Follows a chat line from its event to two places: the history kept by ChatMgr and the rows of
/// the panel. The two can differ, so the tests check them separately.
/// </summary>
public sealed class ChatTests
{
    /// <summary>
    /// Reads the visible rows in child order. Inactive children are skipped, so a hidden row never
    /// counts as a line.
    /// </summary>
    private static List<string> Rows(ChatPanel page) =>
        page.Find("chatContent")!
            .Children.Where(r => r.ActiveSelf)
            .Select(r => r.FindDescendant("chatTxt")!.Get<MyText>()!.text)
            .ToList();

    [Fact]
    public void Lines_show_as_rows_own_ones_through_its_text_and_a_line_from_nobody_seated_is_dropped()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowChatPanel);
        var page = UIPage.GetPage<ChatPanel>()!;
        var other = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.nickName;
        EventManager.Invoke(GameEvent.OnSendChatMessage, 2, "galley?");
        EventManager.Invoke(GameEvent.OnSendChatMessage, 4, "vents");
        // No seat has number 12, so this line must reach neither the rows nor the history, and
        // both stay at two.
        EventManager.Invoke(GameEvent.OnSendChatMessage, 12, "ghost");

        Assert.Equal(
            [other + "：galley?", LanguageTable.GetCurrentText("115", "vents")],
            Rows(page)
        );
        Assert.Equal(2, ChatMgr.Instance.GetData()!.chatItemDatas.Count);
    }

    [Fact]
    public void Lines_while_hidden_stay_in_the_history_only_and_opening_again_empties_it_first()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowChatPanel);
        var page = UIPage.GetPage<ChatPanel>()!;
        EventManager.Invoke(GameEvent.OnSendChatMessage, 2, "one");
        EventManager.Invoke(GameEvent.HideChatPanel);
        EventManager.Invoke(GameEvent.OnSendChatMessage, 5, "two");
        Assert.Equal(2, ChatMgr.Instance.GetData()!.chatItemDatas.Count);
        // The second line came while the panel was hidden, so it is in the history but has no row.
        Assert.Single(Rows(page));

        EventManager.Invoke(GameEvent.ShowChatPanel);
        Assert.Empty(ChatMgr.Instance.GetData()!.chatItemDatas);
        // Opening again clears the history but not the rows: the one drawn before hiding is still
        // there, and the line sent meanwhile is not drawn late.
        Assert.Single(Rows(page));
    }

    [Fact]
    public void Rows_span_the_list_from_its_left_edge_and_the_send_button_and_field_are_captioned()
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowChatPanel);
        var page = UIPage.GetPage<ChatPanel>()!;
        EventManager.Invoke(GameEvent.OnSendChatMessage, 2, "galley?");
        // Gives the layout time to settle before sizes and positions are read.
        stage.Run(0.2f);

        var view = page.Find<UIRect>("chatScrollView")!;
        var content = page.Find<UIRect>("chatContent")!;
        Assert.Equal(view.Rect.Width, content.Rect.Width, 0.01f);
        var row = page.Find("chatContent")!.Children.First(r => r.ActiveSelf).Get<UIRect>()!;
        // The left edge is the anchored position less the pivot's share of the width: a row 200
        // wide with pivot 0.5 at X 100 starts at 0.
        Assert.InRange(row.AnchoredPosition.X - row.Size.X * row.Pivot.X, 0, 0.01f);
        Assert.Equal(
            LanguageTable.GetCurrentText("14023"),
            page.Find("chatSendBtn")!.FindDescendant("Text")!.Get<MyText>()!.text
        );
        Assert.Equal(
            LanguageTable.GetCurrentText("14024"),
            page.Find("inputField")!.FindDescendant("Placeholder")!.Get<MyText>()!.text
        );
    }

    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    public void The_list_scrolls_to_its_last_line_and_a_short_one_stays_at_the_top(int lines)
    {
        using var stage = new MeetingStage(me: 4);
        EventManager.Invoke(GameEvent.ShowChatPanel);
        var page = UIPage.GetPage<ChatPanel>()!;
        for (var i = 0; i < lines; i++)
            EventManager.Invoke(GameEvent.OnSendChatMessage, 2, "line");
        stage.Run(0.2f);
        var content = page.Find<UIRect>("chatContent")!;
        var view = page.Find<UIRect>("chatScrollView")!;
        // The offset is the part of the content that does not fit. With content 500 high and a
        // view of 308 it is 500 - 300 = 200; shorter content would give a negative number, which
        // is held at 0.
        var expected = MathF.Max(content.SizeDelta.Y - (view.Rect.Height - 8), 0);
        Assert.Equal(expected, content.AnchoredPosition.Y, 0.01f);
        // Keeps the formula honest: two lines must fit and thirty must overflow, or the check
        // above could pass with both sides at zero.
        Assert.Equal(lines > 10, expected > 0);
    }
}
