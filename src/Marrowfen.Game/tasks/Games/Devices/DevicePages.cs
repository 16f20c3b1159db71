using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The templates of the device pages, registered under their page paths.</summary>
public static class DevicePages
{
    public const string Folder = "Marrowfen/Prefabs/UI/UIPanel/";

    /// <summary>Puts a text of the language table on a kit button.</summary>
    public static void Caption(MyButton? button, string textId) =>
        button?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText(textId);

    public static void Register(Templates templates)
    {
        templates.Register(AdjustTemperaturePanel.Path, AdjustTemperaturePanel.Layout);
        templates.Register(OpenAirConPanel.Path, OpenAirConPanel.Layout);
        templates.Register(UploadDownloadPanel.Path, UploadDownloadPanel.Layout);
        templates.Register(FillOilPanel.Path, FillOilPanel.Layout);
        templates.Register(O2FillerPanel.Path, O2FillerPanel.Layout);
        templates.Register(InjectWaterPanel.Path, InjectWaterPanel.Layout);
        templates.Register(RotateSteamPanel.Path, RotateSteamPanel.Layout);
        templates.Register(CalibrateDistributorPanel.Path, CalibrateDistributorPanel.Layout);
        templates.Register(EngineTelegraphPanel.Path, EngineTelegraphPanel.Layout);
        templates.Register(EmptyTrashPanel.Path, EmptyTrashPanel.Layout);
        templates.Register(FindStarPanel.Path, FindStarPanel.Layout);
        templates.Register(CookingPanel.Path, CookingPanel.Layout);
        templates.Register(VendingMachinePanel.Path, VendingMachinePanel.Layout);
        templates.Register(PlayPianoPanel.Path, PlayPianoPanel.Layout);
        templates.Register(AdjustDirectionPanel.Path, AdjustDirectionPanel.Layout);
        templates.Register(CleanRubbishPanel.Path, CleanRubbishPanel.Layout);
        templates.Register(ShootingPanel.Path, ShootingPanel.Layout);
        templates.Register(ShootingPanel.PlayerPath, ShootingPanel.PlayerTemplate);
        templates.Register(ShootingPanel.BulletPath, ShootingPanel.BulletTemplate);
        templates.Register(ShootingPanel.EnemyPath, ShootingPanel.EnemyTemplate);
    }
}
