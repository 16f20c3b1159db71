using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Dev;

/// <summary>
/// Builds every gallery entry headless in each language and checks what a player would read there: no
/// label runs out of its box, every character shown has a face in our fonts, and every widget a page or
/// row looks up by name is in its template. Problems already known and left to the areas that own them
/// are listed, one key a line, in <see cref="KnownFile"/>; only new ones fail, and a listed one that is
/// gone must leave the list.
/// </summary>
public static class GalleryLint
{
    private static readonly Language[] s_languages = [Language.en, Language.zh_CN, Language.ja];

    // Units of slack before a label counts as running out: rounding of glyph metrics, not a whole line.
    private const float Slack = 2;

    public const string KnownFile = "tools/Marrowfen.Dev/GalleryKnown.txt";

    public static int Run(string root)
    {
        GalleryCommand.LoadOurAssemblies();
        var entries = Gallery.Discover(Gallery.GameAssemblies());
        var known = Known(Path.Combine(root, KnownFile));
        var problems = new Dictionary<string, string>(StringComparer.Ordinal);
        var logging = Log.Enabled;
        Log.Enabled = false; // the entries' own logging is the gallery command's business
        try
        {
            foreach (var entry in entries)
                Check(entry, problems);
        }
        finally
        {
            Log.Enabled = logging;
            LanguageTable.SetLanguage(Language.en);
        }
        var failures = 0;
        foreach (var (key, detail) in problems.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (known.Contains(key))
                continue;
            Console.WriteLine($"lint: gallery: {key}: {detail}");
            failures++;
        }
        foreach (
            var key in known.Where(k => !problems.ContainsKey(k)).Order(StringComparer.Ordinal)
        )
        {
            Console.WriteLine($"lint: gallery: mended, so remove it from {KnownFile}: {key}");
            failures++;
        }
        var left = known.Count(problems.ContainsKey);
        if (left > 0)
            Console.WriteLine($"lint: gallery: {left} known problem(s) listed in {KnownFile}");
        return failures;
    }

    private static HashSet<string> Known(string file) =>
        File.Exists(file)
            ? File.ReadLines(file)
                .Select(l => l.Trim())
                .Where(l => l.Length > 0 && !l.StartsWith('#'))
                .ToHashSet(StringComparer.Ordinal)
            : [];

    // Each entry is built once; switching the language rewrites its open labels, as in the game. A page
    // that writes its texts only when shown keeps the first language's, so it is built again in each.
    private static void Check(GalleryEntry entry, Dictionary<string, string> problems)
    {
        void Report(string key, string detail) => problems.TryAdd(key, detail);
        void Missed(string owner, string name) =>
            Report($"{owner} looks up \"{name}\"", $"not in its template (entry {entry.Name})");
        UIPage.LookupMissed += Missed;
        try
        {
            if (entry.TextsOnShow)
                foreach (var language in s_languages)
                {
                    using var host = Build(entry, language);
                    CheckLabels(entry, language, host, Report);
                }
            else
            {
                using var host = Build(entry, s_languages[0]);
                foreach (var language in s_languages)
                {
                    if (language != s_languages[0])
                    {
                        LanguageTable.SetLanguage(language);
                        host.Step();
                    }
                    CheckLabels(entry, language, host, Report);
                }
            }
        }
        catch (Exception e)
        {
            Report(entry.Name, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            UIPage.LookupMissed -= Missed;
        }
    }

    private static EngineHost Build(GalleryEntry entry, Language language)
    {
        var (width, height) = entry.Size ?? (entry.Portrait ? (946, 2048) : (2048, 946));
        LanguageTable.SetLanguage(language);
        var host = new EngineHost(Devices.Headless, new EngineOptions { Seed = 1 });
        host.UI.ScreenSize = new(width, height);
        GalleryPicture.Stage(host, entry, width, height, language, target: null);
        return host;
    }

    private static void CheckLabels(
        GalleryEntry entry,
        Language language,
        EngineHost host,
        Action<string, string> report
    )
    {
        foreach (var label in host.Scenes.FindComponents<Label>())
        {
            CheckLabel($"{entry.Name} ({language})", label, report);
            // Such pages size their boxes to the text, so a long text shows as a box that leaves the screen.
            if (entry.TextsOnShow)
                CheckOnScreen($"{entry.Name} ({language})", label, report);
        }
    }

    private static void CheckOnScreen(string tag, Label label, Action<string, string> report)
    {
        if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text))
            return;
        if (label.Node.GetInParent<Canvas>() is not { } canvas)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        label.RectTransform.GetWorldCorners(corners);
        var screen = canvas.Rect;
        foreach (var corner in corners)
        {
            var local = screen.Node.InverseTransformPoint(corner);
            var r = screen.Rect;
            if (
                local.X < r.X - Slack
                || local.X > r.XMax + Slack
                || local.Y < r.Y - Slack
                || local.Y > r.YMax + Slack
            )
            {
                report(
                    $"{tag}: label {PathOf(label.Node)} off screen",
                    $"\"{Short(label.Layout.ShownText)}\" runs past the edge of the screen"
                );
                return;
            }
        }
    }

    private static void CheckLabel(string tag, Label label, Action<string, string> report)
    {
        if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text))
            return;
        var shown = label.Layout.ShownText;
        var where = $"{tag}: label {PathOf(label.Node)}";
        var text = $"\"{Short(shown)}\"";
        for (var i = 0; i < shown.Length; i++)
        {
            var cp = char.ConvertToUtf32(shown, i);
            if (char.IsSurrogatePair(shown, i))
                i++;
            if (Drawn(cp) && !GlyphAtlas.Shared.HasFace(cp, label.Language))
                report($"{where} U+{cp:X4}", $"{text}: no font draws it");
        }
        var box = label.RectTransform.Rect;
        if (
            label.HorizontalOverflow == HorizontalOverflow.Overflow
            && label.PreferredWidth > box.Width + Slack
        )
            report(where, $"{text} is {label.PreferredWidth:F0} wide in a box of {box.Width:F0}");
        else if (label.PreferredHeight > box.Height + Slack)
            report(where, $"{text} is {label.PreferredHeight:F0} high in a box of {box.Height:F0}");
    }

    // Characters that draw nothing by design: controls, spaces, the picture gap and joiners.
    private static bool Drawn(int cp) =>
        cp > 0x20 && cp is not (0x3000 or 0x2001 or 0x200B or 0x200D or 0xFE0F or 0xA0 or 0x202F);

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null && n.Name is not ("Root" or "Canvas"); n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Short(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 24 ? line : line[..24] + "…";
    }
}
