/*
 * Loads a small model through GltfLoader and checks what comes out: nodes, mesh, skin, materials
 * and animation, then the scene nodes made from it by Instantiate. The model is not a file on
 * disk; TinyFigure.Build assembles the bytes in memory. It first fills one binary buffer by way of
 * Add, which returns the index of each accessor, then writes JSON that refers to those indices,
 * and last wraps both in the GLB container. The expected values in the tests follow from the
 * numbers in Build, so change the two together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen.Engine.Tests.Graphics;

public class GltfLoaderTests
{
    [Fact]
    public void A_skinned_morphing_animated_model_loads_with_names_and_mirrored_to_our_hand()
    {
        var model = GltfLoader.LoadGlb(TinyFigure.Build(), "figure");

        Assert.NotNull(model);
        Assert.Equal(["hips", "arm", "body"], model.Nodes.Select(n => n.Name));
        Assert.Equal(0, model.Nodes[1].Parent);
        // The file has (1, 2, 3); the loader negates x to change handedness, and does the same to
        // vertex positions.
        Assert.Equal(new Vector3(-1, 2, 3), model.Nodes[1].Translation);

        var mesh = model.Meshes[0].Mesh;
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Positions[1]);
        // Vertex 0 has v = 1 in the file, so the loader also flips texture coordinates vertically.
        Assert.Equal(0f, mesh.Uvs[0].Y, 5);
        // The third group of four joint numbers in Build starts with 1, so vertex 2 follows the
        // arm.
        Assert.Equal(1, mesh.Skin[2].Bone0);
        Assert.Equal("smile", Assert.Single(mesh.BlendShapes).Name);
        Assert.Equal(new Vector3(0, 0.5f, 0), mesh.BlendShapes[0].PositionDeltas[3]);
        Assert.Equal(2, mesh.BindPoses.Length);
        Assert.Equal(
            new Color(0.2f, 0.4f, 0.6f, 1),
            model.Materials[model.Meshes[0].Materials[0]].Color
        );

        var skin = Assert.Single(model.Skins);
        Assert.Equal(["hips", "arm"], skin.JointNames);

        var clip = Assert.Single(model.Clips);
        Assert.Equal("wave", clip.Name);
        Assert.Equal(1f, clip.Length, 5);
        var weights = clip.Channels.Single(c => c.Target == ChannelTarget.MorphWeights);
        // Needs one slot for each blend shape, and the mesh has one.
        Span<float> w = stackalloc float[1];
        weights.SampleWeights(0.5f, w);
        Assert.Equal(0.5f, w[0], 4);
        var turn = clip.Channels.Single(c => c.Target == ChannelTarget.Rotation);
        Assert.Equal("arm", turn.NodeName);
        var half = turn.SampleRotation(0.5f);
        // W is the cosine of half the angle, so this recovers the size of the turn: halfway
        // through 90° is 45°. It says nothing about the direction, which mirroring affects.
        Assert.Equal(45f, float.RadiansToDegrees(2 * MathF.Acos(half.W)), 1);
    }

    [Fact]
    public void An_instantiated_model_binds_its_bones_by_name_and_rebinds_to_another_skeleton()
    {
        // Instantiate creates nodes, so a host has to be running first.
        using var host = new EngineHost(Platform.Devices.Headless);
        var model = GltfLoader.LoadGlb(TinyFigure.Build(), "figure")!;

        var root = model.Instantiate();
        var renderer = root.GetInChildren<SkinnedMeshRenderer>()!;

        Assert.Equal("figure", root.Name);
        Assert.Equal(["hips", "arm"], renderer.Bones.Select(b => b!.Name));
        Assert.Same(root.FindDescendant("arm"), renderer.Bones[1]);
        // Set by name and read back by index, which shows that the name leads to blend shape 0.
        renderer.SetBlendShapeWeight("smile", 100);
        Assert.Equal(100, renderer.GetBlendShapeWeight(0));

        var other = model.Instantiate();
        // Looks for bones of the same names below the other root, so the renderer then follows the
        // second copy's arm.
        renderer.RebindBones(other);
        Assert.Same(other.FindDescendant("arm"), renderer.Bones[1]);
    }

    [Fact]
    public void Cubic_spline_keys_follow_their_tangents_instead_of_a_straight_line()
    {
        var model = GltfLoader.LoadGlb(TinyFigure.Build(), "figure")!;
        var lift = model.Clips[0].Channels.Single(c => c.Target == ChannelTarget.Translation);

        Assert.Equal(KeyInterpolation.CubicSpline, lift.Interpolation);
        Assert.Equal(0, lift.SampleVector3(0).Y, 5);
        // At the midpoint a Hermite curve gives half of the end value, 0.5, plus an eighth of the
        // starting slope, 3 / 8 = 0.375, in all 0.875. A straight line would give 0.5.
        Assert.Equal(0.875f, lift.SampleVector3(0.5f).Y, 4);
        Assert.Equal(1, lift.SampleVector3(1).Y, 5);
    }

    /// <summary>
    /// The second case has a correct signature and version but claims a total length of 9, less
    /// than the 12 bytes of the header itself. Bad bytes and a missing file both give null and not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 9, 0, 0, 0 })]
    public void Unreadable_model_bytes_give_no_model(byte[] bytes)
    {
        Assert.Null(GltfLoader.LoadGlb(bytes, "broken"));
        Assert.Null(GltfLoader.LoadFile("/nonexistent/model.glb"));
    }

    /// <summary>A two-bone quad with one blend shape and a one-second clip, written as GLB by hand.</summary>
    private static class TinyFigure
    {
        public static byte[] Build()
        {
            var bin = new List<byte>();
            var views = new JsonArray();
            var accessors = new JsonArray();
            // Appends an array to the binary buffer, describes it with a buffer view and an
            // accessor, and returns the accessor's index for the JSON to use. Each call adds one
            // view and one accessor, so their indices stay in step.
            int Add<T>(T[] data, string type, int componentType, bool indices = false)
                where T : unmanaged
            {
                // glTF wants data aligned to the size of its components, at most four bytes here.
                // This has to come before the view is made, because bin.Count becomes its offset.
                while (bin.Count % 4 != 0)
                    bin.Add(0);
                var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
                views.Add(
                    new JsonObject
                    {
                        ["buffer"] = 0,
                        ["byteOffset"] = bin.Count,
                        ["byteLength"] = bytes.Length,
                    }
                );
                bin.AddRange(bytes);
                // The last arm serves MAT4, but any other unlisted type would also count as 16
                // components.
                var components = type switch
                {
                    "SCALAR" => 1,
                    "VEC2" => 2,
                    "VEC3" => 3,
                    "VEC4" => 4,
                    _ => 16,
                };
                // The count is the byte length divided by the size of one element: 16 bytes of
                // joints / (4 × 1) = 4 vertices, and 12 bytes of indices / (1 × 2) = 6. Component
                // types other than 5126, 5125 and 5123 count as one byte.
                var accessor = new JsonObject
                {
                    ["bufferView"] = views.Count - 1,
                    ["componentType"] = componentType,
                    ["count"] =
                        bytes.Length
                        / (
                            components
                            * (
                                componentType is 5126 or 5125 ? 4
                                : componentType == 5123 ? 2
                                : 1
                            )
                        ),
                    ["type"] = type,
                };
                // glTF requires these bounds for vertex positions; here they are written for all
                // the Vector3 data.
                if (type == "VEC3" && !indices && data is Vector3[] v)
                {
                    accessor["min"] = new JsonArray(
                        v.Min(p => p.X),
                        v.Min(p => p.Y),
                        v.Min(p => p.Z)
                    );
                    accessor["max"] = new JsonArray(
                        v.Max(p => p.X),
                        v.Max(p => p.Y),
                        v.Max(p => p.Z)
                    );
                }
                accessors.Add(accessor);
                return accessors.Count - 1;
            }

            var position = Add<Vector3>(
                [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
                "VEC3",
                5126
            );
            var normal = Add<Vector3>(
                [.. Enumerable.Repeat(new Vector3(0, 0, -1), 4)],
                "VEC3",
                5126
            );
            var uv = Add<Vector2>([new(0, 1), new(1, 1), new(1, 0), new(0, 0)], "VEC2", 5126);
            // Four joint numbers for each vertex: the lower two vertices belong to joint 0 and the
            // upper two to joint 1. The weights below put everything on the first number of each
            // four.
            var joints = Add<byte>([0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0], "VEC4", 5121);
            var weights = Add<Vector4>(
                [.. Enumerable.Repeat(new Vector4(1, 0, 0, 0), 4)],
                "VEC4",
                5126
            );
            // Offsets from the base positions, not positions: only the last vertex moves, up by
            // 0.5.
            var smile = Add<Vector3>(
                [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0.5f, 0)],
                "VEC3",
                5126
            );
            var indices = Add<ushort>([0, 1, 2, 0, 2, 3], "SCALAR", 5123, indices: true);
            // The second matrix undoes the arm's translation of (1, 2, 3). The bytes can be copied
            // as they are, since Matrix4x4 keeps its translation in the last row and glTF, storing
            // by column, has it in the same place in memory.
            var bind = Add<Matrix4x4>(
                [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, -2, -3)],
                "MAT4",
                5126
            );
            // One second with a key at each end; the three samplers share these times.
            var times = Add<float>([0, 1], "SCALAR", 5126);
            var turns = Add<Quaternion>(
                [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)],
                "VEC4",
                5126
            );
            // One weight for each key, because the mesh has a single blend shape.
            var morphs = Add<float>([0, 1], "SCALAR", 5126);
            // Rises from 0 to 1 with a steep start (3 per second) and a flat finish: in, value, out per key.
            var lift = Add<Vector3>(
                [
                    Vector3.Zero,
                    Vector3.Zero,
                    new(0, 3, 0),
                    Vector3.Zero,
                    new(0, 1, 0),
                    Vector3.Zero,
                ],
                "VEC3",
                5126
            );
            // GLB chunks must have a length divisible by four. Padding comes before the JSON is
            // built because that records bin.Count as the buffer's length.
            while (bin.Count % 4 != 0)
                bin.Add(0);

            // Everything here is linked by position in its array: nodes are 0 hips, 1 arm and 2
            // body, and the joints, children and animation targets use those numbers. The scene
            // lists only 0 and 2, as the arm is reached through the hips. Reordering an array
            // means changing the numbers that point into it.
            var json = new JsonObject
            {
                ["asset"] = new JsonObject { ["version"] = "2.0" },
                ["scene"] = 0,
                ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0, 2) }),
                ["nodes"] = new JsonArray(
                    new JsonObject { ["name"] = "hips", ["children"] = new JsonArray(1) },
                    new JsonObject { ["name"] = "arm", ["translation"] = new JsonArray(1, 2, 3) },
                    new JsonObject
                    {
                        ["name"] = "body",
                        ["mesh"] = 0,
                        ["skin"] = 0,
                    }
                ),
                ["meshes"] = new JsonArray(
                    new JsonObject
                    {
                        ["name"] = "quad",
                        ["extras"] = new JsonObject { ["targetNames"] = new JsonArray("smile") },
                        ["primitives"] = new JsonArray(
                            new JsonObject
                            {
                                ["attributes"] = new JsonObject
                                {
                                    ["POSITION"] = position,
                                    ["NORMAL"] = normal,
                                    ["TEXCOORD_0"] = uv,
                                    ["JOINTS_0"] = joints,
                                    ["WEIGHTS_0"] = weights,
                                },
                                ["indices"] = indices,
                                ["material"] = 0,
                                ["targets"] = new JsonArray(
                                    new JsonObject { ["POSITION"] = smile }
                                ),
                            }
                        ),
                    }
                ),
                ["materials"] = new JsonArray(
                    new JsonObject
                    {
                        ["name"] = "skin",
                        ["pbrMetallicRoughness"] = new JsonObject
                        {
                            ["baseColorFactor"] = new JsonArray(0.2, 0.4, 0.6, 1.0),
                        },
                    }
                ),
                ["skins"] = new JsonArray(
                    new JsonObject
                    {
                        ["joints"] = new JsonArray(0, 1),
                        ["inverseBindMatrices"] = bind,
                    }
                ),
                ["animations"] = new JsonArray(
                    new JsonObject
                    {
                        ["name"] = "wave",
                        ["samplers"] = new JsonArray(
                            new JsonObject { ["input"] = times, ["output"] = turns },
                            new JsonObject { ["input"] = times, ["output"] = morphs },
                            new JsonObject
                            {
                                ["input"] = times,
                                ["output"] = lift,
                                ["interpolation"] = "CUBICSPLINE",
                            }
                        ),
                        ["channels"] = new JsonArray(
                            new JsonObject
                            {
                                ["sampler"] = 0,
                                ["target"] = new JsonObject { ["node"] = 1, ["path"] = "rotation" },
                            },
                            new JsonObject
                            {
                                ["sampler"] = 1,
                                ["target"] = new JsonObject { ["node"] = 2, ["path"] = "weights" },
                            },
                            new JsonObject
                            {
                                ["sampler"] = 2,
                                ["target"] = new JsonObject
                                {
                                    ["node"] = 0,
                                    ["path"] = "translation",
                                },
                            }
                        ),
                    }
                ),
                ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Count }),
                ["bufferViews"] = views,
                ["accessors"] = accessors,
            };
            var text = Encoding.UTF8.GetBytes(json.ToJsonString());
            // Pads the JSON with spaces, which a parser ignores, to a multiple of four: 10 bytes
            // get 2 more, and 12 get none because of the outer remainder.
            var padded = text.Concat(Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4))
                .ToArray();
            using var glb = new MemoryStream();
            using var w = new BinaryWriter(glb);
            // BinaryWriter writes little-endian, as GLB requires, so this number comes out as the
            // letters "glTF".
            w.Write(0x46546C67u);
            w.Write(2u);
            // The total covers the 12-byte header, 8 bytes of length and type for each of the two
            // chunks, and both padded contents.
            w.Write((uint)(12 + 8 + padded.Length + 8 + bin.Count));
            w.Write((uint)padded.Length);
            w.Write(0x4E4F534Au);
            w.Write(padded);
            // The JSON chunk must come first and the binary one second, each with its length ahead
            // of its type.
            w.Write((uint)bin.Count);
            w.Write(0x004E4942u);
            w.Write(bin.ToArray());
            return glb.ToArray();
        }
    }
}
