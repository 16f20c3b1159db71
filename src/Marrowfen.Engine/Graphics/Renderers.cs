using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Something a camera can draw. Materials are shared until <see cref="GetMaterial"/> asks for this
/// renderer's own copy, after which changes affect only it.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [];
    private bool[] _owned = [];

    /// <summary>Within one render queue, lower draws first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The materials as assigned, one per sub-mesh; changing one changes every user.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value;
            _owned = new bool[value.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>This renderer's own copy of material <paramref name="index"/>, made on first use.</summary>
    public Material? GetMaterial(int index = 0)
    {
        if (index >= _materials.Length)
            return null;
        if (!_owned[index])
        {
            _materials[index] = new Material(_materials[index]);
            _owned[index] = true;
        }
        return _materials[index];
    }

    /// <summary>Every material as this renderer's own copy.</summary>
    public Material[] GetMaterials()
    {
        for (var i = 0; i < _materials.Length; i++)
            GetMaterial(i);
        return _materials;
    }

    /// <summary>Adds this renderer's draws to a camera's view.</summary>
    protected internal abstract void Collect(RenderView view);

    /// <summary>
    /// Whether nothing this renderer would draw can reach the camera's picture, so it can be left out of
    /// the view. Only what knows its extent says so.
    /// </summary>
    protected internal virtual bool OutsideOf(in Frustum frustum) => false;

    /// <summary>How far the toon outline pushes the surface out, which the bounds do not hold.</summary>
    protected float OutlineReach()
    {
        var reach = 0f;
        for (var i = 0; i < _materials.Length; i++)
        {
            var m = _materials[i];
            reach = MathF.Max(reach, m.GetFloat("_Outline") * m.GetFloat("_OutLineWeight", 1));
        }
        return reach;
    }

    protected void AddMesh(
        RenderView view,
        Mesh mesh,
        Matrix4x4 world,
        Matrix4x4[]? bones,
        int boneCount
    )
    {
        var parts = mesh.SubMeshes.Count;
        if (parts == 0)
        {
            if (_materials.Length > 0)
                view.Add(Item(mesh, _materials[0], world, 0, 0, bones, boneCount));
            return;
        }
        for (var i = 0; i < parts && i < _materials.Length; i++)
        {
            var part = mesh.SubMeshes[i];
            view.Add(
                Item(mesh, _materials[i], world, part.IndexStart, part.IndexCount, bones, boneCount)
            );
        }
    }

    private DrawItem Item(
        Mesh mesh,
        Material material,
        Matrix4x4 world,
        int start,
        int count,
        Matrix4x4[]? bones,
        int boneCount
    ) =>
        new(mesh, material, world)
        {
            IndexStart = start,
            IndexCount = count,
            SortOrder = SortOrder,
            Bones = bones,
            BoneCount = boneCount,
        };

    protected internal override void OnEnabled() => SceneRenderer.For(Host).Add(this);

    protected internal override void OnDisabled() => SceneRenderer.For(Host).Remove(this);

    protected internal override void OnDestroyed() => SceneRenderer.For(Host).Remove(this);
}

/// <summary>A rigid mesh at its node's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected internal override void Collect(RenderView view)
    {
        if (Mesh is { IsDisposed: false } mesh)
            AddMesh(view, mesh, Node.WorldMatrix, null, 0);
    }

    protected internal override bool OutsideOf(in Frustum frustum)
    {
        if (Mesh is not { IsDisposed: false, VertexCount: > 0 } mesh)
            return false;
        var (min, max) = mesh.CurrentBounds;
        return frustum.Excludes(min, max, Node.WorldMatrix, OutlineReach());
    }
}

