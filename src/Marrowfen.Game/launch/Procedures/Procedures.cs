/*
 * Takes start-up through a state machine whose procedures mostly start work in OnEnter and poll
 * for its result in OnUpdate before changing state. ProcedureLaunch gathers configuration, login
 * data, resource addresses and the catalogue; ProcedureSplash then picks a route by resource mode.
 * The updating route checks the version, fetches a new version list if needed, checks the
 * resources and downloads them if needed. All routes meet at ProcedurePreload, which leads to
 * ProcedureChangeScene. States hand values on through the state machine's data, and the address
 * configuration through DataNodes. A reported failure changes no state, so the current procedure
 * keeps waiting.
 */
using System.Globalization;
using System.Text;
using GameFramework;
using Marrowfen.Engine.Data;
using NativeBind.Crash;
using UnityCallNative;

namespace Marrowfen;

/// <summary>Base of the start-up procedures.</summary>
public abstract class LaunchProcedure : ProcedureBase
{
    public abstract bool UseNativeDialog { get; }

    /// <summary>
    /// Sends progress to the host. Failures in these procedures go out as value 100 with isError
    /// set, so 100 alone does not mean success.
    /// </summary>
    protected static void Report(int value, bool isError = false, string msg = "") =>
        LaunchBinder.UpdateResourceProgress(value, isError, msg);
}

/// <summary>Waits for the host's configuration and login user, the resource URLs and the catalogue.</summary>
public sealed class ProcedureLaunch : LaunchProcedure
{
    public const string LoadStoreConfigFlag = "LoadStoreConfig";
    public const string LoadPackDataFlag = "LoadPackData";
    public const string UpdateConfigFlag = "UpdateConfig";
    public const string UpdateUrlConfigFlag = "UpdateUrlConfig";
    public const int LowMemoryMB = 1500;
    private const string Tag = "ProcedureLaunch";

    /// <summary>
    /// OnUpdate leaves this state only when every entry is true, so a key added here holds start-up
    /// back until some callback sets it.
    /// </summary>
    public readonly Dictionary<string, bool> m_LoadedFlag = new()
    {
        [LoadStoreConfigFlag] = false,
        [LoadPackDataFlag] = false,
        [UpdateConfigFlag] = false,
        [UpdateUrlConfigFlag] = false,
    };

    /// <summary>
    /// Held in fields so that OnLeave removes the same delegates OnEnter added; the constructor
    /// sets them because a field initializer cannot refer to an instance method.
    /// </summary>
    private readonly Action _onConfig;
    private readonly Action _onLogin;

    public ProcedureLaunch()
    {
        _onConfig = UpdateConfigSuccess;
        _onLogin = LoadPackData;
    }

    public override bool UseNativeDialog => true;

    protected internal override void OnInit(IFsm fsm)
    {
        CrashHelper.InitCrashTools();
        OrientationHelper.ChangeOrientationPortrait(true);
        LaunchBinder.ShowNativeLoading();
    }

    protected internal override void OnEnter(IFsm fsm)
    {
        EventManager.AddListener(ConfigStorage.UpdateConfigEvent, _onConfig);
        EventManager.AddListener(UserStorage.UpdateLoginUserEvent, _onLogin);
        // The inventory request carries the resource version, which the build information gives.
        GameEntry.BuiltinData.InitBuildInfo();
        // Either update may have come before this state was entered, when nobody was listening.
        // Listening first and then testing the flags catches both the early and the late case.
        if (GameContext.IsConfigUpdate)
            UpdateConfigSuccess();
        if (GameContext.IsLoginUserUpdate)
            LoadPackData();
    }

    protected internal override void OnLeave(IFsm fsm, bool isShutdown)
    {
        EventManager.RemoveListener(ConfigStorage.UpdateConfigEvent, _onConfig);
        EventManager.RemoveListener(UserStorage.UpdateLoginUserEvent, _onLogin);
    }

    /// <summary>
    /// The callbacks below can arrive after the state has been left; they test this first so that a
    /// late answer neither reports progress nor sets a flag.
    /// </summary>
    private bool IsCurrent => ReferenceEquals(GameEntry.Procedure.CurrentState, this);

