using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class BodyCheckPanel
{
    /// <summary>
    /// The ship's doctor's scanner: a body outline in a glass booth with a scan bar beneath it, and the medical
    /// card at the right whose five lines fill in as the scan runs.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(BodyCheckPanel), 1100, 780, out var board);
        TaskArt.Put(board, "boothImg", "bodycheck/booth", 380, 520, -250, 20);
        TaskArt.Put(board, "roleImg", "bodycheck/check_boy", 220, 400, -250, 30);
        TaskArt.Put(board, "barBgImg", "bodycheck/bar_bg", 380, 44, -250, -270);
        var bar = TaskArt.Put(board, "progressImg", "bodycheck/bar_fill", 372, 36, -250, -270);
        var fill = bar.Get<Image>()!;
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        TaskArt.Put(board, "cardImg", "bodycheck/card", 460, 540, 220, 0);
        Kit.Into(board, Kit.Label("scanTxt", "", "label", "TextOnBright", width: 400)).At(220, 220);
        var names = new[] { "nickNameTxt", "sexTxt", "bmiTxt", "rbcTxt", "hrTxt" };
        var captions = new[] { "13960", "", "13961", "13962", "13963" };
        for (var i = 0; i < names.Length; i++)
        {
            var y = 130 - i * 78;
            Kit.Into(
                    board,
                    Kit.Label("cap" + i, "", "small", "TextOnBright", TextAnchor.MiddleLeft, 170)
                )
                .At(100, y);
            Kit.Into(
                    board,
                    Kit.Label(names[i], "", "label", "TextOnBright", TextAnchor.MiddleLeft, 230)
                )
                .At(300, y);
        }
        var ids = new Dictionary<string, string> { ["scanTxt"] = "13005" };
        for (var i = 0; i < captions.Length; i++)
            if (captions[i].Length > 0)
                ids["cap" + i] = captions[i];
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.BodyCheck), ids);
    }
}

public static class BodyCheckGallery
{
    /// <summary>Halfway through the scan: the bar half full and the card part written.</summary>
    [Gallery("BodyCheckPanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<BodyCheckPanel>(
            stage,
            TaskMiniGameType.BodyCheck,
            401,
            (_, _, _) => { },
            seconds: 4.4f
        );
}
