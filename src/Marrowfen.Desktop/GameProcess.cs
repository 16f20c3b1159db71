using System.Globalization;
using System.Net.Sockets;
using GameFramework;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Server;
using NativeCallUnity.SocketProxy;

namespace Marrowfen.Desktop;

/// <summary>
/// The game as one process starts it: servers (local ones unless a file names others), the module's wiring,
/// the desktop host and the framework root, on an engine that the caller made and runs. The window and the
/// development tools share it, so both start exactly the same game.
/// </summary>
public sealed class GameProcess : IAsyncDisposable
{
    private readonly LocalServers? _servers;
    private readonly CentreRelay _relay;

    private GameProcess(DesktopHost desktop, LocalServers? servers, CentreRelay relay)
    {
        Desktop = desktop;
        _servers = servers;
        _relay = relay;
    }

    public DesktopHost Desktop { get; }

    /// <summary>The servers this process started, if it started its own.</summary>
    public LocalServers? Servers => _servers;

    /// <summary>
    /// The first step of a start: checks whose game this is and, unless a file names other servers, starts the
    /// local servers on a worker, so that the window and the engine can come up beside them. Returns the
    /// servers' start for <see cref="Start(DesktopOptions, EnginePaths, string, Task{LocalServers}?, Action?)"/>,
    /// or null when the servers are elsewhere.
    /// </summary>
    /// <param name="serverClock">The local servers' clock; tools that step the engine step it with them.</param>
    /// <param name="rulesFile">Rules for the local servers that override the defaults (a fixed dealing).</param>
    public static Task<LocalServers>? StartServers(
        DesktopOptions options,
        EnginePaths paths,
        string content,
        TimeProvider? serverClock = null,
        string? rulesFile = null
    )
    {
        // Which player this is comes first: a damaged record of it stops the start before anything runs.
        HostSettings.Load(HostSettings.FileIn(paths.DataDirectory));
        if (options.ServerFile is not null)
            return null;
        ServerLog.Sink = (line, fault) =>
        {
            if (fault is null)
                Log.Info("server: " + line);
            else
            {
                Log.Error("server: " + line);
                Log.Exception(fault);
            }
        };
        var serverOptions = new LocalServerOptions
        {
            Time = serverClock ?? TimeProvider.System,
            RulesFile = rulesFile ?? options.RulesFile,
            DataDir = Path.Combine(paths.DataDirectory, "server"),
            ContentFolder = content,
            Seed = options.Seed,
        };
        return Task.Run(() => LocalServers.StartAsync(serverOptions));
    }

    /// <summary>Stops the servers of a start that went no further.</summary>
    public static async Task StopServers(Task<LocalServers>? servers)
    {
        if (servers is null)
            return;
        try
        {
            await (await servers).DisposeAsync();
        }
        catch (Exception e)
            when (e is IOException or UnauthorizedAccessException or SocketException) { }
    }

    /// <summary>
    /// Starts the game on the current engine, whose assets come from <paramref name="content"/>, servers and
    /// all. It must be called on the engine's thread, and returns there: the module is only ever touched from
    /// that thread.
    /// </summary>
    /// <param name="serverClock">The local servers' clock; tools that step the engine step it with them.</param>
    /// <param name="rulesFile">Rules for the local servers that override the defaults (a fixed dealing).</param>
    /// <param name="whileWaiting">Runs while the servers start, for a clock that moves only with frames.</param>
    public static GameProcess Start(
        DesktopOptions options,
        EnginePaths paths,
        string content,
        TimeProvider? serverClock = null,
        string? rulesFile = null,
        Action? whileWaiting = null
    ) =>
        Start(
            options,
            paths,
            content,
            StartServers(options, paths, content, serverClock, rulesFile),
            whileWaiting
        );

