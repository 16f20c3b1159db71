/*
 * Gathers asset paths and scene node names as constants, so that code names a member instead of
 * repeating a string. There is no logic: the five static classes only group the values by use. The
 * compiler can't check a value against the asset or node it names, so moving or renaming either
 * means changing the string here too. Some paths carry a file extension and others don't, so check
 * the form a loader expects before passing one on.
 */
namespace Marrowfen;

/// <summary>Templates of the game pages.</summary>
public static class UIPath
{
    /// <summary>
    /// Has to end in a slash, because the panel names are appended directly. The joined strings are
    /// still constants, worked out at compile time.
    /// </summary>
    private const string Folder = "Marrowfen/Prefabs/UI/UIPanel/";

    /// <summary>
    /// These values have no extension, which is the form UIPage.LoadTemplate needs for uiPath.
    /// HomePanel, for instance, is "Marrowfen/Prefabs/UI/UIPanel/HomePanel", and LoadTemplate asks
    /// for that string plus ".prefab".
    /// </summary>
    public const string GameStartPanel = Folder + "GameStartPanel";
    public const string HomePanel = Folder + "HomePanel";
    public const string CreateRoomPanel = Folder + "CreateRoomPanel";
    public const string RoomInfoPanel = Folder + "RoomInfoPanel";
    public const string RoomSettingPanel = Folder + "RoomSettingPanel";
    public const string InputNumPanel = Folder + "InputNumPanel";
    public const string WaitingTimePanel = Folder + "WaitingTimePanel";
    public const string RotateSteamPanel = Folder + "RotateSteamPanel";
    public const string OpenAirConPanel = Folder + "OpenAirConPanel";
    public const string AdjustTemperaturePanel = Folder + "AdjustTemperaturePanel";
    public const string JoyStickPanel = Folder + "JoyStickPanel";
    public const string MiniMapPanel = Folder + "MiniMapPanel";
    public const string MainMapPanel = Folder + "MainMapPanel";
    public const string DiscussPanel = Folder + "DiscussPanel";
    public const string DeadBodyReportPanel = Folder + "DeadBodyReportPanel";
    public const string RoleDisplayPanel = Folder + "RoleDisplayPanel";
    public const string EliminatedPanel = Folder + "EliminatedPanel";
    public const string VoteResultDisplayPanel = Folder + "VoteResultDisplayPanel";
    public const string TasksPanel = Folder + "TasksPanel";
    public const string ArrowTipPanel = Folder + "ArrowTipPanel";
    public const string GuidePanel = Folder + "GuidePanel";
    public const string ChatPanel = Folder + "ChatPanel";
    public const string GameOverPanel = Folder + "GameOverPanel";
    /// <summary>
    /// As a const, the value is copied into the code that uses it when that code is compiled. An
    /// assembly built against an older value keeps it until it is rebuilt.
    /// </summary>
    public const string IDAuthenticatePanel = Folder + "IDAuthenticatePanel";
    public const string VendingMachinePanel = Folder + "VendingMachinePanel";
    public const string InjectWaterPanel = Folder + "InjectWaterPanel";
    public const string PlayPianoPanel = Folder + "PlayPianoPanel";
    public const string PullRudderPanel = Folder + "PullRudderPanel";
    public const string UploadDownloadPanel = Folder + "UploadDownloadPanel";
    public const string ShootingPanel = Folder + "ShootingPanel";
    public const string LinkWirePanel = Folder + "LinkWirePanel";
    public const string FixAntennaPanel = Folder + "FixAntennaPanel";
    public const string OutFirePanel = Folder + "OutFirePanel";
    public const string AdjustDirectionPanel = Folder + "AdjustDirectionPanel";
    public const string O2FillerPanel = Folder + "O2FillerPanel";
    public const string CalibrateDistributorPanel = Folder + "CalibrateDistributorPanel";
    public const string EngineTelegraphPanel = Folder + "EngineTelegraphPanel";
    public const string BodyCheckPanel = Folder + "BodyCheckPanel";
    public const string FillOilPanel = Folder + "FillOilPanel";
    public const string CleanRubbishPanel = Folder + "CleanRubbishPanel";
    public const string EmptyTrashPanel = Folder + "EmptyTrashPanel";
    public const string RoomConfigPanel = Folder + "RoomConfigPanel";
    public const string CookingPanel = Folder + "CookingPanel";
    public const string ElecSwitchPanel = Folder + "ElecSwitchPanel";
    public const string FindStarPanel = Folder + "FindStarPanel";
    public const string PressMeetingBtnPanel = Folder + "PressMeetingBtnPanel";
    public const string BeKilledPanel = Folder + "BeKilledPanel";
    public const string HeadHUDPanel = Folder + "HeadHUDPanel";
    public const string MeetingBtnPanel = Folder + "MeetingBtnPanel";
    public const string ShopPanel = Folder + "ShopPanel";
    /// <summary>
    /// Named as an item rather than a panel, yet it resolves to the same folder as the panels.
    /// </summary>
    public const string SkinItem = Folder + "SkinItem";
    public const string UrgentTaskToastPanel = Folder + "UrgentTaskToastPanel";
    /// <summary>
    /// The spelling is part of the asset path. Changing it in the string alone would point to a
    /// different asset, so the two must be renamed together.
    /// </summary>
    public const string ThemalImagingPanel = Folder + "ThemalImagingPanel";
    public const string WaitingRoomPanel = Folder + "WaitingRoomPanel";
    public const string SettingsPanel = Folder + "SettingsPanel";
    public const string MonitoringPanel = Folder + "MonitoringPanel";
    public const string AvatarBroadcastPanel = Folder + "AvatarBroadcastPanel";
    public const string GameOverReasonPanel = Folder + "GameOverReasonPanel";
    public const string UserInfoPanel = Folder + "UserInfoPanel";
    public const string ReportPanel = Folder + "ReportPanel";
    public const string LoadingPanel = Folder + "LoadingPanel";
    public const string SystemAlertPanel = Folder + "SystemAlertPanel";
    public const string MaskPanel = Folder + "MaskPanel";
    public const string RecordPanel = Folder + "RecordPanel";
    /// <summary>
    /// Sits in the panel folder as well, next to RecordPanel.
    /// </summary>
    public const string RecordItem = Folder + "RecordItem";
    public const string PageLuaTestPanel = Folder + "PageLuaTestPanel";
    public const string DebugConfigPanel = Folder + "DebugConfigPanel";
    public const string KickOutPanel = Folder + "KickOutPanel";
    public const string BeKickedPanel = Folder + "BeKickedPanel";
    public const string CheckOperationPanel = Folder + "CheckOperationPanel";
    public const string GameLoadPanel = Folder + "GameLoadPanel";
}

