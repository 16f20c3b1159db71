/*
 * Feeds damaged text to the game's readers of outside data: bridge envelopes, web replies, saved
 * looks and the store catalogue. Each test starts from well-formed seeds, and Fuzz.Text mutates
 * them and hands every result to the same entry point that real data takes. A text may be refused
 * with one of the expected read errors, while any other exception fails the test. The seeds are
 * fixed numbers, so a failing run can be repeated. Several tests replace static services, so the
 * class joins the "web" collection, whose tests xunit does not run in parallel with each other.
 */
using System.Text.Json;
using Avatar;
using Marrowfen.Engine.Data;
using Marrowfen.Fuzzing;
using Marrowfen.Game.Tests.Launch;
using Marrowfen.Game.Tests.Net;
using Network.Http.Base;

namespace Marrowfen.Game.Tests.Endurance;

/// <summary>
/// Mutated host envelopes, web replies, catalogues and saved looks, each through the module's own entry
/// for it. Bad input may be refused with the errors the callers catch, and nothing else escapes.
/// </summary>
[Collection("web")]
public sealed class ClientInputFuzzTests
{
    /// <summary>
    /// The kinds System.Text.Json throws for text it cannot parse or types it cannot convert.
    /// Adding a broader type here would hide real crashes from the tests that use it.
    /// </summary>
    private static bool ReadErrors(Exception e) => e is JsonException or NotSupportedException;

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Mutated_host_envelopes_are_refused_or_handled_and_the_bridge_still_answers(int seed)
    {
        using var h = new LaunchHarness();
        h.AnswerManifests();
        // The payload is a string inside the envelope, so it is JSON within JSON, and a mutation
        // can damage the outer layer, the inner one or both.
        string Envelope(string uri, string data) =>
            JsonRecords.Write(
                new NativeBridgeParam
                {
                    reqId = 40,
                    type = NativeBridgeParam.Type.Req,
                    uri = uri,
                    reqData = data,
                }
            );
        // A response instead of a request, so the path that matches replies to earlier calls is
        // fuzzed as well.
        var reply = JsonRecords.Write(
            new NativeBridgeParam
            {
                reqId = 1,
                type = NativeBridgeParam.Type.Rsp,
                rspData = """{"code":200,"msg":"ok"}""",
            }
        );
        string[] seeds =
        [
            Envelope("UpdateLoginUser", LaunchHarness.Login()),
            Envelope("UpdateConfig", """{"game_config":{"review_flag":1}}"""),
            Envelope(
                "UpdateSettingManifest",
                """{"language":1,"bgMusicState":true,"effectState":true}"""
            ),
            Envelope(
                "UpdateSysManifest",
                """{"deviceId":"d1","region":"GB","version":"1.6.12","market":"desktop"}"""
            ),
            Envelope("UpdateUserInfo", """{"uid":7,"nickname":"Wren","gender":2}"""),
            Envelope("UpdateKeyboardText", """{"text":"hello","done":true}"""),
            Envelope("UpdateABTestConfig", """{"ab":{"home":1}}"""),
            Envelope("supplementOrder", """{"order_id":"o1","product_id":"p1"}"""),
            Envelope("getGameState", ""),
            reply,
        ];

        Fuzz.Text(
            seed,
            1500,
            seeds,
            text =>
            {
                NativeBridge.NativeCallUnity(text);
                // Stepping once per text lets an error that appears only in the next frame surface
                // beside the text that caused it.
                h.Engine.Step();
            },
            e => e is FormatException || ReadErrors(e)
        );

        // After all the damage, an intact request must still be answered within three frames. This
        // catches a bridge that survives without throwing but has stopped working.
        var asked = h.Host.Push("getGameState", "");
        h.Frames(3);
        Assert.NotNull(h.Host.ReplyTo(asked));
    }

    [Theory]
    [InlineData(21)]
    public void Mutated_web_replies_are_read_or_refused_as_data_errors(int seed)
    {
        // Writes a successful envelope around a default T, with the same options that the reader
        // uses, so each seed has the member names its reader expects.
        string Reply<T>()
            where T : new() =>
            JsonSerializer.Serialize(
                new ResponseResult<T>
                {
                    code = 200,
                    Msg = "ok",
                    Data = new T(),
                },
                DynamicJsonProcess.Options
            );
        // Keyed by seed text, so the keys serve as the seeds and the values as the readers. Two
        // types that serialised to the same text would share one entry, and the later reader would
        // win.
        var readers = new Dictionary<string, Action<string>>
        {
            [Reply<RoadInfo>()] = t =>
                new HttpResult(200, "", t).GetDynamicJsonResponse<RoadInfo>(),
            [Reply<RewardData>()] = t =>
                new HttpResult(200, "", t).GetDynamicJsonResponse<RewardData>(),
            [Reply<RoadReward>()] = t =>
                new HttpResult(200, "", t).GetDynamicJsonResponse<RoadReward>(),
            [Reply<BroadcastHost>()] = t =>
                new HttpResult(200, "", t).GetDynamicJsonResponse<BroadcastHost>(),
            [Reply<ResourceUrlConfig>()] = t =>
                new HttpResult(200, "", t).GetDynamicJsonResponse<ResourceUrlConfig>(),
            [Reply<PersonDataEntity>()] = t =>
            {
                var person = new HttpResult(200, "", t).GetDynamicJsonResponse<PersonDataEntity>();
                // A mutation can remove Data or turn it into null, so the look is built only when
                // there is one. This carries damaged clothes and face texts on into the decoder.
                if (person.Data is { } p)
                    AvatarConfigStorage.GetAvatarDataByPlayerSkinData(p, Sex.Girl);
            },
        };
        var seeds = readers.Keys.ToList();

        Fuzz.Text(
            seed,
            3000,
            seeds,
            text =>
            {
                // Every reader gets every text, so a reply meant for one type is also tried as all
                // the others. The try sits inside the loop so that one refusal does not skip the
                // remaining readers.
                foreach (var read in readers.Values)
                    try
                    {
                        read(text);
                    }
                    catch (Exception e) when (ReadErrors(e)) { }
            }
        );
    }

