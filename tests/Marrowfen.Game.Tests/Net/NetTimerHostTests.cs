using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Network.Http.Base;

namespace Marrowfen.Game.Tests.Net;

[Collection("web")]
public sealed class NetTimerHostTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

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

        NetTimerHost.Current.InvokeAfter(1f, () => fired++, () => stopped++);
        _host.Scenes.Load("hold");
        _host.RunFor(2f);
        Assert.Equal((1, 1), (fired, stopped));
    }

    public void Dispose() => _host.Dispose();
}
