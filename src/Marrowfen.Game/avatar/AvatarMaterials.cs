using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>The avatar's shared materials: the ghost's and the birth show's outline light.</summary>
public static class AvatarMaterials
{
    private static Material? s_ghost;
    private static Material? s_outLight;

    /// <summary>A pale, see-through body; one material shared by every ghost.</summary>
    public static Material Ghost()
    {
        if (s_ghost is not null)
            return s_ghost;
        var ghost = new Material(Shader.Find(Shader.Toon)!, MaterialPath.GhostMaterial)
        {
            Blend = BlendMode.Alpha,
            Color = new Color(0.78f, 0.9f, 1f, 1f),
        };
        ghost.SetFloat("_alpha", 0.42f);
        ghost.SetFloat("_Bands", 2);
        ghost.SetColor("_ShadeColor", new Color(0.6f, 0.7f, 0.9f));
        ghost.SetColor("_RimColor", new Color(0.85f, 0.95f, 1f, 0.9f));
        ghost.SetFloat("_RimPower", 1.6f);
        return s_ghost = ghost;
    }

    /// <summary>The glowing outline of the birth show, driven by the global "_Bias", "_Scale" and "_Power".</summary>
    public static Material OutLight()
    {
        if (s_outLight is not null)
            return s_outLight;
        var light = new Material(
            Shader.Find(Shader.Toon)!,
            AvatarPath.AvatarEffectMaterialPath + "Out_light_keji.mat"
        )
        {
            Blend = BlendMode.Additive,
            Color = new Color(0.45f, 0.85f, 1f, 1f),
        };
        light.SetFloat("_alpha", 0.5f);
        light.SetColor("_RimColor", new Color(0.5f, 0.9f, 1f, 1f));
        light.SetFloat("_RimPower", 2f);
        return s_outLight = light;
    }

    /// <summary>Every node with the tag in the loaded scenes, inactive ones included.</summary>
    public static List<Node> FindTagged(EngineHost host, string tag)
    {
        var found = new List<Node>();
        foreach (var scene in host.Scenes.LoadedScenes.Append(host.Scenes.Persistent))
        foreach (var root in scene.Roots)
            Collect(root, tag, found);
        return found;
    }

    private static void Collect(Node node, string tag, List<Node> found)
    {
        if (node.Tag == tag)
            found.Add(node);
        foreach (var child in node.Children)
            Collect(child, tag, found);
    }
}
