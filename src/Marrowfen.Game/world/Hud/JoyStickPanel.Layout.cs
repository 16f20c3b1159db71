/*
 * Builds the joystick page's node tree in code, without a saved layout. Layout places each group
 * against a screen corner or edge, and the Action and Picture helpers make the buttons and the
 * stick's images. The node names are the link to the rest of the class: Awake finds its widgets by
 * these exact strings, so a name changed here must be changed there too. Visibility by role and
 * mode is not settled here; it is set each time the page becomes active.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class JoyStickPanel
{
    public const float StickSize = 380;
    public const float ActionSize = 176;

    /// <summary>
    /// The stick in the lower left; the use, kill, report, sabotage, photo and thermal buttons in a cluster
    /// in the lower right; the room name across the top; small room and player details in the corner.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Piece(nameof(JoyStickPanel), 0, 0).Stretch();
        var backdrop = Kit.Into(root, Kit.Piece("blackBg", 0, 0)).Stretch();
        var shade = backdrop.Add<Image>();
        shade.Color = new Color(0, 0, 0, 0);
        shade.RaycastTarget = false;

        // The pivot is the centre, so the stick sits at (280, 250) from the lower left corner: its
        // left edge is 90 in and its bottom edge 60 up.
        var stick = Kit.Into(root, Kit.Piece("JoyStick", StickSize, StickSize))
            .Anchor(0, 0, 0, 0)
            .Pivot(0.5f, 0.5f)
            .At(StickSize / 2 + 90, StickSize / 2 + 60);
        // The image is transparent but takes raycasts, which gives the whole square a touch area.
        // The two pictures above it have raycasts off, so they don't catch the touch first.
        var area = stick.Add<Image>();
        area.Color = new Color(0, 0, 0, 0);
        area.RaycastTarget = true;
        stick.Add<UIPageGamePlayJoystick>().fullSpeedMoveLengthRate = 0.8f;
        Picture(Kit.Into(stick, Kit.Piece("joy_Bg", StickSize, StickSize)), SpriteDef.joyBg);
        Picture(Kit.Into(stick, Kit.Piece("joy_Touch", 150, 150)), SpriteDef.crewJoyStickTouch);

        var actions = Kit.Into(root, Kit.Piece("Actions", 0, 0)).Anchor(1, 0, 1, 0);
        // Use and sabotage share one spot on purpose; ApplyRoleLook and OnOperationItemChanged
        // swap which of them is shown. Offsets run from the lower right corner, so x is negative.
        Action(actions, "btnOperate", "joy_stick_use", "12000", Tone.Crew, -150, 130);
        Action(actions, "btnSabotage", "joy_stick_sabotage", "12003", Tone.Main, -150, 130);
        var kill = Action(actions, "btnKill", "joy_stick_kill", "12002", Tone.Danger, -360, 130);
        // The countdown is a child of the kill button, so it hides with it, and its raycast is off
        // so that a press on the digits still reaches the button.
        var countDown = Kit.Into(
                kill,
                Kit.Label("killCountDown", "", "title", "TextOnDark", width: ActionSize)
            )
            .At(0, 10);
        countDown.Get<Label>()!.RaycastTarget = false;
        Action(actions, "btnReport", "joy_stick_report", "12001", Tone.Main, -150, 340);
        Action(actions, "btnThemalImaging", "joy_stick_thermal", "12004", Tone.Crew, -360, 340);
        // Beside the report button rather than above it: the minimap holds the corner above the cluster.
        Action(actions, "btnRecord", "joy_stick_record", "12005", Tone.Neutral, -550, 340, 140);
        Action(actions, "btnKiss", "joy_stick_kiss", "12006", Tone.Crew, -360, 540, 140);
        Action(actions, "btnReset", "joy_stick_reset", "12010", Tone.Neutral, -550, 130, 140)
            .SetActive(false);

        // Beside the stick, clear of the task list that runs down the left edge.
        Kit.Into(root, MicSpeakerLayout.Layout())
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0)
            .At(StickSize + 130, 60);

        Kit.Into(root, Kit.Label("txtRoomName", "", "title", "TextOnDark", width: 900))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -40);

        var details = Kit.Into(root, Kit.Piece("details", 560, 200))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(32, -150);
        // Row i hangs 30 units below the one before, so the seventh starts at -180 inside the 200
        // high box. Two names differ only in case and are separate labels.
        string[] lines =
        [
            "txtRoomID",
            "txtRoomId",
            "txtPlayerNum",
            "txtPlayerId",
            "txtAudioRoomId",
            "tag",
            "version",
        ];
        for (var i = 0; i < lines.Length; i++)
            Kit.Into(
                    details,
                    Kit.Label(lines[i], "", "small", "TextMuted", TextAnchor.MiddleLeft, 560)
                )
                .Anchor(0, 1, 0, 1)
                .Pivot(0, 1)
                .At(0, -i * 30);
        return GameLayout.Adopt(root);
    }

    /// <summary>
    /// Makes a round button with a placeholder glyph and no words, then swaps in the sprite and
    /// sets the caption as a TextInfo id rather than as text. A missing "Icon" or "Text" child is
    /// skipped silently.
    /// </summary>
    private static Node Action(
        Node parent,
        string name,
        string icon,
        string caption,
        Tone tone,
        float x,
        float y,
        float size = ActionSize
    )
    {
        var node = Kit.Into(parent, Kit.RoundAction(name, "check", "", tone, size)).At(x, y);
        if (node.FindDescendant("Icon")?.Get<Image>() is { } glyph)
            glyph.Sprite = WorldSprites.JoyStick(icon);
        if (node.FindDescendant("Text") is { } text)
            text.GetOrAdd<TextInfo>().id = caption;
        return node;
    }

    private static void Picture(Node node, string sprite)
    {
        var image = node.Add<Image>();
        image.Sprite = WorldSprites.JoyStick(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }
}
