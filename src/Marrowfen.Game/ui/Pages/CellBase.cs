/*
 * Ties a list row's node to the page that fills it: the row gets its list position from SetId, is
 * hung under a parent at unit scale by Init, and finds its parts through UIPage's searches, with
 * OnRefresh and Hide left empty for subclasses to override.
 */
using Marrowfen;
using Marrowfen.Engine;

namespace Brimlet.UI;

/// <summary>A list row on a clone of its template, pooled per template by the page that owns the list.</summary>
public abstract class CellBase : Component
{
    public int id { get; private set; }

    public void SetId(int id) => this.id = id;

    public virtual void Init(Node parent, UIPage? page)
    {
        Node.SetParent(parent, keepWorldPosition: true);
        Node.LocalScale = System.Numerics.Vector3.One;
    }

    public virtual void OnRefresh(object? data, int i = 0) { }

    public virtual void Hide() { }

    public virtual void UIOnDestroy() => Node.Destroy();

    /// <summary>
    /// Gives null without reporting a miss once the row is no longer alive; a failed search on a
    /// live row is reported through UIPage.Missed.
    /// </summary>
    public Node? Find(string childName) =>
        IsAlive ? UIPage.Missed(Node, childName, UIPage.Find(Node, childName)) : null;

    public T? Find<T>(string childName)
        where T : class =>
        IsAlive ? UIPage.Missed(Node, childName, UIPage.Find<T>(Node, childName)) : null;

    public static Node? Find(Node ob, string childName) => UIPage.Find(ob, childName);

    public static T? Find<T>(Node ob, string childName)
        where T : class => UIPage.Find<T>(ob, childName);

    public void AddUIEventListener(MyButton? btn, Action action) => btn?.AddClick(action);

    public void RemoveUIEventListener(MyButton? btn, Action action) => btn?.RemoveClick(action);
}
