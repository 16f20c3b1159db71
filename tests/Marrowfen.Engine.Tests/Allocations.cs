namespace Marrowfen.Engine.Tests;

/// <summary>
/// What a piece of code allocates on this thread once it has settled. The runtime itself now and then
/// allocates on the calling thread while code warms up (compiling hot methods again, first touches of
/// statics), and under load that can land in any one measured round; code that allocates on each call
/// shows in every round, so the least of a few rounds is the code's own steady cost.
/// </summary>
public static class Allocations
{
    public static long SteadyState(Action call, int callsPerRound = 100, int rounds = 5)
    {
        call();
        var least = long.MaxValue;
        for (var round = 0; round < rounds && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < callsPerRound; i++)
                call();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
