using Brimlet.UI;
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
    private PhysicsRaycaster? _physicsRaycaster;
    private GraphicRaycaster? _graphicRaycaster;

    /// <summary>Casts the pointer against colliders: without it no hooked object would ever be hit.</summary>
    public PhysicsRaycaster physicsRaycaster =>
        EngineObject.Exists(_physicsRaycaster)
            ? _physicsRaycaster
            : _physicsRaycaster = Node.GetOrAdd<PhysicsRaycaster>();

    /// <summary>The canvas hit testing of "UIRoot", or null while there is no root.</summary>
    public GraphicRaycaster? graphicRaycaster =>
        EngineObject.Exists(_graphicRaycaster)
            ? _graphicRaycaster
            : _graphicRaycaster = Host.Scenes.FindNode("UIRoot")?.Get<GraphicRaycaster>();

    protected override void OnCreated()
    {
        Node.GetOrAdd<PhysicsRaycaster>();
        Node.GetOrAdd<EventDispatcher>();
        Node.GetOrAdd<PointerInputModule>();
    }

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
