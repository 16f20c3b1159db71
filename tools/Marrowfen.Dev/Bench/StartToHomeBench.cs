using System.Diagnostics;
using System.Globalization;
using Marrowfen.Engine.Data;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The real program started twice on a data folder that already holds a player (the match scene made one):
/// the figure is the second start, from the process's start to the log line of its home scene. The program
/// is the Release build beside this tool's, built by the bench command.
/// </summary>
public sealed class StartToHomeBench(string data) : IBenchGroup
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    public IReadOnlyList<string> Names { get; } = ["start_to_home_ms"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        var program = Program();
        double? last = null;
        for (var start = 1; start <= 2; start++)
        {
            last = Once(program, log);
            log.WriteLine($"bench: start {start} reached home in {last:0} ms");
        }
        return new Dictionary<string, double?> { ["start_to_home_ms"] = last };
    }

    private static string Program()
    {
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var dll = Path.Combine(
            root,
            "src/Marrowfen.Desktop/bin/Release/net10.0/Marrowfen.Desktop.dll"
        );
        return File.Exists(dll)
            ? dll
            : throw new InvalidOperationException($"the program is not built: {dll}");
    }

    private double Once(string program, TextWriter log)
    {
        var logs = Path.Combine(EnginePaths.Under(data).DataDirectory, "logs");
        if (Directory.Exists(logs))
            Directory.Delete(logs, recursive: true);
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--data", data, "--size", "1280x720" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("no start");
        var started = process.StartTime;
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < s_limit)
            {
                if (process.HasExited)
                    throw new InvalidOperationException(
                        $"the program ended with {process.ExitCode}: {process.StandardError.ReadToEnd()}"
                    );
                if (HomeAt(logs, started.Date) is { } home)
                    return (home - started).TotalMilliseconds;
                Thread.Sleep(20);
            }
            throw new TimeoutException($"the program did not reach home within {s_limit}");
        }
        finally
        {
            // Asked as a service manager would: the program closes its servers and saves on the way out.
            Process
                .Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])
                .WaitForExit();
            if (!process.WaitForExit(10_000))
            {
                log.WriteLine("bench: the program did not close; ending it");
                process.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>When the log says the home scene loaded; its lines begin with the local time of day.</summary>
    private static DateTime? HomeAt(string logs, DateTime day)
    {
        if (!Directory.Exists(logs))
            return null;
        foreach (var file in Directory.EnumerateFiles(logs))
        {
            using var stream = new FileStream(
                file,
                FileMode.Open,
                FileAccess.Read,
                FileShare.ReadWrite
            );
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
                if (
                    line.Contains("scene HomePage loaded", StringComparison.Ordinal)
                    && TimeSpan.TryParseExact(
                        line[..12],
                        @"hh\:mm\:ss\.fff",
                        CultureInfo.InvariantCulture,
                        out var at
                    )
                )
                    return day + at;
        }
        return null;
    }
}
