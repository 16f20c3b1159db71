/*
 * Builds the settings dialog's node tree and the row it repeats for each player. Layout fills two
 * columns in one body, passes that body and the exit button to a dialog shell, then adds two tap
 * areas to the shell's plate and frame, which exist only once the shell is built. Node names tie
 * this to the rest of the page: Awake and SettingsPlayerItem look widgets up by them, so a rename
 * here has to be made there too. Several labels start empty and get their text later, through the
 * map given to Adopt, in Awake, or when a row is refreshed.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class SettingsPanel
{
    /// <summary>
    /// A dialog: volumes on the left, the players to mute on the right, leaving along the bottom, and a strip
    /// of debug switches with the join-by-code field under the volumes.
    /// </summary>
    internal static Node Layout()
    {
        var body = Kit.Piece("Body", 0, 0);
        var left = Kit.Into(body, Kit.Piece("Volumes", 600, 0))
            .Anchor(0, 0, 0, 1)
            .Pivot(0, 0.5f)
            .At(0, 0);
        // The anchors already span the body's height, so a height delta of 0 keeps the column as
        // tall as the body while 600 fixes its width.
        left.R().SizeDelta = new(600, 0);
        Kit.Into(
                left,
                Kit.Stack(
                    "Sliders",
                    [
                        Setting("Music", "lblMusic", Kit.Slider("bgmSlider", 0.5f)),
                        Setting("Effects", "lblEffects", Kit.Slider("voiceSlider", 0.5f)),
                    ],
                    12,
                    600
                )
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, -10);
        // Offsets run down from the column's top edge. Two slider rows of 88 with 12 between them
        // take 188, so starting at 10 they end at 198 and this strip at 220 clears them. Four
        // buttons of 138 with three gaps of 12 come to 588, which fits the 600 column.
        var debug = Kit.Into(
                left,
                Kit.Across(
                    "Debug",
                    [
                        Small("btnLog"),
                        Small("btn_closeFog"),
                        Small("btn_closeBone"),
                        Small("BtnConfig"),
                    ],
                    12
                )
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, -220);
        debug.R().Pivot = new(0, 1);
        var invite = Kit.Into(left, Kit.Piece("InvitedRoot", 600, 90))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, -330);
        // The field's 360 and the button's 210 leave 30 between them in the 600 width.
        Kit.Into(invite, Kit.TextField("gameIDInputField", "", 360, 8))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        Kit.Into(invite, Kit.Button("btn_beInvited", Tone.Crew, width: 210))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(0, 0);
        // Stays hidden unless Awake finds a debug build in the waiting room.
        invite.SetActive(false);

        var right = Kit.Into(body, Kit.Piece("Players", 560, 0))
            .Anchor(1, 0, 1, 1)
            .Pivot(1, 0.5f)
            .At(0, 0);
        right.R().SizeDelta = new(560, 0);
        Kit.Into(
                right,
                Kit.Label("lblPlayers", "", "label", "TextMuted", TextAnchor.MiddleLeft, 540)
            )
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(0, 0);
        // PlayerRow goes in once, as a template: Awake hides it and RefreshRoster takes the real
        // rows from it.
        var list = Kit.Into(right, Kit.ScrollList("RoomPlayersList", 560, 440, [PlayerRow()], 8))
            .Anchor(0, 0, 1, 1)
            .Stretch(0, 0, 0, 56);
        // Awake looks for the parent of the rows as RoomPlayers, so the scroll list's Content node
        // takes that name.
        RoomLayouts.Flow(list.FindDescendant("Content")!, 8).Name = "RoomPlayers";

        var exit = Kit.Button("btnExitGame", Tone.Danger, width: 340);
        // The label inside the button is called Text; a name of its own lets Awake find this one
        // and set its caption.
        exit.FindChild("Text")!.Name = "btnExitTxt";
        var dialog = Kit.Dialog(
            title: Kit.Label("Title"),
            close: "btnClose",
            body: body,
            actions: [exit],
            width: 1360,
            height: 820,
            name: nameof(SettingsPanel)
        );
        // Taps on the title plate and on the dialog's lower-left corner count towards the hidden switches.
        var plate = dialog.FindDescendant("TitlePlate")!;
        Hidden(Kit.Into(plate, Kit.Piece("btnRoomConfig", 0, 0)).Stretch());
        var frame = dialog.FindChild("Frame")!;
        Hidden(
            Kit.Into(frame, Kit.Piece("changeCamFollowModeBtn", 160, 160))
                .Anchor(0, 0, 0, 0)
                .Pivot(0, 0)
                .At(0, 0)
        );
        // Pairs node names with text ids, so a label renamed above needs its key changed here.
        return GameLayout.Adopt(
            dialog,
            new Dictionary<string, string>
            {
                ["Title"] = "11020",
                ["lblMusic"] = "11021",
                ["lblEffects"] = "11022",
                ["lblPlayers"] = "11023",
            }
        );
    }

    /// <summary>
    /// Turns a bare piece into a tap target. The button has no transition, so a press gives no
    /// visible response.
    /// </summary>
    private static void Hidden(Node node)
    {
        node.Add<Image>().Color = Theme.Current.Colour("Blocker");
        node.Add<Button>().Transition = Transition.None;
    }

    private static Node Small(string name) => Kit.Button(name, Tone.Neutral, width: 138);

    /// <summary>
    /// The label argument is the caption's node name, which doubles as its key in Layout's text
    /// map. The caption hangs on the row's left edge and the control on its right.
    /// </summary>
    private static Node Setting(string name, string label, Node control)
    {
        var row = Kit.Piece(name, 600, 88);
        Kit.Into(row, Kit.Label(label, "", "body", "TextOnDark", TextAnchor.MiddleLeft, 250))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        Kit.Into(row, control).Anchor(1, 0.5f, 1, 0.5f).Pivot(1, 0.5f).At(0, 0);
        return row;
    }

    /// <summary>A player to mute: number badge, portrait and the muted mark over the microphone.</summary>
    internal static Node PlayerRow()
    {
        var row = Kit.Piece("roomPlayerItem", 530, 96);
        Kit.Sliced(row, "row_normal");
        var number = Kit.Into(row, Kit.Piece("playerNum", 56, 56))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(44, 4);
        number.Add<Image>().PreserveAspect = true;
        var head = Kit.Into(row, Kit.Piece("avatar", 72, 72)).Anchor(0, 0.5f, 0, 0.5f).At(130, 4);
        head.Add<Image>().PreserveAspect = true;
        Kit.Into(row, Kit.Label("nickName", "", "body", "TextOnDark", TextAnchor.MiddleLeft, 260))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(236, 4);
        var mic = Kit.Into(row, Kit.Icon("mic_off", "Coral", 52, "mic"))
            .Anchor(1, 0.5f, 1, 0.5f)
            .At(-60, 4);
        // Refresh shows this mark and the dark shade together, and only for a muted player.
        mic.SetActive(false);
        var block = Kit.Into(row, Kit.Piece("block", 0, 0)).Stretch(0, 8, 0, 0);
        block.Add<Image>().Color = new Marrowfen.Engine.Graphics.Color(0, 0, 0, 0.35f);
        block.SetActive(false);
        // Stretched over the whole row, so a tap on the number, face or name toggles the mute
        // alike.
        var tap = Kit.Into(row, Kit.Piece("btnBlock", 0, 0)).Stretch();
        tap.Add<Image>().Color = Theme.Current.Colour("Blocker");
        tap.Add<Button>().Transition = Transition.None;
        return row;
    }
}
