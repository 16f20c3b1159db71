/*
 * Plays each mini-game to its win, closes it early and plays it twice, at two window sizes.
 * MiniGameWins.All supplies the rows, ForTest replaces the moves of two of them, and Rows pairs
 * each type with both sizes for the theories. A theory looks its row up in Games, opens the page
 * through Open, runs the row's Win delegate and then compares the fixture's Reports with what the
 * row expects. Running the host after the moves gives closing pages time to finish.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Autoplay;
using Marrowfen.Engine;
using R3;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>
/// One row per mini-game type: the step whose station opens it and the pointer moves that win it. Every row is
/// played in a small and a large window; a win reports the step once, closing early reports nothing, and an
/// opening after a win starts from scratch.
/// </summary>
[Collection(nameof(TaskPagesCollection))]
public sealed class MiniGameWinTests
{
    /// <summary>
    /// ToDictionary throws on a repeated type, so a type can have just one row.
    /// </summary>
    public static readonly IReadOnlyDictionary<TaskMiniGameType, MiniGameWin> Games = MiniGameWins
        .All.Select(ForTest)
        .ToDictionary(g => g.Type);

    // Two rows need what only a test has: a station room set for the air conditioner, and the server's
    // answer that the fuse board's repair is done.
    private static MiniGameWin ForTest(MiniGameWin game) =>
        game.Type switch
        {
            TaskMiniGameType.OpenAirCon => game with { Win = CoolRoomSeven },
            TaskMiniGameType.ElecSwitch => game with
            {
                Win = (ui, page, board) =>
                {
                    game.Win(ui, page, board);
                    var repair = TasksMgr.GetTaskConfigById(21)!;
                    // The page closes only for a repair whose steps are all finished, so the flags
                    // are set before the event is raised.
                    repair.subTasks.ForEach(s => s.isFinished = true);
                    EventManager.Invoke(GameEvent.OnUrgentTaskDone, repair);
                },
            },
            _ => game,
        };

    private static void CoolRoomSeven(IMiniGamePlayer player, UIPage page, Node board)
    {
        var ui = (MiniGameFixture)player;
        // The room is written before the game is opened again, so that the new opening reads it.
        // The page returned there is dropped and the moves run on the one passed in, which relies
        // on the type reusing its page.
        TasksMgr.Instance.GetTaskInfoById(12)!.subTasks[1].roomId = 7;
        ui.OpenType(TaskMiniGameType.OpenAirCon, 1202);
        DeviceWins.CoolTheRedRoom(ui, page, board);
    }

    public static readonly Vector2 Small = new(1024, 473);
    public static readonly Vector2 Large = new(2560, 1440);

    public static TheoryData<TaskMiniGameType, bool> Rows()
    {
        var rows = new TheoryData<TaskMiniGameType, bool>();
        foreach (var type in Games.Keys)
        {
            rows.Add(type, false);
            rows.Add(type, true);
        }
        return rows;
    }

    private static (MiniGameFixture Ui, UIPage Page, Node Board) Open(MiniGameWin game, bool large)
    {
        var ui = new MiniGameFixture(large ? Large : Small);
        var page = ui.OpenType(game.Type, game.StepId);
        return (ui, page, MiniGameFixture.Board(page));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_win_by_pointer_reports_the_step_once_and_closes(TaskMiniGameType type, bool large)
    {
        var game = Games[type];
        var (ui, page, board) = Open(game, large);
        using var _ = ui;
        game.Win(ui, page, board);
        ui.Host.RunFor(1.2f);
        Assert.Equal(game.Reports, ui.Reports.Count);
        // Integer division gives the task from the step: 1202 / 100 is 12.
        Assert.All(ui.Reports, r => Assert.Equal(game.StepId / 100, r.Step.taskId));
        Assert.True(ui.Reports[^1].Complete);
        // Some games stay on screen after their win, so the row says which outcome is right.
        Assert.Equal(game.StaysOpen, page.isActive());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Closing_early_reports_nothing_and_leaves_no_sound_looping(
        TaskMiniGameType type,
        bool large
    )
    {
        var game = Games[type];
        var (ui, page, board) = Open(game, large);
        using var _ = ui;
        ui.Host.RunFor(0.3f);
        ui.Play.Tap(board, MiniGameDriver.At(board, page.Find(game.Close)!));
        ui.Host.RunFor(1.2f);
        Assert.Empty(ui.Reports);
        Assert.False(page.isActive());
        Assert.Empty(ui.Looping);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_opening_after_a_win_starts_afresh_and_wins_again(
        TaskMiniGameType type,
        bool large
    )
    {
        var game = Games[type];
        var (ui, page, board) = Open(game, large);
        using var _ = ui;
        game.Win(ui, page, board);
        ui.Host.RunFor(1.2f);
        // A win may end with the pointer still held, and the next opening must not begin in the
        // middle of a press.
        ui.Play.Release(board, Vector2.Zero);
        if (page.isActive())
            page.Hide();
        // Cleared only after the release and the hide, since either can add a report: letting the
        // rudder go withdraws its win.
        ui.Reports.Clear();
        var again = ui.OpenType(game.Type, game.StepId);
        ui.Host.RunFor(0.5f);
        // Progress kept from the first win would report here before any move is made.
        Assert.Empty(ui.Reports);
        game.Win(ui, again, MiniGameFixture.Board(again));
        ui.Host.RunFor(1.2f);
        Assert.Equal(game.Reports, ui.Reports.Count);
    }

    [Fact]
    public void A_meeting_closing_the_shooter_mid_play_ends_the_moves_quietly()
    {
        var game = Games[TaskMiniGameType.Shooting];
        var (ui, page, board) = Open(game, large: false);
        using var _ = ui;
        // Set up before the moves start, so the close request arrives while Win is still playing.
        // Win then has to return without throwing or waiting for a score the closed page cannot
        // reach.
        using var meeting = Observable
            .Timer(TimeSpan.FromSeconds(1))
            .Subscribe(_ => EventManager.Invoke(GameEvent.CloseMiniGame));
        game.Win(ui, page, board);
        Assert.False(page.isActive());
        Assert.Empty(ui.Reports);
    }
}
