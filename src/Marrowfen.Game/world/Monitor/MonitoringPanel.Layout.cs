using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class MonitoringPanel
{
    // The views stand this far apart; a player's icon is this big and floats this far over its point.
    private const float ViewGap = 10;
    private const float IconSize = 40;
    private const float IconLift = 30;

    /// <summary>A console frame of aspect 2174 : 950 holding four views, the noise and error sign, and the close button.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(MonitoringPanel), dim: true);
        var frame = Kit.Into(root, Kit.Piece("monitoringBg", 1900, 1900 * _targetH / _targetW));
        MapLayouts.Box(frame, new Color(0.16f, 0.13f, 0.12f, 1), hits: true);
        var bezel = Kit.Into(frame, Kit.Piece("bezel", ViewWidth * 2 + 60, ViewHeight * 2 + 60))
            .At(0, 10);
        MapLayouts.Box(bezel, new Color(0.05f, 0.05f, 0.06f, 1));
        var maskNode = Kit.Into(bezel, Kit.Piece("mask", ViewWidth * 2 + 20, ViewHeight * 2 + 20));
        maskNode.Add<UIMask>().ShowGraphic = false;
        MapLayouts.Box(maskNode, Color.Black);
        var tv = Kit.Into(maskNode, Kit.Piece("tvContent", 0, 0)).Stretch();
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -(ViewWidth + ViewGap) / 2 : (ViewWidth + ViewGap) / 2;
            var y = i < 2 ? (ViewHeight + ViewGap) / 2 : -(ViewHeight + ViewGap) / 2;
            MapLayouts.Picture(tv, "tv_" + i, ViewWidth, ViewHeight).Node.At(x, y);
        }
        var noise = Kit.Into(maskNode, Kit.Piece("noiseContent", 0, 0)).Stretch();
        MapLayouts.Box(noise, new Color(0.35f, 0.36f, 0.38f, 1));
        for (var row = 0; row < 24; row++)
        {
            var band = Kit.Into(noise, Kit.Piece("band_" + row, 0, 6))
                .Anchor(0, 0, 1, 0)
                .Pivot(0.5f, 0)
                .At(0, row * 28 + (row * 7 % 11));
            MapLayouts.Box(band, new Color(0.7f, 0.72f, 0.75f, 0.35f + (row % 3) * 0.15f));
        }
        noise.SetActive(false);
        var error = Kit.Into(maskNode, Kit.Piece("errorImg", 760, 150));
        MapLayouts.Box(error, new Color(0.1f, 0.02f, 0.03f, 0.9f));
        Kit.Into(error, Kit.Label("errorTxt", font: "title", colour: "Coral", width: 720));
        error.SetActive(false);

        // The icon floats over the head of the one it marks, as a head label does, so that the person shows
        // beneath it on the small views.
        var icon = Kit.Into(maskNode, Kit.Piece("headHUDItem", IconSize, IconSize));
        var image = Kit.Into(icon, Kit.Piece("Image", IconSize, IconSize)).At(0, IconLift);
        var tint = Kit.Into(image, Kit.Piece("playerNumImg", IconSize, IconSize));
        MapLayouts.Box(tint, Color.White);
        Kit.Into(tint, Kit.Label("Txt_Num", "1", font: "badge", colour: "TextOnBright", width: 40));

        Kit.Into(frame, Kit.Label("title", font: "title", colour: "Brass", width: 800))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -34);
        // The frame spans the whole width of a wide window: the button keeps the screen's margin.
        Kit.Into(frame, Kit.IconButton("btnClose", "close", Tone.Danger))
            .Anchor(1, 1, 1, 1)
            .At(-88, -80);
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["title"] = MapLayouts.CamerasCaption,
                ["errorTxt"] = MapLayouts.NoSignalCaption,
            }
        );
    }
}
