/*
 * Dresses, shapes, paints and animates one avatar through helper parts that work on shared state
 * held here. EnsureReady must run before the parts are used: it finds the head and eye renderers,
 * builds the parts, then lets CharacterInit fill the bone tables, attach points and loaded blend
 * weights. InitAvatar, InitGameAvatar and InitPoseAvatar turn saved look data into items, hand
 * them to the parts by kind and then apply the colours. One pooled object can take look after
 * look, so slots the new look leaves empty are cleared before dressing. Restore stops routines and
 * animation and gives the object back.
 */
using System.Diagnostics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>
/// The dressed three-dimensional avatar: its skeleton tables and attach points, and the parts that wear
/// items, paint the face, shape it and animate it. Sits on the avatar object of every avatar model.
/// </summary>
public sealed class AvatarCharacter : Component
{
    private const string Tag = "AvatarCharacter";
    public const string kPinchRootBoneName = "head_all_p_N";
    public const string BodyRootName = "head_root";
    public const string NeckBoneName = "Circle002";
    public const string SkeletonRootName = "Bip001";
    public const int PitchHistorySteps = 30;

    /// <summary>
    /// The one field here without NotCloned, since a copy must know its sex while it builds
    /// everything else for itself. The pitch and feature rigs take the value during EnsureReady, so
    /// a later change does not reach them.
    /// </summary>
    public Sex sex;

    /// <summary>
    /// Loaded local poses by bone name, which ResetFace writes back. The pitch rig receives this
    /// dictionary while it is still empty, so it must be cleared and refilled in place; assigning a
    /// new one would leave the rig with the old table.
    /// </summary>
    [NotCloned]
    public Dictionary<string, BonePos> originBonePos = new(StringComparer.Ordinal);

    /// <summary>
    /// Gets its keys together with originBonePos and is shared with the pitch rig in the same way.
    /// It stays empty when the skeleton root is missing or inactive at set-up, and lookups by index
    /// then throw.
    /// </summary>
    [NotCloned]
    public Dictionary<string, Node> allBones = new(StringComparer.Ordinal);

    [NotCloned]
    public Dictionary<ProductType, Node> guaPoint = [];

    [NotCloned]
    public Dictionary<ProductType, Node> guaObj = [];

    [NotCloned]
    public Node? headRoot;

    [NotCloned]
    public SkinnedMeshRenderer? mHeadSMR,
        mEyeSMRL,
        mEyeSMRR;

    /// <summary>
    /// Head weights read at set-up, before a look shapes the face; they stay zero when there is no
    /// head renderer.
    /// </summary>
    [NotCloned]
    public float[] originBlendShape = new float[AvatarModelDef.AvatarBlendShapeNum];

    /// <summary>
    /// Stands in for the Face colour when a look has colours but none for that slot.
    /// </summary>
    [NotCloned]
    public Color skinColor = Color.White;

    /// <summary>
    /// Materials captured at the end of EnsureReady, which PutBackOwnMaterials restores after a
    /// match or effect look. Null where the renderer was not found.
    /// </summary>
    [NotCloned]
    public Material? mHeadSMRMt,
        mEyeSMRLMt,
        mEyeSMRRMt;

    /// <summary>
    /// The look last given to InitAvatar or InitGameAvatar. StartInitAvatar does not set it, so
    /// ResetFace(false) after that call goes by an earlier look, or by none.
    /// </summary>
    [NotCloned]
    public AvatarPitchData? cacheData;

    [NotCloned]
    public bool isGhost;

    [NotCloned]
    public Color xRayColor = Color.Clear;

    [NotCloned]
    public Color defaultClothColor = Color.White;

    [NotCloned]
    public bool isGame;

    /// <summary>
    /// Raised by SetEffectMat so that Restore knows to put the head and eye materials back.
    /// </summary>
    [NotCloned]
    public bool isHeadMatChange;

    [NotCloned]
    private bool _ready;

    [NotCloned]
    private FeatureRig? _featureRig;

    [field: NotCloned]
    public CharacterInit CharacterInit { get; private set; } = null!;

    [field: NotCloned]
    public CharacterAnimation CharacterAnimation { get; private set; } = null!;

    [field: NotCloned]
    public CharacterPitch CharacterPitch { get; private set; } = null!;

