using System.Text.Json;
using Marrowfen.Dev.Autoplay;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>What makes a played match pass, and the line it prints.</summary>
public sealed class MatchReportTests
{
    private static MatchReport Report(
        string role,
        string result,
        string? asked = null,
        int exceptions = 0,
        int errors = 0,
        string[]? missing = null
    ) => new(1, role, result, 3, 2, exceptions, errors, missing ?? [], "waiting_room", null, asked);

    public static TheoryData<string, MatchReport, bool> Matches =>
        new()
        {
            { "ended in the role asked for", Report("crew", "crew_won", asked: "crew"), true },
            { "ended, dealt freely", Report("imposter", "imposter_won"), true },
            { "dealt the other side", Report("crew", "imposter_won", asked: "imposter"), false },
            { "never ended", Report("crew", "unfinished", asked: "crew"), false },
            { "stalled", Report("imposter", "stalled"), false },
            { "threw", Report("crew", "crew_won", exceptions: 1), false },
            { "logged an error", Report("imposter", "imposter_won", errors: 1), false },
            { "lacked a text", Report("crew", "crew_won", missing: ["text:13501"]), false },
        };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_passes_only_when_it_ended_cleanly_in_the_role_asked_for(
        string what,
        MatchReport report,
        bool passes
    ) => Assert.True(report.Passed == passes, what);

    [Fact]
    public void The_line_names_its_keys_in_snake_case_and_leaves_the_asked_role_out()
    {
        var line = JsonSerializer.Serialize(
            Report("crew", "crew_won", asked: "crew"),
            MatchReport.Json
        );
        using var json = JsonDocument.Parse(line);
        Assert.Equal(
            [
                "seed",
                "role",
                "result",
                "tasks_done",
                "meetings",
                "exceptions",
                "errors",
                "missing_assets",
                "last_stage",
                "stalled",
                "clock_lag_ms_max",
            ],
            json.RootElement.EnumerateObject().Select(p => p.Name)
        );
    }
}
