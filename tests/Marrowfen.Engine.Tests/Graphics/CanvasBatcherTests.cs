/*
 * Checks how CanvasBatcher joins rectangles and triangles into draw items. A frame runs from Begin
 * through the Add calls to End, which puts the items into the RenderView. Neighbours with the same
 * texture share an item, and a change of texture starts a new one, since order decides what covers
 * what.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen.Engine.Tests.Graphics;

public class CanvasBatcherTests
{
    private static readonly Texture2D Atlas = Texture2D.Solid(Color.White, 4);
    private static readonly Texture2D Photo = Texture2D.Solid(Color.Red, 4);

    [Fact]
    public void Five_hundred_unchanged_widgets_batch_into_a_handful_of_draws_and_allocate_nothing()
    {
        var batcher = new CanvasBatcher();
        var view = new RenderView();
        var label = new TextMesh();
        label.Layout(
            "Score 12",
            new TextSettings(FontSize: 18),
            new RectF(0, 0, 200, 30),
            Color.White
        );
        // Holds all the rectangles, the last of which ends at (539, 519), so clipping cuts nothing
        // away.
        var clip = new RectF(0, 0, 1000, 1000);

        void Frame()
        {
            view.Reset();
            batcher.Begin();
            for (var i = 0; i < 500; i++)
                batcher.AddRect(
                    new RectF(i, i, 40, 20),
                    RectF.Unit,
                    Rgba32.White,
                    Atlas,
                    clip: clip
                );
            batcher.AddRect(new RectF(0, 0, 64, 64), RectF.Unit, Rgba32.White, Photo);
            batcher.AddTriangles(label.Vertices, label.Texture);
            batcher.End(view, Matrix4x4.Identity);
        }

        // Runs once before measuring, so that buffers can grow to their working size.
        Frame();

        Assert.Equal(0, Allocations.SteadyState(Frame, callsPerRound: 10));
        // One item each for the 500 atlas rectangles, the photo and the label.
        Assert.Equal(3, view.Items.Count);
        Assert.Equal(500 * 6, view.Items[0].IndexCount);
        Assert.Same(label.Texture, view.Items[2].Texture);
    }

    [Fact]
    public void Draw_order_is_kept_so_an_interleaved_texture_splits_the_batch()
    {
        var batcher = new CanvasBatcher();
        var view = new RenderView();
        batcher.Begin();
        batcher.AddRect(new RectF(0, 0, 1, 1), RectF.Unit, Rgba32.White, Atlas);
        batcher.AddRect(new RectF(0, 0, 1, 1), RectF.Unit, Rgba32.White, Photo);
        batcher.AddRect(new RectF(0, 0, 1, 1), RectF.Unit, Rgba32.White, Atlas);
        batcher.End(view, Matrix4x4.Identity);

        Assert.Equal([Atlas, Photo, Atlas], view.Items.Select(i => i.Texture));
        // A rectangle takes six indices, two triangles, so the three batches start at 0, 6 and 12.
        Assert.Equal([0, 6, 12], view.Items.Select(i => i.IndexStart));
    }
}
