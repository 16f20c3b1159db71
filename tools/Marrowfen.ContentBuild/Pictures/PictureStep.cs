using SkiaSharp;
using Svg.Skia;

namespace Marrowfen.ContentBuild.Pictures;

/// <summary>
/// SVG sources to PNG. The theme's sprites are drawn from their templates at 1x and 2x into ui/; every other
/// SVG under the content folder is drawn once at its own size, beside the same relative path. The theme file
/// itself is copied, since the game reads sizes, slices and colours from it, and so is every PNG under the
/// content folder: pictures of the running game, which it cannot draw before its own content exists.
/// </summary>
public sealed class PictureStep : IContentStep
{
    public const string ThemeFile = "ui/theme.json";

    public string Name => "pictures";

    public void Run(ContentContext context)
    {
        var themePath = context.Source(ThemeFile);
        var colours = new Dictionary<string, string>() as IReadOnlyDictionary<string, string>;
        var templates = new HashSet<string>(StringComparer.Ordinal);
        if (File.Exists(themePath))
        {
            CopyTheme(context, themePath);
            var (recipes, themeColours) = PictureRecipes.Read(themePath, "ui");
            colours = themeColours;
            foreach (var recipe in recipes)
            {
                templates.Add(Path.GetFullPath(recipe.Source));
                Draw(context, recipe, colours, themePath);
            }
        }
        if (!Directory.Exists(context.SourceRoot))
            return;
        foreach (
            var svg in Directory.EnumerateFiles(
                context.SourceRoot,
                "*.svg",
                SearchOption.AllDirectories
            )
        )
        {
            if (templates.Contains(Path.GetFullPath(svg)))
                continue;
            var relative = Path.ChangeExtension(
                Path.GetRelativePath(context.SourceRoot, svg),
                null
            );
            Draw(
                context,
                new PictureRecipe(relative, svg, new Dictionary<string, string>(), null, [1]),
                colours,
                themePath
            );
        }
        foreach (
            var png in Directory.EnumerateFiles(
                context.SourceRoot,
                "*.png",
                SearchOption.AllDirectories
            )
        )
            Copy(context, png);
    }

    private static ReadOnlySpan<byte> PngSignature =>
        [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];

    private static void Copy(ContentContext context, string png)
    {
        var output = context.Output(Path.GetRelativePath(context.SourceRoot, png));
        if (!context.IsStale(output, png))
            return;
        var bytes = File.ReadAllBytes(png);
        // A file that only bears the name, such as a placeholder, is no picture.
        if (!bytes.AsSpan().StartsWith(PngSignature))
            throw new InvalidDataException($"{png}: not a PNG picture");
        WriteAtomically(output, bytes);
    }

    private static void CopyTheme(ContentContext context, string themePath)
    {
        var output = context.Output(ThemeFile);
        if (context.IsStale(output, themePath))
            WriteAtomically(output, File.ReadAllBytes(themePath));
    }

    private static void Draw(
        ContentContext context,
        PictureRecipe recipe,
        IReadOnlyDictionary<string, string> colours,
        string themePath
    )
    {
        string? svg = null;
        foreach (var scale in recipe.Scales)
        {
            var output = context.Output(recipe.Output + (scale == 1 ? "" : $"@{scale}x") + ".png");
            if (!context.IsStale(output, recipe.Source, themePath))
                continue;
            svg ??= SvgTemplate.Fill(File.ReadAllText(recipe.Source), recipe.Values, colours);
            WriteAtomically(output, Render(svg, recipe.Size, scale, recipe.Source));
        }
    }

    /// <summary>Draws an SVG into a PNG of its own size (or <paramref name="size"/>) times <paramref name="scale"/>.</summary>
    public static byte[] Render(
        string svgText,
        (int Width, int Height)? size,
        int scale,
        string nameForErrors
    )
    {
        using var svg = new SKSvg();
        var picture =
            svg.FromSvg(svgText)
            ?? throw new InvalidDataException($"{nameForErrors}: not a drawable SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new InvalidDataException($"{nameForErrors}: the SVG has no size");
        var (width, height) =
            size ?? ((int)MathF.Ceiling(bounds.Width), (int)MathF.Ceiling(bounds.Height));
        var info = new SKImageInfo(
            width * scale,
            height * scale,
            SKColorType.Rgba8888,
            SKAlphaType.Premul
        );
        using var surface =
            SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(info.Width / bounds.Width, info.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    // A half-written picture must never look up to date, so write beside it and move it over.
    private static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
