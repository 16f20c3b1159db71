using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// The pictures of the how-to-play course, taken from matches the automatic player plays: one of each moment
/// a new player is taught, the first time it holds still with no guide's tip over it, saved by the moment's
/// name. The player waits at each moment until it has its picture; the run ends once every moment has one.
/// </summary>
public sealed class CourseShots(StageShots shots, EngineHost host)
{
    /// <summary>The moments, each the name of its picture.</summary>
    public static readonly IReadOnlyList<string> Moments =
    [
        "role",
        "tasks",
        "minigame",
        "vote",
        "kill",
        "sabotage",
        "vent",
    ];

    private readonly Screen _screen = new(host);

    /// <summary>True once every moment has its picture.</summary>
    public bool Done => Moments.All(shots.Pictured);

    /// <summary>
    /// True unless a moment is on the screen still waiting for its picture. Asked as the player looks, before
    /// the frame's picture is considered: a mini-game won in one move would be gone by the next look.
    /// </summary>
    public bool Ready(AutoPlayer player) =>
        Moment(player) is var moment && (moment.Length == 0 || shots.Pictured(moment));

    public void BeforeFrame() => shots.BeforeFrame();

    public void DrawFrame() => shots.DrawFrame();

    /// <summary>After a frame: names the moment on the screen, if any, and takes its picture once settled.</summary>
    public void AfterFrame(AutoPlayer player) => shots.AfterFrame(Moment(player));

    private string Moment(AutoPlayer player)
    {
        if (player.Finished || AutoPlayer.GuideTip() is not null)
            return "";
        var crew = player.Role == Role.Crewmate;
        var imposter = player.Role == Role.Imposter;
        return player.Stage switch
        {
            "role" when crew => "role",
            "task" when crew && Showable(MiniGamePlay.Open()) => "minigame",
            "meeting" when Voting() => "vote",
            "map" when crew && Lit("btnOperate") => "tasks",
            "map" when imposter && VentState.IsVenting() && Lit("arrowTipBtn") => "vent",
            "map" when imposter && SabotageMapOpen() => "sabotage",
            "map" when imposter && !VentState.IsVenting() && Lit("btnKill") => "kill",
            _ => "",
        };
    }

    // A device a newcomer can tell at a glance, on a task of the list: a repair's mini-game answers a sabotage,
    // and the data transfers show little more than a button.
    private static bool Showable(UIPage? page) =>
        page?.data is MiniGameDataBase { subTaskInfo: { } step } game
        && !TasksMgr.Instance.IsUrgentTask(step.taskId)
        && game.gameType is not (TaskMiniGameType.Download or TaskMiniGameType.Upload);

    private bool Lit(string button) => _screen.Find(button) is not null;

    private bool Voting() =>
        DiscussMgr.Instance.GetDiscussState().Value == DiscussState.Voting && Lit("skipVoteBtn");

    // With a sabotage ready to pick: just after one the whole map counts down its cool-down.
    private bool SabotageMapOpen() =>
        UIPage.GetPage<MainMapPanel>() is { } map
        && map.isActive()
        && host.Scenes.FindComponents<SabotageBtnItem>()
            .Any(b => b.Node.ActiveInHierarchy && b.btnFacility is { IsInteractable: true });
}
