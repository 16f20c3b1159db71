using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// The soft round shadow that the toon shader lays on the floor at this node's place, while the component is
/// enabled. Shader values are global and outlive the scene that set them, so the shadow goes with its node:
/// left behind, it would darken whatever floor the next scene has at that place.
/// </summary>
public sealed class ContactShadow : Component
{
    public const string CountName = "_ShadowCount";
    public const string FirstName = "_Shadows[0]";

    /// <summary>How far from the place the shadow reaches, in world units.</summary>
    public float Radius { get; set; } = 0.55f;

    protected internal override void OnEnabled()
    {
        Material.SetGlobalVector(FirstName, new Vector4(Node.Position, Radius));
        Material.SetGlobalFloat(CountName, 1);
    }

    protected internal override void OnDisabled() => Material.SetGlobalFloat(CountName, 0);
}
