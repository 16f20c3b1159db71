using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Start-up wiring of the fog, doors, sabotage, vents, maps and cameras into the session.</summary>
public static class PlayWorld
{
    private static IDisposable? _facilities;
    private static IDisposable? _vents;
    private static bool s_installed;

    public static MiniMapCtrl? MiniMap { get; private set; }
    public static MonitoringCtrl? Monitoring { get; private set; }
    public static ArrowTipCtrl? ArrowTips { get; private set; }

    public static void Install()
    {
        // The sabotage record outlives scenes: the session reports repairs in every state.
        _facilities ??= MatchWorld.Attach(FacilitiesManager.Instance);
        _vents ??= MatchWorld.Attach(new VentWorld());
        if (EngineHost.CurrentOrNull is { } host)
            Register(host.Templates);
        if (s_installed)
            return;
        s_installed = true;
        ShipScene.Parts.Add(ShipMapParts.Build);
        FogOfWarStalker.Install();
        Link();
        SessionHooks.GameSceneLoaded = Seam.Add(SessionHooks.GameSceneLoaded, OnGameSceneLoaded);
        SessionHooks.ResetSceneControllers = Seam.Add(
            SessionHooks.ResetSceneControllers,
            ResetControllers
        );
    }

    private static void OnGameSceneLoaded()
    {
        FowManager.InitFowTblData();
        VentCtrl.Instance.OnGameLoaded();
    }

    // What the fog, doors, vents and maps ask of the characters, proximity, tasks and meetings.
    private static void Link()
    {
        FogItems.Find = node => node.Get<BaseItem>();
        FogItems.Offer = item => ViewMgr.Instance.AddOperationItem(item as BaseItem);
        FogItems.Withdraw = item => ViewMgr.Instance.RemoveOperationItem(item as BaseItem);
        FogItems.KeepOnly = ids => ViewMgr.Instance.RemoveOperationItemByGUIDs(ids);
        MapHooks.LocalCharacterAny = () => GamingManager.Existing?.playerController?.Node;
        MapHooks.LocalCharacter = () =>
            GamingManager.Existing?.playerController is { IsGhost: false } me ? me.Node : null;
        MapMeeting.IsMeeting = () => DiscussMgr.Instance.GetIsMeeting();
        MapMeeting.Current = () => (int)DiscussMgr.Instance.GetDiscussState().Value;
        MapMeeting.Observe = () =>
            R3.ObservableExtensions.Select(DiscussMgr.Instance.GetDiscussState(), s => (int)s);
        MapGuide.IsGuiding = () => GuideState.IsGuiding();
        ThemalImagingPanel.CanDoTask = () => TasksMgr.Instance.CanDoTask();
        MonitoringCtrl.CanDoTask = () => TasksMgr.Instance.CanDoTask();
        MonitoringCtrl.Characters = () =>
            Enumerable
                .Range(1, GameConst.defaultPlayerCount)
                .Select(n =>
                    (
                        n,
                        (
                            GameStateManager.Instance.GetCharacterControllerById(n)
                            as BaseCharaterController
                        )?.Node
                    )
                );
        MonitoringPanel.PlayerColour = HeadLabelColours.Of;
        MonitoringPanel.PlayerInk = HeadLabelColours.NumberInk;
        // Without a match scene the facilities keep the plan's order, as the page's own default has it.
        MainMapPanel.FacilityId = index =>
            GamingManager.Existing?.GetFacilityId(index) ?? index + 1;
        FacilitiesManager.FindRepairTask = id =>
            TasksMgr.GetTaskConfigById(id) is { } task ? (task, task.facilityEffect) : null;
        FacilitiesManager.ClearUrgentTask = () => TasksMgr.Instance.ClearUrgentTask();
        FacilitiesManager.UpdateUrgentTask = task => TasksMgr.Instance.UpdateUrgentTask(task);
        FacilitiesManager.UrgentTaskDone = task => TasksMgr.Instance.UrgentTaskDone(task);
        // The task list counts a timed sabotage down and resets its stations from the record kept here.
        TasksHooks.UrgentTaskGameOverTime = () =>
            FacilitiesManager.Instance.GetUrgentTaskGameOverTime();
        TasksHooks.CurrentRepairStepIds = () =>
            FacilitiesManager.Instance.sabotagedFacility?.taskInfo is TaskInfo task
                ? [.. task.subTasks.Select(s => s.subTaskId)]
                : [];
    }

