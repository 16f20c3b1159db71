using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>
/// The scan that runs over a player at the doctor's station: a glowing band that sweeps up and down the
/// character. It shows only while the character's own model shows, so it never gives away someone in the fog.
/// </summary>
public sealed class BodyCheckScan : Component
{
    public const string EffectName = "EF_ShaoMiao";
    public const float Height = 2.2f;
    public const float Radius = 0.55f;
    public const float SweepSeconds = 1.2f;
    private const int Segments = 24;
    private const float BandHeight = 0.18f;

    private Node? _band;
    private float _time;

    /// <summary>The effect's template: registered under the scan's asset path.</summary>
    public static Node Build()
    {
        var root = new Node(EffectName);
        var band = new Node("band", root);
        var renderer = band.Add<MeshRenderer>();
        renderer.Mesh = Band();
        renderer.SharedMaterials =
        [
            new Material(Shader.Find(Shader.Unlit)!, EffectName)
            {
                Blend = BlendMode.Alpha,
                RenderQueue = 3000,
                DoubleSided = true,
                Color = new Color(0.35f, 1f, 0.85f, 0.55f),
            },
        ];
        root.Add<BodyCheckScan>();
        return root;
    }

    // An open ring of quads around the vertical axis.
    private static Mesh Band()
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, EffectName);
        var positions = new Vector3[Segments * 2];
        var indices = new uint[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            var (x, z) = (MathF.Cos(a) * Radius, MathF.Sin(a) * Radius);
            positions[i * 2] = new Vector3(x, 0, z);
            positions[i * 2 + 1] = new Vector3(x, BandHeight, z);
            var (b0, t0) = ((uint)(i * 2), (uint)(i * 2 + 1));
            var (b1, t1) = ((uint)((i + 1) % Segments * 2), (uint)((i + 1) % Segments * 2 + 1));
            uint[] quad = [b0, t0, t1, b0, t1, b1];
            quad.CopyTo(indices, i * 6);
        }
        mesh.SetGeometry(positions, indices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>How high the band stands at a time of the sweep: up and down again once per sweep.</summary>
    public static float BandAt(float time)
    {
        var phase = time / SweepSeconds % 1;
        var up = phase < 0.5f ? phase * 2 : 2 - phase * 2;
        return up * (Height - BandHeight);
    }

    protected override void OnFrame()
    {
        _band ??= Node.FindChild("band");
        if (_band is null)
            return;
        _time += Host.Time.FrameDelta;
        _band.LocalPosition = new Vector3(0, BandAt(_time), 0);
        // The character's model is its first child; a character hidden by the fog hides its scan too.
        var character = Node.Parent;
        var model = character is { Children.Count: > 0 } ? character.Children[0] : null;
        _band.SetActive(model is null || model == Node || model.ActiveSelf);
    }
}
