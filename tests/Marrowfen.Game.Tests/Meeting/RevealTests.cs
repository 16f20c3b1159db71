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
        Assert.All(
            page.Labels.Values,
            label => Assert.Equal(Engine.Graphics.Color.White, label.NameText!.label.Color)
        );
        stage.Run(1 + 3.1f);
        Assert.Equal(GameColors.DiscussName_Red, page.Labels[7].NameText!.label.Color);
        Assert.Equal(Engine.Graphics.Color.White, page.Labels[4].NameText!.label.Color);
    }
}
