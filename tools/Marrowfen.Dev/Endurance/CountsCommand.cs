using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using R3;

namespace Marrowfen.Dev.Endurance;

/// <summary>
/// <c>endure counts [--matches N] [--seed N]</c>: plays matches in one process with the automatic player and,
/// after each, prints what the process holds: engine objects (and of them, those in template prototypes and
/// those in no scene or prototype), bus listeners, live subscriptions, textures (and their pixels' size)
/// and other device resources, threads, sockets and the live heap. The last line names the counts that grew
/// from the second match to the last (the first pays for one-time loading).
/// </summary>
public static class CountsCommand
{
    private const int Baseline = 2;

    public sealed record Counts(
        int Match,
        int Objects,
        int InTemplates,
        int Elsewhere,
        int Listeners,
        int Subscriptions,
        int Textures,
        double TextureMb,
        int Resources,
        int Threads,
        int Sockets,
        double HeapMb
    );

    public static int Run(string[] args)
    {
        var matches = 20;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--matches")
                matches = value;
            else if (args[i] == "--seed")
                seed = value;
        }
        var counts = new List<Counts>();
        ObservableTracker.EnableTracking = true;
        MatchCommand.AfterMatch = match =>
        {
            var now = Take(match);
            counts.Add(now);
            Console.WriteLine(JsonSerializer.Serialize(now, Json));
        };
        int code;
        try
        {
            code = MatchCommand.RunCrew(matches, seed);
        }
        finally
        {
            MatchCommand.AfterMatch = null;
            ObservableTracker.EnableTracking = false;
        }
        Console.WriteLine(JsonSerializer.Serialize(Summary(counts, matches), Json));
        return counts.Count == matches ? code : 1;
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    /// <summary>Each count's change from the baseline match to the last, and whether any grew.</summary>
    private static Dictionary<string, object> Summary(List<Counts> counts, int matches)
    {
        var summary = new Dictionary<string, object> { ["matches_played"] = counts.Count };
        if (
            counts.FirstOrDefault(c => c.Match == Baseline) is not { } first
            || counts.Count < matches
        )
            return summary;
        var last = counts[^1];
        var growth = new Dictionary<string, double>
        {
            ["objects"] = last.Objects - first.Objects,
            ["in_templates"] = last.InTemplates - first.InTemplates,
            ["elsewhere"] = last.Elsewhere - first.Elsewhere,
            ["listeners"] = last.Listeners - first.Listeners,
            ["subscriptions"] = last.Subscriptions - first.Subscriptions,
            ["textures"] = last.Textures - first.Textures,
            ["texture_mb"] = Math.Round(last.TextureMb - first.TextureMb, 1),
            ["resources"] = last.Resources - first.Resources,
            ["threads"] = last.Threads - first.Threads,
            ["sockets"] = last.Sockets - first.Sockets,
            ["heap_mb"] = Math.Round(last.HeapMb - first.HeapMb, 1),
        };
        summary["growth_since_match_2"] = growth;
        return summary;
    }

    private static Counts Take(int match)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var subscriptions = 0;
        ObservableTracker.ForEachActiveTask(_ => subscriptions++);
        using var process = Process.GetCurrentProcess();
        var resources = GraphicsResource.Live();
        Console.Error.WriteLine(
            "counts: live textures by name, the most memory first "
                + string.Join(
                    ", ",
                    resources
                        .OfType<Texture>()
                        .GroupBy(Kind)
                        .Select(g => (g.Key, Count: g.Count(), Mb: g.Sum(Memory) / 1e6))
                        .OrderByDescending(g => g.Mb)
                        .Take(10)
                        .Select(g => $"{g.Key} {g.Count} ({g.Mb:0.0} MB)")
                )
        );
        Console.Error.WriteLine("counts: nodes under the largest roots " + LargestRoots());
        Console.Error.WriteLine("counts: sockets " + SocketTable.Describe());
        var host = EngineHost.Current;
        var live = EngineObject.LiveCount;
        var inScenes = host
            .Scenes.LoadedScenes.Append(host.Scenes.Persistent)
            .SelectMany(scene => scene.Roots)
            .Sum(Objects);
        var inTemplates = host.Templates.Prototypes.Where(EngineObject.Exists).Sum(Objects);
        return new Counts(
            match,
            live,
            inTemplates,
            live - inScenes - inTemplates,
            EventManager.ListenerCount,
            subscriptions,
            resources.Count(r => r is Texture),
            // What the pictures hold in memory: the pixels of those read or written and the files of the rest.
            Math.Round(resources.OfType<Texture>().Sum(Memory) / 1e6, 1),
            resources.Count,
            process.Threads.Count,
            Sockets(),
            Math.Round(GC.GetTotalMemory(forceFullCollection: false) / 1e6, 1)
        );
    }

    // Where the world's nodes hang: the roots of the loaded scenes and of those kept across them.
    private static string LargestRoots()
    {
        var scenes = EngineHost.Current.Scenes;
        return string.Join(
            ", ",
            scenes
                .LoadedScenes.Append(scenes.Persistent)
                .SelectMany(scene => scene.Roots)
                .GroupBy(root => root.Name)
                .Select(g => (g.Key, Nodes: g.Sum(Size)))
                .OrderByDescending(r => r.Nodes)
                .Take(8)
                .Select(r => $"{r.Key} {r.Nodes}")
        );
    }

    private static long Memory(Texture texture) => texture is Texture2D t ? t.MemoryBytes : 0;

    private static int Size(Node node) => 1 + node.Children.Sum(Size);

    // Engine objects in a tree: its nodes and their components.
    private static int Objects(Node node) => 1 + node.Components.Count + node.Children.Sum(Objects);

    // Pictures read from files are named by their path: grouped by its first two folders; the unnamed
    // (model pictures, downloads, shots) by their size.
    private static string Kind(Texture texture) =>
        texture.Name.Length == 0
            ? $"(unnamed {texture.Width}x{texture.Height})"
            : string.Join('/', texture.Name.Split('/').Take(2));

    /// <summary>Open sockets of this process, from its descriptor table (Linux).</summary>
    private static int Sockets()
    {
        const string table = "/proc/self/fd";
        if (!Directory.Exists(table))
            return -1;
        var sockets = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries(table))
        {
            try
            {
                if (
                    new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal)
                    == true
                )
                    sockets++;
            }
            catch (IOException) { }
        }
        return sockets;
    }
}
