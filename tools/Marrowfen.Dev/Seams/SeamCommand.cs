using Marrowfen.Desktop;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Dev.Seams;

/// <summary>
/// Starts the game headless as the desktop program starts it and lists every hook of the module that would
/// quietly do nothing if called now; exits non-zero when there is one. It runs in a process of its own, since
/// start-up joins process-wide state for good.
/// </summary>
public static class SeamCommand
{
    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: ./dev seams");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("marrowfen-seams-").FullName;
        IReadOnlyList<string> silent;
        var hooks = SeamCheck.Count(typeof(SceneHooks).Assembly);
        try
        {
            silent = RunAsync(data).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        foreach (var line in silent)
            Console.WriteLine(line);
        Console.Error.WriteLine(
            silent.Count == 0
                ? $"seams: all {hooks} hooks are joined or do their own work"
                : $"seams: {silent.Count} of {hooks} hooks would do nothing"
        );
        return silent.Count == 0 ? 0 : 1;
    }

    private static async Task<IReadOnlyList<string>> RunAsync(string data)
    {
        using var host = new EngineHost(Devices.Headless, new EngineOptions { Seed = 1 });
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        host.Assets = new FolderAssetSource(content);
        var game = GameProcess.Start(
            new DesktopOptions { DataDirectory = data, Seed = 1 },
            EnginePaths.Under(data).Create(),
            content,
            whileWaiting: () =>
            {
                host.RunFrame(1 / 60f);
                Thread.Sleep(1);
            }
        );
        try
        {
            return SeamCheck.Silent(typeof(SceneHooks).Assembly);
        }
        finally
        {
            var closing = game.DisposeAsync().AsTask();
            while (!closing.IsCompleted)
                host.RunFrame(1 / 60f);
            await closing;
        }
    }
}
