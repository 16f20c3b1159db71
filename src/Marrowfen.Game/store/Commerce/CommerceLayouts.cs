/*
 * Builds the node trees of the store's dialogs and of the cells that fill their lists. Each
 * Layout, Cell or Row method assembles pieces from Kit and CommerceKit, places them by anchor,
 * pivot and offset, and hands the tree to GameLayout.Adopt, some with a map from text node to
 * caption id. Node names are the contract with the pages, which look their widgets up by name, so
 * a rename here has to be matched there. Children added later lie over earlier ones, which makes
 * the order of the Into calls matter. The purchase and use dialogs share one builder,
 * ItemDialogLayouts.
 */
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using C = Brimlet.CommerceKit.Captions;

namespace Brimlet;

/// <summary>Layout helpers of the store's pages that only the layouts use.</summary>
internal static class Layouts
{
    public static Node Body(float width, float height) => Kit.Piece("Body", width, height);

    /// <summary>A picture that is also a button, for taps on items.</summary>
    public static Node TapWell(string name, float size)
    {
        // The well's image is switched on as a raycast target so that the button has something to
        // be hit by; Transition.None keeps a press from changing the look of the well.
        var node = Kit.Well(name, size, size);
        node.Get<Image>()!.RaycastTarget = true;
        var button = node.Add<Button>();
        button.Transition = Transition.None;
        return node;
    }

    /// <summary>A full-screen invisible button behind a pop-up.</summary>
    public static Node Backdrop(Node root, string name)
    {
        // The zero size does not matter, because Stretch ties the piece to its parent's edges. The
        // image has no alpha but still gives the button a surface for taps, and callers add it
        // before the card so that the card lies on top.
        var bg = Kit.Into(root, Kit.Piece(name, 0, 0)).Stretch();
        bg.Add<Image>().Color = new Color(0, 0, 0, 0);
        bg.Add<Button>().Transition = Transition.None;
        return bg;
    }

    /// <summary>
    /// Anchor and pivot both sit at the top centre, so y is the distance from the parent's top edge
    /// to the child's, and negative values go down: -20 leaves a gap of 20.
    /// </summary>
    public static Node Top(Node parent, Node child, float y) =>
        Kit.Into(parent, child).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, y);

    /// <summary>
    /// Stacks the children in the order they are added. The fitter takes over the node's height
    /// from its contents, so a height given when the node was made is only a starting value; the
    /// width is left alone.
    /// </summary>
    public static Node Vertical(Node node, float spacing, Alignment align = Alignment.UpperCenter)
    {
        var stack = node.Add<VerticalLayout>();
        stack.Spacing = spacing;
        stack.ChildAlignment = align;
        node.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return node;
    }

    /// <summary>Names the scroll list's content as the page finds it.</summary>
    public static Node Content(Node scroll, string name)
    {
        // The scroll list must hold a descendant called "Content", or the rename throws. After the
        // rename it can only be found under the new name, as GetRewardPanel.Awake does with
        // "RewardList".
        var content = scroll.FindDescendant("Content")!;
        content.Name = name;
        return content;
    }

    /// <summary>
    /// Pairs a text node's name with its caption id. A node name given twice makes ToDictionary
    /// throw, so names have to be unique within one call.
    /// </summary>
    public static Dictionary<string, string> Ids(params (string Node, string Id)[] pairs) =>
        pairs.ToDictionary(p => p.Node, p => p.Id);
}

public sealed partial class GetRewardPanel
{
    /// <summary>A framed list, four rewards to a row, that grows a row at a time up to three.</summary>
    internal static Node Layout()
    {
        var body = Layouts.Body(760, 600);
        // Three rows of 190 give a height of 570 to begin with; GetRewardPanel.StartReveal resizes
        // the scroll to the real number of rows each time the page opens.
        var scroll = Kit.Into(body, Kit.ScrollList("RewardScroll", 780, RowHeight * 3, []));
        var list = Layouts.Content(scroll, "RewardList");
        var grid = list.Add<GridLayout>();
        // Four columns of 190 fill exactly the body's width of 760, so a change to PerRow or to
        // the cell width needs the other to follow.
        grid.CellSize = new(190, RowHeight);
        grid.Columns = PerRow;
        // The content's height follows the grid, so the list gets longer as cells are revealed and
        // can scroll past the third row.
        list.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var root = Kit.Dialog(
            title: Kit.Label("TitleTv"),
            close: "closeBtn",
            body: body,
            width: CommerceKit.DialogWidth,
            height: 780,
            name: nameof(GetRewardPanel)
        );
        return GameLayout.Adopt(root, Layouts.Ids(("TitleTv", C.Rewards)));
    }

