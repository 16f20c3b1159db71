/*
 * Checks which resource version the built-in data settles on and which captions the framework's
 * localization finds in the default dictionary. Both are built straight from text, without an
 * engine or a harness. Text that is missing or cannot be read raises no error: the version becomes
 * 0 and a key comes back as its own caption.
 */
using GameFramework;

namespace Marrowfen.Game.Tests.Launch;

public sealed class BuiltinDataTests
{
    /// <summary>
    /// In the first row both texts hold a version, and 30 from the build information wins over 7.
    /// </summary>
    [Theory]
    [InlineData("""{"InternalResourceVersion":30}""", """{"InternalResourceVersion":7}""", 30)]
    [InlineData("", """{"InternalResourceVersion":7}""", 7)]
    [InlineData("", "", 0)]
    [InlineData("", "not a version", 0)]
    public void The_base_version_comes_from_the_build_information_else_the_base_version_text(
        string buildInfo,
        string baseVersion,
        int expected
    )
    {
        var data = new BuiltinDataComponent(buildInfo, baseVersion);
        data.InitBuildInfo();

        Assert.Equal(expected, data.BaseResourceVersion);
    }

    [Theory]
    [InlineData(FrameworkLanguage.ChineseSimplified, "Console", "控制台")]
    [InlineData(FrameworkLanguage.ChineseTraditional, "Console", "控制臺")]
    [InlineData(FrameworkLanguage.English, "Console", "Console")]
    [InlineData(FrameworkLanguage.English, "Network", "Network")]
    public void Framework_captions_come_from_the_default_dictionary_in_the_framework_language(
        FrameworkLanguage language,
        string key,
        string caption
    )
    {
        var localization = new LocalizationComponent(() => BuiltinDataComponent.DefaultDictionary)
        {
            Language = language,
        };

        Assert.Equal(caption, localization.GetString(key));
    }

    [Fact]
    public void A_dictionary_that_does_not_read_leaves_every_key_as_it_is() =>
        Assert.Equal("Console", new LocalizationComponent(() => "{").GetString("Console"));
}
