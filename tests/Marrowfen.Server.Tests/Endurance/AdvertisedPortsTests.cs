/*
 * The test opens a game through the match centre and joins it, to check which ports clients are
 * told. A game server and a match centre share one session table and one fake clock. The port
 * override is set after both have started and before any client asks, then read back in the two
 * replies that carry a port.
 */
using System.Net;
using Gameserver;
using Marrowfen.Server.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests.Endurance;

/// <summary>Ports handed to clients when something in front of the game server forwards them.</summary>
public sealed class AdvertisedPortsTests
{
    [Fact]
    public async Task The_match_centre_and_the_enter_reply_name_the_advertised_ports()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        var sessions = new FakeSessions { ["sid-me"] = 501 };
        await using var games = new GameServer(Data.Server, clock, sessions, seed: 3);
        games.Start(IPAddress.Loopback);
        await using var centre = new MatchCentre(games, sessions, clock);
        centre.Start(IPAddress.Loopback);
        // Until AdvertisePorts is called, the advertised pair equals the bound pair, so a server
        // with nothing in front of it needs no setting.
        Assert.Equal(
            (games.TcpPort, games.UdpPort),
            (games.AdvertisedTcpPort, games.AdvertisedUdpPort)
        );
        games.AdvertisePorts(40001, 40002);

        await using var asking = await WirePeer.ConnectAsync(centre.Port, 501);
        await asking.ReplyAsync(
            asking.Send(
                1,
                1,
                new Connector.ConnReqBody
                {
                    BindUser = new Connector.BindUserReq { Sid = "sid-me" },
                }
            )
        );
        var created = await asking.ReplyAsync(
            asking.Send(
                3,
                2,
                new Gamecenter.ReqBody
                {
                    NewGame = new Gamecenter.NewGameReq { MapId = 1, GameMode = 1 },
                }
            )
        );
        var game = Gamecenter.RspBody.Parser.ParseFrom(created.Body).NewGame;
        Assert.Equal(40001, game.GameServerPort);

        // The player dials the bound port, not the 40001 it was told, because the test runs no
        // forwarder and the override changes only what the replies say.
        await using var player = await WirePeer.ConnectAsync(games.TcpPort, 501);
        // Requests must name the room that NewGame made, so its gid is set before binding.
        player.Gid = game.Gid;
        await player.ReplyAsync(
            player.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        var enter = await player.ReplyAsync(
            player.Send(
                2,
                101,
                new ReqBody
                {
                    EnterGame = new EnterGameReq { Name = "Me", Gender = 2 },
                }
            )
        );
        Assert.Equal(40002, RspBody.Parser.ParseFrom(enter.Body).EnterGame.UdpPort);
    }
}
