/*
 * Covers the automatic player's match report and the parts of its command that surround it.
 * Reports are built in memory and judged through Passed, serialized with MatchReport.Json, and
 * read back by CoverageRun.ActionsOf, so the key names form a contract between writer and reader.
 * The remaining tests call MatchCommand and MatchOptions directly, with a temporary folder or an
 * argument array, so no match is played here.
 */
using System.Text.Json;
using Marrowfen.Dev.Autoplay;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>What makes a played match pass, and the line it prints.</summary>
public sealed class MatchReportTests
{
    /// <summary>
    /// Fills the arguments the tests do not vary: seed 1, three tasks done, two meetings, last
    /// stage "waiting_room" and no stall. The asked role goes last, and null there means the role
    /// was dealt freely.
    /// </summary>
    private static MatchReport Report(
        string role,
        string result,
        string? asked = null,
        int exceptions = 0,
        int errors = 0,
        string[]? missing = null
    ) => new(1, role, result, 3, 2, exceptions, errors, missing ?? [], "waiting_room", null, asked);

    /// <summary>
    /// Each failing row departs from a passing report in one respect, so a wrong verdict points at
    /// one rule. "Dealt the other side" ended properly with imposter_won and fails only because
    /// crew was dealt where imposter was asked.
    /// </summary>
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
        // The asked role is set on purpose: its key must stay out even when it has a value. The
        // null "stalled" is still listed below, so a null value alone does not drop a key.
        var line = JsonSerializer.Serialize(
            Report("crew", "crew_won", asked: "crew"),
            MatchReport.Json
        );
        using var json = JsonDocument.Parse(line);
        // The comparison is ordered, so moving a property in the report breaks this as surely as
        // renaming one.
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
                "actions",
            ],
            json.RootElement.EnumerateObject().Select(p => p.Name)
        );
        var actions = json.RootElement.GetProperty("actions");
        // The expected names come from ActionCounts itself, so a new counter needs no edit here,
        // but it must be serialized in the order of Counts and ahead of the list of mini games.
        Assert.Equal(
            [.. new ActionCounts().Counts.Select(c => c.Key), "minigames"],
            actions.EnumerateObject().Select(p => p.Name)
        );
    }

    [Fact]
    public void A_match_line_read_back_gives_its_counts_for_the_coverage_run()
    {
        var report = Report("crew", "crew_won") with
        {
            Actions = new ActionCounts { VentHop = 2, Minigames = ["Cooking"] },
        };
        var read = CoverageRun.ActionsOf(JsonSerializer.Serialize(report, MatchReport.Json));
        Assert.Equal(2, read?.VentHop);
        Assert.Equal(["Cooking"], read?.Minigames);
        // Output that is not a report yields null instead of an exception, so a reader can pass
        // over other lines.
        Assert.Null(CoverageRun.ActionsOf("not a line"));
    }

    [Fact]
    public void The_rules_given_keep_their_settings_and_the_asked_role_replaces_any_seat_they_forced()
    {
        var data = Directory.CreateTempSubdirectory("marrowfen-rules-").FullName;
        try
        {
            var given = Path.Combine(data, "given.json");
            File.WriteAllText(given, """{"chosenTasks":[1,2],"forcedCrewSeats":[1]}""");
            // The asked role wins over the file: imposter forces seat 1 as imposter and removes
            // forcedCrewSeats, while the two chosen tasks are carried over.
            var written = MatchCommand.WriteRules(data, PlayRole.Imposter, given)!;
            using var json = JsonDocument.Parse(File.ReadAllText(written));
            var rules = json.RootElement;
            Assert.Equal(2, rules.GetProperty("chosenTasks").GetArrayLength());
            Assert.Equal(1, rules.GetProperty("forcedImposterSeats")[0].GetInt32());
            Assert.False(rules.TryGetProperty("forcedCrewSeats", out _));
            // With neither a role nor a rules file there is nothing to write, so no path comes
            // back.
            Assert.Null(MatchCommand.WriteRules(data, null));
            // An array is valid JSON but not a set of rules, and must come back as an error, not
            // as a throw.
            File.WriteAllText(given, "[1]");
            Assert.NotNull(MatchCommand.ReadRules(given).Error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// In the first row "--seed" directly follows the flag and must not be swallowed as its value.
    /// The last row shows that "--matches 3" sets CoverageMatches only together with "--coverage";
    /// without it the cut stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--coverage", "--seed", "4" }, true, null, null)]
    [InlineData(new[] { "--matches", "3", "--coverage" }, true, 3, null)]
    [InlineData(new[] { "--rules", "r.json", "--matches", "3" }, false, null, "r.json")]
    public void The_coverage_flag_takes_no_value_and_a_number_of_matches_cuts_it_short(
        string[] args,
        bool coverage,
        int? cut,
        string? rules
    )
    {
        var (options, error) = MatchOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(
            (coverage, cut, rules),
            (options!.Coverage, options.CoverageMatches, options.Rules)
        );
        Assert.NotNull(MatchOptions.Parse(["--rules"]).Error);
    }

    [Fact]
    public void The_wanted_mini_games_are_read_by_comma_and_none_are_wanted_unless_named()
    {
        // The doubled comma leaves an empty piece between the two names, which is dropped, so two
        // names remain and not three.
        var (options, error) = MatchOptions.Parse([
            "--coverage",
            "--want",
            "FixAntenna,,BookrackOutFire",
        ]);
        Assert.Null(error);
        Assert.Equal(["FixAntenna", "BookrackOutFire"], options!.Wanted);
        // Null, not an empty list, stands for "nothing named".
        Assert.Null(MatchOptions.Parse(["--coverage"]).Options!.Wanted);
        Assert.NotNull(MatchOptions.Parse(["--want"]).Error);
    }

    [Theory]
    [InlineData(new[] { "--course", "pictures", "--language", "zh" }, "zh")]
    [InlineData(new[] { "--course", "pictures", "--language", "ja" }, "ja")]
    [InlineData(new[] { "--course", "pictures" }, "en")]
    public void The_course_pictures_go_to_the_folder_of_the_language_the_game_plays_in(
        string[] args,
        string folder
    )
    {
        var (options, error) = MatchOptions.Parse(args);
        Assert.Null(error);
        Assert.True(options!.Drawn);
        Assert.Equal(Path.Combine("pictures", folder), options.CourseFolder);
        // A language outside the accepted ones is refused while parsing, so it never becomes a
        // folder name.
        Assert.NotNull(MatchOptions.Parse(["--language", "fr"]).Error);
    }
}
