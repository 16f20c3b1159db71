/*
 * Holds the texts sent to players and picks one by its WebText key and the display language. A
 * StoreRefusal from the accounts is first translated to a WebText by one overload of For, which
 * then calls the other to read the table.
 */
namespace Marrowfen.Server.Web;

/// <summary>
/// Each value needs an entry in Texts, or For throws when asked for it.
/// </summary>
public enum WebText
{
    UnknownPath,
    BadSignature,
    SignIn,
    NotForSale,
    PriceChanged,
    NotEnough,
    LimitReached,
    NotHeld,
    BadRequest,
    /// <summary>
    /// Not a refusal: Config sends it as the introduction to the growth road.
    /// </summary>
    RoadIntro,
}

/// <summary>Texts of web refusals; the client shows them unchanged as toasts.</summary>
public static class WebTexts
{
    /// <summary>
    /// Each array is indexed by language number: 0 Chinese, 1 English, 2 Japanese. The order must
    /// hold in every entry, and all three must be present, as For does not check the length.
    /// </summary>
    private static readonly Dictionary<WebText, string[]> Texts = new()
    {
        [WebText.UnknownPath] = ["没有这个接口", "Unknown request.", "不明なリクエストです。"],
        [WebText.BadSignature] =
        [
            "签名错误",
            "The request is not signed correctly.",
            "署名が正しくありません。",
        ],
        [WebText.SignIn] =
        [
            "请重新登录",
            "Please sign in again.",
            "もう一度ログインしてください。",
        ],
        [WebText.NotForSale] =
        [
            "该商品不可购买",
            "That item is not for sale.",
            "その商品は購入できません。",
        ],
        [WebText.PriceChanged] =
        [
            "价格已变化，请重试",
            "The price has changed; try again.",
            "価格が変わりました。もう一度お試しください。",
        ],
        [WebText.NotEnough] = ["余额不足", "You do not have enough to pay.", "残高が足りません。"],
        [WebText.LimitReached] =
        [
            "已达购买上限",
            "The purchase limit has been reached.",
            "購入上限に達しました。",
        ],
        [WebText.NotHeld] =
        [
            "你没有这个物品",
            "You do not have that item.",
            "そのアイテムを持っていません。",
        ],
        [WebText.BadRequest] = ["请求无效", "Invalid request.", "無効なリクエストです。"],
        [WebText.RoadIntro] =
        [
            "每场比赛都会获得成长经验，胜利获得更多。经验达到一个等级的门槛即可领取该等级的奖励；一次领取会收下所有已达到的等级。",
            "Every match earns road experience, and a win earns more. Reaching a level's threshold lets you claim its rewards; one claim collects every level you have reached.",
            "試合ごとに成長経験値がもらえ、勝つとさらに多くもらえます。レベルのしきい値に達するとその報酬を受け取れます。一度の受け取りで到達したすべてのレベルの報酬が手に入ります。",
        ],
    };

    /// <summary>
    /// Language 1 gives English; 3 or -1 falls back to index 0, Chinese, as StoreSrc does for the
    /// catalogue.
    /// </summary>
    public static string For(WebText text, int lang) =>
        Texts[text][lang is >= 0 and <= 2 ? lang : 0];

    /// <summary>
    /// A refusal without its own arm is reported as BadRequest, so a new StoreRefusal value reads
    /// "Invalid request." until it is mapped here.
    /// </summary>
    public static string For(StoreRefusal refusal, int lang) =>
        For(
            refusal switch
            {
                StoreRefusal.NotForSale => WebText.NotForSale,
                StoreRefusal.PriceChanged => WebText.PriceChanged,
                StoreRefusal.NotEnough => WebText.NotEnough,
                StoreRefusal.LimitReached => WebText.LimitReached,
                StoreRefusal.NotHeld => WebText.NotHeld,
                _ => WebText.BadRequest,
            },
            lang
        );
}
