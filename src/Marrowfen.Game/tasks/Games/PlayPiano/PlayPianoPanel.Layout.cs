/*
 * Builds the piano page's node tree and a gallery sample of it. Layout makes one lamp and one key,
 * and the panel's Active uses them as the cells for its five lamps and seven keys. Each holds all
 * its coloured pictures stacked in one place, and the item classes show one at a time. The nodes
 * are found by name, so the names must match the lookups in the panel and its items.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class PlayPianoPanel
{
    /// <summary>
    /// Also used by PianoKeyItem to pick the number picture for its key.
    /// </summary>
    internal const string Art = "piano";

    /// <summary>
    /// The lid and keyboard of the lounge's grand piano: five lamps on the fallboard, a hint plate, and seven
    /// numbered keys that light brown as the piano plays them.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(PlayPianoPanel),
            TaskMiniGameType.PlayPiano,
            1400,
            840
        );
        DeviceArt.Picture(board, "pianoImg", Art, "piano", 1260, 708, 0, 0);
        DeviceArt.Picture(board, "imagePianoTips", Art, "piano_tips_1", 110, 110, -380, 250);
        // The hint ends short of the lamps, which keep to the plate's right end; a long one takes two lines.
        var tips = Kit.Into(board, Kit.Label("tipsTxt", "", "heading", "Ivory", width: 500))
            .At(-70, 250);
        // Centred at -70 with width 500, the hint ends at 180, and the lamp row begins at 210.
        tips.R().SizeDelta = new(500, 110);
        var tipsLabel = tips.Get<Engine.UI.Widgets.Label>()!;
        tipsLabel.Alignment = Engine.Text.TextAnchor.MiddleLeft;
        tipsLabel.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        var lamps = Kit.Into(board, Kit.Piece("lightPointContent", 380, 70)).At(400, 250);
        var lampRow = lamps.Add<HorizontalLayout>();
        // Five lamps of 60 with four gaps of 18 take 372 of the row's 380.
        lampRow.Spacing = 18;
        lampRow.ChildAlignment = Alignment.MiddleCenter;
        var lamp = Kit.Into(lamps, Kit.Piece("lightPointItem", 60, 60));
        DeviceArt.Picture(lamp, "grayPointImg", Art, "light_gray", 60, 60);
        DeviceArt.Picture(lamp, "greenPointImg", Art, "light_green", 60, 60);
        DeviceArt.Picture(lamp, "redPointImg", Art, "light_red", 60, 60);
        var keys = Kit.Into(board, Kit.Piece("dynamicKeyContent", 1150, 440)).At(0, -110);
        var keyRow = keys.Add<HorizontalLayout>();
        // Seven keys of 150 with six gaps of 8 take 1098 of the row's 1150.
        keyRow.Spacing = 8;
        keyRow.ChildAlignment = Alignment.MiddleCenter;
        // The key node itself must be touchable, because PianoKeyItem puts its click handler on it
        // and not on a picture.
        var key = Kit.Into(keys, Kit.Piece("pianoKeyItem", 150, 430)).Touchable();
        DeviceArt.Picture(key, "whiteKeyImg", Art, "key_white", 150, 430);
        DeviceArt.Picture(key, "brownKeyImg", Art, "key_brown", 150, 430);
        DeviceArt.Picture(key, "greenKeyImg", Art, "key_green", 150, 430);
        DeviceArt.Picture(key, "redKeyImg", Art, "key_red", 150, 430);
        DeviceArt.Picture(key, "pianoKey", Art, "piano_key_1", 70, 70, 0, -150);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(PlayPianoPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<PlayPianoPanel>(
            stage,
            new PlayPianoData { gameType = TaskMiniGameType.PlayPiano, keyCount = 4 },
            page =>
            {
                // Sets up the second of four stages by hand. It needs a page whose Active has run,
                // since the lamps, keys and order are empty before that.
                page.lights[0].OnShowGreedPoint();
                page._targetIdx = 1;
                page.ShowTip(1);
                page.keys[page._curClickIdxLst[0]].OnAutoClick();
            }
        );
}
