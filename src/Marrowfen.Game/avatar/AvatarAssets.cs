using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;

namespace Avatar;

/// <summary>The model file a template was built from, kept on its root so that its clips can be played.</summary>
public sealed class ModelSource : Component
{
    public ModelAsset? Asset;
}

/// <summary>
/// Avatar models, items, effects and animation controllers from the packaged model files. A ".prefab" path
/// whose ".glb" exists becomes a template on first use; its root carries the model's clips, and nodes the
/// file tags (effects, effect anchors) get their tags.
/// </summary>
public static class AvatarAssets
{
    // One cache per asset source: another source (another game, a test's folder) has other files.
    private sealed class Cache
    {
        public readonly Dictionary<string, ModelAsset?> Models = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AnimatorController?> Controllers = new(
            StringComparer.Ordinal
        );

        // Model files being read on workers ahead of their first use, with their bytes for the tags.
        public readonly Dictionary<string, (byte[] Bytes, Task<ModelFile?> Read)> Ahead = new(
            StringComparer.Ordinal
        );
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<
        object,
        Cache
    > s_caches = new();
    private static readonly object s_noSource = new();

    private static Cache Current =>
        s_caches.GetValue(
            (object?)EngineHost.CurrentOrNull?.Assets ?? s_noSource,
            _ => new Cache()
        );

    /// <summary>Makes sure the template of a ".prefab" path exists when its model file does; true when it does.</summary>
    public static bool EnsureTemplate(string path)
    {
        if (EngineHost.CurrentOrNull is not { } host || ResourceManager.AssetName(path) is null)
            return false;
        var key = path.StartsWith(ResourceManager.AssetRoot, StringComparison.Ordinal)
            ? path[ResourceManager.AssetRoot.Length..]
            : path;
        if (host.Templates.Exists(key))
            return true;
        var glb = Path.ChangeExtension(key, ".glb");
        if (!ResourceManager.HasAsset(glb))
            return false;
        host.Templates.Register(key, () => Build(glb));
        return true;
    }

    /// <summary>
    /// Starts reading the avatars' own models, one for each sex, on threads of their own: the home scene's
    /// first avatar then finds its model read, which was a third of a second of the start on the engine's
    /// thread. The one the start does not use is let go when the other is taken.
    /// </summary>
    public static void ReadAhead()
    {
        var cache = Current;
        foreach (var sex in new[] { Sex.Boy, Sex.Girl })
        {
            var glb = Path.ChangeExtension(new AvatarData(0, sex).GetPath(), ".glb");
            if (
                cache.Models.ContainsKey(glb)
                || cache.Ahead.ContainsKey(glb)
                || ResourceManager.LoadBytes(glb) is not { } bytes
            )
                continue;
            var name = Path.GetFileNameWithoutExtension(glb);
            cache.Ahead[glb] = (
                bytes,
                Task.Factory.StartNew(
                    () => GltfLoader.Read(bytes, name),
                    CancellationToken.None,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default
                )
            );
        }
    }

    /// <summary>A loaded model file, read once and shared; none when missing or unreadable.</summary>
    public static ModelAsset? Model(string glbPath)
    {
        var cache = Current;
        var models = cache.Models;
        if (models.TryGetValue(glbPath, out var cached))
            return cached;
        byte[]? bytes;
        ModelAsset? model;
        if (cache.Ahead.Remove(glbPath, out var ahead))
        {
            cache.Ahead.Clear();
            bytes = ahead.Bytes;
            model = ahead.Read.GetAwaiter().GetResult() is { } file ? GltfLoader.Load(file) : null;
        }
        else
        {
            bytes = ResourceManager.LoadBytes(glbPath);
            model = bytes is null
                ? null
                : GltfLoader.LoadGlb(bytes, Path.GetFileNameWithoutExtension(glbPath));
        }
        if (model is not null)
        {
            ApplyTags(model, bytes!);
            foreach (var mesh in model.Meshes)
                FaceOutwards(mesh.Mesh);
            foreach (var material in model.Materials)
                Soften(material);
        }
        return models[glbPath] = model;
    }

