/*
 * Drives the device mini-games with simulated pointer moves and checks how they fail, reset, close
 * and stop their sounds. A test builds a MiniGameFixture, opens one page for a step, makes moves
 * through ui.Play or the shared DeviceWins helpers, then reads the page's state and the fixture's
 * Reports, Played and Looping records. Time passes only as the host is run, so the waits decide
 * which phase a device is in when it is checked. The fixture replaces static hooks and listeners,
 * so it has to be disposed before the next one is built, and the collection keeps these tests from
 * running in parallel.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Autoplay;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>How the devices fail a player, and what they leave behind when they close or their scene goes.</summary>
[Collection(nameof(TaskPagesCollection))]
public sealed class DeviceTests
{
    /// <summary>
    /// Opens the page at the small window size and lets it settle for 0.4 s on top of the 0.4 s
    /// OpenType already runs. T must be the page class of the type, or the cast throws. The caller
    /// owns the fixture and has to dispose it.
    /// </summary>
    private static (MiniGameFixture Ui, T Page, Node Board) Open<T>(TaskMiniGameType type, int step)
        where T : UIPage
    {
        var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (T)ui.OpenType(type, step);
        ui.Play.Wait(0.4f);
        return (ui, page, MiniGameFixture.Board(page));
    }

    private static Vector2 At(Node board, Node node) => MiniGameDriver.At(board, node);

    /// <summary>
    /// Each row holds a type, a step of its task and the loop expected while it runs. The step
    /// divided by 100 gives the task, but the sound's number need not match it: step 1801 belongs
    /// to task 18 and loops a Task_03 sound.
    /// </summary>
    public static TheoryData<TaskMiniGameType, int, string> LoopingDevices() =>
        new()
        {
            { TaskMiniGameType.RotateSteam, 501, AudioName.Task_07_steamValveRun },
            { TaskMiniGameType.PoolTurnOnValve, 801, AudioName.Task_08_water },
            { TaskMiniGameType.Download, 1101, AudioName.Task_00_downloadData },
            { TaskMiniGameType.FillOilLoading, 1801, AudioName.Task_03_machineRunLow },
            { TaskMiniGameType.O2Filler, 2301, AudioName.Task_16_inflateO2 },
            { TaskMiniGameType.CleanRubbish, 2401, AudioName.Task_05_rub },
        };

    /// <summary>Starts the device's loop the way a player does.</summary>
    private static void StartLoop(MiniGameFixture ui, UIPage page, Node board)
    {
        // A page without a case gets no gesture. The steam and pool valve rows fall through here,
        // so their loop has to be running already once the page has opened.
        switch (page)
        {
            case UploadDownloadPanel:
                ui.Play.Tap(board, At(board, page.Find("downloadBtn")!));
                break;
            case FillOilPanel:
                // The press is never released, so the button is still held when the caller goes
                // on.
                ui.Play.Press(board, At(board, page.Find("pressBtnAreaNode")!));
                ui.Play.Wait(0.5f);
                break;
            case O2FillerPanel:
                var bottle = At(board, page.Find("o2Bottle")!);
                ui.Play.Drag(board, bottle, bottle + new Vector2(470, 0));
                // Outlasts the 0.1 s move that seats the bottle on the valve after the release.
                ui.Play.Wait(0.3f);
                break;
            case CleanRubbishPanel:
                ui.Play.Tap(board, At(board, page.Find("robot")!));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(LoopingDevices))]
    public void A_device_destroyed_while_running_leaves_no_sound_looping(
        TaskMiniGameType type,
        int step,
        string loop
    )
    {
        var ui = new MiniGameFixture(MiniGameWinTests.Small);
        using var _ = ui;
        var page = ui.OpenType(type, step);
        ui.Play.Wait(0.4f);
        StartLoop(ui, page, MiniGameFixture.Board(page));
        // Guards the last assertion, which would pass for a device that never made a sound.
        Assert.Contains(loop, ui.Looping);
        // Leaving the match after a kick destroys the scene with the page still open.
        ui.Host.Scenes.Register("waiting_room", _ => { });
        ui.Host.Scenes.Load("waiting_room");
        ui.Host.RunFor(0.2f);
        // Checks for an empty set rather than for the row's own sound, so a second loop left
        // behind by the page fails too.
        Assert.Empty(ui.Looping);
    }

    [Fact]
    public void The_pool_stands_low_until_the_valve_fills_it_and_the_robot_hint_goes_once_it_runs()
    {
        var (ui, page, board) = Open<InjectWaterPanel>(TaskMiniGameType.PoolTurnOnValve, 801);
        using (ui)
        {
            // Two images stand for the pool, so both are checked before and after the win: exactly
            // one of them may show.
            Assert.True(page.Find("poolImg_empty")!.ActiveSelf);
            Assert.False(page.Find("poolImg")!.ActiveSelf);
            DeviceWins
                .Rows.First(r => r.Type == TaskMiniGameType.PoolTurnOnValve)
                .Win(ui, page, board);
            Assert.Single(ui.Reports);
            Assert.True(page.Find("poolImg")!.ActiveSelf);
            Assert.False(page.Find("poolImg_empty")!.ActiveSelf);
        }

        // The first fixture is disposed by now. Two alive at once would share the static sound
        // hooks, and the later Dispose of one would take them from the other.
        var (robotUi, robot, floor) = Open<CleanRubbishPanel>(TaskMiniGameType.CleanRubbish, 2401);
        using (robotUi)
        {
            Assert.True(robot.Find("tipTxt")!.ActiveSelf);
            StartLoop(robotUi, robot, floor);
            Assert.False(robot.Find("tipTxt")!.ActiveSelf);
        }
    }

    [Fact]
    public void The_cleaning_robot_sweeps_a_piece_lying_right_under_it_instead_of_turning_for_ever()
    {
        var (ui, page, board) = Open<CleanRubbishPanel>(TaskMiniGameType.CleanRubbish, 2401);
        using (ui)
        {
            var robot = page.Find("robot")!;
            // Puts the pieces at zero distance from the robot, where the offset between them gives
            // no direction to turn to.
            foreach (var piece in page.Rubbish.Where(p => p.ActiveSelf))
                piece.Position = robot.Position;
            StartLoop(ui, page, board);
            // An upper limit in simulated time: a robot that only turns would still have rubbish
            // left after it.
            ui.Play.Wait(12);
            Assert.Equal(0, page.RubbishLeft);
            Assert.Single(ui.Reports);
        }
    }

    [Fact]
    public void Closing_while_the_bottle_seats_keeps_the_filling_sound_off()
    {
        var (ui, page, board) = Open<O2FillerPanel>(TaskMiniGameType.O2Filler, 2301);
        using var _ = ui;
        var bottle = At(board, page.Find("o2Bottle")!);
        ui.Play.Drag(board, bottle, bottle + new Vector2(470, 0));
        // The release starts the 0.1 s move onto the valve; the page closes in the middle of it.
        page.Hide();
        // Runs well past the 0.1 s move, so a seating step that outlived the page would have shown
        // itself.
        ui.Host.RunFor(0.5f);
        Assert.False(page.BottleSeated);
        Assert.DoesNotContain(AudioName.Task_16_inflateO2, ui.Looping);
        // Looping forgets a sound once it is stopped, while Played keeps each start, so this also
        // catches a sound that began and was cut off.
        Assert.DoesNotContain(ui.Played, p => p.Path == AudioName.Task_16_inflateO2);
    }

    /// <summary>The range's steering hint wraps inside its side of the board instead of running into the console.</summary>
    [Fact]
    public void The_steering_hint_keeps_clear_of_the_console()
    {
        var (ui, page, _) = Open<ShootingPanel>(TaskMiniGameType.Shooting, 1501);
        // Named _ui because a local called _ in this scope would capture the discard in the
        // deconstruction above.
        using var _ui = ui;
        var hint = page.Find("steerTxt")!;
        var label = hint.Get<Engine.UI.Widgets.Label>()!;
        // A fixed long sentence makes the wrapping independent of the language table's text.
        label.Text = "Drag left or right to steer the gunboat";
        ui.Host.RunFor(0.1f);
        var (min, max) = ScreenRects.Rect(hint);
        var console = ScreenRects.Rect(page.Find("consoleImg")!);
        // Every drawn line ends inside the hint's own width.
        var chars = label.Layout.Characters.ToArray();
        // Character positions count from the hint's left edge, so they are compared with its
        // width, not with max.X. Half a unit is allowed for rounding.
        Assert.All(
            chars,
            c =>
                Assert.True(c.X + c.Advance <= max.X - min.X + 0.5f, "the hint runs past its width")
        );
        Assert.False(ScreenRects.Overlap((min, max), console), "the hint lies over the console");
    }

    [Fact]
    public void A_hit_still_pending_at_the_twentieth_is_not_counted_again()
    {
        var (ui, page, board) = Open<ShootingPanel>(TaskMiniGameType.Shooting, 1501);
        using var _ = ui;
        page.ScoreBy(ShootingPanel.WinningScore - 1);
        // Two shots must be in flight, so that two hits can fall due when only one is missing.
        DeviceWins.Until(ui, () => page.Bullets.Count >= 2);
        // A boat just ahead of each shot in flight: both sink in the same frame, one hit short of the win.
        foreach (var bullet in page.Bullets.ToList())
            page.SpawnEnemyAt(bullet.Node.LocalPosition + new Vector3(0, 20, 0));
        ui.Host.RunFor(0.3f);
        Assert.Single(ui.Reports);
        // Counting both hits would give WinningScore + 1.
        Assert.Equal(ShootingPanel.WinningScore, page.Score);
        // The extra second lets the page finish closing and would bring out a late second report.
        ui.Host.RunFor(1f);
        Assert.False(page.isActive());
        Assert.Single(ui.Reports);
    }

    [Fact]
    public void A_press_away_from_the_top_resets_every_dial()
    {
        var (ui, page, board) = Open<CalibrateDistributorPanel>(
            TaskMiniGameType.CalibrateDistributor,
            1601
        );
        using var _ = ui;
        DeviceWins.PressWhenUp(ui, page, board, 0);
        Assert.Equal(1, page.Stage);
        // Kept to show later that the reset moved the first dial away from where the hit had
        // stopped it.
        var stopped = page.DialAngle(0);
        // The second dial starts far from the top, so a press at once misses.
        ui.Play.Tap(board, At(board, page.Find("switch1")!.FindChild("switchBtn")!));
        Assert.Equal(0, page.Stage);
        Assert.NotEqual(stopped, page.DialAngle(0));
        // The hit rang; the miss is silent.
        Assert.Single(ui.Played, p => p.Path == AudioName.Task_15_machineSus);
        Assert.DoesNotContain(ui.Played, p => p.Path == AudioName.Task_15_machineFail);
        Assert.Empty(ui.Reports);
    }

    [Fact]
    public void A_wrong_key_sends_the_piano_back_to_the_first_note()
    {
        var (ui, page, board) = Open<PlayPianoPanel>(TaskMiniGameType.PlayPiano, 1001);
        using var _ = ui;
        DeviceWins.PlayStage(ui, page, board, 0);
        Assert.Equal(1, page.Stage);
        // The piano shows the next run first, and a tap before PlayerPlay would be ignored instead
        // of judged wrong.
        DeviceWins.Until(ui, () => page.State == PlayPianoState.PlayerPlay);
        var wrong = Enumerable.Range(0, PlayPianoPanel.KeyCount).First(k => k != page.Order[0]);
        ui.Play.Tap(board, At(board, page.Keys[wrong].Node));
        Assert.Equal(0, page.Stage);
        Assert.Equal(PlayPianoState.AutoPlay, page.State);
        // Presses while the piano shows the run are not taken.
        ui.Play.Tap(board, At(board, page.Keys[page.Order[0]].Node));
        Assert.Equal(0, page.Stage);
        Assert.Empty(ui.Reports);
    }

    [Fact]
    public void A_key_pressed_as_the_piano_closes_is_not_taken()
    {
        var (ui, page, board) = Open<PlayPianoPanel>(TaskMiniGameType.PlayPiano, 1001);
        using var _ = ui;
        DeviceWins.Until(ui, () => page.State == PlayPianoState.PlayerPlay);
        // Read before Hide, because closing forgets the run and the order with it.
        var first = page.Order[0];
        page.Hide();
        // The press lands on the page as it goes, after its run was forgotten.
        page.OnPianoKeyItemClick(first);
        Assert.Empty(ui.Reports);
        Assert.NotEqual(PlayPianoState.PlayerPlay, page.State);
    }

    [Fact]
    public void Buying_the_wrong_goods_leaves_its_slot_sold_out_and_the_right_one_still_wins()
    {
        var (ui, page, board) = Open<VendingMachinePanel>(TaskMiniGameType.VendingMachine, 901);
        using var _ = ui;
        var wanted = ((VendingMachineData)page.data!).targetGoodsId;
        // A GoodsId of -1 marks a sold-out slot, which is no purchase to get wrong.
        var wrong = page.Goods.First(g => g.GoodsId is not -1 && g.GoodsId != wanted);
        DeviceWins.Buy(ui, page, board, wrong);
        Assert.Empty(ui.Reports);
        // Back in Select the machine takes another choice, which the second purchase below depends
        // on.
        Assert.Equal(VendingState.Select, page.State);
        Assert.Equal(-1, wrong.GoodsId);
        Assert.DoesNotContain(ui.Played, p => p.Path == AudioName.Task_15_machineFail);
        DeviceWins.Buy(ui, page, board, page.Goods.First(g => g.GoodsId == wanted));
        Assert.Single(ui.Reports);
    }

    [Fact]
    public void The_thermostat_takes_no_presses_once_it_reads_26()
    {
        var (ui, page, board) = Open<AdjustTemperaturePanel>(
            TaskMiniGameType.AdjustTemperature,
            1201
        );
        using var _ = ui;
        var up = At(board, page.Find("tempUpBtn")!);
        var down = At(board, page.Find("tempDownBtn")!);
        var start = page.Shown;
        DeviceWins.SetTo26(ui, page, board);
        // A start at 26 would need no presses and leave the test proving nothing.
        Assert.NotEqual(26, start);
        Assert.Single(ui.Reports);
        // Presses the button that led to 26, so a press still taken would carry the reading on
        // past it.
        ui.Play.Tap(board, start > 26 ? down : up);
        Assert.Equal(26, page.Shown);
        Assert.Single(ui.Reports);
        // The marker on the colour bar stands where 26 lies between the coldest and the warmest degree.
        var marker = page.Find("tempMarkerImg")!.R().AnchoredPosition.X;
        Assert.Equal(AdjustTemperaturePanel.MarkerX(26), marker);
        // The comparisons bind tighter than ==, so this reads (marker < MarkerX(start)) == (start
        // > 26). From a start of 30 both sides are true, from 20 both are false: warmer lies
        // further right.
        Assert.True(marker < AdjustTemperaturePanel.MarkerX(start) == start > 26);
    }
}