/// <summary>
/// A mesh bent by bones and blend shapes. Bones are nodes, rebindable by name; blend-shape weights run
/// from 0 to 100 and are applied on the CPU into this renderer's own copy of the mesh, then the GPU skins it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const int MaxBones = 64;

    private Mesh? _shared;
    private Mesh? _deformed;
    private float[] _weights = [];
    private bool _weightsDirty;
    private readonly Matrix4x4[] _palette = new Matrix4x4[MaxBones];

    public Mesh? SharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _deformed?.Dispose();
            _deformed = null;
            _weights = new float[value?.BlendShapes.Count ?? 0];
            _weightsDirty = false;
        }
    }

    /// <summary>The nodes that drive the mesh, in the order of its bind poses.</summary>
    public Node?[] Bones { get; set; } = [];

    /// <summary>The names the bones were bound by, so a new skeleton can take them over.</summary>
    public string[] BoneNames { get; set; } = [];

    public Node? RootBone { get; set; }

    public int BlendShapeCount => _weights.Length;

    /// <summary>Finds every bone by name under <paramref name="skeleton"/>; names not found leave the bone unset.</summary>
    public void RebindBones(Node skeleton)
    {
        var names = BoneNames.Length > 0 ? BoneNames : Bones.Select(b => b?.Name ?? "").ToArray();
        var bones = new Node?[names.Length];
        for (var i = 0; i < names.Length; i++)
            bones[i] = skeleton.Name == names[i] ? skeleton : skeleton.FindDescendant(names[i]);
        Bones = bones;
        BoneNames = names;
    }

    public int GetBlendShapeIndex(string name) => _shared?.FindBlendShape(name) ?? -1;

    public float GetBlendShapeWeight(int index) =>
        (uint)index < (uint)_weights.Length ? _weights[index] : 0;

    /// <summary>Sets a blend-shape weight, 0 to 100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length || _weights[index] == weight)
            return;
        _weights[index] = weight;
        _weightsDirty = true;
    }

    public void SetBlendShapeWeight(string name, float weight) =>
        SetBlendShapeWeight(GetBlendShapeIndex(name), weight);

    /// <summary>The mesh as drawn: the shared one, or this renderer's morphed copy.</summary>
    public Mesh? CurrentMesh => _deformed ?? _shared;

    protected internal override void Collect(RenderView view)
    {
        if (_shared is not { IsDisposed: false } mesh)
            return;
        if (_weightsDirty)
            Morph(mesh);
        var count = Math.Min(Math.Min(Bones.Length, mesh.BindPoses.Length), MaxBones);
        var world = Node.WorldMatrix;
        if (count == 0 || !mesh.Has(VertexStreams.Skin))
        {
            AddMesh(view, _deformed ?? mesh, world, null, 0);
            return;
        }
        Matrix4x4.Invert(world, out var toMesh);
        for (var i = 0; i < count; i++)
        {
            var bone = Bones[i];
            _palette[i] = bone is null
                ? Matrix4x4.Identity
                : mesh.BindPoses[i] * bone.WorldMatrix * toMesh;
        }
        AddMesh(view, _deformed ?? mesh, world, _palette, count);
    }

    /// <summary>
    /// Each bone carries the vertices it moves as an affine map of the bind pose, and a vertex lands between
    /// the places its bones give it: inside the box round the mesh's box carried by every bone.
    /// </summary>
    protected internal override bool OutsideOf(in Frustum frustum)
    {
        if (_weightsDirty || CurrentMesh is not { IsDisposed: false, VertexCount: > 0 } drawn)
            return false;
        var (min, max) = drawn.CurrentBounds;
        var reach = OutlineReach();
        var mesh = _shared!;
        var count = Math.Min(Math.Min(Bones.Length, mesh.BindPoses.Length), MaxBones);
        if (count == 0 || !mesh.Has(VertexStreams.Skin))
            return frustum.Excludes(min, max, Node.WorldMatrix, reach);
        Vector3 low = new(float.MaxValue),
            high = new(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            // A missing bone leaves its vertices where the mesh stands.
            var carried = Bones[i] is { } bone
                ? mesh.BindPoses[i] * bone.WorldMatrix
                : Node.WorldMatrix;
            var (a, b) = Frustum.Enclose(min, max, carried);
            (low, high) = (Vector3.Min(low, a), Vector3.Max(high, b));
        }
        return frustum.Excludes(low, high, Matrix4x4.Identity, reach);
    }

    private void Morph(Mesh shared)
    {
        _weightsDirty = false;
        _deformed ??= shared.Clone();
        var positions = _deformed.Positions;
        var normals = _deformed.Normals;
        shared.Positions.CopyTo(positions);
        shared.Normals.CopyTo(normals);
        for (var s = 0; s < _weights.Length; s++)
        {
            var w = _weights[s] / 100f;
            if (w == 0)
                continue;
            var shape = shared.BlendShapes[s];
            var n = Math.Min(shape.PositionDeltas.Length, positions.Length);
            for (var v = 0; v < n; v++)
                positions[v] += shape.PositionDeltas[v] * w;
            if (shape.NormalDeltas is { } nd && normals.Length > 0)
                for (var v = 0; v < Math.Min(nd.Length, normals.Length); v++)
                    normals[v] += nd[v] * w;
        }
        _deformed.MarkChanged();
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _deformed?.Dispose();
    }
}
