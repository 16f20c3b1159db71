using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.UI;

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

    public static Animator? GetAnimator(this Node node) => node.Get<Animator>();

    public static void SetRuntimeAnimatorController(this Node node, AnimatorController controller)
    {
        if (node.GetAnimator() is { } animator)
            animator.Controller = controller;
    }

    public static void SetAnimatorBool(this Animator animator, string name, bool value) =>
        animator.SetBool(name, value);

    public static void SetAnimatorTrigger(this Animator animator, string name) =>
        animator.SetTrigger(name);

    /// <summary>Every UI graphic on the node and below it.</summary>
    public static void GetUIGraphics(
        this Node node,
        bool includeInactive,
        List<UIGraphic> result
    ) => node.GetAllInChildren(result, includeInactive);

    public static void GetUIGraphics(
        this Component component,
        bool includeInactive,
        List<UIGraphic> result
    ) => component.Node.GetUIGraphics(includeInactive, result);

    /// <summary>A screen point in the rectangle's own coordinates; (0, 0) when no canvas holds it.</summary>
    public static Vector2 ScreenPointToLocalPoint(this UIRect rect, Vector2 screenPoint) =>
        rect.Node.GetInParent<Canvas>() is { } canvas
            ? canvas.ScreenToLocal(rect, screenPoint)
            : Vector2.Zero;

    /// <summary>
    /// A point of <paramref name="rect"/> in <paramref name="other"/>'s coordinates: 1 the middle of its top edge,
    /// 2 the middle of its bottom edge, otherwise its centre.
    /// </summary>
    public static Vector2 GetAnchorPosInOtherTf(this UIRect rect, UIRect other, int anchorType)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var point = anchorType switch
        {
            1 => (corners[1] + corners[2]) / 2,
            2 => (corners[0] + corners[3]) / 2,
            _ => (corners[0] + corners[2]) / 2,
        };
        if (rect.Node.GetInParent<Canvas>() is not { } canvas)
            return Vector2.Zero;
        return canvas.ScreenToLocal(other, canvas.WorldToScreen(point));
    }

    /// <summary>Gives the node an event trigger when it has none and adds the action for that kind of event.</summary>
    public static void AddTriggersListener(
        this Node node,
        PointerEventKind kind,
        Action<PointerEvent> action
    )
    {
        var trigger = LibOwner.UIFramework.UIEventTrigger.Get(node);
        switch (kind)
        {
            case PointerEventKind.Click:
                trigger.onClickWithEvent += action;
                break;
            case PointerEventKind.Down:
                trigger.onDown += action;
                break;
            case PointerEventKind.Up:
                trigger.onUp += action;
                break;
            case PointerEventKind.Enter:
                trigger.onEnter += action;
                break;
            case PointerEventKind.Exit:
                trigger.onExit += action;
                break;
            case PointerEventKind.BeginDrag:
                trigger.onBeginDrag += action;
                break;
            case PointerEventKind.Drag:
                trigger.onDrag += action;
                break;
            case PointerEventKind.EndDrag:
                trigger.onEndDrag += action;
                break;
        }
    }
}

/// <summary>The pointer notices a trigger can carry.</summary>
public enum PointerEventKind
{
    Click,
    Down,
    Up,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
}
