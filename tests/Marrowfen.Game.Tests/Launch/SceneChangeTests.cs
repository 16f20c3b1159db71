using Brimlet.UI;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>What a scene change clears and raises on the way to the next scene.</summary>
public sealed class SceneChangeTests
{
    [Fact]
    public void The_waiting_room_opens_behind_the_loading_page_and_a_fade_cut_short_leaves_no_dark_screen()
    {
        using var h = new LaunchHarness();
        UiLayouts.Register(h.Engine.Templates);
        UIPage.ClearAllPage();
        Assert.NotNull(UIRoot.Instance);
        // The role reveal was halfway through its fade when the room sent everyone back.
        Lineup.SetBrightness(0.4f);

        SceneUtil.Instance.LoadScene(SceneDef.WaitingRoom);
        Assert.Equal(1f, Lineup.Brightness()!.brightness);
        Assert.True(UIPage.GetPage<LoadingPanel>()?.isActive());

        h.Frames(2);
        Assert.True(UIPage.GetPage<LoadingPanel>()?.isActive());
        Assert.Equal(GameState.Waiting, GameContext.CurrentGameState);
    }
}
