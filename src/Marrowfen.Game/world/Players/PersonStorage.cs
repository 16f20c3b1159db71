using Avatar;

namespace Marrowfen;

/// <summary>Another user's public profile and look, as the web API's target-user query answers it.</summary>
public sealed class PersonDataEntity : AvatarSkin
{
    public Person? user_info { get; set; }
}

/// <summary>Looks up users' profiles and looks by uid, keeping each answer for three minutes.</summary>
public static class PersonStorage
{
    public const long CacheTimeDef = 180000;

    private static readonly Dictionary<long, PersonDataEntity> usersCache = [];
    private static readonly Dictionary<long, long> cacheTime = [];

    /// <summary>The web query; a test may stand in its own.</summary>
    public static Action<long, Action<PersonDataEntity?>, Action<int, string>> Query { get; set; } =
        (uid, success, failure) => UserApi.GetTargetUser(uid, true, success, failure);

    /// <summary>The local clock in Unix milliseconds.</summary>
    public static Func<long> Now { get; set; } = () => TimeUtil.GetTimeStamp();

    public static void getTargetUserWithCache(long uid, Action<PersonDataEntity>? callback)
    {
        if (uid == UserStorage.Uid && uid != 0)
        {
            var saved = AvatarPitchStorage.AvatarSkin;
            callback?.Invoke(
                new PersonDataEntity
                {
                    user_info = UserStorage.UserInfo,
                    clothes = saved.clothes,
                    face = saved.face,
                }
            );
            return;
        }
        if (
            usersCache.TryGetValue(uid, out var cached)
            && cacheTime.TryGetValue(uid, out var at)
            && Now() - at < CacheTimeDef
        )
        {
            callback?.Invoke(cached);
            return;
        }
        Query(
            uid,
            reply =>
            {
                if (reply is null)
                {
                    callback?.Invoke(new PersonDataEntity());
                    return;
                }
                cacheTime[uid] = Now();
                usersCache[uid] = reply;
                callback?.Invoke(reply);
            },
            (_, _) => callback?.Invoke(new PersonDataEntity())
        );
    }

    internal static void ClearForTests()
    {
        usersCache.Clear();
        cacheTime.Clear();
    }
}
