using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class GuidePanel
{
    public const float DefaultTipWidth = 560;
    public const float TipPadding = 30;
    public const float MinTipHeight = 110;
    private static readonly Vector2 HandRest = new(8, -6);

    /// <summary>
    /// Over the whole canvas: the tap catcher, the dark panes round the hole, the highlight frame with its
    /// tapping hand, the two pointing arrows and the tip box with its role-coloured backgrounds and side arrows.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Piece(nameof(GuidePanel), 0, 0).Stretch();

        var catcher = Kit.Into(root, Kit.Piece("mask", 0, 0)).Stretch();
        var hit = catcher.Add<UIBox>();
        hit.Color = Theme.Current.Colour("Blocker");
        hit.RaycastTarget = true;
        catcher.Add<Button>();

        var hole = Kit.Into(root, Kit.Piece("holeMaskContent", 240, 240));
        Pane(hole, "upMask", new(0.5f, 1), new(0.5f, 0));
        Pane(hole, "bottomMask", new(0.5f, 0), new(0.5f, 1));
        Pane(hole, "leftMask", new(0, 0.5f), new(1, 0.5f));
        Pane(hole, "rightMask", new(1, 0.5f), new(0, 0.5f));
        hole.SetActive(false);

        var light = Kit.Into(root, Kit.Piece("highLightImg", 300, 140));
        Picture(light, "highlight", sliced: true);
        // A tapping hand whose fingertip rests on the target's centre.
        var hand = Kit.Into(light, Kit.Piece("handImg", 96, 120))
            .Pivot(0.5f, 1)
            .At(HandRest.X, HandRest.Y);
        Picture(hand, "finger");

        Kit.Into(root, PointingArrow("yellowArrowImg", "arrow_yellow"));
        Kit.Into(root, PointingArrow("redArrowImg", "arrow_red"));

        var tip = Kit.Into(root, Kit.Piece("tipBgImg", DefaultTipWidth, MinTipHeight));
        tip.Add<UIGroup>();
        Picture(Kit.Into(tip, Kit.Piece("tipsImg_Red", 0, 0)).Stretch(), "tip_red", sliced: true);
        Picture(
            Kit.Into(tip, Kit.Piece("tipsImg_Yellow", 0, 0)).Stretch(),
            "tip_yellow",
            sliced: true
        );
        Picture(Kit.Into(tip, Kit.Piece("arrowImg_Red", 40, 48)).Pivot(1, 0.5f), "tip_arrow_red");
        Picture(
            Kit.Into(tip, Kit.Piece("arrowImg_Yellow", 40, 48)).Pivot(1, 0.5f),
            "tip_arrow_yellow"
        );
        TipText(tip, "tipTxt", visible: true);
        TipText(tip, "hideTipTxt", visible: false);

        return GameLayout.Adopt(root);
    }

    /// <summary>The guide pictures, by file name under the guide's content folder.</summary>
    public static Sprite? GuideSprite(string name, bool sliced = false)
    {
        if (SpriteUtil.GetSpriteByPath(GuideArt.Folder + name) is not { } sprite)
            return null;
        return sliced
            ? new Sprite(
                sprite.Texture,
                border: SpriteBorder.All(GuideArt.SliceBorder),
                name: sprite.Name
            )
            : sprite;
    }

    private static void Pane(Node hole, string name, Vector2 anchor, Vector2 pivot)
    {
        var pane = Kit.Into(hole, Kit.Piece(name, 100, 100))
            .Anchor(anchor.X, anchor.Y, anchor.X, anchor.Y)
            .Pivot(pivot.X, pivot.Y);
        var box = pane.Add<UIBox>();
        box.Color = Theme.Current.Colour("Dim");
        box.RaycastTarget = true;
    }

    private static Node PointingArrow(string name, string picture)
    {
        var arrow = Kit.Piece(name, 120, 150);
        var bob = Kit.Into(arrow, Kit.Piece("bob", 120, 150));
        Picture(bob, picture);
        arrow.SetActive(false);
        return arrow;
    }

    private static void TipText(Node tip, string name, bool visible)
    {
        var text = Kit.Into(tip, Kit.Paragraph(name, "", DefaultTipWidth - 2 * TipPadding, 60))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(TipPadding, -TipPadding);
        var label = text.Get<Label>()!;
        label.Alignment = TextAnchor.UpperLeft;
        label.VerticalOverflow = VerticalOverflow.Overflow;
        // A tap on the words is a tap on the page under them.
        label.RaycastTarget = false;
        if (!visible)
            label.Color = label.Color with { A = 0 };
    }

    private static void Picture(Node node, string name, bool sliced = false)
    {
        var image = node.Add<Image>();
        image.Sprite = GuideSprite(name, sliced);
        image.Kind = sliced ? ImageKind.Sliced : ImageKind.Simple;
        image.PreserveAspect = !sliced;
        image.RaycastTarget = false;
    }

    /// <summary>The hand and the arrows nod for as long as the page lives, so the eye finds them.</summary>
    private static void StartNodding(Node page)
    {
        if (page.FindDescendant("handImg") is { } hand)
            Bob(hand, HandRest, HandRest + new Vector2(0, -18));
        foreach (var name in new[] { "yellowArrowImg", "redArrowImg" })
            if (page.FindDescendant(name)?.FindChild("bob") is { } bob)
                Bob(bob, Vector2.Zero, new Vector2(0, 24));
    }

    /// <summary>A gentle endless nod between two places.</summary>
    internal static void Bob(Node node, Vector2 from, Vector2 to)
    {
        var rect = node.R();
        rect.AnchoredPosition = from;
        Tween
            .To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, 0.45f)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopKind.Yoyo)
            .BindTo(node);
    }
}

/// <summary>Where the guide pictures live and how they are cut.</summary>
public static class GuideArt
{
    public const string Folder = "Guide/";

    /// <summary>The fixed edge of the nine-sliced boxes, in pixels of their pictures.</summary>
    public const float SliceBorder = 32;
}
