using Marrowfen;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using Network.Http.Base;

namespace LibOwner.Net;

/// <summary>
/// Pictures from the network, cached twice: decoded textures for this process, and the downloaded bytes
/// in the persistent data folder for later runs. Bytes that are not a picture are neither shown nor kept.
/// </summary>
public static class ImageLoader
{
    private static readonly Dictionary<string, Texture2D> mTextureCache = new();

    /// <summary>The module's persistent data folder; the storage wires it at start.</summary>
    public static string PersistentDataPath { get; set; } =
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create
            ),
            "Marrowfen"
        );

    public static string mCachePath => PersistentDataPath + "/TCache/";

    public static string CacheFile(string url) => mCachePath + SecurityUtil.MD5Encode(url);

    /// <summary>The URL's picture as a sprite over the whole texture; a new sprite for every request.</summary>
    public static void GetSprite(string url, Action<Sprite> callback) =>
        GetTexture(url, texture => callback(new Sprite(texture)));

    public static void GetTexture(string url, Action<Texture2D> callback)
    {
        if (string.IsNullOrEmpty(url))
            return;
        if (mTextureCache.TryGetValue(url, out var cached))
        {
            callback(cached);
            return;
        }
        if (GetTextureFromCache(url, callback))
            return;
        HttpDataProvider.GetDataByUrl(
            url,
            bytes =>
            {
                if (GetTexture(bytes) is not { } texture)
                    return;
                callback(texture);
                mTextureCache[url] = texture;
                SaveCacheTexture(url, bytes);
            }
        );
    }

    public static Texture2D? GetTexture(byte[] bytes) => Texture2D.Decode(bytes);

    /// <summary>The decoder sizes the texture to the picture, so the starting size does not matter.</summary>
    public static Texture2D? GetTexture(byte[] bytes, int width, int height) => GetTexture(bytes);

    /// <summary>Writes the bytes as served to the URL's cache file.</summary>
    public static void SaveCacheTexture(string url, byte[] bytes) =>
        NetTimerHost.Current.Post(() => FileUtils.SaveFile(CacheFile(url), bytes));

    /// <summary>True when the cache file held a picture, which has then been delivered.</summary>
    public static bool GetTextureFromCache(string url, Action<Texture2D> callback)
    {
        var file = CacheFile(url);
        if (!FileUtils.IsExit(file) || FileUtils.ReadStreamBytes(file) is not { } bytes)
            return false;
        if (GetTexture(bytes) is not { } texture)
            return false;
        callback(texture);
        mTextureCache[url] = texture;
        return true;
    }

    internal static void ForgetDecoded() => mTextureCache.Clear();
}
