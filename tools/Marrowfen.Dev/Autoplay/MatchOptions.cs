using System.Globalization;

namespace Marrowfen.Dev.Autoplay;

public enum PlayRole
{
    Crew,
    Imposter,
}

/// <summary>
/// <c>match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--course DIR] [--language en|zh|ja] [--rules FILE] [--fps N] [--coverage]</c>.
/// With a role, the first match is played in it and the later ones change sides in turn. The rules file holds
/// room settings for the local servers; the game draws <see cref="Fps"/> frames a second of game time; the
/// coverage run plays its own set of matches, or with --matches at most that many of them and asks only for
/// the actions. <c>--want</c> names the mini-game types, by comma, that the player goes for first when a
/// repair holds them: the coverage run's matches are told what is still to be won. <c>--course</c> takes the
/// how-to-play course's pictures into DIR/LANGUAGE/ instead of a picture of each stage, in the game's
/// language given by <c>--language</c>.
/// </summary>
public sealed record MatchOptions(
    int Seed,
    int Matches,
    PlayRole? Role,
    string? Shots,
    string? Rules = null,
    bool Coverage = false,
    int? CoverageMatches = null,
    int Fps = 60,
    IReadOnlyList<string>? Wanted = null,
    string? Course = null,
    Language? Language = null
)
{
    /// <summary>Whether the game is drawn, for a picture of each stage or the course's.</summary>
    public bool Drawn => Shots is not null || Course is not null;

    /// <summary>
    /// The game's language: the one asked for, else English for the course's pictures, else the system's.
    /// </summary>
    public Language? GameLanguage => Language ?? (Course is null ? null : Marrowfen.Language.en);

    /// <summary>The folder of the course's pictures in the game's language.</summary>
    public string? CourseFolder =>
        Course is null
            ? null
            : Path.Combine(Course, Desktop.Host.HostCourse.LanguageFolder(GameLanguage!.Value));

    /// <summary>The role of the match numbered from 1, or null when the dealing is free.</summary>
    public PlayRole? RoleOf(int match) =>
        Role is not { } first ? null
        : match % 2 == 1 ? first
        : first == PlayRole.Crew ? PlayRole.Imposter
        : PlayRole.Crew;

    private static readonly string[] Known =
    [
        "--seed",
        "--matches",
        "--role",
        "--shots",
        "--course",
        "--language",
        "--rules",
        "--fps",
        "--coverage",
        "--want",
    ];

    public const string Usage =
        "usage: ./dev match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--course DIR] [--language en|zh|ja] [--rules FILE] [--fps N] [--coverage] [--want TYPE,...]";

    /// <summary>The options, or null with the reason when they cannot be read.</summary>
    public static (MatchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new MatchOptions(1, 1, null, null);
        var matchesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && !Known.Contains(arg))
                return (null, $"unknown option '{arg}'");
            if (arg == "--coverage")
            {
                options = options with { Coverage = true };
                continue;
            }
            if (i + 1 >= args.Count)
                return (
                    null,
                    arg.StartsWith("--", StringComparison.Ordinal)
                        ? $"{arg} needs a value"
                        : $"unexpected argument '{arg}'"
                );
            var value = args[++i];
            switch (arg)
            {
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--matches"
                    when int.TryParse(value, CultureInfo.InvariantCulture, out var count)
                        && count > 0:
                    options = options with { Matches = count };
                    matchesGiven = true;
                    break;
                case "--role" when value is "crew" or "imposter":
                    options = options with
                    {
                        Role = value == "crew" ? PlayRole.Crew : PlayRole.Imposter,
                    };
                    break;
                case "--fps"
                    when int.TryParse(value, CultureInfo.InvariantCulture, out var fps)
                        && fps is > 0 and <= 1000:
                    options = options with { Fps = fps };
                    break;
                case "--shots":
                    options = options with { Shots = value };
                    break;
                case "--course":
                    options = options with { Course = value };
                    break;
                case "--language" when value is "en" or "zh" or "ja":
                    options = options with
                    {
                        Language = value switch
                        {
                            "zh" => Marrowfen.Language.zh_CN,
                            "ja" => Marrowfen.Language.ja,
                            _ => Marrowfen.Language.en,
                        },
                    };
                    break;
                case "--rules":
                    options = options with { Rules = value };
                    break;
                case "--want":
                    options = options with
                    {
                        Wanted = value.Split(',', StringSplitOptions.RemoveEmptyEntries),
                    };
                    break;
                case "--seed" or "--matches" or "--role" or "--fps" or "--language":
                    return (null, $"{arg} cannot be '{value}'");
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        // A coverage run given a number of matches plays at most that many, for the actions alone.
        if (options.Coverage && matchesGiven)
            options = options with { CoverageMatches = options.Matches };
        return (options, null);
    }
}
