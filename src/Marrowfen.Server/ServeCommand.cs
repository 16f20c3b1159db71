using System.Net;

namespace Marrowfen.Server;

/// <summary>
/// Runs the servers alone, with no window: <c>--serve [--listen ADDRESS] [--data DIR] [--seed N]
/// [--rules FILE]</c>. Writes DIR/connection.json for others to join, and stops on Ctrl+C.
/// </summary>
public static class ServeCommand
{
    /// <param name="ready">Told the connection file's path once everything listens.</param>
    public static async Task<int> RunAsync(
        string[] args,
        TextWriter output,
        CancellationToken stopped = default,
        Action<string>? ready = null
    )
    {
        var listen = IPAddress.Loopback;
        var data = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            "Marrowfen",
            "server"
        );
        int? seed = null;
        string? rules = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() =>
                i + 1 < args.Length
                    ? args[++i]
                    : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--serve":
                    break;
                case "--listen":
                    listen = IPAddress.Parse(Next());
                    break;
                case "--data":
                    data = Path.GetFullPath(Next());
                    break;
                case "--seed":
                    seed = int.Parse(Next());
                    break;
                case "--rules":
                    rules = Path.GetFullPath(Next());
                    break;
            }
        }
        await using var servers = await LocalServers.StartAsync(
            new LocalServerOptions
            {
                DataDir = data,
                Listen = listen,
                Seed = seed,
                RulesFile = rules,
            }
        );
        var file = servers.WriteConnectionFile(data);
        var c = servers.Connection;
        output.WriteLine(
            $"Serving games on {c.GameHost}:{c.GamePort}, matches on {c.MatchPort}, web at {c.WebBaseUrl}"
        );
        output.WriteLine(
            $"Others join with --server {file}. The links are not encrypted: serve on a trusted network only."
        );
        ready?.Invoke(file);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(stopped);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM,
            ctx =>
            {
                ctx.Cancel = true;
                stop.Cancel();
            }
        );
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException) { }
        return 0;
    }
}
