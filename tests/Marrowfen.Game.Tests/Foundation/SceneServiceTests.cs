/*
 * Covers services that live on scene nodes: how MonoSingleton finds or makes them, and how
 * TimeUtil runs its timers. The constructor loads one scene and registers a second, so a test can
 * unload the first by loading the other and see what goes with it. Time passes only when a test
 * steps or runs the host, which makes timer results exact.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Foundation;

public class SceneServiceTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public SceneServiceTests()
    {
        _host.Scenes.Register("deck", _ => { });
        _host.Scenes.Register("hold", _ => { });
        _host.Scenes.Load("deck");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : MonoSingleton<Probe>;

    [Fact]
    public void A_service_is_made_on_a_node_named_after_it_and_remade_after_its_scene_unloads()
    {
        var first = TimeUtil.Instance;
        Assert.Equal("TimeUtil", first.Node.Name);
        Assert.Same(first, TimeUtil.Instance);
        var fired = false;
        first.InvokeAfter(1f, () => fired = true);

        _host.Scenes.Load("hold");
        // Two seconds is well past the one-second timer, so a callback that outlived its service
        // would have fired by now.
        _host.RunFor(2f);

        Assert.False(fired);
        Assert.False(EngineObject.Exists(first));
        Assert.NotSame(first, TimeUtil.Instance);
    }

    [Fact]
    public void Two_services_in_the_scene_are_reported_and_one_is_used()
    {
        var a = new Node("a").Add<Probe>();
        var b = new Node("b").Add<Probe>();
        using var log = new LogCapture();

        var found = Probe.Instance;

        // Which of the two is returned is left open; only the report and a usable result are
        // required.
        Assert.True(found == a || found == b);
        Assert.Contains("该类型存在不止一个", log.Containing("该类型存在不止一个"));
    }

    [Fact]
    public void A_service_a_scene_built_itself_is_the_existing_one_until_its_scene_unloads()
    {
        // Existing only looks and does not create, so it is null until a scene node carries the
        // service.
        Assert.Null(Probe.Existing);
        var built = new Node("built").Add<Probe>();

        Assert.Same(built, Probe.Existing);
        _host.Scenes.Load("hold");
        _host.Step();
        Assert.Null(Probe.Existing);
    }

    [Fact]
    public void Intervals_follow_game_time_and_stop_when_time_stands_still()
    {
        var calls = new List<(int I, double At)>();
        var start = _host.Time.Time;
        TimeUtil.Instance.InvokeInterval(3, 0.5f, i => calls.Add((i, _host.Time.Time - start)));
        // 120 frames of 0.05 make 6 seconds, far beyond the last call at 1.5, so a fourth call
        // would show up. The first call comes after one full interval, with index 0.
        for (var i = 0; i < 120; i++)
            _host.RunFrame(0.05f);
        Assert.Equal([0, 1, 2], calls.Select(c => c.I));
        Assert.Equal([0.5, 1.0, 1.5], calls.Select(c => Math.Round(c.At, 2)));

        _host.Time.TimeScale = 0;
        var paused = 0;
        TimeUtil.Instance.InvokeInterval(1, 0.5f, _ => paused++);
        // With a time scale of zero these two seconds add no game time, so the half-second
        // interval is not reached.
        _host.RunFor(2f);
        Assert.Equal(0, paused);
    }

    [Fact]
    public void Until_runs_inside_the_call_after_never_does_and_a_stopped_timer_never_fires()
    {
        var untilCalls = 0;
        // The condition is tested inside the call itself and is true at once, so the counter is 1
        // before a frame has run.
        TimeUtil.Instance.InvokeUntil(() => ++untilCalls > 0);
        Assert.Equal(1, untilCalls);

        var afterZero = false;
        // Even a zero delay waits for the next step, so a caller can rely on its own code
        // finishing first.
        TimeUtil.Instance.InvokeAfter(0f, () => afterZero = true);
        Assert.False(afterZero);
        _host.Step();
        Assert.True(afterZero);

        var stopped = false;
        var handle = TimeUtil.Instance.InvokeAfter(0.1f, () => stopped = true);
        TimeUtil.Instance.StopTimer(handle);
        _host.RunFor(1f);
        Assert.False(stopped);
        // Stopping a handle that was already stopped must not throw.
        TimeUtil.Instance.StopTimer(handle);
    }
}
