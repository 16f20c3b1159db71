/*
 * Turns one photo into avatar face data and keeps the outcome for later use. AutoPinchManager
 * holds the photo, its rotation, the sex and the last result, and turns the photo into an STImage;
 * AutoPinchDetecter runs that image through the native wrappers. The two don't call each other, so
 * a caller moves the image and the result between them. The detecter needs Setup first, then
 * DetectImage, then Clear to release its handles. TransStringToResult needs no handles and builds
 * the same result type from text.
 */
using System.Text.Json;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>
/// Success is zero, so a default AutoPinchDetectResult reads as a success; build failures through
/// Failure instead.
/// </summary>
public enum AutoPinchDetectCode
{
    Success = 0,
    Failed = 1,
    NoFace = 2,
}

/// <summary>What a photo analysis found.</summary>
public record struct AutoPinchDetectResult
{
    /// <summary>
    /// Check this before the data: Failure leaves the map and both arrays null. Generated record
    /// equality compares those three by reference, so a filled result does not equal its own
    /// Copy().
    /// </summary>
    public AutoPinchDetectCode code;
    public int skinType;
    public bool isMale;
    /// <summary>
    /// Keyed by bone name. It can be filled on a Failed result too, when the eyebrow type is the
    /// step that failed.
    /// </summary>
    public Dictionary<string, STTransfrom>? boneTransMap;
    public float[]? p_blendshape_array;
    public STAvatarEyebrowType eyebrowType;
    public STFaceFeatures faceFeatures;
    public float[]? p_attribute_array;

    public static AutoPinchDetectResult Failure(AutoPinchDetectCode code, bool isMale) =>
        new() { code = code, isMale = isMale };

    /// <summary>A copy that shares nothing with this one.</summary>
    public readonly AutoPinchDetectResult Copy() =>
        this with
        {
            boneTransMap = boneTransMap?.ToDictionary(kv => kv.Key, kv => kv.Value.Clone()),
            p_blendshape_array = (float[]?)p_blendshape_array?.Clone(),
            p_attribute_array = (float[]?)p_attribute_array?.Clone(),
        };
}

/// <summary>The process-wide holder of the photo to analyse, its rotation, the sex and the last result.</summary>
public sealed class AutoPinchManager : Component
{
    /// <summary>
    /// Shared by the whole process, but trusted only while its component exists and belongs to the
    /// current host; Instance checks both.
    /// </summary>
    private static AutoPinchManager? s_instance;

    [NotCloned]
    private AutoPinchDetectResult? _result;

    [NotCloned]
    private Texture2D? _texture2D;

    [NotCloned]
    private bool _isMale = true;

    [NotCloned]
    private STRotateType _rotateType;

    public static AutoPinchManager Instance
    {
        get
        {
            // A cached component from an earlier host must not leak into the current one, so the
            // host is compared as well as existence.
            if (
                EngineObject.Exists(s_instance)
                && ReferenceEquals(s_instance!.Host, EngineHost.CurrentOrNull)
            )
                return s_instance;
            // Searching before creating avoids a second manager; inactive ones count, or a
            // disabled manager would be duplicated.
            s_instance = EngineHost.Current.Scenes.FindComponent<AutoPinchManager>(
                includeInactive: true
            );
            if (s_instance is null)
            {
                var node = new Node(nameof(AutoPinchManager));
                // The node outlives scene changes, so a photo set in one scene can be read in
                // another.
                node.KeepAcrossScenes();
                s_instance = node.Add<AutoPinchManager>();
            }
            return s_instance;
        }
    }

    /// <summary>
    /// Photo and rotation are set together because the image record carries both; a photo with the
    /// previous photo's rotation would be described wrongly. Null clears the photo.
    /// </summary>
    public void SetTexture2D(Texture2D? photo, STRotateType rotation)
    {
        _texture2D = photo;
        _rotateType = rotation;
    }

    public Texture2D? GetTexture2D() => _texture2D;

    public void SetSex(bool isMale) => _isMale = isMale;

    public bool GetSex() => _isMale;

