using System.Text.Json;
using Marrowfen.Dev.Autoplay;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>The match command against the real start-up and local servers, headless.</summary>
public sealed class MatchRunTests
{
    [Fact]
    public async Task A_player_whose_moves_throw_still_reports_its_match_counted_and_ends_the_run_failed()
    {
        var output = new StringWriter();
        var console = Console.Out;
        AutoPlayer.Moving = stage =>
        {
            if (stage == "profile")
                throw new InvalidOperationException("a move that fails");
        };
        int code;
        try
        {
            Console.SetOut(output);
            var run = Task.Run(() => MatchCommand.Run(["--seed", "3", "--matches", "2"]));
            code = await run.WaitAsync(TimeSpan.FromMinutes(2));
        }
        finally
        {
            Console.SetOut(console);
            AutoPlayer.Moving = null;
        }

        Assert.Equal(1, code);
        // The game is left mid-way by a failed player, so the run ends after that match's line.
        var line = Assert.Single(
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => l.StartsWith('{')
        );
        using var json = JsonDocument.Parse(line);
        var report = json.RootElement;
        Assert.Equal(3, report.GetProperty("seed").GetInt32());
        Assert.Equal("unfinished", report.GetProperty("result").GetString());
        Assert.Equal("profile", report.GetProperty("last_stage").GetString());
        Assert.True(report.GetProperty("exceptions").GetInt32() >= 1, line);
    }
}
