/*
 * Builds the node tree of the avatar panel in code: a dimmed screen with a button on its root, and
 * on it a card holding a title, a framed picture and an invitation. The tree then goes to
 * GameLayout.Adopt, whose result is returned.
 */
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

public sealed partial class AvatarGuidePanel
{
    public const string TitleTextId = "19900";
    public const string InviteTextId = "19901";

    /// <summary>Portrait: a framed view of the player's avatar with a line above it and an invitation below.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(AvatarGuidePanel), dim: true);
        root.Add<Button>();
        var card = Kit.Into(root, Kit.Panel("AvatarCard", 700, 1280)).At(0, 40);
        Kit.Into(card, Kit.Label("Title", "", "title", "Brass", width: 660))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -66);
        var view = Kit.Into(card, Kit.Well("AvatarWell", 600, 880)).At(0, 60);
        var image = Kit.Into(view, Kit.Piece("AvatarIv", 580, 860)).Add<RawImage>();
        // Leaves the picture out of pointer hits, so it does not take presses itself.
        image.RaycastTarget = false;
        Kit.Into(card, Kit.Paragraph("Invite", "", 640, 130)).Anchor(0.5f, 0, 0.5f, 0).At(0, 100);
        // The keys repeat the node names given above, where both texts start empty; rename a node
        // and its key together.
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["Title"] = TitleTextId, ["Invite"] = InviteTextId }
        );
    }
}