    [field: NotCloned]
    public CharacterCloth CharacterCloth { get; private set; } = null!;

    [field: NotCloned]
    public CharacterFeature CharacterFeature { get; private set; } = null!;

    [field: NotCloned]
    public CharacterPitchStep? CharacterPitchStep { get; private set; }

    /// <summary>Black means that no mouth colour layer is drawn.</summary>
    public Color mouthColor
    {
        // Before set-up there is no rig: reading gives black and writing is dropped without an
        // error.
        get => _featureRig?.mouthColor ?? Color.Black;
        set
        {
            if (_featureRig is not null)
                _featureRig.mouthColor = value;
        }
    }

    /// <summary>The bone controllers of both sexes, by controller name.</summary>
    public static Dictionary<Sex, Dictionary<string, BoneController>> controllers =>
        CharacterStorage.Instance.Controllers();

    /// <summary>The shaping screen's slider groups by slot.</summary>
    public static Dictionary<ProductType, List<AvatarUIInfo>> uiInfo =>
        CharacterStorage.Instance.GetUIInfo();

    protected override void OnCreated() => EnsureReady();

    /// <summary>Sets the avatar up once per scene object: the parts, the skeleton and the captured materials.</summary>
    public void EnsureReady()
    {
        if (_ready)
            return;
        // Set before the work starts, so that a call back into EnsureReady during set-up returns
        // at once instead of building the parts twice.
        _ready = true;
        // Models without the named body node use the avatar's own node, which InitHead then
        // renames to BodyRootName.
        headRoot = Node.FindDescendant(BodyRootName) ?? Node;
        mHeadSMR =
            Node.FindDescendant("head")?.TryGet<SkinnedMeshRenderer>(out var head) == true
                ? head
                : null;
        mEyeSMRL = Eye("L");
        mEyeSMRR = Eye("R");
        CharacterInit = new CharacterInit(this);
        CharacterAnimation = new CharacterAnimation(this);
        // The dictionaries passed here are still empty; InitHead fills the same instances further
        // down. A model without a head renderer gets NoBlendShapes, so the rig has an object to
        // call either way.
        CharacterPitch = new CharacterPitch(
            new PitchRig
            {
                sex = sex,
                allBones = allBones,
                originBonePos = originBonePos,
                head = mHeadSMR is null ? new NoBlendShapes() : new RendererBlendShapes(mHeadSMR),
                uiInfo = uiInfo,
                controllers = controllers,
            }
        );
        CharacterCloth = new CharacterCloth(this);
        // Without a head renderer a fresh toon material takes its place, because the feature rig
        // needs something to paint on. That material is not put on a renderer here.
        var headMaterial = mHeadSMR?.GetMaterial(0) ?? new Material(Shader.Find(Shader.Toon)!);
        // The face is painted; light only rounds it, so no shade edge may cross it whatever the light.
        headMaterial.SetFloat("_ShadeSoft", 0.6f);
        var face = headMaterial.MainTexture;
        // A head without a main texture counts as 1 by 1, which keeps both sizes above zero.
        _featureRig = new FeatureRig
        {
            sex = sex,
            head = headMaterial,
            leftEye = mEyeSMRL?.GetMaterial(0),
            rightEye = mEyeSMRR?.GetMaterial(0),
            faceWidth = face?.Width ?? 1,
            faceHeight = face?.Height ?? 1,
        };
        CharacterFeature = new CharacterFeature(_featureRig);
        // Runs after the head and eyes are found, since it reads headRoot and mHeadSMR, and before
        // the materials are captured below.
        CharacterInit.InitHead();
        mHeadSMRMt = mHeadSMR?.GetMaterial(0);
        mEyeSMRLMt = mEyeSMRL?.GetMaterial(0);
        mEyeSMRRMt = mEyeSMRR?.GetMaterial(0);
    }

    private SkinnedMeshRenderer? Eye(string side) =>
        Node.FindDescendant("eye_mesh_" + side)?.TryGet<SkinnedMeshRenderer>(out var eye) == true
            ? eye
            : null;

