using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class MainMapPanel
{
    public const float MapWidth = 1400;
    public const float MapHeight = 700;

    /// <summary>The whole deck as the main-map camera films it, framed, over a dim backdrop.</summary>
    internal static Node Layout()
    {
        var (root, frame) = MapLayouts.MapScreen(
            nameof(MainMapPanel),
            MapLayouts.MapTitleCaption,
            MapWidth,
            MapHeight
        );
        // Centred at (0, −80) on the page, as the button placement expects.
        MapLayouts.Picture(root, "mainMapRawImg", MapWidth, MapHeight).Node.At(0, -80);
        frame.At(0, -80 + 35);
        MapLayouts.CloseOverMap(root, frame);
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["title"] = MapLayouts.MapTitleCaption }
        );
    }

    /// <summary>A square button with a cool-down overlay growing from its foot and a seconds counter.</summary>
    internal static Node CoolDownButton(string name, float size, Color face, bool withIcon)
    {
        var node = Kit.Piece(name, size, size);
        var image = MapLayouts.Box(node, face, hits: true);
        var button = node.Add<Button>();
        button.TargetGraphic = image;
        if (withIcon)
        {
            var mask = Kit.Into(node, Kit.Piece("iconMask", 0, 0)).Stretch(6, 6, 6, 6);
            // The mask takes the shape of the picture it finds when added, so the picture comes first.
            MapLayouts.Box(mask, Color.White);
            mask.Add<UIMask>().ShowGraphic = false;
            var icon = Kit.Into(mask, Kit.Piece("icon", 0, 0)).Stretch(8, 8, 8, 8);
            var picture = icon.Add<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            // Clear until the facility's own icon is set.
            picture.Color = Color.Clear;
        }
        var fill = Kit.Into(node, Kit.Piece("fill", size, 0))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0);
        MapLayouts.Box(fill, new Color(0, 0, 0, 0.6f));
        var count = withIcon
            ? CountChip(node, size)
            : Kit.Into(node, Kit.Label("txtCountDown", "", font: "number", width: size));
        count.SetActive(false);
        return GameLayout.Adopt(node);
    }

    /// <summary>
    /// A facility's seconds on a dark chip of their own: once the overlay has sunk below them, bare white
    /// digits vanish into the bright face and the white icon.
    /// </summary>
    private static Node CountChip(Node button, float size)
    {
        var theme = Theme.Current;
        var count = Kit.Into(button, Kit.Piece("txtCountDown", size * 0.6f, size * 0.46f));
        // The chip is added before the digits, so they draw over it.
        MapLayouts.Box(count, new Color(0, 0, 0, 0.62f));
        var digits = count.Add<Label>();
        digits.FontSize = theme.FontSize("number");
        digits.Bold = theme.IsBold("number");
        digits.Color = theme.Colour("TextOnDark");
        digits.Alignment = Engine.Text.TextAnchor.MiddleCenter;
        digits.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        return count;
    }

    internal static Node SabotageButton()
    {
        var node = CoolDownButton(
            "BtnSabotage",
            SabotageBtnItem.FillSize,
            Theme.Current.Colour("Coral"),
            withIcon: true
        );
        node.Add<SabotageBtnItem>();
        return node;
    }

    internal static Node DoorButton()
    {
        var node = CoolDownButton(
            "BtnControlDoor",
            ControlDoorBtnItem.FillSize,
            Theme.Current.Colour("Brass"),
            withIcon: false
        );
        var glyph = Kit.Into(node, Kit.Icon("lock", "TextOnBright", 44));
        glyph.SetAsFirstSibling();
        node.FindChild("txtCountDown")!.SetAsLastSibling();
        node.Add<ControlDoorBtnItem>();
        return node;
    }
}
