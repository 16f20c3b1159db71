using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The voice tuning that the room-configuration page edits beside the play world's move speed and camera
/// height, and the voice lists it shows. The voice policy reads and fills these.
/// </summary>
public static class MatchTuning
{
    public const string RangePosTypeKey = "rangePosType";

    /// <summary>The distance, in world units, within which players hear each other in range voice.</summary>
    public static int audioRange = 5;

    /// <summary>
    /// Where voice range takes positions from: 1 the local characters (when never chosen), 2 the server's
    /// positions. The choice is kept in the preferences.
    /// </summary>
    public static int GetRangePosType() => PlayerPrefs.Store.GetInt(RangePosTypeKey, 1);

    public static void SetRangePosType(int type)
    {
        PlayerPrefs.Store.SetInt(RangePosTypeKey, type);
        PlayerPrefs.Store.Save();
    }

    /// <summary>The voice log that the voice room and policy append to.</summary>
    public static string logString = "";

    /// <summary>Uid texts of the voice white list and the policy's black list.</summary>
    public static Func<IReadOnlyList<string>> WhiteList { get; set; } =
        Seam.Unjoined<Func<IReadOnlyList<string>>>(nameof(MatchTuning), () => []);
    public static Func<IReadOnlyList<string>> PolicyBlackList { get; set; } =
        Seam.Unjoined<Func<IReadOnlyList<string>>>(nameof(MatchTuning), () => []);

    /// <summary>Switches the main camera's follow between normal and free-rotate mode; none outside the match.</summary>
    public static void ToggleCameraFollow() =>
        MatchCamera.Main?.Get<CameraFollow>()?.ChangeFollowMode();
}

/// <summary>The players the local user has muted, by uid text; the voice policy applies it.</summary>
public static class VoiceMutes
{
    private static readonly List<string> Muted = [];

    public static IReadOnlyList<string> List => Muted;

    public static bool IsMuted(long uid) => Muted.Contains(RoomUi.Number(uid));

    /// <summary>The voice policy's reaction to a change, with the player's uid and dead flag.</summary>
    public static Action<long, bool, bool> Changed { get; set; } =
        Seam.Unjoined<Action<long, bool, bool>>(nameof(VoiceMutes));

    public static void Mute(long uid, bool dead)
    {
        if (!IsMuted(uid))
            Muted.Add(RoomUi.Number(uid));
        Changed(uid, true, dead);
    }

    public static void Unmute(long uid, bool dead)
    {
        Muted.Remove(RoomUi.Number(uid));
        Changed(uid, false, dead);
    }

    public static void Clear() => Muted.Clear();
}

/// <summary>A bone-physics component of a dressed avatar, which the settings page can switch off.</summary>
public interface IBonePhysics
{
    bool Enabled { get; set; }
}
