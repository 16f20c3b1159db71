namespace Marrowfen.Engine.UI;

/// <summary>
/// Fades a whole subtree (alphas multiply down the tree) and can make it ignore the pointer.
/// </summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value)
                return;
            _alpha = value;
            DirtySubtree(Node);
        }
    }

    /// <summary>When false, pointer hits pass through everything below this node.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>When false, widgets below this node should refuse input.</summary>
    public bool Interactable = true;

    protected internal override void OnEnabled() => DirtySubtree(Node);

    protected internal override void OnDisabled() => DirtySubtree(Node);

    /// <summary>The product of the enabled groups' alphas from <paramref name="node"/> up to the root.</summary>
    public static float AlphaAt(Node node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UIGroup { Enabled: true } g)
                    alpha *= g._alpha;
        }
        return alpha;
    }

    /// <summary>False when an enabled group at or above <paramref name="node"/> lets hits through.</summary>
    public static bool BlocksAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UIGroup { Enabled: true, BlocksRaycasts: false })
                    return false;
        }
        return true;
    }

    /// <summary>False when an enabled group at or above <paramref name="node"/> is not interactable.</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UIGroup { Enabled: true, Interactable: false })
                    return false;
        }
        return true;
    }

    private static void DirtySubtree(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic g)
                g.SetDirty();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DirtySubtree(children[i]);
    }
}

/// <summary>
/// Clips its subtree to its rectangle: pointer hits outside it miss the children, and the renderer cuts
/// their drawing to it (see <see cref="Canvas.ClipFor"/>).
/// </summary>
public sealed class UIMask : Component
{
    /// <summary>Whether the mask's own graphic is drawn, or only used to clip.</summary>
    public bool ShowGraphic = true;

    /// <summary>False when an enabled mask above <paramref name="node"/> leaves <paramref name="world"/> outside.</summary>
    public static bool Admits(Node node, System.Numerics.Vector3 world)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (
                n.Get<UIMask>() is { Enabled: true } mask
                && !mask.Node.GetOrAdd<UIRect>().ContainsWorld(world)
            )
                return false;
        return true;
    }
}
