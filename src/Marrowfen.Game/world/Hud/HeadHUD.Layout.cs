/*
 * Builds the node tree that HeadHUDPanel and HeadHUDItem look up by name, so a renamed piece has
 * to be renamed in their Find calls too. The single headHUDItem is the sample from which the panel
 * gets its cells, and it starts hidden along with its optional marks.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class HeadHUDPanel
{
    /// <summary>A layer over the world with one label sample: a flag with the number above the name.</summary>
    internal static Node Layout()
    {
        var root = Kit.Piece(nameof(HeadHUDPanel), 0, 0).Stretch();
        var content = Kit.Into(root, Kit.Piece("headHUDContent", 0, 0)).Stretch();
        content.Add<HeadLabelSpacing>();
        var item = Kit.Into(content, Kit.Piece("headHUDItem", 260, 120));
        // Sizes and offsets agree with the footprint constants in HeadHUDItem: the flag's top is
        // 22 + 28 = 50, the plate's foot -26 - 20 = -46, and the microphone's outer edge 52 + 18 =
        // 70. Change them together, since HalfWidth relies on them.
        var flag = Kit.Into(item, Kit.Piece("playerNumImg", 56, 56)).At(0, 22);
        var image = flag.Add<Image>();
        image.Sprite = WorldSprites.Load("world/HeadHUD/flagBg_Normal");
        image.RaycastTarget = false;
        Kit.Into(flag, Kit.Label("Txt_Num", "", "badge", "TextOnDark", width: 56)).At(0, 2);
        // A see-through dark plate keeps the name legible over pale floors; the label fits it to the name.
        var plate = Kit.Into(item, Kit.Piece("nickNameBg", 120, 40)).At(0, -26);
        var plateImage = Kit.Sliced(plate, "toast");
        plateImage.Color = new Color(1, 1, 1, 0.7f);
        plateImage.RaycastTarget = false;
        var name = Kit.Into(
                item,
                Kit.Label("nickNameTxt", "", "small", "TextOnDark", TextAnchor.MiddleCenter, 260)
            )
            .At(0, -26);
        name.Get<Label>()!.RaycastTarget = false;
        var owner = Kit.Into(item, Kit.Icon("lock", "Brass", 34, "roomOwner")).At(-48, 22);
        owner.SetActive(false);
        var mic = Kit.Into(item, Kit.Icon("mic_on", "Lagoon", 36, "micImg")).At(52, 22);
        var fill = Kit.Into(mic, Kit.Piece("micFill", 36, 6)).At(0, -24);
        var bar = fill.Add<Image>();
        bar.Color = Theme.Current.Colour("Lagoon");
        bar.Kind = ImageKind.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Starts empty; GetSpeakVolume fills it from the voice level, so a level of 10 gives (10 +
        // 40) / 100 = 0.5.
        bar.FillAmount = 0;
        mic.SetActive(false);
        Kit.Into(item, Kit.Icon("cross", "Coral", 34, "iconBlind")).At(-52, -26).SetActive(false);
        item.SetActive(false);
        return GameLayout.Adopt(root);
    }
}
