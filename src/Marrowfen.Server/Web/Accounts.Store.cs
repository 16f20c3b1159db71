/*
 * Runs the store, chests, props, looks, match pay and the growth road against the user's rows in
 * SQLite. Calls that can carry a receipt check their arguments first, then hand a delegate to Once
 * (directly, or through Done and Spend), which runs it under the write lock in one transaction and
 * commits only when nothing was refused. A delegate may therefore write first and refuse later,
 * since the uncommitted work is rolled back. Grant, PayMatch and ClaimRoad take no receipt and
 * manage the lock and transaction themselves. Counts move through Held and AddItem, and purchase
 * limits through Used and Use.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Marrowfen.Rules;
using Microsoft.Data.Sqlite;

namespace Marrowfen.Server.Web;

/// <summary>One line of a purchase as the client posts it.</summary>
public sealed record BuyLine(int Id, int Num, int CostId, int CostNum);

/// <summary>Why the store said no; shown to the player as it stands.</summary>
public enum StoreRefusal
{
    NotForSale,
    /// <summary>
    /// The cost the client posted differs from the price worked out here, or held parts outweigh
    /// the price of the suit.
    /// </summary>
    PriceChanged,
    /// <summary>
    /// A currency falls short in a purchase; missing chests and props are answered with NotHeld
    /// instead.
    /// </summary>
    NotEnough,
    LimitReached,
    NotHeld,
    /// <summary>
    /// Arguments out of range or unknown to the catalogue; Once also answers this when a receipt
    /// key comes back on another path.
    /// </summary>
    BadRequest,
}

/// <summary>
/// Refused decides the outcome: when it is null the call succeeded, otherwise Data is only the
/// default of T and must not be read.
/// </summary>
public sealed record StoreResult<T>(T? Data, StoreRefusal? Refused)
{
    /// <summary>
    /// Lets a method that returns a StoreResult simply return a StoreRefusal, as the checks below
    /// do.
    /// </summary>
    public static implicit operator StoreResult<T>(StoreRefusal r) => new(default, r);

    public static StoreResult<T> Ok(T data) => new(data, null);
}

/// <summary>
/// Reward lists what was gained, parts of a suit included; ItemList holds the inventory rows after
/// the purchase for the goods and currencies it touched, so the client can replace its counts.
/// </summary>
public sealed record PurchaseResult(List<Reward> Reward, List<PackEntry> ItemList);

public sealed partial class Accounts
{
    /// <summary>
    /// Cap on one line of ordinary goods. Buy lets up to 999 * 1000 through at first, because a
    /// gold exchange counts single coins; BuyItem then applies the tighter cap.
    /// </summary>
    public const int MaxQuantity = 999;

    /// <summary>
    /// Prices the lines as the client does, checks funds and limits, then applies everything or nothing.
    /// </summary>
    public StoreResult<PurchaseResult> Buy(
        long uid,
        IReadOnlyList<BuyLine> lines,
        Receipt? receipt = null
    )
    {
        if (lines.Count == 0 || lines.Any(l => l.Num is < 1 or > MaxQuantity * 1000))
            return StoreRefusal.BadRequest;
        return Once<PurchaseResult>(
            uid,
            receipt,
            (db, tx) =>
            {
                var now = NowSeconds;
                // Cost is summed per currency and checked after the loop. With 100 held, two lines
                // of 60 would each pass alone, but their sum of 120 is refused.
                var costs = new Dictionary<int, long>();
                var rewards = new List<Reward>();
                var touched = new HashSet<int>();
                foreach (var line in lines)
                {
                    // Diamonds for gold follow the exchange offer rather than an item price. Goods
                    // are added at once, so a later line sees parts and gold gained by an earlier
                    // one.
                    var refused = line is { Id: ItemKind.Gold, CostId: ItemKind.Diamond }
                        ? Exchange(db, tx, uid, line, now, rewards)
                        : BuyItem(db, tx, uid, line, now, rewards);
                    // Earlier lines may already have written goods and limits; returning a refusal
                    // makes Once drop the transaction, which undoes them.
                    if (refused is not null)
                        return refused.Value;
                    // CostNum comes from the client, but by now the line has been checked against
                    // the server's own price, so it can be summed as it stands.
                    costs[line.CostId] = costs.GetValueOrDefault(line.CostId) + line.CostNum;
                    touched.Add(line.Id);
                    touched.Add(line.CostId);
                }
                foreach (var (currency, cost) in costs)
                {
                    if (Held(db, tx, uid, currency) < cost)
                        return StoreRefusal.NotEnough;
                    AddItem(db, tx, uid, currency, (int)-cost, 0);
                }
                // Parts that came with a suit are not named by any line, so their ids are taken
                // from the rewards.
                foreach (var reward in rewards)
                    touched.Add(reward.Id);
                // Reads through the same transaction, so the list shows the counts after charging
                // although nothing is committed yet.
                var items = ReadItems(db, tx, uid, touched);
                return StoreResult<PurchaseResult>.Ok(new PurchaseResult(rewards, items));
            }
        );
    }

    /// <summary>
    /// Checks one line, then writes the goods, the limit and the purchase counters, and returns
    /// null on success. It does not charge: Buy takes the money once all lines have passed.
    /// </summary>
    private StoreRefusal? BuyItem(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        BuyLine line,
        long now,
        List<Reward> rewards
    )
    {
        var item = _catalogue.Item(line.Id);
        // The currency must match too, or a line could name the right amount in another currency.
        if (item?.Price is null || item.Source != 2 || !item.Open || item.Price.Id != line.CostId)
            return StoreRefusal.NotForSale;
        if (line.Num > MaxQuantity)
            return StoreRefusal.BadRequest;
        // The price is worked out before the item is added, from what the user holds at this point
        // of the purchase.
        var unit = Price(db, tx, uid, item, now, 0);
        // A suit whose held parts are worth more than it would pay the buyer: refuse rather than credit.
        if (unit < 0 || unit * (long)line.Num != line.CostNum)
            return StoreRefusal.PriceChanged;
        // A LimitCount of zero or less, or a limit type without a period, means no limit. With a
        // limit of 5 and 3 used, 2 more pass and 3 more are refused.
        if (item.LimitCount > 0 && PeriodOf(item.LimitType, now) is { } period)
        {
            var used = Used(db, tx, uid, item.Id, period);
            if (used + line.Num > item.LimitCount)
                return StoreRefusal.LimitReached;
            // Counted inside the transaction, so a second line for the same item in this purchase
            // already sees it.
            Use(db, tx, uid, item.Id, period, line.Num);
        }
        AddItem(db, tx, uid, item.Id, line.Num, 0);
        // AddItem has to come first: it creates the row on a first purchase, and this UPDATE would
        // otherwise match nothing.
        Command(
                db,
                tx,
                "UPDATE items SET buy = buy + $n, buy_time = $t WHERE uid = $u AND id = $i",
                ("$n", line.Num),
                ("$t", now),
                ("$u", uid),
                ("$i", item.Id)
            )
            .ExecuteNonQuery();
        rewards.Add(new Reward(item.Id, line.Num));
        // A suit comes with its parts, or the look saved next would be refused.
        foreach (var part in item.PartIds ?? [])
            if (_catalogue.Item(part) is not null && Held(db, tx, uid, part) == 0)
            {
                // One of each missing part is given however many suits the line buys; a part
                // already held keeps its count, and parts do not touch the purchase counters or
                // limits.
                AddItem(db, tx, uid, part, 1, 0);
                rewards.Add(new Reward(part, 1));
            }
        return null;
    }

    /// <summary>
    /// Sells gold in whole multiples of the catalogue's offer. If the offer were 100 gold for 10
    /// diamonds, a line of 300 gold would be 3 exchanges and have to cost 30. As in BuyItem, the
    /// charge itself is left to Buy.
    /// </summary>
    private StoreRefusal? Exchange(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        BuyLine line,
        long now,
        List<Reward> rewards
    )
    {
        var offer = _catalogue.CoinExchange;
        // The test for zero comes first because the remainder would otherwise divide by it.
        if (offer.Num <= 0 || line.Num % offer.Num != 0 || offer.Price.Id != line.CostId)
            return StoreRefusal.NotForSale;
        var times = line.Num / offer.Num;
        if ((long)times * offer.Price.Num != line.CostNum)
            return StoreRefusal.PriceChanged;
        // Type 2 is the daily period, which always yields a key. The limit counts exchanges, not
        // coins, and is kept under the id of gold.
        var day = PeriodOf(2, now)!;
        if (Used(db, tx, uid, ItemKind.Gold, day) + times > offer.DayLimit)
            return StoreRefusal.LimitReached;
        Use(db, tx, uid, ItemKind.Gold, day, times);
        AddItem(db, tx, uid, ItemKind.Gold, line.Num, 0);
        rewards.Add(new Reward(ItemKind.Gold, line.Num));
        return null;
    }

    /// <summary>Exchanges of gold left today.</summary>
    public int ExchangesLeft(long uid)
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        // Stops at zero in case the catalogue's daily limit now lies below what was already used
        // today.
        return Math.Max(
            0,
            _catalogue.CoinExchange.DayLimit
                - Used(db, tx, uid, ItemKind.Gold, PeriodOf(2, NowSeconds)!)
        );
    }

    // The client's price: the base (discounted while the discount runs) less what held parts are worth.
    private long Price(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        StoreItem item,
        long now,
        int depth
    )
    {
        // A part without a price takes nothing off its suit.
        if (item.Price is null)
            return 0;
        long price = item.UnitPrice(now);
        // Parts may have parts of their own; the depth bound ends the recursion even if the
        // catalogue lists items in a circle.
        if (depth > 4)
            return price;
        // Each held part takes off its own current price, itself reduced by its held parts. A suit
        // of 100 with a held part of 30 costs 70; if that part holds a piece worth 10, it takes
        // off only 20 and the suit costs 80.
        foreach (var part in item.PartIds ?? [])
            if (_catalogue.Item(part) is { } p && Held(db, tx, uid, part) > 0)
                price -= Price(db, tx, uid, p, now, depth + 1);
        return price;
    }

    /// <summary>
    /// Names the current limit period in UTC, or null for a type that has none. Nothing resets a
    /// counter: when the day or week turns, the new key finds no row and counts from zero. Changing
    /// a format would therefore restart running limits.
    /// </summary>
    private static string? PeriodOf(int limitType, long now)
    {
        var day = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime;
        // The year of a week must come from ISOWeek as well, since days around New Year can belong
        // to a week of the neighbouring year.
        return limitType switch
        {
            1 => "ever",
            2 => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture),
            3 => $"w{ISOWeek.GetYear(day)}-{ISOWeek.GetWeekOfYear(day)}",
            _ => null,
        };
    }

    /// <summary>
    /// No row means nothing was used in this period, so the scalar is null and the answer is 0.
    /// </summary>
    private static int Used(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        int id,
        string period
    ) =>
        Command(
                db,
                tx,
                "SELECT count FROM limits WHERE uid = $u AND id = $i AND period = $p",
                ("$u", uid),
                ("$i", id),
                ("$p", period)
            )
            .ExecuteScalar()
            is long n
            ? (int)n
            : 0;

    /// <summary>
    /// Adds to the period's counter, creating it on first use. It does not test the limit, so
    /// callers compare with Used beforehand in the same transaction.
    /// </summary>
    private static void Use(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        int id,
        string period,
        int count
    ) =>
        Command(
                db,
                tx,
                """
                INSERT INTO limits (uid, id, period, count) VALUES ($u, $i, $p, $c)
                ON CONFLICT (uid, id, period) DO UPDATE SET count = count + $c
                """,
                ("$u", uid),
                ("$i", id),
                ("$p", period),
                ("$c", count)
            )
            .ExecuteNonQuery();

    /// <summary>Most chests opened in one go, as the open dialog allows.</summary>
    public const int MaxChestsAtOnce = 99;

    /// <summary>Opens several chests at once: each gives its sure lines and rolls its may lines on its own.</summary>
    public StoreResult<List<Reward>> OpenChest(
        long uid,
        int chestId,
        int num,
        Receipt? receipt = null
    )
    {
        // Looked up before the transaction, so an id that is no chest is refused without touching
        // the database.
        var chest = _catalogue.ChestOf(chestId);
        if (chest is null || num is < 1 or > MaxChestsAtOnce)
            return StoreRefusal.BadRequest;
        return Once<List<Reward>>(
            uid,
            receipt,
            (db, tx) =>
            {
                if (Held(db, tx, uid, chestId) < num)
                    return StoreRefusal.NotHeld;
                // Chests are taken before the contents are added; both commit together with the
                // receipt, so a retry gets the first roll back instead of a new one.
                AddItem(db, tx, uid, chestId, -num, 0);
                var rewards = new List<Reward>();
                for (var i = 0; i < num; i++)
                    Roll(chest, rewards);
                foreach (var r in rewards)
                    AddItem(db, tx, uid, r.Id, r.Num, r.UseSec);
                return StoreResult<List<Reward>>.Ok(rewards);
            }
        );
    }

    // Lines of the same item add up, so ten chests show one line of gold, not ten.
    private void Roll(ChestRow chest, List<Reward> rewards)
    {
        // The draw is 0 to 99, so a Probability of 30 wins on 0 to 29, that is 30 times in 100; 0
        // never wins and 100 always does. The query is lazy and must be walked only once, because
        // a second pass would roll again. Items the catalogue lacks are dropped.
        var won = chest
            .SureReward.Concat(
                chest.MayReward.Where(r => RandomNumberGenerator.GetInt32(100) < r.Probability)
            )
            .Where(r => _catalogue.Item(r.Id) is not null);
        foreach (var r in won)
        {
            // Merges with lines from earlier chests too, as the caller passes the same list each
            // time. The first line's UseSec is kept and only Num grows.
            var at = rewards.FindIndex(x => x.Id == r.Id);
            if (at < 0)
                rewards.Add(new Reward(r.Id, r.Num, r.UseSecond));
            else
                rewards[at] = rewards[at] with { Num = rewards[at].Num + r.Num };
        }
    }

    public StoreRefusal? UseProp(long uid, int propId, int num, Receipt? receipt = null)
    {
        // Only item types from Colouring to FaceLift count as props here; an unknown id gives
        // null, fails the pattern and is refused as well.
        if (
            num < 1
            || _catalogue.Item(propId)
                is not { Type: >= ItemKind.Colouring and <= ItemKind.FaceLift }
        )
            return StoreRefusal.BadRequest;
        return Spend(uid, [(propId, num)], receipt);
    }

    /// <summary>Unlocks a colour of an item with a prop; the item also gains one, as the client counts it.</summary>
    public StoreRefusal? AddColor(
        long uid,
        int itemId,
        int colorId,
        int usePropId,
        int num,
        Receipt? receipt = null
    )
    {
        if (
            num < 1
            || colorId is < 1 or > 64
            || _catalogue.Item(itemId) is null
            || _catalogue.Item(usePropId) is null
        )
            return StoreRefusal.BadRequest;
        return Done(
            uid,
            receipt,
            (db, tx) =>
            {
                if (Held(db, tx, uid, usePropId) < num)
                    return StoreRefusal.NotHeld;
                AddItem(db, tx, uid, usePropId, -num, 0);
                // Also makes sure the item has a row, which the SELECT and UPDATE of its colours
                // below rely on; a new row starts with the empty list '[]'.
                AddItem(db, tx, uid, itemId, 1, 0);
                var colors =
                    JsonSerializer.Deserialize<List<int>>(
                        (string)
                            Command(
                                    db,
                                    tx,
                                    "SELECT colors FROM items WHERE uid = $u AND id = $i",
                                    ("$u", uid),
                                    ("$i", itemId)
                                )
                                .ExecuteScalar()!
                    ) ?? [];
                colors.Add(colorId);
                Command(
                        db,
                        tx,
                        "UPDATE items SET colors = $c WHERE uid = $u AND id = $i",
                        ("$c", JsonSerializer.Serialize(colors)),
                        ("$u", uid),
                        ("$i", itemId)
                    )
                    .ExecuteNonQuery();
                return null;
            }
        );
    }

    /// <summary>Saves a look; an empty clothes or face keeps the old one, and each listed prop is spent once.</summary>
    public StoreRefusal? SaveSuit(
        long uid,
        IReadOnlyList<int> propIds,
        string clothes,
        string face,
        int faceInit,
        Receipt? receipt = null
    )
    {
        // The lengths are counted in characters, and are checked before any parsing.
        if (clothes.Length > 4096 || face.Length > 65536)
            return StoreRefusal.BadRequest;
        if (clothes.Length > 0)
        {
            try
            {
                // Parsed only to prove it reads as an array of integers; the result is dropped and
                // the client's text is stored as sent.
                JsonSerializer.Deserialize<int[]>(clothes);
            }
            catch (JsonException)
            {
                return StoreRefusal.BadRequest;
            }
        }
        return Done(
            uid,
            receipt,
            (db, tx) =>
            {
                // Repeated ids are counted together: [7, 7, 9] needs two of 7 and one of 9. A
                // shortage refuses the whole save, so the look stays as it was and props taken by
                // earlier groups come back.
                foreach (var group in propIds.GroupBy(p => p))
                {
                    if (Held(db, tx, uid, group.Key) < group.Count())
                        return StoreRefusal.NotHeld;
                    AddItem(db, tx, uid, group.Key, -group.Count(), 0);
                }
                if (clothes.Length > 0)
                    Command(
                            db,
                            tx,
                            "UPDATE users SET clothes = $c WHERE uid = $u",
                            ("$c", clothes),
                            ("$u", uid)
                        )
                        .ExecuteNonQuery();
                if (face.Length > 0)
                    Command(
                            db,
                            tx,
                            "UPDATE users SET face = $f WHERE uid = $u",
                            ("$f", face),
                            ("$u", uid)
                        )
                        .ExecuteNonQuery();
                // Only 1 has an effect; other values leave the stored flag alone.
                if (faceInit == 1)
                    Command(db, tx, "UPDATE users SET face_init = 1 WHERE uid = $u", ("$u", uid))
                        .ExecuteNonQuery();
                return null;
            }
        );
    }

    /// <summary>
    /// Takes the entries in order, checking each against what earlier ones left, so a repeated id
    /// cannot be spent twice over. A shortage at any entry undoes the ones before it.
    /// </summary>
    private StoreRefusal? Spend(long uid, IEnumerable<(int Id, int Num)> spend, Receipt? receipt) =>
        Done(
            uid,
            receipt,
            (db, tx) =>
            {
                foreach (var (id, num) in spend)
                {
                    if (Held(db, tx, uid, id) < num)
                        return StoreRefusal.NotHeld;
                    AddItem(db, tx, uid, id, -num, 0);
                }
                return null;
            }
        );

    /// <summary>Adds goods from outside the store, such as a top-up the host has taken payment for.</summary>
    public List<PackEntry> Grant(long uid, IReadOnlyList<Reward> rewards)
    {
        // Goes without a receipt, so each call credits again and the caller must make it once per
        // payment.
        lock (_write)
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            // Entries with no positive count or with an id the catalogue lacks are skipped without
            // an error.
            foreach (var r in rewards.Where(r => r.Num > 0 && _catalogue.Item(r.Id) is not null))
                AddItem(db, tx, uid, r.Id, r.Num, r.UseSec);
            var items = ReadItems(db, tx, uid, rewards.Select(r => r.Id));
            tx.Commit();
            return items;
        }
    }

    /// <summary>Pays a match: gold and growth-road experience, kept as the result of that room.</summary>
    public void PayMatch(long uid, long rid, bool won)
    {
        var pay = _catalogue.MatchPay;
        var gold = won ? pay.WinGold : pay.LoseGold;
        var exp = won ? pay.WinExperience : pay.LoseExperience;
        // This list is what GameResult later returns. Experience appears in it as a reward but is
        // credited to users.exp, not to the inventory.
        var reward = new List<Reward>
        {
            new(ItemKind.Gold, gold),
            new(ItemKind.RoadExperience, exp),
        };
        lock (_write)
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            // Without this check an unknown uid would still get item and result rows, as the
            // tables have no foreign keys.
            if (
                Command(db, tx, "SELECT 1 FROM users WHERE uid = $u", ("$u", uid)).ExecuteScalar()
                is null
            )
                return;
            AddItem(db, tx, uid, ItemKind.Gold, gold, 0);
            Command(
                    db,
                    tx,
                    "UPDATE users SET exp = exp + $e WHERE uid = $u",
                    ("$e", exp),
                    ("$u", uid)
                )
                .ExecuteNonQuery();
            // Written in the same transaction as the pay; HasFinishedAMatch also goes by the
            // presence of such a row.
            Command(
                    db,
                    tx,
                    "INSERT INTO results (uid, rid, reward) VALUES ($u, $r, $w) ON CONFLICT (uid, rid) DO UPDATE SET reward = $w",
                    ("$u", uid),
                    ("$r", rid),
                    ("$w", JsonSerializer.Serialize(reward))
                )
                .ExecuteNonQuery();
            tx.Commit();
        }
    }

    /// <summary>
    /// Returns an empty list when that room has no stored result for the user.
    /// </summary>
    public List<Reward> GameResult(long uid, long rid)
    {
        using var db = Open();
        return
            Command(
                    db,
                    null,
                    "SELECT reward FROM results WHERE uid = $u AND rid = $r",
                    ("$u", uid),
                    ("$r", rid)
                )
                .ExecuteScalar()
                is string json
            ? JsonSerializer.Deserialize<List<Reward>>(json) ?? []
            : [];
    }

    /// <summary>Claims every road level reached and not yet rewarded, all at once.</summary>
    public (List<Reward> Reward, int AwardedLevel) ClaimRoad(long uid)
    {
        lock (_write)
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            using var cmd = Command(
                db,
                tx,
                "SELECT exp, awarded_level FROM users WHERE uid = $u",
                ("$u", uid)
            );
            int exp,
                awarded;
            // The reader is closed before the writes and the commit that follow; its two values
            // are declared outside so they outlive it.
            using (var r = cmd.ExecuteReader())
            {
                if (!r.Read())
                    return ([], 0);
                (exp, awarded) = (r.GetInt32(0), r.GetInt32(1));
            }
            // With level 2 awarded and 500 experience, levels 3 at 300 and 4 at 500 are claimed,
            // while 5 at 800 waits.
            var reached = _catalogue
                .Road.Where(l => l.Threshold <= exp && l.Level > awarded)
                .ToList();
            var rewards = reached
                .SelectMany(l => l.Rewards)
                .Select(g => new Reward(g.Id, g.Num))
                .ToList();
            foreach (var r in rewards)
                AddItem(db, tx, uid, r.Id, r.Num, 0);
            // Takes the highest level reached, whatever the order of the road; with nothing
            // reached the old level is written back. Saving it together with the goods is what
            // keeps a second claim from paying again.
            var level = reached.Count > 0 ? reached.Max(l => l.Level) : awarded;
            Command(
                    db,
                    tx,
                    "UPDATE users SET awarded_level = $l WHERE uid = $u",
                    ("$l", level),
                    ("$u", uid)
                )
                .ExecuteNonQuery();
            tx.Commit();
            return (rewards, level);
        }
    }

    /// <summary>
    /// Connections are opened per call, so only pooled ones can still hold the file open. This
    /// empties the SQLite pools of the whole process, not just those of this database.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();
}
