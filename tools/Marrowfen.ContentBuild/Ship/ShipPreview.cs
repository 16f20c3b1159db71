using System.Numerics;
using Marrowfen.ContentBuild.Models;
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

    /// <summary>The whole deck: the camera stands towards +z and looks down, so screen up is −z.</summary>
    public static PreviewCamera Whole => new(new(3, 74, 44), new(3, 0, -1), 44);

    private static readonly Matrix4x4[] Joints = [Matrix4x4.Identity];

    private static void Collect(ShipNode node, Vector3 parent, List<DrawMesh> draws)
    {
        var at = parent + node.Position;
        foreach (var piece in ShipGltf.Merged(node))
        {
            var mesh = piece.Mesh.Translate(ShipGltf.ToGltf(at));
            for (var i = 0; i < mesh.VertexCount; i++)
                mesh.Skin.Add(BoneWeights.Rigid(0));
            draws.Add(new DrawMesh(mesh, piece.Surface, Joints, Vector4.One));
        }
        foreach (var child in node.Children)
            Collect(child, at, draws);
    }
}
