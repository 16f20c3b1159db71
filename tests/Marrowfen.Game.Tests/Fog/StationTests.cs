/*
 * Builds the whole ship scene from the content folder and checks that the map plan's stations and
 * the fog's item cells agree. The constructor must set the asset source and the static
 * FogItems.Find before ShipScene.Build runs, and Dispose undoes both.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Fog;

/// <summary>The ship scene as the match builds it, with the map's own parts.</summary>
public sealed class StationTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public StationTests()
    {
        _host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        FogItems.Find = node => node.Get<BaseItem>();
    }

    public void Dispose()
    {
        FogItems.Find = _ => null;
        _host.Assets = null;
        _host.Dispose();
    }

    [Fact]
    public void Every_station_of_the_plan_is_a_deck_device_that_the_fog_can_offer()
    {
        // ShipScene.Parts is a static list, so the builder is added only if absent and removed
        // only if this test added it.
        var added = !ShipScene.Parts.Contains(ShipMapParts.Build);
        if (added)
            ShipScene.Parts.Add(ShipMapParts.Build);
        try
        {
            var ship = ShipScene.Build();
            var stations = ship.TaskItemRoot.GetAllInChildren<TaskItem>();
            var fow = ship.Root.GetInChildren<FowManager>()!;
            // One buffer for the whole loop; GetPos overwrites it with the column and row of each
            // station.
            var cell = new int[2];

            Assert.Equal(ShipScene.Plan.Stations.Count, stations.Count);
            foreach (var station in stations)
            {
                // The fog offers the objects on its lit cells: the station's own cell must hold it.
                fow.GetPos(station.Node.Position, cell);
                // Compares by reference, so another item lying on the station's cell fails too.
                Assert.Same(station, fow.map!.GetTile(cell[0], cell[1])?.baseItem);
            }
        }
        finally
        {
            if (added)
                ShipScene.Parts.Remove(ShipMapParts.Build);
        }
    }
}
