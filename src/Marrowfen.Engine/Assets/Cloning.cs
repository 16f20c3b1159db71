using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowfen.Engine;

/// <summary>Lets a component fix up state that a field-by-field copy cannot (listener lists, caches).</summary>
public interface ICloneAware
{
    /// <summary>Called on the copy after all fields are copied, before any hook of the copy runs.</summary>
    void OnCloned(Component original, CloneMap map);
}

/// <summary>
/// Leaves a field out of cloning: the copy keeps the value its own constructor gave it. For caches and
/// per-instance state objects (use <c>[field: NotCloned]</c> on an auto-property).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>Which node or component of the original subtree became which in the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(
        ReferenceEqualityComparer.Instance
    );

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lay inside the cloned subtree, else the original itself.</summary>
    public T Remap<T>(T original)
        where T : class =>
        original is EngineObject o && _map.TryGetValue(o, out var copy)
            ? (T)(object)copy
            : original;
}

public sealed partial class Node
{
    /// <summary>What a copy's root adds to its original's name.</summary>
    public const string CloneMark = "(Clone)";

    /// <summary>
    /// Copies <paramref name="original"/> and its subtree: names, tags, layers, active flags, transforms and
    /// every component with its fields. Fields that point at nodes or components inside the subtree point at
    /// their copies; lists and arrays are copied, other references are shared. Creation hooks of the copy run
    /// once the whole copy exists. The copy's root is named with "(Clone)" unless <paramref name="markAsClone"/> is false.
    /// </summary>
    public static Node Clone(Node original, Node? parent = null, bool markAsClone = true)
    {
        if (!original.IsAlive)
            throw new InvalidOperationException($"Cannot clone destroyed node '{original.Name}'.");
        var host = original.Host;
        return host.Scenes.BuildTree(() =>
        {
            var map = new CloneMap();
            var pairs = new List<(Component Original, Component Copy)>();
            var copy = CopyTree(original, parent, map, pairs);
            if (markAsClone)
                copy.Name = original.Name + CloneMark;
            foreach (var (from, to) in pairs)
                Cloner.CopyFields(from, to, map);
            foreach (var (from, to) in pairs)
                if (to is ICloneAware aware)
                    aware.OnCloned(from, map);
            return copy;
        });
    }

    private static Node CopyTree(
        Node source,
        Node? parent,
        CloneMap map,
        List<(Component, Component)> pairs
    )
    {
        var copy = new Node(source._name, parent) { Tag = source.Tag, _layer = source._layer };
        copy.SetLocalPositionAndRotation(source._localPosition, source._localRotation);
        copy.LocalScale = source._localScale;
        copy.SetActive(source._activeSelf);
        map.Add(source, copy);
        foreach (var component in source._components)
        {
            if (!component.IsAlive)
                continue;
            var twin = copy.Add(component.GetType());
            twin.Enabled = component.Enabled;
            map.Add(component, twin);
            pairs.Add((component, twin));
        }
        foreach (var child in source._children)
            CopyTree(child, copy, map, pairs);
        return copy;
    }
}

internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void CopyFields(Component from, Component to, CloneMap map)
    {
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), map));
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                return map.Remap(o);
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when IsList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Instance fields declared below <see cref="Component"/>, whose own bookkeeping is never copied.</summary>
    private static FieldInfo[] FieldsOf(Type type) =>
        s_fields.GetOrAdd(
            type,
            static t =>
            {
                var fields = new List<FieldInfo>();
                for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
                    fields.AddRange(
                        k.GetFields(
                                BindingFlags.Instance
                                    | BindingFlags.Public
                                    | BindingFlags.NonPublic
                                    | BindingFlags.DeclaredOnly
                            )
                            .Where(f => !f.IsDefined(typeof(NotClonedAttribute)))
                    );
                return [.. fields];
            }
        );
}
