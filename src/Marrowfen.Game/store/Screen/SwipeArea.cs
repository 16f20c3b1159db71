using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Brimlet;

/// <summary>Reports where a drag over an area that does not scroll began and ended, so it can be swiped.</summary>
public sealed class SwipeArea : Component, IDragStartReceiver, IDragReceiver, IDragEndReceiver
{
    [NotCloned]
    public Action<PointerEvent>? Began;

    [NotCloned]
    public Action<PointerEvent>? Ended;

    public void OnDragStart(PointerEvent e) => Began?.Invoke(e);

    public void OnDrag(PointerEvent e) { }

    public void OnDragEnd(PointerEvent e) => Ended?.Invoke(e);
}