    /// <summary>
    /// Template of one reward. GetRewardPropItem.OnRefresh fills it by looking up PreviewBtn,
    /// IconImg, LevelImg, CountBg, CountTv and NameTv, so these names must stay in step with it.
    /// </summary>
    internal static Node Cell()
    {
        var cell = Kit.Piece(nameof(GetRewardPropItem), 190, RowHeight);
        // A row is tall enough for a picture that reads at a glance and a name over two lines under it, clear
        // of the next row's pictures.
        var well = Layouts.Top(cell, Layouts.TapWell("PreviewBtn", 112), 0);
        // A picture of 104 in a well of 112 leaves a rim of 4 on every side.
        Kit.Into(well, CommerceKit.Picture("IconImg", 104, 104));
        Kit.Into(well, CommerceKit.Picture("LevelImg", 40, 40))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(2, -2);
        // The count sits on a dark chip over the icon's corner, so it reads on a gold coin too.
        var chip = Kit.Into(well, Kit.Piece("CountBg", 84, 32)).Anchor(1, 0, 1, 0).At(8, -6);
        // The chip is a node of its own with the text inside it, which lets OnRefresh hide the
        // whole chip when the count is one or less.
        Kit.Sliced(chip, "chip").Color = Theme.Current.Colour("Sea") with { A = 0.9f };
        Kit.Into(chip, CommerceKit.Text("CountTv", "small", "Brass", 84));
        // The name hangs from the cell's bottom: 64 high and raised by 6, it ends 70 above the
        // edge. The well above it ends at 190 - 112 = 78, which leaves 8 between them.
        var name = Kit.Into(cell, Kit.Paragraph("NameTv", "", 186, 64))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 6);
        name.Get<Label>()!.FontSize = Theme.Current.FontSize("small");
        name.Get<Label>()!.LineSpacing = 0.95f;
        return GameLayout.Adopt(cell);
    }
}

public sealed partial class PreviewPropPanel
{
    /// <summary>A card over a dim: the item's picture or model, its name, kind, description and how to get it.</summary>
    internal static Node Layout()
    {
        // The backdrop goes in before the card, so a tap beside the card reaches BgBtn while the
        // card covers its own area.
        var root = Kit.Screen(nameof(PreviewPropPanel), dim: true);
        Layouts.Backdrop(root, "BgBtn");
        var card = Kit.Into(root, Kit.Panel("Bg", 760, 900));
        // The stack's fitter replaces the card's height of 900 with that of its contents plus
        // padding. What follows appears from top to bottom in the order it is added, so moving a
        // line here moves it on the card.
        var stack = Layouts.Vertical(card, 18);
        stack.Get<VerticalLayout>()!.Padding = new Padding(40, 40, 40, 44);
        var avatar = Kit.Into(card, Kit.Piece("AvatarImg", 420, 560));
        avatar.Add<RawImage>();
        var iconBg = Kit.Into(card, CommerceKit.Tile("IconBg", 240));
        // The tile is only a picture in this dialog, so it is taken out of hit testing.
        iconBg.Get<Image>()!.RaycastTarget = false;
        Kit.Into(card, CommerceKit.Text("NameTv", "heading", "Brass", 680));
        var type = Kit.Into(card, Kit.Badge("TypeBg", "", Tone.Neutral, 220));
        // Kit.Badge names its label "Text"; the new name gives the label a distinct one to be
        // found by.
        type.FindChild("Text")!.Name = "TypeTv";
        var desc = Kit.Into(card, Kit.Paragraph("DescTv", "", DescMaxWidth, 44));
        // The width stays at DescMaxWidth while the height grows with the wrapped text, and the
        // stack then pushes down whatever follows; 44 is only the starting height.
        desc.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        Kit.Into(card, CommerceKit.ChestView("ChestView", 680, 470));
        Kit.Into(card, CommerceKit.Text("GetDescTv", "small", "TextMuted", 680));
        return GameLayout.Adopt(root);
    }
}

