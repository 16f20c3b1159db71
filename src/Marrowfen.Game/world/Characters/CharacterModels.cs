using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen;

/// <summary>The character and body models and their animator controllers, read once from the content.</summary>
public static class CharacterModels
{
    public const string ModelFolder = "CharactorModel/Prefabs/Avatar/";

    private static readonly Dictionary<string, ModelAsset?> s_models = [];

    /// <summary>A model file of the content, or none when it is missing or unreadable.</summary>
    public static ModelAsset? Model(string path)
    {
        if (s_models.TryGetValue(path, out var cached))
            return cached;
        var bytes = ResourceManager.LoadBytes(path);
        var model = bytes is null
            ? null
            : GltfLoader.LoadGlb(bytes, Path.GetFileNameWithoutExtension(path));
        if (model is null)
            Logger.LogError("CharacterModels", "model {0} is missing", path);
        return s_models[path] = model;
    }

    /// <summary>Sets a kind's controller for a sex, with the clips its states play, on an animator.</summary>
    public static void Apply(Animator animator, CharacterAnimatorType type, Sex sex) =>
        AnimatorUtil.Apply(animator, type, sex);

    /// <summary>Builds a character or body model: a root node with the model as its first child.</summary>
    public static Node Build(string kind, Sex sex)
    {
        var name =
            kind
            + (
                sex == Sex.Girl ? "Girl"
                : sex == Sex.Boy ? "Boy"
                : sex.ToString()
            );
        var root = new Node(name);
        var asset = Model(ModelFolder + name + ".glb");
        var model = asset?.Instantiate(root) ?? new Node("model", root);
        if (asset is not null)
        {
            model.Add<Animator>();
            model.Add<AnimationReceiver>();
        }
        return root;
    }

    /// <summary>Sets a float on every material of the renderers under a node (the fade of a vent, a ghost).</summary>
    public static void SetMaterialFloat(Node node, string property, float value)
    {
        foreach (var renderer in node.GetAllInChildren<Renderer>(includeInactive: true))
        foreach (var material in renderer.GetMaterials())
            material.SetFloat(property, value);
    }
}
