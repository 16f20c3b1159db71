/*
 * Checks the click, selection and picture behaviour of the game's widgets on nodes built in code.
 * PageFixture supplies the host and records each sound played as a name and volume, which the
 * button and radio group tests read back. Several widgets keep static state, such as the idle
 * time, the picture loader and the current language. The tests that change the loader or the
 * language put it back in a finally block, so that a failed assertion does not leak into the next
 * test.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Ui;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the
/// current language is static.
/// </summary>
[Collection(nameof(LanguageCollection))]
public sealed class WidgetTests : IDisposable
{
    private readonly PageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The texture is 2 pixels wide, a size none of the files written by the language test has, so
    /// a width of 2 there means the picture was not replaced.
    /// </summary>
    private static Sprite Picture(string name) => new(new Texture2D(2, 2), name: name);

    private static MyButton Button(string name = "btn", Node? parent = null) =>
        Labels.IconButton(name, parent).Get<MyButton>()!;

    [Theory]
    [InlineData(ButtonInfo.DefaultClick, 1)]
    [InlineData(ButtonInfo.Silent, 0)]
    public void A_click_plays_its_sound_unless_silenced_and_always_resets_the_idle_time(
        string sound,
        int played
    )
    {
        var button = Button();
        button.buttonInfo.buttonAudioName = sound;
        var handled = 0;
        button.SetOnClickListener(() => handled++);
        // Any value other than 0 works here; it makes the reset by the click visible.
        MyButton.NoOperateTime = 42;

        button.Click();

        Assert.Equal(played, _ui.Sounds.Count(s => s == (ButtonInfo.DefaultClick, 0.7f)));
        Assert.Equal((0f, 1), (MyButton.NoOperateTime, handled));
    }

    [Fact]
    public void A_copied_button_plays_its_sound_and_runs_the_handler_given_to_the_copy()
    {
        var sample = Button("sample");
        var sampleTaps = 0;
        sample.SetOnClickListener(() => sampleTaps++);
        // The sample already has its listener when it is cloned, so the counts (0, 1) show that a
        // click on the copy runs only the handler given to the copy.
        var copy = Node.Clone(sample.Node).Get<MyButton>()!;
        var copyTaps = 0;
        copy.SetOnClickListener(() => copyTaps++);

        copy.Click();

        Assert.Equal((0, 1), (sampleTaps, copyTaps));
        Assert.Single(_ui.Sounds, s => s == (ButtonInfo.DefaultClick, 0.7f));
    }

    [Fact]
    public void Interactable_swaps_pictures_only_when_both_are_set()
    {
        var node = new Node("btn");
        var image = node.Add<Image>();
        node.Add<ButtonInfo>();
        var button = node.Add<MyButton>();
        var original = Picture("plain");
        image.Sprite = original;
        button.SetSelectImg(Picture("on"));
        // Only the selected picture is set at this point, so the image must keep the sprite it
        // had.
        button.SetInteractable(false);
        Assert.Same(original, image.Sprite);

        button.SetUnSelectImg(Picture("off"));
        button.SetInteractable(false);
        Assert.Equal("off", image.Sprite!.Name);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_radio_group_reports_each_change_once_and_ignores_a_second_click_on_the_choice()
    {
        var group = new Node("group").Add<ToggleGroup>();
        var a = Item("A", group.Node);
        var b = Item("B", group.Node);
        // The group collects the items already under it, so both must exist before this call.
        group.addAllChildrenToggleItem(false);
        var log = new List<string>();
        a.onSelectedClick.AddListener(() => log.Add("A on"));
        a.onUnSelectedClick.AddListener(() => log.Add("A off"));
        b.onSelectedClick.AddListener(() => log.Add("B on"));
        group.mToggleSelectedEvent.AddListener(n => log.Add("group " + n.Name));
        group.mToggleUnSelectedEvent.AddListener(n => log.Add("group left " + n.Name));

        // The click selects the item itself, and the group selects it once more.
        a.mButton!.Click();
        // Sorting the log leaves the order of the events open; the one order that counts, the old
        // item switching off before the group reports the new one, is checked separately below.
        Assert.Equal(["A on", "A on", "group A"], log.Order());
        log.Clear();
        b.mButton!.Click();
        Assert.Equal(["A off", "B on", "B on", "group B", "group left A"], log.Order());
        Assert.True(log.IndexOf("A off") < log.IndexOf("group B"));
        log.Clear();
        b.mButton.Click();
        // The item still selects itself on the click, which gives the single entry; the group sees
        // that its choice is unchanged and adds nothing.
        Assert.Equal(["B on"], log);
    }

    [Fact]
    public void The_default_choice_at_start_makes_no_sound_and_keeps_its_sound_name()
    {
        var group = new Node("group").Add<ToggleGroup>();
        var item = Item("A", group.Node);
        group.defaultItem = item;
        group.initWithChildItem = true;

        // The group makes its default choice during this step, so the default item and the flag
        // have to be set before it.
        _ui.Host.Step();

        Assert.Same(item, group.curItem);
        Assert.Empty(_ui.Sounds);
        Assert.Equal(ButtonInfo.DefaultClick, item.buttonInfo!.buttonAudioName);
    }

    [Fact]
    public void Only_the_latest_picture_request_is_shown()
    {
        var answers = new Dictionary<string, Action<Sprite>>();
        var previous = MyImage.Loader;
        // This loader answers nothing by itself. It keeps each reply under its address, so the
        // test decides when and in which order the pictures arrive.
        MyImage.Loader = (url, reply) => answers[url] = reply;
        try
        {
            var node = new Node("head");
            var image = node.Add<MyImage>();
            image.Bind(node.Add<Image>(), Picture("default"));
            var called = new List<string>();
            image.LoadImage("u1", s => called.Add("u1"));
            image.LoadImage("u2", s => called.Add("u2"));

            // The newer request is answered first and the older one late. The late answer must
            // neither replace the picture nor run its callback.
            answers["u2"](Picture("second"));
            answers["u1"](Picture("first"));

            Assert.Equal("second", image.bindImage!.Sprite!.Name);
            Assert.Equal(["u2"], called);
        }
        finally
        {
            MyImage.Loader = previous;
        }
    }

    /// <summary>
    /// The width names the source: 2 is the untouched picture, 3 the English one under Compression,
    /// which wins over the plain English one of width 4, and 5 the Japanese one.
    /// </summary>
    [Theory]
    [InlineData(Language.zh_CN, 2)]
    [InlineData(Language.en, 3)]
    [InlineData(Language.ja, 5)]
    public void A_page_built_in_english_or_japanese_takes_the_language_pictures(
        Language language,
        int width
    )
    {
        var folder = Directory.CreateTempSubdirectory("marrowfen-foreign").FullName;
        try
        {
            // Each candidate has its own size, so the picture shown tells which one was found.
            Write(folder, "Foreign/en/Compression/icon_a.png", Png(3));
            Write(folder, "Foreign/en/icon_a.png", Png(4));
            Write(folder, "Foreign/ja/icon_a.png", Png(5));
            _ui.Host.Assets = new Engine.Assets.FolderAssetSource(folder);
            LanguageTable.SetLanguage(language);
            var page = new Node("page");
            var image = new Node("icon", page).Add<Image>();
            image.Sprite = Picture("icon_a");

            // The result is read straight after this call with no engine step between, so the
            // image, the asset folder and the language must all be in place before the component
            // is added.
            page.Add<ImageReplace>();

            Assert.Equal(width, image.Sprite!.Texture.Width);
            Assert.Equal("icon_a", image.Sprite.Name);
        }
        finally
        {
            LanguageTable.SetLanguage(Language.zh_CN);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The buffer holds four bytes per pixel, all zero, since only the size matters: size 3 needs 3
    /// * 3 * 4 = 36 bytes.
    /// </summary>
    private static byte[] Png(int size) =>
        Engine.Imaging.ImageCodec.EncodePng(size, size, new byte[size * size * 4]);

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static ToggleItem Item(string name, Node parent)
    {
        var node = Labels.IconButton(name, parent);
        return node.Add<ToggleItem>();
    }
}
