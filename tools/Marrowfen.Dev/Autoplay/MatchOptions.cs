using System.Globalization;

namespace Marrowfen.Dev.Autoplay;

public enum PlayRole
{
    Crew,
    Imposter,
}

/// <summary>
/// <c>match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--fps N]</c>. With a role, the first
/// match is played in it and the later ones change sides in turn. The game draws <see cref="Fps"/> frames a
/// second of game time.
/// </summary>
public sealed record MatchOptions(
    int Seed,
    int Matches,
    PlayRole? Role,
    string? Shots,
    int Fps = 60
)
{
    /// <summary>The role of the match numbered from 1, or null when the dealing is free.</summary>
    public PlayRole? RoleOf(int match) =>
        Role is not { } first ? null
        : match % 2 == 1 ? first
        : first == PlayRole.Crew ? PlayRole.Imposter
        : PlayRole.Crew;

    private static readonly string[] Known = ["--seed", "--matches", "--role", "--shots", "--fps"];

    public const string Usage =
        "usage: ./dev match [--seed N] [--matches N] [--role crew|imposter] [--shots DIR] [--fps N]";

    /// <summary>The options, or null with the reason when they cannot be read.</summary>
    public static (MatchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new MatchOptions(1, 1, null, null);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && !Known.Contains(arg))
                return (null, $"unknown option '{arg}'");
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
                case "--seed" or "--matches" or "--role" or "--fps":
                    return (null, $"{arg} cannot be '{value}'");
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        return (options, null);
    }
}
