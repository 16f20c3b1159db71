/*
 * Builds the fire page's node tree and a gallery scene of it in play. Layout creates both burning
 * places, the bookcase and the bin, and the panel's Active later shows the one its data names.
 * Place nests a fire picture in each spot, the shape that CollectSpots in the panel looks for. The
 * panel finds the other nodes by the names given here.
 */
using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class OutFirePanel
{
    /// <summary>
    /// The order sets the spot indices the panel uses, and the four entries cap how many fires can
    /// burn here.
    /// </summary>
    private static readonly Vector2[] ShelfFires =
    [
        new(-120, 150),
        new(110, 150),
        new(-110, -20),
        new(120, -150),
    ];
    private static readonly Vector2[] BinFires =
    [
        new(-90, 150),
        new(60, 170),
        new(-40, 40),
        new(100, 60),
    ];

    /// <summary>
    /// The burning place on the left (a bookcase in the library or a bin in the hold) with its fire spots, and the
    /// red extinguisher standing on the right, its handle ringed to show where to grab it.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(nameof(OutFirePanel), 1100, 820, out var board);
        TaskArt.Put(board, "floorImg", "outfire/floor", 960, 660, 0, -10);
        Place(board, "bookrackImg", "outfire/bookrack", new(420, 520), new(-170, 10), ShelfFires);
        Place(board, "trashBoxImg", "outfire/trashbox", new(360, 380), new(-170, -80), BinFires);
        var extinguisher = TaskArt.Put(
            board,
            "extinguisherImg",
            "outfire/extinguisher",
            180,
            340,
            320,
            -100
        );
        // The spray, its measuring point and the grab ring are children of the extinguisher, so
        // they travel with it when Step moves it.
        TaskArt.Put(extinguisher, "outFireEffect", "outfire/spray", 280, 150, -200, 120);
        TaskArt.Spot(extinguisher, "outFireEffectArea", 10, 10, -120, 122);
        TaskArt.Put(extinguisher, "catchExtinguisherArea", "outfire/grab_ring", 150, 110, 10, 120);
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.BookrackOutFire));
    }

    private static void Place(
        Node board,
        string name,
        string picture,
        Vector2 size,
        Vector2 at,
        Vector2[] fires
    )
    {
        var place = TaskArt.Put(board, name, picture, size.X, size.Y, at.X, at.Y);
        for (var i = 0; i < fires.Length; i++)
        {
            var spot = TaskArt.Spot(place, "firePoint" + i, 130, 150, fires[i].X, fires[i].Y);
            // The low pivot makes a dying fire shrink towards its base. It lies 15 above the
            // picture's lower edge, so at -60 that edge meets the spot's own at -75.
            Kit.Into(spot, TaskArt.Picture("fireImg", "outfire/fire", 130, 150))
                .Pivot(0.5f, 0.1f)
                .At(0, -60);
        }
    }
}

public static class OutFireGallery
{
    /// <summary>The extinguisher grabbed and spraying the first of the bookcase's fires.</summary>
    [Gallery("OutFirePanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<OutFirePanel>(
            stage,
            TaskMiniGameType.BookrackOutFire,
            1901,
            (page, board, play) =>
            {
                var from = page.HandlePoint;
                // The spray moves as far as the pointer does, so adding fire minus spray brings it
                // onto the fire; the extra 120 leaves it to the right.
                var to = from + page.BurningSpots[0] - page.SprayPoint + new Vector2(120, 0);
                play.Drag(board, from, to, 12, release: false);
            },
            seconds: 1.1f
        );
}
