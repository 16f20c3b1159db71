/*
 * Holds the store's web calls and the local inventory that follows them. A request goes out
 * through StoreApi or ChestApi, which leave the inventory alone; on success PackStorage or
 * ChestStorage adds the rewards, takes off the cost and only then calls back. Currencies are
 * ordinary entries of the same dictionary, keyed by their ValueResType id. Code that changes
 * entries has to end in Changed, which drops the cached JSON view and, unless told otherwise,
 * raises the update event.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marrowfen.Engine.Data;
using Network.Http.Base;

namespace Marrowfen;

/// <summary>The store's web calls.</summary>
public static class StoreApi
{
    public static void GetPackData(Action<PackDataEntity?> success, Action<int, string> failure) =>
        HttpBuilder.newBuilder(HttpConfigs.Get_USER_PACK).Post(success, failure);

    /// <summary>The purchase call; tests answer it themselves.</summary>
    internal static Action<
        List<BuyEntity>,
        Action<BuyResultData?>,
        Action<int, string>
    > Buy { get; set; } = BuyProduct;

    /// <summary>
    /// All lines travel as JSON in one parameter, so one request covers the whole purchase.
    /// </summary>
    public static void BuyProduct(
        List<BuyEntity> lines,
        Action<BuyResultData?> success,
        Action<int, string> failure
    ) =>
        HttpBuilder
            .newBuilder(HttpConfigs.BUY_ITEMS)
            .Once()
            .AddParam("items", JsonRecords.Write(lines))
            .Post(success, failure);

    /// <summary>
    /// The reply's content is ignored; reaching the success callback is all the caller learns.
    /// </summary>
    public static void UserProp(int id, int num, Action success, Action<int, string> failure) =>
        HttpBuilder
            .newBuilder(HttpConfigs.USE_PROP)
            .Once()
            .AddParam("prop_id", Text(id))
            .AddParam("num", Text(num))
            .Post<JsonNode>(_ => success(), failure);

    /// <summary>The colour-unlock call; tests answer it themselves.</summary>
    internal static Action<int, int, int, int, Action, Action<int, string>> Unlock { get; set; } =
        PropUnLockColor;

    public static void PropUnLockColor(
        int id,
        int colorId,
        int usePropId,
        int num,
        Action success,
        Action<int, string> failure
    ) =>
        HttpBuilder
            .newBuilder(HttpConfigs.UNLOCK_COLOR)
            .Once()
            .AddParam("prop_id", Text(id))
            .AddParam("color_id", Text(colorId))
            .AddParam("use_prop_id", Text(usePropId))
            .AddParam("num", Text(num))
            .Post<JsonNode>(_ => success(), failure);

    /// <summary>
    /// The invariant culture keeps the parameters independent of the device's language settings.
    /// </summary>
    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

public static class ChestApi
{
    /// <summary>The reply of a chest opening; a reply without rewards is an error, so the list may be absent.</summary>
    public sealed class OpenedChest
    {
        public List<RewardEntity>? reward;
    }

    /// <summary>
    /// Sends the request only; adding the rewards and taking off the chests is up to the caller.
    /// </summary>
    public static void OpenChest(
        int chestId,
        int num,
        Action<OpenedChest?> success,
        Action<int, string> failure
    ) =>
        HttpBuilder
            .newBuilder(HttpConfigs.OPEN_CHEST)
            .Once()
            .AddParam("chest_id", StoreApi.Text(chestId))
            .AddParam("num", StoreApi.Text(num))
            .Post(success, failure);
}

/// <summary>
/// The local copy of what the user holds. Every change mirrors a successful web call by arithmetic and is
/// announced with <see cref="UpdateCurrencyEvent"/>.
/// </summary>
public static class PackStorage
{
    /// <summary>
    /// Raised for changes to any entry, not just to coins and diamonds.
    /// </summary>
    public const string UpdateCurrencyEvent = "UpdateCurrencyEvent";
    /// <summary>
    /// Made up on this side for an empty purchase or a reply without rewards, and passed where a
    /// server code would be.
    /// </summary>
    public const int StoreErrorCode = -1001;

    private static readonly Dictionary<int, PackEntity> mPackDatas = [];
    /// <summary>
    /// Built when Inventory is first read and null while out of date. The node is a snapshot: one
    /// kept by a caller does not follow later changes.
    /// </summary>
    private static JsonNode? s_inventoryView;

    public static IReadOnlyDictionary<int, PackEntity> PackData => mPackDatas;

    /// <summary>The inventory in the web API's own form, for readers that take its fields.</summary>
    public static JsonNode Inventory =>
        s_inventoryView ??= JsonDynamic.Parse(
            JsonRecords.Write(new PackDataEntity { item_list = [.. mPackDatas.Values] })
        )!;

    /// <summary>
    /// Hands out the held entry itself, so a change made to it would bypass Changed and leave the
    /// cached view out of date.
    /// </summary>
    public static PackEntity? GetPackEntity(int id) => mPackDatas.GetValueOrDefault(id);

    /// <summary>
    /// An entry used up stays in the dictionary with count 0, so its presence alone does not mean
    /// the item is owned.
    /// </summary>
    public static bool HasProduct(int id) => GetPackEntity(id) is { num: > 0 };

    /// <summary>
    /// Looks at the entry's colours and not at its count.
    /// </summary>
    public static bool HasPitchColor(int id, int colorId) =>
        GetPackEntity(id) is { } entry && entry.IsColorHas(colorId);

    public static int GetCoin() => GetPackEntity(ValueResType.Coin)?.num ?? 0;

    public static int GetDiamond() => GetPackEntity(ValueResType.Diamond)?.num ?? 0;

    public static void LoadPackData(Action<bool>? callback) =>
        StoreApi.GetPackData(
            data =>
            {
                UpdatePack(data);
                callback?.Invoke(true);
            },
            (_, _) => callback?.Invoke(false)
        );

    public static void UpdatePack(PackDataEntity? reply)
    {
        mPackDatas.Clear();
        // Drops the view even if the reply has no list, but stays silent, so listeners are not
        // called while the inventory is empty and about to be filled.
        Changed(raise: false);
        if (reply?.item_list is { } list)
            ProcessEntityData(list);
    }

    public static void ProcessEntityData(List<PackEntity>? entries)
    {
        if (entries is null)
            return;
        foreach (var entry in entries)
            ProcessEntity(entry);
        // One event for the whole batch, after the last entry is in.
        Changed();
    }

    /// <summary>Adds an entry to the held one: counts add up, colours are appended, the rest stays.</summary>
    public static void ProcessEntity(PackEntity entry)
    {
        // Does not call Changed itself; whoever calls it has to. With 3 held and 2 added the count
        // becomes 5, and colours [1] plus [4] become [1, 4].
        if (!mPackDatas.TryGetValue(entry.id, out var held))
        {
            // The passed object itself becomes the held entry, so later counts are written into
            // it.
            mPackDatas[entry.id] = entry;
            return;
        }
        held.num += entry.num;
        if (entry.colors is { } colors)
            (held.colors ??= []).AddRange(colors);
    }

    public static void OverridePackData(List<PackEntity>? entries)
    {
        if (entries is null)
            return;
        // Replaces where ProcessEntity adds: with 5 held and 3 given, 3 remain. Entries not in the
        // list stay untouched.
        foreach (var entry in entries)
            mPackDatas[entry.id] = entry;
        Changed();
    }

    public static void SaveReward(List<RewardEntity>? rewards)
    {
        if (rewards is null)
            return;
        ProcessEntityData(rewards.Select(PackEntity.Covert).ToList());
    }

    public static void BuyProduct(
        StoreModel item,
        int count,
        Action<List<RewardEntity>>? success,
        Action<int, string>? failure
    ) =>
        BuyProduct(
            [
                new BuyEntity
                {
                    // The cost is the total of the line, not the price of one: 3 pieces at 20 send
                    // 60.
                    id = item.ID,
                    num = count,
                    cost_id = item.PriceEntity?.id ?? 0,
                    cost_num = count * item.Price,
                },
            ],
            success,
            failure
        );

    public static void BuyProduct(
        List<BuyEntity>? lines,
        Action<List<RewardEntity>>? success,
        Action<int, string>? failure
    )
    {
        if (lines is null || lines.Count == 0)
        {
            failure?.Invoke(StoreErrorCode, "data is null");
            return;
        }
        // Goes through the Buy property, not the method behind it, so a delegate put there takes
        // effect.
        StoreApi.Buy(
            lines,
            data =>
            {
                if (data?.reward is not { } rewards)
                {
                    failure?.Invoke(StoreErrorCode, "data error");
                    return;
                }
                SaveReward(rewards);
                UpdateCost(lines);
                // Has to come last, as it sets final counts. With 100 coins and a cost of 30 the
                // arithmetic gives 70 and a listed 70 keeps it; applied before the cost, it would
                // end at 40.
                OverridePackData(data.item_list);
                success?.Invoke(rewards);
            },
            (code, message) => failure?.Invoke(code, message)
        );
    }

    public static void UseProp(int id, int count, Action? success, Action<int, string>? failure) =>
        StoreApi.UserProp(
            id,
            count,
            () =>
            {
                // Taken off only after the server agreed, so a failed call leaves the count alone.
                UpdateCost(id, count);
                success?.Invoke();
            },
            (code, message) => failure?.Invoke(code, message)
        );

    /// <summary>
    /// The common case: one piece of the Colouring item pays for one colour.
    /// </summary>
    public static void PropUnLockColor(
        int id,
        int colorId,
        Action? success,
        Action<int, string>? failure
    ) => PropUnLockColor(id, colorId, ValueResType.Colouring, 1, success, failure);

    public static void PropUnLockColor(
        int id,
        int colorId,
        int propId,
        int count,
        Action? success,
        Action<int, string>? failure
    ) =>
        StoreApi.Unlock(
            id,
            colorId,
            propId,
            count,
            () =>
            {
                ProcessEntity(
                    new PackEntity
                    {
                        id = id,
                        num = 1,
                        colors = [colorId],
                    }
                );
                // ProcessEntity leaves the cached view alone, and UpdateCost returns early when
                // the paying item is not held, so the view is dropped here. The event is left to
                // UpdateCost, which raises it once colour and cost are both in place.
                Changed(raise: false);
                UpdateCost(propId, count);
                success?.Invoke();
            },
            (code, message) => failure?.Invoke(code, message)
        );

    public static void UpdateCost(List<BuyEntity>? lines)
    {
        if (lines is null || lines.Count == 0)
            return;
        // cost_num already covers the whole line, so it is not multiplied by num. A currency that
        // is not held is skipped.
        foreach (var line in lines)
            if (mPackDatas.TryGetValue(line.cost_id, out var held))
                held.num -= line.cost_num;
        Changed();
    }

    public static void UpdateCost(int id, int count)
    {
        // Nothing held means nothing changed, so no event is raised.
        if (!mPackDatas.TryGetValue(id, out var held))
            return;
        held.num -= count;
        Changed();
    }

    public static void UpdateCostProp(List<int>? ids)
    {
        // Takes one piece per mention, so an id listed twice loses two. A null list takes nothing,
        // yet the event is still raised.
        foreach (var id in ids ?? [])
            if (mPackDatas.TryGetValue(id, out var held))
                held.num -= 1;
        Changed();
    }

    public static bool CheckToPay(List<BuyEntity> lines)
    {
        // Costs are added up per currency first: two lines of 60 each fit into 100 alone but fail
        // together.
        var totals = new Dictionary<int, int>();
        foreach (var line in lines)
            totals[line.cost_id] = totals.GetValueOrDefault(line.cost_id) + line.cost_num;
        foreach (var (costId, total) in totals)
        {
            // A currency without an entry counts as 0. The first shortage is logged and ends the
            // check.
            var held = GetPackEntity(costId)?.num ?? 0;
            if (held < total)
            {
                Logger.LogError(
                    "PackStorage",
                    "{0}货币不足{1}",
                    StoreStorage.Instance.GetProductTypeById(costId),
                    held
                );
                return false;
            }
        }
        return true;
    }

    private static void Changed(bool raise = true)
    {
        // Cleared before the event, so a listener that reads Inventory gets the new counts.
        s_inventoryView = null;
        if (raise)
            EventManager.Invoke(UpdateCurrencyEvent);
    }

    public static void ResetForTests()
    {
        mPackDatas.Clear();
        s_inventoryView = null;
    }
}

/// <summary>The chests' contents from the catalogue, and opening one.</summary>
public sealed class ChestStorage : Singleton<ChestStorage>
{
    public List<ChestEntity> mChestData { get; } = [];

    private ChestStorage() { }

    public void SetChestData(List<ChestEntity>? chests)
    {
        // The list object stays the same and only its content is replaced; null leaves it empty.
        mChestData.Clear();
        if (chests is not null)
            mChestData.AddRange(chests);
    }

    /// <summary>
    /// The first match wins, and an unknown id gives null.
    /// </summary>
    public ChestEntity? GetChestEntityById(int id) => mChestData.FirstOrDefault(c => c.id == id);

    public static void OpenChest(
        int chestId,
        Action<List<RewardEntity>>? success,
        Action<int, string>? failure
    ) =>
        ChestApi.OpenChest(
            chestId,
            1,
            data =>
            {
                // A reply without rewards is reported as a failure, and the chest is not taken
                // off.
                if (data?.reward is not { } rewards)
                {
                    failure?.Invoke(PackStorage.StoreErrorCode, "data error");
                    return;
                }
                // Each of these two calls raises its own event, so at the first one listeners see
                // the rewards while the chest is still counted.
                PackStorage.SaveReward(rewards);
                PackStorage.UpdateCost(chestId, 1);
                success?.Invoke(rewards);
            },
            (code, message) => failure?.Invoke(code, message)
        );
}
