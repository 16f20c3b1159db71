using System.Numerics;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Collects the meshes of one item in the avatar's rest space and turns them into the item's model file:
/// clothing carries its own copy of the skeleton ("Bip001" and the avatar's bone names); attached items
/// get a small tree of their own whose root sits at the attach bone.
/// </summary>
public sealed class ItemBuild(AvatarRig rig, ProductType slot)
{
    public AvatarRig Rig { get; } = rig;
    public BodyParts Body { get; } = new(rig);
    public ProductType Slot { get; } = slot;
    public List<MeshPart> Parts { get; } = [];
    public List<Marker> Markers { get; } = [];

    /// <summary>Extra bones of an attached item (for hair that sways), by name, parent and rest position.</summary>
    public List<(string Name, string Parent, Vector3 Position)> OwnBones { get; } = [];

    public Skeleton S => Rig.Skeleton;

    public ItemBuild Cloth(string name, MeshData mesh, string hex) =>
        Add(name, mesh, Surface.Of(name, hex));

    public ItemBuild Add(string name, MeshData mesh, Surface surface)
    {
        var existing = Parts.FindIndex(p => p.Name == name);
        if (existing >= 0)
        {
            Parts[existing] = Parts[existing] with { Mesh = Parts[existing].Mesh.Append(mesh) };
            return this;
        }
        Parts.Add(new MeshPart(name, mesh, surface));
        return this;
    }

    /// <summary>Bare skin that the item shows; the shader tints it with the skin colour.</summary>
    public ItemBuild Skin(MeshData mesh) => Add("body", mesh, Surface.Of("body_skin", "#FFDAC0"));

    public ItemBuild Mark(string name, string bone, Vector3 at, string? tag = null)
    {
        Markers.Add(new Marker(name, bone, at, tag));
        return this;
    }

    public ModelAsset ToAsset(string baseName)
    {
        if (Slot == ProductType.Down)
            Garments.TuckUnderTops(this);
        if (Slots.IsCloth(Slot))
        {
            var asset = new ModelAsset(baseName, S.Clone());
            asset.Wrappers.Add(baseName);
            // The body mesh comes first, so that it is the first skinned mesh named "body".
            asset.Parts.AddRange(Parts.OrderBy(p => p.Name == "body" ? 0 : 1));
            asset.Markers.AddRange(Markers);
            return asset;
        }
        if (Slot == ProductType.Hair)
            foreach (var part in Parts)
                part.Mesh.AddMorph(AvatarHair.UnderHatShape, HatCrown.Tuck);
        var attach = S[Slots.AttachBone(Slot)!].WorldRest;
        var own = new Skeleton();
        var root = $"{Slot.ToString().ToLowerInvariant()}_root";
        own.Add(root, null, Vector3.Zero);
        foreach (var (name, parent, position) in OwnBones)
            own.Add(name, parent == "" ? root : parent, position - attach);
        var result = new ModelAsset(baseName, own);
        result.Wrappers.Add(baseName);
        foreach (var part in Parts)
        {
            var mesh = part.Mesh.Clone().Translate(-attach);
            if (OwnBones.Count == 0)
                mesh.Rigid(own, root);
            else
                mesh.ByProximity(own, [.. own.Bones.Select(b => b.Name)], 0.05f);
            result.Parts.Add(part with { Mesh = mesh });
        }
        foreach (var m in Markers)
            result.Markers.Add(
                m with
                {
                    ParentBone = root,
                    WorldPosition = m.WorldPosition - attach,
                }
            );
        if (Slot == ProductType.Hair)
            result.Clips.AddRange(
                AvatarClips.Hair(Rig.Sex, root, [.. OwnBones.Select(b => b.Name)])
            );
        return result;
    }
}
