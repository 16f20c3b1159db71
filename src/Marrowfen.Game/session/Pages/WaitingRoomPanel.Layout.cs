using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class WaitingRoomPanel
{
    /// <summary>
    /// The room code and version top left, delay and battery top right, the passenger list down the right
    /// side between the top bar and the owner's start and privacy with invite along the bottom right, settings
    /// in the corner and the countdown in the middle. The lower left stays clear for the action page's stick
    /// and switches, which lie under this page, and the room itself shows through.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(WaitingRoomPanel));
        root.Get<Image>()!.RaycastTarget = false;
        var shade = Kit.Into(root, Kit.Piece("blackBg", 0, 150))
            .Anchor(0, 1, 1, 1)
            .Pivot(0.5f, 1)
            .At(0, 0);
        shade.Add<Image>().Color = new Marrowfen.Engine.Graphics.Color(0.02f, 0.03f, 0.08f, 0.55f);

        Kit.Into(root, Kit.Label("txtRoomName", "", "title", "Ivory", TextAnchor.MiddleLeft, 760))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(48, -28);
        Kit.Into(root, Kit.Label("version", "", "badge", "TextMuted", TextAnchor.MiddleLeft, 400))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(52, -100);

        var status = Kit.Into(root, Kit.Piece("Status", 360, 80))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-40, -30);
        Kit.Into(
                status,
                Kit.Label("serverDelay", "", "label", "Ivory", TextAnchor.MiddleRight, 150)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        var wifi = Kit.Into(status, Kit.Piece("wifiImg", 60, 60))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(170, 0);
        wifi.Add<Image>().PreserveAspect = true;
        // The signal shows with the first average delay, like the delay text beside it.
        wifi.SetActive(false);
        var battery = Kit.Into(status, Kit.Piece("Battery", 96, 44))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(0, 0);
        Kit.Sliced(battery, "progress_track");
        var charge = Kit.Into(battery, Kit.Piece("powerProgressImg", 0, 0)).Stretch(6, 6, 6, 6);
        var fill = Kit.Sliced(charge, "progress_fill");
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;

        var list = Kit.Into(root, Kit.Panel("roomPlayersBg", ListWidth, ListHeight))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-40, -ListTop);
        Kit.Into(list, Kit.Label("Heading", "", "heading", "Ivory", TextAnchor.MiddleLeft, 320))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(32, -24);
        Kit.Into(
                list,
                Kit.Label(
                    "txtRoomPlayerCount",
                    "0/10",
                    "heading",
                    "Brass",
                    TextAnchor.MiddleRight,
                    160
                )
            )
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-32, -24);
        var scroll = Kit.Into(
                list,
                Kit.ScrollList("roomPlayerList", 520, ListHeight - 110, [PlayerRow()], 10)
            )
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 20);
        RoomLayouts.Flow(scroll.FindDescendant("Content")!, 10).Name = "roomPlayerContent";

        Kit.Into(root, Kit.IconButton("btnExitGame", "back", Tone.Neutral))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-430, -26);
        Kit.Into(root, Kit.IconButton("optionBtn", "settings", Tone.Neutral))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-540, -26);

        var actions = Kit.Into(root, Kit.Piece("Actions", 720, 150))
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(-48, 40);
        Kit.Into(actions, Kit.Button("btnInvite", Tone.Neutral, width: 240))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        var privacy = Kit.Into(actions, Kit.Piece("btnPrivacy", 104, 104))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(262, 0);
        privacy.Add<Image>().PreserveAspect = true;
        privacy.Add<Button>();
        var start = Kit.Into(actions, Kit.Piece("btnStartGame", 320, 140))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(0, 0);
        start.Add<Image>();
        start.Add<Button>();
        Kit.Into(start, Kit.Label("Text", "", "title", "TextOnBright", width: 260)).At(0, 4);

        var countdown = Kit.Into(root, Kit.Piece("imgCountDown", 300, 300)).At(0, 120);
        countdown.Add<Image>().PreserveAspect = true;
        countdown.SetActive(false);

        // Debug only: in the upper left, above the stick.
        var tester = Kit.Into(root, Kit.Piece("AniTester", 300, 330))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(40, -ListTop);
        var ani = Kit.Into(tester, Kit.Button("Btn_Ani", Tone.Neutral, width: 220))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, 0);
        ani.FindChild("Text")!.Name = "Txt_Ani";
        var item = Kit.Button("Btn_Item", Tone.Neutral, width: 260);
        item.FindChild("Text")!.Name = "Txt_Name";
        var row = Kit.Piece("Ani_Item", 260, 102);
        Kit.Into(row, item);
        Kit.Into(tester, RoomLayouts.List("SRect_Ani", "Trans_Ani_List", 290, 220, row, 8))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 0);
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["Heading"] = "11004", ["Txt_Ani"] = "" }
        );
    }

    private const float RowWidth = 500;

    // The list stands below the top bar and ends above the start row: 946 - 165 - 575 leaves 206 for the row
    // of invite, privacy and start (40 + 150) with a little air.
    private const float ListWidth = 560;
    private const float ListHeight = 575;
    private const float ListTop = 165;

    /// <summary>A passenger: seat number, portrait, name, the owner's crown and the owner's remove button.</summary>
    internal static Node PlayerRow()
    {
        var row = Kit.Row("roomPlayerItem", 1, "", width: RowWidth);
        var face = row.FindChild("Face")!;
        var seat = face.FindChild("Seat")!;
        seat.DestroyNow();
        var number = Kit.Into(face, Kit.Piece("playerNum", 56, 56))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(24, 0);
        number.Add<Image>().PreserveAspect = true;
        var head = face.FindChild("Head")!;
        var portrait = Kit.Into(head, Kit.Piece("avatar", 0, 0)).Stretch(4, 4, 4, 4);
        portrait.Add<Image>().PreserveAspect = true;
        var user = Kit.Into(head, Kit.Piece("btnUserInfo", 0, 0)).Stretch();
        user.Add<Image>().Color = Theme.Current.Colour("Blocker");
        user.Add<Button>();
        // The kit's row keeps room for a wide tail; here the name runs up to the remove button.
        var name = face.FindChild("Name")!;
        name.Name = "txtUserName";
        name.R().SizeDelta = new(RowWidth - name.R().AnchoredPosition.X - 88, name.R().SizeDelta.Y);
        // The crown sits on the portrait's corner, clear of long names.
        var crown = Kit.Into(head, Kit.Piece("ownerIcon", 44, 42))
            .Anchor(1, 1, 1, 1)
            .Pivot(0.5f, 0.5f)
            .At(-4, -2);
        crown.Add<Image>().PreserveAspect = true;
        var kick = Kit.Into(face, Kit.IconButton("kickout", "close", Tone.Danger))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-8, 0);
        kick.LocalScale = new(0.8f, 0.8f, 1);
        return row;
    }
}
