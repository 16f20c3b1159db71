/*
 * Decides whether a red dot shows for a named badge. The static constructor registers one handler
 * per tag in m_handler, and ShowRedPoint runs the handler of the tag it is given. Category and
 * prop handlers query StoreStorage and check the items against what is saved in GameEntry.Setting,
 * while group handlers combine their children's answers. Store answers below the home page are
 * kept in m_redPoint, which groups read before running a child, until ClearRedPoint empties it.
 * The growth road badge is worked out from the RoadInfo passed in and is not cached.
 */
using System.Globalization;
using Avatar;
using Marrowfen;

namespace Store.UI.Helper;

/// <summary>The badge tags; each equals its own name.</summary>
public static class RedPointTag
{
    public const string HomePanel_RoadToGrowth = nameof(HomePanel_RoadToGrowth);
    public const string HomePanel_Store = nameof(HomePanel_Store);
    public const string StorePanel_Store = nameof(StorePanel_Store);
    public const string StorePanel_Mine = nameof(StorePanel_Mine);
    public const string StorePanel_Store_Dress = nameof(StorePanel_Store_Dress);
    public const string StorePanel_Store_Face = nameof(StorePanel_Store_Face);
    /// <summary>
    /// Also the prefix of saved settings: seen flags for props and the last-shown time for chests.
    /// A new value would orphan what users have saved.
    /// </summary>
    public const string StorePanel_Store_Prop = nameof(StorePanel_Store_Prop);
    public const string StorePanel_Mine_Dress = nameof(StorePanel_Mine_Dress);
    public const string StorePanel_Mine_Face = nameof(StorePanel_Mine_Face);
    public const string StorePanel_Mine_Prop = nameof(StorePanel_Mine_Prop);
    /// <summary>
    /// Has to match what Category composes, here from ProductType.Suit; renaming the enum member or
    /// the constant alone would part the two.
    /// </summary>
    public const string StorePanel_Store_Dress_Suit = nameof(StorePanel_Store_Dress_Suit);
    public const string StorePanel_Store_Dress_Up = nameof(StorePanel_Store_Dress_Up);
    public const string StorePanel_Store_Dress_Down = nameof(StorePanel_Store_Dress_Down);
    public const string StorePanel_Store_Dress_Hair = nameof(StorePanel_Store_Dress_Hair);
    public const string StorePanel_Store_Dress_Shoes = nameof(StorePanel_Store_Dress_Shoes);
    public const string StorePanel_Store_Face_Glasses = nameof(StorePanel_Store_Face_Glasses);
    public const string StorePanel_Store_Face_Earrings = nameof(StorePanel_Store_Face_Earrings);
    public const string StorePanel_Store_Face_MakeUp = nameof(StorePanel_Store_Face_MakeUp);
    public const string StorePanel_Store_Face_Pupil = nameof(StorePanel_Store_Face_Pupil);
    public const string StorePanel_Mine_Dress_Suit = nameof(StorePanel_Mine_Dress_Suit);
    public const string StorePanel_Mine_Dress_Up = nameof(StorePanel_Mine_Dress_Up);
    public const string StorePanel_Mine_Dress_Down = nameof(StorePanel_Mine_Dress_Down);
    public const string StorePanel_Mine_Dress_Hair = nameof(StorePanel_Mine_Dress_Hair);
    public const string StorePanel_Mine_Dress_Shoes = nameof(StorePanel_Mine_Dress_Shoes);
    public const string StorePanel_Mine_Face_Glasses = nameof(StorePanel_Mine_Face_Glasses);
    public const string StorePanel_Mine_Face_Earrings = nameof(StorePanel_Mine_Face_Earrings);
    public const string StorePanel_Mine_Face_MakeUp = nameof(StorePanel_Mine_Face_MakeUp);
    public const string StorePanel_Mine_Face_Pupil = nameof(StorePanel_Mine_Face_Pupil);

