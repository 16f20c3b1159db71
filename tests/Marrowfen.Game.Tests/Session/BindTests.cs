/*
 * Counts the bind requests that the module sends to a peer which accepts the link but never
 * answers, then follows the resulting alert home. Each counted round reads one bind and pumps 3.01
 * s, just past its time-out, which brings on the next resend or the alert.
 */
using Game.NetWork;
using Marrowfen.Game.Tests.Net;

namespace Marrowfen.Game.Tests.Session;

public sealed class BindTests : IDisposable
{
    private readonly ModuleUnderTest _module = new();
    private readonly LoopbackTcpPeer _server = new();

    public void Dispose()
    {
        _module.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_silent_server_gets_eleven_bind_resends_and_then_the_bind_alert()
    {
        NetworkManager.ConnectGame("127.0.0.1", _server.Port);
        _module.PumpUntil(() => NetworkManager.GameServer!.Connection!.isConnected, "the link");
        // A request that fails to come ends the read after ten seconds instead of hanging the
        // test.
        _server.Accept().ReceiveTimeout = 10000;

        var binds = 0;
        while (_module.Alerts.Count == 0)
        {
            var head = _server.ReadRequest();
            // Other requests are skipped without being counted and without letting time pass.
            if (head.Type != 100)
                continue;
            binds++;
            Assert.True(binds <= 12, "a thirteenth bind was sent");
            Assert.Equal(ModuleUnderTest.Me, head.Uid);
            // Only the bind's own three seconds pass, so no heartbeat falls due meanwhile.
            NetworkManager.GameServer!.Connection!.heartBeatTime = 0;
            NetworkManager.Pump(3.01f);
        }

        // The first bind and its eleven resends.
        Assert.Equal(12, binds);
        Assert.Equal(LanguageTable.GetCurrentText("191"), Assert.Single(_module.Alerts).tipStr);

        // Going home from the alert leaves the game for good.
        _module.Alerts[0].callback2!();
        Assert.Equal(1, _module.HomeVisits);
        Assert.Null(NetworkManager.GameServer!.Connection);
    }
}
