using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class LinkWirePanel
{
    public const float SocketGap = 300;
    public const float TopY = 190;
    public const float BottomY = -220;

    /// <summary>Where top socket i sits in the board's frame.</summary>
    public static System.Numerics.Vector2 TopSocket(int i) => new((i - 1) * SocketGap, TopY);

    /// <summary>Where bottom socket j (colour j) sits in the board's frame.</summary>
    public static System.Numerics.Vector2 BottomSocket(int j) => new((j - 1) * SocketGap, BottomY);

    /// <summary>
    /// A junction box: a steel rail of three live sockets at the top, each with its coloured wire stub and a lamp,
    /// and a rail of three sockets ringed in the wire colours at the bottom.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(LinkWirePanel), 1100, 820, out var board);
        TaskArt.Put(board, "boxImg", "linkwire/box", 960, 660, 0, -10);
        TaskArt.Put(board, "topRailImg", "linkwire/rail", 900, 130, 0, TopY);
        TaskArt.Put(board, "bottomRailImg", "linkwire/rail", 900, 130, 0, BottomY);
        var wires = TaskArt.Spot(board, "flexWireImgContent", 0, 0, 0, 0);
        for (var i = 0; i < GameConst.LinkWireCount; i++)
            Kit.Into(wires, TaskArt.Picture("flexWireImg" + i, "linkwire/linkWire_0", 34, 200))
                .Pivot(0.5f, 0);
        var top = TaskArt.Spot(board, "topLinkNodeContent", 0, 0, 0, 0);
        var bottom = TaskArt.Spot(board, "bottomLinkNodeContent", 0, 0, 0, 0);
        for (var i = 0; i < GameConst.LinkWireCount; i++)
        {
            var x = (i - 1) * SocketGap;
            TaskArt.Put(top, "topNode" + i, "linkwire/socket_live", 100, 100, x, TopY);
            TaskArt.Put(bottom, "bottomNode" + i, "linkwire/socket_" + i, 100, 100, x, BottomY);
        }
        var cells = TaskArt.Spot(
            board,
            "linkItemContent",
            3 * 200 + 2 * (SocketGap - 200),
            200,
            0,
            TopY - 10
        );
        var row = cells.Add<HorizontalLayout>();
        row.Spacing = SocketGap - 200;
        row.ChildAlignment = Alignment.MiddleCenter;
        var cell = Kit.Into(cells, Kit.Piece("linkWireItem", 200, 200));
        TaskArt.Put(cell, "wireImg", "linkwire/linkWire_0", 34, 90, 0, -50);
        TaskArt.Put(cell, "grayLightImg", "linkwire/lamp_gray", 44, 44, 84, 44);
        TaskArt.Put(cell, "greenLightImg", "linkwire/lamp_green", 44, 44, 84, 44);
        TaskArt.Put(cell, "redLightImg", "linkwire/lamp_red", 44, 44, 84, 44);
        TaskArt.Put(board, "EF_Spark", "linkwire/spark", 150, 150, 0, 0);
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.LinkWire));
    }
}

public static class LinkWireGallery
{
    /// <summary>One wire linked and lit green, a second one dragged halfway across the box.</summary>
    [Gallery("LinkWirePanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<LinkWirePanel>(
            stage,
            TaskMiniGameType.LinkWire,
            1301,
            (page, board, play) =>
            {
                var first = page.TopColours.ToList().IndexOf(0);
                play.Drag(board, LinkWirePanel.TopSocket(first), LinkWirePanel.BottomSocket(0));
                var second = page.TopColours.ToList().IndexOf(2);
                play.Drag(board, LinkWirePanel.TopSocket(second), new(40, -60), release: false);
            }
        );
}
