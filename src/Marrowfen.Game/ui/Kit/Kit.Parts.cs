using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Graphic = Marrowfen.Engine.UI.UIGraphic;

namespace Marrowfen;

/// <summary>Placing kit pieces: anchors, pivot, offset and stretching, chained.</summary>
public static class KitPlacement
{
    /// <summary>The node's canvas rectangle, made on first use.</summary>
    public static UIRect R(this Node node) => node.GetOrAdd<UIRect>();

    /// <summary>Anchors the piece between two points of its parent (0 to 1 on each axis).</summary>
    public static Node Anchor(this Node node, float minX, float minY, float maxX, float maxY)
    {
        var rect = node.R();
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        if (minX == maxX && minY == maxY)
            rect.Pivot = new(minX, minY);
        return node;
    }

    public static Node Pivot(this Node node, float x, float y)
    {
        node.R().Pivot = new(x, y);
        return node;
    }

    /// <summary>Offset from the anchor, in canvas units (y up).</summary>
    public static Node At(this Node node, float x, float y)
    {
        node.R().AnchoredPosition = new(x, y);
        return node;
    }

    public static Node Size(this Node node, float width, float height)
    {
        node.R().SizeDelta = new(width, height);
        return node;
    }

    /// <summary>Fills the parent, less the given insets.</summary>
    public static Node Stretch(
        this Node node,
        float left = 0,
        float bottom = 0,
        float right = 0,
        float top = 0
    )
    {
        var rect = node.R();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new(0.5f, 0.5f);
        rect.OffsetMin = new(left, bottom);
        rect.OffsetMax = new(-right, -top);
        return node;
    }
}

public static partial class Kit
{
    /// <summary>A new canvas node of the given size, centred in whatever it is put into.</summary>
    public static Node Piece(string name, float width, float height)
    {
        var node = new Node(name);
        var rect = node.Add<UIRect>();
        rect.SizeDelta = new(width, height);
        return node;
    }

    /// <summary>
    /// Puts <paramref name="child"/> under <paramref name="parent"/> and returns the child, keeping its anchored
    /// position. Pieces are built before the piece that holds them, so every rectangle below is placed again
    /// against its new parent's size.
    /// </summary>
    public static Node Into(Node parent, Node child)
    {
        var rect = child.Get<UIRect>();
        var at = rect?.AnchoredPosition ?? default;
        child.SetParent(parent, keepWorldPosition: false);
        if (rect is null)
            return child;
        rect.AnchoredPosition = at;
        Replace(child);
        return child;
    }

    private static void Replace(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Get<UIRect>() is { } rect)
                rect.Pivot = rect.Pivot;
            Replace(children[i]);
        }
    }

    internal static Image Sliced(Node node, string sprite)
    {
        var image = node.Get<Image>() ?? node.Add<Image>();
        image.Sprite = T.Sprite(sprite);
        image.Kind = ImageKind.Sliced;
        return image;
    }

    internal static Image Simple(Node node, string sprite)
    {
        var image = node.Get<Image>() ?? node.Add<Image>();
        image.Sprite = T.Sprite(sprite);
        image.Kind = ImageKind.Simple;
        return image;
    }

    // A picture with a shadow reaches past the piece's rectangle by its padding, so the rectangle stays the
    // visible panel that children are placed in.
    private static Image Padded(Node node, string sprite)
    {
        var pad = T.Padding(sprite);
        var back = Into(node, Piece("Back", 0, 0))
            .Stretch(-pad.Left, -pad.Bottom, -pad.Right, -pad.Top);
        back.SetAsFirstSibling();
        var image = Sliced(back, sprite);
        image.RaycastTarget = true;
        return image;
    }

    private static void PressStates(
        Selectable widget,
        Image image,
        string sprite,
        string disabled,
        Node sinks,
        Graphic? caption = null,
        string captionColour = "TextOnBright"
    )
    {
        widget.TargetGraphic = image;
        widget.Transition = Transition.SpriteSwap;
        widget.Sprites = new StateSprites(
            T.Sprite($"{sprite}_hover"),
            T.Sprite($"{sprite}_pressed"),
            T.Sprite(disabled)
        );
        widget.SinkTarget = sinks;
        widget.PressedSink = T.Size("pressedDrop");
        if (caption is null)
            return;
        widget.Caption = caption;
        widget.CaptionColor = T.Colour(captionColour);
        widget.CaptionDisabledColor = T.Colour("TextDisabled");
    }

    private static void Style(Node label, string font, string colour)
    {
        if (label.Get<Label>() is not { } text)
            return;
        text.FontSize = T.FontSize(font);
        text.Bold = T.IsBold(font);
        text.Color = T.Colour(colour);
    }

    internal static string ToneName(Tone tone) =>
        tone switch
        {
            Tone.Crew => "crew",
            Tone.Danger => "danger",
            Tone.Neutral => "neutral",
            _ => "main",
        };

    internal static string TextColour(Tone tone) =>
        tone is Tone.Main or Tone.Crew ? "TextOnBright" : "TextOnDark";
}
