using System.Numerics;

namespace Marrowfen.Rules;

/// <summary>
/// A matrix as the data files keep it: sixteen numbers, row after row. The content build writes this form
/// and the game reads it, so both go through here.
/// </summary>
public static class MatrixRows
{
    public static float[] ToArray(Matrix4x4 m) =>
        [
            m.M11,
            m.M12,
            m.M13,
            m.M14,
            m.M21,
            m.M22,
            m.M23,
            m.M24,
            m.M31,
            m.M32,
            m.M33,
            m.M34,
            m.M41,
            m.M42,
            m.M43,
            m.M44,
        ];

    /// <summary>The matrix of sixteen finite numbers; none for any other array.</summary>
    public static Matrix4x4? FromArray(float[]? v) =>
        v is { Length: 16 } && v.All(float.IsFinite)
            ? new Matrix4x4(
                v[0],
                v[1],
                v[2],
                v[3],
                v[4],
                v[5],
                v[6],
                v[7],
                v[8],
                v[9],
                v[10],
                v[11],
                v[12],
                v[13],
                v[14],
                v[15]
            )
            : null;
}
