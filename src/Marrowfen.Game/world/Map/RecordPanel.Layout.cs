/*
 * Builds the two node trees of the album: the page, a dialog around a scrolling list, and the row
 * that stands for one round. The other half of the class finds its parts by node name or path, so
 * names such as "Scroll View", "No_Text", "Metting_text" and "Images/ImageBase" must change in
 * both places together. The row holds a single picture cell, which takes a round's first picture
 * and is then cloned for the later ones.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class RecordPanel
{
    /// <summary>A dialog holding a scrolling list of rounds, each a row of numbered minimap pictures.</summary>
    internal static Node Layout()
    {
        var list = Kit.ScrollList("Scroll View", 1300, 560, []);
        var content = list.FindChild("Viewport/Content")!;
        var stack = content.GetOrAdd<VerticalLayout>();
        stack.Spacing = 20;
        stack.ControlChildWidth = true;
        // The content takes its height from its rows, and ScrollDown compares that height with the
        // view's to place the list.
        content.GetOrAdd<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var body = Kit.Piece("body", 1300, 560);
        Kit.Into(body, list);
        Kit.Into(body, Kit.Label("No_Text", font: "heading", colour: "TextMuted", width: 900));
        var root = Kit.Dialog(
            title: Kit.Label("title"),
            close: "btnClose",
            body: body,
            width: 1420,
            height: 760,
            name: nameof(RecordPanel)
        );
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["title"] = MapLayouts.AlbumCaption,
                ["No_Text"] = MapLayouts.NoShotsCaption,
            }
        );
    }

    /// <summary>One round: its title above a row of pictures, the first cell "Images/ImageBase".</summary>
    internal static Node Item()
    {
        var node = Kit.Piece("RecordItem", 1260, 300);
        node.GetOrAdd<LayoutElement>().PreferredHeight = 300;
        Kit.Into(
                node,
                Kit.Label(
                    "Metting_text",
                    font: "heading",
                    colour: "Brass",
                    align: TextAnchor.MiddleLeft,
                    width: 600
                )
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(10, 0);
        // Anchored along the row's bottom edge: the offsets below replace the zero width with the
        // row's full width and set a height of 240, which leaves 60 of the row's 300 for the
        // title.
        var images = Kit.Into(node, Kit.Piece("Images", 0, 240)).Anchor(0, 0, 1, 0).Pivot(0, 0);
        images.R().OffsetMin = new(0, 0);
        images.R().OffsetMax = new(0, 240);
        var row = images.GetOrAdd<HorizontalLayout>();
        row.Spacing = 16;
        row.ChildAlignment = Alignment.MiddleLeft;
        var cell = Kit.Piece("ImageBase", 230, 230);
        cell.GetOrAdd<LayoutElement>().PreferredWidth = 230;
        MapLayouts.Box(cell, Theme.Current.Colour("BrassBottom"));
        MapLayouts.Picture(cell, "shot", 218, 218);
        // The label starts as "1", so NewEntry writes a number only when the first readable
        // picture is a later one.
        var number = Kit.Into(
                cell,
                Kit.Label("number", "1", font: "number", colour: "Ivory", width: 60)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(8, -4);
        _ = number;
        Kit.Into(images, cell);
        return GameLayout.Adopt(node);
    }
}
