namespace Marrowfen.Desktop.Host;

/// <summary>
/// The how-to-play course: a page for each thing a new player meets, in the order a match brings them, each a
/// picture of the running game with its heading and caption. The pictures lie in the content under the
/// display language's folder, so the game's own captions in them speak the player's language too.
/// </summary>
public static class HostCourse
{
    /// <summary>A page: its picture's name and the ids of its heading and caption.</summary>
    public sealed record Page(string Picture, string Title, string Caption);

    public static readonly IReadOnlyList<Page> Pages =
    [
        new("role", HostTexts.CourseRoleHeadingCaption, HostTexts.CourseRoleCaption),
        new("tasks", HostTexts.CourseTasksHeadingCaption, HostTexts.CourseTasksCaption),
        new("minigame", HostTexts.CourseMiniGameHeadingCaption, HostTexts.CourseMiniGameCaption),
        new("vote", HostTexts.CourseVoteHeadingCaption, HostTexts.CourseVoteCaption),
        new("kill", HostTexts.CourseKillHeadingCaption, HostTexts.CourseKillCaption),
        new("sabotage", HostTexts.CourseSabotageHeadingCaption, HostTexts.CourseSabotageCaption),
        new("vent", HostTexts.CourseVentHeadingCaption, HostTexts.CourseVentCaption),
    ];

    /// <summary>The content path of a page's picture in the language.</summary>
    public static string PicturePath(Language language, string picture) =>
        $"Course/{LanguageFolder(language)}/{picture}.png";

    /// <summary>The folder a language's pictures keep to.</summary>
    public static string LanguageFolder(Language language) =>
        language switch
        {
            Language.zh_CN => "zh",
            Language.ja => "ja",
            _ => "en",
        };
}
