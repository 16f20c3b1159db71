using Marrowfen.Rules.Texts;

namespace Marrowfen.ContentBuild.Texts;

/// <summary>The language table: each area's file, checked that it reads, copied as it stands.</summary>
public sealed class TextStep : IContentStep
{
    public string Name => "texts";

    public void Run(ContentContext context)
    {
        var folder = context.Source("texts");
        if (!Directory.Exists(folder))
            return;
        foreach (var source in Directory.EnumerateFiles(folder, "*.json"))
        {
            var output = context.Output(Path.Combine("texts", Path.GetFileName(source)));
            if (!context.IsStale(output, source))
                continue;
            // A file that does not read would leave every text of its area empty in the game.
            TextTable.ParseFile(File.ReadAllText(source));
            File.Copy(source, output, overwrite: true);
        }
    }
}