    protected override void OnDestroyed()
    {
        // The parts are null until set-up has run, so an avatar destroyed before that has nothing
        // to clear. The flag stays set afterwards, so a late EnsureReady does not rebuild a
        // destroyed avatar.
        if (!_ready)
            return;
        CharacterAnimation.Clear();
        CharacterCloth.Clean();
        CharacterFeature.Clear();
        mHeadSMRMt = mEyeSMRLMt = mEyeSMRRMt = null;
        headRoot = null;
        mHeadSMR = mEyeSMRL = mEyeSMRR = null;
    }

    /// <summary>Shows a new pooled avatar of the sex; it is ready when the call returns.</summary>
    public static AvatarCharacter? CreateAvatar(Sex sex)
    {
        // Any value other than Girl is shown as Boy.
        var data = new AvatarData(
            EntityExtension.GenerateSerialId(),
            sex == Sex.Girl ? Sex.Girl : Sex.Boy
        );
        var logic = EntityExtension.ShowAvatar(data);
        // Null comes back both when nothing could be shown and when the shown object carries no
        // AvatarCharacter.
        if (logic is null || !logic.Node.TryGet<AvatarCharacter>(out var character))
            return null;
        character.EnsureReady();
        return character;
    }

    /// <summary>The whole look: face shape, pupils, face layers, clothes and colours.</summary>
    public void InitAvatar(Sex sex, AvatarPitchData data, bool checkCache = false, bool def = false)
    {
        EnsureReady();
        CharacterAnimation.RegisterAnim();
        cacheData = data;
        var items = AvatarConfigStorage.Instance.GetAvatarCharacterModels(data.ids) ?? [];
        CharacterPitchStep = new CharacterPitchStep(CharacterPitch.Character, PitchHistorySteps);
        // The saved face shape goes on first; shaping items in the loop below are applied over it.
        CharacterPitch.InitPitch(data);
        GiveItemColours(items);
        TakeOffMissing(items);
        var slots = new Dictionary<ProductType, AvatarCharacterModel>();
        foreach (var item in items)
        {
            // Later items of the same kind replace earlier ones in this table, though each of them
            // still goes through the branches below.
            if (!AvatarModelDef.isPitch(item.kind))
                slots[item.kind] = item;
            // Pupil is tested first, so it goes to UpdatePupil whatever the general checks say of
            // it. Other feature kinds match no branch and wait in slots for UpdateFeature.
            if (item.kind == ProductType.Pupil)
                UpdatePupil(item);
            else if (AvatarModelDef.isPitch(item.kind))
                UpdatePitch(item);
            else if (!AvatarModelDef.isFeature(item.kind))
                UpdateCloth(item);
        }
        // Colours must come before UpdateFeature, because a mouth colour is only stored and shows
        // when the face layers are next composed.
        ApplyColours(data, slots);
        UpdateFeature(slots);
    }

    /// <summary>The look of the waiting room and the match: clothes and colours with the match materials.</summary>
    public void InitGameAvatar(
        Sex sex,
        AvatarPitchData data,
        Color xRayColor,
        Color defaultClothColor,
        bool isGhost
    )
    {
        EnsureReady();
        // The watch is never restarted, so the three logged times are cumulative: 12, 40 and 45 ms
        // mean that taking off and dressing took 28 ms and the colours 5 ms.
        var watch = Stopwatch.StartNew();
        // Starts from the captured materials, so that those an earlier match or effect look left
        // on the head and eyes do not carry over.
        PutBackOwnMaterials();
        this.xRayColor = xRayColor;
        this.defaultClothColor = defaultClothColor;
        // The flags and colours are set before the clothes go on, because CharacterCloth works on
        // this object and may read them while dressing.
        isGame = true;
        this.isGhost = isGhost;
        CharacterAnimation.RegisterAnim();
        cacheData = data;
        var items = AvatarConfigStorage.Instance.GetAvatarCharacterModels(data.ids) ?? [];
        CharacterPitchStep = new CharacterPitchStep(CharacterPitch.Character, PitchHistorySteps);
        GiveItemColours(items);
        Logger.LogInfo(Tag, "total InitGameAvatar1: {0} ms", watch.ElapsedMilliseconds);
        TakeOffMissing(items);
        // The worn slots go to the colours too, or a saved hair colour never reaches the match hair.
        var slots = new Dictionary<ProductType, AvatarCharacterModel>();
        foreach (var item in items)
        {
            // Face layers and shaping are skipped and InitPitch is not called, so the face keeps
            // the shape it already has.
            if (AvatarModelDef.isFeature(item.kind) || AvatarModelDef.isPitch(item.kind))
                continue;
            slots[item.kind] = item;
            UpdateCloth(item);
        }
        Logger.LogInfo(Tag, "total InitGameAvatar2: {0} ms", watch.ElapsedMilliseconds);
        ApplyColours(data, slots);
        if (headRoot is not null)
            CharacterCloth.SetGameClothColor(headRoot, null);
        EffectController.HideBgEffect();
        Logger.LogInfo(Tag, "total InitGameAvatar3: {0} ms", watch.ElapsedMilliseconds);
    }

