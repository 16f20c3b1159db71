using System.Runtime.InteropServices;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The fog grid of one map scene and its two ways of lighting cells: shadow casting from the walls in
/// sight, and the baked tables. Either ends by handing the objects on lit cells to the proximity sensing
/// and redrawing the fog texture.
/// </summary>
public sealed partial class FOWMap
{
    public readonly List<FOWTile> map;
    public readonly int mapWidth;
    public readonly int mapHeight;
    public readonly byte[] colorBuffer;
    public readonly HashSet<int> canSeeTileDic = [];
    public readonly List<FOWTile> rangeTiles = new(1024);
    public readonly List<FOWTile> obstacleTiles = new(512);
    public readonly List<int> baseItemGUIDLst = [];
    public readonly List<Component> lastCheckitems = [];
    public readonly Dictionary<int, HashSet<int>> allCanSeeTileDic = [];
    public readonly List<int> roomIds = [];

    private readonly FowManager? _owner;

    // The circle's offsets sorted by distance, kept while the range stays the same.
    private (int Dx, int Dy, int D2)[] _offsets = [];
    private float _offsetsRange = float.NaN;

    // Squared distance of each entry of rangeTiles, in step with it, for finding where a wall's run starts.
    private readonly List<int> _rangeD2 = new(1024);

    public FOWMap(int width, int height, FowManager? owner = null)
    {
        mapWidth = width;
        mapHeight = height;
        map = new List<FOWTile>(width * height);
        colorBuffer = new byte[width * height];
        _owner = owner;
        InitTextures();
    }

    /// <summary>Builds the tiles from the measured types, objects and doors, rows of z in order.</summary>
    public void InitMap(int[,] mapData, Component?[,] items, DoorInstance?[,] doors)
    {
        map.Clear();
        for (var j = 0; j < mapHeight; j++)
        {
            for (var i = 0; i < mapWidth; i++)
            {
                var tile = new FOWTile(mapData[i, j], i, j, items[i, j], Index(i, j));
                if (doors[i, j] is { } door)
                {
                    door.BindTiles(tile);
                    tile.doorRoomId = door.GetDoorRoomId();
                }
                map.Add(tile);
            }
        }
        Array.Clear(colorBuffer);
    }

    public int Index(int x, int y) => x + y * mapWidth;

    public bool InMap(int x, int y) => FOWTool.InMap(x, y, mapWidth, mapHeight);

    public FOWTile? GetTile(int x, int y) => InMap(x, y) ? map[Index(x, y)] : null;

    public FOWTile GetTile(int index) => map[index];

    public void FreshFog() => Array.Clear(colorBuffer);

    public byte GetColor(int x, int y) => InMap(x, y) ? colorBuffer[Index(x, y)] : (byte)0;

    public void SetColor(int x, int y, byte value)
    {
        if (InMap(x, y))
            colorBuffer[Index(x, y)] = value;
    }

    /// <summary>The cell's index when it is a wall, else −1.</summary>
    public int GetInObstacleIdx(int x, int y) =>
        GetTile(x, y) is { type: FOWTile.Wall } tile ? tile.idx : -1;

    public bool IsInCanSeeMap(int x, int y)
    {
        if (_owner is { isInitCanSeeMap: false })
            return true;
        return canSeeTileDic.Contains(InMap(x, y) ? Index(x, y) : -1);
    }

    /// <summary>True when any cell of the 11 × 11 block around the cell is visible.</summary>
    public bool IsNearCanSeeMap(int x, int y)
    {
        if (_owner is { isInitCanSeeMap: false })
            return true;
        const int n = GameConst.CheckNearCanSeeTileNum;
        for (var dy = -n; dy <= n; dy++)
        for (var dx = -n; dx <= n; dx++)
            if (InMap(x + dx, y + dy) && canSeeTileDic.Contains(Index(x + dx, y + dy)))
                return true;
        return false;
    }

    /// <summary>Shadow casting from the viewer cell with a range in cells.</summary>
    public void ComputeFog(int playerX, int playerY, float range)
    {
        canSeeTileDic.Clear();
        ComputeColorBuffer(playerX, playerY, range);
        ComputeFogByCanSeeTileDic();
    }

    /// <summary>Lights the cells of the circle that the baked list <paramref name="canSeeArr"/> names.</summary>
    public void ComputeFog(int playerX, int playerY, float range, short[] canSeeArr)
    {
        rangeTiles.Clear();
        canSeeTileDic.Clear();
        var r2 = (int)(range * range);
        var cursor = 0;
        for (var dy = (int)-range; dy <= range; dy++)
        {
            for (var dx = (int)-range; dx <= range; dx++)
            {
                int x = playerX + dx,
                    y = playerY + dy;
                if (dx * dx + dy * dy > r2 || !InMap(x, y))
                    continue;
                var k = Index(x, y);
                rangeTiles.Add(map[k]);
                // The list ascends as the walk does, so a forward-only cursor finds every listed cell.
                var p = cursor;
                while (p < canSeeArr.Length && canSeeArr[p] < k)
                    p++;
                if (p < canSeeArr.Length && canSeeArr[p] == k)
                {
                    colorBuffer[k] = 255;
                    cursor = p + 1;
                }
            }
        }
        ComputeFogByCanSeeTileDic();
    }

