/*
 * Exercises the game's signed web interface end to end: login, wallet, shop, chests, props,
 * profile, catalogue and match rewards. For a test case, a local set of servers starts over a
 * temporary folder and a hand-driven clock, and a visitor login supplies the session used
 * afterwards. Tests then post signed forms through PostAsync and judge the JSON reply by its
 * "code" field, often comparing wallet snapshots from before and after a call. A few tests skip
 * HTTP and check the signature, the catalogue's data files or the accounts object directly.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen.Server.Web;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests;

/// <summary>
/// xUnit builds a new instance for a test case and awaits InitializeAsync before it and
/// DisposeAsync after it. Folder, clock, servers and guest are therefore not shared, and a test may
/// spend from the wallet or spoil the session without upsetting another.
/// </summary>
public sealed class WebApiTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mf-web-").FullName;
    /// <summary>
    /// Time stands still unless a test calls Advance, so daily limits cannot roll over halfway
    /// through a test that happens to run near midnight.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(
        new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero)
    );
    private readonly HttpClient _http = new();
    private LocalServers _servers = null!;
    /// <summary>
    /// Empty means not logged in yet: PostSignedAsync then leaves both sid and uid out of the form,
    /// which is how the login call itself goes out.
    /// </summary>
    private string _sid = "";
    private long _uid;

    /// <summary>
    /// The order matters. The content folder is filled first because its path is handed to the
    /// servers as they start, and _servers must be set before the login because PostAsync reads the
    /// signing key and base address from it.
    /// </summary>
    public async Task InitializeAsync()
    {
        var content = Directory
            .CreateDirectory(Path.Combine(_dir, "content", "heads"))
            .Parent!.FullName;
        File.WriteAllBytes(Path.Combine(content, "heads", "player.png"), [0x89, 0x50, 0x4E, 0x47]);
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions
            {
                DataDir = Path.Combine(_dir, "data"),
                ContentFolder = content,
                Time = _clock,
            }
        );
        var login = await PostAsync(WebApi.VisitorLogin, ("device_id", "test-device"));
        _sid = (string)login["data"]!["sid"]!;
        _uid = (long)login["data"]!["user_info"]!["uid"]!;
    }

    /// <summary>
    /// The servers stop before the folder is deleted, since their data directory lies inside it and
    /// a file still in use could make the recursive delete fail.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _servers.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Signs with the servers' real key. A test that needs a bad signature calls PostSignedAsync
    /// with a key of its own.
    /// </summary>
    private async Task<JsonNode> PostAsync(
        string path,
        params (string Key, string Value)[] fields
    ) => await PostSignedAsync(path, _servers.SigningKey, fields);

    /// <summary>
    /// Builds the common fields, adds the session if there is one, lays the caller's fields on top
    /// and signs the result. Refusals still arrive as HTTP 200 with the reason in the body's
    /// "code", so the status assertion here holds even for calls a test expects to be refused.
    /// </summary>
    private async Task<JsonNode> PostSignedAsync(
        string path,
        string key,
        params (string Key, string Value)[] fields
    )
    {
        var form = new Dictionary<string, string>
        {
            ["version"] = "1.0.0",
            ["device_id"] = "test-device",
            ["nonce"] = "1700000000",
            ["lang"] = "1",
        };
        if (_sid.Length > 0)
        {
            form["sid"] = _sid;
            form["uid"] = _uid.ToString();
        }
        // Assigning by key lets a caller replace a common field: passing ("lang", "2") overrides
        // the default "1", where Add would throw on the duplicate.
        foreach (var (k, v) in fields)
            form[k] = v;
        // Signing comes last so that the signature covers the session and the caller's overrides.
        // A field set after this point would make the signature wrong.
        form["sign"] = Signing.Sign(key, path, form);
        var reply = await _http.PostAsync(
            _servers.Web.BaseUrl + path,
            new FormUrlEncodedContent(form)
        );
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Maps item id to held count, as the server reports it. ToDictionary throws if an id is listed
    /// twice, and indexing the result throws for an id that is not listed, so a test reading
    /// wallet[id] also asserts that the entry exists.
    /// </summary>
    private async Task<Dictionary<int, int>> WalletAsync()
    {
        var items = await PostAsync("prop_api/get_user_item");
        return items["data"]!["item_list"]!
            .AsArray()
            .ToDictionary(i => (int)i!["id"]!, i => (int)i!["num"]!);
    }

    /// <summary>
    /// Encodes purchase lines as the JSON text that buy_items takes in its "items" field. CostNum
    /// is the price of the whole line, not of one piece: two of item 33001 at 40 each are written
    /// (33001, 2, 2, 80).
    /// </summary>
    private static string Lines(params (int Id, int Num, int CostId, int CostNum)[] lines) =>
        new JsonArray([
            .. lines.Select(l =>
                (JsonNode)
                    new JsonObject
                    {
                        ["id"] = l.Id,
                        ["num"] = l.Num,
                        ["cost_id"] = l.CostId,
                        ["cost_num"] = l.CostNum,
                    }
            ),
        ]).ToJsonString();

    [Fact]
    public void The_signature_sorts_whole_pairs_and_covers_the_path()
    {
        // The keys are picked so that two sort orders disagree. Sorted by key, "a" comes before
        // "a1"; sorted as whole pairs, "a1=x" comes before "a=y" because '1' has a lower code than
        // '='. The "sign" entry must be left out of the signed text.
        var fields = new Dictionary<string, string>
        {
            ["a"] = "y",
            ["a1"] = "x",
            ["sign"] = "ignored",
        };
        var expected = Convert.ToBase64String(
            HMACSHA1.HashData(
                "k"u8.ToArray(),
                Encoding.UTF8.GetBytes("POST&user_api/update_user_info&a1=x&a=y")
            )
        );
        Assert.Equal(expected, Signing.Sign("k", "user_api/update_user_info", fields));
    }

    [Fact]
    public async Task Calls_with_a_wrong_signature_or_session_are_refused()
    {
        // The module's plain-HTTP endpoint puts every path straight after the port.
        Assert.Equal("/", new Uri(_servers.Web.BaseUrl).AbsolutePath);
        // The form is well made and carries a valid session, so the key is the only thing wrong
        // and 403 can only come from the signature.
        Assert.Equal(
            403,
            (int)(await PostSignedAsync("prop_api/get_user_item", new string('x', 36)))["code"]!
        );
        // The false session is set before signing, so the signature matches and the call gets as
        // far as the session check. The unknown path answers 404 under the same false session,
        // which shows that the path is looked up before the session is judged.
        _sid = "not-a-session";
        Assert.Equal(401, (int)(await PostAsync("prop_api/get_user_item"))["code"]!);
        Assert.Equal(404, (int)(await PostAsync("prop_api/no_such_call"))["code"]!);
        var key = File.ReadAllText(Path.Combine(_dir, "data", "web.key"));
        Assert.Equal(_servers.SigningKey, key);
        // File.GetUnixFileMode is not supported on Windows, so the owner-only mode is checked on
        // other systems alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(
                UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(_dir, "data", "web.key"))
            );
    }

    [Fact]
    public async Task A_new_guest_can_try_the_store_and_the_catalogue_and_content_are_served()
    {
        var wallet = await WalletAsync();
        // Ids 1 and 2 are the currencies, diamonds and gold. Other tests lean on this starting
        // stock, as they buy and use things without granting anything first.
        Assert.True(wallet[1] > 0 && wallet[2] > 0 && wallet[1003] > 0);
        var assets = await PostAsync("config_api/get_unity_assets_v2", ("src_version", "1.0.0"));
        var prefix = (string)assets["data"]!["prefix_list"]![0]!;
        var catalogue = JsonNode.Parse(
            await _http.GetStringAsync(prefix + (string)assets["data"]!["store_src"]!)
        )!;
        Assert.NotEmpty(catalogue["item_list"]!.AsArray());
        Assert.NotNull(
            await _http.GetStringAsync(prefix + (string)assets["data"]!["resource_v2"]!)
        );
        Assert.Equal(4, (await _http.GetByteArrayAsync(prefix + "heads/player.png")).Length);
        // Written as %2F, the slashes keep the client from folding the ".." parts away before
        // sending. From content/heads, two steps up and then data/web.key names a file that does
        // exist, so the 404 shows that the content route stays within its folder and not merely
        // that nothing was found.
        var escape = await _http.GetAsync(prefix + "heads%2F..%2F..%2Fdata%2Fweb.key");
        Assert.Equal(HttpStatusCode.NotFound, escape.StatusCode);

        var robot = await PostAsync(
            "social_api/get_target_user_info",
            ("target_uid", "-1003"),
            ("outward", "1")
        );
        Assert.NotEqual("", (string)robot["data"]!["user_info"]!["nickname"]!);
        // Robot −1003, third in the roster, is a girl; her head picture is the one drawn from her look.
        Assert.Equal(2, (int)robot["data"]!["user_info"]!["gender"]!);
        Assert.Matches("heads/robot_2.png$", (string)robot["data"]!["user_info"]!["avatar"]!);
        // The outfit is a string holding a JSON array, not an array node, hence the check on its
        // first character.
        Assert.StartsWith("[", (string)robot["data"]!["clothes"]!);
    }

    [Theory]
    [InlineData("0", "金币", "钻石", "必得")]
    [InlineData("1", "Gold", "Diamond", "Always holds")]
    [InlineData("2", "コイン", "ダイヤ", "必ず入っている")]
    public async Task The_catalogue_speaks_the_language_of_the_request(
        string lang,
        string gold,
        string diamond,
        string sure
    )
    {
        // The explicit lang replaces the default one in the form. Both configuration calls must
        // give the same store address for a language, or a client could load two different
        // catalogues.
        var assets = await PostAsync(
            "config_api/get_unity_assets_v2",
            ("src_version", "1.0.0"),
            ("lang", lang)
        );
        var src = (string)assets["data"]!["store_src"]!;
        var config = await PostAsync("config_api/get_config", ("lang", lang));
        Assert.Equal(src, (string)config["data"]!["product_config"]!["store_src"]!);
        var catalogue = JsonNode.Parse(
            await _http.GetStringAsync((string)assets["data"]!["prefix_list"]![0]! + src)
        )!;
        string NameOf(int id) =>
            (string)catalogue["item_list"]!.AsArray().First(i => (int)i!["id"]! == id)!["name"]!;
        Assert.Equal((gold, diamond), (NameOf(2), NameOf(1)));
        Assert.Equal(sure, (string)catalogue["chest"]![0]!["sure_desc"]!);
        // Prices and every other field are the same in each language.
        Assert.Equal(
            20,
            (int)
                catalogue["item_list"]!.AsArray().First(i => (int)i!["id"]! == 1003)!["price"]![
                    "num"
                ]!
        );
    }

    [Fact]
    public void Every_catalogue_item_has_its_texts_in_chinese_and_japanese()
    {
        var folder = Rules.DataFiles.DefaultFolder;
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "catalogue.json")))!;
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "catalogue_texts.json")))!;
        // Lists a gap as tag, id and field, such as "zh 1003 desc", so a failure names what to
        // translate. A field that is empty or absent in the base catalogue needs no translation,
        // while an item wholly absent from the texts counts as a gap for each field it fills.
        var missing =
            from tag in new[] { "zh", "ja" }
            from item in catalogue["item_list"]!.AsArray()
            from field in new[]
            {
                "name",
                "female_name",
                "desc",
                "female_desc",
                "get_desc",
                "get_method",
            }
            where ((string?)item![field] ?? "") != ""
            where ((string?)texts[tag]!["items"]![item!["id"]!.ToString()]?[field] ?? "") == ""
            select $"{tag} {item!["id"]} {field}";
        Assert.Empty(missing);
    }

    [Fact]
    public void The_version_file_moves_to_a_new_address_when_the_packs_change()
    {
        // A client keeps a version file under its address for good, so new packs need a new address.
        string AddressFor(string folder, int revision)
        {
            var unity = Directory.CreateDirectory(Path.Combine(_dir, folder, "unity"));
            File.WriteAllText(
                Path.Combine(unity.FullName, "version.json"),
                $$"""{ "LatestGameVersion": "1.0.0", "InternalResourceVersion": {{revision}} }"""
            );
            // The object is built only to read VersionSrc; the running servers are not touched. It
            // takes the content root, which is the parent of the unity folder just written.
            return new WebApi(
                _servers.Accounts,
                Data.Catalogue,
                Path.Combine(Rules.DataFiles.DefaultFolder, "catalogue.json"),
                _servers.SigningKey,
                unity.Parent!.FullName,
                _clock
            ).VersionSrc;
        }

        // Folders "a" and "b" differ in path but hold the same version file, so equal addresses
        // show that the path plays no part. The second assertion changes the revision from 7 to 8
        // and expects the address to move.
        Assert.Equal(AddressFor("a", 7), AddressFor("b", 7));
        Assert.NotEqual(AddressFor("a", 7), AddressFor("c", 8));
    }

    [Fact]
    public async Task The_profile_and_remote_configuration_carry_what_the_home_and_store_read()
    {
        Assert.Equal(
            200,
            (int)
                (
                    await PostAsync(
                        "user_api/update_user_info",
                        ("nickname", "Wren"),
                        ("gender", "2")
                    )
                )["code"]!
        );
        // A refused update must change nothing: the profile read that follows still has to show
        // gender 2 and the name from the accepted call.
        Assert.Equal(
            500,
            (int)(await PostAsync("user_api/update_user_info", ("gender", "7")))["code"]!
        );
        var me = (await PostAsync("user_api/get_user_info"))["data"]!["user_info"]!;
        Assert.Equal(("Wren", 2), ((string)me["nickname"]!, (int)me["gender"]!));
        Assert.EndsWith("heads/player_girl.png", (string)me["avatar"]!);
        var config = (await PostAsync("config_api/get_config"))["data"]!;
        Assert.NotEmpty(config["product_config"]!["recommend_list"]!["clothes"]!.AsArray());
        Assert.Equal(100, (int)config["product_config"]!["other_store"]!["coin_exchange"]!["num"]!);
        Assert.True(config["activity"]!["road"]!["level_list"]!.AsArray().Count >= 10);
    }

    [Fact]
    public async Task A_suit_costs_less_by_its_held_parts_and_grants_the_rest()
    {
        var before = await WalletAsync();
        // Item 41901 is one part of suit 20009. Buying it first for 30 leaves 70 to pay for the
        // suit, and the final wallet check adds them up: 30 + 70 = 100 gold.
        var part = await PostAsync("prop_api/buy_items", ("items", Lines((41901, 1, 2, 30))));
        Assert.Equal(200, (int)part["code"]!);
        var suit = await PostAsync("prop_api/buy_items", ("items", Lines((20009, 1, 2, 70))));
        Assert.Equal(200, (int)suit["code"]!);
        // The reward names the suit and the part that was still missing, in that order. The part
        // already held, 41901, must not be granted again.
        var rewarded = suit["data"]!["reward"]!.AsArray().Select(r => (int)r!["id"]!).ToList();
        Assert.Equal([20009, 40701], rewarded);
        var entry = suit["data"]!["item_list"]!.AsArray().Single(i => (int)i!["id"]! == 20009)!;
        Assert.Equal((1, 1), ((int)entry["num"]!, (int)entry["buy"]!));
        Assert.Equal(before[2] - 100, (await WalletAsync())[2]);
    }

    /// <summary>
    /// The client states the price it saw and the server checks it. 90 is not the suit's price for
    /// a guest holding none of its parts. 999 × 60 is a correct total that the wallet cannot cover.
    /// The last row offers the right amount for 40203 in diamonds, though it sells for gold.
    /// </summary>
    [Theory]
    [InlineData(20009, 1, 2, 90, "The price has changed; try again.")]
    [InlineData(40203, 999, 2, 999 * 60, "You do not have enough to pay.")]
    [InlineData(30016, 1, 2, 0, "That item is not for sale.")]
    [InlineData(40203, 1, 1, 60, "That item is not for sale.")]
    public async Task A_refused_purchase_says_why_and_costs_nothing(
        int id,
        int num,
        int costId,
        int costNum,
        string message
    )
    {
        var before = await WalletAsync();
        var reply = await PostAsync(
            "prop_api/buy_items",
            ("items", Lines((id, num, costId, costNum)))
        );
        Assert.Equal((500, message), ((int)reply["code"]!, (string)reply["message"]!));
        Assert.Equal(before, await WalletAsync());
    }

    [Fact]
    public async Task Limits_and_gold_exchanges_reset_with_the_day()
    {
        // 40906 may be bought once a day.
        Assert.Equal(
            200,
            (int)
                (await PostAsync("prop_api/buy_items", ("items", Lines((40906, 1, 1, 12)))))[
                    "code"
                ]!
        );
        Assert.Equal(
            500,
            (int)
                (await PostAsync("prop_api/buy_items", ("items", Lines((40906, 1, 1, 12)))))[
                    "code"
                ]!
        );

        // Trades 3 diamonds for 300 gold. The exchange limit counts diamonds: 7 remain after these
        // 3, so the next request for 8 is refused, and it goes through once the clock has moved on
        // a day and the count starts afresh.
        Assert.Equal(
            200,
            (int)(await PostAsync("prop_api/buy_items", ("items", Lines((2, 300, 1, 3)))))["code"]!
        );
        var login = await PostAsync("user_api/get_user_info");
        Assert.Equal(7, (int)login["data"]!["remain_count"]!["coin_exchange"]!);
        Assert.Equal(
            500,
            (int)(await PostAsync("prop_api/buy_items", ("items", Lines((2, 800, 1, 8)))))["code"]!
        );

        _clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(
            200,
            (int)
                (await PostAsync("prop_api/buy_items", ("items", Lines((40906, 1, 1, 12)))))[
                    "code"
                ]!
        );
        Assert.Equal(
            200,
            (int)(await PostAsync("prop_api/buy_items", ("items", Lines((2, 800, 1, 8)))))["code"]!
        );
    }

    /// <summary>
    /// The string array holds field names and values by turns, and the test pairs them up again.
    /// Each row must be a call that a new guest can afford, given the two chests the test buys
    /// beforehand, and it must change the wallet.
    /// </summary>
    public static TheoryData<string, string[]> SpendingCalls =>
        new()
        {
            { "prop_api/buy_items", ["items", Lines((41901, 1, 2, 30))] },
            // Limited to one a day: the repeat must hear "bought", not "limit reached".
            { "prop_api/buy_items", ["items", Lines((40906, 1, 1, 12))] },
            { "prop_api/open_chest", ["chest_id", "33001", "num", "2"] },
            { "prop_api/use_prop", ["prop_id", "1003", "num", "1"] },
            {
                "prop_api/prop_add_color",
                ["prop_id", "40901", "color_id", "7", "use_prop_id", "1005", "num", "1"]
            },
            {
                "prop_api/save_user_suit",
                ["prop_ids", "[1003]", "clothes", "", "face", "", "face_init", "0"]
            },
        };

    [Theory]
    [MemberData(nameof(SpendingCalls))]
    public async Task A_spending_call_repeated_with_its_request_id_is_applied_once_and_answered_alike(
        string path,
        string[] pairs
    )
    {
        // Stocks the chests that the open_chest row uses. It runs before the first snapshot, so
        // its cost does not blur the comparison.
        await PostAsync("prop_api/buy_items", ("items", Lines((33001, 2, 2, 80))));
        // Pairs up the flat list: "chest_id", "33001", "num", "2" becomes two fields. The request
        // id is appended last, which the end of the test relies on when it swaps that final field
        // for another.
        var fields = Enumerable
            .Range(0, pairs.Length / 2)
            .Select(i => (pairs[2 * i], pairs[2 * i + 1]))
            .Append((Receipt.Field, "first-tap"))
            .ToArray();
        var before = await WalletAsync();
        var first = await PostAsync(path, fields);
        var once = await WalletAsync();
        var again = await PostAsync(path, fields);
        var third = await PostAsync(path, fields);

        Assert.Equal(200, (int)first["code"]!);
        // Without this check, a call that spent nothing would pass the repeat test for free.
        Assert.NotEqual(before, once);
        Assert.Equal(once, await WalletAsync());
        // Comparing the serialized text makes the order of rewards count as well as their content.
        // A reply without data passes only if its repeats have none either.
        Assert.Equal(first["data"]?.ToJsonString(), again["data"]?.ToJsonString());
        Assert.Equal(first["data"]?.ToJsonString(), third["data"]?.ToJsonString());
        // The same id on another call is no retry of it.
        var other = path == "prop_api/use_prop" ? "prop_api/open_chest" : "prop_api/use_prop";
        // The form carries the fields of both possible calls, so the reused id is what is wrong
        // with it. In the use_prop row, for instance, the two chests bought earlier are still
        // unopened.
        Assert.Equal(
            500,
            (int)
                (
                    await PostAsync(
                        other,
                        ("prop_id", "1003"),
                        ("chest_id", "33001"),
                        ("num", "1"),
                        (Receipt.Field, "first-tap")
                    )
                )["code"]!
        );
        // An id with a slash and a space in it is refused outright, not ignored with the call then
        // run as if it had none.
        Assert.Equal(
            500,
            (int)(await PostAsync(path, [.. fields[..^1], (Receipt.Field, "not/a key")]))["code"]!
        );
    }

    [Fact]
    public async Task Chests_props_and_saved_looks_spend_what_they_use()
    {
        // No chest has been bought yet, so opening one must fail.
        Assert.Equal(
            500,
            (int)
                (await PostAsync("prop_api/open_chest", ("chest_id", "33001"), ("num", "1")))[
                    "code"
                ]!
        );
        await PostAsync("prop_api/buy_items", ("items", Lines((33001, 1, 2, 40))));
        var before = await WalletAsync();
        var opened = await PostAsync("prop_api/open_chest", ("chest_id", "33001"), ("num", "1"));
        Assert.Contains(
            opened["data"]!["reward"]!.AsArray(),
            r => (int)r!["id"]! == 2 && (int)r["num"]! == 20
        );
        var after = await WalletAsync();
        // The used-up chest stays in the item list with a count of 0; if it were dropped,
        // after[33001] would throw. Gold rises by exactly the 20 named in the reward.
        Assert.Equal((0, before[2] + 20), (after[33001], after[2]));

        await PostAsync(
            "prop_api/save_user_suit",
            ("prop_ids", "[1003]"),
            ("clothes", "[30016,30053]"),
            ("face", "H4sI"),
            ("face_init", "1")
        );
        // Empty fields mean "leave as it is", not "clear". The clothes, face and face_init of the
        // first save must survive this one, even though it sends face_init 0, and the empty prop
        // list must spend nothing, so 1003 falls by one over both saves.
        await PostAsync(
            "prop_api/save_user_suit",
            ("prop_ids", ""),
            ("clothes", ""),
            ("face", ""),
            ("face_init", "0")
        );
        var me = await PostAsync("user_api/get_user_info");
        Assert.Equal(
            ("[30016,30053]", "H4sI", 1),
            (
                (string)me["data"]!["clothes"]!,
                (string)me["data"]!["face"]!,
                (int)me["data"]!["face_init"]!
            )
        );
        Assert.Equal(after[1003] - 1, (await WalletAsync())[1003]);
        Assert.Equal(
            500,
            (int)
                (await PostAsync("prop_api/use_prop", ("prop_id", "1006"), ("num", "999")))["code"]!
        );
    }

    [Fact]
    public async Task A_finished_match_pays_gold_and_road_experience_that_the_road_turns_into_rewards()
    {
        Assert.False(_servers.Accounts.HasFinishedAMatch(_uid));
        // Pays match 77 straight through the accounts object, so no match has to be played. The
        // same number then serves as rid to fetch its result.
        _servers.Accounts.PayMatch(_uid, 77, won: true);
        Assert.True(_servers.Accounts.HasFinishedAMatch(_uid));
        var result = await PostAsync("score_api/get_game_result", ("rid", "77"));
        var diamonds = (await WalletAsync())[1];
        // A grant made outside the web interface must show in the next wallet read, under the same
        // session.
        _servers.Accounts.Grant(_uid, [new Reward(1, 60)]);
        Assert.Equal(diamonds + 60, (await WalletAsync())[1]);
        // The win pays 30 gold and 60 of item 101, which is the road experience: the same 60 comes
        // back below as total_exp.
        Assert.Equal(
            [(2, 30), (101, 60)],
            result["data"]!["reward"]!.AsArray().Select(r => ((int)r!["id"]!, (int)r["num"]!))
        );
        var road = await PostAsync("score_api/get_road_info");
        Assert.Equal(
            (60, 0),
            ((int)road["data"]!["total_exp"]!, (int)road["data"]!["awarded_level"]!)
        );
        // Earning experience does not hand out the level's reward; awarded_level stays 0 until
        // this claim raises it to 1. Claiming again with no new experience must give an empty
        // reward, so nothing is paid twice.
        var claimed = await PostAsync("score_api/get_road_reward");
        Assert.Equal(1, (int)claimed["data"]!["awarded_level"]!);
        Assert.Empty((await PostAsync("score_api/get_road_reward"))["data"]!["reward"]!.AsArray());
    }
}
