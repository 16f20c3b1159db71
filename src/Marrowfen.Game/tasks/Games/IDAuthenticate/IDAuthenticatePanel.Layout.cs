using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class IDAuthenticatePanel
{
    /// <summary>
    /// The crew pass in its slot at the left and the card reader at the right, with an arrow between; the reader
    /// glows yellow while idle and blue while it reads.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(IDAuthenticatePanel), 1100, 780, out var board);
        TaskArt.Put(board, "deskImg", "idcard/desk", 960, 620, 0, -10);
        TaskArt.Put(board, "slotImg", "idcard/slot", 340, 250, -250, -40);
        TaskArt.Spot(board, "cardOriganPosNode", 10, 10, -250, -40);
        TaskArt.Put(board, "arrowImg", "idcard/arrow", 160, 80, 20, -40);
        TaskArt.Put(board, "readerImg", "idcard/reader", 360, 420, 250, -40);
        TaskArt.Put(board, "yellowPadImg", "idcard/pad_yellow", 300, 200, 250, -10);
        TaskArt.Put(board, "bluePadImg", "idcard/pad_blue", 300, 200, 250, -10);
        TaskArt.Spot(board, "authenticatePosNode", 10, 10, 250, -10);
        var effect = TaskArt.Put(board, "IDAuthenticatePanel_01", "idcard/scan", 320, 60, 250, -10);
        effect.SetActive(false);
        var card = TaskArt.Put(board, "idCardImg", "idcard/card", 300, 190, -250, -40);
        Kit.Into(card, Kit.Label("idNameTxt", "", "small", "TextOnBright", width: 200)).At(40, -40);
        // Dark on the light wood of the desk: the teal of the kit's "yes" is too pale against it.
        Kit.Into(board, Kit.Label("authingTxt", "", "label", "TextOnBright", width: 320))
            .At(250, 200);
        Kit.Into(board, Kit.Label("successTipTxt", "", "label", "LagoonLip", width: 320))
            .At(250, 200);
        Kit.Into(board, Kit.Label("hintTxt", "", "small", "TextOnBright", width: 800)).At(0, -270);
        return TaskArt.Adopt(
            root,
            TaskArt.TitleOf(TaskMiniGameType.IDAuthenticate),
            new Dictionary<string, string>
            {
                ["authingTxt"] = "13006",
                ["successTipTxt"] = "13007",
                ["hintTxt"] = "13008",
            }
        );
    }
}

public static class IDAuthenticateGallery
{
    /// <summary>The pass held on the reader, which reads it in blue.</summary>
    [Gallery("IDAuthenticatePanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<IDAuthenticatePanel>(
            stage,
            TaskMiniGameType.IDAuthenticate,
            701,
            (page, board, play) => play.Drag(board, page.CardHome, page.Reader, 12, release: false),
            seconds: 1f
        );
}
