/*
 * Builds the waiting page's dialog and a gallery sample caught partway through the count. The text
 * and button names are the ones the panel's Awake looks up, so they have to stay the same in both
 * places.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class WaitingTimePanel
{
    /// <summary>The tea urn with its dial counting down the seconds, and the total beneath it.</summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(
            nameof(WaitingTimePanel),
            900,
            680,
            out var board,
            close: "closeBtn"
        );
        TaskArt.Put(board, "urnImg", "waiting/urn", 420, 420, -150, 0);
        TaskArt.Put(board, "dialImg", "waiting/dial", 260, 260, 180, 40);
        // Shares the dial's centre at 180, 40, so the two must be moved together.
        Kit.Into(board, Kit.Label("timeTxt", "", "title", "TextOnBright", width: 200)).At(180, 40);
        Kit.Into(board, Kit.Label("waitTimeTxt", "", "label", "TextMuted", width: 300))
            .At(180, -150);
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.Waiting));
    }
}

/// <summary>
/// Shows the page in mid-count: 2.6 seconds falls between the second and third one-second ticks, so
/// the number has gone down by two.
/// </summary>
public static class WaitingTimeGallery
{
    /// <summary>Two seconds into the wait.</summary>
    [Gallery("WaitingTimePanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<WaitingTimePanel>(
            stage,
            TaskMiniGameType.Waiting,
            601,
            (_, _, _) => { },
            seconds: 2.6f
        );
}
