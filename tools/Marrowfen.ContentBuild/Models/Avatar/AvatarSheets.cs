/*
 * Draws captioned contact sheets of dressed avatars as PNGs. Run gives Sheet a name, a grid and a
 * function that lists the cells; Sheet calls that function only when the output is stale. A cell
 * holds a delegate, so its figure is dressed when its batch comes up, through the build's cached
 * models and layers. Dressing is sequential and rendering parallel, after which the pictures are
 * pasted into one bitmap and saved.
 */
using System.Numerics;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Preview sheets of the avatars: ten looks, the expressions and frames of every clip, drawn from the
/// build's own meshes. They are written under "previews/" for people to look at; every item worn and
/// every slider are gallery pictures of the game's own renderer.
/// </summary>
internal sealed class AvatarSheets(AvatarBuild build, ContentContext context, string[] sources)
{
    public static readonly PreviewCamera FullBody = new(
        new Vector3(0.9f, 1.25f, 3.6f),
        new Vector3(0, 0.88f, 0),
        30
    );
    public static readonly PreviewCamera FaceCamera = new(
        new Vector3(0.22f, 1.46f, 1.45f),
        new Vector3(0, 1.42f, 0),
        30
    );
    private static readonly SKColor Night = new(38, 52, 78);

    public void Run()
    {
        Sheet(
            "avatar_defaults",
            2,
            512,
            768,
            () =>
                [
                    .. AvatarBuild.Sexes.Select(s => new SheetCell(
                        s.ToString(),
                        () => build.Dressed(s, AvatarBuild.DefaultLook(s)),
                        FullBody
                    )),
                ]
        );
        Sheet("AvatarLooks", 5, 320, 480, Looks);
        Sheet("AvatarExpressions", 10, 160, 180, Expressions);
        // Eight columns with three frames per clip means a clip's frames can wrap on to the next
        // row; the captions keep them apart.
        Sheet("AvatarMotions", 8, 160, 240, Motions);
    }

    /// <summary>A cell of a sheet: its caption, how its figure is dressed and posed, and its camera.</summary>
    private sealed record SheetCell(string Label, Func<Figure> Dress, PreviewCamera Camera);

    // Cells drawn side by side; only their figures are dressed at a time, each with its own face picture.
    private const int Parallelism = 4;

