namespace Marrowfen.Rules;

/// <summary>
/// The item category shared by the avatar, the store and the content build; 1..19 are the avatar slots.
/// Saved looks and the catalogue store these numbers, so they never change.
/// </summary>
public enum ProductType
{
    Empty = 0,
    Suit = 1,
    Up = 2,
    Down = 3,
    Shoes = 4,
    Pupil = 5,
    MakeUp = 6,
    Glasses = 7,
    Earrings = 8,
    Hair = 9,
    Face = 10,
    EyeBrow = 11,
    Eye = 12,
    Eyelid = 13,
    Eyelash = 14,
    Nose = 15,
    Mouth = 16,
    Beard = 17,
    Hat = 18,
    Headwear = 19,
    End = 20,
    Currency = 1001,
    Chest = 1002,
    ValueRes = 1003,
    PorpStart = 1010,
    Colouring = 1011,
    MarkerPen = 1012,
    FaceLift = 1013,
    PropEnd = 1014,
}

public static class ProductTypes
{
    /// <summary>The slots an avatar wears items in, in their numbered order.</summary>
    public static IReadOnlyList<ProductType> AvatarSlots { get; } =
    [
        .. Enumerable
            .Range((int)ProductType.Suit, ProductType.Headwear - ProductType.Suit + 1)
            .Select(i => (ProductType)i),
    ];
}
