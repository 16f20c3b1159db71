/*
 * Turns a command line into running servers and an exit code. RunAsync parses the options, points
 * the process-wide ServerLog sink at the given writers and hands over to ServeAsync, which starts
 * the servers and waits in ServeUntilStoppedAsync until the caller's token, Ctrl+C or SIGTERM ends
 * the wait. Only then are the servers disposed and after them the sink cleared, so lines logged
 * during shutdown still come out. The result is 2 for unusable options, 1 for a start that fails
 * in an expected way and 0 after a stop.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Marrowfen.Server;

/// <summary>
/// Runs the servers alone, with no window: <c>--serve [--listen ADDRESS] [--data DIR] [--seed N]
/// [--rules FILE]</c>. Writes DIR/connection.json for others to join, and stops on Ctrl+C.
/// </summary>
public static class ServeCommand
{
    public const string Usage =
        "usage: --serve [--listen IPV4-ADDRESS] [--data DIR] [--seed N] [--rules FILE]";

    /// <param name="ready">Told the connection file's path once everything listens.</param>
    /// <param name="errors">Where a bad option or a failed start is explained; the console's error stream by default.</param>
    /// <param name="content">The built content the content network serves (packs, version file, head pictures).</param>
    public static async Task<int> RunAsync(
        string[] args,
        TextWriter output,
        CancellationToken stopped = default,
        Action<string>? ready = null,
        TextWriter? errors = null,
        string? content = null
    )
    {
        errors ??= Console.Error;
        var (options, error) = Parse(args);
        if (options is null)
        {
            errors.WriteLine(error);
            errors.WriteLine(Usage);
            return 2;
        }
        // Directory.Exists is false for null as well as for a missing folder, so in both cases the
        // options keep their own ContentFolder.
        if (Directory.Exists(content))
            options = options with { ContentFolder = content };
        // Log lines may come from several threads at once, so both writers are wrapped to keep
        // each write whole.
        var log = TextWriter.Synchronized(output);
        var faults = TextWriter.Synchronized(errors);
        // Set before the servers start, so that what they report while starting is written too.
        ServerLog.Sink = (line, fault) =>
        {
            log.WriteLine(
                $"{DateTime.Now:HH:mm:ss} {line}{(fault is null ? "" : Environment.NewLine + fault)}"
            );
            // A fault is an error line too, told apart from the running commentary for whoever watches.
            if (fault is not null)
                faults.WriteLine($"[Error] {line}: {fault.Message}");
        };
        try
        {
            return await ServeAsync(options, log, errors, stopped, ready);
        }
        finally
        {
            ServerLog.Sink = null;
        }
    }

    private static async Task<int> ServeAsync(
        LocalServerOptions options,
        TextWriter output,
        TextWriter errors,
        CancellationToken stopped,
        Action<string>? ready
    )
    {
        LocalServers servers;
        // Only the start is guarded: these exceptions become a message and code 1, while others,
        // and failures once the servers run, reach the caller.
        try
        {
            servers = await LocalServers.StartAsync(options);
        }
        catch (Exception e)
            when (e
                    is InvalidDataException
                        or IOException
                        or SocketException
                        or UnauthorizedAccessException
            )
        {
            errors.WriteLine($"Cannot serve: {e.Message}");
            return 1;
        }
        // Disposes the servers even when writing the connection file or the ready callback throws.
        await using (servers)
            await ServeUntilStoppedAsync(servers, options.DataDir, output, stopped, ready);
        return 0;
    }

    /// <summary>The options of a serving run, or null with the reason they cannot be used.</summary>
    public static (LocalServerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new LocalServerOptions
        {
            DataDir = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
                "Marrowfen",
                "server"
            ),
        };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--serve")
                continue;
            // Whatever follows an option is taken as its value: "--data --seed 5" sets the folder
            // to "--seed" and then rejects "5" as unknown. After the last argument the value is
            // null, which fails each guard below and ends in that option's own message.
            var value = i + 1 < args.Count ? args[++i] : null;
            // Cases are tried in order, so a guarded label must stay above the bare one that
            // explains why the value was refused. A repeated option overwrites the earlier one.
            switch (arg)
            {
                // Clients speak IPv4 only, and the address listened on is the one given out.
                case "--listen"
                    when IPAddress.TryParse(value, out var address)
                        && address.AddressFamily == AddressFamily.InterNetwork:
                    options = options with { Listen = address };
                    break;
                case "--listen":
                    return (
                        null,
                        "--listen takes an IPv4 address, such as 0.0.0.0 or 192.168.1.20"
                    );
                case "--data" when value is { Length: > 0 }:
                    options = options with { DataDir = Path.GetFullPath(value) };
                    break;
                // Parsed alike under every culture: "-5" passes, while "1,000" or a padded number
                // does not.
                case "--seed"
                    when int.TryParse(
                        value,
                        NumberStyles.AllowLeadingSign,
                        CultureInfo.InvariantCulture,
                        out var seed
                    ):
                    options = options with { Seed = seed };
                    break;
                case "--rules" when File.Exists(value):
                    options = options with { RulesFile = Path.GetFullPath(value) };
                    break;
                case "--data":
                    return (null, "--data needs a folder");
                case "--seed":
                    return (null, "--seed takes a whole number");
                case "--rules":
                    return (null, $"--rules needs a rules file; '{value}' is not one");
                default:
                    return (null, $"unknown option: {arg}");
            }
        }
        return (options, null);
    }

    private static async Task ServeUntilStoppedAsync(
        LocalServers servers,
        string data,
        TextWriter output,
        CancellationToken stopped,
        Action<string>? ready
    )
    {
        // The servers are already started here, so whoever reads the file finds them listening.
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
            // Without this the runtime would end the process at once, and the servers would not be
            // disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = PosixSignalRegistration.Create(
            PosixSignal.SIGTERM,
            ctx =>
            {
                ctx.Cancel = true;
                stop.Cancel();
            }
        );
        try
        {
            // The delay has no end of its own, so cancellation is the normal way out and its
            // exception is swallowed.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException) { }
    }
}
