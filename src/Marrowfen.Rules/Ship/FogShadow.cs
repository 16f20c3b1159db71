namespace Marrowfen.Rules.Ship;

/// <summary>
/// The fog's shadow test, shared by the baked tables and the match so that both hide the same cells. O is
/// the wall's offset from the viewer and T the cell's, in cells.
/// </summary>
public static class FogShadow
{
    /// <summary>Is the cell at offset T hidden behind the wall at offset O.</summary>
    public static bool Hidden(int ox, int oy, int tx, int ty)
    {
        if ((ox == 0 && oy == 0) || (tx == 0 && ty == 0))
            return true;
        if (ox * tx + oy * ty <= 0)
            return false;
        // Slopes against x, or against y when either offset lies on the y axis.
        var (k1, k2) =
            ox != 0 && tx != 0
                ? ((float)oy / ox, (float)ty / tx)
                : ((float)ox / oy, (float)tx / ty);
        var d2 = ox * ox + oy * oy;
        return Angle(k1, k2) < MathF.PI / (0.3f * d2 + 6);
    }

    /// <summary>The tangent of the angle between two slopes.</summary>
    public static float Angle(float k1, float k2) => MathF.Abs((k2 - k1) / (1 + k1 * k2));
}
