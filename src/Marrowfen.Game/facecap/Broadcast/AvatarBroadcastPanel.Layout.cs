/*
 * Builds the node tree of the broadcast panel in code and hands it to GameLayout.Adopt with the
 * ids of its fixed texts. The node names are the link to the panel's other half, which finds its
 * controls by them; a renamed button would simply lose its click handler.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Text;

namespace Marrowfen.FaceCap;

public sealed partial class AvatarBroadcastPanel
{
    /// <summary>A title over the two avatars, their name tags, and the controls in a card at the bottom.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(AvatarBroadcastPanel));
        Kit.Into(root, Kit.Label("title", font: "title", colour: "Brass", width: 600))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -90);
        Kit.Into(root, Kit.IconButton("btnClose", "close", Tone.Danger))
            .Anchor(1, 1, 1, 1)
            .At(-70, -90);
        // Anchors at 0.25 and 0.75 centre the two tags on the left and right halves of the screen.
        Kit.Into(root, Kit.Label("lblMe", colour: "TextOnDark", width: 320))
            .Anchor(0.25f, 1, 0.25f, 1)
            .At(0, -230);
        Kit.Into(root, Kit.Label("lblOther", colour: "TextOnDark", width: 320))
            .Anchor(0.75f, 1, 0.75f, 1)
            .At(0, -230);

        // Ten characters fit the largest int, 2147483647, which is what the panel parses the id
        // as.
        var controls = Kit.Stack(
            "controls",
            [
                Kit.Label("myId", font: "body", align: TextAnchor.MiddleLeft, width: 640),
                Kit.Across(
                    "follow",
                    [
                        Kit.TextField("inputSender", width: 400, characterLimit: 10),
                        Kit.Button("btnFollow", Tone.Neutral, width: 220),
                    ]
                ),
                Kit.Across(
                    "roles",
                    [
                        Kit.Button("btnConnect", Tone.Main, width: 310),
                        Kit.Button("btnRole", Tone.Crew, width: 310),
                    ]
                ),
                Kit.Across(
                    "replay",
                    [
                        Kit.Button("btnReplay", Tone.Neutral, width: 310),
                        Kit.Button("btnCloseDrive", Tone.Danger, width: 310),
                    ]
                ),
            ],
            width: 640
        );
        // The height follows the stack, so another row enlarges the card; the bottom pivot makes
        // it grow upwards.
        Kit.Into(root, Kit.Panel("card", 690, controls.R().SizeDelta.Y + 60, controls))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 60);
        // Button captions and myId are absent here because the panel sets them at run time.
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["title"] = TitleTextId,
                ["lblMe"] = MyFaceTextId,
                ["lblOther"] = TheirFaceTextId,
                ["Placeholder"] = TheirIdTextId,
            }
        );
    }
}
