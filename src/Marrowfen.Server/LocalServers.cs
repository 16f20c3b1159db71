using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowfen.Engine.Data;
using Marrowfen.Rules;
using Marrowfen.Server.Broadcast;
using Marrowfen.Server.Robots;
using Marrowfen.Server.Voice;
using Marrowfen.Server.Web;
using Marrowfen.Server.Wire;

namespace Marrowfen.Server;

public sealed record LocalServerOptions
{
    /// <summary>Where accounts, the signing key and the remembered web port are kept.</summary>
    public required string DataDir { get; init; }

    /// <summary>The shared data files; by default those copied beside the program.</summary>
    public string DataFolder { get; init; } = DataFiles.DefaultFolder;

    /// <summary>Built content served by the content network (packs, head pictures), if any.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A rules file that overrides the defaults, forced roles and chosen tasks included.</summary>
    public string? RulesFile { get; init; }

    /// <summary>Fixes the dealing and the robots' choices.</summary>
    public int? Seed { get; init; }

    public IPAddress Listen { get; init; } = IPAddress.Loopback;

    /// <summary>The avatar broadcast relay's UDP port; a busy port falls back to any free one.</summary>
    public int BroadcastPort { get; init; } = BroadcastRelay.DefaultPort;

    /// <summary>The application id voice tickets are made for; its key is kept in the data folder.</summary>
    public int VoiceAppId { get; init; } = 1400000001;
    public TimeProvider Time { get; init; } = TimeProvider.System;
}

