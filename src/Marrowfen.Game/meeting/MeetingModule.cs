/*
 * Connects the meeting code to the match, the page templates and the native and web layers.
 * MeetingWorld forwards the match world's calls to the meeting, button and game-over managers,
 * which hold the state. MeetingModule.Install attaches that world and sets the hooks, while
 * Register gives a host the page layouts and the reveal scene. Register also works alone, which is
 * how MeetingGallery uses it for its stages.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using NativeCallUnity;

namespace Marrowfen;

/// <summary>The meeting's part of the match world: the synchroniser's meeting, button and result calls.</summary>
public sealed class MeetingWorld : IMatchWorld
{
    public void SetIsMeeting(bool meeting) => DiscussMgr.Instance.SetIsMeeting(meeting);

    public void SetStageEndTime(long endTimestamp) =>
        DiscussMgr.Instance.SetStageEndTimeStamp(endTimestamp);

    public void SetEjectedPlayer(int playerNum) =>
        DiscussMgr.Instance.SetBeEjectedPlayerNum(playerNum);

    public void SetMeetingButtonCoolDownStart(long endTimestamp) =>
        MeetingBtnMgr.Instance.SetMeetingCoolDownStartTicks(endTimestamp);

    public void SetMeetingRemainCount(int count) => MeetingBtnMgr.Instance.SetRemainCount(count);

    /// <summary>
    /// The cast is unchecked: a number without a matching enum member is passed on and does not
    /// throw here.
    /// </summary>
    public void SetGameOverReasonType(int gameResult) =>
        GameOverReasonMgr.Instance.SetGameOverReasonType((GameOverReasonType)gameResult);

    /// <summary>
    /// Victim comes before killer; both are ints, so swapped arguments would still compile.
    /// </summary>
    public void RecordKill(int victim, int killer) =>
        GameOverReasonMgr.Instance.SetDeadBodyPlayerNumAndKillerPlayerNum(victim, killer);

    public bool IsCrewWin() => GameOverReasonMgr.Instance.GetIsCrewWin();

    public void ShowGameOverPage(bool crewWon) => UIPage.ShowPage<GameOverPanel>(crewWon);
}

/// <summary>Start-up of meetings and results: their templates, the reveal scene, the controllers and the hooks.</summary>
public static class MeetingModule
{
    /// <summary>
    /// The current attachment, kept so that a repeated Install can release it before attaching a
    /// new world.
    /// </summary>
    private static IDisposable? _world;

    public static void Install()
    {
        // Without a current host the hooks are still set, but no templates are registered until
        // Register is called with one.
        if (EngineHost.CurrentOrNull is { } host)
            Register(host);
        _world?.Dispose();
        _world = MatchWorld.Attach(new MeetingWorld());
        SessionHooks.ShowRoleDisplay = () => UIPage.ShowPage<RoleDisplayPanel>();
        // The map's start restarts the emergency button's cool-down.
        MeetingState.InitMeetingBtnData = MeetingBtnMgr.Instance.InitMeetingBtnData;
        NativeCallLinks.ShowReport = uid => UIPage.ShowPage<Game.UI.Game.ReportPanel>(uid);
        // The method itself is handed over, not its result, so the game id and start time are read
        // when a call needs them. With no game info the start time is 0.
        global::Game.NetWork.Logic.Api.HttpApi.CurrentGame = RunningGame;
        UnityCallNative.SocialBinder.CurrentGame = RunningGame;
    }

    /// <summary>The game a report or a user card names: the game id and the start of the running game.</summary>
    public static (long Rid, long StartTime) RunningGame() =>
        (
            global::Game.NetWork.NetworkManager.GetGameId(),
            NetWorkDataManager.Existing?.GetGameInfo()?.StartTimestamp ?? 0
        );

    /// <summary>The page templates, the stages and the reveal scene.</summary>
    public static void Register(EngineHost host)
    {
        // Reads only the host it is given, and the gallery calls it again for each entry it opens.
        var templates = host.Templates;
        templates.Register(UIPath.DiscussPanel, DiscussPanel.Layout);
        templates.Register(UIPath.VoteResultDisplayPanel, VoteResultDisplayPanel.Layout);
        templates.Register(UIPath.EliminatedPanel, SplashLayouts.Eliminated);
        templates.Register(UIPath.MeetingBtnPanel, MeetingBtnPanel.Layout);
        templates.Register(UIPath.PressMeetingBtnPanel, SplashLayouts.PressMeetingBtn);
        templates.Register(UIPath.DeadBodyReportPanel, SplashLayouts.DeadBodyReport);
        templates.Register(UIPath.BeKilledPanel, SplashLayouts.BeKilled);
        templates.Register(UIPath.RoleDisplayPanel, RoleDisplayPanel.Layout);
        templates.Register(UIPath.GameOverReasonPanel, GameOverReasonPanel.Layout);
        templates.Register(UIPath.GameOverPanel, GameOverPanel.Layout);
        templates.Register(UIPath.ChatPanel, ChatPanel.Layout);
        templates.Register(UIPath.UserInfoPanel, UserInfoPanel.Layout);
        templates.Register(UIPath.ReportPanel, Game.UI.Game.ReportPanel.Layout);
        MeetingStages.Register(templates);
        // Register may run repeatedly on one host, so the scene is added only when it is not there
        // yet.
        if (!host.Scenes.IsRegistered(SceneDef.RoleDisplay))
            host.Scenes.Register(SceneDef.RoleDisplay, MeetingStages.BuildRoleDisplayScene);
    }
}
