/*
 * Turns typed calls into web requests: apart from Report, a method names its endpoint, adds its
 * fields as strings and posts through HttpBuilder, which is given both callbacks. Report hands its
 * fields to a delegate of the host instead and sorts the answer into success or failure itself.
 * PushId, CurrentGame and HostHttpPost are shared static delegates read at the moment of a call,
 * so they must be set before the calls that use them. Numbers are written with the invariant
 * culture, so the device's locale can't change a field.
 */
using System.Globalization;
using Network.Http.Base;

namespace Marrowfen
{
    /// <summary>
    /// Account calls. The user and profile records belong to the user storage, so the caller names them.
    /// </summary>
    public static class UserApi
    {
        /// <summary>
        /// Called anew by each Login, so a push id that arrives late goes out with the next login
        /// without setting this again.
        /// </summary>
        public static Func<string> PushId { get; set; } =
            Seam.Unjoined<Func<string>>(nameof(UserApi), () => "");

        public static void Login<TUser>(Action<TUser?> success, Action<int, string> failure) =>
            HttpBuilder
                .newBuilder(HttpConfigs.VISITOR_LOGIN)
                .AddParam("push_id", PushId())
                .Post(success, failure);

        public static void GetUserInfo<TUser>(
            Action<TUser?> success,
            Action<int, string> failure
        ) => HttpBuilder.newBuilder(HttpConfigs.GET_USER_INFO).Post(success, failure);

        /// <summary>
        /// Pairs keys[i] with values[i], so keys a, b and values 1, 2 send a=1 and b=2. A values
        /// array shorter than keys throws before anything is posted, and surplus values are
        /// ignored.
        /// </summary>
        public static void UpdateUserInfo(
            string[] keys,
            string[] values,
            Action<string?> success,
            Action<int, string> failure
        )
        {
            var builder = HttpBuilder.newBuilder(HttpConfigs.UPDATE_USER_INFO);
            for (var i = 0; i < keys.Length; i++)
                builder.AddParam(keys[i], values[i]);
            // Success gets the answer as text: JsonElement.ToString gives raw JSON for an object
            // or array and the bare characters for a JSON string. An absent answer is passed on as
            // null.
            builder.Post<System.Text.Json.JsonElement?>(data => success(data?.ToString()), failure);
        }

        public static void GetTargetUser<TPerson>(
            long uid,
            bool outward,
            Action<TPerson?> success,
            Action<int, string> failure
        ) =>
            HttpBuilder
                .newBuilder(HttpConfigs.GET_TARGET_USER_INFO)
                .AddParam("target_uid", uid.ToString(CultureInfo.InvariantCulture))
                .AddParam("outward", outward ? "1" : "0")
                .Post(success, failure);
    }

    public static class ConfigApi
    {
        public static void GetConfig<TConfig>(
            Action<TConfig?> success,
            Action<int, string> failure
        ) => HttpBuilder.newBuilder(HttpConfigs.GET_CONFIG).Post(success, failure);

        public static void GetBroadCastHost(
            int rid,
            int gameType,
            Action<BroadcastHost?> success,
            Action<int, string> failure
        ) =>
            HttpBuilder
                .newBuilder(HttpConfigs.REQUEST_GET_BROADCAST_HOST)
                .AddParam("rid", rid.ToString(CultureInfo.InvariantCulture))
                .AddParam("game_type", gameType.ToString(CultureInfo.InvariantCulture))
                .Post(success, failure);

        public static void GetUpdateConfig(
            string sourceVersion,
            Action<ResourceUrlConfig?> success,
            Action<int, string> failure
        ) =>
            HttpBuilder
                .newBuilder(HttpConfigs.GET_UNITY_ASSETS)
                .AddParam("src_version", sourceVersion)
                .Post(success, failure);
    }
}

namespace Game.NetWork.Logic.Api
{
    using Marrowfen;

    public static class HttpApi
    {
        /// <summary>The host call "httpPost": path, fields, and the code of the host's answer.</summary>
        public static Action<
            string,
            Dictionary<string, string>,
            Action<int>
        > HostHttpPost { get; set; } = (_, _, _) => { };

        /// <summary>The current game id and the start time of the game, as the session knows them.</summary>
        public static Func<(long Rid, long StartTime)> CurrentGame { get; set; } =
            Seam.Unjoined<Func<(long Rid, long StartTime)>>(nameof(HttpApi), () => (0, 0));

        public static void GetRoadInfo(Action<RoadInfo?> success, Action<int, string> failure) =>
            HttpBuilder.newBuilder(HttpConfigs.REQUEST_GET_ROAD_INFO).Post(success, failure);

        public static void GetRoadReward(
            Action<RoadReward?> success,
            Action<int, string> failure
        ) => HttpBuilder.newBuilder(HttpConfigs.REQUEST_GET_ROAD_REWARD).Post(success, failure);

        public static void GetGameReward(
            long rid,
            Action<RewardData?> success,
            Action<int, string> failure
        ) =>
            HttpBuilder
                .newBuilder(HttpConfigs.GET_GAME_REWARD)
                .AddParam("rid", rid.ToString(CultureInfo.InvariantCulture))
                .Post(success, failure);

        /// <summary>A report of a user goes through the host application, which performs the request.</summary>
        public static void Report(string targetUid, string reason, Action? success, Action? failure)
        {
            // One call yields both values, so the id and start time in the report come from the
            // same reading of the session.
            var (rid, startTime) = CurrentGame();
            var fields = new Dictionary<string, string>
            {
                ["target_uid"] = targetUid,
                ["reason"] = reason,
                ["rid"] = rid.ToString(CultureInfo.InvariantCulture),
                ["start_time"] = startTime.ToString(CultureInfo.InvariantCulture),
            };
            // Until HostHttpPost is set, its default does nothing, so neither callback runs and a
            // caller must not wait for one.
            HostHttpPost(
                HttpConfigs.REPORT,
                fields,
                code =>
                {
                    // Success means exactly 200. Another code, such as 500, runs failure without
                    // passing the code on, and a null callback is skipped.
                    if (code == 200)
                        success?.Invoke();
                    else
                        failure?.Invoke();
                }
            );
        }
    }
}
