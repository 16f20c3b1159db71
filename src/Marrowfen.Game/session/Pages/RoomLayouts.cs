/*
 * Builds the node trees of the room, lobby, settings, start and shop pages in code. Register ties
 * template paths to the Layout methods, and those put Kit widgets together through Place, List and
 * small row builders, then hand the finished root to GameLayout.Adopt. Node names are the contract
 * with the page classes, which look widgets up by those strings, so a rename here needs the same
 * rename there. Many labels are built empty: fixed captions go through the dictionary given to
 * Adopt, from node name to text id, and the rest are filled by page code. Nodes added later are
 * drawn over earlier ones, so the order of calls matters where they overlap.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Registers the room, lobby and settings pages under their template paths.</summary>
public static class RoomLayouts
{
    /// <summary>
    /// A page needs an entry here before it can be opened from its path. The builder method is
    /// passed, not a finished tree. RoomGallery calls this for scene after scene, so registering a
    /// path again has to be accepted.
    /// </summary>
    public static void Register(Templates templates)
    {
        templates.Register(UIPath.WaitingRoomPanel, WaitingRoomPanel.Layout);
        templates.Register(UIPath.KickOutPanel, KickOutPanel.Layout);
        templates.Register(UIPath.BeKickedPanel, BeKickedPanel.Layout);
        templates.Register(UIPath.SettingsPanel, SettingsPanel.Layout);
        templates.Register(UIPath.HomePanel, HomePanel.Layout);
        templates.Register(UIPath.CreateRoomPanel, CreateRoomPanel.Layout);
        templates.Register(UIPath.RoomInfoPanel, RoomInfoPanel.Layout);
        templates.Register(UIPath.RoomSettingPanel, RoomSettingPanel.Layout);
        templates.Register(UIPath.DebugConfigPanel, DebugConfigPanel.Layout);
        templates.Register(UIPath.RoomConfigPanel, RoomConfigPanel.Layout);
        templates.Register(UIPath.GameStartPanel, GameStartPanel.Layout);
        templates.Register(UIPath.ShopPanel, ShopPanel.Layout);
        // A card rather than a page: ShopPanel supplies this second template for the items in its
        // row.
        templates.Register(UIPath.SkinItem, ShopPanel.SkinLayout);
    }

    /// <summary>
    /// Puts one point of the child on the same point of the parent, then shifts it by x to the
    /// right and y upwards. Both anchors and the pivot get (ax, ay), so the child keeps its own
    /// size. With 1, 1, -40, -30 the child's top right corner lies 40 left of and 30 below the
    /// parent's. Returns the child, so that callers can go on placing things inside it.
    /// </summary>
    internal static Node Place(Node parent, Node child, float ax, float ay, float x, float y) =>
        Kit.Into(parent, child).Anchor(ax, ay, ax, ay).Pivot(ax, ay).At(x, y);

    /// <summary>A label and a value in a card row, with minus and plus on the right.</summary>
    internal static Node SettingRow(string name = "roomSettingItem", float width = 900)
    {
        // The name is anchored to the left edge and the controls to the right, so a wider row
        // grows in the middle. At width 900 the name spans 32 to 437, the minus button ends at
        // 550, and the value spans 550 to 770.
        var row = Kit.Piece(name, width, 96);
        Kit.Sliced(row, "row_normal");
        Place(
            row,
            Kit.Label(
                "settingName",
                "",
                "body",
                "TextOnDark",
                TextAnchor.MiddleLeft,
                width * 0.45f
            ),
            0,
            0.5f,
            32,
            4
        );
        Place(
            row,
            Kit.Label("settingValue", "", "heading", "Brass", TextAnchor.MiddleCenter, 220),
            1,
            0.5f,
            -130,
            4
        );
        // The pivot is on the right edge, so scaling to 0.8 shrinks the button towards that edge
        // and its right side stays at -350.
        Place(
            row,
            Kit.IconButton("decreaseBtn", "minus", Tone.Neutral),
            1,
            0.5f,
            -350,
            4
        ).LocalScale = new(0.8f, 0.8f, 1);
        Place(row, Kit.IconButton("increaseBtn", "plus", Tone.Main), 1, 0.5f, -16, 4).LocalScale =
            new(0.8f, 0.8f, 1);
        return row;
    }

    /// <summary>
    /// The sample is the row that page code finds by name and uses as the pattern for its entries.
    /// Both name and content are node names, not texts on screen.
    /// </summary>
    internal static Node List(
        string name,
        string content,
        float width,
        float height,
        Node sample,
        float spacing = 10
    )
    {
        var list = Kit.ScrollList(name, width, height, [sample], spacing);
        // The content node is found under the name Kit gives it and then renamed to the one the
        // page looks up. That also keeps two lists on one page apart, as with playerListContent_1
        // and playerListContent_2.
        Flow(list.FindDescendant("Content")!, spacing).Name = content;
        return list;
    }

    /// <summary>Rows added to a list's content stack downwards and the content grows with them.</summary>
    internal static Node Flow(Node content, float spacing)
    {
        // Adds components to the node, so it should run once per content node. Height follows the
        // rows, while width is left as the list set it.
        var flow = content.Add<VerticalLayout>();
        flow.Spacing = spacing;
        flow.ChildAlignment = Alignment.UpperCenter;
        content.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return content;
    }
}

public sealed partial class HomePanel
{
    /// <summary>Name and room code on the left with the create and search buttons, the room list on the right.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(HomePanel), wall: true);
        RoomLayouts.Place(
            root,
            Kit.Label("Title", "", "title", "Ivory", TextAnchor.MiddleLeft, 700),
            0,
            1,
            64,
            -40
        );
        RoomLayouts.Place(root, Kit.IconButton("goBackBtn", "back", Tone.Neutral), 1, 1, -40, -30);
        // With their margins the two panels take 64 + 760 + 1080 + 64 = 1968 across, so they stay
        // clear of each other when the root is at least that wide.
        var left = RoomLayouts.Place(root, Kit.Panel("Controls", 760, 700), 0, 0.5f, 64, -40);
        // The stack is 680 wide, which leaves 40 on either side of the 760 panel. The button rows
        // are cut to the same width, gaps included: 290 + 20 + 370, 440 + 20 + 220 and 330 + 20 +
        // 330. Widening one button means narrowing its neighbour.
        var stack = Kit.Stack(
            "Fields",
            [
                Kit.TextField("inputNameField", "", 680, 12),
                Kit.Across(
                    "Create",
                    [
                        // The imposter's caption is the longer in every language.
                        Kit.Button("createRoomCrewMateBtn", Tone.Crew, width: 290),
                        Kit.Button("createRoomImposterBtn", Tone.Danger, width: 370),
                    ],
                    20
                ),
                Kit.Across(
                    "Search",
                    [
                        Kit.TextField("RoomEt", "", 440, 8),
                        Kit.Button("SearchBt", Tone.Main, width: 220),
                    ],
                    20
                ),
                Kit.Across(
                    "More",
                    [
                        Kit.Button("singleGameBtn", Tone.Neutral, width: 330),
                        Kit.Button("optionBtn", Tone.Neutral, width: 330),
                    ],
                    20
                ),
            ],
            30,
            680
        );
        RoomLayouts.Place(left, stack, 0, 1, 40, -40);
        // Added after the Controls panel so that it is drawn above it where they meet. It spans 84
        // to 804, centred on that panel's 64 to 824. HomePanel.Start hides it and singleGameBtn
        // toggles it.
        var maps = RoomLayouts.Place(root, Kit.Panel("selectMapPanel", 720, 180), 0, 0, 84, 40);
        Kit.Into(
            maps,
            Kit.Across(
                "Maps",
                [
                    Kit.Button("spaceShipBtn", Tone.Neutral, width: 300),
                    Kit.Button("boatBtn", Tone.Main, width: 300),
                ],
                30
            )
        );
        var right = RoomLayouts.Place(root, Kit.Panel("Rooms", 1080, 700), 1, 0.5f, -64, -40);
        RoomLayouts.Place(
            right,
            Kit.Button("getRoomListBtn", Tone.Neutral, width: 240),
            1,
            1,
            -30,
            -24
        );
        // Standing 30 above the panel's foot, the list reaches up to 570 of 700, which leaves the
        // top 130 for getRoomListBtn.
        var list = RoomLayouts.List("roomList", "roomListContent", 1020, 540, RoomRow());
        RoomLayouts.Place(right, list, 0.5f, 0, 0, 30);
        // Just the title is captioned here; HomePanel.Awake sets the captions of the buttons and
        // the placeholders.
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["Title"] = "11030" });
    }

    /// <summary>
    /// The sample for a listed room. HomePanel finds it as roomItem, and RoomItem.Refresh finds the
    /// labels and the button inside by their names. The columns run 28 to 308, 318 to 488, 494 to
    /// 594 and 598 to 828, so widening one means moving those after it.
    /// </summary>
    private static Node RoomRow()
    {
        var row = Kit.Piece("roomItem", 1000, 110);
        Kit.Sliced(row, "row_normal");
        RoomLayouts.Place(
            row,
            Kit.Label("roomNameTxt", "", "heading", "TextOnDark", TextAnchor.MiddleLeft, 280),
            0,
            0.5f,
            28,
            4
        );
        RoomLayouts.Place(
            row,
            Kit.Label("roomIdTxt", "", "badge", "TextMuted", TextAnchor.MiddleLeft, 170),
            0,
            0.5f,
            318,
            4
        );
        RoomLayouts.Place(
            row,
            Kit.Label("playerCountTxt", "", "label", "Ivory", TextAnchor.MiddleCenter, 100),
            0,
            0.5f,
            494,
            4
        );
        RoomLayouts.Place(
            row,
            // Wide enough for the longest language, and clear of the join button.
            Kit.Label("imposterCountTxt", "", "label", "Coral", TextAnchor.MiddleCenter, 230),
            0,
            0.5f,
            598,
            4
        );
        // Scaled about its right edge, the button is 170 * 0.85 = 144.5 wide and starts at 839.5
        // in the 1000 row, 11.5 past the end of the imposter count.
        RoomLayouts
            .Place(row, Kit.Button("enterGameBtn", Tone.Crew, width: 170), 1, 0.5f, -16, 0)
            .LocalScale = new(0.85f, 0.85f, 1);
        return row;
    }
}

public sealed partial class CreateRoomPanel
{
    internal static Node Layout()
    {
        // Has no size of its own; its children hang from its top edge and so follow the size it is
        // given later.
        var body = Kit.Piece("Body", 0, 0);
        RoomLayouts.Place(
            body,
            Kit.Label("gid", "", "heading", "Brass", TextAnchor.MiddleCenter, 600),
            0.5f,
            1,
            0,
            0
        );
        var wolves = Counter(
            "Wolves",
            "lblWolves",
            "wolfCountTxt",
            "wolfDecreaseBtn",
            "wolfIncreaseBtn"
        );
        var players = Counter(
            "Players",
            "lblPlayers",
            "playerCountTxt",
            "playerDecreaseBtn",
            "playerIncreaseBtn"
        );
        RoomLayouts.Place(body, Kit.Stack("Counters", [wolves, players], 20, 720), 0.5f, 1, 0, -80);
        var enter = Kit.Button("enterRoomBtn", Tone.Crew, width: 320);
        // CreateRoomPanel changes this caption as the room gets its id, and finds it as
        // confirmTxt. Kit's button has to contain a child called Text, or this line throws.
        enter.FindChild("Text")!.Name = "confirmTxt";
        return GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                close: "backBtn",
                body: body,
                actions: [Kit.Button("startGameBtn", Tone.Main, width: 300), enter],
                width: 1000,
                height: 700,
                name: nameof(CreateRoomPanel)
            ),
            new Dictionary<string, string>
            {
                ["Title"] = "11042",
                ["lblWolves"] = "11043",
                ["lblPlayers"] = "11044",
            }
        );
    }

    /// <summary>
    /// The five strings are node names and not captions; the visible label text comes from the
    /// dictionary in Layout. Measured in the 720 row, the label ends at 280, the minus button at
    /// 420, the value spans 425 to 605 and the plus button ends at 720.
    /// </summary>
    private static Node Counter(string name, string label, string value, string minus, string plus)
    {
        var row = Kit.Piece(name, 720, 100);
        RoomLayouts.Place(
            row,
            Kit.Label(label, "", "body", "TextOnDark", TextAnchor.MiddleLeft, 280),
            0,
            0.5f,
            0,
            0
        );
        RoomLayouts.Place(row, Kit.IconButton(minus, "minus", Tone.Neutral), 1, 0.5f, -300, 0);
        RoomLayouts.Place(
            row,
            Kit.Label(value, "", "title", "Ivory", TextAnchor.MiddleCenter, 180),
            1,
            0.5f,
            -115,
            0
        );
        RoomLayouts.Place(row, Kit.IconButton(plus, "plus", Tone.Main), 1, 0.5f, 0, 0);
        return row;
    }
}

public sealed partial class RoomInfoPanel
{
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(RoomInfoPanel), wall: true);
        RoomLayouts.Place(
            root,
            Kit.Label("roomIdTxt", "", "title", "Ivory", TextAnchor.MiddleLeft, 800),
            0,
            1,
            64,
            -40
        );
        RoomLayouts.Place(root, Kit.IconButton("goBackBtn", "back", Tone.Neutral), 1, 1, -40, -30);
        var players = RoomLayouts.Place(root, Kit.Panel("Players", 860, 700), 0, 0.5f, 64, -30);
        // Two lists of 400 share the 860 panel with 20 at both sides and 20 between them. Each has
        // its own sample and content name, so that page code can fill the columns separately.
        RoomLayouts.Place(
            players,
            RoomLayouts.List(
                "players1",
                "playerListContent_1",
                400,
                640,
                PlayerRow("playerItem_1")
            ),
            0,
            0.5f,
            20,
            0
        );
        RoomLayouts.Place(
            players,
            RoomLayouts.List(
                "players2",
                "playerListContent_2",
                400,
                640,
                PlayerRow("playerItem_2")
            ),
            1,
            0.5f,
            -20,
            0
        );
        // Widths step down from the outside in: a panel of 1000, a list of 960 and rows of 920, so
        // the rows stay within the list's frame.
        var props = RoomLayouts.Place(root, Kit.Panel("Props", 1000, 700), 1, 0.5f, -64, -30);
        RoomLayouts.Place(
            props,
            RoomLayouts.List(
                "props",
                "roomSettingListContent",
                960,
                650,
                RoomLayouts.SettingRow(width: 920)
            ),
            0.5f,
            0.5f,
            0,
            0
        );
        RoomLayouts.Place(root, Kit.Button("startBtn", Tone.Main), 1, 0, -64, 20);
        return GameLayout.Adopt(root);
    }

    /// <summary>
    /// The name is a parameter because the two columns need samples that can be told apart. Inside
    /// the 380 row the number spans 20 to 72, the head 86 to 146 and the nick name 160 to 360.
    /// </summary>
    private static Node PlayerRow(string name)
    {
        var row = Kit.Piece(name, 380, 90);
        Kit.Sliced(row, "row_normal");
        var number = RoomLayouts.Place(row, Kit.Piece("playerNumImg", 52, 52), 0, 0.5f, 20, 4);
        number.Add<Image>().PreserveAspect = true;
        // No sprite is set on the number picture here, so it starts hidden and shows once page
        // code turns it on.
        number.SetActive(false);
        // Every row shows the same passenger's head: the room sheet has no pictures of its players.
        var head = RoomLayouts.Place(row, Kit.Piece("headImg", 60, 60), 0, 0.5f, 86, 4);
        var picture = head.Add<Image>();
        picture.Sprite = SpriteUtil.GetRoomSpriteByName("player_head");
        picture.PreserveAspect = true;
        RoomLayouts.Place(
            row,
            Kit.Label("nickName", "", "body", "TextOnDark", TextAnchor.MiddleLeft, 200),
            0,
            0.5f,
            160,
            4
        );
        return row;
    }
}

public sealed partial class RoomSettingPanel
{
    internal static Node Layout()
    {
        var body = Kit.Piece("Body", 0, 0);
        // Stretch with four zeros ties the list to the body's edges, so the body's size decides
        // and not the 1000 by 520 given to List.
        Kit.Into(
                body,
                RoomLayouts.List(
                    "props",
                    "roomSettingListContent",
                    1000,
                    520,
                    RoomLayouts.SettingRow(width: 960)
                )
            )
            .Stretch(0, 0, 0, 0);
        var role = Kit.Button("roleSwitchBtn", Tone.Neutral, "切换狼人", 300);
        // Renamed so that the caption can be found apart from other buttons' texts and changed
        // when the role switches; until then it shows the text given above.
        role.FindChild("Text")!.Name = "roleSwitchTxt";
        return GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                close: "closeBtn",
                body: body,
                actions: [role],
                width: 1120,
                height: 820,
                name: nameof(RoomSettingPanel)
            ),
            new Dictionary<string, string> { ["Title"] = "11046" }
        );
    }
}

public sealed partial class DebugConfigPanel
{
    internal static Node Layout()
    {
        // Shares the row and label names with SettingRow, but carries a text field and a toggle in
        // place of the minus, value and plus.
        var row = Kit.Piece("roomSettingItem", 820, 96);
        Kit.Sliced(row, "row_normal");
        RoomLayouts.Place(
            row,
            Kit.Label("settingName", "", "body", "TextOnDark", TextAnchor.MiddleLeft, 420),
            0,
            0.5f,
            28,
            4
        );
        RoomLayouts.Place(row, Kit.TextField("settingInput", "", 300, 9), 1, 0.5f, -24, 4);
        // The toggle sits at the same spot as the text field, against the right edge. A row has
        // room for one of them, and the layout leaves both in place, so the choice belongs to the
        // code that fills the row.
        RoomLayouts.Place(row, Kit.Toggle("settingToggle"), 1, 0.5f, -24, 4);
        var body = Kit.Piece("Body", 0, 0);
        // Below the close button, which stands over the body's top right corner.
        Kit.Into(body, RoomLayouts.List("rules", "roomSettingListContent", 860, 460, row))
            .Stretch(0, 0, 0, 40);
        return GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                close: "closeBtn",
                body: body,
                actions: [Kit.Button("tickBtn", Tone.Main)],
                width: 1000,
                height: 780,
                name: nameof(DebugConfigPanel)
            ),
            new Dictionary<string, string> { ["Title"] = "11047" }
        );
    }
}

public sealed partial class RoomConfigPanel
{
    internal static Node Layout()
    {
        var body = Kit.Piece("Body", 0, 0);
        // Three input rows and the two source buttons, one column of 560. The column opposite is
        // 600 wide, so the body needs at least 1160 to keep them apart.
        var fields = Kit.Stack(
            "Fields",
            [
                Field("Range", "lblRange", "audioRangeInputField"),
                Field("Height", "lblHeight", "cameraHeightInputField"),
                Field("Speed", "lblSpeed", "moveSpeedInputField"),
                // One above the other: side by side, neither source's name fits in English.
                Kit.Stack(
                    "Sources",
                    [
                        Kit.Button("localPosBtn", Tone.Neutral, width: 560),
                        Kit.Button("serverPosBtn", Tone.Neutral, width: 560),
                    ],
                    16,
                    560
                ),
            ],
            16,
            560
        );
        RoomLayouts.Place(body, fields, 0, 1, 0, 0);
        // These paragraphs are built empty and looked up by name. Their heights and gaps add up to
        // 90 + 90 + 40 + 200 + 3 * 12 = 456.
        var lists = Kit.Stack(
            "Lists",
            [
                Kit.Paragraph("audioWhiteList", "", 600, 90),
                Kit.Paragraph("audioBlackList", "", 600, 90),
                Kit.Paragraph("audioRange", "", 600, 40),
                Kit.Paragraph("logText", "", 600, 200),
            ],
            12,
            600
        );
        RoomLayouts.Place(body, lists, 1, 1, 0, 0);
        return GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                close: "backBtn",
                body: body,
                actions: [Kit.Button("saveBtn", Tone.Main)],
                width: 1400,
                height: 820,
                name: nameof(RoomConfigPanel)
            ),
            new Dictionary<string, string>
            {
                ["Title"] = "11054",
                ["lblRange"] = "11051",
                ["lblHeight"] = "11052",
                ["lblSpeed"] = "11053",
            }
        );
    }

    /// <summary>
    /// The label's node name is also the key under which Layout captions it, so the two must match.
    /// The label ends at 240 and the input spans 260 to 560, leaving a gap of 20.
    /// </summary>
    private static Node Field(string name, string label, string field)
    {
        var row = Kit.Piece(name, 560, 88);
        RoomLayouts.Place(
            row,
            Kit.Label(label, "", "body", "TextOnDark", TextAnchor.MiddleLeft, 240),
            0,
            0.5f,
            0,
            0
        );
        RoomLayouts.Place(row, Kit.TextField(field, "", 300, 10), 1, 0.5f, 0, 0);
        return row;
    }
}

public sealed partial class GameStartPanel
{
    /// <summary>The lounge loop filling the screen, with play in the middle and the rest along the edges.</summary>
    internal static Node Layout()
    {
        // Built from back to front: the video, then the tinted cover, then the title and buttons.
        // Moving the cover further down would put it over the buttons and take their presses.
        var root = Kit.Screen(nameof(GameStartPanel));
        var video = Kit.Into(root, Kit.Piece("homeVideoRawTex", 2048, 946));
        // The picture is kept out of hit testing, so the video does not catch presses.
        video.Add<RawImage>().RaycastTarget = false;
        video.Name = "homeVideoRawTex";
        var player = Kit.Into(root, Kit.Piece("homeVideoPlayer", 0, 0));
        player.SetActive(true);
        // Covers the whole screen to dim the video behind the controls. The button on it takes
        // presses that miss the others, and having no transition it does not react visibly.
        var bg = Kit.Into(root, Kit.Piece("bg", 0, 0)).Stretch();
        bg.Add<Image>().Color = Theme.Current.Colour("Blocker");
        bg.Add<Button>().Transition = Transition.None;
        RoomLayouts.Place(
            root,
            Kit.Label("Title", "", "title", "Ivory", TextAnchor.MiddleCenter, 900),
            0.5f,
            1,
            0,
            -60
        );
        // Above the rows along the foot, which reach past the middle on a narrow screen.
        RoomLayouts.Place(root, Kit.Button("gameStartBtn", Tone.Main, width: 420), 0.5f, 0, 0, 180);
        // The row is 3 * 250 + 2 * 20 = 790 wide and ends 60 from the right, so it passes the
        // middle on a screen narrower than 1700. Together with the Host row, which reaches 640
        // from the left, it needs 1490 to avoid an overlap.
        RoomLayouts.Place(
            root,
            Kit.Across(
                "Side",
                [
                    Kit.Button("shoppingBtn", Tone.Neutral, width: 250),
                    Kit.Button("btnInvite", Tone.Neutral, width: 250),
                    Kit.Button("btnShare", Tone.Neutral, width: 250),
                ],
                20
            ),
            1,
            0,
            -60,
            40
        );
        RoomLayouts.Place(
            root,
            Kit.Across(
                "Host",
                [
                    Kit.Button("btnExitGame", Tone.Danger, width: 280),
                    Kit.Button("btnCallNative", Tone.Neutral, width: 280),
                ],
                20
            ),
            0,
            0,
            60,
            40
        );
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["Title"] = "11063" });
    }
}

public sealed partial class ShopPanel
{
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(ShopPanel), wall: true);
        RoomLayouts.Place(
            root,
            Kit.Label("Title", "", "title", "Ivory", TextAnchor.MiddleLeft, 700),
            0,
            1,
            64,
            -40
        );
        RoomLayouts.Place(root, Kit.IconButton("backBtn", "back", Tone.Neutral), 1, 1, -40, -30);
        // Set 170 in from the right so that the badge leaves the corner to the back button.
        var coins = RoomLayouts.Place(
            root,
            Kit.Badge("Coins", "", Tone.Main, 240),
            1,
            1,
            -170,
            -50
        );
        coins.Add<MyCoin>();
        // Starts empty: the cards come from the SkinItem template. They are 340 wide with gaps of
        // 40, so four take 1480 and fit within 1600, while a fifth would bring the row to 1860.
        var layout = Kit.Into(root, Kit.Piece("Layout", 1600, 560)).At(0, -40);
        var across = layout.Add<HorizontalLayout>();
        across.Spacing = 40;
        across.ChildAlignment = Marrowfen.Engine.UI.Alignment.MiddleCenter;
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["Title"] = "11059" });
    }

    /// <summary>A skin card: its picture and a button that wears or buys it.</summary>
    internal static Node SkinLayout()
    {
        // The names Image and Button are plain, so they should be looked up from the card and not
        // from the page, where several cards hold the same ones. The picture takes the card from
        // 30 to 370 below its top, which leaves 150 for the button and its margin of 30.
        var card = Kit.Panel("SkinItem", 340, 520);
        var picture = RoomLayouts.Place(card, Kit.Piece("Image", 280, 340), 0.5f, 1, 0, -30);
        picture.Add<Image>().PreserveAspect = true;
        RoomLayouts.Place(card, Kit.Button("Button", Tone.Main, width: 280), 0.5f, 0, 0, 30);
        return GameLayout.Adopt(card);
    }
}