/// <summary>How to reach a running set of servers; written to connection.json for others to join.</summary>
public sealed record ConnectionInfo(
    string GameHost,
    int GamePort,
    int UdpPort,
    string MatchHost,
    int MatchPort,
    string WebBaseUrl,
    string ContentPrefix,
    string SigningKey,
    string VoiceHost = "",
    int VoicePort = 0,
    string VoiceAppId = "",
    string VoiceKey = ""
)
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
    };

    /// <summary>Reads a connection file, refusing one that names no server a client could reach.</summary>
    /// <exception cref="InvalidDataException">The file is not a connection file, naming what is wrong.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static ConnectionInfo Read(string file)
    {
        ConnectionInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<ConnectionInfo>(File.ReadAllText(file), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} is not a connection file: {e.Message}");
        }
        if (info?.Problem() is { } problem)
            throw new InvalidDataException($"{file}: {problem}");
        return info ?? throw new InvalidDataException($"{file} is empty");
    }

    // Clients need IPv4 literals and ports, and must sign with a key of the service's length.
    private string? Problem()
    {
        if (!IsIPv4(GameHost) || !IsPort(GamePort) || UdpPort is < 0 or > 65535)
            return "game_host and game_port must name an IPv4 address and a port";
        if (!IsIPv4(MatchHost) || !IsPort(MatchPort))
            return "match_host and match_port must name an IPv4 address and a port";
        if (!IsHttp(WebBaseUrl) || !IsHttp(ContentPrefix))
            return "web_base_url and content_prefix must be http addresses";
        if (SigningKey is null || SigningKey.Length != Web.Signing.KeyLength)
            return $"signing_key must have {Web.Signing.KeyLength} characters";
        return null;
    }

    private static bool IsIPv4(string? host) =>
        IPAddress.TryParse(host, out var address)
        && address.AddressFamily == AddressFamily.InterNetwork;

    private static bool IsPort(int port) => port is > 0 and <= 65535;

    private static bool IsHttp(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>
/// The game server, match centre, web API and content network in one process, with robots in the empty
/// seats. The desktop program starts these on loopback; a serving host starts them on a chosen address.
/// </summary>
public sealed class LocalServers : IAsyncDisposable
{
    private const int PreferredWebPort = 8800;

    private readonly CancellationTokenSource _stop = new();
    private Task _pumping = Task.CompletedTask;

    private LocalServers(
        ServerData data,
        Accounts accounts,
        GameServer games,
        MatchCentre centre,
        WebApi web,
        string key,
        VoiceRelay voice,
        int voiceAppId,
        string voiceKey,
        BroadcastRelay broadcast
    )
    {
        Broadcast = broadcast;
        Voice = voice;
        _voiceAppId = voiceAppId;
        _voiceKey = voiceKey;
        Data = data;
        Accounts = accounts;
        Games = games;
        Centre = centre;
        Web = web;
        SigningKey = key;
    }

    public ServerData Data { get; }
    public Accounts Accounts { get; }
    public GameServer Games { get; }
    public MatchCentre Centre { get; }
    public WebApi Web { get; }
    public BroadcastRelay Broadcast { get; }

    /// <summary>The voice relay; clients find it and its ticket key in the connection settings.</summary>
    public VoiceRelay Voice { get; }

    private readonly int _voiceAppId;
    private readonly string _voiceKey;

    /// <summary>The web API's signing key; the module's HTTP client must sign with the same.</summary>
    public string SigningKey { get; }

    public ConnectionInfo Connection =>
        new(
            Games.Host,
            Games.TcpPort,
            Games.UdpPort,
            Games.Host,
            Centre.Port,
            Web.BaseUrl,
            Web.ContentPrefix,
            SigningKey,
            Games.Host,
            Voice.Port,
            _voiceAppId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _voiceKey
        );

    public static async Task<LocalServers> StartAsync(LocalServerOptions options)
    {
        OwnerOnly.CreateDirectory(options.DataDir);
        var data = ServerData.Load(options.DataFolder, options.RulesFile);
        if (options.Seed is { } seed)
            data = data with { Rules = data.Rules with { Seed = seed } };
        var key = Signing.LoadOrCreateKey(Path.Combine(options.DataDir, "web.key"));
        var accounts = new Accounts(
            Path.Combine(options.DataDir, "accounts.db"),
            data.Catalogue,
            options.Time,
            ServerLog.Say
        );
        var advertised = Advertised(options.Listen);

        var games = new GameServer(
            data,
            options.Time,
            accounts,
            data.Rules.Seed ?? Environment.TickCount
        );
        // Someone the accounts have never paid for a match is in their first, and the robots let them learn.
        games.RoomCreated = room =>
            RobotDirector.Attach(room, uid => !accounts.HasFinishedAMatch(uid));
        games.Finished += (room, _, players) =>
        {
            foreach (var (uid, won) in players)
                accounts.PayMatch(uid, room.Id, won);
        };
        games.Start(options.Listen);
        games.Advertise(advertised);
        var centre = new MatchCentre(games, accounts, options.Time);
        centre.Start(options.Listen);

        var web = new WebApi(
            accounts,
            data.Catalogue,
            Path.Combine(options.DataFolder, "catalogue.json"),
            key,
            options.ContentFolder,
            options.Time
        );
        await StartWebAsync(web, options, advertised);
        var broadcast = StartBroadcast(options);
        web.BroadcastHost = (advertised.ToString(), broadcast.Port);

        var voiceKey = Signing.LoadOrCreateKey(Path.Combine(options.DataDir, "voice.key"));
        var voice = new VoiceRelay(
            new VoiceRelayOptions
            {
                AppId = options.VoiceAppId,
                // Voice runs in real time even when a tool steps the game's clock.
                Key = voiceKey,
            }
        );
        voice.Start(options.Listen);

        var servers = new LocalServers(
            data,
            accounts,
            games,
            centre,
            web,
            key,
            voice,
            options.VoiceAppId,
            voiceKey,
            broadcast
        );
        servers._pumping = servers.PumpAsync(options.Time);
        return servers;
    }

    // The client caches by address, so the web port stays the same from start to start where it can.
    private static async Task StartWebAsync(
        WebApi web,
        LocalServerOptions options,
        IPAddress advertised
    )
    {
        var portFile = Path.Combine(options.DataDir, "web.port");
        // A damaged note of the port only costs the clients their cached catalogue address.
        var remembered = int.TryParse(ReadKept(portFile), out var p) ? p : PreferredWebPort;
        foreach (var port in new[] { remembered, PreferredWebPort, 0 }.Distinct())
        {
            try
            {
                await web.StartAsync(options.Listen, port);
                break;
            }
            catch (Exception e) when (port != 0 && e is IOException or SocketException) { }
        }
        web.Advertise(advertised);
        WholeFile.Write(
            portFile,
            web.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );
    }

    private static string? ReadKept(string file)
    {
        try
        {
            return WholeFile.Read(file, t => int.TryParse(t, out _) ? t : null, ServerLog.Say);
        }
        catch (DamagedFileException e)
        {
            ServerLog.Say(e.Message);
            return null;
        }
    }

    private static BroadcastRelay StartBroadcast(LocalServerOptions options)
    {
        var relay = new BroadcastRelay(options.Time);
        try
        {
            relay.Start(options.Listen, options.BroadcastPort);
        }
        catch (SocketException) when (options.BroadcastPort != 0)
        {
            relay.Start(options.Listen, 0);
        }
        return relay;
    }

    // Clients need an IPv4 literal; a wildcard listener names this machine's first outside address.
    private static IPAddress Advertised(IPAddress listen)
    {
        if (!listen.Equals(IPAddress.Any))
            return listen;
        return NetworkInterface
                .GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address)
                .FirstOrDefault(a =>
                    a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)
                )
            ?? IPAddress.Loopback;
    }

    private async Task PumpAsync(TimeProvider time)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(20), time);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
                Games.Pump();
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Writes connection.json into <paramref name="dir"/>, readable by its owner alone.</summary>
    public string WriteConnectionFile(string dir)
    {
        var path = Path.Combine(dir, "connection.json");
        OwnerOnly.WriteAllText(path, JsonSerializer.Serialize(Connection, ConnectionInfo.Json));
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _pumping;
        await Web.DisposeAsync();
        await Broadcast.DisposeAsync();
        await Centre.DisposeAsync();
        await Games.DisposeAsync();
        Voice.Dispose();
        Accounts.Dispose();
    }
}
