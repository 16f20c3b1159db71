using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Swaps a freshly built page's pictures for the display language's own, found by bare sprite name. Simplified
/// Chinese uses the pictures as they are, so nothing is looked up.
/// </summary>
public sealed class ImageReplace : Component
{
    protected override void OnCreated()
    {
        if (LanguageTable.Language is not (Language.en or Language.ja))
            return;
        foreach (var image in Node.GetAllInChildren<Image>(includeInactive: true))
            if (image.Sprite is { } sprite && SpriteUtil.ForeignSprite(sprite.Name) is { } own)
                image.Sprite = own;
        foreach (var info in Node.GetAllInChildren<ButtonInfo>(includeInactive: true))
        {
            info.selectImg = Swap(info.selectImg);
            info.unSelectImg = Swap(info.unSelectImg);
            info.disableImg = Swap(info.disableImg);
            info.normalImg = Swap(info.normalImg);
        }
    }

    private static Sprite? Swap(Sprite? sprite) =>
        sprite is null ? null : SpriteUtil.ForeignSprite(sprite.Name) ?? sprite;
}
