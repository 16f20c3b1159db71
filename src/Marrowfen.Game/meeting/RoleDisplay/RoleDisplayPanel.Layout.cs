using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class RoleDisplayPanel
{
    /// <summary>The ten label slots along the floor line (front row at the even indices), both banners and both role pictures.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(RoleDisplayPanel));
        root.Get<Image>()!.Color = new Color(0.02f, 0.03f, 0.07f, 1);
        Banner(root, "youAreCrewmateBg", "you_are_crewmate_bg");
        Banner(root, "youAreImposterBg", "you_are_imposter_bg");
        // The avatars are filmed over a clear background, so the banner glows behind them.
        Kit.Into(root, MeetingKit.Raw("roleImage", 2048, 946)).SetActive(false);
        Caption(
            Kit.Into(
                    root,
                    MeetingKit.Img("roleCrewImg", 900, 220, MeetingArt.Picture("role_crewmate"))
                )
                .Anchor(0.5f, 1, 0.5f, 1)
                .At(0, -150),
            "roleCrewTxt",
            "Lagoon"
        );
        Caption(
            Kit.Into(
                    root,
                    MeetingKit.Img("roleImpImg", 900, 220, MeetingArt.Picture("role_imposter"))
                )
                .Anchor(0.5f, 1, 0.5f, 1)
                .At(0, -150),
            "roleImpTxt",
            "Coral"
        );
        Slots(root, "playerNickNameContent_Crew", 10);
        Slots(root, "playerNickNameContent_Imp", 3);
        Kit.Into(root, Label());
        return GameLayout.Adopt(root, Captions);
    }

    /// <summary>The words on the banners and reason pictures, from the language table.</summary>
    internal static readonly Dictionary<string, string> Captions = new()
    {
        ["roleCrewTxt"] = "14016",
        ["roleImpTxt"] = "14017",
        ["crewWinTxt"] = "14018",
        ["impWinTxt"] = "14019",
        ["reasonTasksTxt"] = "14020",
        ["reasonKillTxt"] = "14021",
        ["reasonSabotageTxt"] = "14022",
    };

    internal static Node Caption(Node picture, string name, string colour, float x = 0)
    {
        var width = picture.R().SizeDelta.X - 240 - MathF.Abs(x) * 2;
        var caption = Kit.Into(picture, MeetingKit.Text(name, "title", colour, width)).At(x, 0);
        caption.Get<Marrowfen.Engine.UI.Widgets.Label>()!.FontSize = 56;
        caption.R().SizeDelta = new(width, 100);
        return picture;
    }

    private static void Banner(Node root, string name, string picture)
    {
        var node = Kit.Into(root, MeetingKit.Img(name, 2048, 946, MeetingArt.Picture(picture)));
        node.Get<Image>()!.PreserveAspect = false;
    }

    /// <summary>Slots fan out from the centre: 0 in the middle, then alternately right and left; odd rows stand further back.</summary>
    internal static void Slots(Node root, string name, int count)
    {
        var content = Kit.Into(root, MeetingKit.Group(name, 1900, 300))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, Lineup.SlotsBottom);
        for (var i = 0; i < count; i++)
        {
            var side = i == 0 ? 0 : (i % 2 == 1 ? 1 : -1);
            var step = (i + 1) / 2;
            var back = i is 1 or 2 or 5 or 6 or 9;
            Kit.Into(content, MeetingKit.Group("slot" + i, 200, 60))
                .At(side * step * 180, back ? 150 : 40);
        }
    }

    internal static Node Label()
    {
        var item = MeetingKit.Group("playerNickNameItem", 220, 56);
        // Imposters' names are red, and the imposters' win stands them on red: a dark plate keeps every name
        // legible whatever is behind it.
        Kit.Sliced(item, "toast").RaycastTarget = false;
        Kit.Into(item, MeetingKit.Img("playerNumImg", 44, 44)).Anchor(0, 0.5f, 0, 0.5f).At(4, 0);
        Kit.Into(
                item,
                MeetingKit.Text("playerNickNameTxt", "label", "Ivory", 180, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(56, 0);
        return item;
    }
}
