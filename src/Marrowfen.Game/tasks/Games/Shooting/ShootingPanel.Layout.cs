using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class ShootingPanel
{
    internal const string Art = "shooting";
    private const float FieldWidth = Columns * ColumnWidth;
    private const float FieldHeight = 600;

    /// <summary>
    /// A target-practice screen in the drill room: the play field in the middle, a hit counter on one side
    /// with the boats still afloat, and the steering stick below.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(ShootingPanel),
            TaskMiniGameType.Shooting,
            1300,
            880
        );
        DeviceArt.Picture(board, "consoleImg", Art, "console", 560, 720, 0, 0);
        var field = DeviceArt.Picture(board, "Game", Art, "field", FieldWidth, FieldHeight, 0, 40);
        field.Add<UIMask>();
        var stick = DeviceArt.Picture(board, "Stick", Art, "console", 120, 120, 0, -310);
        stick.Get<Image>()!.Sprite = StickSprite(UISpritePath.ShootingStickCenter);
        DeviceArt.Caption(board, "hitsTxt", "13647", 300, 440, 200, "label", "Mist");
        Kit.Into(board, Kit.Label("Score", "0", "title", "Brass", width: 200)).At(440, 130);
        DeviceArt.Caption(board, "goalTxt", "13648", 300, 440, 60, "small", "Mist");
        var strip = Kit.Into(board, Kit.Piece("Enemies", 300, 320)).At(-440, 20);
        strip.Add<UIMask>();
        var grid = strip.Add<GridLayout>();
        grid.CellSize = new(52, 40);
        grid.Spacing = new(8, 8);
        grid.Columns = 5;
        // As wide as the boats above it, and wrapped, so a long hint never runs into the console.
        var steer = DeviceArt.Caption(board, "steerTxt", "13649", 300, -440, -250, "small", "Mist");
        steer.Get<Label>()!.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        steer.R().SizeDelta = new(300, 80);
        return GameLayout.Adopt(root);
    }

    internal static Node PlayerTemplate()
    {
        var node = Kit.Piece("Player", 60, 40);
        DeviceArt.Picture(node, "shipImg", Art, "ship", 60, 40);
        var player = node.Add<ShootingPlayer>();
        // The stock speed would crawl across the field; the ship crosses it in about a second.
        player.Speed = 360;
        player.FireTime = 0.25f;
        return node;
    }

    internal static Node BulletTemplate()
    {
        var node = Kit.Piece("Bullet", 10, 24);
        DeviceArt.Picture(node, "bulletImg", Art, "bullet", 10, 24);
        node.Add<ShootingBullet>().Speed = 900;
        return node;
    }

    internal static Node EnemyTemplate()
    {
        var node = Kit.Piece("Enemy", 52, 40);
        DeviceArt.Picture(node, "enemyImg", Art, "enemy", 52, 40);
        node.Add<ShootingEnemy>();
        return node;
    }

    [Gallery(nameof(ShootingPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<ShootingPanel>(
            stage,
            new ShootingData { gameType = TaskMiniGameType.Shooting },
            page =>
            {
                for (var i = 0; i < 9; i++)
                    page.CreateAndMoveEnemys();
                page.currentScore = 7;
                page.ShowScore();
                page.OnPlayerMove(ShootingPlayer.MoveDir.left);
                page.OnPlayerFireBullet();
                if (page.shootingEnemies.Count > 0)
                    page.shootingEnemies[0].OnEnemyDead();
            }
        );
}
