using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>One-line conveniences on scene objects.</summary>
public static class EngineObjectExtention
{
    public static bool IsNull(this EngineObject? obj) => !EngineObject.Exists(obj);

    /// <summary>The component of the named type on the descendant at the path; none when the path leads nowhere.</summary>
    public static Component? GetComponentWithPath(this Node node, string path, string typeName) =>
        node.FindChild(path)?.Components.FirstOrDefault(c => c.GetType().Name == typeName);

    public static Component? GetComponentWithPath(
        this Component component,
        string path,
        string typeName
    ) => component.Node.GetComponentWithPath(path, typeName);

    /// <summary>Destroys every child at the end of the frame and detaches them now, so the node reads empty at once.</summary>
    public static void DestroyAllChildren(this Node node)
    {
        var children = node.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
            children[i].Destroy();
        foreach (var child in children)
            child.SetParent(null, keepWorldPosition: true);
    }

    public static void DestroyAllChildrenImmediate(this Node node)
    {
        var children = node.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
            children[i].DestroyNow();
    }

    public static void DestroyAllChildrenOut(this Node node, Node? kept)
    {
        var children = node.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
            if (!ReferenceEquals(children[i], kept))
                children[i].Destroy();
    }

    /// <summary>Every descendant takes the layer; the node itself keeps its own.</summary>
    public static void ChangeAllChildLayer(this Node node, int layer)
    {
        foreach (var child in node.Children)
        {
            child.Layer = layer;
            child.ChangeAllChildLayer(layer);
        }
    }

    /// <summary>The composed rotation a · b, which callers compare against identity.</summary>
    public static Quaternion GetQuaternionDot(Quaternion a, Quaternion b) => a * b;

    public static void ForeachDic<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
    {
        foreach (var (key, value) in dictionary)
            Log.Info($"ForeachDic:{key}  {value}");
    }

    public static bool IntContains(this int[] array, int value) => Array.IndexOf(array, value) >= 0;
}
