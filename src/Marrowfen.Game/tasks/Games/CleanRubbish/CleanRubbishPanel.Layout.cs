/*
 * Builds the node tree of the rubbish game and a gallery sample of it. OnAwake looks the nodes up
 * by the names given here, so a rename has to happen on both sides. Sample starts the game through
 * StartRobot and then sets the private state by hand, to show the robot part of the way to its
 * first piece.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class CleanRubbishPanel
{
    internal const string Art = "cleanrubbish";

    /// <summary>
    /// A cabin's carpet seen from above with a round cleaning robot asleep in the middle, its switch lamp on
    /// its nose and a brush fan on each side, and a few pieces of rubbish about the floor.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(CleanRubbishPanel),
            TaskMiniGameType.CleanRubbish,
            1360,
            860
        );
        var floor = DeviceArt.Picture(board, "cleanRubbishBg", Art, "floor", 1200, 620, 0, 20);
        string[] pieces = ["paper", "can", "peel", "crumbs"];
        // The names run rubbish1 to rubbish4 in array order and InitRubbish hides from the end, so
        // crumbs is the piece missing in a round of three.
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = DeviceArt.Picture(floor, "rubbish" + (i + 1), Art, pieces[i], 110, 110);
            // InitRubbish and Move reach the sparkle as the piece's first child, so nothing may be
            // put before it.
            DeviceArt.Picture(piece, "effect", Art, "sparkle", 170, 170);
        }
        var robot = DeviceArt.Picture(floor, "robot", Art, "robot_body", 220, 220).Button();
        DeviceArt.Picture(robot, "robotFoot1", Art, "fan_stop", 90, 90, -88, 62);
        DeviceArt.Picture(robot, "robotFoot2", Art, "fan_stop", 90, 90, 88, 62);
        DeviceArt.Picture(robot, "robotState", Art, "robot_sleeping", 150, 110, 0, -10);
        DeviceArt.Picture(robot, "robotSwitch", Art, "switch_off", 44, 44, 0, 84);
        DeviceArt.Caption(board, "tipTxt", "13639", 1100, 0, -330, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(CleanRubbishPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<CleanRubbishPanel>(
            stage,
            new CleanRubbishData { gameType = TaskMiniGameType.CleanRubbish },
            page =>
            {
                page.StartRobot();
                var target = page.Rubbish[0];
                var body = page.robot!.Node;
                var gap = target.LocalPosition - body.LocalPosition;
                body.LocalPosition += gap * 0.6f;
                // An unturned robot points its nose along +Y, so a quarter turn comes off: a gap
                // of (100, 0) has angle 0 and gives -90 degrees, facing right.
                var angle = MathF.Atan2(gap.Y, gap.X) - MathF.PI / 2;
                body.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(
                    System.Numerics.Vector3.UnitZ,
                    angle
                );
                page.currentRubbish = target;
                page.state = RobotState.MOVING;
            }
        );
}
