using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Shows a device page on the gallery's stage with a record, then plays it into mid-game.</summary>
public static class DeviceGallery
{
    public static void Show<T>(GalleryStage stage, MiniGameDataBase record, Action<T>? midPlay = null)
        where T : UIPage, new()
    {
        UIPage.ClearAllPage();
        // The gallery's host reads no asset folder of its own; the device pictures sit beside the kit's.
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.Current.ContentRoot);
        DevicePages.Register(stage.Host.Templates);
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
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = 0.6f;
    }
}