    /// <summary>
    /// Stores a copy, so later changes by the caller to its map or arrays do not reach the stored
    /// result.
    /// </summary>
    public void SetDetectResult(AutoPinchDetectResult result) => _result = result.Copy();

    /// <summary>
    /// Hands out a fresh copy on each call and leaves the stored result in place; null until a
    /// result is set or after it was taken.
    /// </summary>
    public AutoPinchDetectResult? GetDetectResult() => _result?.Copy();

    /// <summary>Forgets the result once it has been tried on, so that a later store visit does not repeat it.</summary>
    public AutoPinchDetectResult? TakeDetectResult()
    {
        // No copy is needed: the holder drops its own reference on the next step, so the caller
        // becomes the owner. A second call returns null.
        var result = _result;
        _result = null;
        return result;
    }

    /// <summary>The photo as a frame record, rows top first; none without a photo.</summary>
    public STImage? GetImageFromTexture2D()
    {
        if (_texture2D is not { } photo)
            return null;
        // The pixels are flipped twice, once in ReadOutBottomUp and once here, so the array ends
        // in the row order that ReadPixels delivers. Dropping just one flip would turn the image
        // upside down.
        return new STImage
        {
            width = photo.Width,
            height = photo.Height,
            fov = 0,
            screenToImageScale = 1,
            rotateType = _rotateType,
            color32Array = GetFlipVPixelBuffer(ReadOutBottomUp(photo), photo.Width, photo.Height),
        };
    }

    // A picture's pixel read-out starts at its bottom row.
    private static byte[] ReadOutBottomUp(Texture2D photo) =>
        GetFlipVPixelBuffer(photo.ReadPixels().ToArray(), photo.Width, photo.Height);

    /// <summary>Row i of the output is row height − 1 − i of the input.</summary>
    public static byte[] GetFlipVPixelBuffer(byte[] pixels, int width, int height)
    {
        // Rows are four bytes a pixel. With width 2 and height 3, a row is 8 bytes: output bytes 0
        // to 7 come from input bytes 16 to 23, and the middle row stays put. A buffer shorter than
        // width * 4 * height makes AsSpan throw.
        var output = new byte[pixels.Length];
        var row = width * 4;
        for (var i = 0; i < height; i++)
            pixels.AsSpan((height - 1 - i) * row, row).CopyTo(output.AsSpan(i * row, row));
        return output;
    }

    protected override void OnDestroyed()
    {
        // Only the cached instance clears the cache; another manager being destroyed must not drop
        // the live one.
        if (s_instance == this)
            s_instance = null;
    }
}

/// <summary>The face-generation analysis of one photo; lives inside one background task.</summary>
public sealed class AutoPinchDetecter
{
    private const string Tag = nameof(AutoPinchDetecter);
    /// <summary>
    /// Zero means not created. DetectImage refuses to run while this or avatarHandle is zero, which
    /// is how it notices a Setup that stopped early.
    /// </summary>
    public nint humanActionHandle;
    public nint avatarHandle;
    public nint faceAttributeHandle;
    public nint faceFeaturesHandle;

    /// <summary>Creates the handles, stopping at the first failing step. The two models are read by the caller.</summary>
    public void Setup((byte[] Finder, byte[] Mesh)? models)
    {
        STResourceHelper.RouteLog();
        if (models is not { } m)
        {
            Logger.LogError(Tag, "the face tracking models are missing");
            return;
        }
        // The wrappers report 0 for success, so any other value ends the setup.
        if (
            STHumanActionWrapper.CreateFromBuffer(
                m.Finder,
                STConst.PhotoCreateFlags,
                ref humanActionHandle
            ) != 0
        )
            return;
        // Our tracker fits the face mesh with a second network; the photo needs it as the drive does.
        if (STHumanActionWrapper.AddSubModelFromBuffer(humanActionHandle, m.Mesh) != 0)
        {
            // A tracker without its mesh model is not kept, so a half-built one cannot reach
            // DetectImage.
            STHumanActionWrapper.Destroy(ref humanActionHandle);
            return;
        }
        // A failure from here on leaves the earlier handles in place; Clear is what releases them.
        if (STAvatarWrapper.Create(ref avatarHandle) != 0)
            return;
        // The mesh model read once by the caller serves twice, as the tracker's sub-model above
        // and as the face generation config here.
        if (STAvatarWrapper.LoadGenFaceConfigFromBuffer(avatarHandle, m.Mesh, null, null) != 0)
            return;
        if (STFaceAttributeWrapper.CreateFromBuffer(null, ref faceAttributeHandle) != 0)
            return;
        if (STFaceFeatureWrapper.CreateFromBuffer(null, ref faceFeaturesHandle) != 0)
            return;
        for (var i = 0; i < 3; i++)
            if (STFaceFeatureWrapper.AddSubModelFromBuffer(faceFeaturesHandle, null) != 0)
                return;
    }

