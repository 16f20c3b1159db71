/*
 * Closes the open pages, silences the task sounds, puts a backdrop on the gallery stage, opens
 * page T there with the record and hands the live page to midPlay to be posed.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Shows a device page on the gallery's stage with a record, then plays it into mid-game.</summary>
public static class DeviceGallery
{
    public static void Show<T>(
        GalleryStage stage,
        MiniGameDataBase record,
        Action<T>? midPlay = null
    )
        where T : UIPage, new()
    {
        UIPage.ClearAllPage();
        TaskSound.Player = (_, _, _) => { };
        TaskSound.Stopper = _ => { };
        MiniGamePages.Register(stage.Host.Templates);
        UIPage.AttachOverride = stage.Root;
        PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));
        record.subTaskInfo ??= new SubTaskInfo();
        try
        {
            UIPage.ShowPage<T>(record);
            if (UIPage.GetPage<T>() is { } page)
                midPlay?.Invoke(page);
        }
        finally
        {
            // The override is static, so it is cleared even when opening or posing throws;
            // otherwise it would outlive this call.
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = 0.6f;
    }
}