    private void Sheet(string name, int columns, int w, int h, Func<List<SheetCell>> make)
    {
        var output = context.Output($"previews/{name}.png");
        // Checked before make() runs, so an up-to-date sheet costs no dressing and no renderers.
        if (!context.IsStale(output, sources))
            return;
        var cells = make();
        // Rounds up so that a part-filled last row still gets space: 10 cells in 5 columns give 14
        // / 5 = 2 rows, 11 give 3.
        var rows = (cells.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(columns * w, rows * (h + 24));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Night);
        var pictures = new SKBitmap[cells.Count];
        // One renderer per batch slot. Parallel.For returns only when the batch is done, so no
        // renderer is used by two threads at once.
        var renderers = Enumerable
            .Range(0, Parallelism)
            .Select(_ => new PreviewRenderer(w, h))
            .ToArray();
        // ToArray makes the Dress calls happen here, on the calling thread, before Parallel.For
        // starts. Left lazy, they would not be finished before the drawing.
        for (var start = 0; start < cells.Count; start += Parallelism)
        {
            // Dressing shares the build's caches, so it goes one at a time; drawing goes side by side.
            var batch = cells
                .Skip(start)
                .Take(Parallelism)
                .Select(c => (Figure: c.Dress(), c.Camera))
                .ToArray();
            Parallel.For(
                0,
                batch.Length,
                i =>
                {
                    using var figure = batch[i].Figure;
                    // Each iteration writes its own slot, start + i, so the array needs no lock
                    // and keeps the cell order whichever thread ends first.
                    pictures[start + i] = renderers[i].Render(figure.Meshes(), batch[i].Camera);
                }
            );
        }
        using var font = new SKFont(SKTypeface.Default, 15);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(243, 230, 204) };
        for (var i = 0; i < cells.Count; i++)
        {
            // Cell 7 of the looks sheet (5 columns, 320 by 480) lands at x = 2 * 320 = 640 and y =
            // 1 * 504 = 504. Its caption baseline is 504 + 480 + 17 = 1001, inside the 24-pixel
            // strip that ends at 1008.
            var x = i % columns * w;
            var y = i / columns * (h + 24);
            using var picture = pictures[i];
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, x, y, SKSamplingOptions.Default, null);
            canvas.DrawText(cells[i].Label, x + w / 2f, y + h + 17, SKTextAlign.Center, font, ink);
        }
        canvas.Flush();
        AvatarBuild.Save(sheet, output);
    }

    private List<SheetCell> Looks()
    {
        // Each row is one look, added after the default look. Its first id also names the cell, so
        // a row can't be empty, and each id must exist in the wardrobe or the lookup throws.
        int[][] boys =
        [
            [40201, 40301, 40401, 40904, 30027, 30042, 41801],
            [20005, 30062, 30027, 40501, 41803, 41703],
            [40202, 40303, 40403, 40906, 41102, 40502, 20049],
            [20009, 40905, 41101, 40504, 41904],
            [40204, 40301, 30055, 30062, 41702, 30049, 40801],
        ];
        int[][] girls =
        [
            [40202, 40302, 40402, 40901, 30016, 40503, 41901, 40602],
            [20007, 40902, 30016, 40501, 41402],
            [40203, 40303, 40403, 40903, 41103, 30042, 20048, 40803, 41301],
            [20006, 30066, 30016, 40502, 41902, 40601],
            [40204, 40302, 40401, 40905, 30016, 40504, 41804, 40802, 41302],
        ];
        var cells = new List<SheetCell>();
        foreach (var (sex, looks) in new[] { (AvatarSex.Boy, boys), (AvatarSex.Girl, girls) })
        {
            foreach (var look in looks)
            {
                // Copied before the cell is added, so it runs from 0 to 9 over both sexes. Dress
                // runs after the list is complete and would read 10 from cells.Count itself.
                var n = cells.Count;
                Figure Dress()
                {
                    var figure = build.Dressed(sex, [.. AvatarBuild.DefaultLook(sex), .. look]);
                    // Hair cycles by 3 and skin by 4, so the pairs vary: look 6 takes the first
                    // hair colour (6 % 3 = 0) and the skin for 6 % 4 = 2.
                    figure.HairColor = Surface.Hex(
                        n % 3 == 0 ? "#2B2730"
                        : n % 3 == 1 ? "#82513B"
                        : "#D9A441"
                    );
                    figure.SkinColor = Surface.Hex(
                        n % 4 == 2 ? "#C8946E"
                        : n % 4 == 3 ? "#F3DDD0"
                        : "#C6C1C1"
                    );
                    figure.Pose = AvatarClips
                        .Body(sex)
                        .First(c => c.Name.EndsWith("_Idle"))
                        .Sample(0.6f * n);
                    return figure;
                }
                cells.Add(new SheetCell(build.Item(look[0]).Name, Dress, FullBody));
            }
        }
        return cells;
    }

    private List<SheetCell> Expressions()
    {
        var cells = new List<SheetCell>();
        var sex = AvatarSex.Girl;
        foreach (var clip in AvatarClips.Face(sex).Where(c => !c.Name.Contains("_Rest")))
        {
            Figure Dress()
            {
                var figure = build.Dressed(sex, AvatarBuild.DefaultLook(sex));
                figure.Pose = clip.Sample(clip.Length * 0.5f);
                return figure;
            }
            // Cuts the sex name and one separator from the front of the clip name, five characters
            // for Girl.
            cells.Add(new SheetCell(clip.Name[(sex.ToString().Length + 1)..], Dress, FaceCamera));
        }
        return cells;
    }

    private List<SheetCell> Motions()
    {
        var cells = new List<SheetCell>();
        var sex = AvatarSex.Boy;
        var look = AvatarBuild.DefaultLook(sex);
        foreach (var clip in AvatarClips.Body(sex))
        {
            foreach (var f in (float[])[0.15f, 0.5f, 0.85f])
            {
                Figure Dress()
                {
                    var figure = build.Dressed(sex, look);
                    figure.Pose = clip.Sample(clip.Length * f);
                    if (clip.Name.Contains("Ghost"))
                        figure.Alpha = 0.55f;
                    return figure;
                }
                // The fixed 4 is the length of "Boy" plus a separator, so it depends on the sex
                // chosen above.
                cells.Add(new SheetCell($"{clip.Name[4..]} {f:0.##}", Dress, FullBody));
            }
        }
        return cells;
    }
}
