using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class ElecSwitchPanel
{
    public const float BoardX = -40;
    public const float BoardWidth = 800;

    /// <summary>Where column i's switch stands in the board's frame.</summary>
    public static System.Numerics.Vector2 Column(int i) =>
        new(BoardX + (i + 0.5f - Columns / 2f) * (BoardWidth / Columns), -20);

    /// <summary>
    /// A fuse box of five levers in a row, each with its lamp above; the close button stays right of the box,
    /// where no column reaches.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(ElecSwitchPanel), 1100, 820, out var board);
        var box = TaskArt.Put(board, "slotsArea", "elecswitch/box", BoardWidth, 520, BoardX, 0);
        for (var i = 0; i < Columns; i++)
        {
            var at = Column(i);
            var cell = TaskArt.Spot(
                board,
                "btnSwitch" + (i + 1),
                BoardWidth / Columns,
                420,
                at.X,
                at.Y
            );
            TaskArt.Put(cell, "light", "elecswitch/light_off", 64, 64, 0, 170);
            TaskArt.Put(cell, "switchOn", "elecswitch/lever_on", 120, 260, 0, -20);
            TaskArt.Put(cell, "switchOff", "elecswitch/lever_off", 120, 260, 0, -20);
        }
        _ = box;
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.ElecSwitch));
    }
}

public static class ElecSwitchGallery
{
    /// <summary>Three of the five levers up, their lamps lit.</summary>
    [Gallery("ElecSwitchPanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<ElecSwitchPanel>(
            stage,
            TaskMiniGameType.ElecSwitch,
            2101,
            (page, board, play) =>
            {
                foreach (var i in new[] { 0, 2, 3 })
                    play.Tap(board, ElecSwitchPanel.Column(i));
            }
        );
}