    private void UpdateConfigSuccess()
    {
        // Marks only that the host's configuration came. The manifest requests begun here lead on
        // to the address and catalogue flags: setting manifest, system manifest, addresses, then
        // catalogue.
        m_LoadedFlag[UpdateConfigFlag] = true;
        ManifestBinder.GetSettingManifest(OnSettingManifest, OnManifestFailure);
        Report(1);
    }

    private void OnSettingManifest()
    {
        if (!IsCurrent)
            return;
        // Asked for only once the setting manifest is in, and its success continues the chain in
        // GetUpdateConfig.
        ManifestBinder.GetSysManifest(GetUpdateConfig, OnManifestFailure);
        Report(2);
    }

    // A manifest the host cannot give would leave start-up waiting for ever: say so, and let Retry start again.
    private void OnManifestFailure(string error)
    {
        if (IsCurrent)
            Report(100, true, "manifest " + error);
    }

    private void GetUpdateConfig()
    {
        if (!IsCurrent)
            return;
        Logger.LogInfo(Tag, "market{0}", ManifestStorage.SysManifest.market);
        Logger.LogInfo(Tag, "Version{0}", ApplicationUtils.Version);
        Report(4);
        LaunchLinks.GetUpdateConfig(ApplicationUtils.Version, OnUrlConfig, OnUrlConfigFailure);
        if (ApplicationUtils.IsDebug)
            GameEntry.Debugger.ActiveWindow = true;
    }

    private void OnUrlConfig(ResourceUrlConfig? config)
    {
        if (!IsCurrent)
            return;
        Report(5);
        GameEntry.DataNode.RemoveNode(DataNodes.ResourceUrl);
        // A null answer is stored as an empty configuration and still counts as loaded. The node
        // is filled before the catalogue load starts, so anything reading DataNodes from then on
        // sees the new addresses.
        GameEntry.DataNode.SetData(DataNodes.ResourceUrl, config ?? new ResourceUrlConfig());
        m_LoadedFlag[UpdateUrlConfigFlag] = true;
        LoadStoreConfig();
    }

    private void OnUrlConfigFailure(int code, string error)
    {
        if (IsCurrent)
            Report(100, true, "GetUpdateConfig" + error);
    }

    private void LoadStoreConfig()
    {
        Report(3);
        LaunchLinks.LoadStoreConfig(
            () =>
            {
                if (IsCurrent)
                    m_LoadedFlag[LoadStoreConfigFlag] = true;
            },
            (code, error) =>
            {
                if (!IsCurrent)
                    return;
                // The flag stays false, so OnUpdate goes on waiting in this state after the error
                // is reported.
                Logger.LogError(Tag, "load store Config error = {0}", error);
                Report(100, true);
            }
        );
    }

    /// <summary>
    /// Runs apart from the configuration chain, from the login event or straight from OnEnter. A
    /// failure reports an error but does not clear a flag that an earlier success set.
    /// </summary>
    private void LoadPackData() =>
        LaunchLinks.LoadPackData(ok =>
        {
            if (!IsCurrent)
                return;
            if (ok)
                m_LoadedFlag[LoadPackDataFlag] = true;
            else
                Report(100, true);
        });

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        // Polled on each update, because the four results come from separate callbacks in no fixed
        // order.
        foreach (var loaded in m_LoadedFlag.Values)
            if (!loaded)
                return;
        // The limit itself is not low: 1499 sets LowModel, 1500 does not.
        if (GameEntry.SystemMemoryMB() < LowMemoryMB)
            GameEntry.BuiltinData.LowModel = true;
        ChangeState<ProcedureSplash>(fsm);
        LaunchLinks.CheckClothes();
        Logger.LogInfo(Tag, "ProcedureSplash");
        Report(5);
    }
}

/// <summary>
/// Shared access to the address configuration that ProcedureLaunch stores. Until one is stored,
/// each read of UrlConfig returns a new empty object, so callers need no null test but changes made
/// to it are lost.
/// </summary>
public static class DataNodes
{
    public const string ResourceUrl = "resourceUrl";

    public static ResourceUrlConfig UrlConfig =>
        GameEntry.DataNode.GetData<ResourceUrlConfig>(ResourceUrl) ?? new ResourceUrlConfig();

    /// <summary>The content-network prefix the catalogue loader chose, or "" when none.</summary>
    public static string Prefix
    {
        get
        {
            // With two prefixes, a tryIndex of 1 gives the second; -1 or 5 is out of range and
            // gives the first. An empty list gives "".
            var list = UrlConfig.prefix_list;
            var index = StoreStorage.tryIndex;
            return index >= 0 && index < list.Count ? list[index]
                : list.Count > 0 ? list[0]
                : "";
        }
    }
}

