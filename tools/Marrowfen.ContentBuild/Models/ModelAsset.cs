using System.Numerics;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models;

/// <summary>A surface: a base colour, optionally a picture, optionally see-through.</summary>
public sealed record Surface(
    string Name,
    Vector4 Color,
    SKBitmap? Texture = null,
    bool Blend = false
)
{
    public static Surface Of(string name, string hex, SKBitmap? texture = null) =>
        new(name, Hex(hex), texture);

    public static Vector4 Hex(string hex)
    {
        var c = SKColor.Parse(hex);
        return new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f;
    }
}

/// <summary>One skinned mesh of a model, under its own node name.</summary>
public sealed record MeshPart(string Name, MeshData Mesh, Surface Surface, string? Parent = null);

/// <summary>A node that carries no mesh: an effect anchor with a tag, or a named empty.</summary>
public sealed record Marker(
    string Name,
    string ParentBone,
    Vector3 WorldPosition,
    string? Tag = null
);

/// <summary>A keyed curve; keys are sorted by time and interpolated linearly (rotations by slerp).</summary>
public sealed class Track<T>
{
    public SortedDictionary<float, T> Keys { get; } = [];

    public Track<T> Key(float time, T value)
    {
        Keys[MathF.Round(time, 4)] = value;
        return this;
    }
}

/// <summary>An animation clip over bones and blend shapes. Clips are written event-free.</summary>
public sealed class Clip(string name, float length, bool loop)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public Dictionary<string, Track<Quaternion>> Rotations { get; } = [];
    public Dictionary<string, Track<Vector3>> Translations { get; } = [];
    public Dictionary<string, Track<Vector3>> Scales { get; } = [];

    /// <summary>Blend-shape weights 0..100 of the head mesh by shape name.</summary>
    public Dictionary<string, Track<float>> Morphs { get; } = [];

    public Track<Quaternion> Rotate(string bone) => Get(Rotations, bone);

    public Track<Vector3> Move(string bone) => Get(Translations, bone);

    public Track<Vector3> Scale(string bone) => Get(Scales, bone);

    public Track<float> Morph(string shape) => Get(Morphs, shape);

    /// <summary>The pose at a time, for previews: linear between keys, held past the ends.</summary>
    public Pose Sample(float time)
    {
        var pose = new Pose();
        foreach (var (bone, track) in Rotations)
            pose.Rotations[bone] = Sample(track, time, Quaternion.Slerp);
        foreach (var (bone, track) in Translations)
            pose.Translations[bone] = Sample(track, time, Vector3.Lerp);
        foreach (var (bone, track) in Scales)
            pose.Scales[bone] = Sample(track, time, Vector3.Lerp);
        foreach (var (shape, track) in Morphs)
            pose.Morphs[shape] = Sample(track, time, float.Lerp);
        return pose;
    }

    private static T Sample<T>(Track<T> track, float time, Func<T, T, float, T> lerp)
    {
        var prev = track.Keys.First();
        foreach (var key in track.Keys)
        {
            if (key.Key >= time)
            {
                if (key.Key <= prev.Key)
                    return key.Value;
                return lerp(prev.Value, key.Value, (time - prev.Key) / (key.Key - prev.Key));
            }
            prev = key;
        }
        return prev.Value;
    }

    private static Track<T> Get<T>(Dictionary<string, Track<T>> map, string key)
    {
        if (!map.TryGetValue(key, out var track))
            map[key] = track = new Track<T>();
        return track;
    }
}

/// <summary>
/// A model file: an optional wrapper node chain above the skeleton, the skeleton, skinned meshes,
/// markers and clips.
/// </summary>
public sealed class ModelAsset(string name, Skeleton skeleton)
{
    public string Name { get; } = name;
    public Skeleton Skeleton { get; } = skeleton;

    /// <summary>Nodes above the skeleton root, outermost first (the avatar object and its body root).</summary>
    public List<string> Wrappers { get; } = [];

    /// <summary>A tag on the outermost node (effects are found by it).</summary>
    public string? RootTag { get; set; }
    public List<MeshPart> Parts { get; } = [];
    public List<Marker> Markers { get; } = [];
    public List<Clip> Clips { get; } = [];

    /// <summary>Shape names of the first part that has blend shapes, in order.</summary>
    public IReadOnlyList<string> MorphNames =>
        Parts.FirstOrDefault(p => p.Mesh.Morphs.Count > 0)?.Mesh.Morphs.Select(m => m.Name).ToList()
        ?? [];

    public int TriangleCount => Parts.Sum(p => p.Mesh.TriangleCount);
}
