using Marrowfen.Engine;
using Marrowfen.Rules.Ship;

namespace Marrowfen;

/// <summary>The baked fog tables: one row per viewer cell that has one.</summary>
public sealed class AllFOWTableData
{
    public TileData[] tileDatas = [];
}

public sealed class TileData
{
    public short idx;
    public VisibleTileData[] visibleTileDatas = [];
}

/// <summary>The cells visible while the door rooms of <see cref="key"/> are closed, ascending.</summary>
public sealed class VisibleTileData
{
    public short key;
    public short[] visibleTileIdxs = [];
}

/// <summary>Reads the baked tables shipped with the match data.</summary>
public static class FowTables
{
    public const string AssetPath = "Marrowfen/GameData/FowTblData.asset";

    /// <summary>Where the rows come from; the packaged asset unless a test says otherwise.</summary>
    public static Func<AllFOWTableData?> Source { get; set; } = LoadAsset;

    /// <summary>The packaged rows, or none when the asset is missing or unreadable.</summary>
    public static AllFOWTableData? LoadAsset()
    {
        if (ResourceManager.LoadBytes(AssetPath) is not { } bytes)
            return null;
        try
        {
            using var stream = new MemoryStream(bytes);
            return From(FogTableFile.Read(stream));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"fog tables unreadable, shadow casting serves: {e.Message}");
            return null;
        }
    }

    public static AllFOWTableData From(FogTableFile file) =>
        new()
        {
            tileDatas =
            [
                .. file.Rows.Select(row => new TileData
                {
                    idx = row.Cell,
                    visibleTileDatas =
                    [
                        .. row.Entries.Select(e => new VisibleTileData
                        {
                            key = e.Key,
                            visibleTileIdxs = e.Visible,
                        }),
                    ],
                }),
            ],
        };
}
