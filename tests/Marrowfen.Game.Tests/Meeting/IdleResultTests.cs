/*
 * Plays the end of a match with the idle prompt already open and checks where the player ends up.
 * EndWithPromptUp runs the shared scenario: it swaps the static scene and exit hooks for
 * recorders, raises the game-over reason and steps the stage in tenths of a second. It then hands
 * the recorded loads, the exit count and the result page to the test's own check.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The idle prompt around the end of a match won by a kill: reason banner, result page, way back.</summary>
public sealed class IdleResultTests
{
    // Seconds from the match's end: the banner (3), the winners' fade-in (1 + 1), the count (5), the fade-out (1).
    private const float FullRoute = 3 + 1 + 1 + GameOverPanel.GoHomeTime + 1;

    [Theory]
    [InlineData(0.5f)] // answered over the banner
    [InlineData(3.5f)] // answered over the result page
    [InlineData(7f)] // answered during the count
    public void An_answered_prompt_leaves_the_whole_result_page_and_its_way_to_the_waiting_room(
        float answerAt
    )
    {
        EndWithPromptUp(
            answerAt,
            (loads, exits, page) =>
            {
                Assert.Equal(0, exits);
                Assert.Equal([SceneDef.WaitingRoom], loads.Select(l => l.Scene));
                // The same time is expected for each answer: 3 + 1 + 1 + 5 + 1 gives 11 seconds,
                // so answering the prompt may neither shorten nor restart the route.
                Assert.InRange(loads[0].At, FullRoute - 0.2f, FullRoute + 0.2f);
                Assert.False(page.isActive());
            }
        );
    }

    [Fact]
    public void An_unanswered_prompt_stays_in_front_of_the_result_page_and_its_end_forces_the_exit()
    {
        EndWithPromptUp(
            answerAt: null,
            (loads, exits, page) =>
            {
                Assert.Empty(loads);
                Assert.Equal(1, exits);
                var prompt = UIPage.GetPage<CheckOperationPanel>()!.gameObject!;
                // Later siblings are drawn over earlier ones, so the higher index means the prompt
                // is in front.
                Assert.True(prompt.SiblingIndex > page.gameObject!.SiblingIndex);
            }
        );
    }

    /// <summary>
    /// A null answerAt leaves the prompt unanswered to the end. The check runs inside the try,
    /// while the pages still exist and before the hooks are put back.
    /// </summary>
    private static void EndWithPromptUp(
        float? answerAt,
        Action<List<(string Scene, float At)>, int, GameOverPanel> check
    )
    {
        using var stage = new MeetingStage(me: 4);
        stage.Host.Templates.Register(UIPath.CheckOperationPanel, CheckOperationPanel.Layout);
        // Fails the reward request at once, so the timing of the route does not hang on an answer.
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        var load = SessionHooks.LoadScene;
        var exit = MeetingHooks.ExitGame;
        var t = 0f;
        var loads = new List<(string, float)>();
        var exits = 0;
        // The lambda reads the loop's own t, so a load is stamped with the time at which its step
        // began. That can be a tenth early, which the 0.2 tolerance covers.
        SessionHooks.LoadScene = scene => loads.Add((scene, t));
        MeetingHooks.ExitGame = _ => exits++;
        try
        {
            UIPage.ShowPage<CheckOperationPanel>();
            GameOverReasonMgr.Instance.SetDeadBodyPlayerNumAndKillerPlayerNum(6, 7);
            EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, 3);
            // Runs two seconds past the full route, to about 13, so a late or second load would
            // still be recorded.
            for (; t < FullRoute + 2; t += 0.1f)
            {
                if (answerAt is { } at && t >= at && CheckOperationPanel.IsShow)
                    UIPage
                        .GetPage<CheckOperationPanel>()!
                        .Find("yesButton")!
                        .Get<MyButton>()!
                        .Click();
                stage.Run(0.1f);
            }
            check(loads, exits, UIPage.GetPage<GameOverPanel>()!);
        }
        finally
        {
            SessionHooks.LoadScene = load;
            MeetingHooks.ExitGame = exit;
        }
    }
}
