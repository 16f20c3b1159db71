/*
 * Checks how NetTimerHost runs delayed and posted work. The first test uses the host that a
 * running engine supplies through Current, the second a free-standing one that it ticks by hand.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Network.Http.Base;

namespace Marrowfen.Game.Tests.Net;

[Collection("web")]
public sealed class NetTimerHostTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    /// <summary>
    /// Loading a scene is followed by a step, so that "deck" is running before a test asks for the
    /// current host.
    /// </summary>
    public NetTimerHostTests()
    {
        _host.Scenes.Register("deck", _ => { });
        _host.Scenes.Register("hold", _ => { });
        _host.Scenes.Load("deck");
        _host.Step();
    }

    [Fact]
    public void Web_waits_follow_game_time_and_end_with_the_timer_services_scene()
    {
        var fired = 0;
        var stopped = 0;
        NetTimerHost.Current.InvokeAfter(1f, () => fired++);
        _host.RunFor(1.1f);
        Assert.Equal(1, fired);

        // The scene changes before the second is up, so the stop callback runs in place of the
        // timed one.
        NetTimerHost.Current.InvokeAfter(1f, () => fired++, () => stopped++);
        _host.Scenes.Load("hold");
        _host.RunFor(2f);
        Assert.Equal((1, 1), (fired, stopped));
    }

    [Fact]
    public void A_piece_of_work_that_throws_runs_once_and_holds_back_nothing()
    {
        var timers = new NetTimerHost();
        var runs = new List<string>();
        timers.Post(() =>
        {
            // Recorded before the throw, so that a repeated run on the second tick would show.
            runs.Add("bad");
            throw new InvalidOperationException("broken callback");
        });
        timers.Post(() => runs.Add("good"));
        timers.Tick(0);
        timers.Tick(0);
        Assert.Equal(["bad", "good"], runs);
    }

    public void Dispose() => _host.Dispose();
}
