using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Start-up wiring of the fog, doors, sabotage, vents, maps and cameras into the session.</summary>
public static class PlayWorld
{
    private static IDisposable? _facilities;

    public static MiniMapCtrl? MiniMap { get; private set; }
    public static MonitoringCtrl? Monitoring { get; private set; }

    public static void Install()
    {
        // The sabotage record outlives scenes: the session reports repairs in every state.
        _facilities ??= MatchWorld.Attach(FacilitiesManager.Instance);
        if (EngineHost.CurrentOrNull is { } host)
            Register(host.Templates);
        Controllers();
        SessionHooks.GameSceneLoaded += FowManager.InitFowTblData;
        SessionHooks.ResetSceneControllers += ResetControllers;
    }

    /// <summary>The screen controllers of the maps and the console, made once for the process.</summary>
    public static (MiniMapCtrl MiniMap, MonitoringCtrl Monitoring) Controllers()
    {
        MiniMap ??= new MiniMapCtrl(MiniMapMgr.Instance);
        Monitoring ??= new MonitoringCtrl(MonitoringMgr.Instance);
        return (MiniMap, Monitoring);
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
        templates.Register(UIPrefabPath.MainMapPanelBtnSabotagePrefab, MainMapPanel.SabotageButton);
        templates.Register(UIPrefabPath.MainMapPanelBtnControlDoorPrefab, MainMapPanel.DoorButton);
        templates.Register(UIPrefabPath.ThemalImagingPlayerDetailPrefab, ThemalImagingPanel.PlayerDetail);
        templates.Register(UIPrefabPath.MonitoringCameraContentPrefab, MonitorCameras.Content);
    }

    /// <summary>The match or waiting room went: the maps and the console forget their match.</summary>
    public static void ResetControllers()
    {
        MiniMap?.Reset();
        Monitoring?.Reset();
    }
}
