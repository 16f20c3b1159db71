/*
 * Builds the node tree of the data terminal and a gallery sample of it. Layout gives each node the
 * name that OnAwake looks up through Find, so a name changed here has to change there as well. The
 * download and upload views take the same place on the board and the panel shows one of them at a
 * time, while the progress bar hangs on the board itself and serves both.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class UploadDownloadPanel
{
    private const string Art = "transfer";

    /// <summary>
    /// A radio-room terminal: a screen with the ship's archive on one side and the shore on the other; the
    /// download view shows a folder to fetch, the upload view a send key, and the bar runs under both.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(UploadDownloadPanel),
            TaskMiniGameType.Upload,
            1240,
            800
        );
        DeviceArt.Picture(board, "terminalImg", Art, "terminal", 1080, 560, 0, 40);
        var download = Kit.Into(board, Kit.Piece("downloadContent", 1000, 520)).At(0, 40);
        // Both folder pictures share one size and place, so swapping which is shown looks like the
        // folder opening.
        DeviceArt.Picture(download, "waitdownloadImg", Art, "folder_wait", 280, 224, 0, 112);
        DeviceArt.Picture(download, "downloadingBgImg", Art, "folder_open", 280, 224, 0, 112);
        Kit.Into(download, Kit.Button("downloadBtn", Tone.Crew, width: 320)).At(0, -196);
        var upload = Kit.Into(board, Kit.Piece("uploadContent", 1000, 520)).At(0, 40);
        DeviceArt.Picture(upload, "shoreImg", Art, "shore", 280, 224, 0, 112);
        Kit.Into(upload, Kit.Button("uploadBtn", Tone.Main, width: 320)).At(0, -196);
        Kit.Into(upload, Kit.Label("uploadTipTxt", "", "label", "Brass", width: 760)).At(0, -150);
        Kit.Into(upload, Kit.Label("uploadRollTxt", "", "small", "Mist", width: 760)).At(0, -194);
        var progress = Kit.Into(board, Kit.Piece("progressBg", 760, 60)).At(0, -40);
        DeviceArt.Picture(progress, "barBg", Art, "bar_back", 760, 60);
        DeviceArt
            .Picture(progress, "progressImg", Art, "bar_fill", 744, 44)
            .Filled(FillMethod.Horizontal, FillOrigin.Left);
        Kit.Into(progress, Kit.Label("progressTxt", "", "number", "Ivory", width: 200)).At(0, 0);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(UploadDownloadPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<UploadDownloadPanel>(
            stage,
            new UploadDownloadData
            {
                gameType = TaskMiniGameType.Upload,
                isDownload = false,
                downloadTime = 4,
            },
            page =>
            {
                // The click handler needs a record with isDownload false, as above. Setting the
                // timer to 2.3 of 4 seconds then puts the bar at about 57 percent.
                page.OnUploadBtnClick();
                page._timer = 2.3f;
            }
        );
}