    /// <summary>The whole look with the match materials, for posed avatars.</summary>
    public void InitPoseAvatar(
        Sex sex,
        AvatarPitchData data,
        Color xRayColor,
        Color defaultClothColor
    )
    {
        EnsureReady();
        this.xRayColor = xRayColor;
        this.defaultClothColor = defaultClothColor;
        isGame = true;
        // Runs after the match fields are set, for the same reason as in InitGameAvatar, but
        // dresses the full look with its face.
        InitAvatar(sex, data);
        if (headRoot is not null)
            CharacterCloth.SetGameClothColor(headRoot, null);
        EffectController.HideBgEffect();
    }

    /// <summary>Shapes the face only; the store then dresses the avatar item by item.</summary>
    public void StartInitAvatar(Sex sex, AvatarPitchData data)
    {
        EnsureReady();
        // Slider settings win when the look has them; otherwise the face is built from its bone
        // map and blend weights.
        if (data.pitchConfig is not null)
            CharacterPitch.InitPitch(data.pitchConfig);
        else
            CharacterPitch.InitPitch(data.boneTransMap, data.p_blendshape_array);
        CharacterAnimation.RegisterAnim();
    }

    /// <summary>Hands the avatar back to its pool; what it wears stays on it.</summary>
    public void Restore()
    {
        isGame = false;
        isGhost = false;
        StopAllRoutines();
        Node.StopAllRoutines();
        if (_ready)
            CharacterAnimation.Clear();
        // Materials are put back only after an effect look. Match materials may stay on, and the
        // next InitGameAvatar replaces them itself.
        if (isHeadMatChange)
            PutBackOwnMaterials();
        // An avatar inside a character, body or figure goes back with its holder, which places it.
        if (Node.TryGet<AvatarLogic>(out var logic) && logic.Data is not null)
            logic.Restore();
    }

    // A pooled avatar keeps what the previous look wore; slots this look does not fill are emptied, so a
    // player never shows someone else's hat. A suit counts for the separates it replaces, and the reverse.
    private void TakeOffMissing(List<AvatarCharacterModel> items)
    {
        var kinds = items.Select(i => i.kind).ToHashSet();
        // The keys are copied first because RemoveGuaObj can change the dictionary during the
        // loop. Slots are compared by exact kind: if Hair and Glasses are worn and the look has
        // Hair and Up, only Glasses is taken off here.
        foreach (var slot in CharacterCloth.nowCloth.Keys.ToList())
            if (!kinds.Contains(slot))
                RemoveGuaObj(slot);
        foreach (var slot in guaObj.Keys.ToList())
            if (!kinds.Contains(slot))
                RemoveGuaObj(slot);
        if (!kinds.Contains(ProductType.Pupil))
            CharacterFeature.ForgetPupil();
    }

    private void GiveItemColours(List<AvatarCharacterModel> items)
    {
        // White counts as "no colour chosen". An item with no list for this sex is left alone, one
        // with an empty list becomes white, and a white one takes the first listed colour, or
        // stays white if that text does not parse. Other colours are kept when the list has
        // entries.
        foreach (var item in items)
        {
            if (!item.colorConfig.TryGetValue(sex, out var list))
                continue;
            if (list.Count > 0 && item.color == Color.White)
                item.color = Color.TryParseHex("#" + list[0], out var c) ? c : Color.White;
            else if (list.Count == 0)
                item.color = Color.White;
        }
    }

