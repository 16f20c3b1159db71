// The program: host application and composition root.
using System.Globalization;
using GameFramework;
using Marrowfen;
using Marrowfen.Desktop;
using Marrowfen.Desktop.Host;
using Marrowfen.Desktop.Sampler;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Sdl;
using Marrowfen.Server;
using NativeCallUnity.SocketProxy;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Serve)
    return await ServeCommand.RunAsync(options.ServeArguments, Console.Out);

var paths = (
    options.DataDirectory is { } dir ? EnginePaths.Under(dir) : EnginePaths.Standard("Marrowfen")
).Create();
using var fileLog = new FileLog(Path.Combine(paths.DataDirectory, "logs"));

Marrowfen.Engine.Platform.Devices devices;
try
{
    devices = SdlDevices.Create(
        new SdlOptions(
            options.Sampler ? "Marrowfen sampler" : "Marrowfen",
            options.Sampler
                ? Marrowfen.Engine.Platform.Orientation.Landscape
                : Marrowfen.Engine.Platform.Orientation.Portrait,
            Size: options.Size
        )
    );
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine($"Marrowfen cannot start: {e.Message}");
    return 1;
}

using var host = new EngineHost(devices, new EngineOptions { Seed = options.Seed });
var content = Path.Combine(AppContext.BaseDirectory, "content");
host.Assets = new FolderAssetSource(content);
if (options.Sampler)
{
    SamplerScene.Build();
    host.Run();
    Close(devices);
    return 0;
}

LocalServers? servers = null;
ConnectionInfo connection;
if (options.ServerFile is { } serverFile)
    connection = ConnectionInfo.Read(serverFile);
else
{
    servers = await LocalServers.StartAsync(
        new LocalServerOptions
        {
            DataDir = Path.Combine(paths.DataDirectory, "server"),
            ContentFolder = content,
            Seed = options.Seed,
        }
    );
    connection = servers.Connection;
}

// The module's web client signs with the servers' key and reaches the test endpoint on plain HTTP.
Network.Http.Base.HttpClient.sign_key = connection.SigningKey;
var web = new Uri(connection.WebBaseUrl);
var testEndpoint = web.Scheme == "http" && web.Port == 8800;
if (testEndpoint)
    HttpConfigs.TestHost = web.Host;
else
    HttpConfigs.ReleaseBase = connection.WebBaseUrl;

PlayerPrefs.Store = new Preferences(Path.Combine(paths.DataDirectory, "prefs.json"));
var credentials = new OwnerOnlyFileCredentialStore(
    Path.Combine(paths.DataDirectory, "credentials.json")
);
UserStorage.Credentials = credentials;
StoreStorage.CacheFolder = Path.Combine(paths.CacheDirectory, "catalogue");
ModuleWiring.Install(paths.DataDirectory);

foreach (var scene in SceneDef.All)
    if (!host.Scenes.IsRegistered(scene))
        host.Scenes.Register(scene, _ => { });

var screens = KitScreens.Create();
ScreenCamera.Create(screens.Canvas);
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

await using var relay = new CentreRelay(connection.MatchHost, connection.MatchPort);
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
    }
);
desktop.Begin();
host.Run();

Close(devices);
if (servers is not null)
    await servers.DisposeAsync();
return 0;

static void Close(Marrowfen.Engine.Platform.Devices devices)
{
    devices.Graphics?.Dispose();
    devices.AudioOutput?.Dispose();
    devices.Window?.Dispose();
}
