using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>A bone's local pose: position, Euler angles in degrees and scale.</summary>
public readonly record struct BonePos(Vector3 m_P, Vector3 m_R, Vector3 m_S)
{
    public BonePos(Node bone)
        : this(bone.LocalPosition, bone.LocalEulerAngles, bone.LocalScale) { }
}

/// <summary>A named set of bone moves that a bone slider drives.</summary>
public sealed class BoneController(string name)
{
    /// <param name="dim">What moves: "t" position, else "s" scale, else "r" rotation; axis "x", else "y", else z.</param>
    /// <param name="min">The offset at slider position 0.</param>
    /// <param name="max">The offset at slider position 1.</param>
    public readonly record struct Item(string dim, string name, float min, float max);

    public string name { get; } = name;
    public List<Item> items { get; } = [];

    public void addItem(Item item) => items.Add(item);
}

/// <summary>An eye bone's local position before and after the face was shaped.</summary>
public sealed class DriveEyeStates(Node transform)
{
    public Node transform { get; } = transform;
    public Vector3 startPos { get; set; } = transform.LocalPosition;
    public Vector3 endPos { get; set; }
    public Vector3 interPos { get; set; }
}

/// <summary>A head blend shape a slider drives between two slider positions.</summary>
public sealed record BlendShapInfo(string name, float min, float max);

/// <summary>One slider of a slider group.</summary>
public sealed class CustomItem
{
    public enum CustomType
    {
        BoneType = 0,
        BlendShapeType = 1,
    }

    public enum CustomDirection
    {
        horizontal = 0,
        vertical = 1,
        horizontal_reverse = 2,
        vertical_reverse = 3,
    }

    public string name { get; init; } = "";
    public CustomDirection direction { get; init; }
    public CustomType ctype { get; init; }
    public List<BlendShapInfo> blendShapes { get; init; } = [];
}

/// <summary>A group of sliders as the store shows it.</summary>
public sealed class AvatarUIInfo
{
    public string title { get; init; } = "";
    public Vector2Int pos { get; init; }
    public List<CustomItem> items { get; init; } = [];
}

/// <summary>The head's blend-shape weights, 0 to 100.</summary>
public interface IBlendShapes
{
    int Count { get; }
    float Get(int index);
    void Set(int index, float weight);
    int IndexOf(string name);
}

/// <summary>The blend shapes of a skinned head mesh.</summary>
public sealed class RendererBlendShapes(SkinnedMeshRenderer renderer) : IBlendShapes
{
    public int Count => renderer.BlendShapeCount;

    public float Get(int index) => renderer.GetBlendShapeWeight(index);

    public void Set(int index, float weight) => renderer.SetBlendShapeWeight(index, weight);

    public int IndexOf(string name) => renderer.GetBlendShapeIndex(name);
}

/// <summary>What face shaping works on: the bones with their loaded poses, the head and the slider setup.</summary>
public sealed class PitchRig
{
    public Sex sex { get; init; }
    public Dictionary<string, Node> allBones { get; init; } = [];
    public Dictionary<string, BonePos> originBonePos { get; init; } = [];
    public required IBlendShapes head { get; init; }
    public Dictionary<ProductType, List<AvatarUIInfo>> uiInfo { get; init; } = [];
    public Dictionary<Sex, Dictionary<string, BoneController>> controllers { get; init; } = [];

    /// <summary>Every bone under the root by name, with its current pose recorded as the loaded one.</summary>
    public static (Dictionary<string, Node> Bones, Dictionary<string, BonePos> Poses) CollectBones(
        Node root
    )
    {
        var bones = new Dictionary<string, Node>(StringComparer.Ordinal);
        var poses = new Dictionary<string, BonePos>(StringComparer.Ordinal);
        var queue = new Queue<Node>([root]);
        while (queue.TryDequeue(out var node))
        {
            if (bones.TryAdd(node.Name, node))
                poses[node.Name] = new BonePos(node);
            foreach (var child in node.Children)
                queue.Enqueue(child);
        }
        return (bones, poses);
    }
}
