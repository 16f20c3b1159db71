/*
 * Runs real scene changes inside a LaunchHarness, one called straight on SceneUtil and one asked
 * for by a pushed host message. Each test first puts shared screen state, the brightness or the
 * orientation, into the wrong value, then checks what the change to the next scene made of it.
 */
using Brimlet.UI;
using Marrowfen.Engine.Platform;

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

        // The two checks after this call come before any frame has run, so the brightness reset
        // and the loading page must both happen inside LoadScene itself, not in a later step.
        SceneUtil.Instance.LoadScene(SceneDef.WaitingRoom);
        Assert.Equal(1f, Lineup.Brightness()!.brightness);
        Assert.True(UIPage.GetPage<LoadingPanel>()?.isActive());

        h.Frames(2);
        Assert.True(UIPage.GetPage<LoadingPanel>()?.isActive());
        Assert.Equal(GameState.Waiting, GameContext.CurrentGameState);
    }

    [Fact]
    public void The_lobby_turns_the_window_to_the_landscape_its_pages_are_laid_out_for()
    {
        using var h = new LaunchHarness();
        h.Engine.Scenes.Register(SceneDef.MarrowfenTest, LobbyScene.Build);
        // Portrait first, so that landscape can only come from the lobby; the orientation is
        // static, so the last line turns it back.
        OrientationHelper.ChangeOrientationPortrait();

        h.Host.Push("SetUnityScene", """{"scene_name":"MarrowfenTest"}""");
        h.Frames(2);

        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.MarrowfenTest));
        Assert.Equal(Orientation.Landscape, OrientationHelper.Current);
        OrientationHelper.ChangeOrientationPortrait();
    }
}
