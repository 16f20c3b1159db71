using Game.NetWork.Logic.Api;
using Marrowfen;

namespace Brimlet;

/// <summary>
/// The store's requests that change the inventory outside a purchase; each mirrors the server's answer in
/// the local inventory before it calls back, as the purchase does.
/// </summary>
public static class StoreActions
{
    /// <summary>Opens several chests of one kind: their rewards come in, the chests go out.</summary>
    public static void OpenChests(
        int chestId,
        int count,
        Action<List<RewardEntity>> done,
        Action<int, string> failed
    ) =>
        ChestApi.OpenChest(
            chestId,
            count,
            data =>
            {
                if (data?.reward is not { } rewards)
                {
                    failed(PackStorage.StoreErrorCode, "data error");
                    return;
                }
                PackStorage.SaveReward(rewards);
                PackStorage.UpdateCost(chestId, count);
                done(rewards);
            },
            PackStorage.SpendFailed(failed)
        );

    /// <summary>Claims every growth-road level reached and not yet claimed.</summary>
    public static void ClaimRoad(Action<List<RewardEntity>> done, Action<int, string> failed) =>
        HttpApi.GetRoadReward(
            reward =>
            {
                var rewards = reward?.reward ?? [];
                PackStorage.SaveReward(rewards);
                done(rewards);
            },
            failed
        );
}
