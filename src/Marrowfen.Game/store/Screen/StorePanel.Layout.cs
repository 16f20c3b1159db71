/*
 * Builds the store page's node tree in code, along with the cell samples and the control used for
 * face-shaping groups. Layout creates the root, lets the helpers hang their parts on the main
 * area, then adds the custom panel, the back button and the samples to the root itself.
 * GameLayout.Adopt runs over the finished tree, and the tab sprites are set only afterwards. Many
 * nodes bear the names of the panel's m_ fields, so a rename here has to be matched there.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

public sealed partial class StorePanel
{
    /// <summary>
    /// Language ids, kept as strings because they go into TextInfo.id or into the Captions table;
    /// the labels themselves are created empty.
    /// </summary>
    public const string RecommendText = "16510";
    public const string DressText = "16511";
    public const string FaceText = "16512";
    public const string PropText = "16513";
    public const string ShopText = "16514";
    public const string MineText = "16515";
    public const string PitchFaceText = "16516";
    public const string EmptyText = "16517";
    public const string RecommendSuitText = "16518";
    public const string RecommendPropText = "16519";
    public const string DoneText = "16520";
    public const string DragText = "16521";

    public const float CellWidth = 208;
    public const float CellHeight = 250;
    /// <summary>
    /// Four cells of 208 with three gaps of 16 take 880, which fits the 900 left inside the grid:
    /// 946 less 30 for its margin and 16 for the viewport's insets.
    /// </summary>
    public const int ItemColumns = 4;
    public const float PitchCellSize = 168;
    private const float Width = 946;
    /// <summary>
    /// Height above the page's bottom at which the grids, the recommendation panel and the custom
    /// panel begin; the space below is kept for the buy button.
    /// </summary>
    private const float GridBottom = 176;
    private const float BarHeight = 116;

    /// <summary>
    /// Read from Theme.Current on each use, so a layout built after a theme change takes the new
    /// theme's colours and sprites.
    /// </summary>
    private static Theme T => Theme.Current;

    /// <summary>
    /// Portrait: back and balances along the top, the mode and face-shaping buttons down the right, the avatar
    /// in the middle with its name bubble, and along the bottom the tabs, the category bar, the item grid and
    /// the buy button. The cell samples of the grids sit hidden under the page.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen("StorePanel");
        root.Get<Image>()!.Color = T.Colour("Clear");

        // Added before the main area, so the buttons and grids lie above it and get their taps
        // first. The inset of 1040 equals the height of m_Rect_Bottom.
        var touch = Kit.Into(root, Kit.Piece("TouchPanel", 0, 0)).Stretch(0, 1040, 0, 200);
        // Draws nothing visible but must stay a raycast target: without it, touches on the empty
        // space around the avatar would hit no node and AvatarTouchManager would have nothing to
        // react to.
        var hit = touch.Add<UIBox>();
        hit.Color = T.Colour("Clear");
        hit.RaycastTarget = true;
        touch.Add<AvatarTouchManager>();

        var main = Kit.Into(root, Kit.Piece("m_Rect_Main", 0, 0)).Stretch();
        var bottomBg = Kit.Into(main, Kit.Piece("m_Img_Bottom_Bg", 0, 1080))
            .Anchor(0, 0, 1, 0)
            .Pivot(0.5f, 0);
        // The anchors span the full width, so a width delta of 0 means as wide as the parent; only
        // the height is a real size. At 1080 the backdrop rises 40 above the bottom area.
        bottomBg.R().SizeDelta = new(0, 1080);
        bottomBg.Add<Image>().Color = T.Colour("Sea").WithAlpha(0.72f);

        // Order of creation is drawing order among siblings: the banner comes last so that it lies
        // over the other parts of the main area.
        PropPanel(main);
        Bottom(main);
        TopBar(main);
        SideButtons(main);
        Bubbles(main);
        Banner(main);
        // The custom panel and the back button hang on the root, not on m_Rect_Main, so hiding the
        // main area for a dialog does not hide them.
        Kit.Into(root, CustomPanel()).Anchor(0.5f, 0, 0.5f, 0).At(0, GridBottom);
        Kit.Into(root, Kit.IconButton("m_Btn_Back", "back")).Anchor(0, 1, 0, 1).At(86, -92);

        // The samples are parked 3000 units to the left, outside the page, and serve as patterns
        // for the grid cells.
        Kit.Into(root, StoreItemSample()).At(-3000, 0);
        Kit.Into(root, ProductTypeSample()).At(-3000, 400);
        Kit.Into(root, PitchItemSample()).At(-3000, 800);
        // Has to follow the building of the tree, since it works on the nodes it finds there, with
        // Captions naming the text id for certain labels.
        GameLayout.Adopt(root, Captions);
        foreach (
            var tab in (string[])["m_Btn_Recommend", "m_Btn_Dress", "m_Btn_Face", "m_Btn_Prop"]
        )
            if (root.FindDescendant(tab)?.Get<ButtonInfo>() is { } info)
            {
                // ButtonInfo is looked up only after Adopt has run; a tab without one is passed
                // over and gets no selected and normal pictures.
                info.selectImg = T.Sprite("tab_selected");
                info.unSelectImg = T.Sprite("tab_normal");
            }
        return root;
    }

    /// <summary>
    /// Maps node names to text ids. The four labels are created with empty text elsewhere in this
    /// class, so a renamed label must be renamed here too or it stays blank.
    /// </summary>
    private static readonly Dictionary<string, string> Captions = new()
    {
        ["EmptyTxt"] = EmptyText,
        ["SuitTitle"] = RecommendSuitText,
        ["PropTitle"] = RecommendPropText,
        ["DragTip"] = DragText,
    };

    private static void TopBar(Node main)
    {
        Kit.Into(main, CurrencyPanel.Layout()).Anchor(1, 1, 1, 1).Pivot(1, 1).At(-32, -56);
    }

    private static void SideButtons(Node main)
    {
        // The two icon panels share one position, so only one may be active at a time. Their names
        // and contents cross: the panel named for the store holds the button to the visitor's own
        // goods, the one named for those goods holds the button back to the shop.
        var mineSide = Kit.Into(main, Kit.Piece("m_Rect_Store_Icon_Panel", 180, 150))
            .Anchor(1, 1, 1, 1)
            .At(-110, -250);
        Kit.Into(mineSide, SideButton("m_Btn_Mine_Icon", MineText, "m_Trans_RP_Mine"));
        var storeSide = Kit.Into(main, Kit.Piece("m_Rect_Mine_Icon_Panel", 180, 150))
            .Anchor(1, 1, 1, 1)
            .At(-110, -250);
        Kit.Into(storeSide, SideButton("m_Btn_Store_Icon", ShopText, "m_Trans_RP_Store"));
        // The face-shaping button carries the store guide's finger marker.
        Kit.Into(main, SideButton("m_Btn_PitchFace", PitchFaceText, null))
            .Anchor(1, 1, 1, 1)
            .At(-110, -420)
            .Add<Guide>();
    }

    /// <summary>
    /// Makes a captioned button from the kit. The caption is a text id given to the label's
    /// TextInfo, and a null badge means that no red dot is attached.
    /// </summary>
    private static Node SideButton(string name, string caption, string? badge)
    {
        var button = Kit.Button(name, Tone.Neutral, width: 170);
        button.FindChild("Text")!.GetOrAdd<TextInfo>().id = caption;
        if (badge is not null)
            Kit.Into(button, BadgeDot(badge)).Anchor(1, 1, 1, 1).At(-8, -8);
        return button;
    }

    private static Node BadgeDot(string name)
    {
        var dot = Kit.Piece(name, 30, 30);
        var image = dot.Add<SimpleRoundedImage>();
        // Half of the dot's 30 units, which makes the rounded square a circle.
        image.Radius = 15;
        image.TriangleNum = 8;
        image.Color = T.Colour("Coral");
        // The dot overlaps the corner of its button, so it must let taps through; it starts
        // inactive and has to be switched on when there is something new.
        image.RaycastTarget = false;
        dot.SetActive(false);
        return dot;
    }

    private static void Bubbles(Node main)
    {
        // The name above the avatar's head and the discount beside it under the side buttons: across the
        // avatar they hid the very clothes they name.
        var bubble = Kit.Into(main, Kit.Badge("m_Rect_AvatarDesc_Bg", "", Tone.Main, width: 420))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -205);
        var text = bubble.FindChild("Text")!;
        // The kit calls the label Text; it is renamed to the field name used by the panel. The
        // discount badge, the banner button and the buy button are treated the same way.
        text.Name = "m_Txt_Avatar_Desc";
        var discount = Kit.Into(
                main,
                Kit.Badge("m_Rect_Discount_Panel", "", Tone.Danger, width: 240)
            )
            .Anchor(1, 1, 1, 1)
            .At(-150, -540);
        discount.FindChild("Text")!.Name = "m_Txt_Discount_Time";
    }

    internal const float BannerWidth = 900;
    internal const float BannerMargin = 28;
    internal const float BannerIcon = 72;
    internal const float BannerButtonWidth = 230;
    /// <summary>
    /// With the present values the text starts at 28 + 72 + 16 = 116 and is 900 - 116 - 56 - 230 =
    /// 498 wide. It ends at 614 and the button starts at 642, which leaves one margin of 28 between
    /// them.
    /// </summary>
    internal const float BannerTextLeft = BannerMargin + BannerIcon + 16;
    internal const float BannerTextWidth =
        BannerWidth - BannerTextLeft - 2 * BannerMargin - BannerButtonWidth;

    private static void Banner(Node main)
    {
        // The lower edge stands 1130 above the page's bottom, so the banner clears the bottom
        // area, which is 1040 high.
        var banner = Kit.Into(main, Kit.Panel("m_Rect_Toast_Panel", BannerWidth, 120))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, 1130);
        // Point anchors take the point as pivot: the icon, the line and the button stand edge to edge from
        // the banner's sides, with a margin between them, so none is drawn over another.
        Kit.Into(banner, Kit.Piece("m_Img_Toast_Icon", BannerIcon, BannerIcon))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(BannerMargin, 0)
            .Add<Image>()
            .PreserveAspect = true;
        // Item names run long: the line wraps rather than running under the button.
        Kit.Into(banner, Kit.Paragraph("m_Txt_Toast", "", BannerTextWidth, 104))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(BannerTextLeft, 0)
            .Get<Label>()!
            .Alignment = TextAnchor.MiddleLeft;
        var unlock = Kit.Into(
                banner,
                Kit.Button("m_Btn_Toast_Unlock", Tone.Main, width: BannerButtonWidth)
            )
            .Anchor(1, 0.5f, 1, 0.5f)
            .At(-BannerMargin, 4);
        unlock.FindChild("Text")!.Name = "m_Txt_Toast_Info";
    }

    private static void PropPanel(Node main)
    {
        // It stands on the tabs, which in the item mode sit right above the taller grid.
        var panel = Kit.Into(main, Kit.Panel("m_Rect_Porp_Panel", 760, 440))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom + StorePanel.PropGridHeight + 130);
        Kit.Into(panel, Kit.Label("m_Txt_Prop_Name", "", "heading", "Brass", width: 700))
            .Anchor(0.5f, 1, 0.5f, 1)
            .At(0, -50);
        // PreserveAspect keeps product icons of differing proportions from being stretched to the
        // 200 by 200 square.
        Kit.Into(panel, Kit.Piece("m_Img_Prop", 200, 200)).At(0, 40).Add<Image>().PreserveAspect =
            true;
        var desc = Kit.Into(panel, Kit.Piece("Desc", 700, 110))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 20);
        // The one-line label and the paragraph lie on the same spot. SelectProp activates one of
        // them according to the measured width, so both have to exist under the same parent.
        Kit.Into(desc, Kit.Label("m_Txt_Desc", "", "body", width: 700)).At(0, 0);
        Kit.Into(desc, Kit.Paragraph("m_Txt_Desc_Long", "", 680, 100))
            .At(0, 0)
            .Get<Label>()!
            .Alignment = TextAnchor.UpperLeft;
    }

    private static void Bottom(Node main)
    {
        // The lower part of the page: buy button, the two grids, the empty notice, category bar,
        // recommendations and tabs. Several of them overlap on purpose, and the panel's state
        // decides which are active.
        var bottom = Kit.Into(main, Kit.Piece("m_Rect_Bottom", 0, 1040))
            .Anchor(0, 0, 1, 0)
            .Pivot(0.5f, 0);
        bottom.R().SizeDelta = new(0, 1040);

        // The button stands on its lower edge: it ends below the grid, which begins at GridBottom.
        var buy = Kit.Into(bottom, Kit.Button("m_Btn_Buy", Tone.Main, width: 560))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, 56);
        var caption = buy.FindChild("Text")!;
        caption.Name = "m_Txt_Buy";
        // The icon is a child of the caption rather than of the button, so it moves with the
        // caption when RefBuyBtn has the button laid out again.
        var icon = Kit.Into(caption, Kit.Piece("m_Img_Buy", 52, 52))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(60, 0);
        icon.Add<Image>().PreserveAspect = true;
        icon.Get<Image>()!.RaycastTarget = false;

        Kit.Into(bottom, Grid("m_SRect_Items", GridHeight, CellWidth, CellHeight, ItemColumns))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom);
        // Takes exactly the place of the item grid above, with five square cells to a row instead
        // of four upright ones; the two grids are alternatives.
        Kit.Into(bottom, Grid("m_SRect_Pitch_Items", GridHeight, PitchCellSize, PitchCellSize, 5))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom);
        var empty = Kit.Into(bottom, Kit.Piece("m_Rect_Enpty", Width - 40, GridHeight))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom);
        // Covers the grid's area when there are no cells. The image takes the touches that
        // SwipeArea needs, as the node would otherwise have nothing to hit.
        var emptyHit = empty.Add<Image>();
        emptyHit.Color = T.Colour("Blocker");
        emptyHit.RaycastTarget = true;
        empty.Add<SwipeArea>();
        Kit.Into(empty, Kit.Label("EmptyTxt", "", "body", "TextMuted", width: 800));

        Kit.Into(bottom, CategoryBar())
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom + GridHeight + 8);
        // Begins at the grid's lower edge and is taller by the bar's height, so it covers both the
        // grid and most of the category bar.
        Kit.Into(bottom, Recommend()).Anchor(0.5f, 0, 0.5f, 0).Pivot(0.5f, 0).At(0, GridBottom);
        // The bar starts 8 above the grid and is 116 high, ending at 124; the tabs start at 136,
        // which leaves a gap of 12.
        Kit.Into(bottom, Tabs())
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, GridBottom + GridHeight + BarHeight + 20);
    }

    /// <summary>A clipped grid that scrolls up and down; its "Content" grows with its cells.</summary>
    private static Node Grid(
        string name,
        float height,
        float cellWidth,
        float cellHeight,
        int columns
    )
    {
        var node = Kit.Piece(name, Width - 30, height);
        // The background takes raycasts so that a drag beginning between two cells still scrolls
        // the grid.
        Kit.Sliced(node, "well").RaycastTarget = true;
        var viewport = Kit.Into(node, Kit.Piece("Viewport", 0, 0)).Stretch(8, 8, 8, 8);
        // The mask clips the cells to the viewport without drawing a picture of its own.
        viewport.Add<UIMask>().ShowGraphic = false;
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added
        // and the first row stays in place.
        var content = Kit.Into(viewport, Kit.Piece("Content", 0, 0))
            .Anchor(0, 1, 1, 1)
            .Pivot(0.5f, 1);
        var grid = content.Add<GridLayout>();
        grid.CellSize = new(cellWidth, cellHeight);
        grid.Spacing = new(16, 16);
        grid.Columns = columns;
        grid.ChildAlignment = Alignment.UpperCenter;
        grid.AlignFullRows = true;
        grid.Padding = new Padding { Top = 12, Bottom = 12 };
        // The height follows the grid's preferred height; with a fixed height the scroll view
        // could not tell how far the rows reach.
        content.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var scroll = node.Add<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return node;
    }

    private static Node CategoryBar()
    {
        var node = Kit.Piece("m_SRect_Product", Width - 30, BarHeight);
        var hit = node.Add<Image>();
        hit.Color = T.Colour("Blocker");
        hit.RaycastTarget = true;
        var viewport = Kit.Into(node, Kit.Piece("Viewport", 0, 0)).Stretch();
        viewport.Add<UIMask>().ShowGraphic = false;
        // Pinned to the left edge with its pivot there, so the row grows to the right and begins
        // with the first category.
        var content = Kit.Into(viewport, Kit.Piece("Content", 0, 0))
            .Anchor(0, 0, 0, 1)
            .Pivot(0, 0.5f);
        var row = content.Add<HorizontalLayout>();
        row.Spacing = 12;
        row.ChildAlignment = Alignment.MiddleLeft;
        row.Padding = new Padding { Left = 12, Right = 12 };
        content.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        var scroll = node.Add<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        // Both flags are set because this bar moves sideways only, unlike the item grids, which
        // leave them at their defaults.
        scroll.Horizontal = true;
        scroll.Vertical = false;
        return node;
    }

    /// <summary>
    /// Two titled rows measured from the panel's top: the first title at 14, its cells from 76 to
    /// 326, the second title at 346, its cells from 408 to 658. The offsets depend on CellHeight,
    /// so the second half moves down when the cells grow.
    /// </summary>
    private static Node Recommend()
    {
        var panel = Kit.Piece("m_Rect_Recommend_Panel", Width - 30, GridHeight + BarHeight);
        Kit.Sliced(panel, "well");
        var suitTitle = Kit.Label("SuitTitle", "", "heading", "Brass", TextAnchor.MiddleLeft, 800);
        Kit.Into(panel, suitTitle).Anchor(0, 1, 0, 1).Pivot(0, 1).At(28, -14);
        Kit.Into(panel, Row("m_Rect_Recommend_Suit_Items"))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -76);
        var propTitle = Kit.Label("PropTitle", "", "heading", "Brass", TextAnchor.MiddleLeft, 800);
        Kit.Into(panel, propTitle).Anchor(0, 1, 0, 1).Pivot(0, 1).At(28, -76 - CellHeight - 20);
        // The 82 is the gap of 20 before the second title plus 62, the same distance from title to
        // cells as in the first row (76 - 14).
        Kit.Into(panel, Row("m_Rect_Recommend_Prop_Items"))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -76 - CellHeight - 82);
        return panel;
    }

    /// <summary>A row of cells that scrolls sideways when it holds more than fit; the cells go under its content.</summary>
    private static Node Row(string name)
    {
        // The outer node gets the suffix _View, while the scrolling content bears the plain name.
        // Code that looks up the plain name thus reaches the node the cells belong under.
        var row = Kit.Piece(name + "_View", Width - 70, CellHeight);
        var hit = row.Add<Image>();
        hit.Color = T.Colour("Blocker");
        hit.RaycastTarget = true;
        var viewport = Kit.Into(row, Kit.Piece("Viewport", 0, 0)).Stretch();
        viewport.Add<UIMask>().ShowGraphic = false;
        var content = Kit.Into(viewport, Kit.Piece(name, 0, 0)).Anchor(0, 0, 0, 1).Pivot(0, 0.5f);
        var layout = content.Add<HorizontalLayout>();
        layout.Spacing = 16;
        layout.ChildAlignment = Alignment.MiddleLeft;
        content.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        var scroll = row.Add<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        return row;
    }

    private static Node Tabs()
    {
        var panel = Kit.Piece("m_Rect_FirstPanel", Width - 30, 96);
        // A single marker for the four tabs, placed at the left to begin with; it is a child of
        // the panel and not of a tab, so it can be moved from one to another.
        var marker = Kit.Into(panel, Kit.Piece("m_Img_first_type", 200, 8))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(-330, 2);
        marker.Add<Image>().Color = T.Colour("Brass");
        // Order here is order on screen. The recommendation tab has no red dot, hence the null
        // badge.
        var tabs = new (string Name, string Text, string? Badge)[]
        {
            ("m_Btn_Recommend", RecommendText, null),
            ("m_Btn_Dress", DressText, "m_Trans_RP_Dress"),
            ("m_Btn_Face", FaceText, "m_Trans_RP_Face"),
            ("m_Btn_Prop", PropText, "m_Trans_RP_Prop"),
        };
        var pieces = new List<Node>();
        foreach (var (name, text, badge) in tabs)
        {
            var tab = Kit.Piece(name, 210, 84);
            Kit.Sliced(tab, "tab_normal").RaycastTarget = true;
            var label = Kit.Into(tab, Kit.Label("Text", "", "label", "TextOnDark", width: 196));
            label.GetOrAdd<TextInfo>().id = text;
            tab.Add<Button>();
            if (badge is not null)
                Kit.Into(tab, BadgeDot(badge)).Anchor(1, 1, 1, 1).At(-14, -12);
            pieces.Add(tab);
        }
        // Four tabs of 210 with three gaps of 14 make 882, inside the panel's 916.
        Kit.Into(panel, Kit.Across("Strip", pieces, spacing: 14)).At(0, 6);
        return panel;
    }

    private static Node CustomPanel()
    {
        // Same size and place as the recommendation panel, so in custom mode it covers the grid
        // and the bar. Its background takes raycasts, which keeps touches from reaching what lies
        // beneath.
        var panel = Kit.Piece("m_Rect_CustomPanel", Width - 30, GridHeight + BarHeight);
        Kit.Sliced(panel, "well").RaycastTarget = true;
        // One control-group panel per slot: the avatar configuration decides which of them get controls.
        for (var slot = ProductType.Empty; slot <= ProductType.Headwear; slot++)
        {
            // The groups lie on top of each other at one spot and are told apart by name, the
            // prefix followed by the slot's enum name. Renaming an enum member therefore changes
            // the node name.
            var group = Kit.Into(panel, Kit.Piece(PanelPrefix + slot, Width - 80, 100))
                .Anchor(0.5f, 1, 0.5f, 1)
                .Pivot(0.5f, 1)
                .At(0, -20);
            var row = group.Add<HorizontalLayout>();
            row.Spacing = 16;
            row.ChildAlignment = Alignment.MiddleCenter;
            group.Add<ToggleGroup>();
        }
        // Starts in the middle, at 0.5, as the vertical slider does, so there is room to move in
        // both directions.
        var horizontal = Kit.Into(panel, Kit.Slider("horizontal", 0.5f, 640))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(-40, 160);
        MarkHandle(horizontal);
        var vertical = Kit.Into(panel, VerticalSlider("vertical", 380))
            .Anchor(1, 0, 1, 0)
            .At(-60, 260);
        MarkHandle(vertical);
        var pad = Kit.Into(panel, Kit.Piece("TouchPad", 260, 260))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(-40, 290);
        var ring = pad.Add<SimpleRoundedImage>();
        // Half of the pad's 260 units, so the pad is drawn as a circle.
        ring.Radius = 130;
        ring.TriangleNum = 16;
        ring.Color = T.Colour("Hull").WithAlpha(0.6f);
        ring.RaycastTarget = true;
        // A child of the pad, so its position is relative to the pad's centre, where it starts. It
        // must be a raycast target for CustomTouchPanel to be dragged.
        var knob = Kit.Into(pad, Kit.Piece("Knob", 120, 120));
        Kit.Simple(knob, "slider_knob").RaycastTarget = true;
        knob.Add<CustomTouchPanel>().follow = true;
        Kit.Into(panel, Kit.Label("DragTip", "", "small", "TextMuted", width: 400))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(-40, 236);
        var done = Kit.Into(panel, Kit.Button("m_Btn_CustomBack", Tone.Crew, width: 260))
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, 40);
        done.FindChild("Text")!.GetOrAdd<TextInfo>().id = DoneText;
        return panel;
    }

    private static void MarkHandle(Node slider)
    {
        // Relies on the slider having a direct child called Handle; VerticalSlider uses the same
        // name for this reason, and a slider without one would fail here.
        var handle = slider.FindChild("Handle")!;
        // Negative insets make the ring 10 units larger than the handle on each side. As first
        // sibling it lies behind the handle's other children, and it stays inactive until the
        // slider is marked as selected.
        var mark = Kit.Into(handle, Kit.Piece("SelectImg", 0, 0)).Stretch(-10, -10, -10, -10);
        var ring = mark.Add<SimpleRoundedImage>();
        ring.Radius = 42;
        ring.TriangleNum = 12;
        ring.Color = T.Colour("Brass").WithAlpha(0.55f);
        ring.RaycastTarget = false;
        mark.SetAsFirstSibling();
        mark.SetActive(false);
    }

    /// <summary>The kit's slider stood on end: fills from the bottom.</summary>
    private static Node VerticalSlider(string name, float height)
    {
        var knob = T.Size("sliderKnob");
        var node = Kit.Piece(name, knob, height);
        // Anchored from bottom to top at the centre line, so the track follows the height passed
        // in while its thickness comes from the theme.
        var track = Kit.Into(node, Kit.Piece("Track", T.Size("sliderTrack"), 0))
            .Anchor(0.5f, 0, 0.5f, 1);
        Kit.Sliced(track, "slider_track");
        var fill = Kit.Into(track, Kit.Piece("Fill", 0, 0)).Stretch();
        Kit.Sliced(fill, "slider_fill");
        var handle = Kit.Into(node, Kit.Piece("Handle", knob, knob)).Anchor(0.5f, 0, 0.5f, 0);
        Kit.Simple(handle, "slider_knob");
        var hit = node.Add<Image>();
        // The image covers the whole node, so a press beside the thin track still reaches the
        // slider.
        hit.Color = T.Colour("Blocker");
        var slider = node.Add<Slider>();
        slider.Transition = Transition.None;
        slider.Direction = SliderDirection.BottomToTop;
        slider.Fill = fill;
        slider.Handle = handle;
        // Sets the middle position without raising the change event, since nothing should react to
        // a slider that is only being built.
        slider.SetValueWithoutNotify(0.5f);
        return node;
    }

    // ---- cell samples ----

    private static Node StoreItemSample()
    {
        var cell = Kit.Piece("m_Rect_StoreItem", CellWidth, CellHeight);
        Kit.Sliced(cell, "row_normal").RaycastTarget = true;
        // The item grid imposes its own cell size, but the recommendation rows use a horizontal
        // layout, which needs the preferred size from the cell.
        var size = cell.Add<LayoutElement>();
        size.PreferredWidth = CellWidth;
        size.PreferredHeight = CellHeight;
        cell.Add<Button>().Transition = Transition.None;
        // The clothing and the prop picture share the upper half of the cell at different sizes;
        // whoever fills the cell has to show the one that fits the item.
        Picture(cell, "m_Img_Avatar", 150, 32);
        Picture(cell, "m_Img_Prop", 100, 52);
        Frame(cell);
        Picture(cell, "m_Img_Level", 52, 0).Anchor(0, 1, 0, 1).At(32, -32);
        Picture(cell, "m_Img_Tag", 56, 0).Anchor(1, 1, 1, 1).At(-32, -32);
        Kit.Into(cell, Kit.Label("m_Txt_Name", "", "small", width: CellWidth - 16)).At(0, -24);
        // The lines under the picture are placed from the cell's centre: name at -24, this one at
        // -62, price at -98. The price is 44 high and ends at -120, just inside the cell's lower
        // edge at -125.
        var other = Kit.Into(cell, Kit.Piece("Other", CellWidth, 34)).At(0, -62);
        // The line is centred on the cell: a purchase limit with its counts needs nearly all of its width, and
        // the struck-out price is short enough to clear the currency icon on its left.
        Picture(other, "m_Img_Discount_icon", 28, 0).At(-44, 0);
        Kit.Into(
            other,
            Kit.Label("m_Txt_Get_Other_Info", "", "small", "TextMuted", width: CellWidth - 24)
        );
        // Added after the label so that it is drawn across it; it strikes out an old price and has
        // to be hidden when the line holds other information.
        var line = Kit.Into(other, Kit.Piece("m_Img_Line", 56, 3));
        line.Add<Image>().Color = T.Colour("Coral");
        var price = Kit.Into(cell, Kit.Piece("Price", CellWidth, 44)).At(0, -98);
        Picture(price, "m_Img_currency_icon", 36, 0).At(-50, 0);
        Kit.Into(price, Kit.Label("m_Txt_Get", "", "label", "Ivory", width: CellWidth - 20))
            .At(14, 0);
        Kit.Into(cell, BadgeDot("m_Img_RedPoint")).Anchor(1, 1, 1, 1).At(-14, -14);
        return cell;
    }

    // The selected row's picture is a whole row: it goes under the cell's pictures, not over them.
    private static void Frame(Node cell)
    {
        // Has no raycasts, so the cell's own button still gets the tap while the selection picture
        // is showing.
        var select = Kit.Into(cell, Kit.Piece("m_Img_Select", 0, 0)).Stretch();
        Kit.Sliced(select, "row_selected").RaycastTarget = false;
        select.SetAsFirstSibling();
    }

    /// <summary>
    /// Adds a square picture that keeps its proportions and lets taps through to the cell. The node
    /// is returned so that callers can anchor it to a corner, which replaces the centred position
    /// given here.
    /// </summary>
    private static Node Picture(Node parent, string name, float size, float y)
    {
        var node = Kit.Into(parent, Kit.Piece(name, size, size)).At(0, y);
        var image = node.Add<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return node;
    }

    private static Node ProductTypeSample()
    {
        var cell = Kit.Piece("m_Rect_ProductTypeItem", 150, 100);
        var image = cell.Add<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = true;
        // The category bar lays its cells out in a row, so the width must be stated here. No
        // sprite is set, as it depends on the category the copy stands for.
        cell.Add<LayoutElement>().PreferredWidth = 150;
        cell.Add<Button>().Transition = Transition.None;
        Kit.Into(cell, BadgeDot("Trans_RP")).Anchor(1, 1, 1, 1).At(-12, -12);
        return cell;
    }

    private static Node PitchItemSample()
    {
        // Square, and without a LayoutElement, because it is used only in a grid that fixes the
        // cell size to the same PitchCellSize.
        var cell = Kit.Piece("m_Rect_Pitch_Item", PitchCellSize, PitchCellSize);
        Kit.Sliced(cell, "row_normal").RaycastTarget = true;
        cell.Add<Button>().Transition = Transition.None;
        Picture(cell, "m_Img_Avatar", 132, 0);
        Frame(cell);
        // Sits in the lower right corner over the picture and the frame; it is created active, so
        // a cell for an unlocked choice has to hide it.
        Kit.Into(cell, Kit.Icon("lock", "Ivory", 44, "m_Img_Lock")).Anchor(1, 0, 1, 0).At(-30, 30);
        return cell;
    }

    /// <summary>One slider group's control: a tab with the group's caption.</summary>
    internal static Node PitchControllerLayout()
    {
        // StoreModule registers this layout under its own prefab path, apart from the page, so it
        // has to be complete in itself, including its own Adopt call.
        var control = Kit.Piece("PitchController", 240, 84);
        Kit.Sliced(control, "tab_normal").RaycastTarget = true;
        Kit.Into(control, Kit.Label("Text", "", "label", width: 224));
        // The button must be there before Adopt runs: the lookup of ButtonInfo right after it does
        // not allow for null.
        control.Add<Button>();
        control.Add<LayoutElement>().PreferredWidth = 240;
        GameLayout.Adopt(control);
        var info = control.Get<ButtonInfo>()!;
        info.selectImg = T.Sprite("tab_selected");
        info.unSelectImg = T.Sprite("tab_normal");
        // Works together with the ToggleGroup that CustomPanel puts on each slot's group, where
        // these controls are shown side by side.
        control.Add<ToggleItem>();
        control.Add<PitchController>();
        return control;
    }
}
