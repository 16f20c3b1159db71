using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Opens a mini-game on the gallery's stage as the framework opens it in a match, for a step of a configured
/// task, so each game's entry only plays its moves: <c>var page = MiniGameGallery.Open&lt;LinkWirePanel&gt;(stage,
/// TaskMiniGameType.LinkWire, 1301)</c>.
/// </summary>
public static class MiniGameGallery
{
    /// <summary>
    /// Opens the game in the first frame after the stage is built, as a station does in a match, then queues the
    /// entry's moves, given the open page and a player; the picture is taken <paramref name="seconds"/> later.
    /// </summary>
    public static void Play<T>(
        GalleryStage stage,
        TaskMiniGameType type,
        int stepId,
        Action<T, Node, MiniGameDriver> moves,
        float seconds = 2f
    )
        where T : MiniGameBasePanel
    {
        TaskSound.Player = (_, _, _) => { };
        TaskSound.Stopper = _ => { };
        UIPage.ClearAllPage();
        MiniGamePages.Register(stage.Host.Templates);
        var player = new MiniGameDriver(stage.Host, stage.Root);
        player.Then(() =>
        {
            UIPage.AttachOverride = stage.Root;
            try
            {
                var step = OwnStep(stepId);
                MiniGameMgr.Instance.UpdateMiniGameData(type, step);
                MiniGamePages.For(type)!.Show(MiniGameMgr.Instance.GetMiniGameData());
            }
            finally
            {
                UIPage.AttachOverride = null;
            }
            var page = (T)MiniGamePages.For(type)!.Page()!;
            player.Wait(0.4f);
            moves(page, Board(page), player);
        });
        // The moves are queued only once the page is open, so the entry says how long its picture takes.
        stage.SettleSeconds = seconds;
    }

    /// <summary>A step of the own list, its task put there fresh from the configuration.</summary>
    public static SubTaskInfo OwnStep(int stepId)
    {
        var taskId = stepId / 100;
        var mgr = TasksMgr.Instance;
        if (mgr.GetTaskInfoById(taskId) is not { } task)
        {
            task = GameDataManager.GetTaskById(taskId)[0];
            mgr.GetData().taskInfos.Add(task);
        }
        return task.subTasks.First(s => s.subTaskId == stepId);
    }

    /// <summary>The board node of an open page, the frame its moves are given in.</summary>
    public static Node Board(UIPage page) => page.Find("board")!;
}
