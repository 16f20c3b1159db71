/*
 * Runs StoreStorage against a loopback web server to check how the catalogue is fetched, cached,
 * kept after a failure and sorted into lists. A test publishes its address prefixes with Urls,
 * then calls Load, which drives the pinned timer host until a callback arrives. Storage, timer
 * host and cache folder are static, so the constructor resets them before each test and Dispose
 * does so again afterwards.
 */
using System.Text.Json.Nodes;
using Avatar;
using Marrowfen.Engine.Data;
using Marrowfen.Game.Tests.Net;
using Network.Http.Base;

namespace Marrowfen.Game.Tests.Store;

/// <summary>Where the catalogue comes from, when it is fetched again, and how its lists are ordered.</summary>
[Collection("web")]
public sealed class CatalogueTests : IDisposable
{
    private readonly NetTimerHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-store-").FullName;

    /// <summary>
    /// The cache folder is new and the held catalogue is dropped, so the first load of a test finds
    /// nothing to reuse and has to make a request.
    /// </summary>
    public CatalogueTests()
    {
        NetTimerHost.Pin(_host);
        HttpBuilder.IsNetworkReachable = () => true;
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        StoreStorage.CacheFolder = _folder;
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
    }

    /// <summary>
    /// The rows are picked for the list tests: 40201 appears twice with different open and
    /// use_gender values, 40202 is for one sex only, 40203 names no sex, and prop 1005 stands
    /// before chest 3001 so that sorting has something to change.
    /// </summary>
    private const string Body = """
        {"item_list":[
          {"id":1,"type":1001,"open":true},
          {"id":40201,"type":2,"open":true,"use_gender":0,"price":{"id":2,"num":30}},
          {"id":40202,"type":2,"open":true,"use_gender":2},
          {"id":40201,"type":2,"open":false,"use_gender":1},
          {"id":40203,"type":2,"open":true},
          {"id":1005,"type":1011,"open":true},
          {"id":3001,"type":1002,"open":true}
        ],"chest":[{"id":3001,"sure_desc":"always"}],"load_strategy":[{"id":40201,"strategy":200001}],
        "coin_exchange":{"num":100}}
        """;

    /// <summary>
    /// Publishes count prefixes, p0/ upwards under baseUrl, with one catalogue path, and stores the
    /// preferred prefix. An address is prefix plus path, so changing baseUrl or the prefix chosen
    /// changes the address the held copy is compared with.
    /// </summary>
    private static void Urls(string baseUrl, int count, string best = "")
    {
        GameEntry.DataNode.SetData(
            DataNodes.ResourceUrl,
            new ResourceUrlConfig
            {
                prefix_list = [.. Enumerable.Range(0, count).Select(i => $"{baseUrl}p{i}/")],
                store_src = "store/catalogue_1.json",
            }
        );
        GameEntry.Setting.SetString(ProcedurePreload.BestUrlSetting, best);
    }

    /// <summary>
    /// Turns the callback pair into a return value. The request advances only while the host is
    /// ticked, so Pump.Until ticks it until either callback has set the outcome; success is
    /// reported as code 200.
    /// </summary>
    private (bool Ok, int Code) Load()
    {
        (bool, int)? outcome = null;
        StoreStorage.Instance.LoadStoreConfig(
            _ => outcome = (true, 200),
            (c, _) => outcome = (false, c)
        );
        Pump.Until(_ => _host.Tick(0), () => outcome != null, "the catalogue");
        return outcome!.Value;
    }

    /// <summary>
    /// Each load moves one prefix on from p2 and wraps after p4, so the fourth load uses (2 + 3) %
    /// 5 = 0. The address differs every time, which is why the held catalogue never spares a
    /// request here.
    /// </summary>
    [Fact]
    public void Loads_start_at_the_preferred_prefix_and_rotate_from_there()
    {
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(Body));
        Urls(web.Base, 5, best: web.Base + "p2/");

        for (var i = 0; i < 4; i++)
            Assert.True(Load().Ok);

