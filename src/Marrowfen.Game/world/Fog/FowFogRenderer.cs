using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>Lays the fog texture over the map on a flat quad the size of the grid.</summary>
public sealed class FowFogRenderer : Component
{
    public static FowFogRenderer? Instance { get; private set; }

    public FowManager? fowManager;

    /// <summary>A 2 × 2 flat quad whose material shows "_MainTex"; a plain one when the scene gives none.</summary>
    public Node? quadTemplate;

    public Node? m_renderer;
    public Material? material;
    public bool isEnable = true;

    protected override void OnCreated()
    {
        Instance = this;
        isEnable = true;
    }

    protected override void OnStart()
    {
        var fow = fowManager ?? FowManager.Instance;
        m_renderer = quadTemplate is not null ? Node.Clone(quadTemplate, Node) : BuildQuad(Node);
        m_renderer.LocalPosition = Vector3.Zero;
        m_renderer.LocalScale = new(fow.FogSizeX * 0.5f, 1, fow.FogSizeY * 0.5f);
        WorldLayers.SetLayerRecursively(m_renderer, WorldLayers.Fog);
        material = m_renderer.GetInChildren<MeshRenderer>()?.GetMaterial(0);
    }

    protected override void OnLateFrame()
    {
        var fow = fowManager ?? FowManager.Existing;
        if (material is not null && fow?.map?.FogTexture is { } texture)
            material.MainTexture = texture;
        if (m_renderer is not null && m_renderer.ActiveSelf != isEnable)
            m_renderer.SetActive(isEnable);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows or hides the fog; a dead player sees the whole map.</summary>
    public void Display(bool enable)
    {
        isEnable = enable;
        m_renderer?.SetActive(enable);
    }

    /// <summary>The default fog quad: ±1 in x and z, u along +x and v along +z, drawn over the deck.</summary>
    public static Node BuildQuad(Node? parent)
    {
        var node = new Node("FogQuad", parent);
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "fog");
        mesh.SetGeometry(
            [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(Vector3.UnitY);
        mesh.Uvs[0] = Vector2.Zero;
        mesh.Uvs[1] = Vector2.UnitY;
        mesh.Uvs[2] = Vector2.One;
        mesh.Uvs[3] = Vector2.UnitX;
        mesh.RecalculateBounds();
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials =
        [
            new Material(Shader.Find(Shader.Unlit)!, "fog")
            {
                Blend = BlendMode.Alpha,
                RenderQueue = 3500,
            },
        ];
        return node;
    }
}