/// <summary>Templates shared by every scene.</summary>
public static class CommonUIPath
{
    /// <summary>
    /// Stops one level higher than the folder in UIPath, because the templates below lie in
    /// different subfolders.
    /// </summary>
    private const string Folder = "Common/Prefabs/";

    /// <summary>
    /// Resolves to "Common/Prefabs/UI/UIPanel/ToastPanel". Being static readonly, it is read at run
    /// time and can't be used where C# demands a constant, such as a case label, an attribute
    /// argument or a default parameter value.
    /// </summary>
    public static readonly string ToastPanel = Folder + "UI/UIPanel/ToastPanel";
    public static readonly string ToastNormalPanel = Folder + "UI/UIPanel/ToastNormalPanel";
    /// <summary>
    /// Lies directly under UI, not under UIPanel like the two toasts, so its full path is
    /// "Common/Prefabs/UI/PopLoadingPanel".
    /// </summary>
    public static readonly string PopLoadingPanel = Folder + "UI/PopLoadingPanel";
}

/// <summary>Object templates of the play world, the meetings and the mini-games.</summary>
public static class UIPrefabPath
{
    /// <summary>
    /// From here down to RoleDisplayCamera the paths have no extension, so a loader that needs one
    /// must add it.
    /// </summary>
    public const string FindDeadBodyBox = "Marrowfen/Prefabs/FindDeadBodyGuide/FindDeadBodyBox";
    /// <summary>
    /// The member and the asset path share this spelling; a search for the usual spelling finds
    /// neither.
    /// </summary>
    public const string FindDeadBodyGuideAttcker =
        "Marrowfen/Prefabs/FindDeadBodyGuide/FindDeadBodyGuideAttcker";
    public const string FindDeadBodyGuideVictim =
        "Marrowfen/Prefabs/FindDeadBodyGuide/FindDeadBodyGuideVictim";
    /// <summary>
    /// The projection templates share one folder, while the nodes and cameras that go by similar
    /// names are listed in NodeName.
    /// </summary>
    public const string EjectedRoleProjection =
        "Marrowfen/Prefabs/Projection/EjectedRoleProjection";
    public const string DeadBodyReportProjection =
        "Marrowfen/Prefabs/Projection/DeadBodyReportProjection";
    public const string PressMeetingBtnProjection =
        "Marrowfen/Prefabs/Projection/PressMeetingBtnProjection";
    public const string BeKilledProjection = "Marrowfen/Prefabs/Projection/BeKilledProjection";
    /// <summary>
    /// The asset's own name is Pose_default, so searching the assets for the member name won't find
    /// it.
    /// </summary>
    public const string DefaultPose = "Marrowfen/Prefabs/RoleDisplayPose/Pose_default";
    public const string RoleDisplayCamera = "Marrowfen/Prefabs/ProjectionCamera/RoleDisplayCamera";
    /// <summary>
    /// From here to the end of the class the paths already include ".prefab". Using one as a page's
    /// uiPath would ask for "MiniMapCamera.prefab.prefab", because LoadTemplate adds the extension
    /// again.
    /// </summary>
    public const string MiniMapCameraPrefab = "Marrowfen/Prefabs/MiniMap/MiniMapCamera.prefab";
    public const string MainMapQuadPrefab = "Marrowfen/Prefabs/MiniMap/MainMapQuad.prefab";
    public const string MainMapCameraPrefab = "Marrowfen/Prefabs/MiniMap/MainMapCamera.prefab";
    public const string MiniMapTaskPointPrefab =
        "Marrowfen/Prefabs/MiniMap/MiniMapTaskPoint.prefab";
    public const string MiniMapPlayerPointPrefab =
        "Marrowfen/Prefabs/MiniMap/MiniMapPlayerPoint.prefab";
    public const string MonitoringCameraContentPrefab =
        "Marrowfen/Prefabs/Monitoring/MonitoringCameraContent.prefab";
    /// <summary>
    /// The asset is called just Bullet; the folder is what ties it to the shooting game. Enemy and
    /// Player below follow the same pattern.
    /// </summary>
    public const string ShootingBulletPrefab = "Marrowfen/Prefabs/UI/ShootingGame/Bullet.prefab";
    public const string MainMapPanelBtnSabotagePrefab =
        "Marrowfen/Prefabs/MiniMap/BtnSabotage.prefab";
    /// <summary>
    /// Comes from the Door folder, although its name groups it with the main map button above,
    /// which lies in MiniMap.
    /// </summary>
    public const string MainMapPanelBtnControlDoorPrefab =
        "Marrowfen/Prefabs/Door/BtnControlDoor.prefab";
    /// <summary>
    /// The member says SaoMiao and the asset EF_ShaoMiao, so a rename by search has to cover both
    /// spellings. It is also the one path here under Effect instead of Prefabs.
    /// </summary>
    public const string EFSaoMiaoPrefab = "Marrowfen/Effect/Prefab/EF_ShaoMiao.prefab";
    public const string ThemalImagingPlayerDetailPrefab =
        "Marrowfen/Prefabs/ThemalImaging/ThemalImagingPlayerDetail.prefab";
    public const string ShootingEnemyPrefab = "Marrowfen/Prefabs/UI/ShootingGame/Enemy.prefab";
    public const string ShootingPlayerPrefab = "Marrowfen/Prefabs/UI/ShootingGame/Player.prefab";
}

