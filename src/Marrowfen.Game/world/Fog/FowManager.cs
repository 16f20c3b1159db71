using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The fog of war of the map scene: the viewers, the every-frame computation of the lit cells, the
/// visibility answers and the table index shared by every match of the process.
/// </summary>
public sealed class FowManager : MonoSingleton<FowManager>
{
    public float FogSizeX = 40;
    public float FogSizeY = 40;
    public float MapTileSize = 0.5f;

    /// <summary>Viewer cell → closed-doors key → visible cells; built once per process.</summary>
    private static Dictionary<short, Dictionary<short, short[]>>? canSeeTileInfoDic;

    private static FowManager? _registered;

    public FOWMap? map;
    public readonly List<FowViewer> viewerList = [];
    public readonly List<int[]> viewerPos = [];
    public int[,]? mapData;
    public int idx;
    public bool isInitCanSeeMap;

    public int Width => (int)MathF.Round(FogSizeX / MapTileSize);
    public int Height => (int)MathF.Round(FogSizeY / MapTileSize);

    protected override void OnCreated()
    {
        if (EngineObject.Exists(_registered) && _registered != this && _registered!.Host == Host)
        {
            Node.Destroy();
            return;
        }
        _registered = this;
    }

    protected override void OnFrame() => NewFog();

    protected override void OnFixedStep() => map?.Lerp();

    protected override void OnDestroyed()
    {
        map?.Release();
        if (_registered == this)
            _registered = null;
    }

    public void InitMap(int[,] mapData, Component?[,] itemMapData, DoorInstance?[,] doors)
    {
        map?.Release();
        map = new FOWMap(Width, Height, this);
        map.InitMap(mapData, itemMapData, doors);
        this.mapData = mapData;
    }

    // --- viewers ---

    public static void AddViewer(FowViewer viewer)
    {
        var fow = Instance;
        if (!fow.viewerList.Contains(viewer))
            fow.viewerList.Add(viewer);
        while (fow.viewerPos.Count < fow.viewerList.Count)
            fow.viewerPos.Add(new int[2]);
    }

    public static void RemoveViewer(FowViewer viewer)
    {
        if (Existing is not { } fow)
            return;
        fow.viewerList.Remove(viewer);
        if (fow.viewerPos.Count > 0)
            fow.viewerPos.RemoveAt(fow.viewerPos.Count - 1);
    }

    /// <summary>Lights what every viewer sees, from the tables where they hold the viewer's cell.</summary>
    public void NewFog()
    {
        if (map is null)
            return;
        map.FreshFog();
        idx = 0;
        foreach (var viewer in viewerList)
        {
            if (!EngineObject.Exists(viewer))
                continue;
            var pos = viewerPos[idx];
            GetPos(viewer.Node.Position, pos);
            var range = viewer.viewerRange / MapTileSize;
            var tables =
                canSeeTileInfoDic is not null && DoorsManager.Instance is not null
                    ? GetCanSeeTileArr(pos[0], pos[1], DoorsManager.GetFowTblKey())
                    : null;
            if (tables is not null)
                map.ComputeFog(pos[0], pos[1], range, tables);
            else
                map.ComputeFog(pos[0], pos[1], range);
            idx++;
        }
    }

    // --- geometry ---

    /// <summary>The cell of a world position, truncated toward zero; nothing is clamped.</summary>
    public void GetPos(System.Numerics.Vector3 p, int[] pos)
    {
        var o = Node.Position;
        pos[0] = (int)((p.X - o.X + FogSizeX / 2) / MapTileSize);
        pos[1] = (int)((p.Z - o.Z + FogSizeY / 2) / MapTileSize);
    }

    /// <summary>The centre of a cell, 2.5 above the manager.</summary>
    public System.Numerics.Vector3 GetV3(int i, int j) =>
        new System.Numerics.Vector3(
            MapTileSize * i + MapTileSize / 2,
            2.5f,
            MapTileSize * j + MapTileSize / 2
        )
        + Node.Position
        - new System.Numerics.Vector3(FogSizeX / 2, 0, FogSizeY / 2);

    public static bool CheckIsVisible(FowViewer viewer, int[] pos) =>
        CheckIsVisible(viewer.Node.Position.X, viewer.Node.Position.Y, viewer.Node.Position.Z, pos);

    public static bool CheckIsVisible(float x, float y, float z, int[] pos)
    {
        if (Existing is not { map: { } map } fow)
            return true;
        fow.GetPos(new(x, y, z), pos);
        return map.IsInCanSeeMap(pos[0], pos[1]);
    }

    /// <summary>The wall index of a viewer's cell, −1 when it is not a wall or there is no map.</summary>
    public static int GetCurObstacleIdx(FowViewer viewer, int[] pos)
    {
        if (Existing is not { map: { } map } fow)
            return -1;
        fow.GetPos(viewer.Node.Position, pos);
        return map.GetInObstacleIdx(pos[0], pos[1]);
    }

    public static void SetTileBlack(FOWTile? tile)
    {
        if (tile is not null && Existing?.map is { } map)
            map.colorBuffer[tile.idx] = 0;
    }

    public void LerpFog() => map?.Lerp();

    // --- tables ---

    /// <summary>Builds the table index unless the process has one.</summary>
    public static void InitFowTblData()
    {
        if (canSeeTileInfoDic is not null)
            return;
        canSeeTileInfoDic = [];
        if (FowTables.Source() is not { tileDatas.Length: > 0 } data)
            return;
        foreach (var row in data.tileDatas)
        {
            var entries = new Dictionary<short, short[]>();
            foreach (var entry in row.visibleTileDatas)
                if (entry is not null)
                    entries[entry.key] = entry.visibleTileIdxs;
            canSeeTileInfoDic[row.idx] = entries;
        }
    }

    /// <summary>For tests that start a fresh process's worth of tables.</summary>
    internal static void ForgetTables() => canSeeTileInfoDic = null;

    /// <summary>The visible cells from a viewer cell for the closed doors of <paramref name="key"/>, or none.</summary>
    public short[]? GetCanSeeTileArr(int posX, int posY, short key)
    {
        if (canSeeTileInfoDic is null)
            return null;
        var cell = posX + posY * Width;
        if (cell is < short.MinValue or > short.MaxValue)
            return null;
        if (!canSeeTileInfoDic.TryGetValue((short)cell, out var row))
            return null;
        if (key != 0)
        {
            short best = -1;
            foreach (var k in row.Keys)
                if ((k & key) == k && k > best)
                    best = k;
            if (best >= 0 && row.TryGetValue(best, out var subset))
                return subset;
        }
        return row.GetValueOrDefault((short)0);
    }
}
