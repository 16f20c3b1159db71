using System.Globalization;

namespace Marrowfen.Desktop.Host;

/// <summary>
/// The host's captions, which live in the game's language table under ids of their own, and the display
/// language they are shown in.
/// </summary>
public static class HostTexts
{
    public const string StartErrorCaption = "20000";
    public const string WebDownCaption = "20001";
    public const string StartFailedCaption = "20002";
    public const string StartFailedWhyCaption = "20003";
    public const string RetryCaption = "20004";
    public const string EnterTextCaption = "20005";
    public const string OkCaption = "20006";
    public const string CancelCaption = "20007";
    public const string JoinRoomCaption = "20008";
    public const string RoomCodeCaption = "20009";
    public const string JoinCaption = "20010";
    public const string NoSuchRoomCaption = "20011";
    public const string InviteCaption = "20012";
    public const string InviteCodeCaption = "20013";
    public const string HowToPlayCaption = "20014";
    public const string ProfileCaption = "20016";
    public const string LanguageIsCaption = "20017";
    public const string RenameCaption = "20018";
    public const string PlayerCaption = "20019";
    public const string CloseCaption = "20020";
    public const string ReportCaption = "20021";
    public const string CameraCaption = "20022";
    public const string CameraAskCaption = "20023";
    public const string DenyCaption = "20024";
    public const string AllowCaption = "20025";
    public const string TopUpCaption = "20026";
    public const string DiamondsForCaption = "20027";
    public const string PretendPaymentCaption = "20028";
    public const string PayCaption = "20029";
    public const string LobbyCaption = "20030";
    public const string FindingRoomCaption = "20031";
    public const string NoRoomCaption = "20032";
    public const string RoomNotMadeCaption = "20033";
    public const string CentreDownCaption = "20034";
    public const string SignInFailedCaption = "20035";
    public const string RenameFailedCaption = "20036";
    public const string NicknameCaption = "20037";
    public const string SaveCaption = "20038";
    public const string PicturePathCaption = "20039";
    public const string OpenCaption = "20040";
    public const string FacePhotoCaption = "20041";
    public const string JoinAnotherCaption = "20042";
    public const string FaceBroadcastCaption = "20043";
    public const string BackCaption = "20060";
    public const string NextCaption = "20061";
    public const string CourseRoleHeadingCaption = "20062";
    public const string CourseRoleCaption = "20063";
    public const string CourseTasksHeadingCaption = "20064";
    public const string CourseTasksCaption = "20065";
    public const string CourseMiniGameHeadingCaption = "20066";
    public const string CourseMiniGameCaption = "20067";
    public const string CourseVoteHeadingCaption = "20068";
    public const string CourseVoteCaption = "20069";
    public const string CourseKillHeadingCaption = "20070";
    public const string CourseKillCaption = "20071";
    public const string CourseSabotageHeadingCaption = "20072";
    public const string CourseSabotageCaption = "20073";
    public const string CourseVentHeadingCaption = "20074";
    public const string CourseVentCaption = "20075";

    /// <summary>The caption in the language, its placeholders filled in order.</summary>
    public static string Get(Language language, string id, params object?[] args)
    {
        var text = LanguageTable
            .GetText(id, language)
            .Replace("\\n", "\n", StringComparison.Ordinal);
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }

    /// <summary>Each language by its own name, as a player looking for theirs reads it.</summary>
    public static string LanguageName(Language language) =>
        language switch
        {
            Language.zh_CN => "中文",
            Language.ja => "日本語",
            _ => "English",
        };

    /// <summary>The font forms of the language: Japanese glyphs differ from the Chinese default.</summary>
    public static string? FontLanguage(Language language) => language == Language.ja ? "ja" : null;
}