    private void ApplyColours(
        AvatarPitchData data,
        Dictionary<ProductType, AvatarCharacterModel> slots
    )
    {
        // A look without colours gets no defaults either: mouth, skin and hair stay as they are.
        if (data.colors is not { Count: > 0 } colors)
            return;
        // Both defaults are added before the loop, since adding keys while enumerating a
        // dictionary throws. They go into the dictionary the look supplied, not into a local one.
        if (
            !colors.ContainsKey(ProductType.Mouth)
            && AvatarConfigStorage.Instance.getMouthColorConfig(sex) is { Count: > 0 } mouths
        )
            colors[ProductType.Mouth] = "#" + mouths[0];
        // The hash is trimmed and added again so that there is exactly one: "FFCC99" and "#FFCC99"
        // both give "#FFCC99".
        if (!colors.ContainsKey(ProductType.Face))
            colors[ProductType.Face] = "#" + skinColor.ToHexRgb().TrimStart('#');
        foreach (var (slot, text) in colors)
        {
            if (!Color.TryParseHex(text, out var colour))
                continue;
            switch (slot)
            {
                case ProductType.Mouth:
                    mouthColor = colour;
                    break;
                case ProductType.Face:
                    UpdateSkinColor(colour);
                    break;
                case ProductType.Hair:
                    // A saved hair colour counts only when the look wears hair. It is also stored
                    // on the item, so that later readers of slots see the colour in use.
                    if (slots.TryGetValue(ProductType.Hair, out var hair))
                    {
                        hair.color = colour;
                        UpdateHairColor(colour);
                    }
                    break;
            }
        }
    }

    private void PutBackOwnMaterials()
    {
        Put(mHeadSMR, mHeadSMRMt);
        Put(mEyeSMRL, mEyeSMRLMt);
        Put(mEyeSMRR, mEyeSMRRMt);

        static void Put(SkinnedMeshRenderer? renderer, Material? material)
        {
            // Replaces the whole list with one material, which also drops a second pass such as
            // the one SetEffectMat adds.
            if (renderer is not null && material is not null)
                renderer.SharedMaterials = [material];
        }
    }

    public void UpdateCloth(AvatarCharacterModel item, bool isAni = false)
    {
        EnsureReady();
        CharacterCloth.UpdateCloth(item, isAni);
    }

    public void RemoveGuaObj(ProductType slot) => CharacterCloth.RemoveGuaObj(slot);

    public void UpdateHairColor(Color colour) => CharacterCloth.UpdateHairColor(colour);

    public void UpdateSkinColor(Color colour) => CharacterCloth.UpdateSkinColor(colour);

    public void SetGhostMat()
    {
        if (headRoot is not null)
            CharacterCloth.SetGameClothColor(headRoot, null);
    }

    public void UpdatePupil(AvatarCharacterModel item) => CharacterFeature.UpdatePupil(item);

    public void UpdateFeature(IEnumerable<KeyValuePair<ProductType, AvatarCharacterModel>> items) =>
        CharacterFeature.UpdateFeature(items);

    /// <summary>Stored only; it shows at the next <see cref="UpdateFeature"/>.</summary>
    public void UpdateMouthColor(Color colour) => mouthColor = colour;

    public void UpdatePitch(AvatarCharacterModel item) => CharacterPitch.UpdatePitch(item);

    public void SetPitchPercent(CustomItem slider, float value) =>
        CharacterPitch.SetPitchPercent(slider, value);

    public float GetPitchCurPercent(CustomItem slider) => CharacterPitch.GetPitchCurPercent(slider);

    /// <summary>The slider positions of one slot.</summary>
    public AvatarPitchConfigs SavePitchFace(ProductType slot) =>
        new()
        {
            configs =
            [
                .. (uiInfo.GetValueOrDefault(slot) ?? [])
                    .SelectMany(g => g.items)
                    .Select(s => new AvatarPitchConfig
                    {
                        name = s.name,
                        value = GetPitchCurPercent(s),
                        ctype = (int)s.ctype,
                    }),
            ],
        };

