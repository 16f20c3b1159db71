/*
 * Moves a value part of the way to its target on each call: every overload scales the remaining
 * gap by FrameStep, so repeated calls slow down as they close in.
 */
using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

public static partial class CommonUtils
{
    public static Vector3 Lerped(Vector3 from, Vector3 to, float speed) =>
        from + (to - from) * FrameStep(speed);

    public static float Lerped(float from, float to, float speed) =>
        from + (to - from) * FrameStep(speed);

    /// <summary>A linear blend of the components, normalised: cheap and close enough at a frame's step.</summary>
    public static Quaternion Lerped(Quaternion from, Quaternion to, float speed)
    {
        var t = FrameStep(speed);
        return Quaternion.Normalize(
            new Quaternion(
                from.X + (to.X - from.X) * t,
                from.Y + (to.Y - from.Y) * t,
                from.Z + (to.Z - from.Z) * t,
                from.W + (to.W - from.W) * t
            )
        );
    }

    /// <summary>
    /// The clamp keeps a long frame from overshooting: at speed 10 a FrameDelta of 0.05 covers half
    /// the gap, and 0.2 gives 2, cut to 1, which lands on the target.
    /// </summary>
    private static float FrameStep(float speed) =>
        Math.Clamp(EngineHost.Current.Time.FrameDelta * speed, 0f, 1f);
}
