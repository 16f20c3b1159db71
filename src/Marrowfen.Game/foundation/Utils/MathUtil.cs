using System.Numerics;

namespace Marrowfen;

/// <summary>Easing formulas: s start, c change, t progress as the caller counts it.</summary>
public sealed partial class MathUtil
{
    public static Vector3 Line(Vector3 s, Vector3 c, float t) => s + c * t;

    public static float EaseInQuad(float s, float c, float t) => c * t * t + s;

    /// <summary>The third power, as the rudder's wheel was tuned with.</summary>
    public static float EaseInQuadQuad(float s, float c, float t) => c * t * t * t + s;

    public static float EaseOutQuad(float s, float c, float t) => s - c * t * (t - 2);
}
