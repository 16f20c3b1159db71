/*
 * Holds the last remote configuration and answers questions about it, and separately parses
 * comma-separated numbers. ConfigEntity and its nested classes give the shape of the JSON
 * document. LoadConfig fetches a document, UpdateConfig stores it and raises UpdateConfigEvent,
 * and the getters walk the stored tree null-safely, so they can be called before a configuration
 * has arrived. ConfigUtil shares no state with the storage.
 */
using System.Globalization;
using System.Numerics;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>The remote configuration the host pushes; a missing key leaves its field empty.</summary>
public sealed class ConfigEntity
{
    public Share_config? share_config { get; set; }
    public User_config? user_config { get; set; }
    public Game_config? game_config { get; set; }
    public Product_config? product_config { get; set; }
    public Activity? activity { get; set; }

    public sealed class Share_config
    {
        public Game_invite? game_invite { get; set; }
        public Contact? contact { get; set; }
    }

    public sealed class Game_invite
    {
        public string? text { get; set; }
        public string? title { get; set; }
        public string? url { get; set; }
        public string? imgurl { get; set; }
    }

    public sealed class Contact
    {
        public string? facebook { get; set; }
        public string? twitter { get; set; }
        public string? discord { get; set; }
    }

    public sealed class User_config { }

    public sealed class Game_config
    {
        public string? country_code { get; set; }
        /// <summary>
        /// An absent key leaves 0, which IsReviewFlag reads as not set.
        /// </summary>
        public int review_flag { get; set; }
        public Dictionary<string, string>? ping_list { get; set; }
    }

    public sealed class Product_config
    {
        public string? store_src { get; set; }
        public List<Goods_listItem>? goods_list { get; set; }
        public Recommend_list? recommend_list { get; set; }
        public Other_store? other_store { get; set; }
    }

    public sealed class Goods_listItem
    {
        public int goods_id { get; set; }
        public string? google_product_id { get; set; }
        public string? apple_product_id { get; set; }
        public string? price { get; set; }
        public int diamond { get; set; }
        public int gift_diamond { get; set; }
        public string? imgurl { get; set; }
    }

    public sealed class Recommend_list
    {
        public List<int>? clothes { get; set; }
        public List<int>? items { get; set; }
    }

    public sealed class Other_store
    {
        public Coin_exchange? coin_exchange { get; set; }
    }

    public sealed class Coin_exchange
    {
        public int num { get; set; }
        public Price? price { get; set; }
        public int day_limit { get; set; }
    }

    public sealed class Price
    {
        public int id { get; set; }
        public int num { get; set; }
    }

    public sealed class Activity
    {
        public Road? road { get; set; }
    }

    public sealed class Road
    {
        public string? intro { get; set; }
        public List<Level_listItem>? level_list { get; set; }
    }

    public sealed class Level_listItem
    {
        public int level { get; set; }
        public int total_exp { get; set; }
        public List<RewardEntity>? reward { get; set; }
    }
}

/// <summary>The last remote configuration and the few questions asked of it.</summary>
public sealed class ConfigStorage : Singleton<ConfigStorage>
{
    public const string UpdateConfigEvent = "UpdateConfigEvent";

    private ConfigStorage() { }

    public ConfigEntity? mConfigEntity { get; private set; }

    /// <summary>
    /// Replaces the whole configuration without merging; null is accepted and clears it. The
    /// property is set before the event is raised, so a listener that reads the storage finds the
    /// new document.
    /// </summary>
    public void UpdateConfig(ConfigEntity? document)
    {
        mConfigEntity = document;
        EventManager.Invoke(UpdateConfigEvent);
    }

    public ConfigEntity? ConfigEntity => mConfigEntity;
    public ConfigEntity.Product_config? ProductConfig => mConfigEntity?.product_config;
    public ConfigEntity.Coin_exchange? CoinExchange => ProductConfig?.other_store?.coin_exchange;
    /// <summary>
    /// Only the value 1 counts as set. With no configuration or no game_config the left side is
    /// null, and comparing null with 1 gives false.
    /// </summary>
    public bool IsReviewFlag => mConfigEntity?.game_config?.review_flag == 1;

    /// <summary>
    /// The result itself is never null, but its clothes and items lists can be. The substitute
    /// object is new on each call and is not stored, so changes to it are lost.
    /// </summary>
    public ConfigEntity.Recommend_list GetProductRecommend() =>
        ProductConfig?.recommend_list ?? new ConfigEntity.Recommend_list();

    public string GetStoreUrl() => ProductConfig?.store_src ?? "";

    /// <summary>
    /// The entity is stored and announced before the success callback runs. A failure only forwards
    /// the code and message, leaving the earlier configuration in place.
    /// </summary>
    public void LoadConfig(Action<ConfigEntity?>? success, Action<int, string>? failure) =>
        ConfigApi.GetConfig<ConfigEntity>(
            entity =>
            {
                UpdateConfig(entity);
                success?.Invoke(mConfigEntity);
            },
            (code, message) => failure?.Invoke(code, message)
        );

    public static ConfigEntity? Parse(string json) => JsonRecords.Read<ConfigEntity>(json);

    public void ResetForTests() => mConfigEntity = null;
}

public static class ConfigUtil
{
    /// <summary>
    /// "1,2,3" gives (1, 2, 3). Parts are read as whole numbers and those past the third are
    /// ignored. Empty text and fewer than three parts both give the zero vector, but only the empty
    /// case is logged.
    /// </summary>
    public static Vector3 VecStrToVec3(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Logger.LogError(nameof(ConfigUtil), "字符串为空！！！");
            return Vector3.Zero;
        }
        var parts = text.Split(',');
        if (parts.Length < 3)
            return Vector3.Zero;
        return new Vector3(Read(parts[0]), Read(parts[1]), Read(parts[2]));
    }

    /// <summary>
    /// Empty input gives null here, not an empty array, so callers must check before indexing.
    /// Otherwise there is one element per part: "3, 7,x" gives [3, 7, 0], the unreadable part
    /// keeping its place.
    /// </summary>
    public static int[]? IntStrToIntArray(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Logger.LogError(nameof(ConfigUtil), "字符串为空！！！");
            return null;
        }
        return [.. text.Split(',').Select(Read)];
    }

    /// <summary>
    /// Spaces around the number are dropped. Text that is no integer, or one too large for an int
    /// such as "99999999999", becomes 0 instead of throwing, so a 0 in a result may mean either.
    /// </summary>
    private static int Read(string part) =>
        int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : 0;
}
