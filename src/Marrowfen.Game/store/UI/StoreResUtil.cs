/*
 * Turns product types, ids and levels into asset paths and loads the sprites, trying the more
 * specific picture first and falling back to the general one through the two-argument
 * GetProductIcon.
 */
using Avatar;
using Marrowfen;
using Marrowfen.Engine.UI.Widgets;

namespace Store;

public static class AvatarPath
{
    public const string AvatarStoreIconPath = "Avatar/Icon/";
}

public static class StorePath
{
    public const string StoreLevelIconPath = "Store/Sprites/Level/";
}

/// <summary>Store icon paths by kind, sex and id, loaded through the packaged-resource loader.</summary>
public static class StoreResUtil
{
    /// <summary>
    /// Level 0 has no icon, so it gives null without a load.
    /// </summary>
    public static Sprite? GetLevelIcon(int level) =>
        level == 0
            ? null
            : ResourceManager.LoadSprite($"{StorePath.StoreLevelIconPath}level_{level}.png");

    public static string RealIconPath(string path) => AvatarPath.AvatarStoreIconPath + path;

    public static Sprite? GetIcon(string path) => ResourceManager.LoadSprite(RealIconPath(path));

    public static Sprite? GetProductIcon(ProductType type, int id) => GetIcon($"{type}/{id}.png");

    /// <summary>
    /// The shared icon serves both when the sex's own file is absent and when its load gives null.
    /// </summary>
    public static Sprite? GetProductIcon(Sex sex, ProductType type, int id)
    {
        var own = $"{type}/{sex}/{id}.png";
        return (ResourceManager.HasAsset(RealIconPath(own)) ? GetIcon(own) : null)
            ?? GetProductIcon(type, id);
    }

    public static Sprite? GetProductSmallIcon(ProductType type, int id)
    {
        var small = $"{type}/{id}_small.png";
        // Only a missing small file falls back; one that exists but loads as null stays null.
        return ResourceManager.HasAsset(RealIconPath(small))
            ? GetIcon(small)
            : GetProductIcon(type, id);
    }

    /// <summary>
    /// Id 3 tries Currency/3_small.png, then Currency/3.png.
    /// </summary>
    public static Sprite? GetCurrencySmallIcon(int id) =>
        GetProductSmallIcon(ProductType.Currency, id);
}
