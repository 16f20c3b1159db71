using System.Globalization;

namespace Marrowfen.Dev.Autoplay;

public enum PlayRole
{
    Crew,
    Imposter,
}

/// <summary>
/// <c>match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--rules FILE] [--fps N] [--coverage]</c>.
/// With a role, the first match is played in it and the later ones change sides in turn. The rules file holds
/// room settings for the local servers; the game draws <see cref="Fps"/> frames a second of game time; the
/// coverage run plays its own set of matches, or with --matches at most that many of them and asks only for
/// the actions. <c>--want</c> names the mini-game types, by comma, that the player goes for first when a
/// repair holds them: the coverage run's matches are told what is still to be won.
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
    IReadOnlyList<string>? Wanted = null
)
{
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
        "--rules",
        "--fps",
        "--coverage",
        "--want",
    ];

    public const string Usage =
        "usage: ./dev match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--rules FILE] [--fps N] [--coverage] [--want TYPE,...]";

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
                case "--rules":
                    options = options with { Rules = value };
                    break;
                case "--want":
                    options = options with
                    {
                        Wanted = value.Split(',', StringSplitOptions.RemoveEmptyEntries),
                    };
                    break;
                case "--seed" or "--matches" or "--role" or "--fps":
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
