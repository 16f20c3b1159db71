using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class FixAntennaPanel
{
    public const float DishY = -200;

    /// <summary>
    /// The radio mast at night: the dish on its mount at the bottom, the signal coming in along a dashed beam
    /// with its waves, and a curved arrow on the mount showing that the dish turns by circling it.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(FixAntennaPanel), 1100, 820, out var board);
        TaskArt.Put(board, "skyImg", "antenna/sky", 960, 660, 0, -10);
        var beam = Kit.Into(board, TaskArt.Picture("waveDirLineImg", "antenna/beam", 60, 360))
            .Pivot(0.5f, 0)
            .At(0, DishY);
        var waves = TaskArt.Spot(beam, "EF_FixAntennaPanel", 0, 0, 0, 0);
        for (var i = 0; i < 3; i++)
            TaskArt.Put(waves, "wave" + i, "antenna/xinhao_002", 120 + 45 * i, 50, 0, 240 + 42 * i);
        TaskArt.Put(board, "mountImg", "antenna/mount", 240, 150, 0, DishY - 75);
        TaskArt.Put(board, "turnHintImg", "antenna/turn_hint", 420, 420, 0, DishY);
        Kit.Into(board, TaskArt.Picture("padImg", "antenna/dish", 240, 260))
            .Pivot(0.5f, 0.25f)
            .At(0, DishY);
        TaskArt.Spot(board, "inputAreaRect", 960, 660, 0, 0);
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.FixAntenna));
    }
}

public static class FixAntennaGallery
{
    /// <summary>The dish turned part of the way towards the signal, still red.</summary>
    [Gallery("FixAntennaPanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<FixAntennaPanel>(
            stage,
            TaskMiniGameType.FixAntenna,
            2201,
            (page, board, play) =>
            {
                play.Press(board, page.DishCentre + new System.Numerics.Vector2(220, 0));
                play.Circle(board, page.DishCentre, 220, 0, 40, 20);
            }
        );
}
