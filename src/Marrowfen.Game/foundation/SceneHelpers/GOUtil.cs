/*
 * Builds scene nodes from template paths, either fresh through the engine or out of the current
 * GamePool, and hands pooled ones back. The CreateGO overloads differ in how the parent and pose
 * are given. Those taking a parent name resolve it through ParentByName, then pass on to the Node
 * overload. FromPool and Instantiate both strip "(Clone)" from the name, so lookups by name work
 * the same for either source. A node taken with isNeedPool set goes back through RestoreGO.
 */
using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Scene objects from templates, or from the "Game" pool and back.</summary>
public static class GOUtil
{
    public static Node CreateGO(
        string path,
        Node? parent,
        Vector3 position,
        Quaternion rotation,
        bool isNeedPool = false
    )
    {
        // Position and rotation are written after parenting, so they override whatever pose the
        // parent or the last pooled use left.
        var node = isNeedPool ? FromPool(path, parent) : Instantiate(path, parent);
        node.Position = position;
        node.Rotation = rotation;
        return node;
    }

    /// <summary>
    /// An empty parent name is logged and gives null, without creating anything from the template.
    /// </summary>
    public static Node? CreateGO(
        string path,
        string parentName,
        Vector3 position,
        Quaternion rotation,
        bool isNeedPool = false
    ) =>
        ParentByName(parentName, logEmpty: true) is { } parent
            ? CreateGO(path, parent, position, rotation, isNeedPool)
            : null;

    public static Node CreateGO(string path, Node? parent, bool isNeedPool = false)
    {
        if (!isNeedPool)
            return Instantiate(path, parent);
        var node = FromPool(path, parent);
        // A pooled node can still carry the pose of its last use, so it is reset to its parent's
        // origin; a fresh instance keeps the pose it was made with.
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        return node;
    }

    public static Node? CreateGO(string path, string parentName, bool isNeedPool = false) =>
        ParentByName(parentName, logEmpty: true) is { } parent
            ? CreateGO(path, parent, isNeedPool)
            : null;

    public static Node CreateGO(string path, bool isNeedPool = false)
    {
        if (!isNeedPool)
            return Instantiate(path, null);
        var node = FromPool(path, null);
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        return node;
    }

    /// <summary>Gives a pooled object back; without a pool in the scene nothing happens.</summary>
    public static void RestoreGO(Node node)
    {
        if (GamePool.Current is not { } pool)
            return;
        // The world pose is kept here, which is why the pooled CreateGO paths set the pose again.
        node.SetParent(pool.Holder, keepWorldPosition: true);
        pool.Despawn(node);
    }

    public static void SetParent(Node? node, string parentName)
    {
        if (string.IsNullOrEmpty(parentName) || node is null)
            return;
        node.SetParent(ParentByName(parentName, logEmpty: false));
    }

    public static T? GetOrCreateComponent<T>(Node? node)
        where T : Component, new() => node is null ? null : node.GetOrAdd<T>();

    /// <summary>Depth first, each child before its own children; the parent itself is not a candidate.</summary>
    public static Node? GetChildByName(Node? parent, string childName)
    {
        if (parent is null)
            return null;
        foreach (var child in parent.Children)
        {
            if (child.Name == childName)
                return child;
            // The search goes down before it goes sideways: with children A and B, where A also
            // holds a B, the B inside A is found first.
            if (GetChildByName(child, childName) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// "ui/shop/Row" gives "Row"; without a slash LastIndexOf is -1, so the slice starts at 0 and
    /// the whole path comes back.
    /// </summary>
    public static string GetNameByPath(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static Node FromPool(string path, Node? parent)
    {
        var pool =
            GamePool.Current
            ?? throw new InvalidOperationException(
                $"no pool {GamePool.PoolName} in the loaded scenes"
            );
        // The pool's keys have the template extension removed, so a pooled path must come without
        // it. Spawn throws for a name the pool was not filled with.
        var node = pool.Spawn(GetNameByPath(path), parent);
        node.Name = node.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        return node;
    }

    private static Node Instantiate(string path, Node? parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var withExtension = path.Contains(Templates.Extension, StringComparison.Ordinal)
            ? path
            : path + Templates.Extension;
        var node =
            EngineHost.Current.Templates.Instantiate(withExtension, parent, markAsClone: false)
            ?? throw new InvalidOperationException($"no template {withExtension}");
        node.Name = node.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        return node;
    }

    // A path names a node under a top-level one; a missing parent is made at the origin.
    private static Node? ParentByName(string parentName, bool logEmpty)
    {
        if (string.IsNullOrEmpty(parentName))
        {
            if (logEmpty)
                Log.Error("输入父节点parentName为空！");
            return null;
        }
        return FindByPath(parentName) ?? new Node(parentName);
    }

    /// <summary>
    /// For "Root/Panel/List" the top-level node is "Root" and the rest, "Panel/List", is looked up
    /// beneath it. A descendant that is inactive in the hierarchy counts as not found.
    /// </summary>
    private static Node? FindByPath(string path)
    {
        var scenes = EngineHost.Current.Scenes;
        var slash = path.IndexOf('/');
        if (slash < 0)
            return scenes.FindNode(path);
        var root = scenes.FindNode(path[..slash]);
        return root?.FindChild(path[(slash + 1)..]) is { ActiveInHierarchy: true } found
            ? found
            : null;
    }
}
