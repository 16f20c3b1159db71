using System.Numerics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Graphics.Particles;

/// <summary>
/// Particles inside a canvas, for page effects. They live in the node's local space in canvas units (y
/// up, the pivot is the origin), so speeds, sizes and gravity are in canvas units too. Blending follows
/// <see cref="UIGraphic.Material"/>; leave it null for soft alpha sprites.
/// </summary>
public sealed class UIParticles : UIGraphic
{
    private Random? _random;

    public UIParticles()
    {
        Simulation = new(Settings);
        RaycastTarget = false;
    }

    public ParticleSettings Settings { get; } = new();
    public ParticleSimulation Simulation { get; }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>A fixed seed makes every run alike; without one the host's random is used.</summary>
    public int? Seed { get; set; }

    public bool IsPlaying => Simulation.IsPlaying;
    public int ParticleCount => Simulation.Count;

    public event Action? Finished
    {
        add => Simulation.Finished += value;
        remove => Simulation.Finished -= value;
    }

    public void Play()
    {
        _random = Seed is { } seed ? new Random(seed) : Host.Random;
        Simulation.Play();
    }

    public void Stop() => Simulation.Stop();

    public void Clear()
    {
        Simulation.Clear();
        SetDirty();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnFrame()
    {
        if (_random is not { } random)
            return;
        var before = Simulation.Count;
        Simulation.Step(Host.Time.Delta, random, Vector3.Zero);
        if (before > 0 || Simulation.Count > 0)
            SetDirty();
    }

    protected override void FillMesh(UiMeshData mesh, RectF rect)
    {
        var particles = Simulation.Particles;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = Simulation.Look(p);
            if (color.A == 0)
                continue;
            color = (Color * color.ToColor()).ToRgba32();
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var half = size / 2;
            var r = new Vector3(cos, sin, 0) * half * Settings.Aspect;
            var u = new Vector3(-sin, cos, 0) * half;
            var b = vertices.Count;
            vertices.Add(new(p.Position - r - u, new(0, 0), color));
            vertices.Add(new(p.Position + r - u, new(1, 0), color));
            vertices.Add(new(p.Position + r + u, new(1, 1), color));
            vertices.Add(new(p.Position - r + u, new(0, 1), color));
            indices.Add(b);
            indices.Add(b + 1);
            indices.Add(b + 2);
            indices.Add(b);
            indices.Add(b + 2);
            indices.Add(b + 3);
        }
    }
}
