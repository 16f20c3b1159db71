/*
 * Builds the node tree of the first-login page and fills in its fixed captions. Layout makes the
 * card and its widgets, stacks them with Column, passes the tree to GameLayout.Adopt and then
 * lists the buttons for binding. The panel's Awake later finds widgets by the node names used here
 * and buttons by their position in that list, so both must change together. Sample registers the
 * same Layout as a template and dresses one copy for the gallery.
 */
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using NativeCallUnity;

namespace Brimlet;

public sealed partial class SetAvatarPanel
{
    /// <summary>
    /// TitleText, NicknameText and HintText reach their labels through the dictionary given to
    /// Adopt, keyed by label name; the button captions are set by SetCaptions.
    /// </summary>
    public const string TitleText = "15010";
    public const string BoyText = "15011";
    public const string GirlText = "15012";
    public const string NicknameText = "15013";
    public const string RandomText = "15014";
    public const string SubmitText = "15015";
    public const string HintText = "15016";

    /// <summary>
    /// A card along the lower half, below the avatar: the two gender choices side by side, the name on its
    /// plate with the dice beside it, and the submit button.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen("SetAvatarPanel");
        root.Get<Image>()!.Color = Theme.Current.Colour("Clear");
        // Awake fetches this group from the root, and the panel sets its Alpha to 0 while the
        // host's keyboard is open.
        root.Add<UIGroup>();
        // Anchor and pivot are both at the bottom centre, so the card's lower edge sits 40 above
        // the screen's and its 900 height ends at 940.
        var card = Kit.Into(root, Kit.Panel("Card", 880, 900))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 40);
        // The avatar stands behind the card's upper edge; the kit's see-through card would show its legs.
        card.Get<Image>()!.Sprite = Theme.Current.Sprite("card_solid");

        var boy = Gender("Btn_boy", "login_btn_gender_male");
        var girl = Gender("Btn_girl", "login_btn_gender_female");

        var plate = Kit.Piece("TextBg", 540, 96);
        var face = plate.Add<Image>();
        face.Sprite = Theme.Current.Sprite("field_normal");
        face.Kind = ImageKind.Sliced;
        // The plate works as a button that opens the keyboard, so its image has to receive
        // touches.
        face.RaycastTarget = true;
        plate.Add<Button>().TargetGraphic = face;
        Kit.Into(plate, Kit.Label("TextNickname", "", "heading", "TextOnDark", width: 500));
        var dice = Kit.Button("RandomBt", Tone.Neutral, width: 200);
        var submit = Kit.Button("SubmitBt", Tone.Main, width: 420);

        Column(
            card,
            40,
            [
                (Kit.Label("Title", "", "title", "Brass", width: 800), 36),
                (Kit.Across("Genders", [boy, girl], spacing: 60), 76),
                (Kit.Label("NicknameLabel", "", "small", "Mist", width: 760), 8),
                (Kit.Across("NameRow", [plate, dice], spacing: 20), 12),
                (Kit.Label("Hint", "", "small", "TextMuted", width: 760), 36),
                (submit, 0),
            ]
        );

        GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["Title"] = TitleText,
                ["NicknameLabel"] = NicknameText,
                ["Hint"] = HintText,
            }
        );
        // Order matters: Awake reads these by index, 0 boy, 1 girl, 2 name plate, 3 dice, 4
        // submit. A reordered entry would wire a button to the wrong action. The exclamation marks
        // only quiet the compiler, so a missing MyButton would enter the list as null.
        root.Add<ComponentAutoBindTool>().m_BindComs =
        [
            boy.Get<MyButton>()!,
            girl.Get<MyButton>()!,
            plate.Get<MyButton>()!,
            dice.Get<MyButton>()!,
            submit.Get<MyButton>()!,
        ];
        return root;
    }

    /// <summary>Pieces centred one under another from the top, each followed by its own gap.</summary>
    private static void Column(Node parent, float top, (Node Piece, float Gap)[] rows)
    {
        // y counts downward from the parent's top edge and is negated when placed. Starting at 40,
        // a first piece 60 tall with a gap of 36 puts the next at 136. Nothing checks that the
        // rows fit the parent, so a taller row needs a look at the card's height.
        var y = top;
        foreach (var (piece, gap) in rows)
        {
            Kit.Into(parent, piece).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, -y);
            y += piece.R().SizeDelta.Y + gap;
        }
    }

    private static Node Gender(string name, string picture)
    {
        var node = Kit.Piece(name, 220, 254);
        var image = node.Add<Image>();
        image.Sprite = ResourceManager.LoadSprite($"Home/Textures/{picture}.png");
        image.RaycastTarget = true;
        node.Add<Button>().TargetGraphic = image;
        // The caption is anchored to the picture's bottom edge and moved 36 below it, outside the
        // node's 254 height; the gap of 76 after the Genders row leaves it room.
        Kit.Into(node, Kit.Label("Text", "", "button", "TextOnDark", width: 240))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, -36);
        return node;
    }

    /// <summary>
    /// Looks widgets up by name and skips a missing one silently, so renaming a node in Layout
    /// leaves its caption unset with no error.
    /// </summary>
    private static void SetCaptions(Node root)
    {
        root.FindDescendant("Btn_boy")?.FindChild("Text")?.Get<MyText>()?.SetText(BoyText);
        root.FindDescendant("Btn_girl")?.FindChild("Text")?.Get<MyText>()?.SetText(GirlText);
        root.FindDescendant("RandomBt")?.FindChild("Text")?.Get<MyText>()?.SetText(RandomText);
        root.FindDescendant("SubmitBt")?.FindChild("Text")?.Get<MyText>()?.SetText(SubmitText);
    }

    [Gallery("SetAvatarPanel", Portrait = true)]
    public static void Sample(GalleryStage stage)
    {
        // The pictures of this page are content files, which the gallery's host does not read by itself.
        stage.Host.Assets ??= new Marrowfen.Engine.Assets.FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        // The template must be registered under this path before Instantiate asks for it.
        stage.Host.Templates.Register(HomeUIPath.SetAvatarPanel, Layout);
        var page = stage.Host.Templates.Instantiate(
            HomeUIPath.SetAvatarPanel,
            stage.Root,
            markAsClone: false
        )!;
        PageSurface.Relayout(page);
        // No SetAvatarPanel object is made here, so the captions, the name and the selected
        // picture that Awake, SetName and Select would supply are set by hand.
        SetCaptions(page);
        page.FindDescendant("TextNickname")!.Get<MyText>()!.text = "Lamplighter27";
        page.FindDescendant("Btn_boy")!.Get<Image>()!.OverrideSprite = ResourceManager.LoadSprite(
            BoySelectedPicture
        );
    }
}
