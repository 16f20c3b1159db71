/*
 * Builds the stove page and its gallery sample. The node names must match the strings that OnAwake
 * and CookingFoodItem.Bind look up. The three tips share one place, as do the three dial pictures,
 * and the panel's Look and its callers keep at most one of each visible during play. One bowl is
 * built here; Active passes it to GetCellItem for all four slots.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class CookingPanel
{
    internal const string Art = "cooking";

    /// <summary>
    /// Text id of a food's name: food 2 gives "13642". The invariant culture keeps the id free of
    /// local number formats.
    /// </summary>
    public static string FoodNameId(int foodId) =>
        (13640 + foodId).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A galley range: the pot on the stove with the start dial beside it, and along the counter four
    /// ingredient bowls, each ticked once it is in.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(CookingPanel),
            TaskMiniGameType.Cooking,
            1400,
            900
        );
        DeviceArt.Picture(board, "stoveImg", Art, "stove", 700, 340, -150, 170);
        DeviceArt.Picture(board, "potImg", Art, "pot", 320, 240, -150, 200);
        DeviceArt.Picture(board, "cookingImg", Art, "pot_cooking", 320, 300, -150, 230);
        DeviceArt.Picture(board, "waitingIconImg", Art, "dial_idle", 170, 170, 360, 170);
        DeviceArt.Picture(board, "startIconImg", Art, "dial_start", 170, 170, 360, 170).Button();
        DeviceArt.Picture(board, "cookingIconImg", Art, "dial_cooking", 170, 170, 360, 170);
        var tips = Kit.Into(board, Kit.Piece("tips", 1200, 60)).At(0, -42);
        DeviceArt.Caption(tips, "selectFoodTipImg", "13625", 1200, 0, 0, "heading", "Ivory");
        DeviceArt.Caption(tips, "startTipImg", "13626", 1200, 0, 0, "heading", "Brass");
        DeviceArt.Caption(tips, "cookingCompleteTipImg", "13627", 1200, 0, 0, "heading", "Lagoon");
        DeviceArt.Picture(board, "counterImg", Art, "counter", 1240, 300, 0, -230);
        var foods = Kit.Into(board, Kit.Piece("foodsContent", 1160, 260)).At(0, -220);
        // Four cells of 260 and three gaps of 30 take 1130 of the row's 1160, so a fifth slot
        // would not fit.
        var row = foods.Add<HorizontalLayout>();
        row.Spacing = 30;
        row.ChildAlignment = Alignment.MiddleCenter;
        var cell = Kit.Into(foods, Kit.Piece("cookingFoodItem", 260, 250));
        DeviceArt.Picture(cell, "unselectBg", Art, "bowl", 240, 240);
        DeviceArt.Picture(cell, "selectBg", Art, "bowl_picked", 240, 240);
        // Picture turns touches off, so the food has to turn them on again for the click that Bind
        // attaches.
        DeviceArt.Picture(cell, "foodImg", Art, "food_0", 170, 170, 0, 20).Touchable();
        Kit.Into(cell, Kit.Label("foodNameTxt", "", "label", "TextOnBright", width: 220))
            .At(0, -88);
        return GameLayout.Adopt(root);
    }

    /// <summary>
    /// One of the two missing slots gets filled, so the sample stays in the picking look with three
    /// bowls ticked and one open.
    /// </summary>
    [Gallery(nameof(CookingPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<CookingPanel>(
            stage,
            new CookingData
            {
                gameType = TaskMiniGameType.Cooking,
                targetFoodCount = 2,
                cookingTime = 3,
            },
            page => page.OnFoodSelected(page.Unpicked[0])
        );
}
