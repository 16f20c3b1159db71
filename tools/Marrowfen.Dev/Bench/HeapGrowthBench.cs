using Marrowfen.Dev.Autoplay;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// Twenty matches in one process, played headless by the automatic player: the live heap after a full
/// collection at the end of match 20 against the same after match 2 (the first has one-time loading in it).
/// It takes longest of all, so the bench runs it only when asked (--heap).
/// </summary>
public sealed class HeapGrowthBench : IBenchGroup
{
    private const int Matches = 20;
    private const int Baseline = 2;

    public IReadOnlyList<string> Names { get; } = ["heap_growth_pct"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        var live = new Dictionary<int, long>();
        MatchCommand.AfterMatch = match =>
        {
            if (match is Baseline or Matches)
                live[match] = LiveHeap();
            log.WriteLine($"bench: match {match} played, live heap {LiveHeap() / 1e6:0.0} MB");
        };
        try
        {
            var code = MatchCommand.Run(["--matches", $"{Matches}", "--role", "crew"]);
            if (!live.ContainsKey(Matches))
                throw new InvalidOperationException(
                    $"the matches stopped before match {Matches} (exit {code})"
                );
        }
        finally
        {
            MatchCommand.AfterMatch = null;
        }
        var growth = 100.0 * (live[Matches] - live[Baseline]) / live[Baseline];
        return new Dictionary<string, double?> { ["heap_growth_pct"] = growth };
    }

    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
