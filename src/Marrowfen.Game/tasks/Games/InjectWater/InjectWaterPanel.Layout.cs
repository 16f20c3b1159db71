/*
 * Builds the node tree of the pool inlet page, with its valve wheel, pipe and turning hints, and a
 * gallery sample with the wheel part way round. Layout stacks matching pictures on shared
 * positions, so their sizes and coordinates should be changed together. Sample opens the page with
 * data for two turns and then sets the wheel's rotation directly.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class InjectWaterPanel
{
    internal const string Art = "valve";

    /// <summary>The pool's inlet: a pipe running into the pool's edge, its valve wheel, and which way to turn.</summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(InjectWaterPanel),
            TaskMiniGameType.PoolTurnOnValve,
            1300,
            840
        );
        // The full and empty pictures of the pool, and of the pipe below, match in size and
        // position, so the two states line up.
        DeviceArt.Picture(board, "poolImg", Art, "pool", 1200, 200, 0, -250);
        DeviceArt.Picture(board, "poolImg_empty", Art, "pool_empty", 1200, 200, 0, -250);
        DeviceArt.Picture(board, "pipeImg_empty", Art, "pipe_empty", 1100, 300, 0, -10);
        DeviceArt.Picture(board, "pipeImg_full", Art, "pipe_full", 1100, 300, 0, -10);
        DeviceArt.Picture(board, "waterEdgeImg", Art, "water_edge", 200, 220, 470, -190);
        // The same size as the wheel but 10 units left and down, which makes it read as a shadow.
        DeviceArt.Picture(board, "valveShadowImg", Art, "wheel_shadow", 380, 380, -260, 20);
        DeviceArt.Picture(board, "valveImg", Art, "wheel", 380, 380, -250, 30).Touchable();
        // The two hints share one spot, and each caption is a child of its arrow, so hiding an
        // arrow hides its text as well.
        var on = DeviceArt.Picture(board, "rotateTipImg_1", Art, "turn_cw", 150, 150, 250, 250);
        DeviceArt.Caption(on, "tipTxt", "13612", 600, 0, -110, "label", "Ivory");
        var off = DeviceArt.Picture(board, "rotateTipImg_2", Art, "turn_ccw", 150, 150, 250, 250);
        DeviceArt.Caption(off, "tipTxt", "13613", 600, 0, -110, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(InjectWaterPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<InjectWaterPanel>(
            stage,
            new InjectWaterData
            {
                gameType = TaskMiniGameType.PoolTurnOnValve,
                rotateTurns = 2,
                isOpen = true,
            },
            page =>
            {
                // About 63 degrees clockwise, as the negative angle turns that way with y pointing
                // up. The wheel and its shadow take the same rotation, or their spokes would part.
                var turn = System.Numerics.Quaternion.CreateFromAxisAngle(
                    System.Numerics.Vector3.UnitZ,
                    -1.1f
                );
                page.valveImg!.LocalRotation = turn;
                page.valveShadowImg!.LocalRotation = turn;
            }
        );
}
