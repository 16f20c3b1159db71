using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Building blocks of the device pages: the framed board every device sits on and its drawn parts, loaded
/// from the device's own picture folder.
/// </summary>
public static class DeviceArt
{
    /// <summary>The picture "tasks/<paramref name="device"/>/<paramref name="name"/>".</summary>
    public static Sprite? Sprite(string device, string name) => TaskArt.Sprite(device + "/" + name);

    /// <summary>
    /// A dialog with the type's title and a close button "btnClose" at its corner; the device is built into
    /// the returned board, whose frame is centred.
    /// </summary>
    public static (Node Root, Node Board) Frame(
        string pageName,
        TaskMiniGameType type,
        float width,
        float height
    )
    {
        var root = Kit.Dialog(
            title: Kit.Label("Title"),
            close: "btnClose",
            width: width,
            height: height,
            name: pageName
        );
        var frame = root.FindChild("Frame")!;
        var board = Kit.Into(frame, Kit.Well("board", 0, 0)).Stretch(40, 40, 40, 84);
        // The close button overlaps the board's corner, so it must draw and take presses above it.
        root.FindDescendant("btnClose")?.SetAsLastSibling();
        GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["Title"] = TaskArt.TitleOf(type) }
        );
        return (root, board);
    }

    /// <summary>A picture of the device at the given size and place (centre, canvas units).</summary>
    public static Node Picture(
        Node parent,
        string name,
        string device,
        string sprite,
        float width,
        float height,
        float x = 0,
        float y = 0
    )
    {
        var node = Kit.Into(parent, Kit.Piece(name, width, height)).At(x, y);
        var image = node.Add<Image>();
        image.Sprite = Sprite(device, sprite);
        image.RaycastTarget = false;
        return node;
    }

    /// <summary>A caption from the language table, adopted so it follows the language.</summary>
    public static Node Caption(
        Node parent,
        string name,
        string textId,
        float width,
        float x = 0,
        float y = 0,
        string font = "label",
        string colour = "TextOnDark"
    )
    {
        var label = Kit.Into(parent, Kit.Label(name, "", font, colour, width: width)).At(x, y);
        GameLayout.Adopt(label, new Dictionary<string, string> { [name] = textId });
        return label;
    }

    /// <summary>A tinted rectangle (bars, gauges, fills).</summary>
    public static Node Box(
        Node parent,
        string name,
        Color colour,
        float width,
        float height,
        float x = 0,
        float y = 0
    )
    {
        var node = Kit.Into(parent, Kit.Piece(name, width, height)).At(x, y);
        var box = node.Add<UIBox>();
        box.Color = colour;
        box.RaycastTarget = false;
        return node;
    }

    /// <summary>Draws the node's picture filled from one side by <see cref="Image.FillAmount"/>.</summary>
    public static Node Filled(
        this Node node,
        FillMethod method,
        FillOrigin origin,
        float amount = 0
    )
    {
        var image = node.Img();
        image.Kind = ImageKind.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return node;
    }

    public static void Fill(this Node? node, float amount)
    {
        if (node?.Get<Image>() is { } image)
            image.FillAmount = amount;
    }

    public static Image Img(this Node node) => node.Get<Image>()!;

    /// <summary>Makes the node take touches (buttons, handles, drag areas).</summary>
    public static Node Touchable(this Node node)
    {
        if (node.Get<UIGraphic>() is { } graphic)
            graphic.RaycastTarget = true;
        else
            node.Add<UIBox>().Color = new Color(0, 0, 0, 0);
        return node;
    }

    public static Node Button(this Node node)
    {
        node.Touchable();
        node.Add<Engine.UI.Widgets.Button>();
        return node;
    }

    public static void SetSprite(this Node? node, string device, string sprite)
    {
        if (node?.Get<Image>() is { } image)
            image.Sprite = Sprite(device, sprite);
    }

    public static void Show(this Node? node, bool on)
    {
        if (EngineObject.Exists(node) && node.ActiveSelf != on)
            node.SetActive(on);
    }

    public static Vector2 Anchored(this Node node) => node.R().AnchoredPosition;
}
