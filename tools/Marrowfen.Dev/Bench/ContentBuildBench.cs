/*
 * Measures the peak memory of a content build by running the build tool as a child process. Run
 * locates the tool and owns the temporary output folder; Build starts the process, passes its
 * progress lines to the log and reads the figure from its summary line. Failures leave as
 * InvalidOperationException or TimeoutException, which BenchCommand catches, so the other groups
 * still run and the figure stays null.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The content build from nothing: the build tool (the Release build beside this tool's) draws, models and
/// mixes every asset into an empty folder, and reports the most memory it had resident; that is the figure.
/// </summary>
public sealed partial class ContentBuildBench : IBenchGroup
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(30);

    public IReadOnlyList<string> Names { get; } = ["content_build_peak_mb"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        // Five steps up from tools/Marrowfen.Dev/bin/Release/net10.0 reach the checkout's root; a
        // change of output layout or target framework breaks this path or the one below.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var tool = Path.Combine(
            root,
            "tools/Marrowfen.ContentBuild/bin/Release/net10.0/Marrowfen.ContentBuild.dll"
        );
        if (!File.Exists(tool))
            throw new InvalidOperationException($"the content build is not built: {tool}");
        var output = Directory.CreateTempSubdirectory("marrowfen-content-").FullName;
        try
        {
            var peak = Build(tool, root, output, log);
            return new Dictionary<string, double?> { ["content_build_peak_mb"] = peak };
        }
        finally
        {
            // Runs after a failed build too, so partial output does not pile up in the temporary
            // folder.
            Directory.Delete(output, recursive: true);
        }
    }

    private static double Build(string tool, string root, string output, TextWriter log)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { tool, root, output },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("no start");
        // Errors are drained while the loop below reads standard output; otherwise a child filling
        // the error pipe would block, and the loop would wait on it forever.
        var errors = process.StandardError.ReadToEndAsync();
        string? summary = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            // The steps' own lines say where the memory went.
            if (line.StartsWith("content", StringComparison.Ordinal))
                log.WriteLine($"bench: {line}");
            // The last line with this exact prefix wins; the looser test above only chooses what
            // to log.
            if (line.StartsWith("content: ", StringComparison.Ordinal))
                summary = line;
        }
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(
                $"the content build took over {s_limit.TotalMinutes} minutes"
            );
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException(
                $"the content build failed ({process.ExitCode}): {errors.Result.Trim()}"
            );
        log.WriteLine($"bench: the content built from nothing in {clock.Elapsed.TotalSeconds:0} s");
        // A summary holding "peak 812 MB" gives 812.
        return summary is not null && Peak().Match(summary) is { Success: true } found
            ? double.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("the content build did not report its peak");
    }

    [GeneratedRegex(@"peak (\d+) MB")]
    private static partial Regex Peak();
}
