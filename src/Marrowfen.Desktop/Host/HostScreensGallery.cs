namespace Marrowfen.Desktop.Host;

/// <summary>The host's own screens over the home page's portrait window, each in the gallery's language.</summary>
internal static class HostScreensGallery
{
    [Gallery("HostLoading", Portrait = true, TextsOnShow = true)]
    private static void Loading(GalleryStage stage) =>
        Screens(stage).ShowLoading(30, "12/40, 3.1MB/9.8MB,420KB/s");

    [Gallery("HostError", Portrait = true, TextsOnShow = true)]
    private static void Error(GalleryStage stage)
    {
        var screens = Screens(stage);
        screens.ShowError(HostTexts.Get(stage.Language, HostTexts.WebDownCaption), () => { });
    }

    [Gallery("HostRoomCodeEntry", Portrait = true, TextsOnShow = true)]
    private static void RoomCodeEntry(GalleryStage stage) =>
        Screens(stage)
            .AskRoomCode(
                HostTexts.Get(stage.Language, HostTexts.NoSuchRoomCaption, "KQ7Z"),
                _ => { }
            );

    [Gallery("HostRoomCode", Portrait = true, TextsOnShow = true)]
    private static void RoomCode(GalleryStage stage) =>
        Screens(stage).ShowRoomCode("KQ7Z", () => { });

    [Gallery("HostTextEntry", Portrait = true, TextsOnShow = true)]
    private static void TextEntry(GalleryStage stage) =>
        Screens(stage)
            .AskText(
                HostTexts.Get(stage.Language, HostTexts.NicknameCaption),
                "Lamplighter42",
                HostTexts.Get(stage.Language, HostTexts.SaveCaption),
                _ => { }
            );

    [Gallery("HostHowToPlay", Portrait = true, TextsOnShow = true)]
    private static void HowToPlay(GalleryStage stage) => Screens(stage).ShowHowToPlay();

    // The meeting's page has the longest caption; the last page's Next reads Close.
    [Gallery("HostCourseMeeting", Portrait = true, TextsOnShow = true)]
    private static void CourseMeeting(GalleryStage stage) => Screens(stage).ShowCourse(3);

    [Gallery("HostCourseWide", TextsOnShow = true)]
    private static void CourseWide(GalleryStage stage) => Screens(stage).ShowCourse(3);

    [Gallery("HostCourseLast", Portrait = true, TextsOnShow = true)]
    private static void CourseLast(GalleryStage stage) =>
        Screens(stage).ShowCourse(HostCourse.Pages.Count - 1);

    [Gallery("HostProfile", Portrait = true, TextsOnShow = true)]
    private static void Profile(GalleryStage stage) =>
        Screens(stage).ShowProfile(stage.Language, "Lamplighter42", _ => { }, () => { });

    [Gallery("HostUserCard", Portrait = true, TextsOnShow = true)]
    private static void UserCard(GalleryStage stage) =>
        Screens(stage).ShowUserCard("Wren17", () => { });

    [Gallery("HostCamera", Portrait = true, TextsOnShow = true)]
    private static void Camera(GalleryStage stage) => Screens(stage).AskCamera(_ => { });

    [Gallery("HostPayment", Portrait = true, TextsOnShow = true)]
    private static void Payment(GalleryStage stage) =>
        Screens(stage)
            .AskPayment(
                HostTexts.Get(stage.Language, HostTexts.DiamondsForCaption, 330, "30.00"),
                _ => { }
            );

    [Gallery("HostWaiting", Portrait = true, TextsOnShow = true)]
    private static void Waiting(GalleryStage stage)
    {
        var screens = Screens(stage);
        screens.ShowHomeOverlay(true, () => { }, () => { }, () => { });
        screens.ShowWaiting(HostTexts.Get(stage.Language, HostTexts.FindingRoomCaption));
    }

    private static KitScreens Screens(GalleryStage stage)
    {
        // The course's pictures come from the content, as in the game.
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        var screens = KitScreens.Create();
        screens.SetLanguage(stage.Language);
        return screens;
    }
}