    /// <summary>The slider positions of every custom shaping slot, as a look saves them.</summary>
    public Dictionary<ProductType, AvatarPitchConfigs> SavePitchFace()
    {
        var result = new Dictionary<ProductType, AvatarPitchConfigs>();
        // Slots that fail IsCustomPitch are left out. Values are read from the face as it is now,
        // not from cacheData.
        foreach (var slot in uiInfo.Keys)
            if (AvatarModelDef.IsCustomPitch(slot))
                result[slot] = SavePitchFace(slot);
        return result;
    }

    /// <summary>Puts the face back as loaded, then re-applies the user's saved face or the cached look's.</summary>
    public void ResetFace(bool user)
    {
        EnsureReady();
        if (allBones.TryGetValue(kPinchRootBoneName, out var root))
        {
            // Walks the face bones breadth first, restoring the loaded pose before a saved face is
            // applied, so that the old shape does not add to the new one.
            var queue = new Queue<Node>([root]);
            while (queue.TryDequeue(out var bone))
            {
                // Poses are found by name, so bones sharing a name all receive the pose of the
                // first one recorded.
                if (originBonePos.TryGetValue(bone.Name, out var pose))
                {
                    bone.LocalPosition = pose.m_P;
                    bone.LocalEulerAngles = pose.m_R;
                    bone.LocalScale = pose.m_S;
                }
                foreach (var child in bone.Children)
                    queue.Enqueue(child);
            }
        }
        // Bounded by both the table size and the mesh's own count. The user's face starts from the
        // loaded weights, the cached look from zero.
        if (mHeadSMR is not null)
            for (
                var i = 0;
                i < AvatarModelDef.AvatarBlendShapeNum && i < mHeadSMR.BlendShapeCount;
                i++
            )
                mHeadSMR.SetBlendShapeWeight(i, user ? originBlendShape[i] : 0);
        // The user's face comes from the stored shaping data, or from the player's skin when there
        // is none. The other case uses cacheData, and if that is null the face stays as just
        // reset.
        var face = user
            ? AvatarPitchStorage.Instance.PitchData
                ?? AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
                    AvatarPitchStorage.AvatarSkin,
                    UserStorage.Gender
                )
            : cacheData;
        if (face is not null)
            CharacterPitch.InitPitch(face);
    }

    public void SetAnimatorPack(string pack) => CharacterAnimation.SetAnimatorPack(pack);

    public Animator? GetAnimator(ProductType slot, bool fresh) =>
        CharacterAnimation.GetAnimator(slot, fresh);

    /// <summary>Plays a face emotion, only while the avatar is shown.</summary>
    public void PlayEmotion(string name, float delay = 0, bool freshAni = false)
    {
        if (!Node.ActiveInHierarchy)
            return;
        CharacterAnimation.PlayEmotion(name, delay, freshAni);
    }

    public void PlayAnimation(
        IReadOnlyList<ProductType> features,
        int id,
        string trigger,
        string param,
        bool isEffect,
        bool isEmotion,
        bool isSound
    ) =>
        CharacterAnimation.PlayAnimation(
            features,
            id,
            trigger,
            param,
            isEffect,
            isEmotion,
            isSound
        );

    public AvatarAnimationController AnimationController => CharacterAnimation.AnimationController;

    public AvatarEffectController EffectController => CharacterAnimation.EffectController;

    /// <summary>Puts the birth-show materials on every skinned mesh in the scene; each action puts one mesh's back.</summary>
    public List<Action> SetEffectMat(string name)
    {
        isHeadMatChange = true;
        var undo = new List<Action>();
        var cut = Shader.Find(Shader.Toon)!;
        // Covers the whole scene, other avatars included, so the caller must keep the returned
        // actions to undo it.
        foreach (var mesh in Host.Scenes.FindComponents<SkinnedMeshRenderer>())
        {
            var first = new Material(cut, AvatarPath.AvatarEffectShaderPath + "Unlit_Cut.shader");
            first.SetTexture("_TextureSample0", mesh.SharedMaterial?.MainTexture);
            first.MainTexture = mesh.SharedMaterial?.MainTexture;
            var second = AvatarMaterials.OutLight();
            // Taken before the swap. After two calls in a row the second list holds the first
            // call's effect materials, so the later actions must be run first.
            var before = mesh.SharedMaterials;
            mesh.SharedMaterials = [first, second];
            undo.Add(() =>
            {
                // The mesh may have been destroyed between the effect and its undo.
                if (EngineObject.Exists(mesh))
                    mesh.SharedMaterials = before;
            });
        }
        return undo;
    }

    public Dictionary<string, Node> AllBones => allBones;

    /// <summary>
    /// Throws KeyNotFoundException for a name the skeleton tables do not hold.
    /// </summary>
    public Node GetChildTransformByName(string name) => allBones[name];

    public SkinnedMeshRenderer? GetHeadMesh() => mHeadSMR;

    public Node? GetHeadRoot() => headRoot;

    public Node GetNeckRootTransform() => allBones[NeckBoneName];

    public (DriveEyeStates[] Left, DriveEyeStates[] Right) GetEyeStates() =>
        CharacterPitch.GetEyeStates();

    public Sex GetSex() => sex;

    public bool IsGhost => isGhost;

    public bool IsGame => isGame;

    public Color XRayColor => xRayColor;

    public Color DefaultClothColor => defaultClothColor;

    /// <summary>The hidden prototype's set-up must not leak into copies.</summary>
    private sealed class NoBlendShapes : IBlendShapes
    {
        /// <summary>
        /// Reports no shapes and finds no names, so shaping code can run on a model without a head
        /// renderer and change nothing.
        /// </summary>
        public int Count => 0;

        public float Get(int index) => 0;

        public void Set(int index, float weight) { }

        public int IndexOf(string name) => -1;
    }
}

