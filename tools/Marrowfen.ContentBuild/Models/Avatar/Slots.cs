using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>What the build makes for an item of each slot.</summary>
public static class Slots
{
    public static bool IsCloth(ProductType s) =>
        s is ProductType.Suit or ProductType.Up or ProductType.Down or ProductType.Shoes;

    public static bool IsLayer(ProductType s) =>
        s
            is ProductType.MakeUp
                or ProductType.EyeBrow
                or ProductType.Eyelid
                or ProductType.Eyelash
                or ProductType.Beard;

    public static bool IsShape(ProductType s) =>
        s is ProductType.Face or ProductType.Eye or ProductType.Nose or ProductType.Mouth;

    public static bool IsModel(ProductType s) =>
        !IsLayer(s) && !IsShape(s) && s != ProductType.Pupil;

    /// <summary>The bone an attached item hangs from; clothing hangs from the body root.</summary>
    public static string? AttachBone(ProductType s) =>
        s switch
        {
            ProductType.Hair => "G_Hair",
            ProductType.Hat => "G_Hat",
            ProductType.Headwear => "G_Headwear",
            ProductType.Earrings or ProductType.Glasses => "G_Erhuan",
            _ => null,
        };
}
