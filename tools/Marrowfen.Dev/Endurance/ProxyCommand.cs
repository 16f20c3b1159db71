using System.Globalization;
using System.Net;
using Game.NetWork;
using Gameserver;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Server;
using Marrowfen.Server.Wire;

namespace Marrowfen.Dev.Endurance;

/// <summary>
/// <c>endure proxy [--matches N] [--seed N]</c>: matches played by the automatic player while every byte
/// between the client and the game server goes through a <see cref="RoughLink"/>. After each match the
/// client's copy of the room must agree with the server's: the phase, the owner and every seat's player,
/// role and state. Fails when a match does not end or the two do not come back into step.
/// </summary>
public static class ProxyCommand
{
    // Game seconds the client may take after a match to hear the last of the server's news.
    private const float SettleSeconds = 20;

    public static int Run(string[] args)
    {
        var matches = 3;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--matches")
                matches = value;
            else if (args[i] == "--seed")
                seed = value;
        }
        RoughLink? link = null;
        LocalServers? servers = null;
        var inStep = 0;
        MatchCommand.ServersStarted = started =>
        {
            servers = started;
            var games = started.Games;
            link = new RoughLink(
                new IPEndPoint(games.Address, games.TcpPort),
                new IPEndPoint(games.Address, games.UdpPort),
                seed,
                EngineHost.Current.Clock
            );
            games.AdvertisePorts(link.TcpPort, link.UdpPort);
            Console.Error.WriteLine(
                $"proxy: the game server is reached through {link.TcpPort}/{link.UdpPort}"
            );
        };
        MatchCommand.AfterMatch = match =>
        {
            var difference = Settle(servers!);
            if (difference is null)
                inStep++;
            Console.WriteLine(
                $"{{\"match\":{match},\"in_step\":{(difference is null ? "true" : "false")},"
                    + $"\"difference\":\"{difference ?? ""}\",\"link\":\"{link!.Describe()}\"}}"
            );
        };
        int code;
        try
        {
            code = MatchCommand.RunCrew(matches, seed);
        }
        finally
        {
            MatchCommand.ServersStarted = null;
            MatchCommand.AfterMatch = null;
            link?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Console.WriteLine($"{{\"matches_in_step\":{inStep},\"matches\":{matches}}}");
        return code == 0 && inStep == matches ? 0 : 1;
    }

    /// <summary>Runs frames until the client agrees with the server, or returns the last difference.</summary>
    private static string? Settle(LocalServers servers)
    {
        var host = EngineHost.Current;
        string? difference = "no room";
        for (var t = 0f; t < SettleSeconds; t += 1f / 60)
        {
            difference = Difference(servers);
            if (difference is null)
                return null;
            host.RunFrame(1f / 60);
            Thread.Sleep(1);
        }
        return difference;
    }

    private static string? Difference(LocalServers servers)
    {
        var gid = NetworkManager.GetGameId();
        var room = servers.Games.Rooms.FirstOrDefault(r => r.Id == gid);
        if (room is null)
            return $"the client's game {gid} is not on the server";
        GameInfo truth;
        lock (room.Gate)
            truth = GameInfoMapper.ToGameInfo(room);
        if (NetWorkDataManager.Instance.GetGameInfo() is not { } seen)
            return "the client holds no game";
        if (seen.State != truth.State)
            return $"phase {seen.State} against {truth.State}";
        if (seen.Owner != truth.Owner)
            return $"owner {seen.Owner} against {truth.Owner}";
        var mine = Seats(seen);
        var theirs = Seats(truth);
        if (mine != theirs)
            return $"seats {mine} against {theirs}";
        var roster = string.Join(
            ",",
            (RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
                .OrderBy(p => p.playerNum)
                .Select(p => $"{p.playerNum}:{p.userId}")
        );
        var seated = string.Join(
            ",",
            truth.Players.OrderBy(p => p.Id).Select(p => $"{p.Id}:{p.Uid}")
        );
        return roster == seated ? null : $"roster {roster} against {seated}";
    }

    private static string Seats(GameInfo info) =>
        string.Join(
            ",",
            info.Players.OrderBy(p => p.Id).Select(p => $"{p.Id}:{p.Uid}:{p.Role}:{p.State}")
        );
}
