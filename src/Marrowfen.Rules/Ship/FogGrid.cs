using System.Numerics;

namespace Marrowfen.Rules.Ship;

/// <summary>
/// The fog cells of a deck measured from its colliders the way the match measures them: a thin box of one
/// cell's width drops from 2.5 above the floor for 2 units, and the first wall, door or usable object it
/// meets classes the cell. Door cells count as free here: tables are baked with every door open.
/// </summary>
public sealed class FogGrid
{
    public const byte Free = 0;
    public const byte Wall = 1;
    public const byte Item = 2;

    private const float ProbeTop = 2.5f - 0.05f;
    private const float ProbeBottom = 0.5f - 0.05f;

    public required int Width { get; init; }
    public required int Height { get; init; }
    public required float Tile { get; init; }
    public required Vector2 Origin { get; init; }
    public required byte[] Types { get; init; }

    /// <summary>Door room per cell, −1 where no door stands.</summary>
    public required sbyte[] Doors { get; init; }

    /// <summary>Name of the usable object that is the first hit, per cell.</summary>
    public required string?[] Items { get; init; }

    /// <summary>True for cells a viewer can stand in: on a walkable area and not in a wall.</summary>
    public required bool[] Standable { get; init; }

    public float SizeX => Width * Tile;
    public float SizeZ => Height * Tile;

    public int Index(int i, int j) => i + j * Width;

    public Vector2 CellCentre(int i, int j) =>
        Origin - new Vector2(SizeX, SizeZ) / 2 + new Vector2((i + 0.5f) * Tile, (j + 0.5f) * Tile);

    /// <summary>The cell of a floor point, truncated toward zero as the match does; null off the grid.</summary>
    public (int I, int J)? CellOf(Vector2 p)
    {
        var i = (int)((p.X - Origin.X + SizeX / 2) / Tile);
        var j = (int)((p.Y - Origin.Y + SizeZ / 2) / Tile);
        return i >= 0 && i < Width && j >= 0 && j < Height ? (i, j) : null;
    }

    /// <summary>The grid over the plan's deck bounds, centred on them, with half-unit cells.</summary>
    public static FogGrid Measure(
        MapPlan plan,
        IReadOnlyList<ColliderBox> colliders,
        float tile = 0.5f
    )
    {
        var bounds = plan.DeckBounds;
        var w = (int)MathF.Round((bounds.MaxX - bounds.MinX) / tile);
        var h = (int)MathF.Round((bounds.MaxZ - bounds.MinZ) / tile);
        if (w * h > short.MaxValue)
            throw new InvalidDataException(
                $"a fog grid of {w} × {h} cells does not fit 16-bit cell indices"
            );
        var grid = new FogGrid
        {
            Width = w,
            Height = h,
            Tile = tile,
            Origin = bounds.Centre,
            Types = new byte[w * h],
            Doors = new sbyte[w * h],
            Items = new string?[w * h],
            Standable = new bool[w * h],
        };
        var probed = colliders
            .Where(c => c.Kind != ColliderKind.Prop && c.Max.Y >= ProbeBottom)
            .ToList();
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                var k = grid.Index(i, j);
                var centre = grid.CellCentre(i, j);
                var hit = FirstHit(probed, centre, tile / 2);
                grid.Doors[k] = -1;
                if (hit is not null)
                {
                    grid.Types[k] = hit.Kind switch
                    {
                        ColliderKind.Usable => Item,
                        ColliderKind.Door => Free,
                        _ => Wall,
                    };
                    if (hit.Kind == ColliderKind.Usable)
                        grid.Items[k] = hit.Name;
                    if (hit.Kind == ColliderKind.Door)
                        grid.Doors[k] = (sbyte)hit.DoorRoom;
                }
                grid.Standable[k] = grid.Types[k] != Wall && plan.AreaAt(centre) is not null;
            }
        }
        return grid;
    }

    // The box meets the collider with the highest top under it first.
    private static ColliderBox? FirstHit(List<ColliderBox> colliders, Vector2 centre, float half)
    {
        ColliderBox? best = null;
        foreach (var c in colliders)
        {
            if (c.Min.X >= centre.X + half || c.Max.X <= centre.X - half)
                continue;
            if (c.Min.Z >= centre.Y + half || c.Max.Z <= centre.Y - half)
                continue;
            var top = MathF.Min(c.Max.Y, ProbeTop);
            if (best is null || top > MathF.Min(best.Max.Y, ProbeTop))
                best = c;
        }
        return best;
    }
}