    [Theory]
    [InlineData(31)]
    public void Mutated_saved_looks_give_a_look_to_dress(int seed)
    {
        var boy = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.Boy);
        var girl = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.Girl);
        string[] faces =
        [
            AvatarConfigStorage.TransResultToString(boy),
            AvatarConfigStorage.TransResultToString(girl),
        ];
        string[] clothes = ["[40201,40202,1005]", "[]"];
        // Clothes are mutated apart from the face, from the same seed, so a run repeats exactly.
        // An even face length picks the filled list and an odd one picks "[]".
        var mutator = new Mutator(seed);

        Fuzz.Text(
            seed,
            3000,
            faces,
            face =>
            {
                var skin = new AvatarSkin
                {
                    face = face,
                    clothes = mutator.Text(clothes[face.Length % 2]),
                };
                var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, Sex.Girl);
                // No refusal is accepted here: another player's damaged look must still give
                // something to wear, even when the list of clothes is empty or unreadable.
                Assert.NotEmpty(look.ids!);
            }
        );
    }

    [Theory]
    [InlineData(41)]
    public void Mutated_catalogues_are_kept_or_refused_and_the_store_lists_read(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("marrowfen-fuzz-store-").FullName;
        var host = new NetTimerHost();
        // Puts network timing under the test's control; callbacks advance when the loop below
        // calls Tick.
        NetTimerHost.Pin(host);
        HttpBuilder.IsNetworkReachable = () => true;
        PlayerPrefs.Store = new Preferences(Path.Combine(folder, "prefs.json"));
        StoreStorage.CacheFolder = folder;
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
        var body = "";
        // The handler reads body when a request arrives, so assigning the variable in each round
        // changes what is served without restarting the server.
        using var web = new LoopbackWeb(_ => LoopbackWeb.Json(body));
        GameEntry.DataNode.SetData(
            DataNodes.ResourceUrl,
            new ResourceUrlConfig { prefix_list = [web.Base], store_src = "store/catalogue_1.json" }
        );
        // The entries refer to each other: 40202 lists 40201 as a part, and the chest and
        // load_strategy entries name items by id. Changing one id therefore also tests references
        // that lead nowhere.
        const string catalogue = """
            {"item_list":[
              {"id":1,"type":1001,"open":true},
              {"id":40201,"type":2,"open":true,"use_gender":0,"price":{"id":2,"num":30}},
              {"id":40202,"type":2,"open":true,"use_gender":2,"part_ids":[40201]},
              {"id":1005,"type":1011,"open":true,"limit_count":2,"limit_type":1},
              {"id":3001,"type":1002,"open":true}
            ],"chest":[{"id":3001,"sure_desc":"always"}],"load_strategy":[{"id":40201,"strategy":200001}],
            "coin_exchange":{"num":100}}
            """;

        try
        {
            Fuzz.Text(
                seed,
                150,
                [catalogue],
                text =>
                {
                    body = text;
                    // A fresh start each round, or the catalogue held from the last one is used again.
                    File.Delete(StoreStorage.DataSavePath!);
                    StoreStorage.ResetForTests();
                    var fetched = web.Seen.Count;
                    var done = false;
                    // Success and failure both end the wait, as a damaged catalogue may be kept or
                    // refused; what matters is that one of the two callbacks comes.
                    StoreStorage.Instance.LoadStoreConfig(_ => done = true, (_, _) => done = true);
                    Pump.Until(_ => host.Tick(0), () => done, "the catalogue");
                    // Exactly one new request shows that the text really came from the server this
                    // round, not from a saved copy, and that nothing was fetched twice.
                    Assert.Equal(fetched + 1, web.Seen.Count);
                    var store = StoreStorage.Instance;
                    // A catalogue that loads can still hold odd entries, so the lists that the
                    // store screens use are read as well. The kinds come from whatever was kept,
                    // so an empty catalogue passes through this loop without a call.
                    foreach (
                        var kind in store
                            .StoreModelData.Values.Select(m => m.ProductType)
                            .Distinct()
                    )
                        store.GetAvatarStoreModel(Sex.Girl, kind, false, true);
                    store.GetPropStoreModel(Sex.Boy, false, true);
                    store.GetRecommendCloth();
                    store.GetRecommendOther();
                    store.GetLoadStrategyEntitys();
                }
            );
        }
        finally
        {
            // These services are static and would leak into other tests. The cache folder is unset
            // before the directory behind it is deleted.
            NetTimerHost.Pin(null);
            StoreStorage.CacheFolder = null;
            StoreStorage.ResetForTests();
            PackStorage.ResetForTests();
            Directory.Delete(folder, recursive: true);
        }
    }
}