public sealed class ProcedureSplash : LaunchProcedure
{
    public override bool UseNativeDialog => true;

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        // Decided on the first update. Editor mode is tested first and skips resource set-up
        // altogether; package mode only initialises resources, and any other mode takes the
        // version check and update route.
        if (GameEntry.Base.EditorResourceMode)
            ChangeState<ProcedurePreload>(fsm);
        else if (GameEntry.Resource.ResourceMode == ResourceMode.Package)
            ChangeState<ProcedureInitResources>(fsm);
        else
            ChangeState<ProcedureCheckVersion>(fsm);
    }
}

public sealed class ProcedureInitResources : LaunchProcedure
{
    private bool m_InitResourcesComplete;

    public override bool UseNativeDialog => true;

    protected internal override void OnEnter(IFsm fsm)
    {
        // Cleared before the call, so a callback that runs inside InitResources is not
        // overwritten.
        m_InitResourcesComplete = false;
        GameEntry.Resource.InitResources(() => m_InitResourcesComplete = true);
    }

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        if (m_InitResourcesComplete)
            ChangeState<ProcedurePreload>(fsm);
    }
}

/// <summary>
/// Gets the version information from the saved preferences or the network, derives the download
/// prefix from it, and decides whether the version list must be fetched.
/// </summary>
public sealed class ProcedureCheckVersion : LaunchProcedure
{
    private const string Tag = "ProcedureCheckVersion";
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private VersionInfo? m_VersionInfo;
    /// <summary>
    /// Both the request address and the preferences key for the saved answer. The same address
    /// reuses the saved text without a request, while a changed one misses it and asks the network.
    /// </summary>
    private string url = "";

    public override bool UseNativeDialog => true;

    /// <summary>Which platform folder the packs of this machine live in; none where packs are not made.</summary>
    public static string? PlatformFolder =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() ? "IOS"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsLinux() ? "Linux"
        : null;

    protected internal override void OnEnter(IFsm fsm)
    {
        m_CheckVersionComplete = false;
        m_NeedUpdateVersion = false;
        m_VersionInfo = null;
        // Subscribed before the cached route can return early, so the unsubscribing in OnLeave has
        // a match on both routes.
        GameEntry.Event.Subscribe(WebRequestSuccessEventArgs.EventId, _onSuccess);
        GameEntry.Event.Subscribe(WebRequestFailureEventArgs.EventId, _onFailure);
        var config = DataNodes.UrlConfig;
        url = ResourceComponent.Join(DataNodes.Prefix, config.resource_v2);
        var cached = SysPrefs.GetString(url);
        // Saved text that is empty or cannot be read falls through to the web request.
        if (!string.IsNullOrEmpty(cached) && JsonRecords.TryRead<VersionInfo>(cached) is { } info)
        {
            Logger.LogInfo(Tag, "use cache");
            BuildUpdateInfo(info);
            return;
        }
        // Passing this as user data lets the handlers tell their own answer from others.
        GameEntry.WebRequest.AddWebRequest(url, this);
    }

    protected internal override void OnLeave(IFsm fsm, bool isShutdown)
    {
        GameEntry.Event.Unsubscribe(WebRequestSuccessEventArgs.EventId, _onSuccess);
        GameEntry.Event.Unsubscribe(WebRequestFailureEventArgs.EventId, _onFailure);
    }

    private readonly Action<object?, GameEventArgs> _onSuccess;
    private readonly Action<object?, GameEventArgs> _onFailure;

    public ProcedureCheckVersion()
    {
        // Assigned here because a field initializer cannot refer to an instance method; the fields
        // give Subscribe and Unsubscribe the same delegates.
        _onSuccess = OnWebRequestSuccess;
        _onFailure = OnWebRequestFailure;
    }

    private void OnWebRequestSuccess(object? sender, GameEventArgs e)
    {
        if (e is not WebRequestSuccessEventArgs { UserData: var userData } answer)
            return;
        // The event is shared by web requests in general, so answers to other callers are passed
        // over.
        if (!ReferenceEquals(userData, this))
            return;
        var text = Encoding.UTF8.GetString(answer.Bytes);
        if (JsonRecords.TryRead<VersionInfo>(text) is not { } info)
            return;
        // Saved only after the text has parsed, so an unreadable answer is not kept for the next
        // start.
        SysPrefs.SetString(url, text);
        BuildUpdateInfo(info);
    }

