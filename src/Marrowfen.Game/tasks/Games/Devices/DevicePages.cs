using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The device pages' path folder and the templates they make at run time.</summary>
public static class DevicePages
{
    public const string Folder = "Marrowfen/Prefabs/UI/UIPanel/";

    /// <summary>Puts a text of the language table on a kit button.</summary>
    public static void Caption(MyButton? button, string textId) =>
        button?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText(textId);

    /// <summary>The objects the shooting range spawns.</summary>
    public static void Register(Templates templates)
    {
        templates.Register(ShootingPanel.PlayerPath, ShootingPanel.PlayerTemplate);
        templates.Register(ShootingPanel.BulletPath, ShootingPanel.BulletTemplate);
        templates.Register(ShootingPanel.EnemyPath, ShootingPanel.EnemyTemplate);
    }
}
