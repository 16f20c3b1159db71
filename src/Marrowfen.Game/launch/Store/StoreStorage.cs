/*
 * Fetches the store catalogue and the user's inventory and hands both to the store through
 * installed delegates. LoadStoreConfig picks an address with NextUrl, then looks in memory, in the
 * cache folder and on the network, in that order. Take is the one gate through which a text
 * becomes the held Catalogue. PackStorage has no such cache and posts a request on each call.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen.Engine.Data;
using Network.Http.Base;

namespace Marrowfen;

/// <summary>
/// The store catalogue from the content network. Catalogue addresses change with their content, so a
/// catalogue is kept for good under its address, in memory and in the cache folder.
/// </summary>
public static class StoreStorage
{
    private const string Tag = "StoreStorage";
    /// <summary>
    /// Index of the prefix used last, -1 before the first load. Each LoadStoreConfig call moves it
    /// on when there are prefixes, so calling again after a failure tries the next one.
    /// </summary>
    public static int tryIndex = -1;
    private static string? s_heldUrl;

    /// <summary>Where fetched catalogues are kept between runs; none keeps them in memory only.</summary>
    public static string? CacheFolder { get; set; }

    public static JsonNode? Catalogue { get; private set; }

    /// <summary>Installed by the store: reads the fetched text into its own model.</summary>
    public static Action<JsonNode> CatalogueLoaded { get; set; } = _ => { };

    public static void LoadStoreConfig(Action<JsonNode>? success, Action<int, string>? failure)
    {
        var url = NextUrl();
        if (string.IsNullOrEmpty(url))
        {
            failure?.Invoke(-1001, "url error");
            return;
        }
        if (Catalogue is not null && s_heldUrl == url)
        {
            success?.Invoke(Catalogue);
            return;
        }
        // A cached file that does not parse makes Take return false, and the request below can
        // then replace it.
        if (ReadCache(url) is { } cached && Take(url, cached))
        {
            success?.Invoke(Catalogue!);
            return;
        }
        Network.Http.Base.HttpClient.Get(
            url,
            15,
            null,
            result =>
            {
                if (!result.IsSuccess || !Take(url, result.Result))
                {
                    // Code -2001 marks a response that arrived but was not a JSON object; other
                    // failures pass on the response's own code.
                    failure?.Invoke(result.IsSuccess ? -2001 : result.Code, result.Msg);
                    return;
                }
                WriteCache(url, result.Result);
                success?.Invoke(Catalogue!);
            }
        );
    }

    private static string NextUrl()
    {
        var config = DataNodes.UrlConfig;
        var list = config.prefix_list;
        if (list.Count == 0)
            return "";
        var best = GameEntry.Setting.GetString(ProcedurePreload.BestUrlSetting);
        // The saved best prefix counts only while tryIndex is negative. With three prefixes and
        // the best at 1, successive calls use 1, 2, 0, 1; without a match they use 0, 1, 2.
        var index = tryIndex < 0 && best.Length > 0 ? list.IndexOf(best) : -1;
        tryIndex = index >= 0 ? index : (tryIndex + 1) % list.Count;
        var prefix = list[tryIndex];
        return string.IsNullOrEmpty(config.store_src) ? "" : prefix + config.store_src;
    }

    private static bool Take(string url, string text)
    {
        JsonNode? node;
        try
        {
            node = JsonDynamic.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
        // Readers index the catalogue by key, which a JSON array or plain value would not allow. A
        // rejected text leaves the earlier catalogue and its address in place.
        if (node is not JsonObject)
            return false;
        Catalogue = node;
        s_heldUrl = url;
        CatalogueLoaded(node);
        return true;
    }

    /// <summary>
    /// Being an iterator, it reads Catalogue when enumerated, not when called; no catalogue or no
    /// such array gives an empty sequence.
    /// </summary>
    public static IEnumerable<(int Id, int Strategy)> GetLoadStrategyEntitys()
    {
        if (Catalogue?["load_strategy"] is not JsonArray list)
            yield break;
        foreach (var entry in list)
            yield return ((int)entry.Int64("id"), (int)entry.Int64("strategy"));
    }

    /// <summary>
    /// An address holds characters a file name cannot, so 32 hex digits of its hash name the file;
    /// another prefix gives another file. Null means no folder is set, which turns off both reading
    /// and writing.
    /// </summary>
    private static string? CacheFile(string url) =>
        CacheFolder is null
            ? null
            : Path.Combine(
                CacheFolder,
                "catalogue-"
                    + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32]
                    + ".json"
            );

    private static string? ReadCache(string url)
    {
        try
        {
            return CacheFile(url) is { } file && File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void WriteCache(string url, string text)
    {
        if (CacheFile(url) is not { } file)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Writing beside the target and then moving it keeps a half-written text from
            // appearing under the name ReadCache opens.
            File.WriteAllText(file + ".tmp", text);
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (IOException e)
        {
            Logger.LogError(Tag, "catalogue cache: {0}", e.Message);
        }
    }

    public static void ResetForTests()
    {
        tryIndex = -1;
        s_heldUrl = null;
        Catalogue = null;
    }
}

/// <summary>The user's inventory as the web API holds it.</summary>
public static class PackStorage
{
    public const string UpdateCurrencyEvent = "UpdateCurrencyEvent";

    public static JsonNode? Inventory { get; private set; }

    /// <summary>Installed by the store: reads the fetched inventory into its own model.</summary>
    public static Action<JsonNode?> InventoryLoaded { get; set; } = _ => { };

    public static void LoadPackData(Action<bool>? callback)
    {
        HttpBuilder
            .newBuilder(HttpConfigs.Get_USER_PACK)
            .Post<JsonNode>(
                data =>
                {
                    // Stored before the handler and the callback run, so both can read it. A
                    // failed request keeps the old inventory and only reports false.
                    Inventory = data;
                    InventoryLoaded(data);
                    callback?.Invoke(true);
                },
                (_, _) => callback?.Invoke(false)
            );
        EventManager.Invoke(UpdateCurrencyEvent);
    }
}
