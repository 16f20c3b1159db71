using System.Text.Json;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Avatar;

/// <summary>Avatar assets through the packaged-resource loader.</summary>
public static class AvatarResUtil
{
    // One cache per asset source: another source (another game, a test's folder) has other pictures.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<
        object,
        Dictionary<string, Texture2D>
    > s_textures = new();
    private static readonly object s_noSource = new();

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The text of a configuration file, or none.</summary>
    public static string? LoadAvatarConfig(string name) =>
        ResourceManager.LoadText(AvatarPath.AvatarConfigPath + name);

    /// <summary>The offset of a face-layer offset file, or (0, 0) when it is missing or unreadable.</summary>
    public static Vector2Int LoadFeatureOffset(string path)
    {
        // Most features have no offset file for one sex or both; asking first keeps a miss from being a fault.
        if (!ResourceManager.HasAsset(AvatarPath.AvatarConfigPath + path))
            return Vector2Int.zero;
        if (LoadAvatarConfig(path) is not { } text)
            return Vector2Int.zero;
        try
        {
            var data = JsonSerializer.Deserialize<FeatureData>(text, Json);
            return data is null ? Vector2Int.zero : new Vector2Int(data.offset.x, data.offset.y);
        }
        catch (JsonException)
        {
            return Vector2Int.zero;
        }
    }

    /// <summary>The colour swatch of a palette colour.</summary>
    public static Sprite? GetAvatarColor(string colorName) =>
        LoadTexture(AvatarPath.AvatarStoreColorPath + colorName + ".png") is { } texture
            ? new Sprite(texture, name: colorName)
            : null;

    public static bool Exists(string path) => ResourceManager.HasAsset(path);

    public static Node? LoadTemplate(string path) =>
        AvatarAssets.EnsureTemplate(path) ? ResourceManager.loadResource<Node>(path) : null;

    /// <summary>A packaged picture, decoded once and shared.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        var cache = s_textures.GetValue(
            (object?)EngineHost.CurrentOrNull?.Assets ?? s_noSource,
            _ => new(StringComparer.Ordinal)
        );
        if (cache.TryGetValue(path, out var cached))
            return cached;
        if (
            ResourceManager.LoadBytes(path) is not { } bytes
            || Texture2D.Decode(bytes) is not { } texture
        )
            return null;
        texture.Name = path;
        return cache[path] = texture;
    }
}