public sealed partial class PurchasePanel
{
    /// <summary>The item beside its name and description, a chest's contents, the stepper, and the price.</summary>
    internal static Node Layout() =>
        ItemDialogLayouts.Build(
            nameof(PurchasePanel),
            "624",
            "PurchaseBtn",
            withPrice: true,
            touchAreas: true
        );
}

public sealed partial class UsePropPanel
{
    /// <summary>
    /// Uses the purchase dialog's arrangement without the price row, so the stepper drops to 20
    /// above the bottom. The title argument is a caption id, not text to show.
    /// </summary>
    internal static Node Layout() =>
        ItemDialogLayouts.Build(
            nameof(UsePropPanel),
            "666",
            "OpenBtn",
            withPrice: false,
            touchAreas: false
        );
}

/// <summary>
/// Shared by PurchasePanel and UsePropPanel, so a change of place or name here reaches both
/// dialogs.
/// </summary>
internal static class ItemDialogLayouts
{
    /// <summary>
    /// Places the tile and its texts from the top of the body and the stepper and price from the
    /// bottom, with the chest view between. The title goes into the caption map, the action becomes
    /// the name of the main button, and withPrice decides both whether the price row exists and how
    /// high the stepper sits.
    /// </summary>
    public static Node Build(
        string name,
        string title,
        string action,
        bool withPrice,
        bool touchAreas
    )
    {
        var body = Layouts.Body(760, 990);
        var tile = Kit.Into(body, CommerceKit.Tile("IconBg", 200))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, -10);
        tile.Get<Image>()!.RaycastTarget = false;
        // The column starts 30 after the tile of 200, and 230 + 530 makes up the body's full 760.
        // It has the tile's height and top offset, so the two line up.
        var side = Kit.Into(body, Kit.Piece("Side", 530, 200))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(230, -10);
        Kit.Into(side, CommerceKit.Text("NameTv", "heading", "Brass", 530, TextAnchor.MiddleLeft))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1);
        var type = Kit.Into(side, Kit.Badge("TypeGroup", "", Tone.Neutral, 200))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, -60);
        type.FindChild("Text")!.Name = "TypeTv";
        // Name and badge are placed from the column's top, the description from its bottom. At 110
        // high in a column of 200 it begins 90 down, below the badge's top at 60, so a taller text
        // box would run up into the badge.
        var desc = Kit.Into(side, Kit.Paragraph("DescTv", "", 530, 110))
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0);
        desc.Get<Label>()!.Alignment = TextAnchor.UpperLeft;
        desc.Get<Label>()!.FontSize = Theme.Current.FontSize("small");
        // The tile ends at 10 + 200 = 210, so the chest view begins 20 below it and ends at 230 +
        // 470 = 700. That leaves 290 of the body's 990 for the stepper and the price.
        Layouts.Top(body, CommerceKit.ChestView("ChestView", 760, 470), -230);
        // With a price, the row below takes 20 to 90 from the bottom and the stepper starts at
        // 110, again 20 clear. Without one, the stepper takes the row's place at 20.
        Kit.Into(body, CommerceKit.Stepper("QuantityGroup", touchAreas))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, withPrice ? 110 : 20);
        if (withPrice)
        {
            var price = Kit.Into(body, Kit.Piece("PriceRow", 760, 70))
                .Anchor(0.5f, 0, 0.5f, 0)
                .Pivot(0.5f, 0)
                .At(0, 20);
            Kit.Into(price, CommerceKit.PriceLine("PriceGroup", "CurrencyImg", "PriceTv", 240))
                .At(-80, 0);
            // The earlier price has a group of its own, so that figure and strike can be shown or
            // hidden together.
            var original = Kit.Into(price, Kit.Piece("OriginalGroup", 200, 52)).At(150, 0);
            Kit.Into(
                original,
                CommerceKit.Text("OriginalTv", "label", "TextMuted", 200, TextAnchor.MiddleLeft)
            );
            // Added after the text so that it crosses over it, and anchored to the left edge where
            // the left-aligned figure starts.
            var strike = Kit.Into(original, Kit.Piece("Strike", 110, 3))
                .Anchor(0, 0.5f, 0, 0.5f)
                .Pivot(0, 0.5f);
            strike.Add<Image>().Color = Theme.Current.Colour("TextMuted");
        }
        // The dialog's height does not follow the body: 1240 - 990 leaves 250 for the title and
        // the button, so a change to the body's height has to be carried over here.
        var root = Kit.Dialog(
            title: Kit.Label("TitleTv"),
            close: "closeBtn",
            body: body,
            actions: [Kit.Button(action, Tone.Main)],
            width: CommerceKit.DialogWidth,
            height: 1240,
            name: name
        );
        return GameLayout.Adopt(root, Layouts.Ids(("TitleTv", title)));
    }
}

