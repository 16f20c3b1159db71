/*
 * Lays out the task page on a headless host and measures, in screen rectangles, whether its rows,
 * bar segments and scrollbar fit. The constructor loads content, builds a one-canvas scene and
 * registers the page templates. Each test then fills the task model through TasksGallery, shows
 * TasksPanel under the test's own root and runs the host for half a second before it reads any
 * positions. Pages and managers are reached through statics, so Dispose clears them to keep one
 * test's tasks out of the next.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>The task list keeps within its card however many tasks and crewmates a room has.</summary>
public sealed class TaskListLayoutTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    /// <summary>
    /// Nullable because the scene's build callback assigns it, not the constructor itself. The
    /// tests hand it to AttachOverride as the parent for the page.
    /// </summary>
    private Node? _root;

    public TaskListLayoutTests()
    {
        _host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        // The same size is given to the canvas below, so canvas units and screen pixels start from
        // equal dimensions.
        _host.UI.ScreenSize = new(2048, 946);
        _host.Scenes.Register(
            "Deck",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                _root = new Node("Root", canvas.Node);
                _root.Add<UIRect>().Stretch();
            }
        );
        _host.Scenes.Load("Deck");
        _host.Step();
        // Drops pages that an earlier test may have left in the static page list before this
        // host's templates are registered.
        UIPage.ClearAllPage();
        MiniGamePages.Register(_host.Templates);
    }

    public void Dispose()
    {
        // Pages and model data go first, while the host that owns their nodes still exists;
        // disposing the host comes last.
        UIPage.ClearAllPage();
        TasksMgr.Instance.ClearTasksStates();
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.ClearAllDatas();
        _host.Dispose();
    }

    /// <summary>
    /// Five rows fit the viewport and ten do not, which is what decides the scrollbar. The seat
    /// count drives the progress bar instead: 4 seats give 4 segments and 9 give 9.
    /// </summary>
    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(10, 9, true)]
    public void Rows_and_segments_stay_on_the_card_and_the_rows_scroll_only_when_they_overflow(
        int tasks,
        int seats,
        bool scrolls
    )
    {
        TasksGallery.SetUp(Role.Crewmate, TasksGallery.LongList[..tasks], seats);
        UIPage.AttachOverride = _root;
        UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
        var page = UIPage.GetPage<TasksPanel>()!;
        // The override is static, so it is cleared as soon as the page is up; otherwise later
        // pages would also land under this root.
        UIPage.AttachOverride = null;
        _host.RunFor(0.5f);

        var card = Rect(page.Find("taskCard")!);
        // Hidden children are skipped, because a container may hold inactive nodes that are not
        // drawn.
        var segments = page.Find("taskProgressContent")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(seats, segments.Count);
        Assert.All(segments, s => Assert.True(Inside(Rect(s), card), $"{s.Name} leaves the card"));
        // The viewport is checked rather than the rows, since with ten tasks the rows are meant to
        // run past it.
        var viewport = page.Find("taskListScroll")!.FindChild("Viewport")!;
        Assert.True(Inside(Rect(viewport), card));
        var rows = page.Find("taskListContent")!.Children.Count(c => c.ActiveSelf);
        Assert.Equal(tasks, rows);
        Assert.Equal(scrolls, page.Find("taskListScroll")!.FindChild("Scrollbar")!.ActiveSelf);
    }

    [Fact]
    public void A_task_whose_step_has_no_room_yet_gets_its_row_once_the_room_is_known()
    {
        var tasks = TasksGallery.LongList[..4];
        // Room 0 leaves the second task without a room name to show, so three of the four rows are
        // expected at first.
        tasks[1] = tasks[1] with { Room = 0 };
        TasksGallery.SetUp(Role.Crewmate, tasks, 4);
        UIPage.AttachOverride = _root;
        UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
        var page = UIPage.GetPage<TasksPanel>()!;
        UIPage.AttachOverride = null;
        _host.RunFor(0.5f);

        // Reads the nodes afresh on each call, so the same function serves before and after the
        // refresh.
        string[] Rows() =>
            [
                .. page.Find("taskListContent")!
                    .Children.Where(c => c.ActiveSelf)
                    .Select(r => r.FindDescendant("taskProgressTxt")!.Get<Label>()!.Text),
            ];
        Assert.Equal(3, Rows().Length);
        // A leading colon would mean that a row was written with an empty room name in front of
        // its step.
        Assert.All(Rows(), text => Assert.False(text.StartsWith(':'), text));

        // All steps of the task get room 2, so it does not matter which of them is current.
        // Changing the model alone is not relied on: the page is told to refresh next.
        foreach (var step in TasksMgr.Instance.GetTaskInfoById(tasks[1].Id)!.subTasks)
            step.roomId = 2;
        page.RefreshTasksList();
        _host.RunFor(0.5f);
        Assert.Equal(4, Rows().Length);
        Assert.Contains(Rows(), text => text.StartsWith(GameDataManager.GetRoomName(2) + ":"));
    }

    [Theory]
    [InlineData(Language.en, true)]
    [InlineData(Language.ja, true)]
    [InlineData(Language.zh_CN, false)]
    public void A_row_too_long_for_one_line_wraps_at_the_lists_size_and_the_list_scrolls_to_every_row(
        Language language,
        bool wraps
    )
    {
        // The language is global state, hence the finally block that puts the default back even
        // when an assertion fails.
        LanguageTable.SetLanguage(language);
        try
        {
            TasksGallery.SetUp(Role.Crewmate, TasksGallery.LongRowList, 4);
            UIPage.AttachOverride = _root;
            UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
            var page = UIPage.GetPage<TasksPanel>()!;
            UIPage.AttachOverride = null;
            _host.RunFor(0.5f);

            var rows = page.Find("taskListContent")!.Children.Where(c => c.ActiveSelf).ToList();
            var labels = rows.Select(r => r.FindDescendant("taskProgressTxt")!.Get<Label>()!)
                .ToList();
            // Pins the font size, so a long text has to wrap and cannot pass by shrinking.
            Assert.All(labels, l => Assert.Equal(Theme.Current.FontSize("small"), l.FontSize));
            // One two-line row is enough where wrapping is expected; where it is not, no row may
            // have two lines.
            Assert.Equal(wraps, labels.Any(l => l.LineCount == 2));
            for (var i = 0; i < rows.Count; i++)
            {
                var row = Rect(rows[i]);
                Assert.True(Inside(Rect(labels[i].Node), row), $"{labels[i].Text} leaves its row");
                // A label's rectangle can lie inside the row while its text needs more height, so
                // the text's preferred height is compared as well.
                Assert.True(
                    labels[i].PreferredHeight <= row.Max.Y - row.Min.Y,
                    $"{labels[i].Text} overflows"
                );
                // Y grows upwards in these rectangles: if the row above spans 100 to 140, this
                // row's top must be at 100 or lower.
                if (i > 0)
                    Assert.True(
                        row.Max.Y <= Rect(rows[i - 1]).Min.Y,
                        $"{labels[i].Text} overlaps the row above"
                    );
            }
            // The list's content grows with its taller rows, so all of them can be scrolled to.
            var content = Rect(page.Find("taskListContent")!);
            Assert.True(
                content.Max.Y >= Rect(rows[0]).Max.Y && content.Min.Y <= Rect(rows[^1]).Min.Y
            );
            var scroll = page.Find("taskListScroll")!;
            var view = Rect(scroll.FindChild("Viewport")!);
            // The half unit absorbs rounding: content 400.3 high in a 400 viewport does not count
            // as overflow, so the scrollbar should be hidden.
            Assert.Equal(
                content.Max.Y - content.Min.Y > view.Max.Y - view.Min.Y + 0.5f,
                scroll.FindChild("Scrollbar")!.ActiveSelf
            );
        }
        finally
        {
            LanguageTable.SetLanguage(LanguageTable.DefaultLanguage);
        }
    }

    [Fact]
    public void Rows_keep_their_words_while_the_match_ends_under_them()
    {
        TasksGallery.SetUp(Role.Crewmate, TasksGallery.LongList[..5], 4);
        UIPage.AttachOverride = _root;
        UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
        var page = UIPage.GetPage<TasksPanel>()!;
        UIPage.AttachOverride = null;
        _host.RunFor(0.5f);
        string[] Texts() =>
            page.Find("taskListContent")!
                .Children.Where(c => c.ActiveSelf)
                .Select(c => c.FindDescendant("taskProgressTxt")!.Get<MyText>()!.label.Text)
                .ToArray();
        var before = Texts();
        // Rules out empty texts first, since blank rows would also compare equal after the match
        // ends.
        Assert.All(before, t => Assert.NotEmpty(t));

        // The task model is cleared at once; the list stays up until the game-over page opens.
        TasksMgr.Instance.OnGameOver();
        // Runs well past the clearing of the model, so that any refresh triggered in that time
        // would show up in the rows.
        _host.RunFor(2.5f);

        Assert.Equal(before, Texts());
    }

    [Fact]
    public void The_titles_take_their_pictures_size_and_an_open_rows_plate_comes_back_on_a_reused_row()
    {
        TasksGallery.SetUp(Role.Crewmate, TasksGallery.LongList[..3], 4);
        UIPage.AttachOverride = _root;
        UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
        var page = UIPage.GetPage<TasksPanel>()!;
        UIPage.AttachOverride = null;
        _host.RunFor(0.5f);

        foreach (
            var name in (string[])
                ["taskCrewTitle", "taskImpTitle", "fakeTaskTitle", "taskDeadTitle"]
        )
        {
            var title = page.Find(name)!;
            var sprite = title.Get<Image>()!.Sprite!;
            Assert.Equal(sprite.Size, title.Get<UIRect>()!.SizeDelta);
            // Without this, a picture and a title that were both zero wide would satisfy the
            // equality above.
            Assert.True(sprite.Size.X > 0, $"{name} has no size");
        }

        var row = page.Find("taskListContent")!.Children.First(c => c.ActiveSelf);
        var cell = row.Get<TaskInfoItem>()!;
        var plate = row.FindDescendant("taskProgressBg")!.Get<Image>()!;
        // Taken before any state is applied, as the reference that the restored plate is compared
        // with.
        var open = plate.Sprite!;
        (TaskState State, bool Plate)[] cases =
        [
            (TaskState.TaskStateNotStarted, true),
            (TaskState.TaskStateUnFinished, true),
            (TaskState.TaskStateCountDown, true),
            (TaskState.TaskStateFinished, false),
            (TaskState.TaskStateEmergent, false),
        ];
        foreach (var (state, restored) in cases)
        {
            // Blanking the plate before each case makes the cases independent: a state that
            // restores it must do so itself, and the finished and emergent states must leave it
            // empty.
            plate.Sprite = null;
            cell.SetTaskBg(state);
            if (restored)
            {
                // Name and border are compared instead of the reference, so another sprite object
                // for the same picture is accepted.
                Assert.Equal(open.Name, plate.Sprite?.Name);
                Assert.Equal(open.Border, plate.Sprite!.Border);
            }
            else
                Assert.Null(plate.Sprite);
        }
    }
}
