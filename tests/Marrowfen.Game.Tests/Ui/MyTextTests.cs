/*
 * Checks how text labels follow the display language: a label given a text id and arguments is
 * rewritten on each switch, while one without an id is left alone. Each test starts in zh_CN with
 * a two-row table loaded by the constructor, and Dispose puts language and loader back because
 * both are process-wide.
 */
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class MyTextTests : IDisposable
{
    private readonly PageFixture _ui = new();

    public MyTextTests()
    {
        LanguageTable.SetLanguage(Language.zh_CN);
        LanguageTable.Loader = () =>
            LanguageTableTests.Table(
                new("117", "房间号：{0}", "房間號：{0}", "Room code: {0}", "ルームコード：{0}"),
                new(
                    "136",
                    "任务进度：{0}/{1}",
                    "任務進度：{0}/{1}",
                    "Tasks: {0}/{1}",
                    "タスク進捗：{0}/{1}"
                )
            );
        LanguageTable.Reload();
    }

    public void Dispose()
    {
        LanguageTable.SetLanguage(Language.zh_CN);
        LanguageTable.Loader = LanguageTable.LoadShipped;
        LanguageTable.Reload();
        _ui.Dispose();
    }

    /// <summary>
    /// Makes a label the way a template would: font lock and starting text are set first, then one
    /// engine step passes before the test uses it.
    /// </summary>
    private MyText Label(bool lockFont = false, string templateText = "")
    {
        var node = Labels.Label("label");
        node.Get<TextInfo>()!.isLockFont = lockFont;
        var label = node.Get<MyText>()!;
        label.text = templateText;
        _ui.Host.Step();
        return label;
    }

    [Fact]
    public void Changing_the_language_rewrites_open_labels_and_keeps_their_arguments()
    {
        var room = Label();
        var tasks = Label();
        room.SetText("117", "ABCD");
        tasks.SetText("136", "3", "8");
        Assert.Equal("房间号：ABCD", room.text);

        // No label is touched here; the switch alone formats the new language's text with the
        // arguments kept from SetText.
        LanguageTable.SetLanguage(Language.en);
        Assert.Equal("Room code: ABCD", room.text);
        Assert.Equal("Tasks: 3/8", tasks.text);

        LanguageTable.SetLanguage(Language.ja);
        Assert.Equal("ルームコード：ABCD", room.text);
    }

    [Fact]
    public void Labels_without_an_id_keep_their_text_and_a_missing_id_shows_nothing()
    {
        var fixedText = Label(templateText: "Marrowfen");
        var cleared = Label();
        // Clear drops the link to id 117 but not the shown text, so the label still reads Chinese
        // after the switch to English.
        cleared.SetText("117", "ABCD");
        cleared.Clear();
        var missing = Label();
        // Id 999 is not in the table, which yields an empty text rather than an error.
        missing.SetText("999");

        LanguageTable.SetLanguage(Language.en);

        Assert.Equal("Marrowfen", fixedText.text);
        Assert.Equal("房间号：ABCD", cleared.text);
        Assert.Equal("", missing.text);
    }

    [Fact]
    public void Japanese_brings_its_font_for_good_unless_the_label_keeps_its_own()
    {
        var free = Label();
        var locked = Label(lockFont: true);
        // Going through Japanese and on to English shows that the font, once swapped, is not
        // swapped back. The locked label still has its initial empty font name.
        LanguageTable.SetLanguage(Language.ja);
        LanguageTable.SetLanguage(Language.en);

        Assert.Equal(MyText.JapaneseFont, free.font);
        Assert.Equal("", locked.font);
    }

    [Fact]
    public void A_text_needing_more_arguments_than_given_fails_and_keeps_the_old_text()
    {
        var label = Label();
        label.SetText("117", "ABCD");
        // Text 136 needs {0} and {1} but gets one argument. The exception reaches the caller, and
        // the label still shows the result of the previous call.
        Assert.Throws<FormatException>(() => label.SetText("136", "3"));
        Assert.Equal("房间号：ABCD", label.text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var label = Label();
        label.SetText("117", "ABCD");
        // After the node is destroyed the label object can still be read, so the test can see that
        // the switch left its text, id and arguments as they were.
        label.Node.DestroyNow();
        LanguageTable.SetLanguage(Language.en);
        Assert.Equal("房间号：ABCD", label.text);
        Assert.Equal("id:117  arg0:ABCD  arg1:  arg2:", label.textInfo.ToString());
    }
}