    private void OnWebRequestFailure(object? sender, GameEventArgs e)
    {
        if (e is WebRequestFailureEventArgs failure && ReferenceEquals(failure.UserData, this))
            Report(100, true, "OnWebRequestFailure" + url + failure.ErrorMessage);
    }

    private void BuildUpdateInfo(VersionInfo info)
    {
        // Without a platform folder there is no download address. The completion flag stays false,
        // so the state waits after reporting the error.
        if (PlatformFolder is not { } platform)
        {
            Report(100, true, $"Platform '{Environment.OSVersion.Platform}' is not supported.");
            return;
        }
        m_VersionInfo = info;
        GameEntry.Resource.UpdatePrefixUri = UpdatePrefix(DataNodes.Prefix, info, platform);
        m_CheckVersionComplete = true;
        // Equal resource versions settle the matter without consulting the list. When they differ,
        // CheckVersionList still has to answer NeedUpdate before a download is chosen.
        m_NeedUpdateVersion =
            info.InternalResourceVersion != GameEntry.Resource.InternalResourceVersion
            && GameEntry.Resource.CheckVersionList(info.InternalResourceVersion)
                == CheckVersionListResult.NeedUpdate;
    }

    /// <summary>
    /// prefix/unity/1_6_12_37/Platform. The version parts come from the network, so a part that is not all
    /// digits drops the folder rather than steering the address.
    /// </summary>
    public static string UpdatePrefix(string prefix, VersionInfo info, string platform) =>
        ResourceComponent.Join(prefix, "unity", FolderName(info), platform);

    /// <summary>
    /// Builds the folder from exactly three numeric parts and the resource version: "1.6.12" with
    /// 37 gives "1_6_12_37", while null, "1.6" and "1.6.x" give "".
    /// </summary>
    public static string FolderName(VersionInfo info)
    {
        var parts = (info.LatestGameVersion ?? "").Split('.');
        // The length test is needed because All is true for an empty string; without it "1..12"
        // would pass.
        if (parts.Length != 3 || !parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit)))
            return "";
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}_{1}_{2}_{3}",
            parts[0],
            parts[1],
            parts[2],
            info.InternalResourceVersion
        );
    }

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        if (!m_CheckVersionComplete || m_VersionInfo is not { } info)
            return;
        Report(10);
        if (m_NeedUpdateVersion)
        {
            // ProcedureUpdateVersion takes these four values out under the same names and as int,
            // so names and types must change in both places together.
            fsm.SetData("VersionListLength", info.VersionListLength);
            fsm.SetData("VersionListHashCode", info.VersionListHashCode);
            fsm.SetData("VersionListZipLength", info.VersionListZipLength);
            fsm.SetData("VersionListZipHashCode", info.VersionListZipHashCode);
            ChangeState<ProcedureUpdateVersion>(fsm);
        }
        else
            ChangeState<ProcedureCheckResources>(fsm);
    }
}

public sealed class ProcedureUpdateVersion : LaunchProcedure
{
    private bool m_UpdateVersionComplete;

    public override bool UseNativeDialog => true;

    protected internal override void OnEnter(IFsm fsm)
    {
        // Reset before the update starts, since a state object can be entered again with the flag
        // still true from before.
        m_UpdateVersionComplete = false;
        // Taking the values also removes them, so nothing stale is left in the state machine's
        // data.
        var length = Take(fsm, "VersionListLength");
        var hash = Take(fsm, "VersionListHashCode");
        var zipLength = Take(fsm, "VersionListZipLength");
        var zipHash = Take(fsm, "VersionListZipHashCode");
        // Only the success callback sets the flag; a failure reports the address and message, and
        // the state stays where it is.
        GameEntry.Resource.UpdateVersionList(
            length,
            hash,
            zipLength,
            zipHash,
            _ => m_UpdateVersionComplete = true,
            (uri, error) =>
                Report(
                    100,
                    true,
                    $"Update version list from '{uri}' failure, error message is '{error}'."
                )
        );
    }

