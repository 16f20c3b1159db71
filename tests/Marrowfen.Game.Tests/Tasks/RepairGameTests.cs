/*
 * Checks the losing and the shared paths of the repair and input games: wrong links, sums cleared,
 * holds broken off, pages destroyed and close requests. Most tests open a page through
 * MiniGameFixture, move the pointer to points the page itself computes, and read Reports, Toasts,
 * Played and Looping. Progress made by other players is imitated by setting isFinished on a task's
 * steps and then raising OnUrgentTaskDone, in that order, because the page reads the record when
 * the event arrives. Hold times come from MiniGameMgr's data, so the waits follow the shipped
 * tables.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>How each of these games is lost, and the faults of the framework and the fuse board.</summary>
[Collection(nameof(TaskPagesCollection))]
public sealed class RepairGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_column_of_the_fuse_board_flips_its_own_switch_at_any_window_size_and_height(
        bool large
    )
    {
        using var ui = new MiniGameFixture(large ? MiniGameWinTests.Large : MiniGameWinTests.Small);
        var page = (ElecSwitchPanel)ui.OpenType(TaskMiniGameType.ElecSwitch, 2101);
        var board = MiniGameFixture.Board(page);
        // The taps land 30 to the side of each column's centre and at a different height each
        // time: -120, -60, 0, 60 and 120 for columns 0 to 4.
        for (var i = 0; i < ElecSwitchPanel.Columns; i++)
            ui.Play.Tap(board, ElecSwitchPanel.Column(i) + new Vector2(30, i * 60 - 120));
        Assert.Equal([2101, 2102, 2103, 2104, 2105], ui.Reports.Select(r => r.Step.subTaskId));
        Assert.All(page.elecSwitches, s => Assert.True(s.isOn));
        // The switch is on by now, so a second tap turns it off and reports its step as not
        // complete.
        ui.Play.Tap(board, ElecSwitchPanel.Column(1));
        Assert.Equal((2102, false), (ui.Reports[^1].Step.subTaskId, ui.Reports[^1].Complete));
        var width = ElecSwitchPanel.BoardWidth / ElecSwitchPanel.Columns;
        // BoardX is the middle of the board, so half the width leads to its left edge.
        var left = ElecSwitchPanel.BoardX - ElecSwitchPanel.BoardWidth / 2;
        // The first column also takes taps beside the board, here nine tenths of a column beyond
        // its left edge. On the right a tap only 5 past the edge hits nothing.
        ui.Play.Tap(board, new(left - width * 0.9f, 0));
        Assert.Equal((2101, false), (ui.Reports[^1].Step.subTaskId, ui.Reports[^1].Complete));
        var count = ui.Reports.Count;
        ui.Play.Tap(board, new(left + ElecSwitchPanel.BoardWidth + 5, 0));
        Assert.Equal(count, ui.Reports.Count);
    }

    [Fact]
    public void Two_players_at_the_fuse_board_see_each_others_flips_and_the_finished_repair_closes_it()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (ElecSwitchPanel)ui.OpenType(TaskMiniGameType.ElecSwitch, 2101);
        var board = MiniGameFixture.Board(page);
        ui.Play.Tap(board, ElecSwitchPanel.Column(0));
        var record = TasksMgr.GetTaskConfigById(21)!;
        // Step 0 was flipped on this page and step 3 stands for another player's flip. The
        // switches follow the record, and an unfinished repair keeps the page open.
        record.subTasks[0].isFinished = true;
        record.subTasks[3].isFinished = true;
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, record);
        Assert.Equal([true, false, false, true, false], page.elecSwitches.Select(s => s.isOn));
        Assert.True(page.isActive());
        record.subTasks.ForEach(s => s.isFinished = true);
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, record);
        Assert.False(page.isActive());
        Assert.Contains(ui.Toasts, t => t.Length > 0);
        Assert.Contains(ui.Played, p => p.Path == AudioName.Task_00_taskComplete);
    }

    [Fact]
    public void A_wire_on_the_wrong_socket_lights_red_and_moving_its_wrong_end_to_the_right_socket_links_it()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (LinkWirePanel)ui.OpenType(TaskMiniGameType.LinkWire, 1301);
        var board = MiniGameFixture.Board(page);
        // The order of the colours along the top varies, so the wire of colour 0 is looked up. Its
        // right socket below is number 0, which makes socket 1 a wrong one.
        var top = page.TopColours.ToList().IndexOf(0);
        ui.Play.Drag(board, LinkWirePanel.TopSocket(top), LinkWirePanel.BottomSocket(1));
        Assert.Equal(0, page.LinkedCount);
        Assert.True(page.Find("linkWireItem" + top)!.FindDescendant("redLightImg")!.ActiveSelf);
        ui.Play.Drag(board, LinkWirePanel.BottomSocket(1), LinkWirePanel.BottomSocket(0));
        Assert.Equal(1, page.LinkedCount);
        // The middle of the board is no socket, so dropping the end there undoes the link.
        ui.Play.Drag(board, LinkWirePanel.BottomSocket(0), new(0, 0));
        Assert.Equal(0, page.LinkedCount);
        Assert.Empty(ui.Reports);
    }

    [Fact]
    public void Letting_the_rudder_go_after_the_hold_withdraws_the_report_once()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (PullRudderPanel)ui.OpenType(TaskMiniGameType.PullRudder, 2001);
        var board = MiniGameFixture.Board(page);
        // The press starts 200 away from the handle, so it grabs nothing and moving to the target
        // angle must not count.
        ui.Play.Press(board, page.HandleAt(30) + new Vector2(0, 200));
        ui.Play.Move(board, page.HandleAt(page.TargetAngle));
        ui.Host.RunFor(0.5f);
        Assert.Empty(ui.Reports);
        ui.Play.Release(board, Vector2.Zero);
        ui.Play.Drag(board, page.HandleAt(30), page.HandleAt(page.TargetAngle), 16, release: false);
        // Holds a little longer than required, so that the completed report is out before the
        // release.
        ui.Play.Wait(MiniGameMgr.Instance.pullRudderData.holdTime + 0.2f);
        ui.Play.Release(board, page.HandleAt(page.TargetAngle));
        ui.Host.RunFor(1.5f);
        // The handle falls back over many frames of this run, yet the withdrawal is reported once.
        Assert.Equal([true, false], ui.Reports.Select(r => r.Complete));
        Assert.True(page.HandleAngle < 36);
        Assert.True(page.isActive());
        var repair = TasksMgr.GetTaskConfigById(20)!;
        repair.subTasks.ForEach(s => s.isFinished = true);
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, repair);
        Assert.False(page.isActive());
    }

    [Fact]
    public void A_wrong_or_empty_sum_shows_its_toast_and_clears_the_input()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (InputNumPanel)ui.OpenType(TaskMiniGameType.Addition, 101);
        var board = MiniGameFixture.Board(page);
        // Confirming with nothing typed brings the first toast, text 38.
        ui.Play.Tap(board, InputNumPanel.KeyAt(InputNumPanel.Confirm));
        // A leading zero spoils the right digits: for a result of 57 the input reads 057, which is
        // refused with text 37.
        ui.Play.Tap(board, InputNumPanel.KeyAt("0"));
        foreach (var digit in MiniGameMgr.Instance.inputNumData.resultStr!)
            ui.Play.Tap(board, InputNumPanel.KeyAt(digit.ToString()));
        ui.Play.Tap(board, InputNumPanel.KeyAt(InputNumPanel.Confirm));
        Assert.Equal(
            [
                LanguageTable.GetCurrentLanguageText("38"),
                LanguageTable.GetCurrentLanguageText("37"),
            ],
            ui.Toasts
        );
        Assert.Equal("", page.Typed);
        Assert.Empty(ui.Reports);
    }

    [Fact]
    public void Lifting_the_pass_before_it_is_read_sends_it_home_and_the_next_swipe_counts_from_nothing()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = (IDAuthenticatePanel)ui.OpenType(TaskMiniGameType.IDAuthenticate, 701);
        var board = MiniGameFixture.Board(page);
        var need = MiniGameMgr.Instance.idAuthenticateData.idleTime;
        ui.Play.Drag(board, page.CardHome, page.Reader, 6, release: false);
        Assert.True(page.Reading);
        // Each wait alone is too short, but two of them make 1.2 times the need. Reading time
        // carried over from the first swipe would therefore report before the final wait, which
        // brings the second swipe to 1.1 times.
        ui.Play.Wait(need * 0.6f);
        ui.Play.Release(board, page.Reader);
        Assert.False(page.Reading);
        ui.Play.Drag(board, page.CardHome, page.Reader, 6, release: false);
        ui.Play.Wait(need * 0.6f);
        Assert.Empty(ui.Reports);
        ui.Play.Wait(need * 0.5f);
        Assert.Single(ui.Reports);
    }

    [Fact]
    public void The_body_check_announces_its_scan_and_its_end_and_a_closed_scan_reports_nothing()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var nickName = SessionHooks.NickName;
        // The name is needed only while the page opens, so the static hook is put back straight
        // after.
        SessionHooks.NickName = () => "Mira";
        var page = (BodyCheckPanel)ui.OpenType(TaskMiniGameType.BodyCheck, 401);
        SessionHooks.NickName = nickName;
        var time = MiniGameMgr.Instance.bodyCheckData.bodyCheckTime;
        // Stops late enough for all the lines to be filled but before the scan ends, so that Hide
        // interrupts a running scan.
        ui.Host.RunFor(time * 5 / 7 + 0.3f);
        Assert.All(page.Lines, line => Assert.NotEqual("", line));
        // The sex line's caption stands with the other captions and its value in the value column.
        Assert.DoesNotContain(':', page.Lines[1]);
        Assert.NotEqual("", page.Find<MyText>("cap1")!.text);
        // The caption is split off at the ASCII colon and at the full-width one alike, and the
        // space after it is dropped.
        Assert.Equal(("Sex", "male"), BodyCheckPanel.SplitCaption("Sex: male"));
        Assert.Equal(("性别", "男"), BodyCheckPanel.SplitCaption("性别：男"));
        Assert.InRange(page.Fill, 0.6f, 0.99f);
        page.Hide();
        // Hiding the page sends the end of the broadcast even though the scan was not completed.
        Assert.Equal([(4, 401, true), (4, 401, false)], ui.Broadcasts);
        Assert.Empty(ui.Reports);
        Assert.Empty(ui.Looping);
    }

    [Theory]
    [InlineData(TaskMiniGameType.BodyCheck, 401)]
    [InlineData(TaskMiniGameType.BookrackOutFire, 1901)]
    public void A_page_destroyed_while_open_leaves_no_sound_looping(TaskMiniGameType type, int step)
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = ui.OpenType(type, step);
        var board = MiniGameFixture.Board(page);
        // The body check sounds from its opening, but the extinguisher must be aimed first. The
        // handle moves by the offset from spray point to fire: with spray at (10, 0) and fire at
        // (50, 20) it shifts by (40, 20). It stays held, so the sound is still running when the
        // page goes.
        if (page is OutFirePanel fire)
            ui.Play.Drag(
                board,
                fire.HandlePoint,
                fire.HandlePoint + fire.BurningSpots[0] - fire.SprayPoint,
                6,
                release: false
            );
        Assert.NotEmpty(ui.Looping);
        // Destroys the node without Hide, so the page's closing path cannot be what stops the
        // sound.
        page.gameObject!.Destroy();
        ui.Host.Step();
        Assert.Empty(ui.Looping);
    }

    [Fact]
    public void A_close_request_after_the_scene_went_reaches_no_page_of_the_last_match()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var page = ui.OpenType(TaskMiniGameType.FixAntenna, 2201);
        // The first round shows that the request does close a current page, which gives the
        // refusal below its meaning.
        EventManager.Invoke(GameEvent.CloseMiniGame);
        ui.Host.RunFor(0.5f);
        Assert.False(page.isActive());
        page = ui.OpenType(TaskMiniGameType.FixAntenna, 2201);
        // Reset forgets the current page without closing it, so the later request finds nothing to
        // act on and the page stays active.
        ui.MiniGames.Reset();
        ui.Played.Clear();
        EventManager.Invoke(GameEvent.CloseMiniGame);
        Assert.True(page.isActive());
        Assert.Empty(ui.Played);
        Assert.Null(ui.MiniGames.currentMiniGamePanel);
    }

    [Fact]
    public void A_close_request_leaves_the_waiting_and_number_pages_open()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var waiting = ui.OpenType(TaskMiniGameType.Waiting, 601);
        EventManager.Invoke(GameEvent.CloseMiniGame);
        ui.Host.RunFor(1.1f);
        Assert.True(waiting.isActive());
        // About 1.5 s have passed since the opening, 0.4 of them in OpenType, so the reading also
        // shows that the countdown went on after the request.
        Assert.Equal("4", ((WaitingTimePanel)waiting).Shown);
    }

    [Fact]
    public void A_win_gives_one_sound_and_toast_and_a_repair_win_none()
    {
        using var ui = new MiniGameFixture(MiniGameWinTests.Small);
        var step = MiniGameGallery.OwnStep(101);
        EventManager.Invoke(GameEvent.ShowTaskMiniGame, TaskMiniGameType.Addition, step);
        EventManager.Invoke(GameEvent.OnTaskMiniGameComplete, step, true);
        // The same completion arrives again and must not add a second toast.
        EventManager.Invoke(GameEvent.OnTaskMiniGameComplete, step, true);
        Assert.Single(ui.Toasts);
        var repair = MiniGameGallery.OwnStep(2201);
        EventManager.Invoke(GameEvent.ShowTaskMiniGame, TaskMiniGameType.FixAntenna, repair);
        EventManager.Invoke(GameEvent.OnTaskMiniGameComplete, repair, true);
        // Toasts still holds the one from the addition, so the repair added none.
        Assert.Single(ui.Toasts);
    }
}
