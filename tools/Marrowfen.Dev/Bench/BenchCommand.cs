using System.Globalization;
using System.Text.Json.Nodes;

namespace Marrowfen.Dev.Bench;

/// <summary>One measured figure of the game, reported under its name.</summary>
public interface IBenchMeasure
{
    string Name { get; }

    /// <summary>Runs the measurement and returns its value; writes progress lines to <paramref name="log"/>.</summary>
    double Run(TextWriter log);
}

/// <summary>Figures that come out of one run together (one match, one server); a missing one is null.</summary>
public interface IBenchGroup
{
    IReadOnlyList<string> Names { get; }

    IReadOnlyDictionary<string, double?> Run(TextWriter log);
}

/// <summary>
/// Runs every measure and prints one JSON object with all figures as the last line, so scripts read the
/// results from the final line alone. "--only NAME" runs the measure that gives that figure; "--heap" adds
/// the two figures of memory over time (the twenty-match heap and the half-hour match), null otherwise.
/// </summary>
public static class BenchCommand
{
    public const string Usage = "usage: ./dev bench [--heap] [--passes] [--only NAME]";

    // The long runs: they take half an hour or more, so only "--heap" or "--only" brings them.
    private static bool IsLong(IBenchGroup group) => group is HeapGrowthBench or LongMatchBench;

    private static IReadOnlyList<IBenchGroup> Groups(bool passes)
    {
        var data = Directory.CreateTempSubdirectory("marrowfen-bench-").FullName;
        return
        [
            new MatchSceneBench(data) { ProfilePasses = passes },
            // After the match: it needs the player the match made, and the ports the match let go.
            new StartToHomeBench(data),
            new ServerRoomsBench(),
            new Single(new VoiceLatencyMeasure()),
            new Single(new FaceDetectMeasure()),
            new ContentBuildBench(),
            new HeapGrowthBench(),
            new LongMatchBench(data),
        ];
    }

    public static int Run(string[] args)
    {
        var heap = args.Contains("--heap");
        var passes = args.Contains("--passes");
        var rest = args.Where(a => a is not "--heap" and not "--passes").ToArray();
        var only = rest.Length == 2 && rest[0] == "--only" ? rest[1] : null;
        if (rest.Length > 0 && only is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Every group names its keys, so the object holds every key even for the groups not run.
        var all = Groups(passes);
        var chosen = all.Where(g => only is null ? heap || !IsLong(g) : g.Names.Contains(only))
            .ToList();
        // The start measure reads the player that the match scene leaves behind.
        if (chosen.Any(g => g is StartToHomeBench) && !chosen.Any(g => g is MatchSceneBench))
            chosen.Insert(0, all.OfType<MatchSceneBench>().Single());
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"bench: no measure gives {only}");
            return 2;
        }
        var results = new JsonObject();
        foreach (var name in all.SelectMany(g => g.Names))
            results[name] = null;
        var failed = false;
        foreach (var group in chosen)
        {
            try
            {
                foreach (var (name, value) in group.Run(Console.Out))
                {
                    results[name] = value is { } v ? Math.Round(v, 1) : null;
                    Console.WriteLine(
                        string.Create(CultureInfo.InvariantCulture, $"bench: {name} = {value:0.0}")
                    );
                }
            }
            catch (Exception e)
                when (e is TimeoutException or InvalidOperationException or IOException)
            {
                Console.Error.WriteLine(
                    $"bench: {string.Join(", ", group.Names)} failed: {e.Message}"
                );
                failed = true;
            }
        }
        Console.WriteLine(results.ToJsonString());
        return failed ? 1 : 0;
    }

    private sealed class Single(IBenchMeasure measure) : IBenchGroup
    {
        public IReadOnlyList<string> Names { get; } = [measure.Name];

        public IReadOnlyDictionary<string, double?> Run(TextWriter log) =>
            new Dictionary<string, double?> { [measure.Name] = measure.Run(log) };
    }
}
