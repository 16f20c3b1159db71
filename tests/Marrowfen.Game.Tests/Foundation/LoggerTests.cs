using System.Text.RegularExpressions;

namespace Marrowfen.Game.Tests.Foundation;

public class LoggerTests
{
    [Fact]
    public void At_the_default_level_only_errors_are_written_with_time_tag_and_filled_text()
    {
        var tag = "Tag" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture();

        Logger.LogWarning(tag, "not {0}", "shown");
        Logger.LogError(tag, "InvokeMethod function not found {0}", "OnOpen");

        var line = Assert.Single(log.Lines, l => l.Line.Contains(tag));
        Assert.Equal(LogChannel.Error, line.Channel);
        Assert.Matches(
            new Regex($@"^> \d\d:\d\d:\d\d\.\d\d\d {tag} InvokeMethod function not found OnOpen$"),
            line.Line
        );
    }
}
