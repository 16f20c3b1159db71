using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>Pins the game's reading of the server's clock for one test.</summary>
internal sealed class ServerClock : IDisposable
{
    private readonly TimeProvider _was = TimeUtil.Now;
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _fake = new(
        DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000)
    );

    public ServerClock() => TimeUtil.Now = _fake;

    private ServerClock(TimeProvider clock) => TimeUtil.Now = clock;

    /// <summary>The server's clock runs with the engine's, as it does when both follow the wall.</summary>
    public static IDisposable FollowEngine(EngineHost host) => new ServerClock(host.Clock);

    public long Now => TimeUtil.GetTimeStamp();

    public void Advance(double seconds) => _fake.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => TimeUtil.Now = _was;
}
