using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class ThemalImagingPanel
{
    /// <summary>The crew map under a heat tint, a head counter per room, and the notice for blocked tasks.</summary>
    internal static Node Layout()
    {
        var w = MainMapPanel.MapWidth;
        var h = MainMapPanel.MapHeight;
        var (root, frame) = MapLayouts.MapScreen(
            nameof(ThemalImagingPanel),
            MapLayouts.ThermalCaption,
            w,
            h
        );
        frame.At(-20, -80 + 35);
        var picture = MapLayouts.Picture(root, "mainMapimg", w, h);
        picture.Node.At(-20, -80);
        picture.Color = new Color(0.55f, 0.75f, 1f, 1);
        // Only the size reference for placing the counters; the map shown is the picture below it.
        var reference = MapLayouts.Picture(root, "mainMapRawImg", w, h);
        reference.Node.At(-20, -80);
        reference.Color = Color.Clear;
        var notice = Kit.Into(root, Kit.Piece("canNotDoTaskImg", 900, 140)).At(-20, -80);
        MapLayouts.Box(notice, new Color(0.1f, 0.05f, 0.08f, 0.85f));
        Kit.Into(notice, Kit.Label("blockedTxt", font: "heading", colour: "Coral", width: 860));
        notice.SetActive(false);
        MapLayouts.CloseOverMap(root, frame);
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["title"] = MapLayouts.ThermalCaption,
                ["blockedTxt"] = MapLayouts.BlockedCaption,
            }
        );
    }

    public const string HeatHeadPicture = "world/Thermal/heatHead";

    /// <summary>Ten heat heads in two rows; the page shows as many as the room holds.</summary>
    internal static Node PlayerDetail()
    {
        var node = Kit.Piece("ThemalImagingPlayerDetail", 150, 60);
        var picture = WorldSprites.Load(HeatHeadPicture);
        for (var i = 0; i < 10; i++)
        {
            var head = Kit.Into(node, Kit.Piece("head_" + i, 28, 28))
                .At(-60 + (i % 5) * 30, i < 5 ? 14 : -14);
            // Alternating warmth, so that heads standing close still read as separate bodies.
            var image = MapLayouts.Box(
                head,
                i % 2 == 0 ? new Color(1f, 0.42f, 0.2f, 1) : new Color(1f, 0.75f, 0.25f, 1)
            );
            image.Sprite = picture;
            image.PreserveAspect = true;
            head.SetActive(false);
        }
        return node;
    }
}
