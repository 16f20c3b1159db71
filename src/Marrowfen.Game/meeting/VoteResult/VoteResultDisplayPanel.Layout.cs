using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen;

public sealed partial class VoteResultDisplayPanel
{
    /// <summary>
    /// The night sea behind the ejected player's pose on the left; on the right the typed lines: the name with
    /// its number, "was thrown overboard", "They were" and the role, and the imposters left.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(VoteResultDisplayPanel));
        var sea = Kit.Into(
            root,
            MeetingKit.Box("sea", 0, 0, new Color(0.02f, 0.05f, 0.12f, 0.97f))
        );
        sea.R().Stretch();
        Kit.Into(root, MeetingKit.Img("voteResultBg", 1500, 640, colour: new Color(0, 0, 0, 0)))
            .At(0, 0);
        Kit.Into(
                root,
                MeetingKit.Img("isCrewmateBg", 1500, 640, MeetingArt.Picture("ejected_crew"))
            )
            .At(0, 0);
        Kit.Into(root, MeetingKit.Img("isImposterBg", 1500, 640, MeetingArt.Picture("ejected_imp")))
            .At(0, 0);
        Kit.Into(root, MeetingKit.Group("EF", 0, 0));
        Kit.Into(root, MeetingKit.Raw("ejectedPlayerProjectionImg", 600, 600)).At(-430, 0);

        var lines = Kit.Into(root, MeetingKit.Group("lines", 760, 520)).At(330, 0);
        Kit.Into(lines, MeetingKit.Img("playerNumImg", 72, 72))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(30, -60);
        Kit.Into(
                lines,
                MeetingKit.Text("playerNameTxt", "title", "Ivory", 600, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(120, -60);
        Kit.Into(
                lines,
                MeetingKit.Text("ejectedTipTxt", "heading", "Mist", 720, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, -145);
        Kit.Into(
                lines,
                MeetingKit.Text("roleDesTxt", "heading", "Mist", 340, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, -215);
        Kit.Into(lines, MeetingKit.Text("roleTxt", "title", "Ivory", 380, TextAnchor.MiddleLeft))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, -280);
        Kit.Into(
                lines,
                MeetingKit.Text("remainTipTxt", "heading", "Mist", 560, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, -360);
        Kit.Into(
                lines,
                MeetingKit.Text("hasEjectedRemainTxt", "title", "Coral", 120, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, -430);

        var nobody = Kit.Into(root, MeetingKit.Group("nobodyEjectedBg", 1400, 300));
        Kit.Into(nobody, MeetingKit.Text("nobodyEjectedDesImg", "title", "Ivory", 1300));
        return GameLayout.Adopt(root);
    }
}
