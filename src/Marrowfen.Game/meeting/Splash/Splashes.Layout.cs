using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen;

/// <summary>The splash layouts: a wide band across the middle of the screen with the stage picture at its heart.</summary>
internal static class SplashLayouts
{
    private const float BandHeight = 520;
    private const float EdgeHeight = 8;

    // The stage picture stands between the band's edges, so its floor never shows outside the band.
    private const float PictureSize = BandHeight - 2 * EdgeHeight - 24;

    /// <summary>A dimmed screen with a band of the given colour, a title and the stage picture.</summary>
    public static (Node Root, Node Band) Band(string name, Color colour, string picture) =>
        Band(name, colour, MeetingKit.Raw(picture, PictureSize, PictureSize));

    /// <summary>A dimmed screen with a band of the given colour, a title and a picture at its heart.</summary>
    private static (Node Root, Node Band) Band(
        string name,
        Color colour,
        Node picture,
        string titleColour = "Ivory"
    )
    {
        var root = Kit.Screen(name, dim: true);
        var band = Kit.Into(root, MeetingKit.Box("band", 0, BandHeight, colour))
            .Anchor(0, 0.5f, 1, 0.5f);
        band.R().SizeDelta = new(0, BandHeight);
        Kit.Into(band, MeetingKit.Box("edgeTop", 0, EdgeHeight, new Color(0.95f, 0.78f, 0.35f, 1)))
            .Anchor(0, 1, 1, 1)
            .Pivot(0.5f, 1)
            .R()
            .SizeDelta = new(0, EdgeHeight);
        Kit.Into(
                band,
                MeetingKit.Box("edgeBottom", 0, EdgeHeight, new Color(0.95f, 0.78f, 0.35f, 1))
            )
            .Anchor(0, 0, 1, 0)
            .Pivot(0.5f, 0)
            .R()
            .SizeDelta = new(0, EdgeHeight);
        Kit.Into(band, picture).At(-40 - PictureSize / 2, 0);
        Caption(band, "title", "title", titleColour, 120);
        return (root, band);
    }

    public static Node PressMeetingBtn()
    {
        var (root, band) = Band(
            nameof(PressMeetingBtnPanel),
            new Color(0.55f, 0.05f, 0.07f, 0.94f),
            "pressMeetingBtnProjectionImg"
        );
        Caption(band, "meetingUserText", "heading", "Ivory", 20);
        return GameLayout.Adopt(root);
    }

    public static Node DeadBodyReport()
    {
        var (root, band) = Band(
            nameof(DeadBodyReportPanel),
            new Color(0.06f, 0.14f, 0.2f, 0.95f),
            "deadBodyProjectionImg"
        );
        Caption(band, "deadBodyText", "heading", "Coral", 30);
        Caption(band, "finderTitle", "small", "Mist", -60);
        Caption(band, "finderText", "heading", "Ivory", -110);
        return GameLayout.Adopt(root);
    }

    public static Node BeKilled()
    {
        var (root, band) = Band(
            nameof(BeKilledPanel),
            new Color(0.35f, 0.02f, 0.04f, 0.96f),
            "beKilledProjectionImg"
        );
        Caption(band, "killerText", "heading", "Coral", 20);
        return GameLayout.Adopt(root);
    }

    /// <summary>
    /// The elimination notice in the band of the other splashes, over the night sea's colour: the player's own
    /// head picture, greyed like a ghost's, beside the notice and their number and name.
    /// </summary>
    public static Node Eliminated()
    {
        var head = MeetingKit.Img("headImg", PictureSize * 0.7f, PictureSize * 0.7f);
        var frame = MeetingKit.Box(
            "headFrame",
            PictureSize,
            PictureSize,
            new Color(0.04f, 0.07f, 0.14f, 1)
        );
        Kit.Into(frame, head);
        var (root, band) = Band(
            nameof(EliminatedPanel),
            new Color(0.07f, 0.12f, 0.22f, 0.96f),
            frame,
            "Coral"
        );
        Caption(band, "playerText", "heading", "Ivory", 20);
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["title"] = "14010" });
    }

    /// <summary>The dark ring round a splash's lines, the band's own ink.</summary>
    internal static readonly Color CaptionOutline = new(0.02f, 0.04f, 0.08f, 1);

    // A splash's lines start beside its picture and are as wide as the band leaves them. The band thins
    // out with the rest of the page as it fades over whatever the meeting shows behind it, so each line
    // carries a dark ring of its own and stays readable over a light wall as well as on the band.
    private static void Caption(Node band, string name, string font, string colour, float y)
    {
        var line = Kit.Into(band, MeetingKit.Text(name, font, colour, 760, TextAnchor.MiddleLeft))
            .Pivot(0, 0.5f)
            .At(40, y);
        var outline = line.Add<CircleOutline>();
        outline.effectColor = CaptionOutline;
        outline.effectDistance = new(3, -3);
    }
}