public sealed partial class TreasurePropItem
{
    /// <summary>
    /// The cell is drawn by CommerceKit and only adopted here, with no caption ids, as it has no
    /// fixed wording to set.
    /// </summary>
    internal static Node Layout() => GameLayout.Adopt(CommerceKit.TreasureCell());
}

public sealed partial class GoldExchangePanel
{
    /// <summary>Diamonds turn into gold: what one exchange costs and gives, how many are left today, the stepper.</summary>
    internal static Node Layout()
    {
        // Both descriptions take the same place and would cover each other if shown together, so
        // one has to be hidden. They are 170 high from 20 down and end at 190, 20 above the limit
        // text.
        var body = Layouts.Body(760, 420);
        Layouts.Top(body, Desc("DescPanel", japanese: false), -20);
        Layouts.Top(body, Desc("DescPanelJa", japanese: true), -20);
        Layouts.Top(body, CommerceKit.Text("LimitTv", "label", "TextMuted", 700), -210);
        Kit.Into(body, CommerceKit.Stepper("QuantityGroup"))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 40);
        var root = Kit.Dialog(
            title: Kit.Label("TitleTv"),
            close: "CloseBt",
            body: body,
            actions: [Kit.Button("SureBt", Tone.Main, width: 420)],
            width: CommerceKit.DialogWidth,
            height: 720,
            name: nameof(GoldExchangePanel)
        );
        return GameLayout.Adopt(root, Layouts.Ids(("TitleTv", C.Exchange)));
    }

    // Diamonds on the left, the gold they give on the right; the Japanese line puts each number before its word.
    private static Node Desc(string name, bool japanese)
    {
        // Both variants contain a DiamondTv and a GoldTv, so a search by name has to start from
        // the wanted well and not from the page.
        var panel = Kit.Well(name, 740, 170);
        Kit.Into(panel, Kit.Icon("diamond", "Lagoon", 64)).At(-200, 30);
        Kit.Into(panel, Kit.Icon("arrow_right", "Mist", 56)).At(0, 0);
        Kit.Into(panel, Kit.Icon("coin", "Brass", 64)).At(200, 30);
        foreach (
            var (side, x, colour) in new[] { ("Diamond", -200f, "Ivory"), ("Gold", 200f, "Brass") }
        )
        {
            // Here number and word share one text, 320 wide and centred under its icon.
            if (!japanese)
            {
                Kit.Into(panel, CommerceKit.Text(side + "Tv", "label", colour, 320)).At(x, -40);
                continue;
            }
            // The number is right-aligned and the word left-aligned, so they meet at one seam
            // whatever their lengths. For x = -200 the number spans -330 to -210 and the word -210
            // to -20.
            Kit.Into(
                    panel,
                    CommerceKit.Text(
                        side + "CountTv",
                        "number",
                        colour,
                        120,
                        TextAnchor.MiddleRight
                    )
                )
                .At(x - 70, -40);
            Kit.Into(
                    panel,
                    CommerceKit.Text(side + "Tv", "small", colour, 190, TextAnchor.MiddleLeft)
                )
                .At(x + 85, -40);
        }
        return panel;
    }
}

public sealed partial class ShoppingCartPanel
{
    /// <summary>
    /// Size of one cart row, used both by the list, to show four rows, and by the row template, so
    /// the two cannot drift apart.
    /// </summary>
    public const float RowWidth = 780;
    public const float RowHeight = 150;