        Assert.Equal(
            [
                "/p2/store/catalogue_1.json",
                "/p3/store/catalogue_1.json",
                "/p4/store/catalogue_1.json",
                "/p0/store/catalogue_1.json",
            ],
            web.Seen.Select(s => s.Request.Url!.AbsolutePath)
        );
    }

    /// <summary>
    /// With a single prefix the rotation comes back to the same address, so the second load is
    /// answered from the held copy. The saved file carries that address under "url", and the chest
    /// and load strategy sections are readable as well.
    /// </summary>
    [Fact]
    public void A_held_catalogue_from_the_same_address_is_used_again_without_a_request()
    {
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(Body));
        Urls(web.Base, 1);

        Assert.True(Load().Ok);
        Assert.True(Load().Ok);

        Assert.Single(web.Seen);
        var cached = JsonDynamic.Parse(File.ReadAllText(StoreStorage.DataSavePath!));
        Assert.Equal(web.Base + "p0/store/catalogue_1.json", cached.Text("url"));
        Assert.Equal("always", ChestStorage.Instance.GetChestEntityById(3001)!.sure_desc);
        Assert.Equal(200001, StoreStorage.Instance.GetLoadStrategyEntitys()[0].strategy);
    }

    [Fact]
    public void A_damaged_held_catalogue_is_fetched_again_at_the_next_start()
    {
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(Body));
        Urls(web.Base, 1);
        Assert.True(Load().Ok);
        var cache = StoreStorage.DataSavePath!;
        // Forty characters cut the JSON off in the middle, so the file can no longer be parsed.
        File.WriteAllText(cache, File.ReadAllText(cache)[..40]);

        // Drops the catalogue held in memory, as a new start would, so that the next load has to
        // turn to the damaged file.
        StoreStorage.ResetForTests();
        Assert.True(Load().Ok);

        Assert.Equal(2, web.Seen.Count);
        Assert.NotNull(StoreStorage.Instance.GetStoreModel(40201));
        Assert.Equal(
            web.Base + "p0/store/catalogue_1.json",
            JsonDynamic.Parse(File.ReadAllText(cache)).Text("url")
        );
    }

    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "not a catalogue")]
    public void A_failed_download_keeps_what_was_held(int status, string body)
    {
        // The server's lambda captures this variable, so assigning it later changes the reply of
        // the running server.
        var answer = LoopbackWeb.Json(Body);
        using var web = new LoopbackWeb(_ => answer);
        Urls(web.Base, 1);
        Assert.True(Load().Ok);
        answer = (status, System.Text.Encoding.UTF8.GetBytes(body));
        // A new address is needed to force a request; under the old one the held catalogue would
        // be used and the bad answer never read.
        Urls(web.Base + "other/", 1);

        Assert.False(Load().Ok);
        Assert.NotNull(StoreStorage.Instance.GetStoreModel(40201));
    }

    /// <summary>
    /// The failure callback runs before LoadStoreConfig returns, so no ticking is needed, and a
    /// null success callback is accepted.
    /// </summary>
    [Fact]
    public void Without_prefixes_the_load_fails_at_once()
    {
        Urls("http://127.0.0.1:9/", 0);
        (int, string)? failure = null;
        StoreStorage.Instance.LoadStoreConfig(null, (c, m) => failure = (c, m));
        Assert.Equal((-1001, "url error"), failure);
    }

    [Fact]
    public void Lists_suit_the_sex_put_owned_items_last_and_chests_before_props()
    {
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(Body));
        Urls(web.Base, 1);
        Load();
        PackStorage.UpdatePack(
            new PackDataEntity { item_list = [new PackEntity { id = 40203, num = 1 }] }
        );
        var store = StoreStorage.Instance;

        // The later row of 40201 wins by id but both rows stay listed by kind.
        Assert.False(store.GetStoreModel(40201)!.IsOpen);
        Assert.Equal(
            [40201, 40201, 40203],
            store.GetAvatarStoreModel(Sex.Boy, ProductType.Up, false, false).Select(m => m.ID)
        );
        // Skip(1) leaves the first entry unchecked; the assertion covers what follows it, where
        // the owned 40203 comes last.
        Assert.Equal(
            [40202, 40203],
            store
                .GetAvatarStoreModel(Sex.Girl, ProductType.Up, false, true)
                .Select(m => m.ID)
                .Skip(1)
        );
        // With the third argument true only the owned item is left.
        Assert.Equal(
            [40203],
            store.GetAvatarStoreModel(Sex.Boy, ProductType.Up, true, false).Select(m => m.ID)
        );
        // The chest moves ahead of prop 1005 although its row comes later, and the row of type
        // 1001 is not listed among the props.
        Assert.Equal(
            [3001, 1005],
            store.GetPropStoreModel(Sex.Boy, false, false).Select(m => m.ID)
        );
        // An id that is in no row gives Empty instead of throwing.
        Assert.Equal(ProductType.Empty, store.GetProductTypeById(77));
    }

    public void Dispose()
    {
        NetTimerHost.Pin(null);
        StoreStorage.CacheFolder = null;
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
