/*
 * Opens the game-over page on a meeting stage where the local player is number 4 and the reward
 * request fails, so the page has to manage without a reward. One test looks at the poses and their
 * layers, the other at leaving the page when the server refuses.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class ResultTests
{
    [Fact]
    public void After_a_crew_win_every_seat_poses_and_the_last_two_slots_are_unlit()
    {
        using var stage = new MeetingStage(me: 4);
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        UIPage.ShowPage<GameOverPanel>(true);
        var page = UIPage.GetPage<GameOverPanel>()!;
        Assert.Equal(10, page.Poses.Count);
        // Poses are indexed from 0, so index 9 is the tenth slot, while index 7 is the last one
        // still on the lit layer.
        Assert.Equal(MeetingLayers.Of("Unlit"), page.Poses[9].Node.Layer);
        Assert.Equal(MeetingLayers.Of("Projection"), page.Poses[7].Node.Layer);
    }

    [Fact]
    public void With_the_idle_prompt_up_leaving_sends_the_exit_and_a_refused_exit_gives_the_button_back()
    {
        using var stage = new MeetingStage(me: 4);
        stage.Host.Templates.Register(UIPath.CheckOperationPanel, CheckOperationPanel.Layout);
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        var exits = 0;
        // The refusal is delivered inside the call itself, and the counter tells one request from
        // two.
        MeetingHooks.ExitGame = answer =>
        {
            exits++;
            answer(
                false,
                new SocketLib.RecivedMessage { head = new Head.RspHead { Msg = "busy" } }
            );
        };
        UIPage.ShowPage<CheckOperationPanel>();
        UIPage.ShowPage<GameOverPanel>(true);
        var page = UIPage.GetPage<GameOverPanel>()!;
        var button = page.Find("goHomeBtn")!;
        // Nobody clicks during this wait: the first exit comes from the page's own countdown.
        stage.Run(1 + 1 + GameOverPanel.GoHomeTime + 0.2f);

        Assert.Equal(1, exits);
        Assert.Equal("busy", stage.Raised.Last(r => r.Name == GameEvent.ShowToast).Arg);
        Assert.True(page.isActive());
        Assert.False(page.IsExit);
        Assert.True(button.ActiveSelf);
        // A second request proves that the returned button works and is not merely visible.
        button.Get<MyButton>()!.Click();
        Assert.Equal(2, exits);
    }
}
