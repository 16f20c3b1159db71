using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// The fuse board of a repair: five switches, one per step of the repair task, on when that step is finished.
/// Tapping a column flips its switch and reports that step done or undone at once; the switches follow the
/// server's record at every repair update, so players at the board see each other's flips.
/// </summary>
public sealed partial class ElecSwitchPanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    public const int Columns = 5;

    private MyButton? btnClose;
    private UIRect? slotsArea;
    private Node? _board;
    public readonly List<ElecSwitch> elecSwitches = [];
    private ElecSwitchData? _data;
    private readonly List<SubTaskInfo> subTaskInfos = [];

    public ElecSwitchPanel()
        : base(UIPath.ElecSwitchPanel) { }

    public override void Awake(Node go)
    {
        base.Awake(go);
        btnClose = Find<MyButton>("btnClose");
        slotsArea = Find("slotsArea")?.Get<UIRect>();
        _board = Find("board");
        for (var i = 1; i <= Columns; i++)
            if (Find("btnSwitch" + i) is { } node)
                elecSwitches.Add(node.GetOrAdd<ElecSwitch>());
    }

    public override void InitEventListener()
    {
        btnClose?.AddClick(Hide);
        EventManager.AddListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
    }

    public override void Active()
    {
        base.Active();
        PlayOpenSound();
        if (DataAs<ElecSwitchData>() is { } record)
            _data = record;
        ResetPanel();
        subTaskInfos.Clear();
        if (
            _data?.subTaskInfo is not { } step
            || TasksMgr.Instance.GetTaskInfoById(step.taskId) is not { } task
        )
            return;
        for (var i = 0; i < task.subTasks.Count; i++)
        {
            subTaskInfos.Add(task.subTasks[i]);
            if (i < elecSwitches.Count)
                elecSwitches[i].SetSwitchState(task.subTasks[i].isFinished);
        }
        RunEveryFrame(() =>
        {
            if (GamePointer.Pressed)
                CheckIsSelected(new GamePointer(_board!).Position.X);
        });
    }

    public override void Hide()
    {
        PlayCloseSound();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        EventManager.RemoveListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
        base.UIOnDestroy();
    }

    public void ResetPanel()
    {
        foreach (var s in elecSwitches)
            s.SetSwitchState(false);
    }

    /// <summary>
    /// The column under a press, from its x in the board's frame. Both the offset and the board's width are in
    /// canvas units, so the same column answers at every window size. Height does not matter.
    /// </summary>
    public int CheckIsSelected(float x)
    {
        if (slotsArea is null)
            return -1;
        var width = slotsArea.SizeDelta.X;
        var dx = x - slotsArea.AnchoredPosition.X;
        var index = (int)((dx + width / 2) / (width / Columns));
        if (index is < 0 or >= Columns)
            return -1;
        Play(AudioName.Task_20_switchOut);
        SwitchStateChanged(index);
        return index;
    }

    public void SwitchStateChanged(int index)
    {
        if (index >= subTaskInfos.Count || index >= elecSwitches.Count)
            return;
        var on = !elecSwitches[index].isOn;
        elecSwitches[index].SetSwitchState(on);
        Report(subTaskInfos[index], on);
    }

    private void OnUrgentTaskDone(TaskInfo task)
    {
        if (!isActive())
            return;
        for (var i = 0; i < task.subTasks.Count && i < elecSwitches.Count; i++)
            elecSwitches[i].SetSwitchState(task.subTasks[i].isFinished);
        if (!task.IsTaskFinished)
            return;
        Play(AudioName.Task_00_taskComplete);
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("36"));
        Hide();
    }
}

/// <summary>One lever of the fuse board with its lamp.</summary>
public sealed class ElecSwitch : CellBase
{
    public bool isOn;
    private Node? switchOn;
    private Node? switchOff;
    private Node? light;

    private void Bind()
    {
        switchOn ??= Find("switchOn");
        switchOff ??= Find("switchOff");
        light ??= Find("light");
    }

    protected override void OnCreated() => Bind();

    public void SetSwitchState(bool on)
    {
        Bind();
        isOn = on;
        switchOn?.SetActive(on);
        switchOff?.SetActive(!on);
        TaskArt.SetSprite(light, on ? "elecswitch/light_on" : "elecswitch/light_off");
    }
}
