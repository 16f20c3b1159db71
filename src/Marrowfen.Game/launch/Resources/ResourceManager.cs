using GameFramework;
using Marrowfen.Engine;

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

    /// <summary>A template (an inactive prototype) or a file asset read as bytes or text.</summary>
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
        return null;
    }

    private static readonly Dictionary<string, Marrowfen.Engine.UI.Widgets.Sprite> s_sprites = [];

    /// <summary>A picture asset (PNG or JPEG) as a sprite named by its file; none when missing or unreadable.</summary>
    public static Marrowfen.Engine.UI.Widgets.Sprite? LoadSprite(string? path)
    {
        if (AssetName(path) is not { } name)
            return null;
        if (s_sprites.TryGetValue(name, out var cached))
            return cached;
        if (ResourceComponent.LoadAsset(name) is not { } bytes)
            return null;
        if (Marrowfen.Engine.Graphics.Texture2D.Decode(bytes) is not { } texture)
            return null;
        texture.Name = name;
        var sprite = new Marrowfen.Engine.UI.Widgets.Sprite(
            texture,
            name: Path.GetFileNameWithoutExtension(name)
        );
        s_sprites[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Drops a cached sprite, or every one, so that a sprite nothing else holds can go; the next load reads
    /// the picture again.
    /// </summary>
    internal static bool ForgetSprite(string assetName) => s_sprites.Remove(assetName);

    internal static void ForgetSprites() => s_sprites.Clear();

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