    /// <summary>
    /// Runs the steps in dependency order: detection fills the block, the feature and generation
    /// steps read it, and the pinch result follows generation. No face gives NoFace; other failures
    /// give Failed, except unreadable attributes, which are only logged.
    /// </summary>
    public AutoPinchDetectResult DetectImage(STImage image, bool isMale)
    {
        Logger.LogInfo(Tag, "image desc:\n{0}", image.DebugDesc());
        var failed = AutoPinchDetectResult.Failure(AutoPinchDetectCode.Failed, isMale);
        if (humanActionHandle == 0 || avatarHandle == 0)
            return failed;
        ulong flags = 0;
        if (STAvatarWrapper.GetDetectConfig(avatarHandle, ref flags) != 0)
            return failed;
        // Added to the flags the avatar asks for, because the skin type is later read from the
        // same block.
        flags |= STConst.ST_MOBILE_DETECT_FACE_SKIN_COLOR;
        Logger.LogInfo(Tag, "human_action_detect config: {0}", flags);
        var block = STHumanAction.NewHumanActionPointer();
        STBoneTransfrom[]? bones = null;
        try
        {
            if (STHumanActionWrapper.Detect(humanActionHandle, image, flags, block) != 0)
                return failed;
            if (block.face_count <= 0)
                return AutoPinchDetectResult.Failure(AutoPinchDetectCode.NoFace, isMale);
            var features = new STFaceFeatures();
            if (
                STFaceFeatureWrapper.Detect(
                    faceFeaturesHandle,
                    image,
                    block.p_faces,
                    isMale,
                    ref features
                ) != 0
            )
                return failed;
            if (STAvatarWrapper.GenFace(avatarHandle, image, block, isMale) != 0)
                return failed;
            // These counts size the buffers that GetAutoPinchResult fills, so they are read first,
            // and a count of zero or less ends the run.
            var boneCount = STAvatarWrapper.GetPinchFaceBoneCount(avatarHandle);
            var shapeCount = STAvatarWrapper.GetPinchFaceBlendshapeCount(avatarHandle);
            if (boneCount <= 0 || shapeCount <= 0)
                return failed;
            bones = new STBoneTransfrom[boneCount];
            // An array of objects starts as nulls, so every slot gets an instance before the call
            // fills them.
            for (var i = 0; i < boneCount; i++)
                bones[i] = new STBoneTransfrom();
            var weights = new float[shapeCount];
            var ids = new int[STConst.AVATAR_FEATURE_IDX_COUNT];
            if (
                STAvatarWrapper.GetAutoPinchResult(
                    avatarHandle,
                    image,
                    block,
                    isMale,
                    bones,
                    boneCount,
                    weights,
                    ids
                ) != 0
            )
                return failed;
            // Assigning through the indexer means a repeated bone name keeps the last transform
            // instead of throwing.
            var map = new Dictionary<string, STTransfrom>();
            foreach (var bone in bones)
                map[STUtils.cstr2string(bone.bone_name)] = bone.transform;
            var eyebrow = STAvatarEyebrowType.AVATAR_UNKNOWN_EYEBROW;
            if (STAvatarWrapper.GetEyebrowType(avatarHandle, ref eyebrow) != 0)
                return failed with { boneTransMap = map };
            // Attributes are optional: if reading them fails, the result is still a Success and
            // carries this array as the call left it.
            var attributes = new float[STConst.ST_ATTR_LENGTH];
            if (
                STFaceAttributeWrapper.DetectExt(
                    faceAttributeHandle,
                    image,
                    block.p_faces,
                    attributes
                ) != 0
            )
                Logger.LogError(Tag, "face attributes could not be read");
            return new AutoPinchDetectResult
            {
                code = AutoPinchDetectCode.Success,
                skinType = block.GetSkinType(),
                isMale = isMale,
                boneTransMap = map,
                p_blendshape_array = weights,
                eyebrowType = eyebrow,
                faceFeatures = features,
                p_attribute_array = attributes,
            };
        }
        finally
        {
            // Runs on every exit, early returns included, so the native block is released whatever
            // step failed.
            STHumanAction.DeleteHumanActionPointer(ref block!);
            bones = null;
        }
    }

