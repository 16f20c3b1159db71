/*
 * Runs the shooting drill on two clocks: a half-second timer adds boats and steps them down, while
 * UpdateGame, once a frame, tests hits and then moves shots and ship. A hit boat leaves play at
 * once but scores a tenth of a second later through Hit and OnEnemyDead, which ends in GameWin at
 * the winning score. Active builds a round and OnHiding tears it down, so the page can be
 * reopened. Ship, boats and tally pictures are destroyed with the round, whereas shots go back to
 * a pool.
 */
using System.Globalization;
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The lifeboat drill: a small shooter. The ship fires on its own; the player steers it by dragging left or
/// right. Every half second a new target boat enters at the top and all step down; twenty hits win.
/// </summary>
public sealed partial class ShootingPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(ShootingPanel);
    public const string PlayerPath = "Marrowfen/Prefabs/UI/ShootingGame/Player.prefab";
    public const string BulletPath = "Marrowfen/Prefabs/UI/ShootingGame/Bullet.prefab";
    public const string EnemyPath = "Marrowfen/Prefabs/UI/ShootingGame/Enemy.prefab";
    public const int WinningScore = 20;
    public const float moveInterval = 0.5f;
    /// <summary>
    /// Seven columns of 60 make the 420 width that the layout gives the field.
    /// </summary>
    private const int Columns = 7;
    private const float ColumnWidth = 60;
    private const float EnemyStep = 40;
    /// <summary>
    /// In the 600-high field a boat is made at 280 and has stepped to 240 by the end of that tick.
    /// Its tenth step leaves it at -120; the eleventh takes it to -160, below this floor, and
    /// removes it.
    /// </summary>
    private const float EnemyFloor = -140;

    private readonly List<ShootingEnemy> shootingEnemies = [];
    private readonly List<ShootingBullet> shootingBullets = [];
    /// <summary>
    /// Idle shots, inactive and parented to the page rather than the field, so they outlive a
    /// round.
    /// </summary>
    private readonly Stack<ShootingBullet> bulletPool = new();
    /// <summary>
    /// Nodes that ResetPanel must destroy. Shots stay out of it because they are reused; whoever
    /// destroys a node earlier also takes it off this list.
    /// </summary>
    private readonly List<Node> created = [];
    /// <summary>
    /// Timers of boats that are exploding; ResetPanel disposes them so that none fires into a later
    /// round.
    /// </summary>
    private readonly List<IDisposable> pendingHits = [];
    private Node? game;
    private MyText? score;
    private MyButton? btnClose;
    private Node? enemies;
    private Node? stick;
    private ShootingPlayer? m_player;
    private int currentScore;
    /// <summary>
    /// True from the end of Active until the win or the reset; firing, UpdateGame and scoring all
    /// depend on it.
    /// </summary>
    private bool gameStart;
    private bool hasCleared;
    private IDisposable? enemyMoveDisposable;

    public ShootingPanel()
        : base(Path) { }

    public int Score => currentScore;

    public IReadOnlyList<ShootingEnemy> Enemies => shootingEnemies;

    public ShootingPlayer? Player => m_player;

    public IReadOnlyList<ShootingBullet> Bullets => shootingBullets;

    /// <summary>Counts hits already made, as if the player had scored them.</summary>
    internal void ScoreBy(int hits)
    {
        // No win test here: after ScoreBy(19) the next real hit makes 20 and wins.
        currentScore += hits;
        ShowScore();
    }

    /// <summary>Puts a boat at a point of the field.</summary>
    internal void SpawnEnemyAt(Vector3 at) => CreateEnemy(at);

    protected override void OnAwake(Node go)
    {
        game = Find("Game");
        score = Find<MyText>("Score");
        btnClose = Find<MyButton>("btnClose");
        enemies = Find("Enemies");
        stick = Find("Stick");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, HidePanel);

    public override void Active()
    {
        base.Active();
        InitGame();
        // Dropping an earlier timer first keeps boats from arriving at double rate if Active runs
        // twice without a hide between.
        enemyMoveDisposable?.Dispose();
        enemyMoveDisposable = Observable
            .Interval(TimeSpan.FromSeconds(moveInterval))
            .Subscribe(_ => CreateAndMoveEnemys());
        EveryFrame(UpdateGame);
        hasCleared = false;
        gameStart = true;
    }

    public void HidePanel() => Hide();

    protected override void OnHiding()
    {
        ResetPanel();
        enemyMoveDisposable?.Dispose();
        enemyMoveDisposable = null;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, HidePanel);
        base.UIOnDestroy();
    }

    /// <summary>
    /// The fallback has the layout's own field size, 420 by 600.
    /// </summary>
    private RectF Field => game?.R().Rect ?? new RectF(0, 0, 420, 600);

    private Node? Make(string path, Node? parent)
    {
        var node = EngineHost.Current.Templates.Instantiate(path, parent, markAsClone: false);
        if (node is null)
            return null;
        node.SetActive(true);
        node.LocalScale = Vector3.One;
        return node;
    }

    private void InitGame()
    {
        if (Make(PlayerPath, game) is not { } node || node.Get<ShootingPlayer>() is not { } player)
            return;
        m_player = player;
        // In a 600-high field this is -280, exactly the lower limit Setup works out for a 40-high
        // ship. DoUpdate refuses only positions beyond a limit, so the ship can still move
        // sideways.
        player.Setup(new Vector3(0, -Field.Height / 2 + 20, 0), Field);
        player.SetOnFire(OnPlayerFireBullet);
        player.SetOnMove(OnPlayerMove);
        created.Add(node);
        OnPlayerMove(ShootingPlayer.MoveDir.none);
    }

    private void OnPlayerMove(ShootingPlayer.MoveDir direction)
    {
        if (stick?.Get<Image>() is not { } image)
            return;
        image.Sprite = StickSprite(
            direction switch
            {
                ShootingPlayer.MoveDir.left => UISpritePath.ShootingStickLeft,
                ShootingPlayer.MoveDir.right => UISpritePath.ShootingStickRight,
                _ => UISpritePath.ShootingStickCenter,
            }
        );
    }

    /// <summary>The stick pictures are named with their extension; the sprite loader adds its own.</summary>
    internal static Sprite? StickSprite(string path) =>
        TaskArt.SpriteAt(System.IO.Path.ChangeExtension(path, null));

    private void OnPlayerFireBullet()
    {
        if (!gameStart || m_player is null || CreateBullet() is not { } bullet)
            return;
        Play(AudioName.Task_06_shot);
        bullet.Setup(m_player.Node.LocalPosition, Field);
        bullet.Shoot(fromPlayer: true);
        shootingBullets.Add(bullet);
    }

    private ShootingBullet? CreateBullet()
    {
        // A pooled shot may have been destroyed meanwhile; dead ones are discarded until a live
        // one turns up, and a new one is made when the pool runs out.
        while (bulletPool.TryPop(out var pooled))
            if (EngineObject.Exists(pooled))
            {
                pooled.Node.SetParent(game, keepWorldPosition: false);
                pooled.Node.SetActive(true);
                pooled.Node.LocalScale = Vector3.One;
                return pooled;
            }
        return Make(BulletPath, game)?.Get<ShootingBullet>();
    }

    /// <summary>
    /// The caller must also drop the shot from shootingBullets, or UpdateGame would go on moving
    /// and testing a shot that waits in the pool.
    /// </summary>
    private void Release(ShootingBullet bullet)
    {
        if (!EngineObject.Exists(bullet))
            return;
        bullet.Node.SetActive(false);
        bullet.Node.SetParent(gameObject, keepWorldPosition: false);
        bulletPool.Push(bullet);
    }

    private void CreateAndMoveEnemys()
    {
        // Created before the loop, so the new boat takes its first step together with the others.
        CreateEnemy();
        foreach (var enemy in shootingEnemies)
            enemy.Node.LocalPosition -= new Vector3(0, EnemyStep, 0);
        // Backwards, so that RemoveAt does not shift boats still to be checked.
        for (var i = shootingEnemies.Count - 1; i >= 0; i--)
        {
            if (shootingEnemies[i].Node.LocalPosition.Y >= EnemyFloor)
                continue;
            var gone = shootingEnemies[i];
            shootingEnemies.RemoveAt(i);
            created.Remove(gone.Node);
            gone.Node.Destroy();
        }
    }

    private void CreateEnemy()
    {
        var column = TaskRandom.Next(Columns);
        // Centres the boat in its column: with a width of 420, column 0 gives -180 and column 6
        // gives 180.
        CreateEnemy(
            new Vector3(
                column * ColumnWidth - Field.Width / 2 + ColumnWidth / 2,
                Field.Height / 2 - 20,
                0
            )
        );
    }

    private void CreateEnemy(Vector3 at)
    {
        if (Make(EnemyPath, game) is not { } node || node.Get<ShootingEnemy>() is not { } enemy)
            return;
        enemy.Setup(at, Field);
        shootingEnemies.Add(enemy);
        created.Add(node);
        // A second copy goes into the side strip as a counter. It is not in shootingEnemies, so it
        // neither steps down nor can be hit.
        if (Make(EnemyPath, enemies) is { } tally)
        {
            // Newest first, which leaves the oldest at the end, where OnEnemyDead takes one away.
            tally.SetAsFirstSibling();
            created.Add(tally);
        }
    }

    private void UpdateGame()
    {
        if (!gameStart)
            return;
        // Hits are tested before anything moves, on the positions of the last frame. Both loops
        // run backwards because a hit removes from both lists.
        for (var b = shootingBullets.Count - 1; b >= 0; b--)
        {
            var bullet = shootingBullets[b];
            for (var e = shootingEnemies.Count - 1; e >= 0; e--)
            {
                var enemy = shootingEnemies[e];
                if (!bullet.CheckCollision(enemy))
                    continue;
                // Off the list at once, so no other shot can hit this boat and it stops stepping
                // down; its node stays to show the explosion until Hit destroys it.
                shootingEnemies.RemoveAt(e);
                enemy.OnEnemyDead();
                shootingBullets.RemoveAt(b);
                Release(bullet);
                pendingHits.Add(
                    Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => Hit(enemy))
                );
                // The shot is already back in the pool, so it must not be tested against further
                // boats.
                break;
            }
        }
        var dt = FrameSeconds;
        for (var b = shootingBullets.Count - 1; b >= 0; b--)
        {
            // False means the next move would leave the field, which ends the shot's flight.
            if (shootingBullets[b].DoUpdate(dt))
                continue;
            var bullet = shootingBullets[b];
            shootingBullets.RemoveAt(b);
            Release(bullet);
        }
        foreach (var enemy in shootingEnemies)
            enemy.OnUpdate();
        // The result is ignored: at the edge the ship simply stays where it is.
        m_player?.DoUpdate(dt);
    }

    // A hit counts only while the game runs: one still pending at the winning hit or at a close is dropped.
    private void Hit(ShootingEnemy enemy)
    {
        if (hasCleared)
            return;
        if (EngineObject.Exists(enemy))
        {
            created.Remove(enemy.Node);
            enemy.Node.Destroy();
        }
        // After the win an exploding boat is still cleared away, but no longer counted.
        if (!gameStart)
            return;
        OnEnemyDead();
    }

    private void OnEnemyDead()
    {
        Play(AudioName.Task_06_boom);
        currentScore++;
        ShowScore();
        if (enemies is { Children.Count: > 0 } tallies)
        {
            var last = tallies.Children[^1];
            created.Remove(last);
            last.Destroy();
        }
        if (currentScore >= WinningScore)
            GameWin();
    }

    private void ShowScore()
    {
        if (score is null)
            return;
        score.Clear();
        score.text = currentScore.ToString(CultureInfo.InvariantCulture);
    }

    private void GameWin()
    {
        // Cleared before reporting, which freezes shots and ship and keeps late hits from winning
        // a second time.
        gameStart = false;
        Report();
        DelayHide(0.8f);
    }

    private void ResetPanel()
    {
        gameStart = false;
        foreach (var hit in pendingHits)
            hit.Dispose();
        pendingHits.Clear();
        // Includes boats already hit and taken off shootingEnemies whose explosion was still
        // showing.
        foreach (var node in created)
            if (EngineObject.Exists(node))
                node.Destroy();
        // Must come before shootingBullets is cleared, or shots in flight would never return to
        // the pool.
        foreach (var bullet in shootingBullets)
            Release(bullet);
        currentScore = 0;
        ShowScore();
        created.Clear();
        shootingEnemies.Clear();
        shootingBullets.Clear();
        m_player = null;
        hasCleared = true;
    }
}
