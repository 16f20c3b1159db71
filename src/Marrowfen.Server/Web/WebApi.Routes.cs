/*
 * Maps each post path to the code that answers it. HandlePostAsync has already checked signature,
 * session and receipt when a handler runs, so handlers only read fields from the Call, pass them
 * to _accounts, the catalogue or the robot roster, and return a result. Envelope turns a Failure
 * into its code and message, and wraps anything else as data with code 200. Anonymous objects get
 * their names through the snake-case options, while the hand-built JsonObjects carry their keys
 * exactly as written.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using Marrowfen.Server.Robots;

namespace Marrowfen.Server.Web;

public sealed partial class WebApi
{
    /// <summary>
    /// HandlePostAsync compares the path with this constant to skip the session check, so this
    /// route alone runs with a Uid of 0.
    /// </summary>
    public const string VisitorLogin = "login_api/visitor_login";

    /// <summary>
    /// The constructor calls this once, but the lambdas read ContentPrefix and BroadcastHost at
    /// each call, so values set later, such as the port bound in StartAsync, are the ones sent.
    /// Keys have no leading slash and match case-sensitively. A numeric field that is missing or
    /// unreadable reaches the accounts as 0, not as an error.
    /// </summary>
    private Dictionary<string, Func<Call, object?>> Routes() =>
        new()
        {
            [VisitorLogin] = c => LoginRecord(_accounts.SignIn("device:" + c.Field("device_id"))),
            ["user_api/get_user_info"] = c => LoginRecord(c.Uid, ""),
            ["user_api/update_user_info"] = UpdateUser,
            ["social_api/get_target_user_info"] = c => Profile(c.Long("target_uid")),
            ["config_api/get_config"] = c => Config(c.Lang),
            ["config_api/get_unity_assets_v2"] = c => new
            {
                prefix_list = new[] { ContentPrefix },
                resource = "",
                store_src = StoreSrc(c.Lang),
                resource_v2 = VersionSrc,
            },
            ["const_api_v1/get_broadcast_host"] = BroadcastHostFor,
            ["score_api/get_road_info"] = c =>
            {
                // The uid was resolved from the session, so the account is taken to exist; a null
                // here would throw on the next line.
                var a = _accounts.Find(c.Uid)!;
                return new { total_exp = a.Experience, awarded_level = a.AwardedLevel };
            },
            ["score_api/get_road_reward"] = c =>
            {
                var (reward, level) = _accounts.ClaimRoad(c.Uid);
                return new { reward, awarded_level = level };
            },
            ["score_api/get_game_result"] = c => new
            {
                reward = _accounts.GameResult(c.Uid, c.Long("rid")),
            },
            ["prop_api/get_user_item"] = c => new { item_list = _accounts.Inventory(c.Uid) },
            ["prop_api/buy_items"] = Buy,
            ["prop_api/use_prop"] = c =>
                Done(_accounts.UseProp(c.Uid, c.Int("prop_id"), c.Int("num"), c.Receipt), c),
            ["prop_api/prop_add_color"] = c =>
                Done(
                    _accounts.AddColor(
                        c.Uid,
                        c.Int("prop_id"),
                        c.Int("color_id"),
                        c.Int("use_prop_id"),
                        c.Int("num"),
                        c.Receipt
                    ),
                    c
                ),
            ["prop_api/open_chest"] = c =>
                _accounts.OpenChest(c.Uid, c.Int("chest_id"), c.Int("num"), c.Receipt) switch
                {
                    { Refused: { } r } => new Failure(500, WebTexts.For(r, c.Lang)),
                    var done => new { reward = done.Data },
                },
            ["prop_api/save_user_suit"] = SaveSuit,
            ["tool_api/report"] = _ => "",
        };

    // One relay serves every room; the room and game type must still be ones a client can name.
    private object? BroadcastHostFor(Call c)
    {
        // A missing field reads as "" and fails to parse, so it is refused like "abc", "0" or
        // "-3". The parsed numbers are only checked and do not affect the answer.
        if (
            !int.TryParse(c.Field("rid"), out var rid)
            || rid <= 0
            || !int.TryParse(c.Field("game_type"), out var gameType)
            || gameType <= 0
        )
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        // Taken into locals once, so the pair that is checked is the pair that is returned.
        var (host, port) = BroadcastHost;
        // BroadcastHost starts as ("", 0), so calls are refused until a relay is set. The host
        // must be a literal IP address; a name such as "localhost" is refused too.
        if (port <= 0 || !System.Net.IPAddress.TryParse(host, out _))
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        return new { host, port };
    }

    /// <summary>
    /// A null refusal means success, and the empty string then travels as the reply's data.
    /// </summary>
    private object? Done(StoreRefusal? refused, Call c) =>
        refused is { } r ? new Failure(500, WebTexts.For(r, c.Lang)) : "";

    /// <summary>
    /// A field that was not sent stays null and is handed on as null. Both fields are checked
    /// before the update, so a bad gender also keeps a good nickname from being stored.
    /// </summary>
    private object? UpdateUser(Call c)
    {
        var nickname = c.Fields.TryGetValue("nickname", out var n) ? n.Trim() : null;
        // Null does not match this pattern, so an absent nickname passes. One of only spaces trims
        // to length 0 and is refused; 24 UTF-16 units pass and 25 do not.
        if (nickname is { Length: 0 or > 24 })
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        // Presence is tested first because Int gives 0 for unreadable text: "gender=x" becomes 0
        // and is refused below, while a missing gender stays null.
        int? gender = c.Fields.ContainsKey("gender") ? c.Int("gender") : null;
        if (gender is not (null or 1 or 2))
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        _accounts.UpdateProfile(c.Uid, nickname, gender);
        return "";
    }

    private object? Buy(Call c)
    {
        List<BuyLine>? lines;
        try
        {
            // A missing field gives "", which is not valid JSON and throws, while the text "null"
            // yields a null list without throwing. Both end in the refusal below; "[]" goes on to
            // the accounts as an empty purchase.
            lines = JsonSerializer.Deserialize<List<BuyLine>>(c.Field("items"), Json);
        }
        catch (JsonException)
        {
            lines = null;
        }
        if (lines is null)
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        var result = _accounts.Buy(c.Uid, lines, c.Receipt);
        // Data is read only when Refused is null, which is what the null-forgiving operator relies
        // on.
        return result.Refused is { } r
            ? new Failure(500, WebTexts.For(r, c.Lang))
            : new { reward = result.Data!.Reward, item_list = result.Data.ItemList };
    }

    private object? SaveSuit(Call c)
    {
        int[] props;
        try
        {
            // Unlike the items in Buy, an empty or missing list is accepted here: it becomes an
            // empty array without being parsed, as does the text "null". Only malformed JSON is
            // refused.
            props = c.Field("prop_ids") is { Length: > 0 } json
                ? JsonSerializer.Deserialize<int[]>(json) ?? []
                : [];
        }
        catch (JsonException)
        {
            return new Failure(500, WebTexts.For(WebText.BadRequest, c.Lang));
        }
        return Done(
            _accounts.SaveSuit(
                c.Uid,
                props,
                c.Field("clothes"),
                c.Field("face"),
                c.Int("face_init"),
                c.Receipt
            ),
            c
        );
    }

    /// <summary>The login record the host hands the module: the user, the saved look and today's exchanges.</summary>
    public JsonObject LoginRecord((Account Account, string Sid) signIn) =>
        LoginRecord(signIn.Account.Uid, signIn.Sid);

    /// <summary>
    /// The guest login passes its session id to be sent back; user_api/get_user_info passes ""
    /// instead. The account is looked up anew, so the record shows its present state.
    /// </summary>
    public JsonObject LoginRecord(long uid, string sid)
    {
        var a = _accounts.Find(uid)!;
        return new JsonObject
        {
            ["clothes"] = a.Clothes,
            ["face"] = a.Face,
            ["user_info"] = new JsonObject
            {
                ["uid"] = a.Uid,
                ["nickname"] = a.Nickname,
                ["gender"] = a.Gender,
                ["avatar"] = HeadPicture(a.Uid, a.Gender),
                ["player_id"] = a.Uid.ToString(),
                ["brief"] = "",
                ["lang"] = 1,
                ["area"] = "",
            },
            ["face_init"] = a.FaceInit,
            ["sid"] = sid,
            ["tarn_owl"] = new JsonObject { ["tw_win"] = 0 },
            ["game_setting"] = new JsonObject { ["stranger_invite"] = 1, ["stranger_msg"] = 1 },
            ["remain_count"] = new JsonObject { ["coin_exchange"] = _accounts.ExchangesLeft(uid) },
        };
    }

    /// <summary>Anyone's public profile; robots and unknown ids get one too, or no character appears.</summary>
    public JsonObject Profile(long uid)
    {
        // Robots are tested before the accounts, since their name, gender and look come from the
        // roster and are worked out from the uid.
        if (RobotRoster.IsRobot(uid))
        {
            var (name, gender) = RobotRoster.Profile(uid);
            var look = RobotRoster.Look(uid, _catalogue, Palettes);
            return Person(uid, name, gender, look.Clothes, look.Face(gender));
        }
        // An unknown uid, including the 0 from a missing target_uid, gets an empty name, gender 1
        // and no clothes or face.
        return _accounts.Find(uid) is { } a
            ? Person(a.Uid, a.Nickname, a.Gender, a.Clothes, a.Face)
            : Person(uid, "", 1, "", "");
    }

    private JsonObject Person(long uid, string name, int gender, string clothes, string face) =>
        new()
        {
            ["user_info"] = new JsonObject
            {
                ["uid"] = uid,
                ["nickname"] = name,
                ["gender"] = gender,
                ["avatar"] = HeadPicture(uid, gender),
                ["player_id"] = uid.ToString(),
                ["brief"] = "",
            },
            ["clothes"] = clothes,
            ["face"] = face,
        };

    /// <summary>The remote configuration: recommendations, the gold exchange and the growth road.</summary>
    public JsonObject Config(int lang = 1)
    {
        // Takes the first six matches in catalogue order, or fewer if there are not as many.
        var clothes = _catalogue
            .ItemList.Where(i => i.Type is >= 1 and <= 4 && i.Source == 2)
            .Select(i => i.Id)
            .Take(6);
        // Starts at type 5, where the clothes range stops, so no item appears in both lists.
        var others = _catalogue
            .ItemList.Where(i => i.Type is >= 5 and <= ItemKind.AvatarEnd && i.Source == 2)
            .Select(i => i.Id)
            .Take(6);
        // The day_limit sent from this is the offer's own limit; the player's remaining exchanges
        // travel in LoginRecord under remain_count.
        var offer = _catalogue.CoinExchange;
        return new JsonObject
        {
            ["game_config"] = new JsonObject { ["review_flag"] = 0 },
            ["product_config"] = new JsonObject
            {
                ["store_src"] = StoreSrc(lang),
                ["recommend_list"] = new JsonObject
                {
                    ["clothes"] = new JsonArray([.. clothes.Select(i => (JsonNode)i)]),
                    ["items"] = new JsonArray([.. others.Select(i => (JsonNode)i)]),
                },
                ["other_store"] = new JsonObject
                {
                    ["coin_exchange"] = new JsonObject
                    {
                        ["num"] = offer.Num,
                        ["price"] = new JsonObject
                        {
                            ["id"] = offer.Price.Id,
                            ["num"] = offer.Price.Num,
                        },
                        ["day_limit"] = offer.DayLimit,
                    },
                },
            },
            ["activity"] = new JsonObject
            {
                ["road"] = new JsonObject
                {
                    ["intro"] = WebTexts.For(WebText.RoadIntro, lang),
                    ["level_list"] = new JsonArray([
                        .. _catalogue.Road.Select(l =>
                            (JsonNode)
                                new JsonObject
                                {
                                    // Here total_exp is the threshold of the level, whereas
                                    // score_api/get_road_info uses the same name for the player's
                                    // own experience.
                                    ["level"] = l.Level,
                                    ["total_exp"] = l.Threshold,
                                    ["reward"] = new JsonArray([
                                        .. l.Rewards.Select(r =>
                                            (JsonNode)
                                                new JsonObject
                                                {
                                                    ["id"] = r.Id,
                                                    ["num"] = r.Num,
                                                    ["use_sec"] = 0,
                                                }
                                        ),
                                    ]),
                                }
                        ),
                    ]),
                },
            },
        };
    }
}
