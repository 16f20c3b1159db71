using System.Numerics;

namespace Marrowfen.ContentBuild.Models;

/// <summary>
/// One bone. The rest pose has no rotation, so a bone's world rest position is the sum of the offsets up
/// its chain; rotations and scales appear only in clips and on the shaping sliders.
/// </summary>
public sealed class Bone(string name, Bone? parent, Vector3 offset)
{
    public string Name { get; } = name;
    public Bone? Parent { get; } = parent;
    public Vector3 Offset { get; } = offset;
    public List<Bone> Children { get; } = [];
    public int Index { get; internal set; }

    /// <summary>Where the bone "points": the skinning distance is measured to the segment up to here.</summary>
    public Vector3? Tail { get; set; }

    public Vector3 WorldRest => (Parent?.WorldRest ?? Vector3.Zero) + Offset;
}

/// <summary>A bone tree with unique names, in creation order (which is also the joint order).</summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> _byName = [];
    public List<Bone> Bones { get; } = [];
    public Bone Root => Bones[0];

    public Bone this[string name] => _byName[name];

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Adds a bone at a world rest position.</summary>
    public Bone Add(string name, string? parent, Vector3 worldPosition)
    {
        if (_byName.ContainsKey(name))
            throw new InvalidOperationException($"bone {name} exists");
        var p = parent is null ? null : _byName[parent];
        var bone = new Bone(name, p, worldPosition - (p?.WorldRest ?? Vector3.Zero))
        {
            Index = Bones.Count,
        };
        p?.Children.Add(bone);
        Bones.Add(bone);
        _byName[name] = bone;
        return bone;
    }

    public IEnumerable<Bone> BreadthFirst()
    {
        var queue = new Queue<Bone>([Root]);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            yield return b;
            foreach (var c in b.Children)
                queue.Enqueue(c);
        }
    }

    /// <summary>A copy of the whole tree; garments carry their own copy with the avatar's names.</summary>
    public Skeleton Clone()
    {
        var copy = new Skeleton();
        foreach (var b in Bones)
            copy.Add(b.Name, b.Parent?.Name, b.WorldRest).Tail = b.Tail;
        return copy;
    }
}

/// <summary>
/// World matrices of a posed skeleton. A pose gives each bone a local rotation, an extra translation and a
/// scale over its rest offset; bones it leaves out stay at rest.
/// </summary>
public sealed class Pose
{
    public Dictionary<string, Quaternion> Rotations { get; } = [];
    public Dictionary<string, Vector3> Translations { get; } = [];
    public Dictionary<string, Vector3> Scales { get; } = [];
    public Dictionary<string, float> Morphs { get; } = [];

    public Matrix4x4 Local(Bone bone)
    {
        var r = Rotations.GetValueOrDefault(bone.Name, Quaternion.Identity);
        var t = bone.Offset + Translations.GetValueOrDefault(bone.Name);
        var s = Scales.GetValueOrDefault(bone.Name, Vector3.One);
        return Matrix4x4.CreateScale(s)
            * Matrix4x4.CreateFromQuaternion(r)
            * Matrix4x4.CreateTranslation(t);
    }

    /// <summary>World matrices in the skeleton's bone order.</summary>
    public Matrix4x4[] World(Skeleton skeleton, Matrix4x4 root)
    {
        var world = new Matrix4x4[skeleton.Bones.Count];
        foreach (var b in skeleton.Bones)
            world[b.Index] = Local(b) * (b.Parent is null ? root : world[b.Parent.Index]);
        return world;
    }

    /// <summary>Skinning matrices: from the rest pose to this pose.</summary>
    public Matrix4x4[] Skinning(Skeleton skeleton, Matrix4x4 root)
    {
        var world = World(skeleton, root);
        for (var i = 0; i < world.Length; i++)
            world[i] = Matrix4x4.CreateTranslation(-skeleton.Bones[i].WorldRest) * world[i];
        return world;
    }
}
