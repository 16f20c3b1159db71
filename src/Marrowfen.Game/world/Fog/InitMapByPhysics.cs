using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Measures the fog grid from the map's colliders when the map scene starts: a thin box drops onto each
/// cell, and the first wall, door or usable object it lands on classes the cell.
/// </summary>
public sealed class InitMapByPhysics : Component
{
    /// <summary>How far the box drops from 2.5 above the manager.</summary>
    private const float DropDistance = 2;

    // A box that only touches a collider along a cell's edge does not land on it, so a wall ending on a
    // cell line classes the cells on one side of it, as the baked tables assume.
    private const float EdgeSlack = 0.001f;

    public FowManager? fowManager;

    protected override void OnCreated() => PhysicsCheck();

    public void PhysicsCheck()
    {
        var fow = fowManager ??= FowManager.Instance;
        int w = fow.Width,
            h = fow.Height;
        var types = new int[w, h];
        var items = new Component?[w, h];
        var doors = new DoorInstance?[w, h];
        var half = new Vector3(
            fow.MapTileSize / 2 - EdgeSlack,
            0.05f,
            fow.MapTileSize / 2 - EdgeSlack
        );
        var mask = FogLayers.MeasureMask;
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                if (
                    Host.Physics.BoxCastDown(fow.GetV3(i, j), half, DropDistance, mask)
                    is not { } hit
                )
                    continue;
                var node = hit.Collider.Node;
                if (FogItems.Find(node) is { } item)
                {
                    types[i, j] = FOWTile.Item;
                    items[i, j] = item;
                }
                else
                {
                    types[i, j] = FOWTile.Wall;
                }
                doors[i, j] = node.GetInParent<DoorInstance>();
            }
        }
        fow.InitMap(types, items, doors);
    }
}
