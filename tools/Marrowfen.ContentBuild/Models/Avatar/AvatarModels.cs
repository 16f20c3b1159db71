/*
 * Builds the bare avatar model of each sex and turns a dressed avatar into a list of meshes ready
 * to draw. Base joins the skeleton of an AvatarRig with a head, two eyes and the body and face
 * clips. A Figure then holds that model with its items, pose, colours and placement; Wear changes
 * the items, and Meshes reads the whole state at the moment it is called, so set everything first.
 * Compose makes a face picture that can serve as a figure's FaceTexture. Parts are recognised by
 * name, so the names given in Base and in item models steer the textures and colours in Meshes.
 */
using System.Numerics;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The base avatar of each sex: only the head and the two eyes, all skinned; the body comes with the
/// garments. The avatar object is the outer node, its child "head_root" the body root.
/// </summary>
public static class AvatarModels
{
    /// <summary>
    /// Gives "AvatarBoyRoot" or "AvatarGirlRoot". AvatarControllers builds the path of the clip
    /// model from the same name, so a change here moves both.
    /// </summary>
    public static string RootName(AvatarSex sex) => $"Avatar{sex}Root";

    public static ModelAsset Base(AvatarSex sex)
    {
        var rig = new AvatarRig(sex);
        var asset = new ModelAsset(RootName(sex), rig.Skeleton);
        asset.Wrappers.Add(RootName(sex));
        asset.Wrappers.Add("head_root");
        // Figure.Meshes looks for the exact name "head" and the prefix "eye_mesh" to swap textures
        // and apply the skin colour. A renamed part would still draw, but with its own texture and
        // no skin colour.
        asset.Parts.Add(
            new MeshPart(
                "head",
                HeadBuilder.Build(rig.Skeleton),
                new Surface("head", Vector4.One, FaceArt.Face(sex))
            )
        );
        var (iris, rim, pupil) = FaceLayers.Pupils["eye_brown"];
        var eyeTexture = FaceArt.Eye(iris, rim, pupil);
        // 1 is the left eye and -1 the right. Each is bound rigidly to its own eyeball bone, which
        // AvatarRig must have added under that name, and both share one texture.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            var side = AvatarRig.Side(x);
            var eye = Shapes
                .Ellipsoid(AvatarRig.EyeCenter(x), AvatarRig.EyeRadii, 10, 8, startAngle: MathF.PI)
                .Rigid(rig.Skeleton, $"eyeball_{side}");
            asset.Parts.Add(
                new MeshPart(
                    $"eye_mesh_{side}",
                    eye,
                    new Surface($"eye_{side}", Vector4.One, eyeTexture)
                )
            );
        }
        asset.Clips.AddRange(AvatarClips.Body(sex));
        asset.Clips.AddRange(AvatarClips.Face(sex));
        return asset;
    }
}

/// <summary>A dressed avatar for pictures: the base, worn item models, a pose, face weights and colours.</summary>
/// <remarks>The face and eye pictures are the figure's own, made when it was dressed: disposing it frees them.</remarks>
public sealed class Figure(ModelAsset avatar) : IDisposable
{
    public ModelAsset Avatar { get; } = avatar;
    public List<(ProductType Slot, ModelAsset Model)> Items { get; } = [];
    public Pose Pose { get; set; } = new();
    public Vector4 SkinColor { get; set; } = Surface.Hex("#C6C1C1");
    public Vector4 HairColor { get; set; } = Surface.Hex("#82513B");
    public float Alpha { get; set; } = 1;
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;
    /// <summary>
    /// Null leaves the parts with the texture of the base model, so a figure without its own
    /// pictures can still be drawn.
    /// </summary>
    public SKBitmap? FaceTexture { get; set; }
    public SKBitmap? EyeTexture { get; set; }

    /// <summary>
    /// Frees the two bitmaps but not the avatar or the item models, which other figures may use.
    /// Surfaces returned by Meshes refer to these bitmaps, so finish drawing first.
    /// </summary>
    public void Dispose()
    {
        FaceTexture?.Dispose();
        EyeTexture?.Dispose();
    }

    /// <summary>
    /// Keeps one item per slot, and a Suit never together with Up, Down or Shoes. Wearing Up, Down
    /// and then Suit leaves the Suit alone; adding Shoes after that removes the Suit and leaves
    /// only the Shoes. The new item goes last, which is also its place in the draw list.
    /// </summary>
    public Figure Wear(ProductType slot, ModelAsset model)
    {
        Items.RemoveAll(i =>
            i.Slot == slot
            || (
                slot == ProductType.Suit
                && i.Slot is ProductType.Up or ProductType.Down or ProductType.Shoes
            )
            || (
                slot is ProductType.Up or ProductType.Down or ProductType.Shoes
                && i.Slot == ProductType.Suit
            )
        );
        Items.Add((slot, model));
        return this;
    }

