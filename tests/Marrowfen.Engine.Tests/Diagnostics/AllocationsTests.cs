/*
 * Checks that Allocations.SteadyState reports at least 1600 bytes for a delegate that allocates
 * and zero for one that does not.
 */
namespace Marrowfen.Engine.Tests.Diagnostics;

public class AllocationsTests
{
    /// <summary>
    /// Storing the array here makes it escape, so the JIT cannot remove the allocation.
    /// </summary>
    private static object? s_kept;

    [Fact]
    public void Code_that_allocates_on_each_call_is_caught_and_quiet_code_is_not()
    {
        var sum = 0;
        Assert.True(Allocations.SteadyState(() => s_kept = new byte[16]) >= 100 * 16);
        Assert.Equal(0, Allocations.SteadyState(() => sum++));
    }
}
