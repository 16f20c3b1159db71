using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class DiscussPlayerItem
{
    /// <summary>
    /// One seat at the table: the name plate in four looks (alive, self, grey, self dead) with the head, number,
    /// name and voice bar, the badges of those who voted for this player along its lower edge, and the vote and
    /// cancel buttons that open beside it in the vote. Left rows face right, right rows face left.
    /// </summary>
    internal static Node Layout(string name, bool left)
    {
        var w = DiscussPanel.RowWidth;
        var h = DiscussPanel.RowHeight;
        var row = MeetingKit.Group(name, w, h);
        var item = Kit.Into(row, MeetingKit.Group("itemContent", w, h));
        Plate(item, "nameBg", "row_normal");
        Plate(item, "nameBg_self", "row_selected");
        Plate(item, "nameBg_gray", "row_dead");
        Plate(item, "nameBg_selfDead", "row_dead").Color = new Color(0.55f, 0.35f, 0.3f, 1);
        // A soft brass halo, rounded like the plate, marks who can still be voted for.
        var canVote = Kit.Into(item, Kit.Piece("canVoteBg", w + 14, h + 14));
        canVote.SetAsFirstSibling();
        var halo = Kit.Sliced(canVote, "chip");
        halo.Color = Theme.Current.Colour("Brass") with { A = 0.55f };
        halo.RaycastTarget = false;

        var x = left ? 1 : -1;
        var head = Kit.Into(item, MeetingKit.Hit("headContent", 96, 96))
            .Anchor(left ? 0 : 1, 0.5f, left ? 0 : 1, 0.5f)
            .At(x * 20, 4);
        Kit.Into(head, MeetingKit.Img("headImg", 92, 92));
        var state = Kit.Into(head, MeetingKit.Img("iconState", 64, 64));
        _ = state;
        // The seat number lies over the skull or the gone mark, so a dead player's seat still reads.
        Kit.Into(head, MeetingKit.Img("playerNumImg", 44, 44)).Anchor(0, 0, 0, 0).At(6, 8);
        Kit.Into(
                item,
                MeetingKit.Text(
                    "nickName",
                    "heading",
                    "TextOnDark",
                    300,
                    left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight
                )
            )
            .Anchor(left ? 0 : 1, 0.5f, left ? 0 : 1, 0.5f)
            .Pivot(left ? 0 : 1, 0.5f)
            .At(x * 134, 18);
        // The reporter's horn stands in the free corner beyond the "Voted" mark, above the voters' badges.
        Kit.Into(
                item,
                MeetingKit.Img("trumpetImg", 44, 44, colour: new Color(0.95f, 0.72f, 0.2f, 1))
            )
            .Anchor(left ? 1 : 0, 0.5f, left ? 1 : 0, 0.5f)
            .At(-x * 8, 28);
        Kit.Into(item, Kit.Badge("votedIcon", "", Tone.Main, 110))
            .Anchor(left ? 1 : 0, 0.5f, left ? 1 : 0, 0.5f)
            .At(-x * 80, 10);
        // The revealed role sits on the head's outer top corner, clear of the name.
        var role = Kit.Into(head, MeetingKit.Group("roleContent", 44, 44))
            .Anchor(left ? 0 : 1, 1, left ? 0 : 1, 1)
            .At(x * 8, -8);
        Kit.Into(role, MeetingKit.Img("crewIconImg", 42, 42));
        Kit.Into(role, MeetingKit.Img("impIconImg", 42, 42));

        var mic = Kit.Into(item, MeetingKit.Group("mic", 180, 14))
            .Anchor(left ? 0 : 1, 0, left ? 0 : 1, 0)
            .Pivot(left ? 0 : 1, 0)
            .At(x * 134, 22);
        Kit.Into(mic, MeetingKit.Box("micTrack", 180, 12, new Color(0, 0, 0, 0.35f)));
        var fill = Kit.Into(
                mic,
                MeetingKit.Img("micFill", 180, 12, colour: new Color(0.35f, 0.85f, 0.7f, 1))
            )
            .Get<Image>()!;
        fill.PreserveAspect = false;
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        Kit.Into(item, Kit.Icon("speaker_on", "Lagoon", 40, "speakingImg"))
            .Anchor(left ? 0 : 1, 0, left ? 0 : 1, 0)
            .At(x * 340, 28);

        // The voters' badges gather on the free end of the plate, away from the head.
        var nameBgContent = Kit.Into(item, MeetingKit.Group("nameBgContent", 250, 50))
            .Anchor(left ? 1 : 0, 0.5f, left ? 1 : 0, 0.5f)
            .Pivot(left ? 1 : 0, 0.5f)
            .At(-x * 18, -26);
        var results = Kit.Into(nameBgContent, MeetingKit.Group("voteResultContent", 250, 50));
        var flow = results.Add<HorizontalLayout>();
        flow.Spacing = -8;
        flow.ChildAlignment = left ? Alignment.MiddleRight : Alignment.MiddleLeft;

        Kit.Into(item, MeetingKit.Hit("playerItemBtn", w, h));
        Kit.Into(item, MeetingKit.Hit("itemContentBtn", 96, 96))
            .Anchor(left ? 0 : 1, 0.5f, left ? 0 : 1, 0.5f)
            .At(x * 20, 4);

        // Vote and cancel open on the free end of the chosen plate, over the badges' place.
        var buttons = Kit.Into(item, MeetingKit.Group("voteBtnContent", 220, 100))
            .Anchor(left ? 1 : 0, 0.5f, left ? 1 : 0, 0.5f)
            .Pivot(left ? 1 : 0, 0.5f)
            .At(-x * 14, 0);
        Kit.Into(buttons, Kit.IconButton("cancelBtn", "cross", Tone.Danger)).At(-x * 50, 0);
        Kit.Into(buttons, Kit.IconButton("voteBtn", "check", Tone.Crew)).At(x * 56, 0);
        return row;
    }

    private static Image Plate(Node item, string name, string sprite)
    {
        var plate = Kit.Into(item, Kit.Piece(name, 0, 0)).Stretch();
        var image = Kit.Sliced(plate, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