    /// <summary>Rows of the items to buy, the totals per currency, the count ticked and the purchase.</summary>
    internal static Node Layout()
    {
        var body = Layouts.Body(780, 980);
        // The view is four rows high, 4 * 150 = 600, plus ExtraHeight; further rows are reached by
        // scrolling.
        var scroll = Layouts.Top(
            body,
            Kit.ScrollList("CartScroll", RowWidth, RowHeight * 4 + ExtraHeight, []),
            0
        );
        // No spacing is needed between rows, because each row's face is 16 shorter than the row
        // itself.
        Layouts.Vertical(Layouts.Content(scroll, "CartList"), 0);
        // The four parts of this strip just fit its 780. Measured from the centre, the label ends
        // at -230, gold spans -220 to -20, diamonds -10 to 190, and the count begins at 190.
        // Widening one means moving its neighbours.
        var totals = Kit.Into(body, Kit.Piece("Totals", 780, 80))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 0);
        Kit.Into(
                totals,
                CommerceKit.Text("TotalTv", "label", "TextMuted", 160, TextAnchor.MiddleLeft)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f);
        Kit.Into(totals, CommerceKit.PriceLine("GoldGroup", "GoldImg", "GoldTv", 200)).At(-120, 0);
        Kit.Into(totals, CommerceKit.PriceLine("DiamondGroup", "DiamondImg", "DiamondTv", 200))
            .At(90, 0);
        Kit.Into(
                totals,
                CommerceKit.Text("SelectCountTv", "small", "TextMuted", 200, TextAnchor.MiddleRight)
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f);
        var root = Kit.Dialog(
            title: Kit.Label("TitleTv"),
            close: "closeBtn",
            body: body,
            actions: [Kit.Button("closeBtn2", Tone.Neutral), Kit.Button("PurchaseBtn", Tone.Main)],
            width: CommerceKit.DialogWidth,
            height: 1300,
            name: nameof(ShoppingCartPanel)
        );
        var adopted = GameLayout.Adopt(
            root,
            Layouts.Ids(("TitleTv", C.Cart), ("TotalTv", C.Total))
        );
        // A button's label is called "Text" in every button made by Kit, so the caption map, keyed
        // by node name, cannot single this one out. It is set by hand on the adopted tree, and
        // quietly skipped if a node or its MyText is missing.
        adopted.FindDescendant("closeBtn2")?.FindChild("Text")?.Get<MyText>()?.SetText(C.Close);
        return adopted;
    }

    /// <summary>
    /// Template of one cart line, registered under ShoppingCartItem's path; the tick button is a
    /// child of the face, so it can be tapped apart from the rest.
    /// </summary>
    internal static Node Row()
    {
        var row = Kit.Piece(nameof(ShoppingCartItem), RowWidth, RowHeight);
        // The face is 760 by 134 inside a row of 780 by 150, which leaves 8 above and below and so
        // 16 between the faces of neighbouring rows.
        var face = Kit.Into(row, Kit.Panel("Face", RowWidth - 20, RowHeight - 16));
        var tile = Kit.Into(face, CommerceKit.Tile("IconBg", 116))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(14, 0);
        tile.Get<Image>()!.RaycastTarget = false;
        // The texts start 16 after the tile, 14 + 116 + 16 = 146, with name and type 24 above and
        // below the middle line. They end at 446, before the price, which begins at 760 - 130 -
        // 160 = 470.
        Kit.Into(face, CommerceKit.Text("NameTv", "label", "Ivory", 300, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(146, 24);
        Kit.Into(face, CommerceKit.Text("TypeTv", "small", "TextMuted", 300, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(146, -24);
        Kit.Into(face, CommerceKit.PriceLine("PriceGroup", "CurrencyImg", "PriceTv", 160))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-130, 18);
        var original = Kit.Into(
                face,
                CommerceKit.PriceLine("OriginalGroup", "OriginalCurrencyImg", "OriginalTv", 160)
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-130, -30);
        original.FindDescendant("OriginalTv")!.Get<Label>()!.Color = Theme.Current.Colour(
            "TextMuted"
        );
        var strike = Kit.Into(original, Kit.Piece("Strike", 80, 3))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(48, 0);
        strike.Add<Image>().Color = Theme.Current.Colour("TextMuted");
        // The button takes the 76 that end 28 before the right edge, so it begins 104 in from that
        // edge and stays 26 clear of the prices.
        var select = Kit.Into(face, Layouts.TapWell("SelectBtn", 76))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-28, 0);
        // The tick has its own node name, so it can be switched on and off without touching the
        // button round it.
        Kit.Into(select, Kit.Icon("check", "Lagoon", 60, "SelectMark"));
        return GameLayout.Adopt(row);
    }
}

public sealed partial class ChargePanel
{
    /// <summary>The offers two to a row under the money held, and the service link of the language along the bottom.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(ChargePanel), wall: true);
        Kit.Into(root, Kit.IconButton("closeBtn", "back"))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(32, -40);
        Layouts.Top(root, CommerceKit.Text("TitleTv", "title", "Brass", 600), -56);
        var held = Layouts.Top(root, Kit.Well("Held", 860, 100), -170);
        Kit.Into(held, CommerceKit.PriceLine("DiamondHeld", "DiamondHeldImg", "DiamondHeldTv", 220))
            .At(-200, 0);
        Kit.Into(held, CommerceKit.PriceLine("GoldHeld", "GoldHeldImg", "GoldHeldTv", 220))
            .At(160, 0);
        Layouts.Top(root, CommerceKit.Text("ChooseTv", "heading", "Ivory", 860), -300);
        var list = Layouts.Top(root, Kit.Piece("ChargeList", 880, 1300), -370);
        var grid = list.Add<GridLayout>();
        // Two columns of 420 with a gap of 32 come to 872, which fits the list's 880. The cell
        // size matches the panel made in Cell.
        grid.CellSize = new(420, 420);
        grid.Spacing = new(32, 32);
        grid.Columns = 2;
        grid.ChildAlignment = Alignment.UpperCenter;
        // Every language gets a button and a tip at the same place, told apart by the suffix in
        // their names; they overlap, so only one pair can be readable at a time.
        for (var i = 0; i < Languages.Length; i++)
        {
            var button = Kit.Into(
                    root,
                    Kit.Button("ServiceBtn" + Languages[i], Tone.Neutral, width: 360)
                )
                .Anchor(0.5f, 0, 0.5f, 0)
                .At(0, 190);
            button.FindChild("Text")!.Name = "ServiceTv" + Languages[i];
            Kit.Into(root, Kit.Paragraph("TipsTv" + Languages[i], "", 820, 90))
                .Anchor(0.5f, 0, 0.5f, 0)
                .At(0, 80);
        }
        var ids = new Dictionary<string, string>
        {
            ["TitleTv"] = C.TopUp,
            ["ChooseTv"] = C.ChooseOffer,
        };
        // The keys must be spelt just as the nodes were named in the loop above. All languages
        // share the same two caption ids.
        for (var i = 0; i < Languages.Length; i++)
        {
            ids["ServiceTv" + Languages[i]] = C.Service;
            ids["TipsTv" + Languages[i]] = C.ServiceTips;
        }
        return GameLayout.Adopt(root, ids);
    }

    /// <summary>
    /// Template of one offer. The two glows are added first, so they lie behind the picture,
    /// amount, badge and button.
    /// </summary>
    internal static Node Cell()
    {
        var cell = Kit.Panel(nameof(ChargeItem), 420, 420);
        // At 440 the glow is larger than the cell of 420 and shows 10 beyond each edge.
        var glow1 = Kit.Into(cell, CommerceKit.Picture("Effect1", 440, 440)).At(0, 0);
        CommerceKit.Show(glow1.Get<Image>(), CommerceKit.LoadSprite("Charge/charge_glow_lagoon"));
        var glow2 = Kit.Into(cell, CommerceKit.Picture("Effect2", 440, 440)).At(0, 0);
        CommerceKit.Show(glow2.Get<Image>(), CommerceKit.LoadSprite("Charge/charge_glow_brass"));
        // The picture stands below the bonus badge of the top corner, so the badge never covers the pack.
        Layouts.Top(cell, CommerceKit.Picture("OfferImg", 240, 150), -66);
        var amount = Layouts.Top(cell, Kit.Piece("Amount", 360, 60), -222);
        Kit.Into(amount, CommerceKit.Picture("DiamondImg", 48, 48)).At(-70, 0);
        Kit.Into(
                amount,
                CommerceKit.Text("DiamondTv", "number", "Ivory", 160, TextAnchor.MiddleLeft)
            )
            .At(40, 0);
        var gift = Kit.Into(cell, Kit.Badge("GiftGroup", "", Tone.Crew, 290))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-10, -10);
        var giftText = gift.FindChild("Text")!;
        giftText.Name = "GiftTv";
        // The label fills the badge but keeps 56 free on the left, where the small diamond picture
        // is placed.
        giftText.Stretch(56, 0, 12, 0);
        Kit.Into(gift, CommerceKit.Picture("GiftDiamondImg", 34, 34))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(32, 0);
        var buy = Kit.Into(cell, Kit.Button("BuyBtn", Tone.Main, width: 300))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 24);
        buy.FindChild("Text")!.Name = "PriceTv";
        return GameLayout.Adopt(cell);
    }
}