    public List<DrawMesh> Meshes()
    {
        // Both come from the same pose and placement: the skinning matrices deform the avatar and
        // its clothes, while the world matrices give the place where an attached item hangs.
        var world = Pose.World(Avatar.Skeleton, Placement);
        var skinning = Pose.Skinning(Avatar.Skeleton, Placement);
        var byName = Avatar.Skeleton.Bones.ToDictionary(b => b.Name, b => b.Index);
        // Multiplying by this keeps red, green and blue and scales only the opacity, so Alpha
        // fades skin, hair and clothes together.
        var tint = new Vector4(1, 1, 1, Alpha);
        var list = new List<DrawMesh>();
        foreach (var part in Avatar.Parts)
        {
            var surface =
                part.Name == "head" && FaceTexture is not null
                    ? part.Surface with
                    {
                        Texture = FaceTexture,
                    }
                : part.Name.StartsWith("eye_mesh") && EyeTexture is not null
                    ? part.Surface with
                    {
                        Texture = EyeTexture,
                    }
                : part.Surface;
            list.Add(
                new DrawMesh(
                    part.Mesh,
                    surface,
                    skinning,
                    part.Name == "head" ? SkinColor * tint : tint,
                    Pose.Morphs
                )
            );
        }
        foreach (var (slot, model) in Items)
        {
            Matrix4x4[] joints;
            if (Slots.IsCloth(slot))
            {
                // Clothes follow the avatar's bones by name, not by index, as a garment may list
                // its bones differently; the array keeps the garment's own order. A bone the
                // avatar lacks gets the identity and follows neither pose nor placement.
                joints = model
                    .Skeleton.Bones.Select(b =>
                        byName.TryGetValue(b.Name, out var i) ? skinning[i] : Matrix4x4.Identity
                    )
                    .ToArray();
            }
            else
            {
                // Other items keep their own rest pose and are carried whole by one bone. The slot
                // must have an attach bone that exists in this skeleton, or the lookup throws.
                var attach = world[byName[Slots.AttachBone(slot)!]];
                joints = new Pose().Skinning(model.Skeleton, attach);
            }
            var firstBody = true;
            foreach (var part in model.Parts)
            {
                var colour = tint;
                // Only the first part of each item with "body" in its name, in that exact case,
                // takes the skin colour. A later one is coloured like any other part: as hair if
                // its name contains "hair" in any case, else with the plain tint.
                if (part.Name.Contains("body") && firstBody)
                {
                    colour = SkinColor * tint;
                    firstBody = false;
                }
                else if (part.Name.Contains("hair", StringComparison.OrdinalIgnoreCase))
                    colour = HairColor * tint;
                list.Add(new DrawMesh(part.Mesh, part.Surface, joints, colour));
            }
        }
        return list;
    }

    /// <summary>The face picture with layers composed on: each layer tinted and laid over at its offset.</summary>
    public static SKBitmap Compose(
        SKBitmap face,
        IEnumerable<(SKBitmap Layer, SKPointI Offset, Vector4 Tint)> layers
    )
    {
        // Layers are drawn on a copy, so the face passed in stays unchanged and the caller owns
        // the result. Later layers cover earlier ones.
        var result = face.Copy();
        foreach (var (layer, offset, tint) in layers)
        {
            for (var y = 0; y < layer.Height; y++)
            {
                for (var x = 0; x < layer.Width; x++)
                {
                    var p = layer.GetPixel(x, y);
                    if (p.Alpha == 0)
                        continue;
                    var tx = offset.X + x;
                    var ty = offset.Y + y;
                    if (tx >= result.Width || ty >= result.Height)
                        continue;
                    var b = result.GetPixel(tx, ty);
                    var a = p.Alpha / 255f;
                    // Blends by the layer's own alpha and cuts off the fraction. With base 100,
                    // layer 250, alpha 128 and tint 0.5 the sum is 49.8 + 62.7, stored as 112. The
                    // tint's fourth component is not used.
                    byte Mix(byte bc, byte lc, float t) =>
                        (byte)Math.Clamp((1 - a) * bc + a * lc * t, 0, 255);
                    result.SetPixel(
                        tx,
                        ty,
                        new SKColor(
                            Mix(b.Red, p.Red, tint.X),
                            Mix(b.Green, p.Green, tint.Y),
                            Mix(b.Blue, p.Blue, tint.Z),
                            255
                        )
                    );
                }
            }
        }
        return result;
    }
}
