namespace Game.NetWork.Core;

/// <summary>Game-server endpoints and the reconnect budget.</summary>
public static class ServerConfig
{
    public static string GameServerIp { get; set; } = "127.0.0.1";
    public static string GameServerPort { get; set; } = "20005";
    public static string ReleaseServerIp { get; set; } = "game.marrowfen.com";
    public static string ReleaseServerPort { get; set; } = "20040";

    public const int ReconnectNum = 10000;
    public const float ReconnectTime = 1.0f;
    public const float MaxReconnectDelay = 1.0f;

    /// <summary>The debug switch that picks the test endpoint; the launch wires it to the manifests.</summary>
    public static Func<bool> IsDebugUrl { get; set; } =
        Marrowfen.Seam.Unjoined<Func<bool>>(nameof(ServerConfig), () => true);
}

/// <summary>Result codes shared by the socket and web layers.</summary>
public static class NetDef
{
    public const int ResponseSuccess = 200;
    public const int Response401 = 401;
    public const int Response500 = 500;
    public const int ResponseTimeout = 503;
    public const int NotReachableCode = -1001;
    public const int ProcessResultFailed = -2001;
}
