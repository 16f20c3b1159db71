using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>Renders the ship from above at a tilt, as the match camera sees it but wide enough for the whole deck.</summary>
public static class ShipPreview
{
    public static SKBitmap Render(ShipModel ship, int width, int height, PreviewCamera camera)
    {
        var draws = new List<DrawMesh>();
        Collect(ship.Root, Vector3.Zero, draws);
        return new PreviewRenderer(width, height).Render(draws, camera, new SKColor(23, 58, 92));
    }

    /// <summary>
    /// What stands on the deck, straight from above on a clear background: walls, doors, props and stations,
    /// framed to the plan's deck bounds with screen up −z and screen right −x, as the map cameras look. The
    /// lens is narrow and far away, so everything stands nearly upright over its place on the plan. Floors,
    /// hull and sea are left out; the map picture lays its own under this.
    /// </summary>
    public static SKBitmap Plan(ShipModel ship, MapPlan plan, int width, int height)
    {
        var draws = new List<DrawMesh>();
        Collect(
            ship.Root,
            Vector3.Zero,
            draws,
            new HashSet<string> { ShipNames.Water, ShipNames.Waves, Hull }
        );
        draws.RemoveAll(d => d.Surface.Name.StartsWith(FloorPrefix, StringComparison.Ordinal));
        var b = plan.DeckBounds;
        // glTF space: x is mirrored, so the game's −x (screen right) is +x here.
        var centre = new Vector3(-(b.MinX + b.MaxX) / 2, 0, (b.MinZ + b.MaxZ) / 2);
        const float Distance = 600;
        var fov = 2 * MathF.Atan((b.MaxZ - b.MinZ) / 2 / Distance) * 180 / MathF.PI;
        var camera = new PreviewCamera(
            centre + new Vector3(0, Distance, 0),
            centre,
            fov,
            -Vector3.UnitZ
        );
        return new PreviewRenderer(width, height).Render(draws, camera, SKColors.Transparent);
    }

    /// <summary>The node that holds the hull, its railing and the lifeboats.</summary>
    public const string Hull = "hull";

    /// <summary>Floor surfaces are named by this and their area's key; their texture is the floor picture.</summary>
    public const string FloorPrefix = "floor_";

    /// <summary>Every floor of the deck with its picture and its box on the plan, in game coordinates.</summary>
    public static IEnumerable<(SKBitmap Picture, Box Box)> Floors(ShipModel ship)
    {
        foreach (var node in ship.Root.Descendants())
        {
            foreach (var piece in node.Pieces)
            {
                if (
                    piece.Surface.Texture is not { } picture
                    || !piece.Surface.Name.StartsWith(FloorPrefix, StringComparison.Ordinal)
                )
                    continue;
                var xs = piece.Mesh.Positions.Select(p => p.X + node.Position.X).ToList();
                var zs = piece.Mesh.Positions.Select(p => p.Z + node.Position.Z).ToList();
                yield return (picture, new Box(xs.Min(), zs.Min(), xs.Max(), zs.Max()));
            }
        }
    }

    /// <summary>The whole deck: the camera stands towards +z and looks down, so screen up is −z.</summary>
    public static PreviewCamera Whole => new(new(3, 74, 44), new(3, 0, -1), 44);

    private static readonly Matrix4x4[] Joints = [Matrix4x4.Identity];

    private static void Collect(
        ShipNode node,
        Vector3 parent,
        List<DrawMesh> draws,
        IReadOnlySet<string>? skip = null
    )
    {
        if (skip?.Contains(node.Name) == true)
            return;
        var at = parent + node.Position;
        foreach (var piece in ShipGltf.Merged(node))
        {
            var mesh = piece.Mesh.Translate(ShipGltf.ToGltf(at));
            for (var i = 0; i < mesh.VertexCount; i++)
                mesh.Skin.Add(BoneWeights.Rigid(0));
            draws.Add(new DrawMesh(mesh, piece.Surface, Joints, Vector4.One));
        }
        foreach (var child in node.Children)
            Collect(child, at, draws, skip);
    }
}
