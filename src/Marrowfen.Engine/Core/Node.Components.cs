/*
 * Attaches components to a node and finds them by type on the node, below it or above it. Both Add
 * methods end in Attach, which hands the new component to the host's Lifecycle for its hooks. The
 * searches build on Get and GetAll, which match by type test, so a base class or interface finds
 * derived components, and they go by liveness without asking whether a component is enabled.
 */
namespace Marrowfen.Engine;

public sealed partial class Node
{
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Adds a component. On an active node its creation and enable hooks run before this returns; on an
    /// inactive one they wait for the node's first activation.
    /// </summary>
    public T Add<T>()
        where T : Component, new() => (T)Attach(new T());

    public Component Add(Type type)
    {
        // An abstract type, or one without a public parameterless constructor, passes this test
        // and fails in CreateInstance instead.
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type} is not a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (!IsAlive)
            throw new InvalidOperationException(
                $"Cannot add a component to destroyed node '{Name}'."
            );
        // Node and list entry come before ComponentAdded, which reads the node's active state and
        // may run hooks that look the component up.
        component.Node = this;
        _components.Add(component);
        // Inside a creation batch the hooks are held, so the component can be returned before its
        // OnCreated has run.
        Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface).</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in _components)
            if (c is T match && c.IsAlive)
                return match;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => (component = Get<T>()) is not null;

    public T GetOrAdd<T>()
        where T : Component, new() => Get<T>() ?? Add<T>();

    public void GetAll<T>(List<T> results)
        where T : class
    {
        // Appends without clearing, which lets GetAllInChildren gather a whole subtree in one
        // list.
        foreach (var c in _components)
            if (c is T match && c.IsAlive)
                results.Add(match);
    }

    public List<T> GetAll<T>()
        where T : class
    {
        var results = new List<T>();
        GetAll(results);
        return results;
    }

    /// <summary>This node's component, else the first in its descendants (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive node ends the search for its whole subtree, its own components included.
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if (Get<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetAll(results);
        foreach (var child in _children)
            child.GetAllInChildren(results, includeInactive);
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetAllInChildren(results, includeInactive);
        return results;
    }

    /// <summary>This node's component, else the nearest ancestor's.</summary>
    public T? GetInParent<T>()
        where T : class
    {
        // Activity is not tested on the way up, so a component on an inactive ancestor is found
        // too.
        for (var node = this; node is not null; node = node._parent)
            if (node.Get<T>() is { } found)
                return found;
        return null;
    }
}
