/*
 * Builds the node tree of the vending machine and a gallery sample of it. The node names are the
 * ones the panel and its slot cells look up through Find. Only one slot is laid out, as the
 * template from which the panel gets its six cells, and pictures named goods_0 are placeholders
 * until the panel sets the sprite for the goods in play.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class VendingMachinePanel
{
    internal const string Art = "vending";

    /// <summary>
    /// A lit vending machine: six slots behind its glass, a shopping note pinned beside it with the sketch of
    /// what to buy, and a card reader to hold a finger on. What is bought drops into the tray below.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(VendingMachinePanel),
            TaskMiniGameType.VendingMachine,
            1400,
            900
        );
        DeviceArt.Picture(board, "machineImg", Art, "machine", 760, 740, -220, 0);
        var content = Kit.Into(board, Kit.Piece("goodsContent", 600, 470)).At(-240, 90);
        var grid = content.Add<GridLayout>();
        // Three columns take 3 * 180 + 2 * 20 = 580 of the 600 width, and two rows take 2 * 220 +
        // 30 = 470, the full height. Changing the cell size or the slot count means working this
        // out again.
        grid.CellSize = new(180, 220);
        grid.Spacing = new(20, 30);
        grid.Columns = 3;
        grid.ChildAlignment = Alignment.MiddleCenter;
        var cell = Kit.Into(content, Kit.Piece("vendingGoodsItem", 180, 220));
        DeviceArt.Picture(cell, "unselectBg", Art, "slot", 180, 220);
        DeviceArt.Picture(cell, "selectBg", Art, "slot_selected", 180, 220);
        DeviceArt.Picture(cell, "sellOutImg", Art, "sold_out", 150, 150, 0, 10);
        // The picture itself takes the click, as VendingGoodsItem hangs its handler on goodsImg.
        DeviceArt.Picture(cell, "goodsImg", Art, "goods_0", 140, 170, 0, 14).Touchable();
        DeviceArt.Picture(board, "noteImg", Art, "note", 420, 340, 370, 170);
        DeviceArt.Picture(board, "goodsSketchImg", Art, "goods_0_empty", 140, 170, 370, 150);
        DeviceArt
            .Picture(board, "payInputAreaNode", Art, "reader", 300, 200, 370, -150)
            .Touchable();
        // The three captions lie on top of each other, so the panel must show no more than one at
        // a time.
        var tips = Kit.Into(board, Kit.Piece("tips", 520, 60)).At(370, -300);
        DeviceArt.Caption(tips, "selectGoodsTipImg", "13629", 520, 0, 0, "label", "Ivory");
        DeviceArt.Caption(tips, "payTipImg", "13630", 520, 0, 0, "label", "Brass");
        DeviceArt.Caption(tips, "paySuccessImg", "13631", 520, 0, 0, "label", "Lagoon");
        DeviceArt.Picture(board, "doAnimGoodsImg", Art, "goods_0", 140, 170);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(VendingMachinePanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<VendingMachinePanel>(
            stage,
            new VendingMachineData
            {
                gameType = TaskMiniGameType.VendingMachine,
                goodsIds = [0, 1, 2, 3],
                targetGoodsId = 0,
                payTime = 1,
            },
            page =>
            {
                // The slots are shuffled, so the goods is found by its id and not by a fixed slot.
                var cell = page.Goods.First(c => c.GoodsId == 0);
                page.OnGoodsSelected(cell.Index, cell.GoodsId);
            }
        );
}
