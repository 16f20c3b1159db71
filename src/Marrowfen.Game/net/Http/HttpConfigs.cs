/*
 * Holds the base URL, the API paths below it and small data classes for replies. A request URL is
 * HTTP_SERVER_DOMAIN followed by one of the path constants, and HttpClient.DoSign cuts the same
 * base off again to get the path it signs. TestHost and ReleaseBase therefore have to be set
 * before the base is first read.
 */
using Game.NetWork.Core;

namespace Marrowfen;

/// <summary>The web API's base URL and paths. The base is chosen once, at the first use.</summary>
public static class HttpConfigs
{
    /// <summary>The test endpoint's host, and the release endpoint: settings of the build.</summary>
    public static string TestHost { get; set; } = "127.0.0.1";
    /// <summary>
    /// Ends with a slash because the path constants start without one.
    /// </summary>
    public static string ReleaseBase { get; set; } = "https://api.marrowfen.com/";

    /// <summary>
    /// Evaluated at the first read that finds no BaseOverride; changes to TestHost or ReleaseBase
    /// after that have no effect.
    /// </summary>
    private static readonly Lazy<string> Domain = new(() =>
        ServerConfig.IsDebugUrl() ? $"http://{TestHost}:8800/" : ReleaseBase
    );

    /// <summary>A base that replaces the chosen one, for a process that talks to servers it started itself.</summary>
    public static string? BaseOverride { get; set; }

    /// <summary>
    /// BaseOverride is checked at every read, so it can be set or cleared at any time, but a change
    /// between building a URL and signing it would alter the signed path.
    /// </summary>
    public static string HTTP_SERVER_DOMAIN => BaseOverride ?? Domain.Value;

    public const string VISITOR_LOGIN = "login_api/visitor_login";
    public const string GET_USER_INFO = "user_api/get_user_info";
    public const string UPDATE_USER_INFO = "user_api/update_user_info";
    public const string GET_TARGET_USER_INFO = "social_api/get_target_user_info";
    public const string GET_CONFIG = "config_api/get_config";
    public const string GET_UNITY_ASSETS = "config_api/get_unity_assets_v2";
    public const string REQUEST_GET_BROADCAST_HOST = "const_api_v1/get_broadcast_host";
    public const string REQUEST_GET_ROAD_INFO = "score_api/get_road_info";
    public const string REQUEST_GET_ROAD_REWARD = "score_api/get_road_reward";
    public const string GET_GAME_REWARD = "score_api/get_game_result";
    public const string Get_USER_PACK = "prop_api/get_user_item";
    public const string BUY_ITEMS = "prop_api/buy_items";
    public const string USE_PROP = "prop_api/use_prop";
    public const string UNLOCK_COLOR = "prop_api/prop_add_color";
    public const string OPEN_CHEST = "prop_api/open_chest";
    public const string SAVE_AVATAR = "prop_api/save_user_suit";
    public const string REPORT = "tool_api/report";
}

/// <summary>
/// When DynamicJsonProcess reads these classes, the field names are the JSON keys, matched by case.
/// A renamed field would keep its default without an error.
/// </summary>
public sealed class ResourceUrlConfig
{
    public List<string> prefix_list = [];
    public string resource = "";
    public string store_src = "";
    public string resource_v2 = "";
}

public sealed class UpadeConfig
{
    public string resource = "";
}

public sealed class BroadcastHost
{
    public string host = "";
    public int port;
}

public sealed class RoadInfo
{
    public int total_exp;
    public int awarded_level;
}

public sealed class RewardEntity
{
    public int id;
    public int num;
    public long use_sec;
}

public sealed class RoadReward
{
    /// <summary>
    /// A missing key leaves the empty list, while an explicit JSON null replaces it with null.
    /// </summary>
    public List<RewardEntity> reward = [];
    public int awarded_level;
}

public sealed class RewardData
{
    public List<RewardEntity> reward = [];
}
