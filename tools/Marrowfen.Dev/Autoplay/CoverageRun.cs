using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// <c>match --coverage</c>: plays seeded matches in both roles until the player has done, as the game state
/// confirmed it, everything a player can (every action counted above zero and every mini-game type won at
/// a station), printing each match's line. Each match is a process of its own with room rules of its own:
/// the crew matches deal every crewmate a third of the ship's tasks, so that three of them visit every
/// station, and a crewmate's later match is dealt the tasks whose games are still to be won. Every match is
/// told the mini-game types still to be won, which the player goes for first in the repairs. Fails when a
/// match fails, or when something is still missing after the last match.
/// </summary>
public static class CoverageRun
{
    // Every task but the repairs, which the sabotages bring, in three deals of seven or eight.
    private static readonly int[][] Deals =
    [
        [1, 2, 3, 4, 5, 6, 7, 8],
        [9, 10, 11, 12, 13, 14, 15, 16],
        [17, 18, 23, 24, 25, 26, 27],
    ];

    private const long CrewKillCoolDownMs = 60_000;

    // Past the planned matches a few more are played, each side in turn, for what chance left out.
    private const int ExtraMatches = 3;

    public static int Run(MatchOptions options)
    {
        var total = new ActionCounts();
        var failed = false;
        var folder = Directory.CreateTempSubdirectory("marrowfen-coverage-").FullName;
        try
        {
            var plan = Plan().Take(options.CoverageMatches ?? int.MaxValue).ToList();
            for (var i = 0; i < plan.Count; i++)
            {
                var (role, deal) = plan[i];
                var planned = options.CoverageMatches is null && i < Deals.Length * 2;
                if (!planned && !Missing(total, options).Any())
                    break;
                // A crewmate's extra match is dealt the tasks whose games are still to be won.
                if (!planned && role == PlayRole.Crew)
                    deal = StillToWin(total);
                var rules = WriteRules(folder, i, options.Rules, deal);
                // The first match is drawn: a picture of the deck is read from a frame drawn.
                var shots = i == 0 ? Path.Combine(folder, "pictures") : null;
                // The player is told the mini-game types still to be won, which it goes for in the repairs.
                var wanted = options.CoverageMatches is null
                    ? Missing(total, options)
                        .Where(m => m.StartsWith("minigame ", StringComparison.Ordinal))
                        .Select(m => m["minigame ".Length..])
                        .ToList()
                    : [];
                var (code, actions) = PlayOne(
                    options.Seed + i,
                    role,
                    rules,
                    shots,
                    options.Fps,
                    wanted
                );
                failed |= code != 0;
                if (actions is not null)
                    total.Add(actions);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var missing = Missing(total, options).ToList();
        Console.Error.WriteLine(
            missing.Count == 0
                ? options.CoverageMatches is null
                    ? "coverage: every action and every mini-game type confirmed"
                    : "coverage: every action confirmed"
                : $"coverage: never confirmed: {string.Join(", ", missing)}"
        );
        return failed || missing.Count > 0 ? 1 : 0;
    }

    /// <summary>The ordinary tasks with a step whose mini-game type has not been won; null when none.</summary>
    private static int[]? StillToWin(ActionCounts total)
    {
        var tasks = DataFiles.LoadTasks(DataFiles.DefaultFolder);
        var ids = tasks
            .Tasks.Where(t =>
                t.Classification != TaskClass.Urgent
                && t.SubTasksIds.Any(step => !Won(tasks, step, total))
            )
            .Select(t => t.Id)
            .ToArray();
        return ids.Length > 0 ? ids : null;
    }

    private static bool Won(TaskTable tasks, int stepId, ActionCounts total)
    {
        var id = tasks.Step(stepId)?.MinigameId.ToString(CultureInfo.InvariantCulture);
        return tasks.MiniGames.FirstOrDefault(g => g.Id == id) is not { } game
            || total.Minigames.Contains(((TaskMiniGameType)game.MiniGameType).ToString());
    }

    // A short run cannot deal every task: it asks for the actions alone.
    private static IEnumerable<string> Missing(ActionCounts total, MatchOptions options) =>
        options.CoverageMatches is null
            ? total.Missing()
            : total.Missing().Where(m => !m.StartsWith("minigame ", StringComparison.Ordinal));

    /// <summary>The crew deals, each followed by an imposter match, then the extra matches.</summary>
    private static IEnumerable<(PlayRole Role, int[]? Deal)> Plan()
    {
        foreach (var deal in Deals)
        {
            yield return (PlayRole.Crew, deal);
            yield return (PlayRole.Imposter, null);
        }
        for (var i = 0; i < ExtraMatches; i++)
            yield return (i % 2 == 0 ? PlayRole.Crew : PlayRole.Imposter, null);
    }

    private static string WriteRules(string folder, int match, string? file, int[]? deal)
    {
        var rules = file is null ? new JsonObject() : MatchCommand.ReadRules(file).Rules!;
        if (deal is not null)
        {
            rules["chosenTasks"] = new JsonArray([.. deal.Select(t => (JsonNode)t)]);
            // The robot imposters strike less often, so that the crewmate lives to do its errands.
            rules["imposterKillCdMs"] ??= CrewKillCoolDownMs;
        }
        var path = Path.Combine(folder, $"rules-{match}.json");
        File.WriteAllText(path, rules.ToJsonString());
        return path;
    }

    /// <summary>Plays one match in a process of its own; its line goes on to standard output.</summary>
    private static (int Code, ActionCounts? Actions) PlayOne(
        int seed,
        PlayRole role,
        string rules,
        string? shots,
        int fps,
        IReadOnlyList<string> wanted
    )
    {
        var start = SelfStart();
        foreach (
            var arg in new[]
            {
                "match",
                "--seed",
                seed.ToString(CultureInfo.InvariantCulture),
                "--matches",
                "1",
                "--role",
                role.ToString().ToLowerInvariant(),
                "--rules",
                rules,
                "--fps",
                fps.ToString(CultureInfo.InvariantCulture),
            }
        )
            start.ArgumentList.Add(arg);
        if (wanted.Count > 0)
        {
            start.ArgumentList.Add("--want");
            start.ArgumentList.Add(string.Join(',', wanted));
        }
        if (shots is not null)
        {
            start.ArgumentList.Add("--shots");
            start.ArgumentList.Add(shots);
        }
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        ActionCounts? actions = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            Console.WriteLine(line);
            if (line.StartsWith('{'))
                actions = ActionsOf(line);
        }
        process.WaitForExit();
        return (process.ExitCode, actions);
    }

    public static ActionCounts? ActionsOf(string line)
    {
        try
        {
            return JsonNode.Parse(line)?["actions"]?.Deserialize<ActionCounts>(MatchReport.Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // This same tool, whether it runs as its own program or through the runtime's host.
    private static ProcessStartInfo SelfStart()
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(CoverageRun).Assembly.Location);
        return start;
    }
}
