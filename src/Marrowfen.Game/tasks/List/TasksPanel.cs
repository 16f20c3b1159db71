using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The task list of the match: a row per own task, the crew's total progress split into one segment per
/// crewmate still in the game, and a title that tells crew, ghosts and imposters apart.
/// </summary>
public sealed partial class TasksPanel : UIPage
{
    public const float SegmentWidth = 72;
    public const float SegmentSpacing = 4;
    public const float BarWidth = 600;

    private Node? taskListContent;
    private Node? taskInfoItem;
    private MyText? taskTotalProgressTxt;
    private Node? taskCrewTitle;
    private Node? taskImpTitle;
    private Node? fakeTaskTitle;
    private Node? taskDeadTitle;
    private readonly Dictionary<int, TaskInfoItem> taskItems = [];
    private Node? taskProgressItem;
    private Node? taskProgressContent;
    private Node? taskListScrollbar;
    private ScrollView? taskListScroll;

    public TasksPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.TasksPanel;
        needHideOnGuide = false;
        // The list lies over the map beside the stick; it must not stop the player walking.
        joyPanelIgnore = true;
    }

    public override void Awake(Node go)
    {
        taskListContent = Find("taskListContent");
        taskInfoItem = Find("taskInfoItem");
        taskTotalProgressTxt = Find<MyText>("taskTotalProgressTxt");
        taskCrewTitle = Find("taskCrewTitle");
        taskImpTitle = Find("taskImpTitle");
        fakeTaskTitle = Find("fakeTaskTitle");
        taskDeadTitle = Find("taskDeadTitle");
        foreach (var title in (Node?[])[taskCrewTitle, taskImpTitle, fakeTaskTitle, taskDeadTitle])
            title?.Get<Image>()?.SetNativeSize();
        taskProgressItem = Find("taskProgressItem");
        taskProgressContent = Find("taskProgressContent");
        taskListScroll = Find<ScrollView>("taskListScroll");
        taskListScrollbar = taskListScroll?.Node.FindChild("Scrollbar");
        taskInfoItem?.SetActive(false);
        taskProgressItem?.SetActive(false);
    }

    public override void Start() => RefreshTaskProgress();

    public override void ShowAnim(bool playAudio = true) => base.ShowAnim(false);

    public override void Refresh() => RefreshTasksList();

    public void RefreshTasksList()
    {
        if (data is null)
            return;
        HideAllCellItem(taskInfoItem);
        if (TasksMgr.Instance.GetTaskInfos() is not { Count: > 0 } tasks)
            return;
        if (tasks.Count > 1)
            tasks.Sort((a, b) => b.GetTaskDisplayPriority().CompareTo(a.GetTaskDisplayPriority()));
        // A task with nothing to say yet (its step not yet bound to a station) gets its row on a later refresh.
        var shown = 0;
        foreach (var task in tasks)
        {
            if (TaskInfoItem.RowText(task).Length == 0)
                continue;
            if (GetCellItem<TaskInfoItem>(taskInfoItem, shown++, taskListContent) is not { } cell)
                continue;
            taskItems.TryAdd(task.taskId, cell);
            cell.Refresh(task);
        }
        RefreshTaskProgress();
        var state = GameStateManager.Instance;
        taskTotalProgressTxt?.SetText(
            "136",
            N(state.GetCurrentTaskProgress()),
            N(state.GetTotalTaskProgress())
        );
        if (taskListContent?.Get<UIRect>() is { } rect)
            Engine.UI.Layout.Rebuild(rect);
        ShowScrollbarWhenNeeded();
        ShowTaskTitle();
    }

    // Rows beyond the card scroll; the bar shows only when there is something to scroll to.
    private void ShowScrollbarWhenNeeded()
    {
        if (
            taskListScroll?.Viewport?.Get<UIRect>() is not { } view
            || taskListContent?.Get<UIRect>() is not { } content
        )
            return;
        taskListScrollbar?.SetActive(content.Size.Y > view.Size.Y + 0.5f);
    }

    public void ShowTaskTitle()
    {
        var imposter = OwnPlayer.IsImposter;
        var dead = OwnPlayer.IsDead;
        taskImpTitle?.SetActive(imposter);
        fakeTaskTitle?.SetActive(imposter);
        taskDeadTitle?.SetActive(!imposter && dead);
        taskCrewTitle?.SetActive(!imposter && !dead);
    }

    /// <summary>
    /// One segment per crewmate still in the game, filled by the crew's progress. A total smaller than the crew
    /// leaves nothing to split, so no segment shows then.
    /// </summary>
    public void RefreshTaskProgress()
    {
        if (data is null)
            return;
        HideAllCellItem(taskProgressItem);
        var fills = SegmentFills(
            GameStateManager.Instance.GetCurrentTaskProgress(),
            GameStateManager.Instance.GetTotalTaskProgress(),
            RoomMgr.Instance.GetAlivePlayerCount()
        );
        for (var i = 0; i < fills.Count; i++)
            GetCellItem<TaskProgressItem>(taskProgressItem, i, taskProgressContent)
                ?.Refresh(fills[i]);
        if (taskProgressContent?.Get<UIRect>() is not { } rect)
            return;
        Engine.UI.Layout.Rebuild(rect);
        var scale = BarScale(fills.Count);
        rect.Node.LocalScale = new(scale, scale, 1);
    }

    /// <summary>
    /// How much the segments shrink so that one per crewmate fits the bar: eight segments of full width
    /// already run a little past it, and a room with one imposter has nine crewmates.
    /// </summary>
    public static float BarScale(int segments)
    {
        var needed = segments * SegmentWidth + Math.Max(0, segments - 1) * SegmentSpacing;
        return needed <= BarWidth ? 1 : BarWidth / needed;
    }

    /// <summary>The fill of each segment for current progress c of total t split among n crewmates.</summary>
    public static List<float> SegmentFills(int current, int total, int crew)
    {
        if (total <= 0 || crew <= 0 || total / crew == 0)
            return [];
        var share = total / crew;
        var full = current / share;
        var part = (current - full * share) / (float)share;
        return
        [
            .. Enumerable
                .Range(0, crew)
                .Select(i =>
                    i < full ? 1f
                    : i == full ? part
                    : 0f
                ),
        ];
    }

    public override void UIOnDestroy()
    {
        foreach (var row in taskItems.Values)
            if (EngineObject.Exists(row))
                row.UIOnDestroy();
        taskItems.Clear();
        base.UIOnDestroy();
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One row of the task list: where, what, and how far, coloured by the task's state.</summary>
public sealed class TaskInfoItem : CellBase
{
    public static readonly Color Yellow = new(1, 1, 0, 1);
    public static readonly Color Red = new(1, 0.33f, 0.3f, 1);

    private TaskInfo? _data;
    private MyText? taskProgressTxt;
    private Image? taskProgressBg;
    private Node? taskCheck;
    private Image? taskBar;
    private IDisposable? _refresh;
    private Tween? _anim;

    // Rows made while a scene builds are created after their first refresh, so both ends bind.
    private void Bind()
    {
        taskProgressTxt ??= Find<MyText>("taskProgressTxt");
        taskProgressBg ??= Find<Image>("taskProgressBg");
        taskCheck ??= Find("taskCheck");
        taskBar ??= Find<Image>("taskBar");
    }

    protected override void OnCreated()
    {
        Bind();
        _refresh ??= Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ =>
            {
                // Only a timed sabotage's row changes from second to second; the others keep their text and
                // the height fitted to it, and laying the text out again for nothing is what costs. A task
                // the model has let go (the match is over, the list not yet hidden) keeps its last words.
                if (
                    _data is not null
                    && RowText(_data) is { Length: > 0 } text
                    && text != taskProgressTxt?.label?.Text
                )
                    ShowText(text);
            });
    }

    public void Refresh(TaskInfo task)
    {
        Bind();
        _data = task;
        ShowText(RowText(task));
        SetTextColor(task);
        if (taskProgressBg?.Node.Get<UIRect>() is { } rect)
            Engine.UI.Layout.Rebuild(rect);
    }

    private float _lineHeight;

    // A row too long for one line at the list's size wraps onto a second, and the row grows to hold both:
    // a shrunken font is hard to read on a moving deck.
    private void ShowText(string text)
    {
        if (taskProgressTxt?.label is not { } label)
            return;
        // The list is refreshed on every state push; a row whose text stands keeps its fitted height.
        if (_lineHeight != 0 && text == label.Text)
            return;
        var rect = label.RectTransform;
        if (_lineHeight == 0)
            _lineHeight = rect.SizeDelta.Y;
        label.Text = text;
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        var wraps = label.PreferredWidth > rect.Size.X;
        if (wraps)
            label.HorizontalOverflow = HorizontalOverflow.Wrap;
        var height = wraps ? label.PreferredHeight : _lineHeight;
        rect.SizeDelta = new(rect.SizeDelta.X, height);
        if (Node.Get<UIRect>() is { } row)
            row.SizeDelta = new(
                row.SizeDelta.X,
                MathF.Max(TasksPanel.RowHeight, height + 2 * TasksPanel.RowTextMargin)
            );
    }

    /// <summary>The row's text with the seconds left of a timed sabotage in place of {0}.</summary>
    public static string RowText(TaskInfo task)
    {
        var format = TasksMgr.Instance.GetCurrentTaskInfo(task.taskId);
        try
        {
            return string.Format(
                CultureInfo.InvariantCulture,
                format,
                TasksHooks.UrgentTaskGameOverTime()
            );
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public void SetTextColor(TaskInfo task)
    {
        _anim?.Kill();
        _anim = null;
        var state = task.GetTaskState();
        var label = taskProgressTxt?.label;
        switch (state)
        {
            case TaskState.TaskStateFinished:
                if (label is not null)
                    label.Color = new Color(1, 1, 1, 0.6f);
                if (taskProgressBg is not null)
                    taskProgressBg.Color = new Color(1, 1, 1, 0.7f);
                break;
            case TaskState.TaskStateNotStarted:
                if (label is not null)
                    label.Color = Color.White;
                break;
            case TaskState.TaskStateUnFinished:
                if (label is not null)
                    label.Color = Yellow;
                break;
            case TaskState.TaskStateCountDown:
                Pulse(Yellow);
                break;
            case TaskState.TaskStateEmergent:
                Pulse(Red);
                break;
        }
        SetTaskBg(state);
        if (OwnPlayer.IsImposter && state != TaskState.TaskStateEmergent)
            TaskArt.SetSprite(taskBar?.Node, "list/icon_fake_task");
    }

    public void SetTaskBg(TaskState state)
    {
        switch (state)
        {
            case TaskState.TaskStateNotStarted
            or TaskState.TaskStateUnFinished
            or TaskState.TaskStateCountDown:
                TaskArt.SetSprite(taskBar?.Node, "list/icon_unfinished_task");
                if (taskProgressBg is not null)
                    taskProgressBg.Sprite = TasksPanel.RowPlate();
                break;
            case TaskState.TaskStateFinished:
                TaskArt.SetSprite(taskBar?.Node, "list/icon_finished_task");
                break;
            case TaskState.TaskStateEmergent:
                TaskArt.SetSprite(taskBar?.Node, "list/icon_urgnet_task");
                break;
        }
    }

    // The countdown and repair rows blink between their colour and white.
    private void Pulse(Color colour)
    {
        if (taskProgressTxt?.label is not { } label)
            return;
        label.Color = colour;
        _anim = Tween
            .To(() => label.Color, c => label.Color = c, Color.White, 0.5f)
            .SetLoops(-1, LoopKind.Yoyo)
            .BindTo(Node);
    }

    public override void UIOnDestroy()
    {
        _refresh?.Dispose();
        _anim?.Kill();
        base.UIOnDestroy();
    }

    protected override void OnDestroyed()
    {
        _refresh?.Dispose();
        _anim?.Kill();
    }
}

/// <summary>One segment of the crew's progress bar.</summary>
public sealed class TaskProgressItem : CellBase
{
    private UIRect? _mask;

    protected override void OnCreated() => _mask ??= Find("taskProgressMask")?.Get<UIRect>();

    public void Refresh(float fill)
    {
        _mask ??= Find("taskProgressMask")?.Get<UIRect>();
        if (_mask is not null)
            _mask.SizeDelta = new(fill * TasksPanel.SegmentWidth, _mask.SizeDelta.Y);
    }
}

/// <summary>The red edge shown while a sabotage with a deadline runs, with its alarm.</summary>
public sealed partial class UrgentTaskToastPanel : UIPage
{
    public UrgentTaskToastPanel()
        : base(UIType.Fixed, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.UrgentTaskToastPanel;
        needShowAnim = needHideAnim = false;
    }

    public override void InitEventListener()
    {
        EventManager.AddListener(GameEvent.OnGameOver, Hide);
        EventManager.AddListener(GameEvent.HideUrgentToast, Hide);
    }

    public override void Active()
    {
        base.Active();
        if (AudioController.Existing?.IsSoundPlaying(AudioName.Task_00_urgentTask) != true)
            TaskSound.Play(AudioName.Task_00_urgentTask, 1, true);
    }

    public override void Hide()
    {
        TaskSound.Stop(AudioName.Task_00_urgentTask);
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(GameEvent.OnGameOver, Hide);
        EventManager.RemoveListener(GameEvent.HideUrgentToast, Hide);
        TaskSound.Stop(AudioName.Task_00_urgentTask);
        base.UIOnDestroy();
    }
}
