/*
 * Builds the node tree that DiscussPanel works on. Layout makes the root and fills it with the
 * help of Column, Speaker, Clock and BadgeRow, using offsets whose y points up. The node names are
 * the contract with the panel, whose Awake finds its parts by them, so a rename has to be made in
 * both places. Some parts share one spot because the panel shows only one of them at a time, and
 * three inactive nodes serve as templates for seat rows and vote badges.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class DiscussPanel
{
    public const float RowWidth = 560;
    public const float RowHeight = 124;

    /// <summary>The microphone and speaker switches' distance from the bottom-right corner.</summary>
    public static readonly System.Numerics.Vector2 VoiceInset = new(40, 30);

    /// <summary>
    /// The meeting room: five rows down each side, the speaker's stage in the middle with the header above it,
    /// the stage clocks and the skip button below, and the two rows of skip badges along the bottom.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(DiscussPanel), wall: true);
        Column(root, "playerListContent_1", -1);
        Column(root, "playerListContent_2", 1);

        var centre = Kit.Into(root, MeetingKit.Group("centre", 700, 900)).At(0, -10);
        var stage = Kit.Into(centre, Kit.Well("stageWell", 440, 440)).At(0, 40);
        Kit.Into(stage, MeetingKit.Raw("ProjectionImg", 420, 420));
        Kit.Into(centre, MeetingKit.Img("bigHeadImg", 120, 120)).At(-250, 300);
        // The size is provisional: Awake replaces it with the sprite's own when there is one.
        Kit.Into(centre, MeetingKit.Img("speakTipImg", 120, 36)).At(0, 420);
        // Both headers lie on the same spot; OnSpeakPlayerSwitch shows one and hides the other.
        Speaker(centre, "speakContent", self: false);
        Speaker(centre, "speakContent_self", self: true);
        // These two have no size and get no children here, but the panel finds them by name and
        // switches them on with a speaker.
        Kit.Into(centre, MeetingKit.Group("speakTimeBg", 0, 0));
        Kit.Into(centre, MeetingKit.Group("nickNameBg", 0, 0));

        // The two clocks overlap, which works because UpdateDiscussState hides both before it
        // shows one.
        Clock(centre, "freeDiscussTimeContent", "freeDiscussTimeTxt", "Lagoon");
        var vote = Clock(centre, "voteTimeContent", "voteTimeTxt", "Coral");
        Kit.Into(vote, Kit.Icon("check", "Coral", 44, "voteTipImg"))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(40, 0);
        Kit.Into(centre, Kit.Button("skipVoteBtn", Tone.Neutral, width: 300)).At(0, -330);

        var skip = Kit.Into(root, Kit.Panel("skipVoteResultContent", 760, 150))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 18);
        Kit.Into(skip, MeetingKit.Text("skipTitle", "small", "Mist", 200))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(30, 0);
        // Rows 60 high, centred at 30 and -36, leave a gap of 6 between them.
        BadgeRow(skip, "skipVotePlayerLayout_1", 30);
        BadgeRow(skip, "skipVotePlayerLayout_2", -36);

        // Anchor and pivot are both the bottom-right corner, so X is negated to move inward: 40
        // from the right edge and 30 up.
        Kit.Into(root, MicSpeakerLayout.Layout())
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(-VoiceInset.X, VoiceInset.Y);

        // PlaceBadge clones this and activates the copy; the template itself stays inactive so
        // that it is never seen.
        var badge = Kit.Into(root, MeetingKit.Group("playerNumItem", 56, 56));
        Kit.Into(badge, MeetingKit.Img("playerNumImg", 52, 52));
        badge.SetActive(false);

        // Seat templates: Active uses the first for list positions 0 to 4 and the second from 5
        // on.
        var left = Kit.Into(root, DiscussPlayerItem.Layout("playerItem_1", left: true));
        left.SetActive(false);
        var right = Kit.Into(root, DiscussPlayerItem.Layout("playerItem_2", left: false));
        right.SetActive(false);
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["skipTitle"] = "14000" });
    }

    /// <summary>
    /// A side of -1 is left and 1 is right. It picks the anchor and turns the inset inward: +70
    /// from the left edge, -70 from the right.
    /// </summary>
    private static void Column(Node root, string name, int side)
    {
        // Five rows and four gaps: 5 * 124 + 4 * 22 = 708. The 22 has to match the Spacing set
        // below.
        var column = Kit.Into(root, MeetingKit.Group(name, RowWidth, 5 * RowHeight + 4 * 22))
            .Anchor(side < 0 ? 0 : 1, 0.5f, side < 0 ? 0 : 1, 0.5f)
            .Pivot(side < 0 ? 0 : 1, 0.5f)
            .At(side * -70, 30);
        var layout = column.Add<VerticalLayout>();
        layout.Spacing = 22;
        layout.ChildAlignment = side < 0 ? Alignment.UpperLeft : Alignment.UpperRight;
    }

    private static void Speaker(Node centre, string name, bool self)
    {
        // Keeps the names in the two headers apart, as in nickNameTxt and nickNameTxt_self, so
        // that a lookup by name finds the right one.
        var suffix = self ? "_self" : "";
        var header = Kit.Into(centre, Kit.Panel(name, 620, 120)).At(0, 345);
        Kit.Into(header, MeetingKit.Img("speakingPlayerNumImg" + suffix, 72, 72))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(24, 0);
        Kit.Into(
                header,
                MeetingKit.Text(
                    "nickNameTxt" + suffix,
                    "heading",
                    self ? "Brass" : "TextOnDark",
                    320,
                    TextAnchor.MiddleLeft
                )
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(112, 14);
        Kit.Into(
                header,
                MeetingKit.Text(
                    "speakTimeTxt" + suffix,
                    "number",
                    "Coral",
                    160,
                    TextAnchor.MiddleRight
                )
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-30, 14);
        Kit.Into(
                header,
                MeetingKit.Text("speakTip" + suffix, "small", "Mist", 360, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(112, -28);
        if (!self)
            return;
        // Below the stage, where the clocks and the skip button stand in the later phases.
        Kit.Into(header, Kit.Button("endBtn", Tone.Danger, width: 320)).At(0, -595);
        // Offsets count from the header, itself at 345, so -690 comes to -345 in the centre group.
        // As a child of the header, the warning can be seen only while the header is shown.
        var warning = Kit.Into(
                header,
                Kit.Badge("speakContent_self_muteTime", "", Tone.Danger, 620)
            )
            .At(0, -690);
        // The badge has to bring a child called Text. It is renamed because Awake looks for
        // muteTime, and the fitter lets its height follow the message.
        var muteTime = warning.FindChild("Text")!;
        muteTime.Name = "muteTime";
        muteTime.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
    }

    private static Node Clock(Node centre, string name, string text, string colour)
    {
        var clock = Kit.Into(centre, Kit.Panel(name, 360, 84)).At(0, -230);
        Kit.Into(clock, MeetingKit.Text(text, "heading", colour, 300));
        return clock;
    }

    private static void BadgeRow(Node parent, string name, float y)
    {
        // Five badges 56 wide with gaps of 6 take 304 of the 330. A sixth would need 366, and
        // ShowVoteResult moves to the second row after five.
        var row = Kit.Into(parent, MeetingKit.Group(name, 330, 60))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(220, y);
        var layout = row.Add<HorizontalLayout>();
        layout.Spacing = 6;
        layout.ChildAlignment = Alignment.MiddleLeft;
    }
}