    // The screen-controller registry makes each of these in its place among the others, which is the order
    // they hear the bus in; pictures and tests without the registry make them all at once.
    public static MiniMapCtrl MiniMapController() =>
        MiniMap ??= new MiniMapCtrl(MiniMapMgr.Instance);

    public static ArrowTipCtrl ArrowTipController() =>
        ArrowTips ??= new ArrowTipCtrl(ArrowTipMgr.Instance);

    public static MonitoringCtrl MonitoringController() =>
        Monitoring ??= new MonitoringCtrl(MonitoringMgr.Instance);

    /// <summary>The screen controllers of the maps and the console, made once for the process.</summary>
    public static (MiniMapCtrl MiniMap, MonitoringCtrl Monitoring) Controllers()
    {
        MiniMapController();
        MonitoringController();
        ArrowTipController();
        return (MiniMap!, Monitoring!);
    }

    /// <summary>Unsubscribes and forgets the controllers, for tests that must leave the bus as they found it.</summary>
    internal static void ForgetControllers()
    {
        MiniMap?.OnCloseGame();
        Monitoring?.OnCloseGame();
        ArrowTips?.OnCloseGame();
        MiniMap = null;
        Monitoring = null;
        ArrowTips = null;
    }

    /// <summary>
    /// Takes the world out of the process again: the ship scene loses its map parts, characters their fog, and
    /// the session its hooks. Only tests that installed the whole world need it, to leave the process as they
    /// found it.
    /// </summary>
    internal static void Uninstall()
    {
        ForgetControllers();
        VentCtrl.Instance.OnGameUnloaded();
        _facilities?.Dispose();
        _facilities = null;
        _vents?.Dispose();
        _vents = null;
        if (!s_installed)
            return;
        s_installed = false;
        ShipScene.Parts.Remove(ShipMapParts.Build);
        CharacterVisibility.Attach = _ => null;
        CharacterVisibility.Find = _ => null;
        FogItems.Find = _ => null;
        FogItems.Offer = _ => { };
        FogItems.Withdraw = _ => { };
        FogItems.KeepOnly = _ => { };
        MapHooks.LocalCharacterAny = () => null;
        MapHooks.LocalCharacter = () => null;
        SessionHooks.GameSceneLoaded =
            (SessionHooks.GameSceneLoaded - OnGameSceneLoaded) ?? (() => { });
        SessionHooks.ResetSceneControllers =
            (SessionHooks.ResetSceneControllers - ResetControllers) ?? (() => { });
    }

    /// <summary>The templates of the maps, cameras and their pages.</summary>
    public static void Register(Templates templates)
    {
        MapPieces.Register(templates);
        templates.Register(UIPath.MiniMapPanel, MiniMapPanel.Layout);
        templates.Register(UIPath.MainMapPanel, MainMapPanel.Layout);
        templates.Register(UIPath.ThemalImagingPanel, ThemalImagingPanel.Layout);
        templates.Register(UIPath.RecordPanel, RecordPanel.Layout);
        templates.Register(UIPath.RecordItem, RecordPanel.Item);
        templates.Register(UIPath.MonitoringPanel, MonitoringPanel.Layout);
        templates.Register(UIPath.ArrowTipPanel, ArrowTipPanel.Layout);
        templates.Register(UIPrefabPath.MainMapPanelBtnSabotagePrefab, MainMapPanel.SabotageButton);
        templates.Register(UIPrefabPath.MainMapPanelBtnControlDoorPrefab, MainMapPanel.DoorButton);
        templates.Register(
            UIPrefabPath.ThemalImagingPlayerDetailPrefab,
            ThemalImagingPanel.PlayerDetail
        );
        templates.Register(UIPrefabPath.MonitoringCameraContentPrefab, MonitorCameras.Content);
    }

    /// <summary>The match or waiting room went: the maps and the console forget their match.</summary>
    public static void ResetControllers()
    {
        MiniMap?.Reset();
        Monitoring?.Reset();
        ArrowTips?.Reset();
        VentCtrl.Instance.OnGameUnloaded();
    }
}
