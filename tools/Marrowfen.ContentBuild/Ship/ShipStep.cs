/*
 * Brings the ship's generated files up to date, rebuilding just those the context reports as stale
 * against four shared input files. Run goes through the outputs one by one: model, colliders,
 * preview, map pictures, marker icons and fog tables. The costly ship build sits behind a Lazy, so
 * the first stale output that needs it triggers it and later ones reuse the result. Every write
 * passes through Atomic, pictures by way of SavePng.
 */
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// Builds the ship from its one map plan: the deck model with doors, stations, vents, props, railings,
/// lifeboats and the sea; the colliders the world places; a preview picture; both map pictures; and the
/// baked fog tables.
/// </summary>
public sealed class ShipStep : IContentStep
{
    public string Name => "ship";

    public const string MapId = "M002";
    public static string ModelPath => $"Ship/{MapId}.glb";
    public static string CollidersPath => $"Ship/{MapId}_colliders.json";
    public static string PreviewPath => $"Ship/{MapId}_preview.png";
    public const string CrewMapPath = MapMarkers.Folder + "miniMap_ship_crew.png";
    public const string ImposterMapPath = MapMarkers.Folder + "miniMap_ship_imp.png";
    public const string FogTablesPath = "Marrowfen/GameData/FowTblData.asset";

    public void Run(ContentContext context)
    {
        // Order matters: the deck builder below picks the dressing by index 2 and the stations by
        // index 3. The list is also what every output is checked against, so a change to one of
        // these files concerns them all.
        string[] inputs =
        [
            context.Source($"data/map_{MapId}.json"),
            context.Source("data/tasks.json"),
            context.Source("ship/rooms.json"),
            context.Source("ship/stations.json"),
        ];
        var plan = DataFiles.LoadMap(context.Source("data"), MapId);
        // Runs at most once per Run, and not at all when no stale output asks for the ship.
        var build = new Lazy<(ShipModel Ship, DeckBuilder Builder)>(() =>
        {
            var builder = new DeckBuilder(
                plan,
                ShipDressing.Load(inputs[2]),
                DataFiles.LoadTasks(context.Source("data")),
                StationDevices.Load(inputs[3])
            );
            return (builder.Build(), builder);
        });

        var model = context.Output(ModelPath);
        if (context.IsStale(model, inputs))
            Atomic(model, part => ShipGltf.Save(build.Value.Ship, part));
        var colliders = context.Output(CollidersPath);
        if (context.IsStale(colliders, inputs))
            Atomic(
                colliders,
                part => File.WriteAllText(part, ShipColliders.Write(build.Value.Ship.Colliders))
            );
        var preview = context.Output(PreviewPath);
        if (context.IsStale(preview, inputs))
            SavePng(ShipPreview.Render(build.Value.Ship, 1800, 1000, ShipPreview.Whole), preview);
        var size = MapPicture.Size(plan);
        // Rendered on first use and shared by both map pictures, so drawing the first must leave
        // this bitmap unchanged for the second.
        var deck = new Lazy<SKBitmap>(() =>
            ShipPreview.Plan(build.Value.Ship, plan, size.Width, size.Height)
        );
        foreach (var (path, imposter) in new[] { (CrewMapPath, false), (ImposterMapPath, true) })
        {
            var picture = context.Output(path);
            if (context.IsStale(picture, inputs))
                SavePng(MapPicture.Draw(plan, build.Value.Ship, deck.Value, imposter), picture);
        }
        // The icons here and in the next two loops are drawn without the ship, so they don't
        // trigger its build.
        foreach (var (name, draw) in MapMarkers.All())
        {
            var marker = context.Output(MapMarkers.Folder + name + ".png");
            if (context.IsStale(marker, inputs))
                SavePng(draw(), marker);
        }
        foreach (var (name, draw) in MapMarkers.Arrows())
        {
            var arrow = context.Output(MapMarkers.ArrowFolder + name + ".png");
            if (context.IsStale(arrow, inputs))
                SavePng(draw(), arrow);
        }
        foreach (var (name, draw) in MapMarkers.Facilities())
        {
            var icon = context.Output(MapMarkers.FacilityFolder + name + ".png");
            if (context.IsStale(icon, inputs))
                SavePng(draw(), icon);
        }
        var fog = context.Output(FogTablesPath);
        if (context.IsStale(fog, inputs))
            Atomic(
                fog,
                part =>
                {
                    using var file = File.Create(part);
                    // The fog is measured from the built colliders, not from the colliders file,
                    // so stale tables force a ship build even when that file is current.
                    FogBake.Bake(FogGrid.Measure(plan, build.Value.Ship.Colliders)).Write(file);
                }
            );
    }

    private static void SavePng(SKBitmap bitmap, string path) =>
        Atomic(
            path,
            part =>
            {
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                // The inner block closes the file before the lambda returns, because Atomic
                // renames it straight afterwards.
                using (var file = File.Create(part))
                    data.SaveTo(file);
            }
        );

    /// <summary>
    /// Writes beside the output and renames only when the write succeeded, so a full disk or a crash never
    /// leaves a cut file that looks newer than its inputs and would be taken as built.
    /// </summary>
    private static void Atomic(string path, Action<string> write)
    {
        // Staying in the output's own folder keeps the move a rename on one volume instead of a
        // copy.
        var part = path + ".part";
        try
        {
            write(part);
            File.Move(part, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name and Delete does nothing;
            // after a failure it clears the partial file while the exception travels on.
            File.Delete(part);
        }
    }
}
