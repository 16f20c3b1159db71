using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace Marrowfen;

/// <summary>What a start of the framework needs from the program.</summary>
public sealed record FrameworkOptions
{
    public ResourceMode ResourceMode { get; init; } = ResourceMode.Package;
    public bool EditorResourceMode { get; init; }

    /// <summary>Where downloaded packs and the local version list live.</summary>
    public string ReadWritePath { get; init; } =
        Path.Combine(Path.GetTempPath(), "marrowfen-resources");

    public IContentFetcher Fetcher { get; init; } = new HttpContentFetcher();

    /// <summary>The build information text carried with the module; empty when none.</summary>
    public string BuildInfoText { get; init; } = "";

    /// <summary>The base version text carried with the module; empty when none.</summary>
    public string BaseVersionText { get; init; } = "";

    /// <summary>The framework's default dictionary text; empty when none.</summary>
    public string DefaultDictionaryText { get; init; } = "";

    /// <summary>The machine's memory in MB, for the low-memory mode.</summary>
    public Func<long> SystemMemoryMB { get; init; } =
        () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20;
}

/// <summary>The framework's components, reachable by all module code.</summary>
public static class GameEntry
{
    public static BaseComponent Base { get; private set; } = new();
    public static ConfigComponent Config { get; private set; } = new();
    public static DataNodeComponent DataNode { get; private set; } = new();
    public static DataTableComponent DataTable { get; private set; } = new();
    public static MainQueue Queue { get; private set; } = new();
    public static DownloadComponent Download { get; private set; } =
        NewDownload(new HttpContentFetcher());

    // Events, pools and entities belong to the process: the avatars shown and pooled, and the module's
    // listeners, outlive a restart of the start-up chain.
    public static EventComponent Event { get; } = new(new MainQueue());
    public static ObjectPoolComponent ObjectPool { get; } = new();
    public static EntityComponent Entity { get; } = new(ObjectPool);

    public static FileSystemComponent FileSystem { get; private set; } = new(Path.GetTempPath());
    public static FsmComponent Fsm { get; private set; } = new();
    public static ProcedureComponent Procedure { get; private set; } = new();
    public static ResourceComponent Resource { get; private set; } = Package();
    public static SceneComponent Scene { get; } = new();
    public static SettingComponent Setting { get; } = new();
    public static WebRequestComponent WebRequest { get; private set; } = new(Download, Event);
    public static BuiltinDataComponent BuiltinData { get; private set; } = new("");
    public static UpdateResourcesComponent UpdateResources { get; private set; } = new();
    public static FrameworkOptions Options { get; private set; } = new();
    public static Func<long> SystemMemoryMB => Options.SystemMemoryMB;

    public static LocalizationComponent Localization { get; private set; } = new();

    /// <summary>Never made: the module reaches its servers through its own links.</summary>
    public static NetworkComponent? Network { get; }

    /// <summary>Never made: the module plays its sounds through the engine's sound service.</summary>
    public static SoundComponent? Sound { get; }

    /// <summary>The framework's own form service; the module's pages use their page stack instead.</summary>
    public static GameFramework.UIComponent UI { get; private set; } = new();

    /// <summary>The debugger window, made on first use.</summary>
    public static DebuggerComponent Debugger => DebuggerComponent.Instance;

    /// <summary>What a low-memory device does at the big changes: idle pooled objects and unused assets go.</summary>
    public static void ReleaseIdleMemory()
    {
        ObjectPool.ReleaseAllUnused();
        Resource.ForceUnloadUnusedAssets(true);
    }

    public static void SwitchLog() => Debugger.ActiveWindow = !Debugger.ActiveWindow;

    private static ResourceComponent Package() =>
        new(ResourceMode.Package, Path.GetTempPath(), Download, Event, Queue, null);

    private static DownloadComponent NewDownload(IContentFetcher fetcher) =>
        new(fetcher, Queue, static () => Environment.TickCount64 / 1000.0);

    /// <summary>Builds every component afresh and starts the procedures at Launch.</summary>
    internal static void Start(FrameworkOptions options)
    {
        Options = options;
        Queue = new MainQueue();
        Event.Queue = Queue;
        Base = new BaseComponent { EditorResourceMode = options.EditorResourceMode };
        Config = new ConfigComponent();
        DataNode = new DataNodeComponent();
        DataTable = new DataTableComponent();
        Download = NewDownload(options.Fetcher);
        FileSystem = new FileSystemComponent(options.ReadWritePath);
        Fsm = new FsmComponent();
        // A language chosen in the debugger outlives the restart it asks for; without one the game's is used.
        Localization = new LocalizationComponent();
        if (
            Enum.TryParse<FrameworkLanguage>(
                Setting.GetString(LocalizationComponent.LanguageSetting),
                out var language
            ) && Enum.IsDefined(language)
        )
            Localization.Language = language;
        UI = new GameFramework.UIComponent();
        var host = EngineHost.Current;
        PackAssetSource? packs = null;
        if (options.ResourceMode == ResourceMode.Updatable && host.Assets is { } shipped)
        {
            // Scripts run only from what shipped with the build, never from a downloaded pack.
            packs =
                shipped as PackAssetSource
                ?? new PackAssetSource(shipped, static path => LuaEnvMgr.IsScriptPath(path));
            host.Assets = packs;
        }
        Resource = new ResourceComponent(
            options.ResourceMode,
            options.ReadWritePath,
            Download,
            Event,
            Queue,
            packs
        );
        WebRequest = new WebRequestComponent(Download, Event);
        BuiltinData = new BuiltinDataComponent(
            options.BuildInfoText,
            options.BaseVersionText,
            options.DefaultDictionaryText
        );
        UpdateResources = new UpdateResourcesComponent();
        Procedure = new ProcedureComponent();
        Procedure.Initialize(
            Fsm,
            [
                new ProcedureLaunch(),
                new ProcedureSplash(),
                new ProcedureInitResources(),
                new ProcedureCheckVersion(),
                new ProcedureUpdateVersion(),
                new ProcedureCheckResources(),
                new ProcedureUpdateResources(),
                new ProcedurePreload(),
                new ProcedureChangeScene(),
            ]
        );
        Procedure.StartProcedure<ProcedureLaunch>();
    }

    internal static void Update(float elapsed, float realElapsed)
    {
        Resource.Update();
        Fsm.Update(elapsed, realElapsed);
        UI.Update(elapsed, realElapsed);
    }

    internal static void Shutdown()
    {
        Fsm.Shutdown();
        UpdateResources.Disable();
    }
}

/// <summary>
/// The framework's root object ("Game Framework"): it starts the procedures and updates them each frame.
/// A restart destroys it and makes a new one, which starts everything again.
/// </summary>
public sealed class GameFrameworkRoot : Component
{
    public const string ObjectName = "Game Framework";
    private static FrameworkOptions s_options = new();

    public static GameFrameworkRoot Create(FrameworkOptions options)
    {
        s_options = options;
        var node = new Node(ObjectName);
        node.KeepAcrossScenes();
        return node.Add<GameFrameworkRoot>();
    }

    /// <summary>Destroys the running root at once and starts a new one with the same options.</summary>
    public static void Restart()
    {
        if (EngineHost.Current.Scenes.FindNode(ObjectName) is { } old)
            old.DestroyNow();
        Create(s_options);
    }

    protected override void OnCreated() => GameEntry.Start(s_options);

    protected override void OnFrame() => GameEntry.Update(Host.Time.Delta, Host.Time.UnscaledDelta);

    protected override void OnDestroyed() => GameEntry.Shutdown();
}
