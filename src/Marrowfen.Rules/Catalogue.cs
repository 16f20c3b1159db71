using System.Text.Json.Serialization;

namespace Marrowfen.Rules;

/// <summary>
/// The store catalogue as the content network serves it. Keys are written in snake case, as the client
/// reads them; the server prices purchases from the same rows.
/// </summary>
public sealed class Catalogue
{
    public List<StoreItem> ItemList { get; init; } = [];
    public List<ChestRow> Chest { get; init; } = [];
    public List<LoadStrategyRow> LoadStrategy { get; init; } = [];

    /// <summary>Gold and road experience paid for a match, by outcome.</summary>
    public MatchPay MatchPay { get; init; } = new();

    /// <summary>Growth-road levels, lowest first.</summary>
    public List<RoadLevel> Road { get; init; } = [];

    /// <summary>The gold offered for diamonds, per exchange, and how often a day.</summary>
    public CoinExchange CoinExchange { get; init; } = new();

    /// <summary>What a new account holds, so that everything in the store can be tried.</summary>
    public List<Grant> Starter { get; init; } = [];

    public StoreItem? Item(int id) => ItemList.FirstOrDefault(i => i.Id == id);

    public ChestRow? ChestOf(int id) => Chest.FirstOrDefault(c => c.Id == id);
}

public static class ItemKind
{
    public const int Suit = 1;
    public const int AvatarEnd = 20;
    public const int Currency = 1001;
    public const int Chest = 1002;
    public const int ValueRes = 1003;
    public const int Colouring = 1011;
    public const int MarkerPen = 1012;
    public const int FaceLift = 1013;

    public const int Diamond = 1;
    public const int Gold = 2;
    public const int RoadExperience = 101;
}

public sealed class StoreItem
{
    public int Id { get; init; }
    public int Type { get; init; }
    public int Level { get; init; }
    public string Name { get; init; } = "";
    public string FemaleName { get; init; } = "";
    public string Desc { get; init; } = "";
    public string FemaleDesc { get; init; } = "";
    public string CoverImg { get; init; } = "";

    /// <summary>1 free, 2 bought, 3 activity, 4 chip, 5 owner.</summary>
    [JsonPropertyName("get_type")]
    public int Source { get; init; } = 2;
    public string GetDesc { get; init; } = "";
    public string GetLink { get; init; } = "";
    public bool Open { get; init; } = true;
    public int Sort { get; init; }

    /// <summary>0 none, 1 for ever, 2 per day, 3 per week, 4 not used.</summary>
    public int LimitType { get; init; }
    public int LimitCount { get; init; }
    public int UseGender { get; init; }
    public int UnlockProp { get; init; }
    public Price? Price { get; init; }
    public string Tag { get; init; } = "";
    public long ShowNewExpire { get; init; }
    public long DiscountStart { get; init; }
    public long DiscountFinish { get; init; }
    public long ShowStart { get; init; }
    public long ShowFinish { get; init; }
    public List<int>? PartIds { get; init; }
    public string GetMethod { get; init; } = "";

    /// <summary>The price per piece at a moment, discount applied while its window is open.</summary>
    public int UnitPrice(long nowSeconds)
    {
        if (Price is null)
            return 0;
        var discounted =
            Price.DiscountNum > 0
            && Price.DiscountNum < Price.Num
            && nowSeconds >= DiscountStart
            && (DiscountFinish <= 0 || nowSeconds < DiscountFinish);
        return discounted ? Price.DiscountNum : Price.Num;
    }
}

public sealed class Price
{
    public int Id { get; init; }
    public int Num { get; init; }
    public int DiscountNum { get; init; }
    public long UseSecond { get; init; }
}

public sealed class ChestRow
{
    public int Id { get; init; }
    public string MayDesc { get; init; } = "";
    public string SureDesc { get; init; } = "";
    public List<ChestReward> MayReward { get; init; } = [];
    public List<ChestReward> SureReward { get; init; } = [];
}

public sealed class ChestReward
{
    public int Id { get; init; }
    public int Num { get; init; }
    public long UseSecond { get; init; }

    /// <summary>Chance in percent for a "may" line.</summary>
    public int Probability { get; init; }
}

public sealed class LoadStrategyRow
{
    public int Id { get; init; }
    public int Strategy { get; init; }
}

public sealed class MatchPay
{
    public int WinGold { get; init; } = 30;
    public int LoseGold { get; init; } = 10;
    public int WinExperience { get; init; } = 60;
    public int LoseExperience { get; init; } = 25;
}

public sealed class RoadLevel
{
    public int Level { get; init; }

    /// <summary>Experience at which the level is reached; the first level starts at 0.</summary>
    public int Threshold { get; init; }
    public List<Grant> Rewards { get; init; } = [];
}

public sealed class CoinExchange
{
    public int Num { get; init; } = 100;
    public Price Price { get; init; } = new() { Id = ItemKind.Diamond, Num = 1 };
    public int DayLimit { get; init; } = 10;
}

public sealed class Grant
{
    public int Id { get; init; }
    public int Num { get; init; }
}
