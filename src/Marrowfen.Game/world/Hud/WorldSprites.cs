using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The play world's own pictures, by name.</summary>
public static class WorldSprites
{
    public const string JoyStickFolder = "Marrowfen/Sprite/JoyStick/";

    private static readonly Dictionary<string, Sprite?> s_cache = [];

    /// <summary>A stick or action sprite: the language's own picture first, then ours.</summary>
    public static Sprite? JoyStick(string name) =>
        SpriteUtil.GetJoyStickSpBySpriteName(name) ?? Load(JoyStickFolder + name);

    public static Sprite? Load(string path)
    {
        if (s_cache.TryGetValue(path, out var cached))
            return cached;
        return s_cache[path] = SpriteUtil.LoadSprite(path);
    }
}
