/*
 * Turns the program's arguments into an immutable DesktopOptions record, or into a message saying
 * why they cannot be used. Parse walks the list once from left to right and swaps the record for a
 * changed copy at each option, so a repeated option keeps its last value and the first bad
 * argument ends the walk. ParseSize does the same kind of check for the window size and reports
 * failure as null, which Parse turns into its message. SystemLanguage takes no part in the walk:
 * GameProcess hands its result to the host beside the language chosen here, which may be null.
 */
using System.Globalization;

namespace Marrowfen.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public bool Sampler { get; init; }
    /// <summary>
    /// Null when the option was not given, which is different from choosing English: the host
    /// receives the null together with the system's language.
    /// </summary>
    public Language? Language { get; init; }
    public bool Debug { get; init; }
    public string? Scene { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Selects the framework's updatable resource mode in GameProcess; otherwise the packaged
    /// resources are used.
    /// </summary>
    public bool Updatable { get; init; }
    public bool Serve { get; init; }
    /// <summary>
    /// When set, GameProcess starts no servers and reads the connection from this file instead.
    /// </summary>
    public string? ServerFile { get; init; }
    /// <summary>
    /// Null leaves the local servers without a seed, while the host then takes its own from the
    /// tick count.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The most frames a second the window draws (0 is the game's own cap).</summary>
    public int FrameLimit { get; init; }

    /// <summary>A rules file for the local servers: settings, and a fixed dealing for rehearsals.</summary>
    public string? RulesFile { get; init; }

    /// <summary>A picture or a folder of pictures played as the camera.</summary>
    public string? CameraPath { get; init; }

    /// <summary>Everything after --serve goes to the serving command unchanged.</summary>
    public string[] ServeArguments { get; init; } = [];
}

public static class CommandLine
{
    public const string Usage = """
        usage: Marrowfen.Desktop [options]
          --language en|zh|ja   display language (otherwise the system's, until chosen in the profile)
          --debug               debug logging and the debug switches of the module
          --scene NAME          open a scene by name once home is reached (MarrowfenTest is the lobby)
          --size WxH            window size in pixels
          --data DIR            keep settings, logs and crash reports under DIR
          --resources updatable download resource packs from the content network
          --serve               run only the servers, without a window
            --listen ADDRESS    with --serve: the IPv4 address others join on (this machine only otherwise)
          --server FILE         join the servers described by FILE instead of starting local ones
          --seed N              fix the servers' dealing and the robots' choices
          --fps N               draw at most N frames a second (the game plays at its own pace)
          --rules FILE          room settings for the local servers, overriding the defaults
          --camera PATH         play a picture, or a folder of pictures, as the camera
          --sampler             the renderer's sample scene
          --help                this list
        """;

    /// <summary>The options, or the reason the arguments cannot be used.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves i past it, so the loop does not read a value as an
            // option. With "--fps 60" at i = 0 it returns "60" and leaves i at 1, and the loop
            // goes on at 2. At the end of the list it returns null and i stays put, so each caller
            // has to handle a missing value.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--serve":
                    // Returns at once, so nothing after this argument is checked here, nor is the
                    // rule about --rules and --server below. The copy holds the whole list, with
                    // --serve itself and whatever came before it.
                    return (options with { Serve = true, ServeArguments = [.. args] }, null);
                case "--sampler":
                    options = options with { Sampler = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--language":
                    // Matching is exact, so "EN" is refused, and a missing value falls into the
                    // same null arm as an unknown one.
                    var language = Value() switch
                    {
                        "en" => Marrowfen.Language.en,
                        "zh" => Marrowfen.Language.zh_CN,
                        "ja" => Marrowfen.Language.ja,
                        _ => (Language?)null,
                    };
                    if (language is null)
                        return (null, "--language takes en, zh or ja");
                    options = options with { Language = language };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene)
                        return (null, "--scene needs a scene name");
                    options = options with { Scene = scene };
                    break;
                case "--size":
                    if (ParseSize(Value()) is not { } size)
                        return (null, "--size takes WIDTHxHEIGHT, for example 1280x720");
                    options = options with { Size = size };
                    break;
                case "--data":
                    if (Value() is not { Length: > 0 } data)
                        return (null, "--data needs a folder");
                    // Made absolute against the current directory now, so a later change of
                    // directory cannot move it.
                    options = options with { DataDirectory = Path.GetFullPath(data) };
                    break;
                case "--resources":
                    if (Value() != "updatable")
                        return (null, "--resources takes updatable");
                    options = options with { Updatable = true };
                    break;
                case "--server":
                    if (Value() is not { Length: > 0 } file)
                        return (null, "--server needs a connection file");
                    options = options with { ServerFile = Path.GetFullPath(file) };
                    break;
                case "--seed":
                    // A minus sign is accepted, so -5 is a valid seed; spaces, separators and
                    // values outside the int range are not. A missing value arrives as null and
                    // fails the same way.
                    if (
                        !int.TryParse(
                            Value(),
                            NumberStyles.AllowLeadingSign,
                            CultureInfo.InvariantCulture,
                            out var seed
                        )
                    )
                        return (null, "--seed takes a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--fps":
                    // Digits only, so "+30" and "30.5" fail. Zero is refused too, which leaves a
                    // FrameLimit of 0 to mean that the option was not given.
                    if (
                        !int.TryParse(
                            Value(),
                            NumberStyles.None,
                            CultureInfo.InvariantCulture,
                            out var fps
                        )
                        || fps < 1
                    )
                        return (null, "--fps takes a whole number of frames a second");
                    options = options with { FrameLimit = fps };
                    break;
                case "--rules":
                    // File.Exists is false for a folder, so a folder is refused here as well as a
                    // missing file.
                    if (Value() is not { Length: > 0 } rules || !File.Exists(rules))
                        return (null, "--rules needs a rules file");
                    options = options with { RulesFile = Path.GetFullPath(rules) };
                    break;
                case "--camera":
                    // Only an empty or missing value is refused; whether the path exists is not
                    // checked at this point.
                    if (Value() is not { Length: > 0 } camera)
                        return (null, "--camera needs a picture or a folder of pictures");
                    options = options with { CameraPath = Path.GetFullPath(camera) };
                    break;
                default:
                    return (null, $"unknown option: {arg}");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (options is { RulesFile: not null, ServerFile: not null })
            return (null, "--rules sets up the local servers and cannot go with --server");
        return (options, null);
    }

    /// <summary>
    /// Reads "1280x720" as (1280, 720), with either case of x. Null text gives no parts and
    /// "1280x720x2" gives three, so both return null, as does a side outside 320 to 8192 for the
    /// width or 240 to 8192 for the height.
    /// </summary>
    private static (int, int)? ParseSize(string? text)
    {
        var parts = text?.Split('x', 'X') ?? [];
        if (
            parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 8192
            && h is >= 240 and <= 8192
        )
            return (w, h);
        return null;
    }

    /// <summary>The system's language: Chinese and Japanese are followed, anything else is English.</summary>
    public static Language SystemLanguage(CultureInfo culture) =>
        culture.TwoLetterISOLanguageName switch
        {
            "zh" => Marrowfen.Language.zh_CN,
            "ja" => Marrowfen.Language.ja,
            _ => Marrowfen.Language.en,
        };
}
