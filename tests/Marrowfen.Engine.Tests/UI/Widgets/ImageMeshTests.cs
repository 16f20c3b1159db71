/*
 * Checks the vertices that ImageMesh writes into a UiMeshData for sliced frames and partly filled
 * pictures, with no host or stage. The sliced tests reduce the mesh to its distinct x and u
 * values, which are the column edges of the nine-part grid. The fill tests measure the covered
 * area with the Area helper or check where the vertices lie.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class ImageMeshTests
{
    // A 64 x 64 picture at two pixels a unit with 16-pixel borders: 8 units of corner in a 32-unit sprite.
    private static readonly Sprite Frame = new(
        new Texture2D(64, 64),
        null,
        SpriteBorder.All(16),
        2
    );

    [Fact]
    public void A_sliced_frame_keeps_its_corners_whatever_its_size()
    {
        var mesh = new UiMeshData();
        ImageMesh.Sliced(mesh, new RectF(0, 0, 300, 100), Frame, Rgba32.White);

        // Nine quads of four vertices each; neighbouring quads do not share vertices.
        Assert.Equal(9 * 4, mesh.Vertices.Count);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = mesh.Vertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 8f, 292f, 300f], xs);
        // The borders are 16 of 64 pixels, so the texture is cut at 16 / 64 = 0.25 and 48 / 64 =
        // 0.75.
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
    }

    [Fact]
    public void A_frame_smaller_than_its_corners_shrinks_them_instead_of_overlapping()
    {
        var mesh = new UiMeshData();
        ImageMesh.Sliced(mesh, new RectF(0, 0, 8, 100), Frame, Rgba32.White, fillCenter: false);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // Two corners of 8 need 16 units but have 8, so each shrinks to 4. The middle column has
        // no width, which leaves three distinct edges instead of four.
        Assert.Equal([0f, 4f, 8f], xs);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, 5000f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, 3000f)]
    [InlineData(FillMethod.Radial, FillOrigin.Top, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial, FillOrigin.Bottom, 0.625f, 6250f)]
    [InlineData(FillMethod.Radial, FillOrigin.Left, 1f, 10000f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f)]
    public void A_fill_covers_its_share_of_the_picture(
        FillMethod method,
        FillOrigin origin,
        float amount,
        float area
    )
    {
        // The full square is 10000, so the area is 10000 times the amount. The radial amounts are
        // whole eighths of a turn, where the share of the angle equals the share of a square's
        // area.
        var mesh = new UiMeshData();
        ImageMesh.Filled(
            mesh,
            new RectF(0, 0, 100, 100),
            null,
            Rgba32.White,
            method,
            origin,
            amount
        );
        Assert.Equal(area, Area(mesh), 1);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_upper_right_quadrant()
    {
        var mesh = new UiMeshData();
        ImageMesh.Filled(
            mesh,
            new RectF(0, 0, 100, 100),
            null,
            Rgba32.White,
            FillMethod.Radial,
            FillOrigin.Top,
            0.25f
        );
        // Y points up and the centre is (50, 50), which belongs to the fill itself; the small
        // tolerance absorbs rounding.
        Assert.All(
            mesh.Vertices,
            v => Assert.True(v.Position.X >= 50 - 1e-3 && v.Position.Y >= 50 - 1e-3)
        );
    }

    /// <summary>
    /// Sums the triangles, three indices at a time, as half the cross product. The absolute value
    /// makes winding irrelevant, overlapping triangles count twice, and a mesh without indices
    /// gives 0.
    /// </summary>
    private static float Area(UiMeshData mesh)
    {
        var sum = 0f;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            var cross = Vector3.Cross(b - a, c - a);
            sum += MathF.Abs(cross.Z) / 2;
        }
        return sum;
    }
}
