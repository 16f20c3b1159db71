/*
 * Builds the sampler's animated figure in code and moves it each frame. Build makes the node chain
 * root, hips, chest, head, face, puts a skinned tube on the root, and hands the bones and the
 * renderer to the component. Tube fills the mesh and asks Weights for each vertex's bones; OnFrame
 * then turns the upper two bones and drives the blend shape. Build, the bind poses, Weights and
 * OnFrame share one bone order, so it can only change in all of them together.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Desktop.Sampler;

/// <summary>
/// A three-bone tube with a "bulge" blend shape that sways and breathes: enough to show skinning, morphs
/// and animation without loading a model.
/// </summary>
public sealed class SamplerFigure : Component
{
    private const int Segments = 16;
    private const int Rings = 13;
    private const float Height = 2.1f;
    /// <summary>
    /// Puts the bones at heights 0, 0.7 and 1.4, so the tube runs one more step past the head bone.
    /// </summary>
    private const float BoneStep = 0.7f;

    /// <summary>
    /// Empty until Build fills it, and OnFrame indexes it unchecked, so the component has to be
    /// made through Build.
    /// </summary>
    private Node[] _bones = [];
    private SkinnedMeshRenderer? _renderer;

    public static Node Build(Vector3 position)
    {
        var root = new Node("Figure") { LocalPosition = position };
        var hips = new Node("hips", root);
        var chest = new Node("chest", hips) { LocalPosition = new Vector3(0, BoneStep, 0) };
        var head = new Node("head", chest) { LocalPosition = new Vector3(0, BoneStep, 0) };
        // The centre rests at 0.7 + 0.7 + 0.95 = 2.35; with radius 0.36 the ball reaches down to
        // 1.99, into the tube's top at 2.1.
        var face = new Node("face", head) { LocalPosition = new Vector3(0, 0.95f, 0) };
        var faceRenderer = face.Add<MeshRenderer>();
        faceRenderer.Mesh = Shapes.Sphere(0.36f);
        faceRenderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "face")
        {
            Color = new Color(1f, 0.86f, 0.72f),
        };
        faceRenderer.GetMaterial()!.SetFloat("_Outline", 0.02f);
        var renderer = root.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = Tube();
        renderer.Bones = [hips, chest, head];
        renderer.BoneNames = ["hips", "chest", "head"];
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "figure")
        {
            Color = new Color(0.55f, 0.8f, 0.95f),
        };
        renderer.GetMaterial()!.SetFloat("_Outline", 0.025f);
        var figure = root.Add<SamplerFigure>();
        figure._bones = [hips, chest, head];
        figure._renderer = renderer;
        return root;
    }

    protected override void OnFrame()
    {
        var t = (float)Host.Time.Time;
        _bones[1].LocalEulerAngles = new Vector3(0, 0, 25 * MathF.Sin(t * 1.7f));
        // This turn adds to the chest's, as head is its child, and trails it by 0.8 radians.
        _bones[2].LocalEulerAngles = new Vector3(0, 0, 35 * MathF.Sin(t * 1.7f - 0.8f));
        _renderer!.SetBlendShapeWeight("bulge", 50 + 50 * MathF.Sin(t * 2.3f));
    }

    private static Mesh Tube()
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Skin, "tube");
        mesh.SetVertexCount(Segments * Rings);
        mesh.SetIndexCount((Rings - 1) * Segments * 6);
        var bulge = new Vector3[Segments * Rings];
        for (var r = 0; r < Rings; r++)
        {
            var y = Height * r / (Rings - 1);
            var radius = 0.32f - 0.06f * y / Height;
            for (var s = 0; s < Segments; s++)
            {
                var a = MathF.Tau * s / Segments;
                var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var i = r * Segments + s;
                mesh.Positions[i] = outward * radius + new Vector3(0, y, 0);
                mesh.Normals[i] = outward;
                mesh.Skin[i] = Weights(y);
                // An offset, not a position: zero at both ends and 0.18 at mid height, where the
                // radius is 0.29.
                bulge[i] = outward * 0.18f * MathF.Sin(MathF.PI * y / Height);
            }
        }
        var k = 0;
        for (var r = 0; r < Rings - 1; r++)
        for (var s = 0; s < Segments; s++)
        {
            // The modulo takes segment 15 back to segment 0, which closes the tube without a
            // second seam column.
            uint a = (uint)(r * Segments + s),
                b = (uint)(r * Segments + (s + 1) % Segments);
            uint c = a + Segments,
                d = b + Segments;
            var idx = mesh.Indices;
            (idx[k], idx[k + 1], idx[k + 2], idx[k + 3], idx[k + 4], idx[k + 5]) = (
                a,
                c,
                d,
                a,
                d,
                b
            );
            k += 6;
        }
        // Each matrix undoes its bone's rest position as set in Build, so unturned bones leave the
        // vertices in place.
        mesh.BindPoses =
        [
            Matrix4x4.Identity,
            Matrix4x4.CreateTranslation(0, -BoneStep, 0),
            Matrix4x4.CreateTranslation(0, -2 * BoneStep, 0),
        ];
        mesh.BlendShapes.Add(new BlendShape("bulge", bulge, null));
        mesh.RecalculateBounds();
        return mesh;
    }

    // Each vertex follows the two bones nearest along the tube.
    private static BoneWeight4 Weights(float y)
    {
        var f = Math.Clamp(y / BoneStep, 0, 2);
        // The cap at 1 keeps lower + 1 within the three bones. At y = 1.05, f is 1.5 and bones 1
        // and 2 get half each; at the top f is clamped to 2, so t is 1 and bone 2 takes all.
        var lower = (int)MathF.Min(MathF.Floor(f), 1);
        var t = f - lower;
        return new BoneWeight4((byte)lower, (byte)(lower + 1), 0, 0, new Vector4(1 - t, t, 0, 0));
    }
}
