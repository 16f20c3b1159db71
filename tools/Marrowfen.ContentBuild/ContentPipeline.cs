using System.Diagnostics;

namespace Marrowfen.ContentBuild;

/// <summary>Paths and staleness checks shared by every build step.</summary>
public sealed class ContentContext(
    string sourceRoot,
    string outputRoot,
    DateTime? recipeTime = null
)
{
    // When the recipes last changed; without a stamp, the tool's own build time stands for it.
    private readonly DateTime recipeTime =
        recipeTime ?? File.GetLastWriteTimeUtc(typeof(ContentContext).Assembly.Location);

    public string SourceRoot { get; } = Path.GetFullPath(sourceRoot);
    public string OutputRoot { get; } = Path.GetFullPath(outputRoot);
    public int Built { get; private set; }
    public int Skipped { get; private set; }

    public string Source(string relative) => Path.Combine(SourceRoot, relative);

    public string Output(string relative)
    {
        var path = Path.Combine(OutputRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// True when <paramref name="output"/> is missing or older than any input or than the build tool itself,
    /// so that changing a recipe in code also rebuilds its outputs.
    /// </summary>
    public bool IsStale(string output, params IEnumerable<string> inputs)
    {
        if (!File.Exists(output))
            return Count(true);
        var built = File.GetLastWriteTimeUtc(output);
        if (recipeTime > built)
            return Count(true);
        return Count(inputs.Any(i => File.Exists(i) && File.GetLastWriteTimeUtc(i) > built));
    }

    private bool Count(bool stale)
    {
        if (stale)
            Built++;
        else
            Skipped++;
        return stale;
    }
}

/// <summary>One kind of content: pictures, models, sounds.</summary>
public interface IContentStep
{
    string Name { get; }
    void Run(ContentContext context);
}

public static class ContentPipeline
{
    /// <summary>Every step, in order. Steps add themselves here as they are written.</summary>
    public static IReadOnlyList<IContentStep> Steps { get; } =
    [
        new Pictures.PictureStep(),
        new Pictures.RobotHeadStep(),
        new Sounds.SoundStep(),
        new Models.Avatar.AvatarStep(),
        new Store.CommerceStep(),
        new Texts.TextStep(),
        new Emoji.EmojiStep(),
        new Ship.ShipStep(),
        new Data.GameDataStep(),
        new Lounge.LoungeStep(),
        new Video.VideoStep(),
        new Packs.PackStep(),
    ];

    public static int Run(ContentContext context)
    {
        var failed = 0;
        foreach (var step in Steps)
        {
            try
            {
                step.Run(context);
                Console.WriteLine(
                    $"content step {step.Name}: peak {PeakMegabytes():0} MB, {CurrentMegabytes():0} MB resident"
                );
            }
            catch (Exception e)
            {
                failed++;
                Console.Error.WriteLine($"content step {step.Name} failed: {e}");
            }
        }
        Console.WriteLine(
            $"content: {context.Built} built, {context.Skipped} up to date, peak {PeakMegabytes():0} MB"
        );
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The most memory the process has had resident so far.</summary>
    public static double PeakMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024);
    }

    private static double CurrentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024);
    }
}
