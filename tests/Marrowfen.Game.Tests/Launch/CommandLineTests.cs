/*
 * Checks how the desktop program's arguments become options or a reason for refusal, and how the
 * system culture picks a language. CommandLine.Parse returns a pair: a refusal leaves the options
 * null, and arguments that read well leave the error null.
 */
using System.Globalization;
using Marrowfen.Desktop;

namespace Marrowfen.Game.Tests.Launch;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the exact reason. A missing language gives the same text as an
    /// unknown one. The size 10x10 has the right form and is still refused, so the form alone is
    /// not enough.
    /// </summary>
    public static TheoryData<string[], string> Refused =>
        new()
        {
            { ["--fullscreen"], "unknown option: --fullscreen" },
            { ["--language", "fr"], "--language takes en, zh or ja" },
            { ["--language"], "--language takes en, zh or ja" },
            { ["--size", "big"], "--size takes WIDTHxHEIGHT, for example 1280x720" },
            { ["--size", "10x10"], "--size takes WIDTHxHEIGHT, for example 1280x720" },
            { ["--resources", "package"], "--resources takes updatable" },
            { ["--seed", "seven"], "--seed takes a whole number" },
            { ["--scene"], "--scene needs a scene name" },
            { ["--data"], "--data needs a folder" },
            { ["--server"], "--server needs a connection file" },
            { ["--rules", "no-such-rules.json"], "--rules needs a rules file" },
        };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Arguments_it_cannot_use_are_refused_with_a_reason(string[] args, string reason)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Every_option_together_is_read()
    {
        var (options, error) = CommandLine.Parse([
            "--language",
            "ja",
            "--debug",
            "--scene",
            "MarrowfenTest",
            "--size",
            "1280x720",
            "--data",
            "run",
            "--resources",
            "updatable",
            "--seed",
            "-4",
        ]);

        Assert.Null(error);
        Assert.Equal(Language.ja, options!.Language);
        Assert.True(options.Debug && options.Updatable);
        Assert.Equal("MarrowfenTest", options.Scene);
        Assert.Equal((1280, 720), options.Size);
        // A relative folder comes back as a full path, so it no longer depends on the working
        // directory.
        Assert.Equal(Path.GetFullPath("run"), options.DataDirectory);
        // The value after --seed may start with a dash: -4 is read as a number and not as another
        // option.
        Assert.Equal(-4, options.Seed);
    }

    [Fact]
    public void A_rules_file_is_for_the_local_servers_only()
    {
        // The file has to exist, because --rules refuses a path where there is none.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Equal(file, CommandLine.Parse(["--rules", file]).Options!.RulesFile);
            Assert.Equal(
                "--rules sets up the local servers and cannot go with --server",
                CommandLine.Parse(["--rules", file, "--server", "connection.json"]).Error
            );
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Serve_hands_the_rest_to_the_servers()
    {
        var (options, _) = CommandLine.Parse(["--serve", "--listen", "0.0.0.0"]);
        Assert.True(options!.Serve);
        // The list handed on still begins with --serve itself, and the arguments after it are
        // passed along in order.
        Assert.Equal(["--serve", "--listen", "0.0.0.0"], options.ServeArguments);
    }

    /// <summary>
    /// The language part decides and the region does not: zh-TW gives zh_CN as well. A culture that
    /// is neither Chinese nor Japanese, such as de-DE, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.zh_CN)]
    [InlineData("zh-TW", Language.zh_CN)]
    [InlineData("ja-JP", Language.ja)]
    [InlineData("de-DE", Language.en)]
    [InlineData("en-GB", Language.en)]
    public void The_system_language_picks_chinese_japanese_or_english(
        string culture,
        Language expected
    ) => Assert.Equal(expected, CommandLine.SystemLanguage(CultureInfo.GetCultureInfo(culture)));
}
