using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// How the fog hands usable objects to the proximity sensing: the objects on lit cells are offered, those
/// on dark cells withdrawn. The proximity side fills these in; until then the fog only measures.
/// </summary>
public static class FogItems
{
    /// <summary>The usable object a collider's node carries, if any.</summary>
    public static Func<Node, Component?> Find { get; set; } =
        Seam.Unjoined<Func<Node, Component?>>(nameof(FogItems), _ => null);

    public static Action<Component> Offer { get; set; } =
        Seam.Unjoined<Action<Component>>(nameof(FogItems));

    /// <summary>Withdraws an object whose cells went dark and hides its outline.</summary>
    public static Action<Component> Withdraw { get; set; } =
        Seam.Unjoined<Action<Component>>(nameof(FogItems));

    /// <summary>Drops every offered object whose instance id is not in the list.</summary>
    public static Action<IReadOnlyList<int>> KeepOnly { get; set; } =
        Seam.Unjoined<Action<IReadOnlyList<int>>>(nameof(FogItems));
}
