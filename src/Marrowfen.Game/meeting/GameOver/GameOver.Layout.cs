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
        var (root, band) = SplashLayouts.Band(
            nameof(GameOverReasonPanel),
            new Color(0.05f, 0.06f, 0.12f, 0.95f),
            "beKilledProjectionImg"
        );
        band.FindChild("title")!.Destroy();
        Kit.Into(band, MeetingKit.Img("crewWinImg_0", 900, 300, MeetingArt.Picture("reason_tasks")))
            .At(0, 0);
        Kit.Into(band, MeetingKit.Img("impWinImg_0", 900, 300, MeetingArt.Picture("reason_kill")))
            .At(330, 0);
        Kit.Into(
                band,
                MeetingKit.Img("impWinImg_1", 900, 300, MeetingArt.Picture("reason_sabotage"))
            )
            .At(0, 0);
        return GameLayout.Adopt(root);
    }
}

public sealed partial class GameOverPanel
{
    /// <summary>The winners' floor picture over the side's background, the banner on top, rewards and the way home below.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(GameOverPanel));
        root.Get<Image>()!.Color = new Color(0.02f, 0.03f, 0.07f, 1);
        Background(root, "impWinBg", new Color(0.3f, 0.04f, 0.05f, 1));
        Background(root, "crewWinBg", new Color(0.06f, 0.24f, 0.34f, 1));
        Kit.Into(root, MeetingKit.Group("EF", 0, 0));
        Kit.Into(root, MeetingKit.Raw("roleImage", 2048, 946));
        Kit.Into(root, MeetingKit.Img("crewWinImg", 900, 200, MeetingArt.Picture("win_crew")))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -130);
        Kit.Into(root, MeetingKit.Img("impWinImg", 900, 200, MeetingArt.Picture("win_imp")))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -130);
        RoleDisplayPanel.Slots(root, "playerNickNameContent_Crew", 10);
        RoleDisplayPanel.Slots(root, "playerNickNameContent_Imp", 3);
        Kit.Into(root, RoleDisplayPanel.Label());

        var reward = Kit.Into(root, Kit.Panel("Trans_Reward", 520, 150))
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0)
            .At(40, 40);
        var list = Kit.Into(reward, MeetingKit.Group("Trans_RewardList", 480, 120));
        var flow = list.Add<HorizontalLayout>();
        flow.Spacing = 16;
        flow.ChildAlignment = Alignment.MiddleLeft;
        var item = Kit.Into(root, MeetingKit.Img("GameRewardItem", 110, 110));
        Kit.Into(item, MeetingKit.Text("Txt_Name", "small", "Ivory", 140))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, -6);
        Kit.Into(item, MeetingKit.Text("Txt_Count", "badge", "Brass", 100, TextAnchor.MiddleRight))
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(0, 10);
        item.SetActive(false);

        var home = Kit.Into(root, MeetingKit.Group("home", 520, 160))
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(-40, 40);
        Kit.Into(home, MeetingKit.Text("goHomeTimeTxt", "label", "Mist", 500)).At(0, 40);
        Kit.Into(home, Kit.Button("goHomeBtn", Tone.Main, width: 360)).At(0, -30);
        return GameLayout.Adopt(root);
    }

    private static void Background(Node root, string name, Color colour) =>
        Kit.Into(root, MeetingKit.Img(name, 2048, 946, colour: colour))
            .Get<Image>()!
            .PreserveAspect = false;
}
