namespace Marrowfen.Engine;

public sealed partial class Node
{
    public Node? Parent => _parent;

    /// <summary>Children in sibling order, which is also draw order.</summary>
    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
                node = node._parent;
            return node;
        }
    }

    private List<Node> SiblingList => _parent?._children ?? Scene.RootList;

    public int SiblingIndex
    {
        get => SiblingList.IndexOf(this);
        set
        {
            var list = SiblingList;
            var from = list.IndexOf(this);
            var to = Math.Clamp(value, 0, list.Count - 1);
            if (from == to)
                return;
            list.RemoveAt(from);
            list.Insert(to, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Node ancestor)
    {
        for (var node = this; node is not null; node = node._parent)
            if (node == ancestor)
                return true;
        return false;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (or to the scene's roots), as the last child.
    /// With <paramref name="keepWorldPosition"/> the node stays where it is on screen; otherwise its local
    /// values are kept and it moves with its new parent.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (!IsAlive || parent == _parent)
            return;
        if (parent is not null)
        {
            if (!parent.IsAlive)
                throw new InvalidOperationException($"Cannot parent '{Name}' to a destroyed node.");
            if (parent.IsChildOf(this))
                throw new InvalidOperationException(
                    $"Cannot parent '{Name}' under its own subtree."
                );
        }
        var position = keepWorldPosition ? Position : default;
        var rotation = keepWorldPosition ? Rotation : default;
        var scale = keepWorldPosition ? WorldScale : default;

        Detach();
        _parent = parent;
        if (parent is null)
            Scene.RootList.Add(this);
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
                SetSceneInTree(parent.Scene);
        }
        MarkWorldDirty();
        if (keepWorldPosition)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.WorldScale ?? System.Numerics.Vector3.One;
            LocalScale = new(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z)
            );
        }
        for (var i = 0; i < _components.Count; i++)
            _components[i].OnParentChanged();
        RefreshActive();
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Takes the node out of its sibling list; the caller puts it somewhere else or destroys it.</summary>
    private void Detach()
    {
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            Scene.RootList.Remove(this);
        _parent = null;
    }

    /// <summary>A direct child by name, or a descendant by a path of names such as "panel/title". Inactive children count.</summary>
    public Node? FindChild(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (node is not null)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            node = node.DirectChild(segment);
            if (slash < 0)
                return node;
            rest = rest[(slash + 1)..];
        }
        return null;
    }

    private Node? DirectChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
            if (name.SequenceEqual(child._name))
                return child;
        return null;
    }

    /// <summary>The first descendant (depth first, in sibling order, not this node) with the given name.</summary>
    public Node? FindDescendant(string name, bool includeInactive = true)
    {
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeInHierarchy)
                continue;
            if (child._name == name)
                return child;
            if (child.FindDescendant(name, includeInactive) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>This node and every descendant, depth first in sibling order.</summary>
    public void CollectSubtree(List<Node> into, bool includeInactive = true)
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        into.Add(this);
        foreach (var child in _children)
            child.CollectSubtree(into, includeInactive);
    }
}
