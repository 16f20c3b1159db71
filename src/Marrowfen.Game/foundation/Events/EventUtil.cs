using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>Makes scene objects tappable, for the tutorial guide's targets.</summary>
public sealed class EventUtil : MonoSingleton<EventUtil>
{
    private readonly Dictionary<Node, List<Action<PointerEvent>>> eventDic = new(
        ReferenceEqualityComparer.Instance
    );

    /// <summary>Adds a hit volume and a trigger when missing, and one click entry that hands the pointer to the action.</summary>
    public Action<PointerEvent> AddClickEvent(Node itemObject, Action<PointerEvent> action)
    {
        itemObject.GetOrAdd<BoxCollider>();
        var trigger = UIEventTrigger.Get(itemObject);
        Action<PointerEvent> entry = e => action(e);
        trigger.onClickWithEvent += entry;
        if (!eventDic.TryGetValue(itemObject, out var entries))
            eventDic[itemObject] = entries = [];
        entries.Add(entry);
        return entry;
    }

    public void RemoveClickEvent(Node itemObject, Action<PointerEvent> entry) =>
        UIEventTrigger.Get(itemObject).onClickWithEvent -= entry;

    public void RemoveClickEvent(Node itemObject) =>
        UIEventTrigger.Get(itemObject).onClickWithEvent = null;
}
