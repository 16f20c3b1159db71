using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class PullRudderPanel
{
    public const float CentreY = -170;

    /// <summary>
    /// The steering stand: a brass arc with the rudder lever at rest on its left end, a red mark somewhere on the
    /// upper right, and the ship's heading in the middle, drifting until the lever is held on the mark.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(PullRudderPanel), 1100, 820, out var board);
        TaskArt.Put(board, "trackImg", "rudder/track", 900, 470, 0, CentreY + 225);
        TaskArt.Spot(board, "circleCenterNode", 10, 10, 0, CentreY);
        TaskArt.Put(board, "rudderForwardImg", "rudder/heading_off", 208, 160, 0, CentreY + 100);
        TaskArt.Put(
            board,
            "rudderForwardImg_complete",
            "rudder/heading_on",
            208,
            160,
            0,
            CentreY + 100
        );
        TaskArt.Put(board, "targetPosTipImg", "rudder/mark", 80, 80, 0, CentreY + 400);
        TaskArt.Put(board, "handleImg", "rudder/handle", 96, 180, 0, CentreY + 300);
        Kit.Into(board, Kit.Label("hintTxt", "", "small", "TextMuted", width: 800))
            .At(0, CentreY - 40);
        return TaskArt.Adopt(
            root,
            TaskArt.TitleOf(TaskMiniGameType.PullRudder),
            new Dictionary<string, string> { ["hintTxt"] = "13009" }
        );
    }
}

public static class PullRudderGallery
{
    /// <summary>The lever pulled most of the way towards its mark.</summary>
    [Gallery("PullRudderPanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<PullRudderPanel>(
            stage,
            TaskMiniGameType.PullRudder,
            2001,
            (page, board, play) =>
                play.Drag(
                    board,
                    page.HandleAt(30),
                    page.HandleAt(page.TargetAngle - 12),
                    16,
                    release: false
                )
        );
}
