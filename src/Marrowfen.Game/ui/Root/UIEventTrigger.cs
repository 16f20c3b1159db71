/*
 * Forwards the engine's input notices for a node to public delegate fields, so other code can
 * react without a component of its own. Get finds or adds the trigger, the caller fills the fields
 * it needs, and each receiver method invokes its field, doing nothing while that is null. A click
 * is the exception: it goes to four fields in a fixed order.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace LibOwner.UIFramework;

/// <summary>Pointer, drag and selection notices of one node as plain callbacks.</summary>
public sealed class UIEventTrigger
    : Component,
        IClickReceiver,
        IPointerDownReceiver,
        IPointerUpReceiver,
        IPointerEnterReceiver,
        IPointerExitReceiver,
        IDragStartReceiver,
        IDragReceiver,
        IDragEndReceiver,
        ISelectReceiver
{
    /// <summary>
    /// Plain delegate fields: += adds a handler, while = drops those already set by others sharing
    /// the node's trigger.
    /// </summary>
    public Action? onClick;
    public Action<Node>? onClickWithObject;
    public Action<string>? onClickWithName;
    public Action<PointerEvent>? onClickWithEvent;
    public Action<PointerEvent>? onDown;
    public Action<PointerEvent>? onEnter;
    public Action<PointerEvent>? onExit;
    public Action<PointerEvent>? onUp;
    public Action<PointerEvent>? onBeginDrag;
    public Action<PointerEvent>? onDrag;
    public Action<PointerEvent>? onEndDrag;
    public Action<PointerEvent>? onSelect;
    public Action<PointerEvent>? onUpdateSelect;

    public static UIEventTrigger Get(Node node) => node.GetOrAdd<UIEventTrigger>();

    public static UIEventTrigger Get(Component component) => Get(component.Node);

    public static bool HasExistOn(Node node) => node.Get<UIEventTrigger>() is not null;

    public void OnClick(PointerEvent e)
    {
        // The node's handlers run first and the name's last; an exception in one keeps the later
        // ones from running.
        onClickWithObject?.Invoke(Node);
        onClick?.Invoke();
        onClickWithEvent?.Invoke(e);
        onClickWithName?.Invoke(Node.Name);
    }

    public void OnPointerDown(PointerEvent e) => onDown?.Invoke(e);

    public void OnPointerUp(PointerEvent e) => onUp?.Invoke(e);

    public void OnPointerEnter(PointerEvent e) => onEnter?.Invoke(e);

    public void OnPointerExit(PointerEvent e) => onExit?.Invoke(e);

    public void OnDragStart(PointerEvent e) => onBeginDrag?.Invoke(e);

    public void OnDrag(PointerEvent e) => onDrag?.Invoke(e);

    public void OnDragEnd(PointerEvent e) => onEndDrag?.Invoke(e);

    public void OnSelected(PointerEvent e) => onSelect?.Invoke(e);

    /// <summary>
    /// Deselection is reported through onUpdateSelect.
    /// </summary>
    public void OnDeselected(PointerEvent e) => onUpdateSelect?.Invoke(e);
}
