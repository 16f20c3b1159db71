/*
 * Builds a one-bone model whose clips move a camera, and the controller JSON that plays them.
 * Build writes a still clip, a birth swoop per sex and a short arc per sex for each move;
 * ControllerJson refers to those clips by name. Both methods therefore need the same list of
 * moves, and a clip renamed in one must be renamed in the other.
 */
using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The showroom's animated camera: a rig whose node "AniCam" moves through the birth swoops and the suit
/// moves, and its controller with the trigger "Empty" (stand still) and one trigger per move. The rig sits
/// in the avatar's own frame: the avatar stands at the origin facing +z.
/// </summary>
public static class ShowroomCamera
{
    public const string Model = "Avatar/Camera/ShowroomCamera.glb";
    public const string Controller = "Avatar/Animator/Camera/Showroom_camera_animator.controller";

    /// <summary>
    /// Position keys in the clips are offsets from this point, so a zero key puts the camera here.
    /// </summary>
    private static readonly Vector3 Rest = new(0, 1.2f, 3.2f);

    /// <summary>
    /// The look-at matrix maps world to camera, so its inverse gives the camera's own orientation,
    /// with -z towards the target. The two points must differ, and the view must not be vertical,
    /// or there is no defined rotation.
    /// </summary>
    private static Quaternion Looking(Vector3 from, Vector3 at)
    {
        var m = Matrix4x4.CreateLookAt(from, at, Vector3.UnitY);
        Matrix4x4.Invert(m, out var world);
        return Quaternion.CreateFromRotationMatrix(world);
    }

    public static ModelAsset Build(IEnumerable<string> moves)
    {
        var skeleton = new Skeleton();
        skeleton.Add("AniCam", null, Rest);
        var asset = new ModelAsset("ShowroomCamera", skeleton);
        asset.Wrappers.Add("ShowroomCamera");
        var target = new Vector3(0, 1.0f, 0);
        var empty = new Clip("Empty", 1, true);
        empty.Move("AniCam").Key(0, Vector3.Zero).Key(1, Vector3.Zero);
        empty.Rotate("AniCam").Key(0, Looking(Rest, target)).Key(1, Looking(Rest, target));
        asset.Clips.Add(empty);
        foreach (var sex in (string[])["Boy", "Girl"])
        {
            var birth = new Clip($"{sex}Birth", 1.6f, false);
            Vector3[] path =
            [
                new(1.6f, 2.4f, 4.5f),
                new(0.8f, 1.7f, 3.8f),
                new(0.2f, 1.3f, 3.3f),
                Rest,
            ];
            for (var i = 0; i < path.Length; i++)
            {
                // Four points spread over 1.6 seconds give keys at 0, 0.53, 1.07 and 1.6; the last
                // is Rest, so the swoop ends in the pose that Empty holds.
                var t = 1.6f * i / (path.Length - 1);
                birth.Move("AniCam").Key(t, path[i] - Rest);
                birth.Rotate("AniCam").Key(t, Looking(path[i], target));
            }
            asset.Clips.Add(birth);
        }
        foreach (var move in moves)
        {
            foreach (var sex in (string[])["Boy", "Girl"])
            {
                var clip = new Clip($"{sex}_{move}", 2, false);
                for (var i = 0; i <= 4; i++)
                {
                    // The sine makes the angle zero at both ends and the first factor makes it
                    // zero in the middle: about 0, -0.106, 0, 0.106, 0 radians. The camera sways
                    // to one side, then the other, and starts and ends at (0, 1.3, 2.8), nearer
                    // than Rest.
                    var a = (i / 4f - 0.5f) * 0.6f * MathF.Sin(i * MathF.PI / 4);
                    var from = new Vector3(
                        MathF.Sin(a) * 2.6f,
                        1.3f - 0.1f * MathF.Sin(i * MathF.PI / 4),
                        MathF.Cos(a) * 2.6f + 0.2f
                    );
                    clip.Move("AniCam").Key(i * 0.5f, from - Rest);
                    clip.Rotate("AniCam").Key(i * 0.5f, Looking(from, target));
                }
                asset.Clips.Add(clip);
            }
        }
        return asset;
    }

    public static string ControllerJson(IEnumerable<string> moves)
    {
        var c = new AvatarControllers.Builder(Model)
            .Parameter("Empty", "trigger")
            .State("Empty", true, isDefault: true);
        c.Go("*", "Empty", 0.3f, null, ("Empty", "trigger", 0));
        c.OnTrigger("BoyBirth", "BoyBirth", back: "Empty")
            .OnTrigger("GirlBirth", "GirlBirth", back: "Empty");
        foreach (var move in moves)
        {
            foreach (var sex in (string[])["Boy", "Girl"])
                c.OnTrigger($"{sex}_{move}", $"{sex}_{move}", back: "Empty");
            // A suit's own camera move is named without the sex.
            c.OnTrigger(move, $"Boy_{move}", back: "Empty");
        }
        return c.Json();
    }
}