    private static int Take(IFsm fsm, string name)
    {
        // Read before removal, as the value is gone from the state machine afterwards.
        var value = fsm.GetData<int>(name);
        fsm.RemoveData(name);
        return value;
    }

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        if (!m_UpdateVersionComplete)
            return;
        Report(15);
        ChangeState<ProcedureCheckResources>(fsm);
    }
}

public sealed class ProcedureCheckResources : LaunchProcedure
{
    private bool m_CheckResourcesComplete;
    private bool m_NeedUpdateResources;
    private int m_UpdateResourceCount;
    private long m_UpdateResourceTotalZipLength;

    public override bool UseNativeDialog => true;

    protected internal override void OnEnter(IFsm fsm)
    {
        m_CheckResourcesComplete = false;
        m_NeedUpdateResources = false;
        m_UpdateResourceCount = 0;
        m_UpdateResourceTotalZipLength = 0;
        // The callback copies what OnUpdate needs and sets the completion flag last, once the
        // counts are in place. One updated resource is enough to choose the download state.
        GameEntry.Resource.CheckResources(
            (moved, removed, updated, total, totalZip) =>
            {
                m_UpdateResourceCount = updated;
                m_UpdateResourceTotalZipLength = totalZip;
                m_NeedUpdateResources = updated > 0;
                m_CheckResourcesComplete = true;
            }
        );
    }

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        if (!m_CheckResourcesComplete)
            return;
        Report(20);
        if (m_NeedUpdateResources)
        {
            // ProcedureUpdateResources removes both entries on entry, so the key names must agree
            // there.
            fsm.SetData("UpdateResourceCount", m_UpdateResourceCount);
            fsm.SetData("UpdateResourceTotalZipLength", m_UpdateResourceTotalZipLength);
            ChangeState<ProcedureUpdateResources>(fsm);
        }
        else
            ChangeState<ProcedurePreload>(fsm);
    }
}

public sealed class ProcedureUpdateResources : LaunchProcedure
{
    public override bool UseNativeDialog => true;

    protected internal override void OnEnter(IFsm fsm)
    {
        // Clears what ProcedureCheckResources left behind; the download itself is run by
        // GameEntry.UpdateResources, which OnUpdate polls for completion.
        fsm.RemoveData("UpdateResourceCount");
        fsm.RemoveData("UpdateResourceTotalZipLength");
        Report(30);
        GameEntry.UpdateResources.StartUpdateResources();
    }

    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse)
    {
        if (GameEntry.UpdateResources.UpdateResourcesComplete)
            ChangeState<ProcedurePreload>(fsm);
    }
}

public sealed class ProcedurePreload : LaunchProcedure
{
    public const string BestUrlSetting = "BestURl";

    public override bool UseNativeDialog => true;

    protected internal override void OnEnter(IFsm fsm)
    {
        var config = DataNodes.UrlConfig;
        var index = StoreStorage.tryIndex;
        // Remembers the prefix the catalogue loader settled on. Unlike DataNodes.Prefix there is
        // no fallback to the first entry: an index out of range leaves the stored setting as it
        // was.
        if (index >= 0 && index < config.prefix_list.Count)
        {
            GameEntry.Setting.SetString(BestUrlSetting, config.prefix_list[index]);
            GameEntry.Setting.Save();
        }
        // Both run on entry, so they have been called before the first update moves on to the home
        // page.
        LaunchLinks.LoadAvatarConfig();
        LaunchLinks.BuildUIRoot();
    }

    /// <summary>
    /// Leaves on the first update without testing any completion flag, so work that must finish
    /// before the home page opens needs a wait added here.
    /// </summary>
    protected internal override void OnUpdate(IFsm fsm, float elapse, float realElapse) =>
        ChangeState<ProcedureChangeScene>(fsm);
}

/// <summary>Opens the home page and stays current for the life of the framework.</summary>
public sealed class ProcedureChangeScene : LaunchProcedure
{
    public override bool UseNativeDialog => false;

    protected internal override void OnEnter(IFsm fsm)
    {
        // Scenes already loaded are unloaded before the home page is requested. The game speed is
        // reset and the manifest handed over first as well, so both are done when the load begins.
        foreach (var scene in GameEntry.Scene.GetLoadedSceneAssetNames())
            GameEntry.Scene.UnloadScene(scene);
        GameEntry.Base.ResetNormalGameSpeed();
        SystemBinder.SetUnityManifest();
        SceneUtil.Instance.LoadScene(SceneDef.HomePage);
    }
}