    public void Clear()
    {
        // Releases in the reverse order of Setup.
        STFaceFeatureWrapper.Destroy(ref faceFeaturesHandle);
        STFaceAttributeWrapper.Destroy(ref faceAttributeHandle);
        STAvatarWrapper.Destroy(ref avatarHandle);
        STHumanActionWrapper.Destroy(ref humanActionHandle);
    }

    /// <summary>Reads a sample result text: a JSON object whose bone map and features are JSON inside strings.</summary>
    public static AutoPinchDetectResult? TransStringToResult(string json)
    {
        // Broken JSON in the outer text or in either inner string lands in the same catch and
        // gives null, as does the JSON literal null. Anything readable is marked Success.
        try
        {
            var file = JsonSerializer.Deserialize<AutoPinchDetectResultJSON>(json, s_json);
            if (file is null)
                return null;
            var bones = string.IsNullOrEmpty(file.bonesMap)
                ? null
                : JsonSerializer.Deserialize<SerializableBoneMap>(file.bonesMap, s_json);
            var features = string.IsNullOrEmpty(file.faceFeatures)
                ? default
                : JsonSerializer.Deserialize<STFaceFeatures>(file.faceFeatures, s_json);
            Dictionary<string, STTransfrom>? map = null;
            if (bones is not null)
            {
                map = [];
                // Pairs keys with values by position and stops at the shorter list: three keys and
                // two values give two bones.
                for (var i = 0; i < bones.keys.Count && i < bones.values.Count; i++)
                    map[bones.keys[i]] = bones.values[i];
            }
            return new AutoPinchDetectResult
            {
                code = AutoPinchDetectCode.Success,
                skinType = file.skinType,
                isMale = file.isMale,
                boneTransMap = map,
                p_blendshape_array = file.p_blendshape_array,
                eyebrowType = (STAvatarEyebrowType)file.eyebrowType,
                faceFeatures = features,
                p_attribute_array = file.p_attribute_array,
            };
        }
        catch (JsonException e)
        {
            Logger.LogError(Tag, "a sample result is not readable: {0}", e.Message);
            return null;
        }
    }

    /// <summary>
    /// IncludeFields lets public fields be filled as well as properties. Name matching stays
    /// case-sensitive, so the property names below must equal the JSON keys exactly.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private sealed class AutoPinchDetectResultJSON
    {
        public string? bonesMap { get; set; }
        public int skinType { get; set; }
        public bool isMale { get; set; }
        public float[]? p_blendshape_array { get; set; }
        public int eyebrowType { get; set; }
        public string? faceFeatures { get; set; }
        public float[]? p_attribute_array { get; set; }
    }

    /// <summary>
    /// A dictionary written as two parallel lists; a list absent from the text stays empty and so
    /// yields no bones.
    /// </summary>
    private sealed class SerializableBoneMap
    {
        public List<string> keys { get; set; } = [];
        public List<STTransfrom> values { get; set; } = [];
    }
}
