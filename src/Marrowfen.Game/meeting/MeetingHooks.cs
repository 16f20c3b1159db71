using Game.NetWork.Logic.Api;
using NativeCallUnity;
using SocketLib;
using UnityCallNative;

namespace Marrowfen;

/// <summary>
/// What meetings and results ask of their neighbours: the tutorial guide, the voice policy, the facilities, the
/// idle prompt and the store. The guide and the voice set their hooks when they start, and the defaults keep a
/// meeting running without them (no guide running, nobody muted, silence); the rest read their neighbour
/// directly, and tests replace them.
/// </summary>
public static class MeetingHooks
{
    // Until the voice policy keeps its own list, the card's mute switch keeps one here.
    private static readonly HashSet<string> MuteList = new(StringComparer.Ordinal);

    /// <summary>A tutorial guide is running; the meeting pages then raise no guide triggers.</summary>
    public static Func<bool> IsGuiding { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(MeetingHooks), () => false);

    /// <summary>The voice level of a user (decimal uid) as the voice layer reads it.</summary>
    public static Func<string, int> VoiceLevel { get; set; } =
        Seam.Unjoined<Func<string, int>>(nameof(MeetingHooks), _ => 0);

    /// <summary>The user's own mute list.</summary>
    public static Func<string, bool> InMyAudioBlackList { get; set; } =
        uid => MuteList.Contains(uid);

    public static Action<string> AddMyAudioBlackList { get; set; } = uid => MuteList.Add(uid);

    /// <summary>Removes a uid from the mute list; the flag says whether that player is dead.</summary>
    public static Action<string, bool> RemoveMyAudioBlackList { get; set; } =
        (uid, _) => MuteList.Remove(uid);

    /// <summary>A sabotaged facility is recorded and ongoing.</summary>
    public static Func<bool> IsSabotageOngoing { get; set; } =
        () => FacilitiesManager.Instance.IsSabotageOngoing();

    /// <summary>The idle prompt (asking whether the player is still there) is up.</summary>
    public static Func<bool> IsIdlePromptShown { get; set; } = () => CheckOperationPanel.IsShow;

    /// <summary>Adds granted rewards to the inventory.</summary>
    public static Action<List<RewardEntity>> SaveReward { get; set; } = PackStorage.SaveReward;

    /// <summary>The web call for the rewards of a finished game.</summary>
    public static Action<
        long,
        Action<RewardData?>,
        Action<int, string>
    > GetGameReward { get; set; } = HttpApi.GetGameReward;

    /// <summary>The report of a user: target uid, reason text, success, failure.</summary>
    public static Action<string, string, Action?, Action?> Report { get; set; } = HttpApi.Report;

    public static Action<bool> NotifyGameGrade { get; set; } = GameBinder.NotifyGameGrade;

    public static Action CheckNotifyPermission { get; set; } =
        SystemBinder.CheckNativeNotifyPermission;

    /// <summary>Asks the host to show a user's card (uid, source).</summary>
    public static Action<long, int> ShowUserDialog { get; set; } = SocialBinder.ShowUserDialog;

    /// <summary>The exit request of a forced exit; the answer says whether the server let the player go.</summary>
    public static Action<Action<bool, RecivedMessage>> ExitGame { get; set; } = GameApi.ExitGame;

    /// <summary>The match's task model forgets the local tasks.</summary>
    public static Action TasksOnGameOver { get; set; } = () => MatchWorld.Current.TasksOnGameOver();
}
