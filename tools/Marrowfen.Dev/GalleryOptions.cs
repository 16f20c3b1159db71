/*
 * Turns the gallery command's arguments into one immutable set of options, or into a message
 * saying why they cannot be read. Parse walks the arguments once, hands sizes to ParseSize and
 * stops at the first problem, so exactly one half of its result is null.
 */
namespace Marrowfen.Dev;

/// <summary><c>gallery DIR [--language en|zh|ja] [--size WxH] [--only NAME]</c>.</summary>
public sealed record GalleryOptions(
    string Directory,
    Language Language,
    (int Width, int Height)? Size,
    string? Only
)
{
    public const string Usage =
        "usage: ./dev gallery DIR [--language en|zh|ja] [--size WxH] [--only NAME]";

    /// <summary>The options, or null with the reason when they cannot be read.</summary>
    public static (GalleryOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        string? directory = null;
        var language = Language.en;
        (int, int)? size = null;
        string? only = null;
        // Options and the folder may come in either order. A repeated option overwrites the
        // earlier value, while a second folder is an error.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (directory is not null)
                    return (null, $"unexpected argument '{arg}'");
                directory = arg;
                continue;
            }
            if (i + 1 >= args.Count)
                return (null, $"{arg} needs a value");
            // Moves past the value so that the loop does not read it as the folder. It is taken as
            // it stands, even if it starts with two dashes.
            var value = args[++i];
            switch (arg)
            {
                case "--language":
                    language = value switch
                    {
                        "en" => Language.en,
                        "zh" => Language.zh_CN,
                        "ja" => Language.ja,
                        _ => (Language)(-1),
                    };
                    // The switch marks an unknown name with -1, which relies on the real languages
                    // having values of zero or more.
                    if ((int)language < 0)
                        return (null, $"unknown language '{value}'");
                    break;
                case "--size":
                    if (ParseSize(value) is not { } parsed)
                        return (null, $"size '{value}' is not WIDTHxHEIGHT");
                    size = parsed;
                    break;
                case "--only":
                    only = value;
                    break;
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        if (directory is null)
            return (null, "no output folder given");
        return (new GalleryOptions(directory, language, size, only), null);
    }

    private static (int, int)? ParseSize(string text)
    {
        // Exactly two whole numbers from 1 to 8192 are accepted: 1280x720 gives (1280, 720), while
        // 0x720, 1280 and 1x2x3 give null.
        var parts = text.Split('x', 'X');
        return
            parts.Length == 2
            && int.TryParse(parts[0], out var w)
            && int.TryParse(parts[1], out var h)
            && w is > 0 and <= 8192
            && h is > 0 and <= 8192
            ? (w, h)
            : null;
    }
}
