/*
 * Assigns delegates to the hooks that other classes call for voice levels, mute checks, black and
 * white lists and the joined room. Each delegate looks up its manager when called, so Install
 * itself touches no manager. Mute requests from meetings go to VoiceMutes, whose Changed handler
 * updates AudioLogicManager.
 */
using System.Globalization;
using Brimlet.UI;

namespace Marrowfen;

/// <summary>Connects the voice policy to the hooks the session, the play world, meetings and settings leave open.</summary>
public static class VoiceModule
{
    public static void Install()
    {
        SessionHooks.BanAudio = () => AudioLogicManager.Instance.BanAudio();
        HeadHUDItem.VoiceLevel = uid => AudioLogicManager.Instance.GetVolumeByUid(Text(uid));
        HeadHUDItem.IsMuted = uid => AudioLogicManager.Instance.CheckInAudioBlackList(Text(uid));
        // With no TeamAudioManager or no joined room, callers get empty text instead of null.
        JoyStickPanel.JoinedVoiceRoom = () => TeamAudioManager.Existing?.currentJoinedRoom ?? "";
        MeetingHooks.VoiceLevel = uid => AudioLogicManager.Instance.GetVolumeByUid(uid);
        MeetingHooks.InMyAudioBlackList = uid =>
            AudioLogicManager.Instance.CheckInMyAudioBlackList(uid);
        // The card and the settings list share one mute list: both go through the settings' record of it.
        MeetingHooks.AddMyAudioBlackList = uid => WithUid(uid, u => VoiceMutes.Mute(u, false));
        MeetingHooks.RemoveMyAudioBlackList = (uid, dead) =>
            WithUid(uid, u => VoiceMutes.Unmute(u, dead));
        VoiceMutes.Changed = (uid, muted, dead) =>
        {
            if (muted)
                AudioLogicManager.Instance.AddMyAudioBlackList(Text(uid));
            else
                AudioLogicManager.Instance.RemoveMyAudioBlackList(Text(uid), dead);
        };
        MatchTuning.WhiteList = () => AudioLogicManager.Instance.audioWhiteList;
        MatchTuning.PolicyBlackList = () => AudioLogicManager.Instance.audioBlackList;
    }

    private static string Text(long uid) => uid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the action only when the whole text is a plain 64-bit integer with an optional leading
    /// sign. Null, empty, spaced or overflowing text is dropped silently: "-5" is passed on, " 5"
    /// is not.
    /// </summary>
    private static void WithUid(string uid, Action<long> act)
    {
        if (
            long.TryParse(
                uid,
                NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture,
                out var value
            )
        )
            act(value);
    }
}