public sealed partial class RegulationsPanel
{
    /// <summary>
    /// Adopts the tree without a caption map, so TitleTv and IntroTv get no caption from here.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(RegulationsPanel), dim: true);
        Layouts.Backdrop(root, "BgBtn");
        var card = Kit.Into(root, Kit.Panel("Card", 800, 700));
        Layouts.Top(card, CommerceKit.Text("TitleTv", "title", "Brass", 700), -40);
        // Centred and lowered by 40 in a card of 700, the text box of 520 runs from 130 to 650
        // below the top edge, which keeps it under the title.
        var intro = Kit.Into(card, Kit.Paragraph("IntroTv", "", 700, 520)).At(0, -40);
        intro.Get<Label>()!.Alignment = TextAnchor.UpperLeft;
        return GameLayout.Adopt(root);
    }
}

public sealed partial class RoadToGrowthPanel
{
    public const float CellHeight = 230;

    /// <summary>The highest level reached with its bar at the top, then the ladder of five levels at a time.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(RoadToGrowthPanel), wall: true);
        var back = Kit.Into(root, Kit.IconButton("backBtn", "back"))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(32, -40);
        // The invisible child widens the area that takes a tap to 150 by 150 without enlarging the
        // drawn button.
        Kit.Into(back, Hit("backTemp"));
        var help = Kit.Into(root, Kit.Button("helpBtn", Tone.Neutral, "?", 96))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-32, -40);
        Kit.Into(help, Hit("helpTemp"));
        Layouts.Top(root, CommerceKit.Text("TitleTv", "title", "Brass", 600), -56);
        var head = Layouts.Top(root, Kit.Panel("Head", 860, 220), -170);
        var icon = Kit.Into(head, CommerceKit.Picture("IconImg", 130, 130))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(95, 0);
        CommerceKit.Show(
            icon.Get<Image>(),
            CommerceKit.LoadSprite("RoadToGrowth/roadtogrowth_icon")
        );
        Kit.Into(head, CommerceKit.Text("LevelTv", "title", "Ivory", 420, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(215, 50);
        Kit.Into(
                head,
                CommerceKit.Text(
                    "LevelProgressTv",
                    "label",
                    "TextMuted",
                    200,
                    TextAnchor.MiddleRight
                )
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-40, 50);
        var track = Kit.Into(head, Kit.Piece("HeadProgressBg", 600, 28))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(200, -40);
        Kit.Sliced(track, "slider_track");
        // Starts at zero width and is held at the track's left edge, so setting its width up to
        // 600 fills the bar from left to right.
        var fill = Kit.Into(track, Kit.Piece("HeadProgressImg", 0, 28))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f);
        Kit.Sliced(fill, "slider_fill").Color = RoadToGrowthItem.BarColour;
        var list = Layouts.Top(
            root,
            Kit.ScrollList("LevelList", 880, CellHeight * VisibleLevels, [], 0),
            -420
        );
        // The rows must touch, since each row's track reaches down into the next row; any spacing
        // here would break the line.
        Layouts.Vertical(list.FindDescendant("Content")!, 0);
        return GameLayout.Adopt(root);
    }

    /// <summary>
    /// A transparent square with a button of its own, laid over a smaller visible button. It is a
    /// separate button, so its taps need a listener of their own.
    /// </summary>
    private static Node Hit(string name)
    {
        var hit = Kit.Piece(name, 150, 150);
        hit.Add<Image>().Color = new Color(0, 0, 0, 0);
        hit.Add<Button>().Transition = Transition.None;
        return hit;
    }

    // The level's circle sits on the track, centred, with the divider ring round it.
    private const float TrackX = 145;

    /// <summary>
    /// Template of one level. The track's top is at the cell's middle, 115 above the bottom, and it
    /// is 230 long, so it ends 115 below the cell, at the middle of the next one. This holds only
    /// while the track's length equals the row height.
    /// </summary>
    internal static Node Cell()
    {
        var cell = Kit.Piece(nameof(RoadToGrowthItem), 860, CellHeight);
        // A level's track hangs from its circle to the next level's, the way its progress runs.
        var back = Kit.Into(cell, Kit.Piece("ProgressBg", 18, CellHeight))
            .Anchor(0, 0, 0, 0)
            .Pivot(0.5f, 1)
            .At(TrackX, CellHeight / 2);
        back.Add<Image>().Color = new Color(1, 1, 1, 0.18f);
        // The mask clips the progress bar to the track, so a bar set longer than the track does
        // not show beyond it.
        back.Add<UIMask>();
        // Has no height at first and hangs from the track's top, so a greater height makes the
        // progress run down towards the next level.
        var bar = Kit.Into(back, Kit.Piece("ProgressImg", 18, 0))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1);
        bar.Add<Image>().Color = RoadToGrowthItem.LockColour;
        // Drawn over the track and under the level's circle: 130 against 110 leaves a ring 10 wide
        // showing, and both hide the point where the track begins.
        var divider = Kit.Into(cell, Kit.Piece("DividerMask", 130, 130))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0.5f, 0.5f)
            .At(TrackX, 0);
        Kit.Simple(divider, "seat_badge").Color = RoadToGrowthItem.BarColour;
        var level = Kit.Into(cell, Kit.Piece("LevelBg", 110, 110))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0.5f, 0.5f)
            .At(TrackX, 0);
        Kit.Simple(level, "seat_badge");
        Kit.Into(level, CommerceKit.Text("LevelTv", "label", "TextOnBright", 110));
        // The two rewards stand at x = 430 and x = 660. Their node names end in 1 or 2, so code
        // filling the cell has to count from one.
        for (var r = 1; r <= 2; r++)
        {
            var button = Kit.Into(cell, Layouts.TapWell($"RewardBtn{r}", 180))
                .Anchor(0, 0.5f, 0, 0.5f)
                .At(200 + 230 * r, 0);
            var glow = Kit.Into(button, CommerceKit.Picture($"HighlightImg{r}", 210, 210));
            CommerceKit.Show(
                glow.Get<Image>(),
                CommerceKit.LoadSprite("RoadToGrowth/roadtogrowth_glow")
            );
            // Puts the glow behind the button's other children; at 210 in a well of 180 it shows
            // 15 beyond each side.
            glow.SetAsFirstSibling();
            Kit.Into(button, CommerceKit.Picture($"RewardImg{r}", 150, 150));
            Kit.Into(button, CommerceKit.Picture($"RewardLevelImg{r}", 50, 50))
                .Anchor(0, 1, 0, 1)
                .Pivot(0, 1)
                .At(4, -4);
            Kit.Into(
                    button,
                    CommerceKit.Text(
                        $"RewardCountTv{r}",
                        "label",
                        "Brass",
                        150,
                        TextAnchor.MiddleRight
                    )
                )
                .Anchor(1, 0, 1, 0)
                .Pivot(1, 0)
                .At(-10, 6);
            // Added last, so that the lock lies over the reward's picture.
            Kit.Into(button, CommerceKit.Picture($"LockImg{r}", 64, 64))
                .Anchor(1, 1, 1, 1)
                .Pivot(1, 1)
                .At(-4, -4);
        }
        return GameLayout.Adopt(cell);
    }
}
