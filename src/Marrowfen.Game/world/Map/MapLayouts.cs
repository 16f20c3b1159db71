using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Layout pieces the map pages share.</summary>
internal static class MapLayouts
{
    public const string MapTitleCaption = "12500";
    public const string NoShotsCaption = "12501";
    public const string BlockedCaption = "12502";
    public const string MainMapCaption = "12503";
    public const string AlbumCaption = "12504";
    public const string ThermalCaption = "12505";
    public const string CamerasCaption = "12506";
    public const string NoSignalCaption = "12507";

    /// <summary>A kit button whose caption node is named for its text id.</summary>
    public static Node Button(string name, Tone tone, string captionName, float width = 220)
    {
        var node = Kit.Button(name, tone, width: width);
        node.FindChild("Text")!.Name = captionName;
        return node;
    }

    /// <summary>A page root over the whole canvas that lets touches through where it draws nothing.</summary>
    public static Node Open(string name) => Kit.Piece(name, 0, 0).Stretch();

    public static RawImage Picture(Node parent, string name, float width, float height)
    {
        var node = Kit.Into(parent, Kit.Piece(name, width, height));
        var image = node.Add<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    public static Image Box(Node node, Color colour, bool hits = false)
    {
        var image = node.Add<Image>();
        image.Color = colour;
        image.RaycastTarget = hits;
        return image;
    }

    /// <summary>A framed map with a dim backdrop ("blackBg", a button) and a back button ("goBackBtn").</summary>
    public static (Node Root, Node Frame) MapScreen(
        string name,
        string caption,
        float width,
        float height
    )
    {
        var root = Kit.Piece(name, 0, 0).Stretch();
        var backdrop = Kit.Into(root, Kit.Piece("blackBg", 0, 0)).Stretch();
        Box(backdrop, Theme.Current.Colour("Dim"), hits: true);
        backdrop.Add<Button>();
        var frame = Kit.Into(root, Kit.Piece("frame", width + 40, height + 110)).At(0, -20);
        Box(frame, Theme.Current.Colour("Card"), hits: true);
        Kit.Into(frame, Kit.Label("title", font: "title", width: width))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -40);
        Kit.Into(frame, Kit.IconButton("goBackBtn", "close", Tone.Danger))
            .Anchor(1, 1, 1, 1)
            .At(-10, -10);
        return (root, frame);
    }

    /// <summary>
    /// Lifts the frame's close button onto a clear copy of the frame laid last on the page, so the map picture
    /// added after the frame does not cover the button's lower half.
    /// </summary>
    public static void CloseOverMap(Node root, Node frame)
    {
        var over = Kit.Into(root, Kit.Piece("frameTop", 0, 0));
        over.R().SizeDelta = frame.R().SizeDelta;
        over.R().AnchoredPosition = frame.R().AnchoredPosition;
        frame.FindChild("goBackBtn")!.SetParent(over, keepWorldPosition: false);
    }
}
