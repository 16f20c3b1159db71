/*
 * Looks up nodes, or components on them, by name in a page's tree. The instance methods start at
 * the page's own gameObject, give null or an empty list when it no longer exists, and the single
 * look-ups pass their result through Missed, which raises LookupMissed on a failure. The static
 * methods search below any node and report nothing. Two search orders live here: FindInChlidren
 * and FindInChildren try the direct child first at each level, while the static Find goes strictly
 * depth first.
 */
using Marrowfen.Engine;

namespace Brimlet.UI;

public abstract partial class UIPage
{
    /// <summary>
    /// Told of every look-up by name on a page's or a row's own object that found nothing: the object's
    /// name and the name asked for. The developer tools use it to catch names no template has.
    /// </summary>
    public static event Action<string, string>? LookupMissed;

    public Node? Find(string childName)
    {
        if (!EngineObject.Exists(gameObject))
            return null;
        var found =
            gameObject.Name == childName ? gameObject : FindInChlidren(gameObject, childName);
        return Missed(gameObject, childName, found);
    }

    public T? Find<T>(string childName)
        where T : class
    {
        if (!EngineObject.Exists(gameObject))
            return null;
        // The page's own node counts only if it also carries a T; otherwise the search goes on
        // below it.
        var found =
            gameObject.Name == childName && gameObject.Get<T>() is { } own
                ? own
                : FindInChildren<T>(gameObject, childName);
        return Missed(gameObject, childName, found);
    }

    /// <summary>
    /// Hands the result back unchanged, so a look-up can be wrapped in it; only null raises the
    /// event.
    /// </summary>
    internal static T? Missed<T>(Node owner, string childName, T? found)
        where T : class
    {
        if (found is null)
            LookupMissed?.Invoke(owner.Name, childName);
        return found;
    }

    /// <summary>A direct path first, then depth first over the children, each searched the same way.</summary>
    public static Node? FindInChlidren(Node go, string childName)
    {
        // If the children are A, which holds an X, and then a second X, asking for X gives the
        // second one, since this level is tried before A is entered.
        if (go.FindChild(childName) is { } direct)
            return direct;
        foreach (var child in go.Children)
            if (FindInChlidren(child, childName) is { } found)
                return found;
        return null;
    }

    /// <summary>As <see cref="FindInChlidren"/>, passing over objects of that name without a <typeparamref name="T"/>.</summary>
    public static T? FindInChildren<T>(Node go, string childName)
        where T : class
    {
        if (go.FindChild(childName)?.Get<T>() is { } direct)
            return direct;
        foreach (var child in go.Children)
        {
            // The direct look-up yields a single node, so a sibling of the same name that does
            // carry a T is caught here.
            if (child.Name == childName && child.Get<T>() is { } own)
                return own;
            if (FindInChildren<T>(child, childName) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Tests the node itself, then finishes each child's whole subtree before the next child, so an
    /// X inside the first child wins over a second child named X.
    /// </summary>
    public static Node? Find(Node ob, string childName)
    {
        if (ob.Name == childName)
            return ob;
        foreach (var child in ob.Children)
            if (Find(child, childName) is { } found)
                return found;
        return null;
    }

    public static T? Find<T>(Node ob, string childName)
        where T : class
    {
        if (ob.Name == childName && ob.Get<T>() is { } own)
            return own;
        foreach (var child in ob.Children)
            if (Find<T>(child, childName) is { } found)
                return found;
        return null;
    }

    public List<Node> Finds(string childName) =>
        EngineObject.Exists(gameObject) ? Finds(gameObject, childName) : [];

    public List<T> Finds<T>(string childName)
        where T : class => EngineObject.Exists(gameObject) ? Finds<T>(gameObject, childName) : [];

    public static List<Node> Finds(Node ob, string childName)
    {
        var found = new List<Node>();
        if (ob.Name == childName)
            found.Add(ob);
        FindsInChildren(ob, childName, found);
        return found;
    }

    /// <summary>
    /// Nodes of that name without a T are dropped, so the list can be shorter than the one from the
    /// untyped search.
    /// </summary>
    public static List<T> Finds<T>(Node ob, string childName)
        where T : class => Finds(ob, childName).Select(n => n.Get<T>()).OfType<T>().ToList();

    /// <summary>
    /// Appends to the caller's list and does not test the starting node, which Finds adds
    /// beforehand. The search continues below a match, so nested nodes of the same name are listed
    /// too, parent before child.
    /// </summary>
    public static void FindsInChildren(Node go, string childName, List<Node> list)
    {
        foreach (var child in go.Children)
        {
            if (child.Name == childName)
                list.Add(child);
            FindsInChildren(child, childName, list);
        }
    }
}
