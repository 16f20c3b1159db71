/*
 * Starts the built Marrowfen.Dev program with a failure planted at the "profile" stage, then
 * checks its exit code, its one JSON line and its error output. It needs the executable beside the
 * test assembly and lets the run take two minutes at most.
 */
using System.Diagnostics;
using System.Text.Json;
using Marrowfen.Dev.Autoplay;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>The match command as its own process, from start-up against the local servers, headless.</summary>
public sealed class MatchRunTests
{
    [Fact]
    public async Task A_player_whose_moves_throw_still_reports_its_match_counted_and_ends_the_run_failed()
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Marrowfen.Dev"))
        {
            ArgumentList = { "match", "--seed", "3", "--matches", "2" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { [MatchCommand.FailAtVariable] = "profile" },
        };
        using var process = Process.Start(start)!;
        // Both pipes are drained before the wait begins; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole tree goes, so that no process the run started outlives the test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end");
        }

        Assert.Equal(1, process.ExitCode);
        // The game is left mid-way by a failed player, so the run ends after that match's line.
        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two matches were asked for, yet one report is expected, carrying the first seed, 3.
        var line = Assert.Single(lines, l => l.StartsWith('{'));
        using var json = JsonDocument.Parse(line);
        var report = json.RootElement;
        Assert.Equal(3, report.GetProperty("seed").GetInt32());
        Assert.Equal("unfinished", report.GetProperty("result").GetString());
        Assert.Equal("profile", report.GetProperty("last_stage").GetString());
        Assert.True(report.GetProperty("exceptions").GetInt32() >= 1, line);
        Assert.Contains("the moves fail at profile", await errors);
    }
}
