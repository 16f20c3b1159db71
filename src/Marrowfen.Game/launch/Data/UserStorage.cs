/*
 * Keeps the logged-in user, the session id and the remaining coin exchange count, and defines the
 * records that carry them. Data enters through UpdateLoginInfo for a login and UpdateUserInfo for
 * a changed user; both store first and raise their events afterwards, so listeners can read the
 * new state from the static properties. The session id is persisted through the replaceable
 * Credentials store, and the saved look is passed on through SavedLookReceived. GameContext holds
 * separate start-up flags.
 */
namespace Marrowfen;

public enum Sex
{
    None = 0,
    Boy = 1,
    Girl = 2,
}

/// <summary>A player as the host knows them.</summary>
public class Person
{
    public long uid;
    public string nickname = "";
    public Sex gender;
    public string avatar = "";
    public string player_id = "";
    public string brief = "";
}

public class UserInfo : Person
{
    public int lang;
    public string area = "";
}

public sealed class TarnOwl
{
    public int tw_win;
}

public sealed class GameSetting
{
    public int stranger_invite;
    public int stranger_msg;
}

public sealed class CoinRemainEntity
{
    public int coin_exchange;
}

/// <summary>The logged-in user the host pushes, with the saved look (clothes as JSON array text, face).</summary>
public sealed class LoginUserInfo
{
    public string clothes = "";
    public string face = "";
    public UserInfo? user_info;
    public int face_init;
    public string sid = "";
    public TarnOwl? tarn_owl;
    public GameSetting? game_setting;
    public CoinRemainEntity? remain_count;
}

/// <summary>The logged-in user and the session id.</summary>
public static class UserStorage
{
    public const string UpdateLoginUserEvent = "UpdateLoginUserEvent";
    public const string UpdateUserEvent = "UpdateUserEvent";
    public const string UserGenderChangeEvent = "UserGenderChangeEvent";
    public const string KEY_USER_SID = UserDef.KEY_USER_SID;
    private const string Tag = "UserStorage";

    /// <summary>
    /// Null or empty means not known yet, and the Sid getter then turns to the credential store.
    /// </summary>
    private static string? mSid;

    public static UserInfo? mUserInfo { get; private set; }
    public static CoinRemainEntity? mCoinRemainInfo { get; private set; }

    /// <summary>The protected store for the session id; the program installs an owner-only file.</summary>
    public static ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();

    /// <summary>Hands the saved look of a login (clothes, face) to the avatar storage.</summary>
    public static Action<string, string> SavedLookReceived { get; set; } =
        Seam.Unjoined<Action<string, string>>(nameof(UserStorage));

    public static UserInfo? UserInfo => mUserInfo;
    public static string NickName => mUserInfo?.nickname ?? "";
    public static string Avatar => mUserInfo?.avatar ?? "";
    public static Sex Gender => mUserInfo?.gender ?? Sex.Boy;
    public static long Uid => mUserInfo?.uid ?? 0;
    public static int FaceInit { get; set; }

    /// <summary>Held in memory, persisted only in the credential store; an older plain value is moved there.</summary>
    public static string Sid
    {
        // Looks in memory, then in the credential store, then in the old plain preference, and
        // stops at the first value that is not empty. When all are empty nothing is cached, so the
        // next read searches again.
        get
        {
            if (!string.IsNullOrEmpty(mSid))
                return mSid;
            var stored = Credentials.Read(KEY_USER_SID);
            if (string.IsNullOrEmpty(stored))
            {
                var legacy = SysPrefs.GetString(KEY_USER_SID);
                if (string.IsNullOrEmpty(legacy))
                    return "";
                // The new copy is written before the old one is deleted: should the write throw,
                // the plain value is still there for the next attempt.
                Credentials.Write(KEY_USER_SID, legacy);
                PlayerPrefs.Store.DeleteKey(SysPrefs.GetKey(KEY_USER_SID));
                PlayerPrefs.Store.Save();
                stored = legacy;
            }
            return mSid = stored;
        }
        set
        {
            // Null becomes empty text, and an empty value is written as well, replacing the
            // session id stored before.
            mSid = value ?? "";
            Credentials.Write(KEY_USER_SID, mSid);
        }
    }

    /// <summary>
    /// Null is ignored, so a login without user_info keeps the user already held. No event is
    /// raised here; that is left to the caller.
    /// </summary>
    public static void SetUserInfo(UserInfo? user)
    {
        if (user is not null)
            mUserInfo = user;
    }

    public static void SetCoinInfo(CoinRemainEntity? record)
    {
        if (record is not null)
            mCoinRemainInfo = record;
    }

    public static int RemainExchangeGoldCount => mCoinRemainInfo?.coin_exchange ?? 0;

    /// <summary>
    /// Lowers only the count in memory, and does nothing while no count record has arrived.
    /// </summary>
    public static void ExchangeGoldSuccess(int n)
    {
        if (mCoinRemainInfo is not null)
            mCoinRemainInfo.coin_exchange -= n;
    }

    /// <summary>
    /// Edits the held record in place and, unlike UpdateUserInfo, raises no event; UpdateUserSex
    /// works the same way.
    /// </summary>
    public static void UpdateUserNickName(string name)
    {
        if (mUserInfo is not null)
            mUserInfo.nickname = name;
    }

    public static void UpdateUserSex(Sex sex)
    {
        if (mUserInfo is not null)
            mUserInfo.gender = sex;
    }

    /// <summary>False when there was no record to store.</summary>
    public static bool UpdateLoginInfo(LoginUserInfo? login)
    {
        if (login is null)
        {
            Logger.LogError(Tag, "update login info error");
            return false;
        }
        // A missing user_info or remain_count keeps the earlier record, whereas sid and face_init
        // are overwritten whatever they hold. The event comes last, once all parts are in place.
        SetUserInfo(login.user_info);
        Sid = login.sid;
        FaceInit = login.face_init;
        SetCoinInfo(login.remain_count);
        // The fields are declared non-null, but a deserialized record can still hold null, so the
        // delegate is given empty text instead.
        SavedLookReceived(login.clothes ?? "", login.face ?? "");
        EventManager.Invoke(UpdateLoginUserEvent);
        return true;
    }

    public static bool UpdateUserInfo(UserInfo? user)
    {
        if (user is null)
        {
            Logger.LogError(Tag, "update user info error");
            return false;
        }
        // Must be read before the assignment, as Gender looks at mUserInfo. With no earlier user
        // it is Boy, so a first user who is Girl raises the gender event and a first user who is
        // Boy does not.
        var before = Gender;
        mUserInfo = user;
        if (user.gender != before)
            EventManager.Invoke(UserGenderChangeEvent);
        EventManager.Invoke(UpdateUserEvent);
        return true;
    }

    public static void Login(Action next) { }

    /// <summary>
    /// Also swaps Credentials for an empty memory store. SavedLookReceived is not reset, so a test
    /// that replaces it has to put it back itself.
    /// </summary>
    public static void ResetForTests()
    {
        mUserInfo = null;
        mCoinRemainInfo = null;
        mSid = null;
        FaceInit = 0;
        Credentials = new MemoryCredentialStore();
    }
}

/// <summary>Flags the host's pushes set and the start-up procedures wait for.</summary>
public static partial class GameContext
{
    public static bool IsConfigUpdate { get; set; }
    public static bool IsLoginUserUpdate { get; set; }
    public static bool IsRestartLoading { get; set; }
}
