using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// A moving picture of the shooting game: a velocity, its bounds and the box its position must stay in so
/// that the whole picture stays inside the play field.
/// </summary>
public class ShootingObject : Component
{
    public Vector3 velocity;
    public RectF bound;
    public float xMin;
    public float xMax;
    public float yMin;
    public float yMax;

    public UIRect rectTransform => Node.R();

    public virtual void Setup(Vector3 position, RectF field)
    {
        var size = rectTransform.SizeDelta;
        Node.LocalPosition = position;
        bound = Around(position, size);
        xMin = size.X / 2 - field.Width / 2;
        xMax = field.Width / 2 - size.X / 2;
        yMin = size.Y / 2 - field.Height / 2;
        yMax = field.Height / 2 - size.Y / 2;
    }

    private static RectF Around(Vector3 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    public void SetVelocity(Vector3 v) => velocity = v;

    /// <summary>One step of <paramref name="dt"/> seconds; false, and no move, when it would leave the box.</summary>
    public bool DoUpdate(float dt)
    {
        var next = Node.LocalPosition + velocity * dt;
        if (next.X < xMin || next.X > xMax || next.Y < yMin || next.Y > yMax)
            return false;
        Node.LocalPosition = next;
        bound = Around(next, rectTransform.SizeDelta);
        return true;
    }

    public bool CheckCollision(ShootingObject other)
    {
        other.bound = Around(other.Node.LocalPosition, other.rectTransform.SizeDelta);
        return bound.X < other.bound.XMax
            && other.bound.X < bound.XMax
            && bound.Y < other.bound.YMax
            && other.bound.Y < bound.YMax;
    }

    /// <summary>Re-centres the bounds on the current position.</summary>
    public void Recentre() => bound = Around(Node.LocalPosition, rectTransform.SizeDelta);
}

/// <summary>The player's ship: steered by dragging anywhere, firing on its own at a fixed interval.</summary>
public sealed class ShootingPlayer : ShootingObject
{
    public enum MoveDir
    {
        none = 0,
        left = 1,
        right = 2,
    }

    public float Speed = 10;
    public float FireTime = 0.5f;
    public Action? onPlayerFire;
    public Action<MoveDir>? onMove;
    private Vector2 clickStartPos;
    private Vector2 moveEndPos;
    private bool isTouching;
    private float m_time;

    public void MoveLeft() => velocity = new(-Speed, 0, 0);

    public void MoveRight() => velocity = new(Speed, 0, 0);

    public void MoveStop() => velocity = Vector3.Zero;

    public void SetOnFire(Action fire) => onPlayerFire = fire;

    public void SetOnMove(Action<MoveDir> move) => onMove = move;

    protected override void OnFrame()
    {
        if (GamePointer.Pressed)
        {
            isTouching = true;
            clickStartPos = moveEndPos = GamePointer.CanvasPosition;
        }
        if (GamePointer.Held && isTouching)
        {
            moveEndPos = GamePointer.CanvasPosition;
            var d = moveEndPos - clickStartPos;
            var angle =
                d == Vector2.Zero ? 0 : MathF.Acos(Math.Clamp(Vector2.Normalize(d).Y, -1, 1));
            if (d.X < 0)
                angle = -angle;
            if (angle > 0)
                onMove?.Invoke(MoveDir.right);
            else if (angle < 0)
                onMove?.Invoke(MoveDir.left);
        }
        if (GamePointer.Released)
        {
            isTouching = false;
            MoveStop();
            onMove?.Invoke(MoveDir.none);
        }
        if (isTouching)
        {
            if (moveEndPos.X - clickStartPos.X >= 0)
                MoveRight();
            else
                MoveLeft();
        }
        m_time += Host.Time.Delta;
        if (m_time <= FireTime)
            return;
        m_time = 0;
        onPlayerFire?.Invoke();
    }
}

/// <summary>A shot; kept in its page's pool between flights.</summary>
public sealed class ShootingBullet : ShootingObject
{
    public float Speed = 900;

    public void Shoot(bool fromPlayer) => velocity = new(0, fromPlayer ? Speed : -Speed, 0);
}

/// <summary>An enemy boat stepping down the field.</summary>
public sealed class ShootingEnemy : ShootingObject
{
    public void OnUpdate() => Recentre();

    public void OnEnemyDead()
    {
        if (Node.Children.FirstOrDefault()?.Get<Engine.UI.Widgets.Image>() is { } image)
            image.Sprite = DeviceArt.Sprite(ShootingPanel.Art, "explosion");
    }
}
