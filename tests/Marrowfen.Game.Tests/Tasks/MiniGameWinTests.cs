using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>
/// One row per mini-game type: the step whose station opens it and the pointer moves that win it. Every row is
/// played in a small and a large window; a win reports the step once, closing early reports nothing, and an
/// opening after a win starts from scratch.
/// </summary>
[Collection(nameof(TaskPagesCollection))]
public sealed class MiniGameWinTests
{
    /// <summary>A game's row: what to open, how to win it, and how its page ends.</summary>
    public sealed record Game(
        TaskMiniGameType Type,
        int StepId,
        Action<MiniGameFixture, UIPage, Node> Win,
        string Close = "btnClose",
        int Reports = 1,
        bool StaysOpen = false
    );

    public static readonly IReadOnlyDictionary<TaskMiniGameType, Game> Games = new[]
    {
        new Game(
            TaskMiniGameType.LinkWire,
            1301,
            (ui, page, board) => LinkAll(ui, (LinkWirePanel)page, board)
        ),
        new Game(
            TaskMiniGameType.PullRudder,
            2001,
            (ui, page, board) => HoldRudder(ui, (PullRudderPanel)page, board),
            StaysOpen: true
        ),
        new Game(
            TaskMiniGameType.FixAntenna,
            2201,
            (ui, page, board) => TurnDish(ui, (FixAntennaPanel)page, board)
        ),
        new Game(
            TaskMiniGameType.BookrackOutFire,
            1901,
            (ui, page, board) => SprayAll(ui, (OutFirePanel)page, board)
        ),
        new Game(
            TaskMiniGameType.TrashBoxOutFire,
            1902,
            (ui, page, board) => SprayAll(ui, (OutFirePanel)page, board)
        ),
        new Game(
            TaskMiniGameType.ElecSwitch,
            2101,
            (ui, page, board) => FlipAll(ui, board),
            Reports: 5
        ),
        new Game(
            TaskMiniGameType.Addition,
            101,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new Game(
            TaskMiniGameType.SequenceInput,
            201,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new Game(
            TaskMiniGameType.RandomInput,
            301,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new Game(
            TaskMiniGameType.Waiting,
            601,
            (ui, _, _) => ui.Play.Wait(MiniGameMgr.Instance.waitingTimeData.waitingTime + 0.2f),
            Close: "closeBtn"
        ),
        new Game(
            TaskMiniGameType.IDAuthenticate,
            701,
            (ui, page, board) => SwipePass(ui, (IDAuthenticatePanel)page, board)
        ),
        new Game(
            TaskMiniGameType.BodyCheck,
            401,
            (ui, _, _) => ui.Play.Wait(MiniGameMgr.Instance.bodyCheckData.bodyCheckTime + 0.2f)
        ),
    }
        .Concat(DeviceWinRows.Rows)
        .ToDictionary(g => g.Type);

    /// <summary>Keys in the answer the page asks for and confirms it.</summary>
    private static void TypeAnswer(MiniGameFixture ui, Node board)
    {
        foreach (var digit in MiniGameMgr.Instance.inputNumData.resultStr!)
            ui.Play.Tap(board, InputNumPanel.KeyAt(digit.ToString()));
        ui.Play.Tap(board, InputNumPanel.KeyAt(InputNumPanel.Confirm));
    }

    private static void SwipePass(MiniGameFixture ui, IDAuthenticatePanel page, Node board)
    {
        ui.Play.Drag(board, page.CardHome, page.Reader, 10, release: false);
        ui.Play.Wait(MiniGameMgr.Instance.idAuthenticateData.idleTime + 0.2f);
    }

    private static void HoldRudder(MiniGameFixture ui, PullRudderPanel page, Node board)
    {
        ui.Play.Drag(board, page.HandleAt(30), page.HandleAt(page.TargetAngle), 16, release: false);
        ui.Play.Wait(MiniGameMgr.Instance.pullRudderData.holdTime + 0.3f);
    }

    /// <summary>Circles the finger round the dish, slower as it nears the signal, then waits aligned.</summary>
    private static void TurnDish(MiniGameFixture ui, FixAntennaPanel page, Node board)
    {
        const float radius = 220;
        var angle = 0f;
        ui.Play.Press(board, page.DishCentre + new Vector2(radius, 0));
        for (
            var frame = 0;
            frame < 900 && page.isActive() && !(page.Aligned && MathF.Abs(page.Speed) < 0.05f);
            frame++
        )
        {
            var error = page.TargetAngle - page.TrackedAngle;
            angle += Math.Clamp(error * 0.06f - page.Speed * 0.5f, -4, 4);
            var a = angle * MathF.PI / 180;
            ui.Play.Move(board, page.DishCentre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        ui.Play.Wait(1.3f);
    }

    /// <summary>Grabs the extinguisher and holds its spray on each fire in turn until it dies.</summary>
    private static void SprayAll(MiniGameFixture ui, OutFirePanel page, Node board)
    {
        var hand = page.HandlePoint;
        ui.Play.Press(board, hand);
        while (page.RemainFirePoint > 0 && page.BurningSpots.Count > 0)
        {
            var target = hand + page.BurningSpots[0] - page.SprayPoint;
            for (var i = 1; i <= 8; i++)
                ui.Play.Move(board, Vector2.Lerp(hand, target, i / 8f));
            hand = target;
            ui.Play.Wait(0.7f);
        }
    }

    /// <summary>Flips every lever on; the server's record of the repair then comes back finished.</summary>
    private static void FlipAll(MiniGameFixture ui, Node board)
    {
        for (var i = 0; i < ElecSwitchPanel.Columns; i++)
            ui.Play.Tap(board, ElecSwitchPanel.Column(i));
        var repair = TasksMgr.GetTaskConfigById(21)!;
        repair.subTasks.ForEach(s => s.isFinished = true);
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, repair);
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

    private static void LinkAll(MiniGameFixture ui, LinkWirePanel page, Node board)
    {
        for (var colour = 0; colour < GameConst.LinkWireCount; colour++)
            ui.Play.Drag(
                board,
                LinkWirePanel.TopSocket(page.TopColours.ToList().IndexOf(colour)),
                LinkWirePanel.BottomSocket(colour)
            );
    }

    private static (MiniGameFixture Ui, UIPage Page, Node Board) Open(Game game, bool large)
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
        Assert.All(ui.Reports, r => Assert.Equal(game.StepId / 100, r.Step.taskId));
        Assert.True(ui.Reports[^1].Complete);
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
        ui.Play.Release(board, Vector2.Zero);
        if (page.isActive())
            page.Hide();
        ui.Reports.Clear();
        var again = ui.OpenType(game.Type, game.StepId);
        ui.Host.RunFor(0.5f);
        Assert.Empty(ui.Reports);
        game.Win(ui, again, MiniGameFixture.Board(again));
        ui.Host.RunFor(1.2f);
        Assert.Equal(game.Reports, ui.Reports.Count);
    }
}
