using System.Numerics;
using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public static class PathDef
{
    public const string MarrowfenPath = "Marrowfen/";
    public const string AvatarPath = "Avatar/";
    public const string CommonPath = "Common/";
    public const string CharactorModel = "CharactorModel/";
    public const string HomePagePath = "Home/";
    public const string ForeignPath = "Foreign/";
}

public static class CommonPathDef
{
    public const string GameDataPath = "Common/GameData/";
    public const string PrefabsPath = "Common/Prefabs/";
}

public static class MaterialPath
{
    public const string IcePhysicMaterial = "Marrowfen/PhysicMaterial/ice.physicMaterial";
    public const string GhostMaterial = "CharactorModel/Materials/Charactor/test_youling.mat";
}

public static class AssetUtility
{
    public enum ImgType
    {
        PNG = 0,
        JPG = 1,
        ATLAS = 2,
    }

    private static string Extension(ImgType type) =>
        type switch
        {
            ImgType.JPG => "jpg",
            ImgType.ATLAS => "spriteatlas",
            _ => "png",
        };

    public static string GetUISpriteAsset(string name, ImgType type, bool international = false) =>
        $"Store/Sprites/{name}.{Extension(type)}";

    public static string GetStoreUISpriteAsset(
        string name,
        ImgType type,
        bool international = false
    ) => $"Store/Sprites/Store/{name}.{Extension(type)}";
}

/// <summary>
/// Packaged assets by a path relative to "Assets/LocalResources/". Loads complete inside the call. A path
/// that would leave the root (absolute, or climbing with "..") counts as a missing asset: catalogue paths
/// come from the network.
/// </summary>
public static class ResourceManager
{
    public const string AssetRoot = "Assets/LocalResources/";

    /// <summary>The full asset name, or null for an empty path or one that leaves the root.</summary>
    public static string? AssetName(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var relative = path.Replace('\\', '/');
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':'))
            return null;
        if (relative.Split('/').Any(part => part is ".."))
            return null;
        return AssetRoot + relative;
    }

    public static byte[]? LoadBytes(string? path) =>
        AssetName(path) is { } name ? ResourceComponent.LoadAsset(name) : null;

    public static string? LoadText(string? path) =>
        LoadBytes(path) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// A template (an inactive prototype), a file asset read as bytes or text, or a picture as a sprite or a
    /// texture. A picture asked for in the other form than it is stored in is converted, and the caller's
    /// mistake logged: a texture becomes a sprite over all of it, pivoted on its lower-left corner; a sprite
    /// gives its texture.
    /// </summary>
    public static T? loadResource<T>(string? path)
        where T : class
    {
        if (AssetName(path) is not { } name)
            return null;
        if (typeof(T) == typeof(Node))
            return EngineHost.CurrentOrNull?.Templates.Load(name[AssetRoot.Length..]) as T;
        if (typeof(T) == typeof(string))
            return LoadText(path) as T;
        if (typeof(T) == typeof(byte[]))
            return LoadBytes(path) as T;
        if (typeof(T) == typeof(Sprite))
            return LoadPicture(name) switch
            {
                Sprite sprite => sprite as T,
                Texture2D texture => Converted(name, typeof(T), texture, ToSprite(texture)) as T,
                _ => null,
            };
        if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Texture))
            return LoadPicture(name) switch
            {
                Texture2D texture => texture as T,
                Sprite sprite => Converted(name, typeof(T), sprite, sprite.Texture) as T,
                _ => null,
            };
        return null;
    }

    /// <summary>
    /// Folders whose pictures are stored as textures: what is painted on the avatar's meshes. Every other
    /// picture is stored as a sprite, for the screens.
    /// </summary>
    public static readonly string[] TextureFolders = [AssetRoot + Avatar.AvatarPath.FeatureTexPath];

    public static bool IsStoredAsTexture(string assetName) =>
        TextureFolders.Any(folder => assetName.StartsWith(folder, StringComparison.Ordinal));

    private static readonly Dictionary<string, Sprite> s_sprites = [];
    private static readonly Dictionary<string, Texture2D> s_textures = [];

    /// <summary>A picture asset (PNG or JPEG) as a sprite named by its file; none when missing or unreadable.</summary>
    public static Sprite? LoadSprite(string? path) => loadResource<Sprite>(path);

    // The picture in the form it is stored in, decoded once and kept.
    private static object? LoadPicture(string name)
    {
        var asTexture = IsStoredAsTexture(name);
        if (asTexture && s_textures.TryGetValue(name, out var kept))
            return kept;
        if (!asTexture && s_sprites.TryGetValue(name, out var cached))
            return cached;
        if (ResourceComponent.LoadAsset(name) is not { } bytes)
            return null;
        if (Texture2D.Decode(bytes) is not { } texture)
            return null;
        texture.Name = name;
        if (asTexture)
            return s_textures[name] = texture;
        return s_sprites[name] = new Sprite(texture, name: Path.GetFileNameWithoutExtension(name));
    }

    private static Sprite ToSprite(Texture2D texture) =>
        new(
            texture,
            new RectF(0, 0, texture.Width, texture.Height),
            name: texture.Name,
            pivot: Vector2.Zero
        );

    private static object Converted(string name, Type asked, object stored, object result)
    {
        Log.Error($"loadResource: {name} asked for as {asked.Name} is a {stored.GetType().Name}");
        return result;
    }

    /// <summary>
    /// Drops a cached picture, or every one, so that a picture nothing else holds can go; the next load reads
    /// it again.
    /// </summary>
    internal static bool ForgetSprite(string assetName) =>
        s_sprites.Remove(assetName) | s_textures.Remove(assetName);

    internal static void ForgetSprites()
    {
        s_sprites.Clear();
        s_textures.Clear();
    }

    public static bool HasAsset(string? path) =>
        AssetName(path) is { } name
        && (
            ResourceComponent.HasAsset(name)
            || EngineHost.CurrentOrNull?.Templates.Load(name[AssetRoot.Length..]) is not null
        );

    public static string resVersion =>
        GameEntry.Base.EditorResourceMode
            ? "N:editor B:" + BaseVersion
            : $"N:{GameEntry.Resource.InternalResourceVersion} B:{BaseVersion}";

    private static int BaseVersion => GameEntry.BuiltinData.BaseResourceVersion;
}
