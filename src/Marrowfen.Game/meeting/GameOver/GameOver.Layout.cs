/*
 * Builds the node trees of the two end-of-match pages: the band that names the kind of win, and
 * the full-screen result with backgrounds, banners, name slots, rewards and the way home. Both
 * Layout methods hand the finished root to GameLayout.Adopt. Node names are the link to the rest
 * of each class, where Awake looks nodes up by the same strings, so a rename has to be made on
 * both sides. The variants for either winning side are built together, and Active later picks the
 * one to show.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class GameOverReasonPanel
{
    /// <summary>A band across the screen with the picture of the kind of win; the kill win shows the restaged kill.</summary>
    internal static Node Layout()
    {
        // The last argument is the name under which Awake finds the raw image that is handed to
        // the kill scene.
        var (root, band) = SplashLayouts.Band(
            nameof(GameOverReasonPanel),
            new Color(0.05f, 0.06f, 0.12f, 0.95f),
            "beKilledProjectionImg"
        );
        band.FindChild("title")!.Destroy();
        Reason(band, "crewWinImg_0", "reason_tasks", "reasonTasksTxt", "Lagoon", 0);
        // Only the kill win shares the band with the restaged kill, and only its picture is moved
        // off the centre, by 450.
        Reason(band, "impWinImg_0", "reason_kill", "reasonKillTxt", "Coral", 450);
        Reason(band, "impWinImg_1", "reason_sabotage", "reasonSabotageTxt", "Brass", 0);
        return GameLayout.Adopt(root, RoleDisplayPanel.Captions);
    }

    private static void Reason(
        Node band,
        string name,
        string picture,
        string caption,
        string colour,
        float x
    )
    {
        var node = Kit.Into(band, MeetingKit.Img(name, 900, 300, MeetingArt.Picture(picture)))
            .At(x, 0);
        // The caption is made under the given name, which is how the lines below find it again to
        // change its place and size.
        RoleDisplayPanel.Caption(node, caption, colour);
        // The words wrap right of the picture's emblem.
        var words = node.FindChild(caption)!;
        words.At(90, 0);
        words.R().SizeDelta = new(620, 220);
        var label = words.Get<Label>()!;
        // Eleven Japanese characters still fit one line at this size, so no lone character wraps.
        label.FontSize = 56;
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
    }
}

public sealed partial class GameOverPanel
{
    /// <summary>The winners' floor picture over the side's background, the banner on top, rewards and the way home below.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(GameOverPanel));
        root.Get<Image>()!.Color = new Color(0.02f, 0.03f, 0.07f, 1);
        // Backgrounds go in before the rest because later siblings stand in front of earlier ones.
        Background(root, "impWinBg", "win_imp_bg");
        Background(root, "crewWinBg", "win_crew_bg");
        Kit.Into(root, MeetingKit.Group("EF", 0, 0));
        Kit.Into(root, MeetingKit.Raw("roleImage", 2048, 946)).SetActive(false);
        RoleDisplayPanel.Caption(
            Kit.Into(root, MeetingKit.Img("crewWinImg", 900, 200, MeetingArt.Picture("win_crew")))
                .Anchor(0.5f, 1, 0.5f, 1)
                .At(0, -130),
            "crewWinTxt",
            "Brass"
        );
        RoleDisplayPanel.Caption(
            Kit.Into(root, MeetingKit.Img("impWinImg", 900, 200, MeetingArt.Picture("win_imp")))
                .Anchor(0.5f, 1, 0.5f, 1)
                .At(0, -130),
            "impWinTxt",
            "Coral"
        );
        // The slot counts cap how many winners can be posed: GameOverPanel skips a winner for whom
        // no slot is left.
        RoleDisplayPanel.Slots(root, "playerNickNameContent_Crew", 10);
        RoleDisplayPanel.Slots(root, "playerNickNameContent_Imp", 3);
        Kit.Into(root, RoleDisplayPanel.Label());

        var reward = Kit.Into(root, Kit.Panel("Trans_Reward", 660, 150))
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0)
            .At(40, 40);
        var list = Kit.Into(reward, MeetingKit.Group("Trans_RewardList", 620, 110));
        // The flow places the icons alone, since the texts hang outside them: a text starts 12
        // past its icon and ends at 12 + 170 = 182, while the next icon starts at 170 + 24 = 194.
        var flow = list.Add<HorizontalLayout>();
        // Each reward is its icon with the name and the count beside it, in the gap to the next one.
        flow.Spacing = RewardTextWidth + 24;
        flow.ChildAlignment = Alignment.MiddleLeft;
        // Template for the reward cells: it stays inactive under the root, and GetCellItem is
        // given the reward list as the parent for the cells.
        var item = Kit.Into(root, MeetingKit.Img("GameRewardItem", 84, 84));
        Kit.Into(
                item,
                MeetingKit.Text(
                    "Txt_Name",
                    "small",
                    "Ivory",
                    RewardTextWidth,
                    TextAnchor.MiddleLeft
                )
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(0, 0.5f)
            .At(12, 18);
        Kit.Into(
                item,
                MeetingKit.Text(
                    "Txt_Count",
                    "badge",
                    "Brass",
                    RewardTextWidth,
                    TextAnchor.MiddleLeft
                )
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(0, 0.5f)
            .At(12, -20);
        item.SetActive(false);

        var home = Kit.Into(root, MeetingKit.Group("home", 560, 160))
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(-40, 40);
        Kit.Into(home, MeetingKit.Text("goHomeTimeTxt", "label", "Mist", 500)).At(0, 40);
        Kit.Into(home, Kit.Button("goHomeBtn", Tone.Main, width: 500)).At(0, -30);
        return GameLayout.Adopt(root, RoleDisplayPanel.Captions);
    }

    private const float RewardTextWidth = 170;

    /// <summary>
    /// The picture is stretched over the whole rectangle, whatever its own proportions.
    /// </summary>
    private static void Background(Node root, string name, string picture) =>
        Kit.Into(root, MeetingKit.Img(name, 2048, 946, MeetingArt.Picture(picture)))
            .Get<Image>()!
            .PreserveAspect = false;
}
