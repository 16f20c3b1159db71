using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Autoplay;

/// <summary>What plays a mini-game: the pointer, and whether the game has reported its step yet.</summary>
public interface IMiniGamePlayer
{
    MiniGameDriver Play { get; }
    bool Reported { get; }
}

/// <summary>
/// One mini-game type: the step whose station opens it, the pointer moves that win it, and how its page ends.
/// Moves read the page only for what a player sees on it.
/// </summary>
public sealed record MiniGameWin(
    TaskMiniGameType Type,
    int StepId,
    Action<IMiniGamePlayer, UIPage, Node> Win,
    string Close = "btnClose",
    int Reports = 1,
    bool StaysOpen = false
);

/// <summary>The winning moves of every mini-game type, shared by the win tests and the automatic player.</summary>
public static class MiniGameWins
{
    public static readonly IReadOnlyList<MiniGameWin> All = new[]
    {
        new MiniGameWin(
            TaskMiniGameType.LinkWire,
            1301,
            (ui, page, board) => LinkAll(ui, (LinkWirePanel)page, board)
        ),
        new MiniGameWin(
            TaskMiniGameType.PullRudder,
            2001,
            (ui, page, board) => HoldRudder(ui, (PullRudderPanel)page, board),
            StaysOpen: true
        ),
        new MiniGameWin(
            TaskMiniGameType.FixAntenna,
            2201,
            (ui, page, board) => TurnDish(ui, (FixAntennaPanel)page, board)
        ),
        new MiniGameWin(
            TaskMiniGameType.BookrackOutFire,
            1901,
            (ui, page, board) => SprayAll(ui, (OutFirePanel)page, board)
        ),
        new MiniGameWin(
            TaskMiniGameType.TrashBoxOutFire,
            1902,
            (ui, page, board) => SprayAll(ui, (OutFirePanel)page, board)
        ),
        new MiniGameWin(
            TaskMiniGameType.ElecSwitch,
            2101,
            (ui, page, board) => FlipAll(ui, board),
            Reports: 5
        ),
        new MiniGameWin(
            TaskMiniGameType.Addition,
            101,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new MiniGameWin(
            TaskMiniGameType.SequenceInput,
            201,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new MiniGameWin(
            TaskMiniGameType.RandomInput,
            301,
            (ui, _, board) => TypeAnswer(ui, board),
            Close: "closeBtn"
        ),
        new MiniGameWin(
            TaskMiniGameType.Waiting,
            601,
            (ui, _, _) => ui.Play.Wait(MiniGameMgr.Instance.waitingTimeData.waitingTime + 0.2f),
            Close: "closeBtn"
        ),
        new MiniGameWin(
            TaskMiniGameType.IDAuthenticate,
            701,
            (ui, page, board) => SwipePass(ui, (IDAuthenticatePanel)page, board)
        ),
        new MiniGameWin(
            TaskMiniGameType.BodyCheck,
            401,
            (ui, _, _) => ui.Play.Wait(MiniGameMgr.Instance.bodyCheckData.bodyCheckTime + 0.2f)
        ),
    }
        .Concat(DeviceWins.Rows)
        .ToList();

    /// <summary>Keys in the answer the page asks for and confirms it.</summary>
    public static void TypeAnswer(IMiniGamePlayer ui, Node board)
    {
        foreach (var digit in MiniGameMgr.Instance.inputNumData.resultStr!)
            ui.Play.Tap(board, InputNumPanel.KeyAt(digit.ToString()));
        ui.Play.Tap(board, InputNumPanel.KeyAt(InputNumPanel.Confirm));
    }

    public static void SwipePass(IMiniGamePlayer ui, IDAuthenticatePanel page, Node board)
    {
        ui.Play.Drag(board, page.CardHome, page.Reader, 10, release: false);
        ui.Play.Wait(MiniGameMgr.Instance.idAuthenticateData.idleTime + 0.2f);
    }

    public static void HoldRudder(IMiniGamePlayer ui, PullRudderPanel page, Node board)
    {
        ui.Play.Drag(board, page.HandleAt(30), page.HandleAt(page.TargetAngle), 16, release: false);
        ui.Play.Wait(MiniGameMgr.Instance.pullRudderData.holdTime + 0.3f);
    }

    /// <summary>Circles the finger round the dish, slower as it nears the signal, then waits aligned.</summary>
    public static void TurnDish(IMiniGamePlayer ui, FixAntennaPanel page, Node board)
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
    private const int MaxSprayRounds = 60;

    public static void SprayAll(IMiniGamePlayer ui, OutFirePanel page, Node board)
    {
        var hand = page.HandlePoint;
        ui.Play.Press(board, hand);
        // A page closed under the moves (a meeting, the end of the match) or a fire that will not go out
        // ends the spraying.
        for (
            var round = 0;
            round < MaxSprayRounds
                && page.isActive()
                && page.RemainFirePoint > 0
                && page.BurningSpots.Count > 0;
            round++
        )
        {
            var target = hand + page.BurningSpots[0] - page.SprayPoint;
            for (var i = 1; i <= 8; i++)
                ui.Play.Move(board, Vector2.Lerp(hand, target, i / 8f));
            hand = target;
            ui.Play.Wait(0.7f);
        }
    }

    /// <summary>Flips every lever on; the server's record of the repair then comes back finished.</summary>
    public static void FlipAll(IMiniGamePlayer ui, Node board)
    {
        for (var i = 0; i < ElecSwitchPanel.Columns; i++)
            ui.Play.Tap(board, ElecSwitchPanel.Column(i));
    }

    public static void LinkAll(IMiniGamePlayer ui, LinkWirePanel page, Node board)
    {
        for (var colour = 0; colour < GameConst.LinkWireCount; colour++)
            ui.Play.Drag(
                board,
                LinkWirePanel.TopSocket(page.TopColours.ToList().IndexOf(colour)),
                LinkWirePanel.BottomSocket(colour)
            );
    }

    public static MiniGameWin? For(TaskMiniGameType type) =>
        All.FirstOrDefault(w => w.Type == type);
}