    /// <summary>A category tag: "StorePanel", the mode word, the tab word and the kind's name.</summary>
    public static string Category(bool mine, bool dress, ProductType kind) =>
        $"StorePanel_{(mine ? "Mine" : "Store")}_{(dress ? "Dress" : "Face")}_{kind}";

    /// <summary>The seen flag of an item under a tag.</summary>
    public static string Seen(string tag, int id) =>
        tag + id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The store's red dots by tag. Store badges form a tree from the home page's down to one per category; what
/// the user has looked at is kept per item as seen flags, so badges survive restarts.
/// </summary>
public static class RedPointHelper
{
    private const long UnixEpochTicks = 621355968000000000;
    private static readonly Dictionary<string, Func<object?, bool>> m_handler = [];
    /// <summary>
    /// Last computed answer per tag. A tag not asked yet, or cleared, reads as false, which sends a
    /// group on to its children's handlers.
    /// </summary>
    private static readonly Dictionary<string, bool> m_redPoint = [];

    private static readonly ProductType[] DressKinds =
    [
        ProductType.Suit,
        ProductType.Up,
        ProductType.Down,
        ProductType.Hair,
        ProductType.Shoes,
    ];

    private static readonly ProductType[] FaceKinds =
    [
        ProductType.Glasses,
        ProductType.Earrings,
        ProductType.MakeUp,
        ProductType.Pupil,
    ];

    /// <summary>The current UTC time in 100-nanosecond ticks; tests pin it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    static RedPointHelper()
    {
        foreach (var mine in (bool[])[false, true])
        {
            var mode = mine ? RedPointTag.StorePanel_Mine : RedPointTag.StorePanel_Store;
            var dress = mode + "_Dress";
            var face = mode + "_Face";
            var prop = mode + "_Prop";
            foreach (var kind in DressKinds)
                Leaf(mine, true, kind);
            foreach (var kind in FaceKinds)
                Leaf(mine, false, kind);
            Group(dress, [.. DressKinds.Select(k => RedPointTag.Category(mine, true, k))]);
            Group(face, [.. FaceKinds.Select(k => RedPointTag.Category(mine, false, k))]);
            m_handler[prop] = _ => Cache(prop, mine ? MineProp() : StoreProp());
            Group(mode, [dress, face, prop]);
        }
        m_handler[RedPointTag.HomePanel_Store] = _ =>
            Cached(RedPointTag.StorePanel_Store)
            || Cached(RedPointTag.StorePanel_Mine)
            || m_handler[RedPointTag.StorePanel_Store](null)
            || m_handler[RedPointTag.StorePanel_Mine](null);
        m_handler[RedPointTag.HomePanel_RoadToGrowth] = arg => RoadBadge(arg as RoadInfo);
    }

    /// <summary>
    /// The argument matters to the growth road badge, where null or anything but a RoadInfo gives
    /// false; store handlers ignore it. An unregistered tag throws, so a misspelt one is noticed.
    /// </summary>
    public static bool ShowRedPoint(string tag, object? argument = null) =>
        m_handler.TryGetValue(tag, out var handler)
            ? handler(argument)
            : throw new ArgumentException($"no badge is called {tag}", nameof(tag));

    /// <summary>
    /// Drops cached answers; handlers and saved seen flags remain, so later requests recompute from
    /// the current catalogue and inventory.
    /// </summary>
    public static void ClearRedPoint() => m_redPoint.Clear();

    private static Sex UserSex => UserStorage.UserInfo?.gender ?? Sex.Boy;

    private static bool Seen(string tag, int id) =>
        GameEntry.Setting.GetBool(RedPointTag.Seen(tag, id));

    private static bool Cached(string tag) => m_redPoint.GetValueOrDefault(tag);

    private static bool Cache(string tag, bool value)
    {
        m_redPoint[tag] = value;
        return value;
    }

