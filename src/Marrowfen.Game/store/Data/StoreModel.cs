using System.Globalization;
using Avatar;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Kind tests on raw catalogue kinds.</summary>
public static class StoreDef
{
    public static bool IsChest(int kind) => kind == (int)ProductType.Chest;

    public static bool IsAvatarType(int kind) => kind is >= 1 and <= 20;

    public static bool IsProp(int kind) => kind is >= 1011 and <= 1013;
}

/// <summary>
/// One catalogue item with the questions the store asks of it: name for a sex, listing, ownership, price
/// after discount and held parts, limits and tags. Everything is computed from the current inventory and
/// clock on each call.
/// </summary>
public sealed class StoreModel(StoreEntity entity)
{
    public readonly StoreEntity m_entity = entity;

    public int ID => m_entity.id;
    public ProductType ProductType => (ProductType)m_entity.type;
    public ProductType AvatarType => (ProductType)m_entity.type;
    public StoreEntity StoreItem => m_entity;
    public PriceEntity? PriceEntity => m_entity.price;
    public SourceGetType SourceGetType => (SourceGetType)m_entity.get_type;
    public List<int>? SuitIds => m_entity.part_ids;
    public int UnLockId => m_entity.unlock_prop;
    public bool IsAvatarType => StoreDef.IsAvatarType(m_entity.type);
    public bool IsCurrencyType => m_entity.type == (int)ProductType.Currency;

    public bool IsFitSex(Sex sex) => m_entity.use_gender == 0 || m_entity.use_gender == (int)sex;

    public bool IsLimitBuy => m_entity.limit_count > 0;

    private static long Now => TimeUtil.GetTimeStamp() / 1000;

    private static Sex UserSex => UserStorage.UserInfo?.gender ?? Sex.Boy;

    public string GetName(Sex sex) =>
        sex == Sex.Girl && m_entity.female_name.Length > 0 ? m_entity.female_name : m_entity.name;

    public string Name => GetName(UserSex);

    public string GetDesc(Sex sex) =>
        sex == Sex.Girl && m_entity.female_desc.Length > 0 ? m_entity.female_desc : m_entity.desc;

    public string Desc => GetDesc(UserSex);

    public string TypeName =>
        ManifestStorage.GetCurrentText(
            (m_entity.type + 3000).ToString(CultureInfo.InvariantCulture)
        );

    public bool IsShowTime =>
        m_entity.show_finish <= 0 || (m_entity.show_start <= Now && Now < m_entity.show_finish);

    public bool IsOpen => m_entity.open && IsShowTime;

    public bool ShowNewTag => m_entity.show_new_expire > 0 && Now < m_entity.show_new_expire;

    public bool ShowActTag => SourceGetType == SourceGetType.TypeActivity && !ShowNewTag;

    private PackEntity? Entry => PackStorage.GetPackEntity(m_entity.id);

    public bool Has => Entry is { num: > 0 } || SourceGetType == SourceGetType.TypeFree;

    public int HasCount => Entry is { num: > 0 } e ? e.num : 0;

    public long ExpireTime => Entry?.expire ?? 0;

    public long BuyTime => Entry?.buy_time ?? 0;

    public int HasBuyCount => Entry?.buy ?? 0;

    public int HasRemainBuyCount =>
        m_entity.limit_count <= 0 ? int.MaxValue : Math.Max(m_entity.limit_count - HasBuyCount, 0);

    public bool IsProductLock =>
        m_entity.unlock_prop > 0 && PackStorage.HasProduct(m_entity.unlock_prop);

    public bool IsDiscountTime =>
        m_entity.discount_finish <= 0
        || (m_entity.discount_start <= Now && Now < m_entity.discount_finish);

    public bool IsDiscount =>
        m_entity.price is { } p && p.discount_num > 0 && p.discount_num < p.num && IsDiscountTime;

    public long RemainingDiscountTime => IsDiscountTime ? m_entity.discount_finish - Now : 0;

    public string DiscountTimeDesc
    {
        get
        {
            var r = m_entity.discount_finish - Now;
            if (r >= 86400)
                return ManifestStorage.GetCurrentText("534", r / 86400);
            if (r < 3600)
                return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", r / 60, r % 60);
            return string.Format(CultureInfo.InvariantCulture, "{0}h", r / 3600);
        }
    }

    // A suit's held parts are deducted from its price, each at its own price. Parts worth more than the suit
    // would make the price negative and credit the buyer, so prices stop at 0; and an id already being priced
    // further up is skipped, so catalogue data in which a suit contains itself cannot recurse for ever.
    public int Price => Priced(current: true, null, []);

    public int OriginalPrice => Priced(current: false, null, []);

    public int GetPriceWithPartIds(List<int>? ids) =>
        ids is null ? Price : Priced(current: true, ids, []);

    public int GetOriginalPriceWithPartIds(List<int>? ids) =>
        ids is null ? OriginalPrice : Priced(current: false, ids, []);

    /// <summary>
    /// The base price less the parts that are deducted: held parts, and with a selection also the selected
    /// ones. <paramref name="current"/> takes the discount into account.
    /// </summary>
    private int Priced(bool current, List<int>? selected, HashSet<int> pricing)
    {
        if (m_entity.price is not { } price || !pricing.Add(m_entity.id))
            return 0;
        var total = current && IsDiscount ? price.discount_num : price.num;
        foreach (var part in m_entity.part_ids ?? [])
        {
            if (
                pricing.Contains(part) || StoreStorage.Instance.GetStoreModel(part) is not { } model
            )
                continue;
            if (PackStorage.HasProduct(part))
                total -= model.Priced(current, null, pricing);
            if (selected is not null && selected.Contains(part))
                total -= model.Priced(current, null, pricing);
        }
        pricing.Remove(m_entity.id);
        return Math.Max(total, 0);
    }

    public Sprite? GetLevelIcon() => Store.StoreResUtil.GetLevelIcon(m_entity.level);

    public Sprite? GetProductIcon() => Store.StoreResUtil.GetProductIcon(ProductType, m_entity.id);

    public Sprite? GetProductIcon(Sex sex) =>
        Store.StoreResUtil.GetProductIcon(sex, ProductType, m_entity.id);

    public Sprite? GetCurrencySmallIcon() =>
        Store.StoreResUtil.GetCurrencySmallIcon(m_entity.price?.id ?? ValueResType.Diamond);

    public AvatarCharacterModel Covert() =>
        AvatarCharacterModel.FromCatalogue(
            new AvatarCatalogueEntry(
                m_entity.id,
                m_entity.type,
                m_entity.use_gender,
                m_entity.part_ids ?? [],
                m_entity.get_type,
                m_entity.level
            )
        );
}