    // Lights the circle, then lets each wall in reach, nearest first, darken itself and what hides behind it.
    private void ComputeColorBuffer(int px, int py, float range)
    {
        rangeTiles.Clear();
        _rangeD2.Clear();
        foreach (var (dx, dy, d2) in OffsetsFor(range))
        {
            int x = px + dx,
                y = py + dy;
            if (!InMap(x, y))
                continue;
            var tile = map[Index(x, y)];
            colorBuffer[tile.idx] = 255;
            rangeTiles.Add(tile);
            _rangeD2.Add(d2);
        }
        UpdateObstacleTiles(px, py, range);
        foreach (var obstacle in obstacleTiles)
            obstacle.RayCast(
                px,
                py,
                rangeTiles,
                FirstNotNearer(obstacle.Distance(px, py)),
                colorBuffer
            );
    }

    private void UpdateObstacleTiles(int px, int py, float range)
    {
        obstacleTiles.Clear();
        var reach = (int)range * range;
        for (var n = 0; n < rangeTiles.Count; n++)
        {
            var tile = rangeTiles[n];
            var d2 = _rangeD2[n];
            if (tile.type == FOWTile.Wall && d2 != 0 && d2 <= reach)
                obstacleTiles.Add(tile);
        }
    }

    private int FirstNotNearer(int d2)
    {
        int lo = 0,
            hi = _rangeD2.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_rangeD2[mid] < d2)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private (int Dx, int Dy, int D2)[] OffsetsFor(float range)
    {
        if (range == _offsetsRange)
            return _offsets;
        var r2 = (int)(range * range);
        var list = new List<(int, int, int)>();
        for (var dx = (int)-range; dx <= range; dx++)
        for (var dy = (int)-range; dy <= range; dy++)
            if (dx * dx + dy * dy <= r2)
                list.Add((dx, dy, dx * dx + dy * dy));
        _offsets = [.. list.OrderBy(o => o.Item3)];
        _offsetsRange = range;
        return _offsets;
    }

    /// <summary>Offers the objects on lit cells, withdraws the others, and redraws the fog.</summary>
    private void ComputeFogByCanSeeTileDic()
    {
        baseItemGUIDLst.Clear();
        lastCheckitems.Clear();
        foreach (var tile in rangeTiles)
        {
            var lit = colorBuffer[tile.idx] == 255;
            if (lit)
                canSeeTileDic.Add(tile.idx);
            if (tile.baseItem is not { } item || !EngineObject.Exists(item))
                continue;
            if (lit)
            {
                FogItems.Offer(item);
                if (!baseItemGUIDLst.Contains(item.Node.InstanceId))
                    baseItemGUIDLst.Add(item.Node.InstanceId);
                lastCheckitems.Add(item);
            }
            else if (!lastCheckitems.Contains(item))
            {
                FogItems.Withdraw(item);
            }
        }
        FogItems.KeepOnly(baseItemGUIDLst);
        Blur();
        if (_owner is not null)
            _owner.isInitCanSeeMap = true;
    }

    /// <summary>
    /// The table generator for one viewer cell, run with every door open: the lit set under key 0, then
    /// under each combination of the door rooms in sight, closed.
    /// </summary>
    public void PreComputeFogTblData(int posX, int posY, float range)
    {
        allCanSeeTileDic.Clear();
        var open = LitSet(posX, posY, range);
        roomIds.Clear();
        foreach (var tile in rangeTiles)
            if (
                colorBuffer[tile.idx] == 255
                && tile.doorRoomId != -1
                && !roomIds.Contains(tile.doorRoomId)
            )
                roomIds.Add(tile.doorRoomId);
        allCanSeeTileDic[0] = open;
        foreach (var combination in GetCombineDoorRoomIdLst(roomIds).Skip(1))
        {
            var key = GetKeyStrByRoomIds(combination);
            DoorsManager.SwitchDoorByRoomIdLst(combination, false, true);
            var lit = LitSet(posX, posY, range);
            DoorsManager.SwitchDoorByRoomIdLst(combination, true, true);
            allCanSeeTileDic.TryAdd(key, lit);
        }
    }

    private HashSet<int> LitSet(int px, int py, float range)
    {
        FreshFog();
        ComputeColorBuffer(px, py, range);
        CollectionsMarshal.AsSpan(rangeTiles).Sort((a, b) => a.idx.CompareTo(b.idx));
        var set = new HashSet<int>();
        foreach (var tile in rangeTiles)
            if (colorBuffer[tile.idx] == 255)
                set.Add(tile.idx);
        return set;
    }

    /// <summary>Every subset of the rooms, the empty one first; each further room doubles the list in order.</summary>
    public static List<List<int>> GetCombineDoorRoomIdLst(IReadOnlyList<int> rooms)
    {
        var result = new List<List<int>> { new() };
        foreach (var room in rooms)
        {
            var next = new List<List<int>>(result.Count * 2);
            foreach (var c in result)
            {
                next.Add(c);
                next.Add([.. c, room]);
            }
            result = next;
        }
        return result;
    }

    /// <summary>The closed-doors key of a set of door rooms: bit n for room n.</summary>
    public static int GetKeyStrByRoomIds(IEnumerable<int> rooms) => rooms.Sum(id => 1 << id);
}