/// <summary>The avatar's set-up at creation: attach points, the body root's name and the skeleton tables.</summary>
public sealed class CharacterInit(AvatarCharacter character)
{
    public AvatarCharacter Character { get; } = character;

    /// <summary>
    /// The order decides who wins a slot. Glasses starts at the body and ReadSkeleton may move it
    /// to a named bone, while Up, Down, Shoes and Suit are set afterwards and so end at the body
    /// whatever the bones say.
    /// </summary>
    public void InitHead()
    {
        var c = Character;
        var body = c.headRoot!;
        c.guaPoint[ProductType.Glasses] = body;
        // This texture is static and shared by all avatars, so the last one set up with a face
        // texture decides it.
        if (c.mHeadSMR?.SharedMaterial?.MainTexture is Texture2D face)
            AvatarTextureCompose.faceTexture = face;
        body.Name = AvatarCharacter.BodyRootName;
        // An inactive skeleton is not read, which leaves the bone tables empty and the attach
        // points at those set here.
        if (
            c.Node.FindDescendant(AvatarCharacter.SkeletonRootName) is
            { ActiveInHierarchy: true } root
        )
            ReadSkeleton(root);
        foreach (
            var slot in (ProductType[])
                [ProductType.Up, ProductType.Down, ProductType.Shoes, ProductType.Suit]
        )
            c.guaPoint[slot] = body;
    }

    /// <summary>Every bone below the root by name (the first of a name wins), and the attach points among them.</summary>
    public void ReadSkeleton(Node root)
    {
        var c = Character;
        // Cleared, not replaced, because the pitch rig holds the same dictionaries.
        c.originBonePos.Clear();
        c.allBones.Clear();
        c.allBones[root.Name] = root;
        c.originBonePos[root.Name] = new BonePos(root);
        var queue = new Queue<Node>([root]);
        while (queue.TryDequeue(out var bone))
            foreach (var child in bone.Children)
            {
                // Breadth-first order makes the bone nearest the root win a repeated name. Several
                // slots may share one attach point, so the inner loop goes through all pairs
                // without stopping at a match.
                if (!c.allBones.ContainsKey(child.Name))
                {
                    c.allBones[child.Name] = child;
                    c.originBonePos[child.Name] = new BonePos(child);
                    foreach (var (slot, point) in AvatarModelDef.GuaPointName)
                        if (point == child.Name)
                            c.guaPoint[slot] = child;
                }
                // Outside the name check, so the children of a bone with a repeated name are still
                // visited. Bones without children are recorded above but need no queue entry.
                if (child.Children.Count > 0)
                    queue.Enqueue(child);
            }
        if (c.mHeadSMR is { } head)
            for (var i = 0; i < c.originBlendShape.Length; i++)
                c.originBlendShape[i] = head.GetBlendShapeWeight(i);
    }
}
