/*
 * Draws one fixed sheet of the widget kit's pieces, so their looks can be compared at a glance.
 * Build is the entry point: it picks a caption table for the stage's language, splits the sheet
 * into a deck scene above and a palette, controls and roster below, and anchors what the helper
 * methods return. The helpers fill the pieces with sample values and attach no handlers. Hover and
 * pressed looks are forced by Show, since no pointer is involved. Captions are looked up by key,
 * so helpers and all three tables must agree on the keys.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The gallery's sheet of every kit piece in every state, laid out like the art board.</summary>
public static class KitBoard
{
    /// <summary>
    /// Read afresh on each use, so the sheet follows whichever theme is current when it is built.
    /// </summary>
    private static Theme T => Theme.Current;

    /// <summary>
    /// The sheet's height is the sum of its two bands, 946 for the deck and 614 for the kit area,
    /// which makes 1560. Change one band and the other, or Height, has to follow, or the bands will
    /// overlap or leave a gap.
    /// </summary>
    [Gallery("Kit", Width = 2048, Height = 1560)]
    public static void Build(GalleryStage stage)
    {
        var say = Captions(stage.Language);
        var root = stage.Root;
        // The roster shows the crew portraits of the game's content.
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);

        // Screen returns a root stretched over its whole parent. Anchoring it to the top edge and
        // giving it a height turns it into a band; the width of 0 means the full width of the
        // sheet.
        var top = Kit.Into(root, Kit.Screen("Deck", wall: true))
            .Anchor(0, 1, 1, 1)
            .Pivot(0.5f, 1)
            .Size(0, 946);
        // Puts the band's top edge exactly on the sheet's top, whatever position the earlier
        // stretch left behind.
        top.R().AnchoredPosition = new(0, 0);

        // Offsets run upwards and to the right, so a piece held by a top corner needs a negative y
        // to move into the sheet.
        Kit.Into(top, TaskPanel(say)).Anchor(0, 1, 0, 1).Pivot(0, 1).At(32, -32);
        Kit.Into(top, SettingsDialog(say)).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, -60);
        // Pivot must come after Anchor, which has just set the pivot to the corner as well. With
        // the pivot back in the middle, 220 and 186 locate the stick's centre; the round actions
        // below are placed the same way.
        Kit.Into(top, Kit.Joystick()).Anchor(0, 0, 0, 0).Pivot(0.5f, 0.5f).At(220, 186);
        Kit.Into(top, Kit.RoundAction("btnReport", "speaker_on", say["report"], Tone.Neutral, 160))
            .Anchor(1, 0, 1, 0)
            .Pivot(0.5f, 0.5f)
            .At(-148, 396);
        Kit.Into(top, Kit.RoundAction("btnUse", "settings", say["use"], Tone.Crew))
            .Anchor(1, 0, 1, 0)
            .Pivot(0.5f, 0.5f)
            .At(-168, 166);
        Kit.Into(top, Kit.RoundAction("btnKill", "close", say["kill"], Tone.Danger, 160))
            .Anchor(1, 0, 1, 0)
            .Pivot(0.5f, 0.5f)
            .At(-380, 120);
        Kit.Into(top, IconStrip()).Anchor(1, 1, 1, 1).Pivot(1, 1).At(-32, -32);

        // Anchored along the bottom edge, so its width of 0 again means the full width.
        var bottom = Kit.Into(root, Kit.Piece("Kit", 0, 614)).Anchor(0, 0, 1, 0).Pivot(0.5f, 0);
        bottom.Add<Image>().Color = T.Colour("Sea");
        Kit.Into(bottom, Swatches()).Anchor(0, 1, 0, 1).Pivot(0, 1).At(56, -44);
        Kit.Into(bottom, Buttons(say)).Anchor(0, 1, 0, 1).Pivot(0, 1).At(56, -214);
        Kit.Into(bottom, Kit.Toast(say["toast"])).Anchor(0, 0, 0, 0).Pivot(0, 0).At(56, 18);
        // The rows load portraits, so the asset source set near the top of this method has to be
        // in place by now.
        Kit.Into(bottom, Rows(say)).Anchor(1, 1, 1, 1).Pivot(1, 1).At(-56, -40);
    }

    private static Node TaskPanel(IReadOnlyDictionary<string, string> say)
    {
        // A margin of 28 on both sides of the 520 wide panel leaves 464, the width used for the
        // bar and the task lines.
        var panel = Kit.Panel("TaskList", 520, 300);
        Kit.Into(
                panel,
                Kit.Label(
                    "Title",
                    $"<b>{say["progress"]}</b>",
                    "label",
                    "TextMuted",
                    TextAnchor.MiddleLeft,
                    440
                )
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(28, -20);
        Kit.Into(panel, Kit.ProgressBar("Progress", 0.44f, 464))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(28, -72);
        string[] tasks = [say["task1"], say["task2"], say["task3"]];
        // Runs parallel to the tasks: entry i colours both the icon and the text of task i, so the
        // two arrays must keep the same length.
        string[] colours = ["Brass", "Ivory", "Mist"];
        for (var i = 0; i < tasks.Length; i++)
        {
            // Lines are 48 high and 56 apart, starting at 116, 172 and 228 below the panel's top.
            // The last ends at 276, inside the height of 300, so a fourth would not fit.
            var line = Kit.Into(panel, Kit.Piece($"Task{i}", 464, 48))
                .Anchor(0, 1, 0, 1)
                .Pivot(0, 1)
                .At(28, -116 - i * 56);
            Kit.Into(line, Kit.Icon(i == 1 ? "minus" : "check", colours[i], 30))
                .Anchor(0, 0.5f, 0, 0.5f)
                .At(15, 0);
            // Starting at 44 and 420 wide, the text ends at 464, exactly the line's right edge.
            Kit.Into(
                    line,
                    Kit.Label("Text", tasks[i], "label", colours[i], TextAnchor.MiddleLeft, 420)
                )
                .Anchor(0, 0.5f, 0, 0.5f)
                .Pivot(0, 0.5f)
                .At(44, 0);
        }
        return panel;
    }

    private static Node SettingsDialog(IReadOnlyDictionary<string, string> say)
    {
        // Needs no size of its own, because Dialog stretches it inside the frame. Its children are
        // anchored to the top centre, and Into places them again once the body has its real size.
        var body = Kit.Piece("Body", 0, 0);
        Kit.Into(
                body,
                Kit.Tabs(
                    "Tabs",
                    [
                        ("tabSound", say["sound"]),
                        ("tabVoice", say["voice"]),
                        ("tabLanguage", say["language"]),
                    ]
                )
            )
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, 0);
        var rows = new List<Node>
        {
            Setting("Music", say["music"], Kit.Slider("sldMusic", 0.7f)),
            Setting("Effects", say["effects"], Kit.Slider("sldEffects", 0.35f)),
            Setting("Voice", say["voiceChat"], Kit.Toggle("tglVoice", on: true)),
            Setting("Name", say["name"], Kit.TextField("inpName", say["namePlaceholder"], 330, 12)),
        };
        // Four rows of 88 with three gaps of 14 make 394. Starting 112 down, they end at 506.
        // Dialog leaves the body 748 by 518 (860 less 56 twice, and 760 less 72 and 170), so the
        // stack fits with 12 to spare.
        Kit.Into(body, Kit.Stack("Settings", rows, 14, 720))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -112);
        var dialog = Kit.Dialog(
            title: Kit.Label("Title", say["settings"]),
            close: "btnClose",
            body: body,
            actions:
            [
                Kit.Button("btnCancel", Tone.Neutral, say["cancel"]),
                Kit.Button("btnSave", Tone.Main, say["save"]),
            ],
            width: 860,
            height: 760,
            dim: false
        );
        // Dialog returns a root that covers its whole parent. Bringing both anchors to one point
        // makes the size set next absolute; with the stretched anchors it would be added to the
        // parent's size, and the dialog's touch blocker would cover the deck.
        dialog.R().AnchorMin = dialog.R().AnchorMax = new(0.5f, 1);
        // Slightly larger than the 860 by 760 frame. Dialog sets the frame 20 below the centre, so
        // 40 units stay free above it, where the title plate rises past the frame, and none below.
        dialog.R().SizeDelta = new(940, 800);
        return dialog;
    }

    private static Node Setting(string name, string caption, Node control)
    {
        // The caption takes 320 of the 720 on the left, which leaves 400 for the control. The
        // control keeps its own size and is held by its right edge, so controls of different
        // widths line up on the right.
        var row = Kit.Piece(name, 720, 88);
        Kit.Into(row, Kit.Label("Label", caption, "body", "TextOnDark", TextAnchor.MiddleLeft, 320))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        Kit.Into(row, control).Anchor(1, 0.5f, 1, 0.5f).Pivot(1, 0.5f).At(0, 0);
        return row;
    }

    private static Node IconStrip()
    {
        string[] icons = ["back", "settings", "mic_on", "mic_off", "speaker_on", "speaker_off"];
        // Index 2 is "mic_on", the one button shown in the crew tone. The list is built at once
        // because it is cut into two rows below, and a lazy query would make new nodes each time
        // it was read.
        var buttons = icons
            .Select(
                (icon, i) => Kit.IconButton($"btn_{icon}", icon, i == 2 ? Tone.Crew : Tone.Neutral)
            )
            .ToList();
        string[] glyphs =
        [
            "check",
            "cross",
            "arrow_left",
            "arrow_up",
            "arrow_down",
            "arrow_right",
            "plus",
            "minus",
            "lock",
            "coin",
            "diamond",
            "close",
        ];
        // Each glyph's name doubles as its node name, so the icons can be told apart in the tree.
        var loose = glyphs.Select(g => Kit.Icon(g, "Ivory", 44, g)).ToList();
        // Six glyphs of 44 with five gaps of 12 make 324, the width given to the stack. Stack
        // aligns left, so all four rows start at the same edge.
        return Kit.Stack(
            "IconSheet",
            [
                Kit.Across("Icons1", buttons[..3], 16),
                Kit.Across("Icons2", buttons[3..], 16),
                Kit.Across("Glyphs1", loose[..6], 12),
                Kit.Across("Glyphs2", loose[6..], 12),
            ],
            14,
            324
        );
    }

    private static Node Swatches()
    {
        // Each entry is a theme colour key and also serves as the node's name and the printed
        // caption, so it must be a key the theme knows. Eight swatches of 100 with seven gaps of
        // 18 make a palette 926 wide.
        string[] names = ["Sea", "Hull", "Mist", "Ivory", "Brass", "Teak", "Lagoon", "Coral"];
        var swatches = names
            .Select(n =>
            {
                var swatch = Kit.Piece(n, 100, 150);
                var edge = Kit.Into(swatch, Kit.Piece("Edge", 100, 100))
                    .Anchor(0.5f, 1, 0.5f, 1)
                    .Pivot(0.5f, 1);
                // The rim shows for 2 units around the chip. The "Sea" swatch needs it, because
                // the area behind the palette is painted in that same colour.
                var rim = edge.Add<Image>();
                rim.Sprite = T.Sprite("chip");
                rim.Kind = ImageKind.Sliced;
                rim.Color = T.Colour("Mist").WithAlpha(0.4f);
                var chip = Kit.Into(edge, Kit.Piece("Chip", 0, 0)).Stretch(2, 2, 2, 2);
                var image = chip.Add<Image>();
                image.Sprite = T.Sprite("chip");
                image.Kind = ImageKind.Sliced;
                image.Color = T.Colour(n);
                // At 110 wide the caption reaches 5 units past the swatch on each side, which the
                // gap of 18 between swatches absorbs.
                Kit.Into(swatch, Kit.Label("Name", n, "small", "Ivory", width: 110))
                    .Anchor(0.5f, 0, 0.5f, 0)
                    .Pivot(0.5f, 0)
                    .At(0, 0);
                return swatch;
            })
            .ToList();
        return Kit.Across("Palette", swatches, 18);
    }

    private static Node Buttons(IReadOnlyDictionary<string, string> say)
    {
        var start = Kit.Button("btnStart", Tone.Main, say["start"]);
        var vote = Kit.Button("btnVote", Tone.Crew, say["vote"]);
        var leave = Kit.Button("btnLeave", Tone.Danger, say["leave"]);
        var disabled = Kit.Button("btnDisabled", Tone.Main, say["disabled"]);
        // Disabled is a real widget state, so the button picks its own look. Hover and pressed
        // depend on a pointer and are imitated through Show instead.
        disabled.Get<Button>()!.Interactable = false;
        var hover = Kit.Button("btnHover", Tone.Neutral, say["hover"]);
        Show(hover, "button_neutral_hover");
        var pressed = Kit.Button("btnPressed", Tone.Main, say["pressed"]);
        Show(pressed, "button_main_pressed", sink: true);
        // The pieces differ in height; Across takes the tallest as the row's height and centres
        // the others on its middle line.
        var extras = Kit.Across(
            "Controls",
            [
                Kit.Badge("Host", say["host"], Tone.Crew),
                Kit.Badge("Voted", say["voted"], Tone.Main),
                Kit.Badge("Out", say["out"], Tone.Danger),
                Kit.Toggle("tglOff"),
                Kit.Toggle("tglOn", on: true),
                Kit.Slider("sldVolume", 0.6f, 220),
            ],
            16
        );
        return Kit.Stack(
            "Buttons",
            [
                Kit.Across("Row1", [start, vote, leave], 30),
                Kit.Across("Row2", [disabled, hover, pressed], 30),
                extras,
            ],
            22,
            930
        );
    }

    // The sheet shows hover and pressed as a pointer would leave them.
    private static void Show(Node button, string sprite, bool sink = false)
    {
        // The override goes over the normal sprite that Kit.Button assigned, without replacing it.
        button.Get<Image>()!.OverrideSprite = T.Sprite(sprite);
        // Turns off the sprite swapping Kit.Button set up, so the widget does not change the
        // forced look.
        button.Get<Button>()!.Transition = Transition.None;
        // A held button lowers its caption by "pressedDrop", the same measure PressStates hands to
        // the widget. Here the drop is applied by hand; y runs upwards, so subtracting moves the
        // caption down. It relies on Kit.Button naming the caption "Text".
        if (sink)
            button.FindChild("Text")!.R().AnchoredPosition -= new System.Numerics.Vector2(
                0,
                T.Size("pressedDrop")
            );
    }

    private static Node Rows(IReadOnlyDictionary<string, string> say)
    {
        var meter = VoiceMeter();
        // Seat counts from 0 and Head from 1, so Seat(0) and Head(1, …) belong to the same player.
        // The rows cover the three states and the different tails: a meter, a badge, an icon and
        // none.
        Node[] rows =
        [
            Kit.Row("Seat1", 1, say["seat1"], RowState.Selected, Seat(0), Head(1, true), meter),
            Kit.Row(
                "Seat2",
                2,
                say["seat2"],
                RowState.Normal,
                Seat(1),
                Head(2, false),
                Kit.Badge("Voted", say["voted"], Tone.Main)
            ),
            Kit.Row(
                "Seat3",
                3,
                say["seat3"],
                RowState.Normal,
                Seat(2),
                Head(3, true),
                Kit.Icon("mic_off", "Mist", 44)
            ),
            Kit.Row("Seat4", 4, say["seat4"], RowState.Dead, Seat(3), Head(4, false)),
            Kit.Row("Seat5", 5, say["seat5"], RowState.Normal, Seat(4), Head(5, true)),
        ];
        // Rows are 890 wide by default and the list 930. After the list's gap of 12, that leaves
        // 28 for the scroll bar before the rows' right ends would be clipped.
        return Kit.ScrollList("Roster", 930, 540, rows, 14);
    }

    /// <summary>The crew portrait of a seat, as the meeting shows it.</summary>
    private static Node Head(int seat, bool male)
    {
        // Has no size of its own, since Row stretches it over the portrait slot; anywhere else it
        // would need one.
        var node = Kit.Piece("Portrait", 0, 0);
        node.Add<Image>().Sprite = SpriteUtil.GetMeetingProfileSpriteByPlayerNum(seat, male);
        return node;
    }

    /// <summary>
    /// Turns the zero-based index into the one-based number that the colour lookup is given here.
    /// </summary>
    private static Color Seat(int i) => HeadLabelColours.Of(i + 1);

    private static Node VoiceMeter()
    {
        // Fixed sample heights, not live sound. Six bars of 11 with five gaps of 9 make the meter
        // 111 wide, and the tallest bar makes it 64 high; Across centres the bars, so they spread
        // both up and down.
        float[] levels = [22, 44, 64, 38, 54, 26];
        var bars = levels
            .Select(
                (h, i) =>
                {
                    var bar = Kit.Piece($"Bar{i}", 11, h);
                    bar.Add<Image>().Color = T.Colour("Lagoon");
                    return bar;
                }
            )
            .ToList();
        return Kit.Across("Voice", bars, 9);
    }

    /// <summary>
    /// Languages without a table of their own get English. The fallback covers the whole table and
    /// not single keys: a key missing from the chosen table throws when a helper looks it up.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Captions(Language language) =>
        language switch
        {
            Language.zh_CN => Zh,
            Language.ja => Ja,
            _ => En,
        };

    /// <summary>
    /// The keys must be the same in all three tables. A key written twice raises no error with this
    /// initialiser; the later text simply replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, string> En = new()
    {
        ["progress"] = "Crew progress",
        ["task1"] = "Cabin: Link the wires (1/3)",
        ["task2"] = "Galley: Cook supper",
        ["task3"] = "Lounge: Play the piano",
        ["report"] = "Report",
        ["use"] = "Use",
        ["kill"] = "Kill",
        ["settings"] = "Settings",
        ["sound"] = "Sound",
        ["voice"] = "Voice",
        ["language"] = "Language",
        ["music"] = "Music",
        ["effects"] = "Effects",
        ["voiceChat"] = "Voice chat",
        ["vibrate"] = "Vibrate",
        ["name"] = "Name",
        ["namePlaceholder"] = "Your name",
        ["cancel"] = "Cancel",
        ["save"] = "Save",
        ["start"] = "Start",
        ["vote"] = "Confirm vote",
        ["leave"] = "Leave",
        ["disabled"] = "Disabled",
        ["hover"] = "Hover",
        ["pressed"] = "Pressed",
        ["host"] = "Host",
        ["voted"] = "Voted",
        ["out"] = "Out",
        ["toast"] = "Only the room owner can do that",
        ["seat1"] = "Seat one",
        ["seat2"] = "Seat two",
        ["seat3"] = "Seat three",
        ["seat4"] = "Seat four",
        ["seat5"] = "Seat five",
    };

    /// <summary>
    /// Counts such as (1/3) are plain text inside the captions here and are not tied to the
    /// progress bar's value.
    /// </summary>
    private static readonly Dictionary<string, string> Zh = new()
    {
        ["progress"] = "船员进度",
        ["task1"] = "客舱：连接电线 (1/3)",
        ["task2"] = "厨房：做晚饭",
        ["task3"] = "酒廊：弹钢琴",
        ["report"] = "报告",
        ["use"] = "使用",
        ["kill"] = "击杀",
        ["settings"] = "设置",
        ["sound"] = "声音",
        ["voice"] = "语音",
        ["language"] = "语言",
        ["music"] = "音乐",
        ["effects"] = "音效",
        ["voiceChat"] = "语音聊天",
        ["vibrate"] = "振动",
        ["name"] = "昵称",
        ["namePlaceholder"] = "输入昵称",
        ["cancel"] = "取消",
        ["save"] = "保存",
        ["start"] = "开始",
        ["vote"] = "确认投票",
        ["leave"] = "离开",
        ["disabled"] = "不可用",
        ["hover"] = "悬停",
        ["pressed"] = "按下",
        ["host"] = "房主",
        ["voted"] = "已投票",
        ["out"] = "出局",
        ["toast"] = "只有房主可以这样做",
        ["seat1"] = "一号座位",
        ["seat2"] = "二号座位",
        ["seat3"] = "三号座位",
        ["seat4"] = "四号座位",
        ["seat5"] = "五号座位",
    };

    /// <summary>
    /// Most captions go into labels that do not wrap, so a translation much longer than its
    /// neighbours can run past its piece.
    /// </summary>
    private static readonly Dictionary<string, string> Ja = new()
    {
        ["progress"] = "クルーの進み具合",
        ["task1"] = "客室：配線をつなぐ (1/3)",
        ["task2"] = "厨房：夕食を作る",
        ["task3"] = "ラウンジ：ピアノを弾く",
        ["report"] = "通報",
        ["use"] = "使う",
        ["kill"] = "キル",
        ["settings"] = "設定",
        ["sound"] = "サウンド",
        ["voice"] = "ボイス",
        ["language"] = "言語",
        ["music"] = "音楽",
        ["effects"] = "効果音",
        ["voiceChat"] = "ボイスチャット",
        ["vibrate"] = "振動",
        ["name"] = "名前",
        ["namePlaceholder"] = "名前を入力",
        ["cancel"] = "キャンセル",
        ["save"] = "保存",
        ["start"] = "スタート",
        ["vote"] = "投票する",
        ["leave"] = "退出する",
        ["disabled"] = "使用不可",
        ["hover"] = "ホバー",
        ["pressed"] = "押下",
        ["host"] = "ホスト",
        ["voted"] = "投票済み",
        ["out"] = "脱落",
        ["toast"] = "ルームのオーナーだけができます",
        ["seat1"] = "1番席",
        ["seat2"] = "2番席",
        ["seat3"] = "3番席",
        ["seat4"] = "4番席",
        ["seat5"] = "5番席",
    };
}
