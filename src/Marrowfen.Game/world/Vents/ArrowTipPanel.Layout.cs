/*
 * Builds the arrow page's node tree: Layout makes a dim mask and two containers, one for vents and
 * one for tasks, and Arrow fills each with a single sample cell.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class ArrowTipPanel
{
    /// <summary>A dim ring while in a vent, and the two arrow samples, each a turned arrow button.</summary>
    internal static Node Layout()
    {
        var root = MapLayouts.Open(nameof(ArrowTipPanel));
        var mask = Kit.Into(root, Kit.Piece("maskContent", 0, 0)).Stretch();
        MapLayouts.Box(mask, new Color(0.02f, 0.03f, 0.06f, 0.35f));
        // The mask starts switched off, so nothing is dimmed until this node is activated.
        mask.SetActive(false);
        var vents = Kit.Into(root, Kit.Piece("ventArrowTipContent", 0, 0));
        Kit.Into(vents, Arrow("ventArrowTipItem", Theme.Current.Colour("Coral"), clickable: true));
        var tasks = Kit.Into(root, Kit.Piece("taskArrowTipContent", 0, 0));
        Kit.Into(tasks, Arrow("taskArrowTipItem", Theme.Current.Colour("Brass"), clickable: false));
        return GameLayout.Adopt(root);
    }

    private static Node Arrow(string name, Color colour, bool clickable)
    {
        var cell = Kit.Piece(name, 120, 120);
        var arrow = Kit.Into(cell, Kit.Piece("arrowTipBtn", 110, 110));
        var image = arrow.Add<Image>();
        image.Sprite = SpriteUtil.GetSpriteByPath(UISpritePath.arrowYellow);
        // Only a clickable arrow takes the given colour; a task arrow is drawn with plain white.
        image.Color = clickable ? colour : Color.White;
        image.PreserveAspect = true;
        // Without a button, a task arrow must not catch touches meant for what lies beneath it.
        image.RaycastTarget = clickable;
        if (clickable)
            arrow.Add<Button>().TargetGraphic = image;
        cell.Add<ArrowTipBtnItem>();
        return cell;
    }
}
