using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen;

public sealed partial class VoteResultDisplayPanel
{
    /// <summary>
    /// The night sea behind the ejected player's pose on the left; on the right the typed lines: the name with
    /// its number, "was thrown overboard", "They were" and the role, and the imposters left; or the calm sea
    /// with the notice that nobody was thrown overboard.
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
        Line(lines, MeetingKit.Img("playerNumImg", 72, 72), 30, -60);
        Line(lines, Left("playerNameTxt", "title", "Ivory", 600), 120, -60);
        Line(lines, Left("ejectedTipTxt", "heading", "Mist", 720), 0, -145);
        Line(lines, Left("roleDesTxt", "heading", "Mist", 340), 0, -215);
        Line(lines, Left("roleTxt", "title", "Ivory", 380), 0, -280);
        Line(lines, Left("remainTipTxt", "heading", "Mist", 560), 0, -360);
        Line(lines, Left("hasEjectedRemainTxt", "title", "Coral", 120), 0, -430);

        // Nobody goes over the side: the same night sea, calm and in neither side's colour, with the notice over
        // its sky.
        var nobody = Kit.Into(root, MeetingKit.Group("nobodyEjectedBg", 1500, 640));
        Kit.Into(
            nobody,
            MeetingKit.Img(
                "nobodySeaImg",
                1500,
                640,
                MeetingArt.Picture("ejected_crew"),
                new Color(0.62f, 0.66f, 0.78f, 1)
            )
        );
        Kit.Into(nobody, MeetingKit.Text("nobodyEjectedDesImg", "title", "Ivory", 1300)).At(0, 60);
        return GameLayout.Adopt(root);
    }

    // The result's lines hang from the top-left of their block, each centred on its own height.
    private static void Line(Node lines, Node piece, float x, float y) =>
        Kit.Into(lines, piece).Anchor(0, 1, 0, 1).Pivot(0, 0.5f).At(x, y);

    private static Node Left(string name, string font, string colour, float width) =>
        MeetingKit.Text(name, font, colour, width, TextAnchor.MiddleLeft);
}