    /// <summary>A controller file with the clips of the model files it names; none when missing.</summary>
    public static AnimatorController? Controller(string path)
    {
        var controllers = Current.Controllers;
        if (controllers.TryGetValue(path, out var cached))
            return cached;
        AnimatorController? controller = null;
        if (ResourceManager.LoadText(path) is { } text)
        {
            try
            {
                controller = AnimatorController.Parse(text, path);
            }
            catch (Exception e)
                when (e
                        is InvalidDataException
                            or System.Text.Json.JsonException
                            or ArgumentException
                )
            {
                Logger.LogError("AvatarAssets", "controller {0}: {1}", path, e.Message);
            }
        }
        return controllers[path] = controller;
    }

    /// <summary>Gives an animator a controller and the clips its model files hold, plus those of <paramref name="own"/>.</summary>
    public static void Bind(
        Animator animator,
        AnimatorController? controller,
        ModelAsset? own = null
    )
    {
        if (controller is null)
            return;
        foreach (var source in controller.ClipSources)
            if (Model(source) is { } model)
                animator.AddClips(model.Clips);
        if (own is not null)
            animator.AddClips(own.Clips);
        animator.Controller = controller;
        animator.Rebind();
    }

    // Front faces wind clockwise as the camera sees them. The model files come out the other way round for
    // the renderer, which shows their insides; a mesh whose triangles mostly turn from their normals is
    // turned round, so a file written the other way is left alone.
    internal static void FaceOutwards(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        if (normals.IsEmpty || indices.Length < 3)
            return;
        var balance = 0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var cross = Vector3.Cross(
                positions[(int)b] - positions[(int)a],
                positions[(int)c] - positions[(int)a]
            );
            var normal = normals[(int)a] + normals[(int)b] + normals[(int)c];
            balance += Vector3.Dot(cross, normal) >= 0 ? 1 : -1;
        }
        if (balance >= 0)
            return;
        for (var i = 0; i + 2 < indices.Length; i += 3)
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        mesh.MarkChanged();
    }

    // A small person reads best with a light shade that fades in and a soft rim, not the world's deep,
    // hard-edged shadow band, which would cross every face.
    private static void Soften(Material material)
    {
        if (!material.HasProperty("_ShadeSoft"))
            material.SetFloat("_ShadeSoft", 0.3f);
        if (!material.HasProperty("_ShadeColor"))
            material.SetColor("_ShadeColor", new Color(0.84f, 0.8f, 0.9f));
        if (!material.HasProperty("_RimColor"))
            material.SetColor("_RimColor", new Color(1f, 0.96f, 0.9f, 0.25f));
    }

    private static Node Build(string glb)
    {
        var model = Model(glb);
        if (model is null)
            return new Node(Path.GetFileNameWithoutExtension(glb));
        var root = model.Instantiate();
        // The file's own outer node has the model's name: it is the template's root.
        if (root.Children.Count == 1 && root.Children[0].Name == root.Name)
        {
            var inner = root.Children[0];
            inner.SetParent(null, keepWorldPosition: false);
            root.DestroyNow();
            root = inner;
        }
        root.Add<ModelSource>().Asset = model;
        if (s_tags.TryGetValue(model, out var tags))
            foreach (var (name, tag) in tags)
                if ((root.Name == name ? root : root.FindDescendant(name)) is { } node)
                    node.Tag = tag;
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
            if (
                (
                    root.Name == "Avatar" + sex + "Root"
                        ? root
                        : root.FindDescendant("Avatar" + sex + "Root")
                ) is
                { } avatar
            )
                avatar.Add<AvatarCharacter>().sex = sex;
        return root;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<
        ModelAsset,
        List<(string, string)>
    > s_tags = new();

    // Tags travel in the nodes' extras, which the model loader leaves aside.
    private static void ApplyTags(ModelAsset model, byte[] glb)
    {
        if (glb.Length < 20 || BitConverter.ToUInt32(glb, 0) != 0x46546C67)
            return;
        var length = (int)BitConverter.ToUInt32(glb, 12);
        if (length <= 0 || 20 + length > glb.Length)
            return;
        JsonNode? json;
        try
        {
            json = JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, length));
        }
        catch (System.Text.Json.JsonException)
        {
            return;
        }
        if (json?["nodes"] is not JsonArray nodes)
            return;
        var tags = new List<(string, string)>();
        foreach (var node in nodes)
            if (
                node?["extras"]?["tag"] is JsonValue tag
                && tag.TryGetValue<string>(out var text)
                && node["name"] is JsonValue name
                && name.TryGetValue<string>(out var nodeName)
            )
                tags.Add((nodeName, text));
        if (tags.Count > 0)
            s_tags.AddOrUpdate(model, tags);
    }
}
