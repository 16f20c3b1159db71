/*
 * Builds the store's output in three independent passes: SVG sources rendered to PNG, grade badges
 * rendered from a filled-in template, and help pages copied byte for byte. Each pass returns
 * quietly when its source folder or template is absent, and skips outputs that the context does
 * not report as stale. What remains goes through Write, which replaces the target in one move.
 */
using System.Globalization;
using Marrowfen.ContentBuild.Pictures;

namespace Marrowfen.ContentBuild.Store;

/// <summary>
/// The store's pictures: sources under Store/Commerce/Sprites become the store's sprites under Store/Sprites,
/// and the grade badges are drawn from one template. The top-up help pages under Store/Commerce/Help are
/// published unchanged under Store/Help, where the content network serves them.
/// </summary>
public sealed class CommerceStep : IContentStep
{
    public const string SourceFolder = "Store/Commerce";
    /// <summary>
    /// Must not exceed the number of entries in GradeColours, or the badge loop indexes past its
    /// end.
    /// </summary>
    public const int Grades = 5;

    public string Name => "store pictures";

    public void Run(ContentContext context)
    {
        Pictures(context, "Sprites", "Store/Sprites");
        GradeBadges(context);
        HelpPages(context);
    }

    public const string HelpFolder = "Store/Help";

    private static void HelpPages(ContentContext context)
    {
        var folder = context.Source(Path.Combine(SourceFolder, "Help"));
        if (!Directory.Exists(folder))
            return;
        // Takes the top folder alone, so the bare file name is enough to keep outputs apart.
        foreach (var page in Directory.EnumerateFiles(folder, "*.html"))
        {
            var output = context.Output($"{HelpFolder}/{Path.GetFileName(page)}");
            if (context.IsStale(output, page))
                Write(output, File.ReadAllBytes(page));
        }
    }

    private static void Pictures(ContentContext context, string from, string to)
    {
        var folder = context.Source(Path.Combine(SourceFolder, from));
        if (!Directory.Exists(folder))
            return;
        foreach (var svg in Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories))
        {
            // Subfolders are kept: a source at Level/a.svg ends up as Level/a.png under the target
            // folder.
            var relative = Path.ChangeExtension(Path.GetRelativePath(folder, svg), ".png");
            var output = context.Output(Path.Combine(to, relative).Replace('\\', '/'));
            if (context.IsStale(output, svg))
                Write(output, PictureStep.Render(File.ReadAllText(svg), null, 1, svg));
        }
    }

    /// <summary>A brass star with the grade on it, one per grade.</summary>
    private static void GradeBadges(ContentContext context)
    {
        var template = context.Source(Path.Combine(SourceFolder, "level.svg.template"));
        if (!File.Exists(template))
            return;
        var text = File.ReadAllText(template);
        for (var grade = 1; grade <= Grades; grade++)
        {
            var output = context.Output($"Store/Sprites/Level/level_{grade}.png");
            if (!context.IsStale(output, template))
                continue;
            // Grades count from 1 but the colours from 0, so grade 1 takes "#9DB2CE" and grade 5
            // "#F2B84B".
            var svg = text.Replace("{{grade}}", grade.ToString(CultureInfo.InvariantCulture))
                .Replace("{{colour}}", GradeColours[grade - 1]);
            Write(output, PictureStep.Render(svg, null, 1, template));
        }
    }

    private static readonly string[] GradeColours =
    [
        "#9DB2CE",
        "#2EC4B6",
        "#4C9BFF",
        "#B58BD6",
        "#F2B84B",
    ];

    /// <summary>
    /// An interrupted write leaves a ".part" file rather than a cut-off target that could pass as
    /// up to date. The folder is created first because the pictures may sit in nested subfolders.
    /// </summary>
    private static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
