/*
 * Dresses an avatar by cloning an item's prefab under the avatar, and undoes it again when the
 * slot is emptied or changed. UpdateCloth is the way in: it clears the slot through RemoveGuaObj,
 * then Wear attaches the clone, and for garments WearClothing merges new bones before it binds the
 * meshes to the avatar's skeleton. The scene objects sit in the character's guaObj and the bones
 * in its allBones, while nowCloth records which item each slot holds. A suit and the separate top,
 * bottom and shoes exclude each other, so putting on one side takes off the other. Tinting and the
 * ghost materials work on the meshes of the worn objects.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>
/// Wears and takes off the items that are scene objects: clothes, hair, glasses, earrings, hats and headwear.
/// Clothing brings its own bones, merged into the avatar's skeleton, and its skinned meshes are bound there.
/// </summary>
public sealed class CharacterCloth(AvatarCharacter character)
{
    private const string Tag = "CharacterCloth";
    public const string DiffuseColor = "_DiffuseColor";
    public const string XRayColor = "_XRayColor";
    /// <summary>
    /// Bones with one of these tags are treated as effects in MergeBones: they are handed to the
    /// effect controller and stay out of allBones.
    /// </summary>
    private static readonly string[] s_effectTags =
    [
        "bgEffect",
        "tailEffect",
        "FixedEffect",
        "SuitEffect",
    ];

    public AvatarCharacter? Character { get; private set; } = character;
    /// <summary>
    /// Names of the bones that the latest merge for a slot moved into the avatar's skeleton.
    /// </summary>
    public Dictionary<ProductType, List<string>> m_TempBones { get; } = [];
    public List<Node> effect_buff_list { get; } = [];

    // Each bone merge keeps only the merged item's effects, so the list belongs to one slot at a time.
    private ProductType? _effectSlot;
    /// <summary>
    /// The item recorded for each slot. UpdateCloth compares against it to skip an item that is
    /// already on.
    /// </summary>
    public Dictionary<ProductType, AvatarCharacterModel> nowCloth { get; } = [];

    /// <summary>The materials the ghost material replaced, recorded once per mesh.</summary>
    public Dictionary<SkinnedMeshRenderer, Material[]> defMat { get; } = [];

    /// <summary>
    /// Replaces the item in its slot. The old object goes only once the new prefab is there, so an
    /// item without a prefab leaves the worn object in place.
    /// </summary>
    public void UpdateCloth(AvatarCharacterModel item, bool isAni = false)
    {
        if (Character is not { } c)
            return;
        if (nowCloth.TryGetValue(item.kind, out var worn) && worn == item)
            return;
        var watch = Stopwatch.StartNew();
        var prefab = item.GetAvatarClothPrefab(c.sex);
        if (prefab is not null)
        {
            RemoveGuaObj(item.kind);
            Logger.LogDebug(Tag, "UpdateCloth remove {0} ms", watch.ElapsedMilliseconds);
            Wear(c, item, prefab);
            Logger.LogDebug(Tag, "UpdateCloth wear {0} ms", watch.ElapsedMilliseconds);
        }
        // Wear has already dropped these records along with the objects, but an item without a
        // prefab never reaches Wear, so the rule that a suit excludes the parts is kept here for
        // the records too.
        if (item.kind is ProductType.Up or ProductType.Down or ProductType.Shoes)
            nowCloth.Remove(ProductType.Suit);
        else if (item.kind == ProductType.Suit)
            foreach (
                var part in (ProductType[])[ProductType.Up, ProductType.Down, ProductType.Shoes]
            )
                nowCloth.Remove(part);
        nowCloth[item.kind] = item;
        Logger.LogDebug(Tag, "UpdateCloth {0} ms", watch.ElapsedMilliseconds);
    }

    private void Wear(AvatarCharacter c, AvatarCharacterModel item, Node prefab)
    {
        // A slot without an attachment point of its own hangs from the head root, which must exist
        // by then.
        var parent = c.guaPoint.GetValueOrDefault(item.kind) ?? c.headRoot!;
        var instance = Node.Clone(prefab, parent, markAsClone: false);
        // Registered before the steps below, because the tinting and hair methods find the object
        // through guaObj.
        c.guaObj[item.kind] = instance;
        var player = Layers.IndexOf("Player");
        foreach (var mesh in instance.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
            if (player >= 0)
                mesh.Node.Layer = player;
        switch (item.kind)
        {
            case ProductType.Hair:
                // Only hair that offers colours for this sex is tinted; other hair keeps the look
                // of its prefab.
                if (item.colorConfig.TryGetValue(c.sex, out var colours) && colours.Count > 0)
                    UpdateHairColor(item.color);
                break;
            case ProductType.Suit or ProductType.Up or ProductType.Down or ProductType.Shoes:
                WearClothing(c, item, instance);
                break;
            case ProductType.Glasses when c.sex == Sex.Girl:
                AdjustGirlGlasses(item.id, instance);
                break;
        }
        // The parts come off after the suit's bones are merged. The merge has made the suit the
        // owner of the effect list, so removing the parts does not destroy the suit's effects.
        if (item.kind == ProductType.Suit)
            foreach (
                var part in (ProductType[])[ProductType.Up, ProductType.Down, ProductType.Shoes]
            )
                RemoveGuaObj(part);
        if (item.kind is ProductType.Up or ProductType.Down or ProductType.Shoes)
            RemoveGuaObj(ProductType.Suit);
        // Either order of dressing ends the same way: a new hat tucks the hair already worn, and
        // new hair is tucked under a hat already worn.
        if (item.kind is ProductType.Hair or ProductType.Hat)
            TuckHair(c);
        // In a match the ghost or own materials and the x-ray colour are applied; elsewhere the
        // slot's animator is resumed if it has one, except for a suit.
        if (c.isGame)
            SetGameClothColor(instance, item);
        else if (item.kind != ProductType.Suit && c.GetAnimator(item.kind, false) is { } animator)
            c.CharacterAnimation.ResumeAnimation(animator);
    }

    private void WearClothing(AvatarCharacter c, AvatarCharacterModel item, Node instance)
    {
        // The matches are listed before merging, because MergeBones moves nodes out of the tree
        // that the search walks.
        foreach (
            var bip in Descendants(instance)
                .Where(n => n.Name == AvatarCharacter.SkeletonRootName)
                .ToList()
        )
            MergeBones(c, item.kind, bip);
        // Must follow the merge, which empties the effect list first and would destroy this node
        // if it were added earlier.
        if (instance.FindChild("Come") is { } come)
        {
            effect_buff_list.Add(come);
            c.EffectController.AddEffect(come);
        }
        foreach (var mesh in instance.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            // Skin weights refer to bones by index, so the array keeps the order of BoneNames.
            // Binding waits until the merge has added the item's own bones to allBones; a name
            // still unknown there leaves a null entry.
            var bones = new Node?[mesh.BoneNames.Length];
            for (var i = 0; i < bones.Length; i++)
                bones[i] = c.allBones.GetValueOrDefault(mesh.BoneNames[i]);
            mesh.Bones = bones;
            mesh.RootBone = c.allBones.GetValueOrDefault(AvatarCharacter.SkeletonRootName);
        }
        // The new garment may show skin, so the stored skin colour is applied again to the head
        // and the worn clothes.
        UpdateSkinColor(c.skinColor);
    }

    private static void AdjustGirlGlasses(int id, Node instance)
    {
        // The first item gets a fixed local pose. The other two are shifted by 0.01 along their
        // own z axis, which is why the offset is turned by the local rotation before it is added.
        if (id == 20048)
        {
            instance.LocalPosition = new Vector3(0, 0.008f, 0.0044f);
            instance.LocalEulerAngles = new Vector3(3.852f, 0.251f, 0.253f);
        }
        else if (id is 20049 or 30049)
            instance.LocalPosition += Vector3.Transform(
                new Vector3(0, 0, 0.01f),
                instance.LocalRotation
            );
    }

    /// <summary>Moves the bones an item brings that the avatar lacks under the avatar's bone of their parent's name.</summary>
    private void MergeBones(AvatarCharacter c, ProductType slot, Node bip)
    {
        // The slot's list is reused and emptied, so it describes this merge alone.
        if (!m_TempBones.TryGetValue(slot, out var added))
            m_TempBones[slot] = added = [];
        added.Clear();
        DestroyEffects(c);
        _effectSlot = slot;
        // The search collects the topmost missing bones only. It goes down through children the
        // avatar knows by name and stops at an unknown one, whose whole subtree later moves with
        // it.
        var found = new List<Node>();
        var queue = new Queue<Node>([bip]);
        while (queue.TryDequeue(out var bone))
            foreach (var child in bone.Children.ToList())
            {
                if (c.allBones.ContainsKey(child.Name))
                {
                    if (child.Children.Count > 0)
                        queue.Enqueue(child);
                }
                else
                    found.Add(child);
            }
        foreach (var bone in found)
        {
            // The parent is looked up by name because the item's copy of that bone is not the
            // avatar's.
            if (bone.Parent is not { } parent || !c.allBones.TryGetValue(parent.Name, out var home))
                continue;
            // The local pose is kept, so the bone sits relative to the avatar's bone as it did to
            // the item's bone of the same name.
            bone.SetParent(home, keepWorldPosition: false);
            added.Add(bone.Name);
            if (s_effectTags.Contains(bone.Tag))
            {
                effect_buff_list.Add(bone);
                c.EffectController.AddEffect(bone);
                continue;
            }
            // The whole moved subtree becomes available for mesh binding. TryAdd keeps the bone
            // already registered when a name occurs twice.
            foreach (var node in Descendants(bone))
                c.allBones.TryAdd(node.Name, node);
        }
        if (added.Count > 0)
            c.GetAnimator(slot, true);
    }

    /// <summary>
    /// Ends the ownership of the effect list as well as the effects, so a caller that adds new ones
    /// must set the slot afterwards.
    /// </summary>
    private void DestroyEffects(AvatarCharacter c)
    {
        foreach (var effect in effect_buff_list)
            if (EngineObject.Exists(effect))
                effect.DestroyNow();
        c.EffectController.ClearEffect();
        effect_buff_list.Clear();
        _effectSlot = null;
    }

    /// <summary>
    /// Breadth-first, with the root itself first. It is lazy, so callers that move nodes must list
    /// the result beforehand.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node root)
    {
        var queue = new Queue<Node>([root]);
        while (queue.TryDequeue(out var node))
        {
            yield return node;
            foreach (var child in node.Children)
                queue.Enqueue(child);
        }
    }

    /// <summary>
    /// Takes off whatever a slot holds. A slot without an object is left alone, its nowCloth record
    /// included.
    /// </summary>
    public void RemoveGuaObj(ProductType slot)
    {
        if (Character is not { } c || !c.guaObj.TryGetValue(slot, out var node))
            return;
        // The meshes are reached through the node, so their recorded materials are dropped before
        // it is destroyed.
        foreach (var mesh in node.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
            defMat.Remove(mesh);
        if (EngineObject.Exists(node))
            node.DestroyNow();
        // Effect bones were moved into the avatar's skeleton: they would outlive the item that brought them.
        if (_effectSlot == slot)
            DestroyEffects(c);
        c.guaObj.Remove(slot);
        nowCloth.Remove(slot);
        // Comes after the removal from guaObj, since TuckHair looks there to decide whether a hat
        // is on; the hair then returns to weight 0.
        if (slot == ProductType.Hat)
            TuckHair(c);
    }

    /// <summary>Hair goes under a hat: every hair model has a shape that tucks its top inside any crown.</summary>
    private static void TuckHair(AvatarCharacter c)
    {
        if (!c.guaObj.TryGetValue(ProductType.Hair, out var hair))
            return;
        var weight = c.guaObj.ContainsKey(ProductType.Hat) ? 100f : 0f;
        foreach (var mesh in hair.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
            mesh.SetBlendShapeWeight(Marrowfen.Rules.AvatarHair.UnderHatShape, weight);
    }

    public void UpdateSkinColor(Color colour)
    {
        if (Character is not { } c)
            return;
        // Stored so that clothes put on later take the same colour.
        c.skinColor = colour;
        if (c.mHeadSMR?.GetMaterial(0) is { } head)
            Tint(head, colour);
        foreach (
            var slot in (ProductType[])
                [ProductType.Up, ProductType.Down, ProductType.Suit, ProductType.Shoes]
        )
        {
            if (!c.guaObj.TryGetValue(slot, out var node))
                continue;
            // One mesh per garment counts as skin: the first whose name contains "body" in lower
            // case. Every material on it is tinted.
            var body = node.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true)
                .FirstOrDefault(m => m.Node.Name.Contains("body", StringComparison.Ordinal));
            if (body is not null)
                foreach (var material in body.GetMaterials())
                    Tint(material, colour);
        }
    }

    public void UpdateHairColor(Color colour)
    {
        if (Character is not { } c || !c.guaObj.TryGetValue(ProductType.Hair, out var hair))
            return;
        foreach (var mesh in hair.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
            if (
                mesh.Node.Name.Contains("hair", StringComparison.OrdinalIgnoreCase)
                && mesh.GetMaterial(0) is { } m
            )
                Tint(m, colour);
    }

    private const string BaseColor = "_BaseColor";

    // The toon shader tints by "_Color", which also carries the mesh's own colour: the tint multiplies the
    // colour the mesh came with, kept aside on first use. The diffuse name holds the tint as given.
    internal static void Tint(Material material, Color colour)
    {
        // Example for one channel: a mesh colour of 0.8 tinted 0.5 shows 0.4. A later tint of 0.25
        // gives 0.2 and not 0.1, because it starts from the kept 0.8 again.
        if (!material.HasProperty(BaseColor))
            material.SetColor(BaseColor, material.Color);
        material.SetColor(DiffuseColor, colour);
        material.Color = material.GetColor(BaseColor) * colour;
    }

    /// <summary>The match materials: the ghost material on a ghost, the own ones back otherwise, and the x-ray colour.</summary>
    public void SetGameClothColor(Node root, AvatarCharacterModel? item)
    {
        if (Character is not { } c)
            return;
        var meshes = root.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (c.isGhost)
        {
            foreach (var mesh in meshes)
            {
                // A mesh that already wears the ghost keeps its first recorded materials: recording again
                // would make the ghost its "own" material for every later living player.
                defMat.TryAdd(mesh, mesh.SharedMaterials);
                // One ghost material for each material replaced, so the number of slots on the
                // mesh stays the same.
                mesh.SharedMaterials =
                [
                    .. mesh.SharedMaterials.Select(_ => AvatarMaterials.Ghost()),
                ];
            }
        }
        else
        {
            // Only meshes that wore the ghost have an entry. Taking it out while restoring lets a
            // later ghost record afresh.
            foreach (var mesh in meshes)
                if (defMat.Remove(mesh, out var own))
                    mesh.SharedMaterials = own;
        }
        // Runs after the swap, so the colour goes to the material the mesh wears now.
        foreach (var mesh in meshes)
            if (mesh.GetMaterial(0) is { } m)
                m.SetColor(XRayColor, c.xRayColor);
    }

    /// <summary>Tints every mesh except the upper body with the player's cloth colour.</summary>
    public void SetDefaultClothColor(Node root)
    {
        if (Character is not { } c)
            return;
        foreach (var mesh in root.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true))
            if (
                !mesh.Node.Name.Contains("upbody", StringComparison.Ordinal)
                && mesh.GetMaterial(0) is { } m
            )
                Tint(m, c.defaultClothColor);
    }

    /// <summary>
    /// Lets go of the character and all records without destroying scene objects. With Character
    /// null, the methods that dress, undress or tint for it return at once.
    /// </summary>
    public void Clean()
    {
        Character = null;
        m_TempBones.Clear();
        effect_buff_list.Clear();
        _effectSlot = null;
        nowCloth.Clear();
        defMat.Clear();
    }
}
