// The program: host application and composition root.
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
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

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Serve)
    return await ServeCommand.RunAsync(
        options.ServeArguments,
        Console.Out,
        content: Path.Combine(AppContext.BaseDirectory, "content")
    );
if (options.RulesFile is { } rulesFile)
{
    try
    {
        Marrowfen.Rules.DataFiles.LoadRules(Marrowfen.Rules.DataFiles.DefaultFolder, rulesFile);
    }
    catch (Exception e) when (e is InvalidDataException or IOException)
    {
        Console.Error.WriteLine($"Marrowfen cannot use the rules: {e.Message}");
        return 2;
    }
}
if (options.ServerFile is { } serverFile)
{
    try
    {
        ConnectionInfo.Read(serverFile);
    }
    catch (Exception e)
        when (e is InvalidDataException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Marrowfen cannot join the server: {e.Message}");
        return 2;
    }
}

EnginePaths paths;
FileLog fileLog;
try
{
    paths = (
        options.DataDirectory is { } dir
            ? EnginePaths.Under(dir)
            : EnginePaths.Standard("Marrowfen")
    ).Create();
    fileLog = new FileLog(Path.Combine(paths.DataDirectory, "logs"));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Marrowfen cannot keep its files: {e.Message}");
    return 1;
}
using var keptLog = fileLog;

// The methods this start compiles are noted in the cache folder; the next start compiles them on spare cores
// before the main thread comes to them, which takes most of the compiling off the way to home.
ProfileOptimization.SetProfileRoot(paths.CacheDirectory);
ProfileOptimization.StartProfile("start.jit");

// Errors also go to standard error, where whoever started the program (a terminal, a test) sees them.
using var errorLog = Log.AddReceiver(static entry =>
{
    if (entry.Level >= Marrowfen.Engine.LogLevel.Error)
        Log.ToConsole(entry);
});

var content = Path.Combine(AppContext.BaseDirectory, "content");

// The local servers start on a worker while the window and the engine come up.
Task<LocalServers>? servers = null;
if (!options.Sampler)
{
    try
    {
        servers = GameProcess.StartServers(options, paths, content);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        // A damaged or unwritable file of the player's: say which, rather than start someone else.
        Console.Error.WriteLine($"Marrowfen cannot start: {e.Message}");
        return 1;
    }
}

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
    await GameProcess.StopServers(servers);
    return 1;
}

if (options.CameraPath is { } pictures)
{
    if (Marrowfen.FaceCap.PictureCamera.Open(pictures, out var cameraError) is null)
    {
        Console.Error.WriteLine($"Marrowfen cannot use the camera pictures: {cameraError}");
        await GameProcess.StopServers(servers);
        return 2;
    }
    devices = devices with
    {
        OpenCamera = () => Marrowfen.FaceCap.PictureCamera.Open(pictures, out _),
    };
}

using var host = new EngineHost(
    devices,
    new EngineOptions { Seed = options.Seed, FrameLimit = options.FrameLimit }
);

// Asked to stop from outside (a session ending, a service manager): leave the loop and close as on quit.
using var terminate = PosixSignalRegistration.Create(
    PosixSignal.SIGTERM,
    signal =>
    {
        signal.Cancel = true;
        host.Quit();
    }
);
host.Assets = new FolderAssetSource(content);
if (options.Sampler)
{
    SamplerScene.Build();
    host.Run();
    Close(devices);
    return 0;
}

GameProcess game;
try
{
    game = GameProcess.Start(options, paths, content, servers);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // A damaged or unwritable file of the player's: say which, rather than start someone else.
    Console.Error.WriteLine($"Marrowfen cannot start: {e.Message}");
    await GameProcess.StopServers(servers);
    Close(devices);
    return 1;
}
await using (game)
    host.Run();

Close(devices);
return 0;

static void Close(Marrowfen.Engine.Platform.Devices devices)
{
    devices.Graphics?.Dispose();
    devices.AudioOutput?.Dispose();
    devices.Window?.Dispose();
}
