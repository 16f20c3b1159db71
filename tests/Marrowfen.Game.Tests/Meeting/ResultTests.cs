using Brimlet.UI;
using Game.NetWork;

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
        Assert.Equal(MeetingLayers.Of("Unlit"), page.Poses[9].Node.Layer);
        Assert.Equal(MeetingLayers.Of("Projection"), page.Poses[7].Node.Layer);
    }
}
