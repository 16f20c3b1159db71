using Marrowfen.Engine;
using Marrowfen.Rules.Ship;

namespace Marrowfen;

/// <summary>One fog cell: its class, its coordinates, and the usable object or door standing on it.</summary>
public sealed class FOWTile
{
    public const int Free = 0;
    public const int Wall = 1;
    public const int Item = 2;

    public int type;
    public int x;
    public int y;
    public Component? baseItem;
    public int idx;
    public int doorRoomId = -1;

    public FOWTile(int type, int x, int y, Component? baseItem, int idx)
    {
        this.type = type;
        this.x = x;
        this.y = y;
        this.baseItem = baseItem;
        this.idx = idx;
    }

    /// <summary>Squared distance to a cell.</summary>
    public int Distance(int px, int py) => (x - px) * (x - px) + (y - py) * (y - py);

    /// <summary>True when this cell, seen from the viewer at (px, py), lies in the shadow of the wall <paramref name="obstacle"/>.</summary>
    public bool CantDisplay(FOWTile obstacle, int px, int py) =>
        FOWTool.CantDisplay(obstacle.x - px, obstacle.y - py, x - px, y - py);

    /// <summary>
    /// The shadow step of a wall: the wall itself goes dark, then every cell of <paramref name="tiles"/> from
    /// <paramref name="from"/> on that hides behind it.
    /// </summary>
    public void RayCast(int px, int py, List<FOWTile> tiles, int from, byte[] colors)
    {
        colors[idx] = 0;
        for (var n = from; n < tiles.Count; n++)
        {
            var tile = tiles[n];
            if (colors[tile.idx] != 0 && tile.CantDisplay(this, px, py))
                colors[tile.idx] = 0;
        }
    }
}

/// <summary>The shadow test of the fog: how wide a wall's shadow is, seen from the viewer.</summary>
public static class FOWTool
{
    /// <summary>Is the cell at offset (tx, ty) from the viewer hidden behind the wall at offset (ox, oy).</summary>
    public static bool CantDisplay(int ox, int oy, int tx, int ty) =>
        FogShadow.Hidden(ox, oy, tx, ty);

    /// <summary>The tangent of the angle between two slopes.</summary>
    public static float Angle(float k1, float k2) => FogShadow.Angle(k1, k2);

    public static bool InMap(int x, int y, int width, int height) =>
        x >= 0 && y >= 0 && x < width && y < height;
}
