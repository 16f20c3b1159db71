/*
 * Checks the text lookup, its language switch and the checker for text tables. The tests feed
 * LanguageTable small in-memory tables through its Loader delegate, or read the shipped folder
 * from disk. Loader, loaded rows and current language are static state, so a replaced Loader takes
 * effect only after Reload and has to be put back at the end. Table and ContentFolder are internal
 * helpers, and other test classes build their tables through Table as well.
 */
using Marrowfen.Rules.Texts;
using R3;

namespace Marrowfen.Game.Tests.Ui;

/// <summary>The display language is process-wide, so every test that switches it runs in this collection.</summary>
[CollectionDefinition(nameof(LanguageCollection), DisableParallelization = true)]
public sealed class LanguageCollection;

[Collection(nameof(LanguageCollection))]
public class LanguageTableTests
{
    /// <summary>
    /// Wraps the rows in one text file named "test" whose area range is 10000 to 10999; the checker
    /// test below relies on both the name and the range.
    /// </summary>
    internal static TextTable Table(params TextRow[] rows) =>
        new([new TextFile("test", [10000, 10999], rows)]);

    [Fact]
    public void Texts_and_the_observable_agree_before_any_setting_arrives()
    {
        Assert.Equal(LanguageTable.Language, LanguageTable.CurrentLanguage.CurrentValue);
    }

    [Fact]
    public void A_pushed_language_reaches_observers_only_when_it_changes()
    {
        // Sets a known start, because the subscription replays the current value at once: zh_CN is
        // heard before any later switch, and the second en adds nothing.
        LanguageTable.SetLanguage(Language.zh_CN);
        var heard = new List<Language>();
        using var _ = LanguageTable.CurrentLanguage.Subscribe(heard.Add);

        LanguageTable.SetLanguage(Language.en);
        LanguageTable.SetLanguage(Language.en);
        LanguageTable.SetLanguage(Language.zh_CN);

        Assert.Equal([Language.zh_CN, Language.en, Language.zh_CN], heard);
    }

    [Fact]
    public void Lookups_pick_the_column_of_the_language_and_restore_line_breaks()
    {
        // Columns after the id are simplified Chinese, traditional Chinese, English and Japanese.
        // Row 1 holds a backslash followed by n, row 2 a real line break, and the repeated id 1
        // shows that the first row wins.
        LanguageTable.Loader = () =>
            Table(
                new("1", "第一行\\n第二行", "第一行\\n第二行", "one\\ntwo", "一\\n二"),
                new("1", "重复", "重複", "duplicate", "重複"),
                new("2", "真\n换行", "", "real\nbreak", "")
            );
        LanguageTable.Reload();
        LanguageTable.SetLanguage(Language.en);

        Assert.Equal("one\ntwo", LanguageTable.GetCurrentLanguageText("1"));
        Assert.Equal("real\nbreak", LanguageTable.GetCurrentLanguageText("2"));
        Assert.Equal("", LanguageTable.GetCurrentLanguageText("3"));
        // GetText returns the stored characters, while GetCurrentLanguageText above turned the
        // same escape into a line break.
        Assert.Equal("一\\n二", LanguageTable.GetText("1", Language.ja));
        Assert.Equal("", LanguageTable.GetText("1", (Language)7));
        LanguageTable.SetLanguage(Language.zh_CN);
        LanguageTable.Loader = LanguageTable.LoadShipped;
        LanguageTable.Reload();
    }

    [Fact]
    public void The_shipped_table_has_every_language_and_matching_placeholders()
    {
        var table = TextTable.LoadFolder(ContentFolder("texts"));
        Assert.NotEmpty(table.Rows);
        Assert.Empty(TextTableCheck.Problems(table));
    }

    [Fact]
    public void The_check_names_a_lost_placeholder_and_a_missing_language()
    {
        // The empty ja text of row 1 is reported twice, as missing and as lacking {0}. Id 1 passes
        // the range check although it lies below 10000; only 20000 is reported.
        var table = Table(
            new("1", "剩余{0}", "剩餘{0}", "left", ""),
            new("10000", "a", "a", "a", "a"),
            new("20000", "b", "b", "b", "b")
        );
        Assert.Equal(
            [
                "texts test 1: no ja text",
                "texts test 1: en placeholders differ from zh ({0})",
                "texts test 1: ja placeholders differ from zh ({0})",
                "texts test 20000: caption outside the area's range 10000-10999",
            ],
            TextTableCheck.Problems(table)
        );
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive root and returns the first content/name
    /// folder found, so it works at any output depth; it throws once no parent is left.
    /// </summary>
    internal static string ContentFolder(string name)
    {
        for (
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            dir is not null;
            dir = dir.Parent
        )
        {
            var candidate = Path.Combine(dir.FullName, "content", name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException($"content/{name}");
    }
}
