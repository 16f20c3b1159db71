using System.Numerics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.UI;

/// <summary>
/// One pointer's state as UI handlers see it. Positions are canvas units from the canvas's lower-left corner
/// (y up), whatever the window's size; <see cref="ScreenPosition"/> keeps the window pixels.
/// </summary>
public sealed class PointerEvent
{
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost node under the pointer, or null.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node that took the press, which also gets the up, the click and the drag.</summary>
    public Node? Pressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The canvas the pointer is over (or was pressed on).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>World position of the pointer on the canvas's plane.</summary>
    public Vector3 WorldPosition { get; internal set; }
}

public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent e);
}

public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press and release on the same receiver without a drag in between.</summary>
public interface IClickReceiver
{
    void OnClick(PointerEvent e);
}

public interface IDragStartReceiver
{
    void OnDragStart(PointerEvent e);
}

public interface IDragReceiver
{
    void OnDrag(PointerEvent e);
}

public interface IDragEndReceiver
{
    void OnDragEnd(PointerEvent e);
}

public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}

/// <summary>Told when a press selects this node, and when another press moves the selection away.</summary>
public interface ISelectReceiver
{
    void OnSelected(PointerEvent e);
    void OnDeselected(PointerEvent e);
}
