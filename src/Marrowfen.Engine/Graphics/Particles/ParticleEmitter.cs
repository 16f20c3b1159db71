using System.Numerics;

namespace Marrowfen.Engine.Graphics.Particles;

/// <summary>How a particle sprite mixes with what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Light added on top: sparks, glows.</summary>
    Additive,

    /// <summary>Covers what is behind by its alpha: steam, foam, confetti.</summary>
    Alpha,
}

/// <summary>
/// Particles in the world, drawn as quads that face the camera, all in one mesh that is rewritten each
/// frame into arrays it keeps. Particles live in world space, so moving the emitter leaves a trail.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private readonly Mesh _mesh = new(VertexStreams.Uvs | VertexStreams.Colors, "particles");
    private readonly Material _material = new(Shader.Find(Shader.Unlit)!, "particles")
    {
        RenderQueue = 3000,
    };
    private ParticleBlend _blend;
    private Random? _random;

    public ParticleEmitter()
    {
        Simulation = new(Settings);
        Blend = ParticleBlend.Additive;
        SharedMaterial = _material;
    }

    public ParticleSettings Settings { get; } = new();
    public ParticleSimulation Simulation { get; }

    /// <summary>Starts playing when the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>A fixed seed makes every run alike; without one the host's random is used.</summary>
    public int? Seed { get; set; }

    public Texture? Texture
    {
        get => _material.MainTexture;
        set => _material.MainTexture = value;
    }

    public ParticleBlend Blend
    {
        get => _blend;
        set
        {
            _blend = value;
            _material.Blend =
                value == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;
        }
    }

    public bool IsPlaying => Simulation.IsPlaying;
    public int ParticleCount => Simulation.Count;

    public event Action? Finished
    {
        add => Simulation.Finished += value;
        remove => Simulation.Finished -= value;
    }

    public Mesh Mesh => _mesh;

    public void Play()
    {
        _random = Seed is { } seed ? new Random(seed) : Host.Random;
        Simulation.Play();
    }

    public void Stop() => Simulation.Stop();

    public void Clear() => Simulation.Clear();

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnFrame()
    {
        if (_random is { } random)
            Simulation.Step(Host.Time.Delta, random, Node.Position);
    }

    protected internal override void Collect(RenderView view)
    {
        var count = Simulation.Count;
        if (count == 0)
            return;
        Matrix4x4.Invert(view.View, out var eye);
        var right = new Vector3(eye.M11, eye.M12, eye.M13);
        var up = new Vector3(eye.M21, eye.M22, eye.M23);
        _mesh.SetVertexCount(count * 4);
        _mesh.SetIndexCount(count * 6);
        var positions = _mesh.Positions;
        var uvs = _mesh.Uvs;
        var colors = _mesh.Colors;
        var indices = _mesh.Indices;
        var particles = Simulation.Particles;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = Simulation.Look(p);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var half = size / 2;
            var r = (right * cos + up * sin) * half * Settings.Aspect;
            var u = (up * cos - right * sin) * half;
            ParticleQuads.Write(positions, uvs, colors, indices, i, p.Position, r, u, color);
        }
        _mesh.RecalculateBounds();
        AddMesh(view, _mesh, Matrix4x4.Identity, null, 0);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _mesh.Dispose();
    }
}

/// <summary>The quad layout shared by the world and canvas emitters: four corners, two triangles.</summary>
internal static class ParticleQuads
{
    public static void Write(
        Span<Vector3> positions,
        Span<Vector2> uvs,
        Span<Rgba32> colors,
        Span<uint> indices,
        int quad,
        Vector3 centre,
        Vector3 right,
        Vector3 up,
        Rgba32 color
    )
    {
        var v = quad * 4;
        positions[v] = centre - right - up;
        positions[v + 1] = centre + right - up;
        positions[v + 2] = centre + right + up;
        positions[v + 3] = centre - right + up;
        uvs[v] = new(0, 0);
        uvs[v + 1] = new(1, 0);
        uvs[v + 2] = new(1, 1);
        uvs[v + 3] = new(0, 1);
        colors.Slice(v, 4).Fill(color);
        var i = quad * 6;
        var b = (uint)v;
        indices[i] = b;
        indices[i + 1] = b + 1;
        indices[i + 2] = b + 2;
        indices[i + 3] = b;
        indices[i + 4] = b + 2;
        indices[i + 5] = b + 3;
    }
}
