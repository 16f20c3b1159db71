/*
 * Runs the program in a process of its own with settings it must refuse, and checks its exit code
 * and the start of its first error line.
 */
using System.Diagnostics;
using Marrowfen.Desktop.Sampler;

namespace Marrowfen.EndToEnd;

public class StartupTests
{
    [Theory]
    [InlineData("--sampler", "", 1, "Marrowfen cannot start: No display")]
    [InlineData("--wobble", ":0", 2, "unknown option: --wobble")]
    public void The_program_explains_in_one_line_why_it_cannot_start(
        string arguments,
        string display,
        int exitCode,
        string firstLine
    )
    {
        var start = new ProcessStartInfo(
            "dotnet",
            $"\"{typeof(SamplerScene).Assembly.Location}\" {arguments}"
        )
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = display;
        // On a Wayland desktop the program could otherwise find a display through this inherited
        // variable.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var program = Process.Start(start)!;
        var errors = program.StandardError.ReadToEnd();
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not exit");

        Assert.Equal(exitCode, program.ExitCode);
        // Only the beginning is compared, so the line may go on with details.
        Assert.StartsWith(firstLine, errors.Split('\n')[0]);
    }
}
