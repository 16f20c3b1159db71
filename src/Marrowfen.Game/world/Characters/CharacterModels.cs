using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen;

public enum CharacterAnimatorType
{
    Normal = 1,
    Dead = 2,
    Ghost = 3,
}

/// <summary>The character and body models and their animator controllers, read once from the content.</summary>
public static class CharacterModels
{
    public const string ModelFolder = "CharactorModel/Prefabs/Avatar/";
    private const string AnimatorFolder = "CharactorModel/Animator/";

    private static readonly Dictionary<string, ModelAsset?> s_models = [];
    private static readonly Dictionary<string, AnimatorController?> s_controllers = [];
    private static readonly Dictionary<string, IReadOnlyList<AnimationClipData>> s_clips = [];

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

    /// <summary>The animator controller of a kind for a sex, or none (a model without one stands still).</summary>
    public static AnimatorController? GetAnimator(CharacterAnimatorType type, Sex sex)
    {
        var name = sex == Sex.Girl ? "Girl" : "Boy";
        var file = type switch
        {
            CharacterAnimatorType.Dead => $"{name}_character_dead_animator",
            CharacterAnimatorType.Ghost => $"{name}_character_ghost_animator",
            _ => $"{name}_character_animator",
        };
        var path = $"{AnimatorFolder}{name}/{file}.controller";
        if (s_controllers.TryGetValue(path, out var cached))
            return cached;
        AnimatorController? controller = null;
        if (ResourceManager.LoadText(path) is { } json)
            try
            {
                controller = AnimatorController.Parse(json, file);
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
            {
                Logger.LogError("CharacterModels", "controller {0}: {1}", path, e.Message);
            }
        return s_controllers[path] = controller;
    }

    /// <summary>Sets a controller on an animator together with the clips its states play.</summary>
    public static void Apply(Animator animator, AnimatorController? controller)
    {
        if (controller is null)
            return;
        foreach (var source in controller.ClipSources)
        {
            if (!s_clips.TryGetValue(source, out var clips))
                s_clips[source] = clips = Model(source)?.Clips ?? [];
            animator.AddClips(clips);
        }
        animator.Controller = controller;
    }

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
            model.Add<Animator>();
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
