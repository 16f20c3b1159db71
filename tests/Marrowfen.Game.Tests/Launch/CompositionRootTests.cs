using System.Diagnostics;
using Marrowfen.Dev.Seams;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>
/// The module's hooks once the program has started as the desktop program starts it: none may be left at a
/// default that quietly does nothing, since a feature behind it would be dead in the running game.
/// </summary>
public sealed class CompositionRootTests
{
    [Fact]
    public async Task Start_up_joins_every_hook_of_the_module()
    {
        // In a process of its own: start-up joins the module's process-wide state for good.
        var start = new ProcessStartInfo(
            "dotnet",
            $"\"{typeof(SeamCommand).Assembly.Location}\" seams"
        )
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var check = Process.Start(start)!;
        var errors = check.StandardError.ReadToEndAsync();
        var silent = await check.StandardOutput.ReadToEndAsync();
        await check.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(check.ExitCode == 0, $"silent hooks:\n{silent}{await errors}");
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_default_that_does_nothing_is_told_from_one_that_works(
        string what,
        Delegate value,
        bool silent
    ) => Assert.True(SeamCheck.IsSilent(value) == silent, what);

    public static TheoryData<string, Delegate, bool> Defaults =>
        new()
        {
            { "an empty action", (Action)(() => { }), true },
            { "an empty action of two", (Action<int, string>)((_, _) => { }), true },
            { "a constant", (Func<bool>)(() => false), true },
            { "an empty list", (Func<IReadOnlyList<int>>)(() => []), true },
            { "a pair of zeros", (Func<(long, long)>)(() => (0, 0)), true },
            { "a null answer", (Func<string, object?>)(_ => null), true },
            { "an unjoined default", Seam.Unjoined<Action<int>>("Test", _ => { }), true },
            { "a real call", (Func<DateTime>)(() => DateTime.UtcNow), false },
            { "a real method", (Action<string>)Console.WriteLine, false },
        };
}
