using Avatar;

namespace Brimlet;

/// <summary>The store page's mode.</summary>
public enum StoreType
{
    Store = 0,
    StoreMine = 1,
    PitchFace = 2,
}

/// <summary>The store page's first-level tab.</summary>
public enum FirstType
{
    Empty = 0,
    Recommed = 1,
    Dress = 2,
    Face = 3,
    Prop = 4,
}

/// <summary>What the buy button does.</summary>
public enum BuyType
{
    ShoppingCart = 0,
    BuyProp = 1,
    JumpURI = 2,
    PitchFice = 3,
    UseProp = 4,
}

/// <summary>The kind of a face-shaping cell.</summary>
public enum PitchType
{
    PitchType = 0,
    ColorChooseType = 1,
    StoreModelType = 2,
    ColorType = 3,
    BackType = 4,
}

/// <summary>
/// The category bars in bar order, which is also the order of swiping. Beard leaves the face-shaping set for
/// a female user and stays out for the rest of the process.
/// </summary>
public static class StoreCategories
{
    public static readonly List<ProductType> dressProductTypes =
    [
        ProductType.Suit,
        ProductType.Up,
        ProductType.Down,
        ProductType.Hair,
        ProductType.Shoes,
    ];

    public static readonly List<ProductType> faceProductTypes =
    [
        ProductType.Glasses,
        ProductType.Earrings,
        ProductType.MakeUp,
        ProductType.Pupil,
    ];

    public static readonly List<ProductType> pitchProductTypes =
    [
        ProductType.Hair,
        ProductType.Face,
        ProductType.EyeBrow,
        ProductType.Eye,
        ProductType.Eyelid,
        ProductType.Eyelash,
        ProductType.Nose,
        ProductType.Mouth,
        ProductType.Beard,
    ];

    public static readonly HashSet<ProductType> canPichProductTypes =
    [
        ProductType.Face,
        ProductType.EyeBrow,
        ProductType.Eye,
        ProductType.Nose,
        ProductType.Mouth,
    ];

    public static readonly HashSet<ProductType> canColorProductTypes =
    [
        ProductType.Face,
        ProductType.Hair,
        ProductType.EyeBrow,
        ProductType.Eyelash,
        ProductType.Mouth,
        ProductType.Beard,
    ];

    /// <summary>Hat shares the hair category wherever categories are shown.</summary>
    public static ProductType Shown(ProductType type) =>
        type == ProductType.Hat ? ProductType.Hair : type;

    /// <summary>The category one swipe away in <paramref name="set"/>, wrapping round; none when not in it.</summary>
    public static ProductType? Neighbour(
        IReadOnlyList<ProductType> set,
        ProductType current,
        bool previous
    )
    {
        var at = -1;
        for (var i = 0; i < set.Count; i++)
            if (set[i] == current)
                at = i;
        if (at < 0)
            return null;
        var next = previous ? at - 1 : at + 1;
        return set[(next + set.Count) % set.Count];
    }
}
