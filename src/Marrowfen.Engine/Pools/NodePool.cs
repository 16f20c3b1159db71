namespace Marrowfen.Engine.Pools;

/// <summary>
/// Reuses nodes made from templates, keyed by template path. Despawned nodes wait, inactive, under the
/// pool's own node; spawning takes one back (or clones a new one) and activates it under the given parent.
/// </summary>
public sealed class NodePool
{
    private readonly Dictionary<string, Stack<Node>> _idle = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _keys = new(ReferenceEqualityComparer.Instance);
    private readonly Templates _templates;

    /// <param name="name">Name of the node that holds idle instances; keep it across scenes if the pool should outlive them.</param>
    public NodePool(string name, Templates? templates = null)
    {
        _templates = templates ?? EngineHost.Current.Templates;
        _name = name;
    }

    private readonly string _name;
    private Node? _holder;

    /// <summary>The inactive node idle instances wait under; made again if a scene load took it.</summary>
    public Node Holder
    {
        get
        {
            if (_holder is { IsAlive: true })
                return _holder;
            _holder = new Node(_name);
            _holder.SetActive(false);
            return _holder;
        }
    }

    public int IdleCount(string path) =>
        _idle.TryGetValue(Templates.Normalize(path), out var stack) ? stack.Count : 0;

    /// <summary>An active instance of the template under <paramref name="parent"/>, or null when the template is unknown.</summary>
    public Node? Spawn(string path, Node? parent = null)
    {
        var key = Templates.Normalize(path);
        if (_idle.TryGetValue(key, out var stack))
            while (stack.TryPop(out var idle))
                if (idle.IsAlive)
                    return Wake(idle, parent);
        var prototype = _templates.Load(key);
        if (prototype is null)
            return null;
        var fresh = Node.Clone(prototype, Holder, markAsClone: false);
        _keys[fresh] = key;
        return Wake(fresh, parent);
    }

    private static Node Wake(Node node, Node? parent)
    {
        node.SetParent(parent, keepWorldPosition: false);
        node.SetActive(true);
        return node;
    }

    /// <summary>Puts a spawned node back; a node this pool did not make is destroyed instead.</summary>
    public void Despawn(Node node)
    {
        if (!node.IsAlive)
            return;
        if (!_keys.TryGetValue(node, out var key))
        {
            node.Destroy();
            return;
        }
        node.SetActive(false);
        node.SetParent(Holder, keepWorldPosition: false);
        if (!_idle.TryGetValue(key, out var stack))
            _idle[key] = stack = new Stack<Node>();
        stack.Push(node);
    }

    /// <summary>Destroys every idle instance.</summary>
    public void Clear()
    {
        foreach (var stack in _idle.Values)
            while (stack.TryPop(out var node))
            {
                _keys.Remove(node);
                node.Destroy();
            }
    }
}
