using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>
/// A headless match screen for the task pages: the UI root at a chosen window size, the task templates, the two
/// task controllers, the shipped task tables, and a record of every completion report and sound.
/// </summary>
[CollectionDefinition(nameof(TaskPagesCollection), DisableParallelization = true)]
public sealed class TaskPagesCollection;

public sealed class MiniGameFixture : IDisposable, Marrowfen.Autoplay.IMiniGamePlayer
{
    public EngineHost Host { get; }
    public MiniGameDriver Play { get; }
    public List<(SubTaskInfo Step, bool Complete)> Reports { get; } = [];
    public bool Reported => Reports.Count > 0;
    public List<string> Toasts { get; } = [];
    public List<(int Task, int Step, bool Start)> Broadcasts { get; } = [];
    public List<(string Path, bool Loop)> Played { get; } = [];
    public HashSet<string> Looping { get; } = [];
    public MiniGameCtrl MiniGames { get; }
    public TasksCtrl Tasks { get; }

    private readonly Action<SubTaskInfo, bool> _onReport;
    private readonly Action<string> _onToast;

    public MiniGameFixture(Vector2 window, int seed = 3)
    {
        TaskRandom.Source = new Random(seed);
        // The pages read the own player's name and role from the room: a room that an earlier test filled
        // and left would change what they show.
        RoomMgr.Instance.ResetRoomData();
        Host = new EngineHost(Devices.Headless, new EngineOptions { Seed = seed });
        Host.UI.ScreenSize = window;
        UIPage.ClearAllPage();
        UIPage.SoundPlayer = (_, _) => { };
        TaskSound.Player = (path, _, loop) =>
        {
            Played.Add((path, loop));
            if (loop)
                Looping.Add(path);
        };
        TaskSound.Stopper = path => Looping.Remove(path);
        TasksHooks.TaskComplete = (_, _, _) => { };
        TasksHooks.BroadcastStatus = (task, step, start) => Broadcasts.Add((task, step, start));
        MiniGamePages.Register(Host.Templates);
        Host.Scenes.Register("M002", _ => { });
        Host.Scenes.Load("M002");
        Host.Step();
        _ = UIRoot.Instance;
        TasksMgr.Instance.ClearTasksStates();
        MiniGameMgr.Instance.ReadConfigs();
        MiniGameMgr.Instance.OnCloseGame();
        MiniGames = new MiniGameCtrl(MiniGameMgr.Instance);
        Tasks = new TasksCtrl(TasksMgr.Instance);
        _onReport = (step, complete) => Reports.Add((step, complete));
        _onToast = Toasts.Add;
        EventManager.AddListener(GameEvent.OnTaskMiniGameComplete, _onReport);
        EventManager.AddListener(GameEvent.ShowToast, _onToast);
        Play = new MiniGameDriver(Host);
    }

    /// <summary>Opens the game of a step of the own list, as using its station does.</summary>
    public T Open<T>(int stepId)
        where T : MiniGameBasePanel
    {
        var step = MiniGameGallery.OwnStep(stepId);
        EventManager.Invoke(GameEvent.ShowTaskMiniGame, (TaskMiniGameType)step.minigameId, step);
        Host.Step();
        return UIPage.GetPage<T>() ?? throw new InvalidOperationException("the page did not open");
    }

    /// <summary>Opens a type's game for a step of the own list and answers its page.</summary>
    public UIPage OpenType(TaskMiniGameType type, int stepId)
    {
        var step = MiniGameGallery.OwnStep(stepId);
        EventManager.Invoke(GameEvent.ShowTaskMiniGame, type, step);
        // The page slides in first, as a player sees it.
        Host.RunFor(0.4f);
        return MiniGamePages.For(type)?.Page()
            ?? throw new InvalidOperationException("the page did not open");
    }

    public static Node Board(UIPage page) => MiniGameGallery.Board(page);

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.OnTaskMiniGameComplete, _onReport);
        EventManager.RemoveListener(GameEvent.ShowToast, _onToast);
        MiniGames.OnCloseGame();
        Tasks.OnCloseGame();
        UIPage.ClearAllPage();
        UIPage.SoundPlayer = UIPage.PlayThroughSoundService;
        TaskSound.Player = TaskSound.PlayThroughService;
        TaskSound.Stopper = TaskSound.StopThroughService;
        TasksHooks.TaskComplete = (n, s, c) => GameApi.SubTaskComplete(n, s.taskId, s.subTaskId, c);
        TasksHooks.BroadcastStatus = GameApi.RequestCompleteBoardCastTask;
        TasksMgr.Instance.ClearTasksStates();
        RoomMgr.Instance.ResetRoomData();
        Host.Dispose();
    }
}
