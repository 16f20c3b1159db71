/*
 * Goes through the pages of HostCourse once per listed language and checks that each picture
 * exists in the content folder beside the test binaries, decodes, and is exactly 16:9.
 */
using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Imaging;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>The course's pictures ship with the game, a picture of the game's 16:9 window for every page.</summary>
public sealed class HostCourseTests
{
    public static TheoryData<Language> Languages => [Language.en, Language.zh_CN, Language.ja];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_page_has_its_picture_in_the_language(Language language)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var page in HostCourse.Pages)
        {
            var path = Path.Combine(content, HostCourse.PicturePath(language, page.Picture));
            Assert.True(File.Exists(path), $"no picture {path}");
            var picture = ImageCodec.Decode(File.ReadAllBytes(path));
            Assert.NotNull(picture);
            // Cross-multiplied so that no division rounds: 1280x720 gives 11520 on both sides,
            // while 1366x768 gives 12288 against 12294 and fails.
            Assert.Equal(16 * picture.Height, 9 * picture.Width);
        }
    }
}
