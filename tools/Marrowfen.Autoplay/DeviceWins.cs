/*
 * Plays the device mini-games by pointer alone. Each row in Games pairs a game type and step id
 * with a move, and Rows wraps that move in Settled so it starts after a short pause. Moves turn
 * page nodes into board points through At, then press, drag, tap or wait through ui.Play. Where
 * timing depends on the game, Until advances it frame by frame and checks a condition; the
 * shooting and telegraph moves also steer from inside that condition. A press is paired with a
 * release, and positions are read once the page stands still.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Autoplay;

/// <summary>
/// The win rows of the device games: what a player does with the pointer to finish each one. Moves read the
/// page only for what the player sees on it (which key lit, where the target is, which lamp is red).
/// </summary>
public static class DeviceWins
{
    /// <summary>
    /// The step by which Until advances the game, in seconds.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Built anew on each read, with the pause added to every row; a row added to Games gets it
    /// without further work.
    /// </summary>
    public static IEnumerable<MiniGameWin> Rows =>
        Games.Select(g => g with { Win = Settled(g.Win) });

    /// <summary>
    /// The bare rows, without the opening pause. They leave Close, Reports and StaysOpen at the
    /// record's defaults, so a game that ends differently has to name those arguments.
    /// </summary>
    private static IEnumerable<MiniGameWin> Games =>
        [
            new(
                TaskMiniGameType.RotateSteam,
                501,
                (ui, page, board) => Circle(ui, board, page, "valveImg", clockwise: true)
            ),
            new(TaskMiniGameType.OpenAirCon, 1202, CoolTheRedRoom),
            new(TaskMiniGameType.AdjustTemperature, 1201, SetTo26),
            new(TaskMiniGameType.VendingMachine, 901, BuyTheSketchedGoods),
            new(
                TaskMiniGameType.PoolTurnOnValve,
                801,
                (ui, page, board) => Circle(ui, board, page, "valveImg", clockwise: true)
            ),
            new(
                TaskMiniGameType.PoolTurnOffValve,
                802,
                (ui, page, board) => Circle(ui, board, page, "valveImg", clockwise: false)
            ),
            new(TaskMiniGameType.PlayPiano, 1001, PlayBack),
            new(
                TaskMiniGameType.Upload,
                1102,
                (ui, page, board) => PressAndWait(ui, board, page, "uploadBtn", 4.2f)
            ),
            new(
                TaskMiniGameType.Download,
                1101,
                (ui, page, board) => PressAndWait(ui, board, page, "downloadBtn", 4.2f)
            ),
            new(TaskMiniGameType.AdjustDirection, 1401, SailTheCourse),
            new(TaskMiniGameType.Shooting, 1501, ShootTwenty),
            new(TaskMiniGameType.CalibrateDistributor, 1601, CalibrateAll),
            new(TaskMiniGameType.EngineTelegraph, 1701, SetTheTelegraph),
            new(
                TaskMiniGameType.FillOilLoading,
                1801,
                (ui, page, board) => Hold(ui, board, page, "pressBtnAreaNode", 3.2f)
            ),
            new(
                TaskMiniGameType.FillOilUnloading,
                1802,
                (ui, page, board) => Hold(ui, board, page, "pressBtnAreaNode", 3.2f)
            ),
            new(TaskMiniGameType.O2Filler, 2301, SeatTheBottle),
            new(TaskMiniGameType.CleanRubbish, 2401, SwitchOnTheRobot),
            new(TaskMiniGameType.EmptyTrash, 2501, DropAllBags),
            new(TaskMiniGameType.FindStar, 2601, CentreTheConstellation),
            new(TaskMiniGameType.Cooking, 2701, CookSupper),
        ];

    // A page slides in as it opens; a player touches it once it stands still.
    private static Action<IMiniGamePlayer, UIPage, Node> Settled(
        Action<IMiniGamePlayer, UIPage, Node> win
    ) =>
        (ui, page, board) =>
        {
            // The wait comes before win because the moves look up their points when they run; a
            // point taken during the slide would be out of place by the time of the touch.
            ui.Play.Wait(0.4f);
            win(ui, page, board);
        };

    /// <summary>
    /// A missing node throws with its name as the message, which tells at once which page lookup
    /// failed.
    /// </summary>
    private static Vector2 At(Node board, UIPage page, string name) =>
        MiniGameDriver.At(board, page.Find(name) ?? throw new InvalidOperationException(name));

    private static Vector2 At(Node board, Node node) => MiniGameDriver.At(board, node);

    /// <summary>Waits a frame at a time until the condition holds, failing after a limit.</summary>
    public static void Until(IMiniGamePlayer ui, Func<bool> done, float seconds = 60)
    {
        // The condition is tested before the first wait, so one that already holds costs no time.
        // It runs once per frame, which lets callers put a pointer move inside it. The limit
        // counts the time passed to Wait, not the wall clock: 60 seconds is about 3600 frames.
        for (var waited = 0f; !done(); waited += Frame)
        {
            if (waited > seconds)
                throw new TimeoutException("the game never got there");
            ui.Play.Wait(Frame);
        }
    }

    private static void Circle(
        IMiniGamePlayer ui,
        Node board,
        UIPage page,
        string wheel,
        bool clockwise
    )
    {
        // The press lands at angle 0, to the right of the centre, where the circling also starts.
        // The sign of the sweep gives the direction, and 1400 over 200 steps is 7 a frame.
        var centre = At(board, page, wheel);
        const float radius = 120;
        ui.Play.Press(board, centre + new Vector2(radius, 0));
        // About seven degrees a frame keeps the wheel near its top speed for three and a half turns.
        var sweep = clockwise ? -1400f : 1400f;
        ui.Play.Circle(board, centre, radius, 0, sweep, 200);
        ui.Play.Release(board, centre + new Vector2(radius, 0));
        ui.Play.Wait(0.3f);
    }

    /// <summary>Taps the one cell whose red lamp is lit.</summary>
    public static void CoolTheRedRoom(IMiniGamePlayer ui, UIPage page, Node board)
    {
        // A cell without the lamp node or with an inactive one does not match. First throws if no
        // lamp is lit, so the page must be showing its red room already.
        var cell = page.gameObject!.GetAllInChildren<AirConSwitchItem>()
            .First(c => c.Node.FindDescendant("redLightBoxImg") is { ActiveInHierarchy: true });
        ui.Play.Tap(board, At(board, cell.Node.FindChild("roomNameImg")!));
    }

    public static void SetTo26(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var thermostat = (AdjustTemperaturePanel)page;
        var button = thermostat.Shown > 26 ? "tempDownBtn" : "tempUpBtn";
        // The number of taps is fixed from the first reading: 29 gives three taps down, 23 three
        // taps up and 26 none. This relies on one tap moving the display by one degree.
        for (var i = Math.Abs(thermostat.Shown - 26); i > 0; i--)
            ui.Play.Tap(board, At(board, page, button));
    }

    private static void BuyTheSketchedGoods(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var machine = (VendingMachinePanel)page;
        var wanted = ((VendingMachineData)page.data!).targetGoodsId;
        // The wanted id comes from the page's data; First throws if no goods on show carry it.
        Buy(ui, machine, board, machine.Goods.First(g => g.GoodsId == wanted));
    }

    /// <summary>Picks the goods, holds the reader until it pays, and waits for the machine's verdict.</summary>
    public static void Buy(
        IMiniGamePlayer ui,
        VendingMachinePanel page,
        Node board,
        VendingGoodsItem goods
    )
    {
        // The goods are picked before the reader is held. The hold lasts 0.2 seconds longer than
        // payTime so that it does not end just short of it.
        ui.Play.Tap(board, At(board, goods.Node.FindChild("goodsImg")!));
        Hold(ui, board, page, "payInputAreaNode", ((VendingMachineData)page.data!).payTime + 0.2f);
        ui.Play.Wait(1.6f);
    }

    private static void PlayBack(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var piano = (PlayPianoPanel)page;
        var stages = ((PlayPianoData)page.data!).keyCount;
        // Each stage plays one key more than the last: a keyCount of 3 gives runs of 1, 2 and 3
        // keys, six taps in all. The page is checked again before each stage because it can close
        // midway.
        for (var stage = 0; stage < stages && piano.isActive(); stage++)
            PlayStage(ui, piano, board, stage);
        ui.Play.Wait(0.3f);
    }

    /// <summary>Waits for the piano to finish showing the run, then plays it back.</summary>
    public static void PlayStage(IMiniGamePlayer ui, PlayPianoPanel piano, Node board, int stage)
    {
        // A page closed under the moves (a meeting, the end of the match) has nothing left to play.
        Until(ui, () => !piano.isActive() || piano.State == PlayPianoState.PlayerPlay);
        // Stage counts from zero, so stage 2 plays Order[0] to Order[2]. The Count check keeps the
        // index in range if the order is shorter, and the isActive check ends the run after a
        // close that also ended the wait.
        for (var n = 0; n <= stage && piano.isActive() && n < piano.Order.Count; n++)
            ui.Play.Tap(board, At(board, piano.Keys[piano.Order[n]].Node));
    }

    private static void PressAndWait(
        IMiniGamePlayer ui,
        Node board,
        UIPage page,
        string button,
        float seconds
    )
    {
        // For games that need one tap and then run by themselves; seconds must cover their whole
        // run.
        ui.Play.Tap(board, At(board, page, button));
        ui.Play.Wait(seconds);
    }

    private static void Hold(
        IMiniGamePlayer ui,
        Node board,
        UIPage page,
        string area,
        float seconds
    )
    {
        // The point is read once, so the release lands where the press did even if the node has
        // moved meanwhile.
        var at = At(board, page, area);
        ui.Play.Press(board, at);
        ui.Play.Wait(seconds);
        ui.Play.Release(board, at);
    }

    private static void SailTheCourse(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var ship = At(board, page, "ship");
        // Eighty steps over 1100 units move the ship just under 14 units at a time, not in one
        // jump.
        ui.Play.Drag(board, ship, ship + new Vector2(1100, 0), steps: 80);
    }

    private static void ShootTwenty(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var range = (ShootingPanel)page;
        // The steering point, offset from the "Game" node. Moves are made relative to it, 120
        // units to either side.
        var grip = At(board, page, "Game") + new Vector2(0, -150);
        var pressed = false;
        Until(
            ui,
            () =>
            {
                // A close under the moves (a meeting, the end of the match) takes the ship away with it.
                if (range.Score >= ShootingPanel.WinningScore || range.Player is not { } player)
                    return true;
                var ship = player.Node.LocalPosition.X;
                // The target is the enemy with the smallest Y, chosen again each frame. With no
                // enemies the gap is 0, which takes the release branch below and lets the ship
                // rest.
                var lowest = range.Enemies.OrderBy(e => e.Node.LocalPosition.Y).FirstOrDefault();
                var gap = lowest is null ? 0 : lowest.Node.LocalPosition.X - ship;
                // Within 12 units the ship counts as lined up, and letting go stops the steering.
                // With the ship at 100 and the enemy at 40 the gap is -60, so the pointer goes 120
                // to the left instead.
                if (MathF.Abs(gap) < 12)
                {
                    if (pressed)
                        ui.Play.Release(board, grip);
                    pressed = false;
                    return false;
                }
                // The pressed flag keeps this to one press per stretch of steering; later frames
                // only move the pointer.
                if (!pressed)
                    ui.Play.Press(board, grip);
                pressed = true;
                ui.Play.Move(board, grip + new Vector2(MathF.Sign(gap) * 120, 0));
                return false;
            }
        );
        // The game can be won or closed in the middle of steering, which would leave the pointer
        // down.
        if (pressed)
            ui.Play.Release(board, grip);
    }

    private static void CalibrateAll(IMiniGamePlayer ui, UIPage page, Node board)
    {
        // The dials are done in order, since the stage number picks both the dial angle and the
        // node, "switch0" to "switch2".
        for (var stage = 0; stage < 3; stage++)
            PressWhenUp(ui, (CalibrateDistributorPanel)page, board, stage);
    }

    /// <summary>Waits for the dial's arrow to come round to the top, then presses its switch as it passes.</summary>
    public static void PressWhenUp(
        IMiniGamePlayer ui,
        CalibrateDistributorPanel page,
        Node board,
        int stage
    )
    {
        // Accepts up to 8 degrees on either side of the top: 355 folds to 5 and passes, 20 does
        // not. The tap follows at once, before another frame turns the arrow on.
        Until(ui, () => Folded(page.DialAngle(stage)) < 8);
        ui.Play.Tap(board, At(board, page.Find("switch" + stage)!.FindChild("switchBtn")!));
    }

    /// <summary>
    /// Gives the distance from upright in degrees, 0 to 180, whatever the sign or number of turns:
    /// 725 gives 5, -350 gives 10 and 190 gives 170.
    /// </summary>
    private static float Folded(float z)
    {
        var a = MathF.Abs(z % 360);
        return a > 180 ? MathF.Abs(a - 360) : a;
    }

    private static void SetTheTelegraph(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var telegraph = (EngineTelegraphPanel)page;
        var hand = At(board, page, "handleImg");
        ui.Play.Press(board, hand);
        // The hand creeps 2 units a frame towards the target gear, reading Gear afresh each time.
        // At the right gear the step is 0 and the pointer stays down there until the game reports,
        // for which the limit is 20 seconds.
        Until(
            ui,
            () =>
            {
                if (ui.Reported)
                    return true;
                var step =
                    telegraph.Gear > telegraph.TargetGear ? -2
                    : telegraph.Gear < telegraph.TargetGear ? 2
                    : 0;
                hand += new Vector2(0, step);
                ui.Play.Move(board, hand);
                return false;
            },
            20
        );
        ui.Play.Release(board, hand);
    }

    private static void SeatTheBottle(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var bottle = At(board, page, "o2Bottle");
        // The drag is as long as the bottle's whole travel, from its smallest X to its largest.
        ui.Play.Drag(
            board,
            bottle,
            bottle + new Vector2(O2FillerPanel.bottleMaxX - O2FillerPanel.bottleMinX, 0)
        );
        ui.Play.Wait(3.4f);
    }

    private static void SwitchOnTheRobot(IMiniGamePlayer ui, UIPage page, Node board)
    {
        ui.Play.Tap(board, At(board, page, "robot"));
        // The end is taken from the game's report, not from a fixed time.
        Until(ui, () => ui.Reported);
    }

    private static void DropAllBags(IMiniGamePlayer ui, UIPage page, Node board)
    {
        for (var i = 1; i <= 3; i++)
        {
            // Looked up inside the loop, so each bag's position is read just before its own drag.
            var bag = At(board, page, "rubbish" + i);
            ui.Play.Drag(board, bag, bag + new Vector2(0, 500));
            ui.Play.Wait(0.4f);
        }
    }

    private static void CentreTheConstellation(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var telescope = (FindStarPanel)page;
        var centre = At(board, page, "telescope");
        // The sky is dragged a window's width at a time, as a player does, until the target sits in the middle.
        for (var i = 0; i < 20; i++)
        {
            // What is still missing is measured again each round. If the sky follows the pointer
            // one to one, a gap of 600 takes drags of 240, 240 and 120. Twenty rounds cap the loop
            // at 4800 units.
            var gap = telescope.TargetPosition - telescope.SkyPosition;
            var move = new Vector2(gap.X, gap.Y);
            if (move.Length() < 1)
                break;
            if (move.Length() > 240)
                move = Vector2.Normalize(move) * 240;
            // Half the move lies on each side of the centre, so the pointer stays within 120 units
            // of it.
            ui.Play.Drag(board, centre - move / 2, centre + move / 2);
        }
        ui.Play.Wait(0.3f);
    }

    private static void CookSupper(IMiniGamePlayer ui, UIPage page, Node board)
    {
        var stove = (CookingPanel)page;
        // ToList takes a copy first, since a tap that picks a slot may change Unpicked during the
        // loop.
        foreach (var slot in stove.Unpicked.ToList())
            ui.Play.Tap(board, At(board, stove.Slots[slot].Node.FindChild("foodImg")!));
        // Start is tapped only after the food is picked; the wait then outlasts cookingTime by a
        // tenth of a second.
        ui.Play.Tap(board, At(board, page, "startIconImg"));
        ui.Play.Wait(((CookingData)page.data!).cookingTime + 0.1f);
    }
}