    /// <summary>
    /// Starts the game on the current engine with the servers that <see cref="StartServers"/> began (null for
    /// the servers a file names). What needs no server is set up while they finish starting.
    /// </summary>
    public static GameProcess Start(
        DesktopOptions options,
        EnginePaths paths,
        string content,
        Task<LocalServers>? starting,
        Action? whileWaiting = null
    )
    {
        var named = starting is null
            ? ConnectionInfo.Read(
                options.ServerFile
                    ?? throw new ArgumentException(
                        "no servers were started nor named",
                        nameof(starting)
                    )
            )
            : null;
        Avatar.AvatarAssets.ReadAhead();
        PlayerPrefs.Store = new Preferences(Path.Combine(paths.DataDirectory, "prefs.json"));
        var credentials = new OwnerOnlyFileCredentialStore(
            Path.Combine(paths.DataDirectory, "credentials.json")
        );
        UserStorage.Credentials = credentials;
        StoreStorage.CacheFolder = Path.Combine(paths.CacheDirectory, "catalogue");
        // The album clears its whole folder at a game's first picture, so it must be the program's own.
        RecordStore.CacheFolder = paths.CacheDirectory;
        ModuleWiring.Install(paths.DataDirectory);

        var scenes = EngineHost.Current.Scenes;
        // The log's timestamps tell how long a start took to reach each scene.
        scenes.Loaded += scene => Log.Info($"scene {scene.Name} loaded");
        foreach (var scene in SceneDef.All)
            if (!scenes.IsRegistered(scene))
                scenes.Register(scene, _ => { });

        // The launch movie belongs to the start scene and goes with it when the first scene loads.
        GenLoadingVideoPlayer.Create();
        var screens = KitScreens.Create();
        ScreenCamera.Create(screens.Canvas);

        LocalServers? servers = null;
        if (starting is not null)
        {
            while (!starting.IsCompleted && whileWaiting is not null)
                whileWaiting();
            servers = starting.GetAwaiter().GetResult();
        }
        var connection = named ?? servers!.Connection;

        // The module's web client signs with the servers' key and reaches the test endpoint on plain HTTP.
        Network.Http.Base.HttpClient.sign_key = connection.SigningKey;
        var web = new Uri(connection.WebBaseUrl);
        var testEndpoint = web.Scheme == "http" && web.Port == 8800;
        if (testEndpoint)
            HttpConfigs.TestHost = web.Host;
        else
            HttpConfigs.ReleaseBase = connection.WebBaseUrl;

        VoiceSettings.Configure(
            connection.VoiceHost,
            connection.VoicePort,
            connection.VoiceAppId,
            connection.VoiceKey
        );

        var desktop = new DesktopHost(
            new HostConfig(
                paths.DataDirectory,
                connection.WebBaseUrl,
                connection.SigningKey,
                connection.MatchHost,
                connection.MatchPort,
                options.Debug,
                testEndpoint,
                options.Language,
                CommandLine.SystemLanguage(CultureInfo.CurrentUICulture),
                options.Scene,
                options.Seed ?? Environment.TickCount
            ),
            screens,
            credentials
        )
        {
            Record = line => Log.Info("host: " + line),
        };
        if (servers is { } local)
            desktop.CreditDiamonds = (uid, diamonds) =>
            {
                local.Accounts.Grant(
                    uid,
                    [new Marrowfen.Server.Web.Reward(Marrowfen.Rules.ItemKind.Diamond, diamonds)]
                );
                return true;
            };

        var relay = new CentreRelay(connection.MatchHost, connection.MatchPort);
        NativeHost.Current = desktop;
        NativeBind.Crash.Internal.HostImpl.Host = desktop;
        AlbumWrapper.Host = desktop;
        AndroidBind.Host = relay;
        NativeSocketProxy.Attach(relay);

        var pump = new Node("HostPump");
        pump.KeepAcrossScenes();
        pump.Add<HostPump>().Desktop = desktop;
        new Node(UnityNativeBridgeObject.ObjectName).Add<UnityNativeBridgeObject>();
        GameFrameworkRoot.Create(
            new FrameworkOptions
            {
                ResourceMode = options.Updatable ? ResourceMode.Updatable : ResourceMode.Package,
                ReadWritePath = Path.Combine(paths.DataDirectory, "resources"),
                BuildInfoText = BuiltinDataComponent.BuildInformation,
                BaseVersionText = BuiltinDataComponent.BaseVersion,
                DefaultDictionaryText = BuiltinDataComponent.DefaultDictionary,
            }
        );
        desktop.Begin();
        return new GameProcess(desktop, servers, relay);
    }

    public async ValueTask DisposeAsync()
    {
        await _relay.DisposeAsync();
        if (_servers is not null)
        {
            await _servers.DisposeAsync();
            ServerLog.Sink = null;
        }
    }
}
