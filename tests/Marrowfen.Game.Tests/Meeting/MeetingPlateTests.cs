using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class MeetingPlateTests
{
    /// <summary>
    /// The reporter's horn on a plate on either side of the table stands clear of the votes cast for that
    /// player and of the "Voted" mark, so neither hides the other.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void The_reporters_horn_covers_neither_the_voters_badges_nor_the_voted_mark(int reporter)
    {
        using var stage = new MeetingStage(me: 4);
        var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(reporter)!;
        record.SetIsReporter(true);
        record.isVoted.Value = true;
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        var page = UIPage.GetPage<DiscussPanel>()!;
        stage.Run(0.1f);
        page.UpdateTrumpetImg();
        var row = page.Rows[reporter].Node;
        var horn = Rect(row.FindDescendant("trumpetImg")!);
        Assert.True(row.FindDescendant("trumpetImg")!.ActiveSelf);
        Assert.False(Overlap(horn, Rect(row.FindDescendant("votedIcon")!)), "the voted mark");

        var votes = Enumerable.Repeat(0, 10).ToList();
        votes[0] = votes[1] = votes[4] = reporter;
        EventManager.Invoke(Message.VoteResultRespMsg, votes);
        stage.Run(2.1f);
        foreach (var voter in new[] { 1, 2, 5 })
            Assert.False(Overlap(horn, Rect(page.Badges[voter])), $"voter {voter}'s badge");
    }

    [Fact]
    public void A_dead_players_seat_number_lies_over_the_skull()
    {
        using var stage = new MeetingStage(me: 4);
        var dead = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(5)!;
        dead.SetIsDie(true);
        dead.SetPlayerState(Gameserver.PlayerState.Dead);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        stage.Run(0.1f);
        var row = UIPage.GetPage<DiscussPanel>()!.Rows[5].Node;
        var skull = row.FindDescendant("iconState")!;
        var number = row.FindDescendant("playerNumImg")!;
        Assert.True(skull.ActiveInHierarchy);
        Assert.True(number.ActiveInHierarchy);
        Assert.Same(skull.Parent, number.Parent);
        Assert.True(number.SiblingIndex > skull.SiblingIndex, "the skull is drawn over the number");
        Assert.True(Overlap(Rect(skull), Rect(number)));
    }

    /// <summary>
    /// A seat shows the head picture the passenger list fetched for its player, so a robot's seat shows the
    /// robot's own look; a player whose picture has not come shows the seat number's drawn head.
    /// </summary>
    [Fact]
    public void A_seat_shows_its_players_own_head_picture()
    {
        using var stage = new MeetingStage(me: 4);
        var own = new Engine.UI.Widgets.Sprite(
            new Engine.Graphics.Texture2D(4, 4),
            name: "own head"
        );
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(3)!.SetBigHeadIcon(own);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        stage.Run(0.1f);
        var rows = UIPage.GetPage<DiscussPanel>()!.Rows;
        Assert.Same(
            own,
            rows[3].Node.FindDescendant("headImg")!.Get<Engine.UI.Widgets.Image>()!.Sprite
        );
        Assert.NotSame(
            own,
            rows[5].Node.FindDescendant("headImg")!.Get<Engine.UI.Widgets.Image>()!.Sprite
        );
    }
}
