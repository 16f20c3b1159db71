/*
 * Turns pointer and keyboard input into one movement direction, passed to the callback given to
 * Setup. Pointer events are converted to an offset from the stick's centre, checked for ownership
 * by a single finger, then clamped by MoveTouchObj, which moves the knob and reports the
 * direction. Off touch platforms, a per-frame subscription started by Setup also polls the
 * movement axes and mouse clicks. Setup must run first, because it finds the nodes and computes
 * the travel lengths the other methods rely on. A separate component below widens a button's touch
 * area with a child zone.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using R3;

namespace Marrowfen;

/// <summary>
/// The movement stick: a base and a knob that follows the finger (or the mouse) within a ring, and the
/// arrow keys and WASD. It hands a direction (x, 0, y) of length 0 to 1 to the local character.
/// </summary>
public sealed class UIPageGamePlayJoystick
    : Component,
        IPointerDownReceiver,
        IDragReceiver,
        IPointerUpReceiver
{
    private const float MaxReach = 400;
    private const int MouseFinger = 0;

    /// <summary>
    /// Fraction of the knob's travel at which full speed is reached. Setup reads it, so a later
    /// change has no effect until Setup runs again.
    /// </summary>
    public float fullSpeedMoveLengthRate = 0.8f;
    public Action<Vector3>? m_directionCallback;
    public Action<Vector3>? m_attackCallback;
    public bool m_enableAttack;
    /// <summary>
    /// True while the keys' last report was a movement, so that their release sends a single zero
    /// instead of one per frame.
    /// </summary>
    public bool m_lastInvokeDirectionCallback;
    public UIRect? m_touchBg;
    public Node? m_touchObj;
    public UIRect? m_rectTransform;
    /// <summary>
    /// The finger that owns the stick, or -1 when it is free; other fingers are refused until it is
    /// released.
    /// </summary>
    public int m_touchDirectionFingerId = -1;
    public float m_touchObjMoveLength;
    public float m_fullSpeedMoveLength;
    public Vector2 m_touchDownPos;
    public bool isJoyStickEnable = true;
    private IDisposable? disposable;

    /// <summary>Whether touches (phones) or keys and mouse (elsewhere) drive the stick.</summary>
    public static bool TouchPlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public void Setup(
        Action<Vector3>? directionCallback,
        bool enableAttack,
        Action<Vector3>? attackCallback
    )
    {
        m_lastInvokeDirectionCallback = false;
        m_directionCallback = directionCallback;
        m_enableAttack = enableAttack;
        m_attackCallback = attackCallback;
        m_touchBg = Node.FindChild("joy_Bg")?.Get<UIRect>();
        m_touchObj = Node.FindChild("joy_Touch");
        m_rectTransform = Node.GetOrAdd<UIRect>();
        m_touchDirectionFingerId = -1;
        // The knob travels 30% of the stick's width: a width of 200 gives 60 of travel, and full
        // speed at 0.8 × 60 = 48.
        m_touchObjMoveLength = m_rectTransform.Size.X * 0.6f * 0.5f;
        m_fullSpeedMoveLength = fullSpeedMoveLengthRate * m_touchObjMoveLength;
        m_touchDownPos = Vector2.Zero;
        // Calling Setup again keeps the existing subscription, so input is not polled twice per
        // frame. It lasts until OnDestroyed.
        disposable ??= Observable.EveryUpdate().Subscribe(_ => UpdateUI());
    }

    public void SetJoyStickEnable(bool enable)
    {
        // The reset must precede clearing the flag: MoveTouchObj does nothing while disabled, so
        // the knob would stay displaced and no zero direction would be sent.
        if (!enable)
            ResetTouchObj();
        isJoyStickEnable = enable;
    }

    public void RemoveDirectionCallback() => m_directionCallback = null;

    public void ResetTouchObj()
    {
        m_touchDirectionFingerId = -1;
        MoveTouchObj(Vector2.Zero);
    }

    protected override void OnDisabled()
    {
        // With the callbacks cleared first, the reset recentres the knob without reporting a
        // direction. Setup has to supply them again before further use.
        m_directionCallback = null;
        m_attackCallback = null;
        ResetTouchObj();
    }

    protected override void OnDestroyed() => disposable?.Dispose();

    private void UpdateUI()
    {
        if (!TouchPlatform)
            KeyboardInput();
    }

    private void KeyboardInput()
    {
        if (!isJoyStickEnable)
            return;
        var input = Host.Input;
        var v = new Vector3(input.GetAxis("Horizontal"), 0, input.GetAxis("Vertical"));
        if (v.X != 0 || v.Z != 0)
            MyButton.NoOperateTime = 0;
        if (MathF.Abs(v.X) + MathF.Abs(v.Z) > 0)
        {
            // Two keys at once give (1, 1), of length 1.41, scaled to about (0.71, 0.71) so that
            // diagonals are no faster.
            if (v.Length() > 1)
                v = Vector3.Normalize(v);
            m_directionCallback?.Invoke(v);
            m_lastInvokeDirectionCallback = true;
        }
        else if (m_lastInvokeDirectionCallback && m_touchDirectionFingerId == -1)
        {
            // Skipped while a pointer holds the stick, since this zero would cancel its direction.
            m_directionCallback?.Invoke(Vector3.Zero);
            m_lastInvokeDirectionCallback = false;
        }
        MouseAttack(input);
    }

    // A click on the world rather than on a widget is a tap attack, at the screen point from the lower left.
    private void MouseAttack(Input input)
    {
        if (
            m_attackCallback is not { } attack
            || !input.IsPointerUp()
            || Host.UI.Hovered is not null
        )
            return;
        var screen = Host.UI.ScreenSize;
        // Flips Y to count from the bottom: on a screen 720 high, a pointer at 200 becomes 520.
        attack(new Vector3(input.PointerPosition.X, screen.Y - input.PointerPosition.Y, 0));
    }

    public void OnPointerDown(PointerEvent e) => OnTouchDownOrMove(Local(e), MouseFinger);

    public void OnDrag(PointerEvent e) => OnTouchDownOrMove(Local(e), MouseFinger);

    public void OnPointerUp(PointerEvent e) => OnTouchEnd(MouseFinger);

    private Vector2 Local(PointerEvent e)
    {
        var canvas = Node.GetInParent<Canvas>();
        var rect = m_rectTransform ??= Node.GetOrAdd<UIRect>();
        if (canvas is null)
            return e.Position;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Opposite corners average to the rectangle's centre, whatever its pivot.
        var centre = canvas.WorldToCanvas((corners[0] + corners[2]) / 2);
        return e.Position - centre;
    }

    /// <summary>A finger down or moving at a point of the stick's own rectangle; true when the stick takes it.</summary>
    public bool OnTouchDownOrMove(Vector2 p, int finger)
    {
        if (!isJoyStickEnable)
            return false;
        var bg = m_touchBg?.AnchoredPosition ?? Vector2.Zero;
        // This also applies to moves: beyond the limit the finger keeps ownership, but the knob
        // and last direction hold.
        if (Vector2.Distance(p, bg) > MaxReach)
            return false;
        var size = m_rectTransform?.Size ?? Vector2.Zero;
        if (m_touchDirectionFingerId == -1)
        {
            // With attack enabled and a width of 200, (150, 0) is refused but (-150, 0) is
            // accepted, as the left side extends past the circle. Without attack, only the right
            // and upper sides are bounded here.
            var inside = m_enableAttack
                ? p.Length() <= size.X / 2 || (p.X < 0 && p.Y < size.X / 2)
                : p.X < 2 * size.X && p.Y < 2 * size.Y;
            if (!inside)
                return false;
            m_touchDirectionFingerId = finger;
            m_touchDownPos = Vector2.Zero;
            if (m_touchBg is not null)
                m_touchBg.AnchoredPosition = Vector2.Zero;
        }
        if (m_touchDirectionFingerId != finger)
            return false;
        MyButton.NoOperateTime = 0;
        MoveTouchObj(p);
        return true;
    }

    public bool OnTouchEnd(int finger)
    {
        if (!isJoyStickEnable || m_touchDirectionFingerId != finger)
            return false;
        m_touchDownPos = Vector2.Zero;
        if (m_touchBg is not null)
            m_touchBg.AnchoredPosition = Vector2.Zero;
        // Frees the finger and reports a zero direction, which stops the movement.
        ResetTouchObj();
        return true;
    }

    public void MoveTouchObj(Vector2 p)
    {
        if (!isJoyStickEnable || m_touchObj is null)
            return;
        var d = p - m_touchDownPos;
        if (d.Length() > m_touchObjMoveLength && d != Vector2.Zero)
        {
            d = Vector2.Normalize(d) * m_touchObjMoveLength;
            p = m_touchDownPos + d;
        }
        if (m_touchObj.Get<UIRect>() is { } knob)
            knob.AnchoredPosition = p;
        // The knob is already placed, so this clamp affects only speed. With travel 60 and full
        // speed at 48, a drag of 24 gives 0.5, and one of 55 gives 1.
        if (d.Length() > m_fullSpeedMoveLength && d != Vector2.Zero)
            d = Vector2.Normalize(d) * m_fullSpeedMoveLength;
        // The length is zero before Setup or for a stick without width; dividing by it would yield
        // NaN.
        var direction = m_fullSpeedMoveLength > 0 ? d / m_fullSpeedMoveLength : Vector2.Zero;
        m_directionCallback?.Invoke(new Vector3(direction.X, 0, direction.Y));
    }
}

/// <summary>
/// Enlarges a button's touch area: an invisible child zone of the given size whose presses and clicks reach
/// the button, as the nearest receiver above the zone.
/// </summary>
public sealed class ExtendButtonArea : Component
{
    public const string ZoneName = "Button Hit Zone";

    public float width;
    public float height;

    protected override void OnCreated()
    {
        // The zone's name marks the work as done, so a second zone is not stacked on a node that
        // has one.
        if (Node.FindChild(ZoneName) is not null)
            return;
        var own = Node.Get<UIRect>()?.Size ?? Vector2.Zero;
        var zone = new Node(ZoneName, Node)
        {
            LocalPosition = Vector3.Zero,
            LocalScale = Vector3.One,
        };
        // The larger value wins on each axis, so the zone never shrinks below the button: a width
        // of 0 keeps the button's own.
        zone.Add<UIRect>().SetSize(MathF.Max(width, own.X), MathF.Max(height, own.Y));
        zone.Add<Empty4Raycast>();
    }
}
