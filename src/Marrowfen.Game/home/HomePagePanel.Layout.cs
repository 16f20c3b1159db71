using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using NativeCallUnity;
using Store;

namespace Brimlet;

public sealed partial class HomePagePanel
{
    // Wide enough for the longest of the three captions in every language.
    private const float SideWidth = 270;

    public const string StartText = "15000";
    public const string CreateText = "15001";
    public const string SearchText = "15002";
    public const string StoreText = "15003";
    public const string RoadText = "15004";
    public const string CourseText = "15005";
    public const string TaglineText = "15006";

    /// <summary>
    /// Portrait: the user card and balances along the top, the avatar on its plate in the middle with the store,
    /// road and course beside it, and the match buttons along the bottom.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen("HomePanel");
        root.Get<Image>()!.Color = Theme.Current.Colour("Clear");
        root.Add<UIGroup>();

        var touch = Kit.Into(root, Kit.Piece("TouchPanel", 640, 1180)).At(0, 40);
        var hit = touch.Add<UIBox>();
        hit.Color = Theme.Current.Colour("Clear");
        hit.RaycastTarget = true;
        touch.Add<Avatar.AvatarTouchManager>();

        var logo = Kit.Into(root, Kit.Piece("LogoPanel", 860, 220))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -330);
        Kit.Into(logo, Kit.Label("Title", "Marrowfen", "title", "Brass", width: 800)).At(0, 40);
        Kit.Into(logo, Kit.Label("Tagline", "", "body", "Mist", width: 840)).At(0, -40);

        var user = Kit.Into(root, Kit.Panel("UserPanel", 430, 124))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(32, -32);
        var head = Kit.Into(user, Kit.Piece("UserHeadIcon", 92, 92))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(16, 0);
        var picture = head.Add<SimpleRoundedImage>();
        picture.Radius = 46;
        picture.TriangleNum = 12;
        picture.Color = Theme.Current.Colour("Lagoon");
        picture.RaycastTarget = true;
        head.Add<MyImage>().Bind(picture);
        head.Add<UserHeadIcon>().head = head.Get<MyImage>();
        Kit.Into(
                user,
                Kit.Label("NickName", "", "heading", align: TextAnchor.MiddleLeft, width: 290)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(124, 0);

        var currency = Kit.Into(root, CurrencyPanel.Layout())
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-32, -44);
        _ = currency;

        var side = Kit.Stack(
            "Side",
            [
                WithBadge(Kit.Button("StoreBt", Tone.Crew, width: SideWidth), "Trans_RP_Store"),
                WithBadge(
                    Kit.Button("RoadRewardBt", Tone.Neutral, width: SideWidth),
                    "Trans_RP_RoadToGrowth"
                ),
                Kit.Button("GameCourseBt", Tone.Neutral, width: SideWidth),
            ],
            spacing: 28,
            width: SideWidth
        );
        Kit.Into(root, side).Anchor(1, 0.5f, 1, 0.5f).Pivot(1, 0.5f).At(-32, 120);

        // Pivoted on its middle, like any button the finger guides point at: the guide places the finger from
        // the marker's pivot, so that it hangs just above the button and leaves its caption clear.
        var start = Kit.Into(root, Kit.Button("StartGameBt", Tone.Main, width: 560));
        start.Anchor(0.5f, 0, 0.5f, 0).Pivot(0.5f, 0.5f).At(0, 330 + start.R().SizeDelta.Y / 2);
        start.Add<Guide>();
        Kit.Into(
                root,
                Kit.Across(
                    "MatchRow",
                    [
                        Kit.Button("CreateRoomBt", Tone.Neutral, width: 270),
                        Kit.Button("SearchRoomBt", Tone.Neutral, width: 270),
                    ],
                    spacing: 20
                )
            )
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, 180);
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["Tagline"] = TaglineText });
    }

    private static Node WithBadge(Node button, string badge)
    {
        // Over the corner, above the caption: the longest captions run almost to the button's ends, and the
        // page's margin leaves no room to push the badge further out to the side.
        Kit.Into(button, Kit.Badge(badge, "!", Tone.Danger, width: 48))
            .Anchor(1, 1, 1, 1)
            .At(8, 24)
            .SetActive(false);
        return button;
    }

    private static readonly (string Button, string Text)[] Captions =
    [
        ("StartGameBt", StartText),
        ("CreateRoomBt", CreateText),
        ("SearchRoomBt", SearchText),
        ("StoreBt", StoreText),
        ("RoadRewardBt", RoadText),
        ("GameCourseBt", CourseText),
    ];

    private void SetCaptions()
    {
        foreach (var (button, text) in Captions)
            Find(button)?.FindChild("Text")?.Get<MyText>()?.SetText(text);
    }

    [Gallery("HomePagePanel", Portrait = true)]
    public static void Sample(GalleryStage stage)
    {
        // The pictures of this page are content files, which the gallery's host does not read by itself.
        stage.Host.Assets ??= new Marrowfen.Engine.Assets.FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        UserStorage.SetUserInfo(
            new UserInfo
            {
                uid = 1,
                nickname = "Tidewalker42",
                gender = Sex.Boy,
            }
        );
        // The page stands over the user's avatar, as home shows it.
        Avatar.AvatarGallery.UseWardrobe(stage.Host, Sex.Boy);
        Avatar.AvatarStage.Create(stage.Root, 946, 2048).Render!.StartAvatar(false);
        stage.SettleSeconds = 1.2f;
        stage.Host.Templates.Register(HomeUIPath.HomePage, Layout);
        var page = stage.Host.Templates.Instantiate(
            HomeUIPath.HomePage,
            stage.Root,
            markAsClone: false
        )!;
        PageSurface.Relayout(page);
        foreach (var (button, text) in Captions)
            page.FindDescendant(button)?.FindChild("Text")?.Get<MyText>()?.SetText(text);
        page.FindDescendant("NickName")!.Get<MyText>()!.text = "Tidewalker42";
        // The head picture the host hands over for the user, as it comes after the page opens.
        if (
            page.FindDescendant("UserHeadIcon")?.Get<SimpleRoundedImage>() is { } head
            && SpriteUtil.LoadSprite("heads/player") is { } picture
        )
        {
            head.Sprite = picture;
            head.Color = Marrowfen.Engine.Graphics.Color.White;
        }
        page.FindDescendant("LogoPanel")!.SetActive(false);
        page.FindDescendant("Trans_RP_Store")!.SetActive(true);
        page.FindDescendant("Trans_RP_RoadToGrowth")!.SetActive(true);
        // The bar reads the wallet when it starts, so the sample balances go into the wallet.
        PackStorage.OverridePackData([
            new PackEntity { id = ValueResType.Coin, num = 12_500 },
            new PackEntity { id = ValueResType.Diamond, num = 380 },
        ]);
    }
}
