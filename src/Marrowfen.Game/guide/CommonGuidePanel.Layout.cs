using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

public partial class CommonGuidePanel
{
    public static readonly Vector2 BubblePadding = new(28, 22);

    /// <summary>The hand's picture, upright with the fingertip at its top centre.</summary>
    public static readonly Vector2 FingerSize = new(96, 120);

    /// <summary>How far the fingertip lies from the hand's centre: its picture leaves a little room above it.</summary>
    public const float FingerReach = 55;

    /// <summary>A dimmed page that takes every tap, with the finger and the text bubble over it.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(CommonGuidePanel), dim: true);
        root.Add<Button>();

        var finger = Kit.Into(root, Kit.Piece("fingerRoot", FingerSize.X, FingerSize.Y));
        var hand = finger.Add<Image>();
        hand.Sprite = GuidePanel.GuideSprite("finger");
        hand.PreserveAspect = true;
        hand.RaycastTarget = false;

        var toast = Kit.Into(root, Kit.Piece("ToastRoot", 380, 90));
        var bubble = toast.Add<Image>();
        bubble.Sprite = GuidePanel.GuideSprite("bubble", sliced: true);
        bubble.Kind = ImageKind.Sliced;
        bubble.RaycastTarget = false;
        var text = Kit.Into(toast, Kit.Paragraph("content", "", MAX_TEXT_WIDTH, 44));
        var label = text.Get<Label>()!;
        label.Color = Theme.Current.Colour("TextOnBright");
        label.RaycastTarget = false;

        return GameLayout.Adopt(root);
    }
}
