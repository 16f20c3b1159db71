/*
 * Holds the store's data shapes: catalogue, pack, purchases, chests and rewards. StoreStorage
 * reads a StoreConfig from JSON, wraps each StoreEntity in a StoreModel and passes the chest list
 * to ChestStorage. The entities keep raw numbers; StoreModel casts type and get_type to enums and
 * applies the rules on price, limits and time. Catalogue and pack entries meet on the item id.
 */
namespace Marrowfen;

/// <summary>The catalogue document: what the store sells or grants, and how its resources are grouped.</summary>
public sealed class StoreConfig
{
    /// <summary>Where the document came from; set after download, so a downloaded body need not carry it.</summary>
    public string url = "";
    public List<StoreEntity> item_list = [];
    public List<ChestEntity> chest = [];
    public List<LoadStrategyEntity> load_strategy = [];
}

public sealed class LoadStrategyEntity
{
    public int id;
    public int strategy;
}

public sealed class PriceEntity
{
    /// <summary>The paying currency: 1 diamond, 2 gold.</summary>
    public int id;
    public int num;
    /// <summary>
    /// Replaces num when it is above 0, below num and within the item's discount window; otherwise
    /// the full price stands.
    /// </summary>
    public int discount_num;
    public long use_second;
}

/// <summary>One catalogue item; times are Unix seconds.</summary>
public sealed class StoreEntity
{
    public int id;
    public int type;
    public int level;
    public string name = "";
    public string female_name = "";
    public string desc = "";
    public string female_desc = "";
    public string cover_img = "";
    public int get_type;
    public string get_desc = "";
    public string get_link = "";
    public bool open;
    public int sort;
    public int limit_type;
    /// <summary>
    /// 0 or less means no limit; otherwise PackEntity.buy is taken from it to give what may still
    /// be bought.
    /// </summary>
    public int limit_count;
    public int use_gender;
    public int unlock_prop;
    public PriceEntity? price;
    public string tag = "";
    public long show_new_expire;
    public long discount_start;
    public long discount_finish;
    /// <summary>
    /// The item is listed from show_start up to but not including show_finish; a show_finish of 0
    /// or less lifts the time limit, though open must still be true.
    /// </summary>
    public long show_start;
    public long show_finish;
    /// <summary>
    /// Parts of a suit; the price of each one already held comes off the suit's price.
    /// </summary>
    public List<int>? part_ids;
    public string get_method = "";

    public int SourceID => id;
}

/// <summary>
/// get_type is cast to this, so the numbers must stay as the catalogue has them; TypeFree makes an
/// item count as owned without a pack entry.
/// </summary>
public enum SourceGetType
{
    TypeFree = 1,
    TypeBuy = 2,
    TypeActivity = 3,
    TypeChip = 4,
    TypeOwner = 5,
}

public enum LimitTypeDef
{
    TypeNone = 0,
    TypeForevery = 1,
    TypeDay = 2,
    TypeWeek = 3,
    TypeNoUse = 4,
}

/// <summary>Item ids of the value resources.</summary>
public static class ValueResType
{
    public const int Diamond = 1;
    public const int Coin = 2;
    public const int RoadToGrowthEx = 101;
    public const int MarkerPen = 1003;
    public const int Colouring = 1005;
    public const int FaceLife = 1006;
}

/// <summary>One inventory entry.</summary>
public sealed class PackEntity
{
    public int id;
    public int num;
    public long expire;
    public int buy;
    public List<int>? colors;
    public long buy_time;

    public bool IsColorHas(int colorId) => colors is not null && colors.Contains(colorId);

    public static PackEntity Covert(RewardEntity reward) =>
        new()
        {
            id = reward.id,
            num = reward.num,
            expire = reward.use_sec,
        };
}

public sealed class PackDataEntity
{
    public List<PackEntity>? item_list;
}

/// <summary>One purchase line: what is bought and what it costs in total.</summary>
public sealed class BuyEntity
{
    public int id;
    public int num;
    public int cost_id;
    public int cost_num;
}

public sealed class BuyResultData
{
    public List<RewardEntity>? reward;
    public List<PackEntity>? item_list;
}

public sealed class ChestRewardEntity
{
    public int id;
    public int num;
    public long use_second;
    public int probability;
}

public sealed class ChestEntity
{
    public int id;
    public string may_desc = "";
    public string sure_desc = "";
    public List<ChestRewardEntity>? may_reward;
    public List<ChestRewardEntity>? sure_reward;
}

public static class RewardEntityExtensions
{
    /// <summary>
    /// An id missing from the indexed catalogue, or a call before StoreStorage.Process has run,
    /// gives ProductType.Empty.
    /// </summary>
    public static ProductType GetProductType(this RewardEntity reward) =>
        StoreStorage.Instance.GetProductTypeById(reward.id);
}