/// <summary>Pictures named in code.</summary>
public static class UISpritePath
{
    /// <summary>
    /// The two arrows have no extension, unlike the pictures after them, so the two groups can't be
    /// swapped in a call that expects one form.
    /// </summary>
    public const string arrowYellow = "Marrowfen/Sprite/ArrowTip/arrow_yellow";
    public const string arrowRed = "Marrowfen/Sprite/ArrowTip/arrow_red";
    /// <summary>
    /// This and the next two are the centre, right and left pictures of one stick, and they already
    /// end in ".png".
    /// </summary>
    public const string ShootingStickCenter = "Marrowfen/Sprite/ShootingGame/stick_center.png";
    public const string ShootingStickRight = "Marrowfen/Sprite/ShootingGame/stick_right.png";
    public const string ShootingStickLeft = "Marrowfen/Sprite/ShootingGame/stick_left.png";
    /// <summary>
    /// The two avatar pictures come from the Home root, not from Marrowfen like the others in this
    /// class.
    /// </summary>
    public const string SetAvatarBoySelect = "Home/Textures/login_btn_gender_male_selected.png";
    public const string SetAvatarGirlsSelect = "Home/Textures/login_btn_gender_female_selected.png";
}

/// <summary>Names of scene nodes that features look up.</summary>
public static class NodeName
{
    /// <summary>
    /// These are bare names without folders or extensions, and a lookup by name finds nothing once
    /// the scene node is renamed. The value has to follow the scene, while the member name can
    /// change freely.
    /// </summary>
    public const string MiniMapNode = "MiniMapNode";
    public const string MainMapCameraNode = "MainMapCameraNode";
    public const string AttackerPosNode = "AttackerPosNode";
    public const string VictimPosNode = "VictimPosNode";
    public const string EscapePosNode = "EscapePosNode";
    public const string PlayerPoseNode = "PlayerPoseNode";
    public const string ProjectionNode = "ProjectionNode";
    public const string EjectedRoleNode = "EjectedRoleNode";
    public const string DeadBodyRoleNode = "DeadBodyRoleNode";
    public const string PressMeetingBtnRoleNode = "PressMeetingBtnRoleNode";
    public const string KillPlayerRoleNode = "KillPlayerRoleNode";
    public const string DeadPlayerRoleNode = "DeadPlayerRoleNode";
    public const string MonitoringNode = "MonitoringNode";
    public const string UICamera = "UICamera";
    /// <summary>
    /// The four projection cameras have the names of the projection templates in UIPrefabPath with
    /// "Camera" added. These strings are written out separately, so renaming a template doesn't
    /// update them.
    /// </summary>
    public const string BeKilledProjectionCamera = "BeKilledProjectionCamera";
    public const string PressMeetingBtnProjectionCamera = "PressMeetingBtnProjectionCamera";
    public const string DeadBodyReportProjectionCamera = "DeadBodyReportProjectionCamera";
    public const string EjectedRoleProjectionCamera = "EjectedRoleProjectionCamera";
    public const string RotateInputPad = "RotateInputPad";
}
