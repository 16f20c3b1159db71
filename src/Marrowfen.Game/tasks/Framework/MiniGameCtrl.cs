using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Opens the game of a step when the own player uses a station, gives the completion feedback, and closes the
/// open game when play must stop.
/// </summary>
public sealed class MiniGameCtrl
{
    private const string Tag = "MiniGame";

    private readonly MiniGameMgr _mgr;
    public TaskMiniGameType currentMiniGameType;
    public UIPage? currentMiniGamePanel;

    public MiniGameCtrl(MiniGameMgr mgr)
    {
        _mgr = mgr;
        Init();
    }

    public void Init()
    {
        RemoveListener();
        EventManager.AddListener<TaskMiniGameType, SubTaskInfo>(
            GameEvent.ShowTaskMiniGame,
            ShowTaskMiniGame
        );
        EventManager.AddListener<SubTaskInfo, bool>(
            GameEvent.OnTaskMiniGameComplete,
            OnTaskMiniGameComplete
        );
        EventManager.AddListener(GameEvent.CloseMiniGame, CloseMiniGame);
        EventManager.AddListener(GameEvent.OnMiniGameComplete, OnMiniGameComplete);
    }

    public void RemoveListener()
    {
        EventManager.RemoveListener<TaskMiniGameType, SubTaskInfo>(
            GameEvent.ShowTaskMiniGame,
            ShowTaskMiniGame
        );
        EventManager.RemoveListener<SubTaskInfo, bool>(
            GameEvent.OnTaskMiniGameComplete,
            OnTaskMiniGameComplete
        );
        EventManager.RemoveListener(GameEvent.CloseMiniGame, CloseMiniGame);
        EventManager.RemoveListener(GameEvent.OnMiniGameComplete, OnMiniGameComplete);
    }

    /// <summary>
    /// The match or waiting-room scene went: the manager forgets its game, and the recorded page is forgotten
    /// too, since its node went with the scene and a later close request must not reach it.
    /// </summary>
    public void Reset()
    {
        _mgr.OnCloseGame();
        currentMiniGamePanel = null;
    }

    public void OnCloseGame()
    {
        Reset();
        RemoveListener();
    }

    public void ShowTaskMiniGame(TaskMiniGameType type, SubTaskInfo step)
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        Logger.LogDebug(Tag, "open mini-game of step {0}", step.subTaskId);
        _mgr.SetTaskId(step.taskId);
        _mgr.SetCurMiniGameId((int)type);
        _mgr.UpdateMiniGameData(type, step);
        // A type without a row has no record to play with, so it opens nothing.
        if (_mgr.GetMiniGameConfigByType(type) is null)
            return;
        if (MiniGamePages.For(type) is { } page)
        {
            page.Show(_mgr.GetMiniGameData());
            if (type > TaskMiniGameType.Waiting)
                currentMiniGamePanel = page.Page();
        }
        else
            Logger.LogError(Tag, "no page plays mini-game {0}", type);
        currentMiniGameType = type;
        if (!TasksHooks.IsGuiding())
            EventManager.Invoke(GameEvent.OnTriggerGuide, GameConst.NearGuideTaskGuideId);
    }

    public void OnTaskMiniGameComplete(SubTaskInfo step, bool complete)
    {
        if (step.taskId != _mgr.GetCurTaskId())
            return;
        Logger.LogDebug(
            Tag,
            "mini-game done: task {0} step {1} room {2}",
            step.taskId,
            step.subTaskId,
            step.roomId
        );
        if (TasksMgr.Instance.GetTaskInfoById(step.taskId) is { IsUrgent: false })
        {
            TaskSound.Play(AudioName.Task_00_taskComplete, 1, false);
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("36"));
        }
        _mgr.SetTaskId(-1);
    }

    public void CloseMiniGame()
    {
        if (currentMiniGamePanel is { } page && EngineObject.Exists(page.gameObject))
            page.Hide();
    }

    public void OnMiniGameComplete()
    {
        if (
            _mgr.GetCurMiniGameId() == (int)TaskMiniGameType.PullRudder
            && UIPage.GetPage<PullRudderPanel>() is { } rudder
            && rudder.isActive()
        )
            rudder.Hide();
        _mgr.SetCurMiniGameId(-1);
    }
}
