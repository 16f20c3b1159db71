using System.Globalization;

namespace Store;

/// <summary>Page links reported with page statistics.</summary>
public static class PageDef
{
    public const string Charge = "brimlet://charge";
    public const string Store = "brimlet://store";
    public const string Dress = "brimlet://dress";
    public const string GrowUpRoad = "brimlet://growUpRoad";
    public const string DiyFace = "brimlet://diyface";
}

public static class StoreUIPathDef
{
    private const string Folder = "Store/Prefabs/UIPanel/";
    public const string StoreLoadingPanel = Folder + "StoreLoadingPanel";
    public const string GetRewardPanel = Folder + "GetRewardPanel";
    public const string GetRewardPropItem = Folder + "GetRewardPropItem";
    public const string ShoppingCartPanel = Folder + "ShoppingCartPanel";
    public const string ShoppingCartItem = Folder + "ShoppingCartItem";
    public const string PurchasePanel = Folder + "PurchasePanel";
    public const string PitchTipsPanel = Folder + "PitchTipsPanel";
    public const string StorePanel = Folder + "StorePanel";
    public const string ChargePanel = Folder + "ChargePanel";
    public const string ChargeItem = Folder + "ChargeItem";
    public const string PreviewPropPanel = Folder + "PreviewPropPanel";
    public const string TreasurePropItem = Folder + "TreasurePropItem";
    public const string RegulationsPanel = Folder + "RegulationsPanel";
    public const string RoadToGrowthPanel = Folder + "RoadToGrowthPanel";
    public const string RoadToGrowthItem = Folder + "RoadToGrowthItem";
    public const string UsePropPanel = Folder + "UsePropPanel";
}

public static class StorePrefabsDef
{
    public const string PitchControllerPrefabPath = "Store/Prefabs/PitchController.prefab";
}

public static class CurrencyDef
{
    /// <summary>
    /// A balance in compact form: below 1000 as it is, then thousands ("k") up to a million and millions ("m")
    /// above, with the tenths truncated. The tenths are counted as integers, so 1300 reads "1.3k", not a
    /// float's "1.3000001k".
    /// </summary>
    public static string GetCurrencyNum(long n)
    {
        if (n < 1000)
            return n.ToString(CultureInfo.InvariantCulture);
        var (tenth, unit) = n <= 1_000_000 ? (100L, "k") : (100_000L, "m");
        var tenths = n / tenth;
        var text =
            tenths % 10 == 0
                ? (tenths / 10).ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0}.{1}", tenths / 10, tenths % 10);
        return text + unit;
    }
}

/// <summary>Follows an item's page link; every link leads to the growth road, the one page links name.</summary>
public static class JumpHelper
{
    /// <summary>Opens the growth road; the store installs it.</summary>
    public static Action OpenRoadToGrowth { get; set; } =
        Marrowfen.Seam.Unjoined<Action>(nameof(JumpHelper));

    public static void Jump(string? link) => OpenRoadToGrowth();
}