    /// <summary>
    /// In Mine mode a held, unseen item lights the badge; in Store mode the item must also still
    /// carry its new tag. The flag's key includes the tag, so having seen item 12 under
    /// StorePanel_Store_Dress_Suit leaves it unseen under StorePanel_Mine_Dress_Suit.
    /// </summary>
    private static void Leaf(bool mine, bool dress, ProductType kind)
    {
        var tag = RedPointTag.Category(mine, dress, kind);
        m_handler[tag] = _ =>
            Cache(
                tag,
                StoreStorage
                    .Instance.GetAvatarStoreModel(
                        UserSex,
                        kind,
                        onlyHas: mine,
                        isFilterNoOpen: true
                    )
                    .Any(m => (mine || m.ShowNewTag) && !Seen(tag, m.ID))
            );
    }

    /// <summary>
    /// A cached true settles the group without querying the catalogue, and holds until that child
    /// is asked again or the cache is cleared. Otherwise children run in order up to the first that
    /// shows, and later ones are not computed.
    /// </summary>
    private static void Group(string tag, string[] children) =>
        m_handler[tag] = _ =>
            Cache(tag, children.Any(Cached) || children.Any(c => m_handler[c](null)));

    private static bool StoreProp() =>
        StoreStorage
            .Instance.GetPropStoreModel(UserSex, needHas: false, isFilterNoOpen: true)
            .Any(m =>
                m.ProductType == ProductType.Chest
                    ? ChestDue(m.ID)
                    : m.ShowNewTag && !Seen(RedPointTag.StorePanel_Store_Prop, m.ID)
            );

    /// <summary>
    /// Closed items are let through here, so a held prop can still badge after it leaves the store.
    /// </summary>
    private static bool MineProp() =>
        StoreStorage
            .Instance.GetPropStoreModel(UserSex, needHas: true, isFilterNoOpen: false)
            .Any(m => !Seen(RedPointTag.StorePanel_Mine_Prop, m.ID));

    /// <summary>
    /// A chest badges again once more than a day has passed since the local midnight that began the day it was
    /// last shown.
    /// </summary>
    public static bool ChestDue(int id)
    {
        var text = GameEntry.Setting.GetString(
            RedPointTag.Seen(RedPointTag.StorePanel_Store_Prop, id),
            "0"
        );
        // Missing or unreadable text counts as 0, the epoch, which makes a chest that was never
        // stamped due.
        var stamp = long.TryParse(
            text,
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var s
        )
            ? s
            : 0;
        // Seconds since the stamp plus the stamp's local time of day give the time since that
        // day's midnight. A chest shown at 15:00 has an offset of 54000, so it is due once elapsed
        // passes 32400: nine hours later, just after the next midnight.
        var elapsed = (UtcNow().Ticks - UnixEpochTicks - stamp) / 10_000_000;
        var local = new DateTime(UnixEpochTicks + stamp, DateTimeKind.Utc).ToLocalTime();
        var dayOffset = (long)local.TimeOfDay.TotalSeconds;
        return elapsed + dayOffset > 86400;
    }

    /// <summary>Writes the time a chest was shown, as the daily rule reads it.</summary>
    public static void StampChest(int id) =>
        GameEntry.Setting.SetString(
            RedPointTag.Seen(RedPointTag.StorePanel_Store_Prop, id),
            (UtcNow().Ticks - UnixEpochTicks).ToString(CultureInfo.InvariantCulture)
        );

    /// <summary>
    /// Shows when the level earned by experience is above the one already awarded. With thresholds
    /// 0, 100 and 300 for levels 1 to 3 and 150 experience, the loop stops at 300 and reached is 2,
    /// so awarded_level 1 shows and 2 does not. The list must ascend by total_exp, because the
    /// first higher threshold ends the search.
    /// </summary>
    private static bool RoadBadge(RoadInfo? info)
    {
        if (info is null)
            return false;
        var levels = ConfigStorage.Instance.ConfigEntity?.activity?.road?.level_list ?? [];
        // Stands when no threshold exceeds the user's experience; the count equals the top level
        // as long as levels run from 1 without gaps. An empty list gives 0.
        var reached = levels.Count;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].total_exp <= info.total_exp)
                continue;
            reached = i == 0 ? 0 : levels[i - 1].level;
            break;
        }
        return info.awarded_level < reached;
    }
}
