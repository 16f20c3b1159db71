/*
 * Keeps the maps' shared state for the whole process: facility positions by index, the main-map
 * camera and the battery level. The manager passes calls on to one data object, which
 * InitSingleton creates. Until that object exists, writes are dropped and reads fall back to null,
 * a zero vector or a count of 0.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

public sealed class MiniMapData
{
    public readonly Dictionary<int, Vector3> facilitiesPosDic = [];

    /// <summary>Battery level in percent, −1 when none could be read.</summary>
    public int power = -1;
    public Camera? mainMapCamera;

    public void SetPower(int value) => power = value;

    public void SetMainMapCamera(Camera? camera) => mainMapCamera = camera;

    public Camera? GetMainMapCamera() => mainMapCamera;

    /// <summary>
    /// Adding an index again replaces its position, so the count does not grow.
    /// </summary>
    public void AddFacilitiesPos(int index, Vector3 position) => facilitiesPosDic[index] = position;

    public void ClearFacilitiesPos() => facilitiesPosDic.Clear();

    /// <summary>
    /// An unknown index gives the zero vector, which looks the same as a facility placed at the
    /// origin.
    /// </summary>
    public Vector3 GetFacilitiesPos(int index) => facilitiesPosDic.GetValueOrDefault(index);
}

/// <summary>The maps' state: facility positions, the main-map camera and the battery level.</summary>
public sealed class MiniMapMgr : Singleton<MiniMapMgr>
{
    private MiniMapData? _data;

    private MiniMapMgr() { }

    protected override void InitSingleton() => _data = new MiniMapData();

    public MiniMapData? GetData() => _data;

    public void SetPower(int power) => _data?.SetPower(power);

    public void SetMainMapCamera(Camera? camera) => _data?.SetMainMapCamera(camera);

    public Camera? GetMainMapCamera() => _data?.GetMainMapCamera();

    public void AddFacilityPos(int index, Vector3 position) =>
        _data?.AddFacilitiesPos(index, position);

    public Vector3 GetFacilityPos(int index) => _data?.GetFacilitiesPos(index) ?? Vector3.Zero;

    public int GetFacilitiesCount() => _data?.facilitiesPosDic.Count ?? 0;

    public void ClearFacilityPos() => _data?.ClearFacilitiesPos();

    /// <summary>
    /// Only the facility positions go; the camera and battery level stay until they are set again.
    /// </summary>
    public void OnCloseGame() => ClearFacilityPos();
}
