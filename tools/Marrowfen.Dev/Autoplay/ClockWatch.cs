using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Server;
using Marrowfen.Server.Game;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Compares the meeting's countdown on screen with the server's own time left, frame by frame. A shown
/// count of S whole seconds claims between S and S + 1 seconds are left; the lag is how far the server's
/// time left lies outside that. Only the countdown of the phase the server is in counts: for the moment
/// between a phase's end on the server and its push reaching the game, the screen cannot know yet.
/// </summary>
public sealed class ClockWatch(LocalServers? servers)
{
    private static readonly string[] CountdownNames =
    [
        "freeDiscussTimeTxt",
        "voteTimeTxt",
        "speakTimeTxt",
        "speakTimeTxt_self",
    ];

    /// <summary>The largest lag seen, in milliseconds.</summary>
    public long MaxLagMs { get; private set; }

    /// <summary>The frames on which a countdown was compared.</summary>
    public int Looks { get; private set; }

    public void Frame()
    {
        if (servers?.Games.Room(NetworkManager.GetGameId()) is not { } room)
            return;
        if (Shown() is not { } shown)
            return;
        long end,
            now;
        lock (room.Gate)
        {
            if (
                room.State
                is not (
                    GameStateId.SpeakInTurn
                    or GameStateId.SpeakFree
                    or GameStateId.Vote
                    or GameStateId.VoteResult
                )
            )
                return;
            end = room.Meeting.EndTimestamp;
            now = room.Now;
        }
        if (end != DiscussMgr.Instance.GetDiscussData().GetStageEndTimeStamp())
            return;
        Looks++;
        MaxLagMs = Math.Max(MaxLagMs, Lag(shown, Math.Max(0, end - now)));
    }

    /// <summary>How far <paramref name="leftMs"/> lies outside the second that a count of <paramref name="shown"/> claims.</summary>
    public static long Lag(int shown, long leftMs) =>
        leftMs < shown * 1000L ? shown * 1000L - leftMs
        : leftMs > (shown + 1) * 1000L ? leftMs - (shown + 1) * 1000L
        : 0;

    private static int? Shown()
    {
        if (UIPage.GetPage<DiscussPanel>() is not { } page || !page.isActive())
            return null;
        foreach (var name in CountdownNames)
            if (
                page.gameObject?.FindDescendant(name) is { ActiveInHierarchy: true } node
                && node.TryGet<MyText>(out var text)
                && FirstNumber(text.text) is { } seconds
            )
                return seconds;
        return null;
    }

    private static int? FirstNumber(string text)
    {
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var digit = i < text.Length && char.IsAsciiDigit(text[i]);
            if (digit && start < 0)
                start = i;
            else if (!digit && start >= 0)
                return int.Parse(
                    text.AsSpan(start, i - start),
                    System.Globalization.CultureInfo.InvariantCulture
                );
        }
        return null;
    }
}
