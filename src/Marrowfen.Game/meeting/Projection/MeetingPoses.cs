using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen;

/// <summary>The pose kinds of the meeting stages; the animator's trigger is the name, the role and the index.</summary>
public enum PoseType
{
    Display = 1,
    Victory = 2,
    Ejected = 3,
    PressMeetingBtn = 4,
    Dead = 5,
    Die = 6,
    Atk = 7,
    Idle = 9,
}

/// <summary>A player's posed avatar on a stage: dressed once, posed per showing, given back after.</summary>
public interface IPoseAvatar
{
    Node Node { get; }

    bool isSelf { get; set; }

    void SetSkin(int skinId, int playerNum, Sex sex, object? look);

    void SetPose(Sex sex, int role, int index, PoseType type);

    void SetIntPar(string name, int value);

    /// <summary>The kill effect object under the pose, when it has one.</summary>
    Node? KillEffect { get; }

    /// <summary>Gives back one use; with none left the pose is parked far away and hidden.</summary>
    void RestoreSkin();
}

/// <summary>
/// Where the meeting pages get posed avatars and prepared corpses. The avatar registry installs its own; until
/// then the poses are the shipped pose models driven by their pose animators, cached per player.
/// </summary>
public static class MeetingPoses
{
    public static Func<PlayerInfoData, IPoseAvatar?> CreatePose { get; set; } = StagePose.For;

    /// <summary>Prepares the record's corpse model for the match (built and then deactivated).</summary>
    public static Action<PlayerInfoData> PrepareCorpse { get; set; } =
        Seam.Unjoined<Action<PlayerInfoData>>(nameof(MeetingPoses));

    /// <summary>Puts a node and all its children on a layer.</summary>
    public static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
            SetLayer(child, layer);
    }
}

/// <summary>The shipped pose model of a sex with its pose animator.</summary>
internal sealed class StagePose : IPoseAvatar
{
    private static readonly Vector3 Parked = new(10000, 10000, 10000);
    private static readonly Dictionary<int, StagePose> Cache = [];
    private readonly Animator? _animator;
    private int _uses;

    public Node Node { get; }

    public bool isSelf { get; set; }

    public Node? KillEffect { get; }

    private StagePose(Node node, Animator? animator)
    {
        Node = node;
        _animator = animator;
        KillEffect = node.FindDescendant("effect_1");
    }

    public static IPoseAvatar? For(PlayerInfoData record)
    {
        if (Cache.TryGetValue(record.playerNum, out var cached) && EngineObject.Exists(cached.Node))
        {
            cached._uses++;
            cached.Node.SetActive(true);
            return cached;
        }
        var pose = Build(record.sex);
        if (pose is null)
            return null;
        pose._uses = 1;
        Cache[record.playerNum] = pose;
        return pose;
    }

    private static StagePose? Build(Sex sex)
    {
        var host = EngineHost.CurrentOrNull;
        var name = sex == Sex.Girl ? "Girl" : "Boy";
        var bytes = host?.Assets?.ReadAllBytes($"CharactorModel/Prefabs/Avatar/Pose{name}.glb");
        var model = bytes is null ? null : GltfLoader.LoadGlb(bytes, "Pose" + name);
        if (model is null)
            return null;
        var node = model.Instantiate();
        node.Name = "Pose" + name;
        var animator = node.Add<Animator>();
        animator.AddClips(model.Clips);
        var controllerPath = $"CharactorModel/Animator/{name}/{name}_pose_animator.controller";
        if (host!.Assets!.ReadAllBytes(controllerPath) is { } json)
        {
            var controller = AnimatorController.Parse(
                System.Text.Encoding.UTF8.GetString(json),
                name + "_pose"
            );
            foreach (var source in controller.ClipSources)
                if (host.Assets.ReadAllBytes(source) is { } clipBytes)
                    animator.AddClips(GltfLoader.LoadGlb(clipBytes, source)?.Clips ?? []);
            animator.Controller = controller;
        }
        return new StagePose(node, animator);
    }

    public void SetSkin(int skinId, int playerNum, Sex sex, object? look) { }

    public void SetPose(Sex sex, int role, int index, PoseType type) =>
        _animator?.SetTrigger($"{type}_{role}_{index}");

    public void SetIntPar(string name, int value) => _animator?.SetInteger(name, value);

    public void RestoreSkin()
    {
        if (!EngineObject.Exists(Node))
            return;
        MeetingPoses.SetLayer(Node, MeetingLayers.Of("Player"));
        if (--_uses > 0)
            return;
        _uses = 0;
        Node.SetParent(null, keepWorldPosition: false);
        Node.Position = Parked;
        Node.Rotation = Quaternion.Identity;
        Node.SetActive(false);
    }
}

/// <summary>The scene layers the stages use, named on first use when the play world has not named them.</summary>
public static class MeetingLayers
{
    private static readonly (string Name, int Layer)[] Defaults =
    [
        ("Wall", 17),
        ("Player", WorldLayers.Player),
        ("Projection", 19),
        ("Unlit", 21),
    ];

    public static int Of(string name)
    {
        if (Layers.IndexOf(name) is >= 0 and var known)
            return known;
        foreach (var (layerName, layer) in Defaults)
            if (layerName == name && Layers.NameOf(layer) is null)
            {
                Layers.Name(layer, name);
                return layer;
            }
        // The usual slot went to another name: the first slot nobody named and no part uses by number.
        for (var layer = 24; layer < 32; layer++)
            if (Layers.NameOf(layer) is null)
            {
                Layers.Name(layer, name);
                return layer;
            }
        throw new InvalidOperationException($"layer {name} has no free place");
    }

    public static int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
            mask |= 1 << Of(name);
        return mask;
    }
}
