namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Renders every recipe whose WAV file is missing or older than the recipes (this tool).</summary>
public sealed class SoundStep : IContentStep
{
    public string Name => "sounds";

    public void Run(ContentContext context)
    {
        var stale = Recipes
            .All.Select(r => (Recipe: r.Value, Path: context.Output(r.Key + ".wav")))
            .Where(r => context.IsStale(r.Path))
            .ToList();
        // Rendering is pure arithmetic per sound; a few at a time keeps a shared machine responsive.
        Parallel.ForEach(
            stale,
            new ParallelOptions
            {
                MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2),
            },
            r => Write(r.Path, r.Recipe.Render())
        );
    }

    // Written beside the target and renamed, so an interrupted build never leaves a cut-off sound.
    private static void Write(string path, Sound sound)
    {
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, WavWriter.Encode(sound));
        File.Move(temporary, path, overwrite: true);
    }
}
