/*
 * Offers the face layer as static calls that work on integer handles and return 0 or a negative
 * result code, with failures logged by call name. Creating a wrapper's handle stores a state
 * object in FaceHandles, later calls look it up by its type, and Destroy removes it and zeroes the
 * caller's variable. Detection comes first: the human-action wrapper needs a mesh model added
 * before Detect can fill a block with a face. The other wrappers then compute their results from
 * that face through FaceMeasures, using the picture only as an argument to validate. For face
 * shaping, the configuration must be loaded before GenFace, whose stored results the count, pinch
 * and eyebrow calls read.
 */
using System.Numerics;

namespace STAvatar;

/// <summary>The face finder and mesh fitter: one handle per picture stream.</summary>
public static class STHumanActionWrapper
{
    public static int CreateFromBuffer(byte[]? bytes, ulong flags, ref nint handle)
    {
        // Zeroed before any check, so a failed creation leaves a handle that Destroy ignores. A
        // live handle passed in is overwritten here without being released.
        handle = 0;
        const string name = "human_action_create_from_buffer";
        if (bytes is not { Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        // A runtime failure is tested before the model is parsed, so it is reported as
        // ST_E_NO_CAPABILITY and not mistaken for a bad model file.
        if (FaceRuntime.Failure is { } failure)
        {
            STLog.Error(failure);
            return STLog.Check((int)STResultCode.ST_E_NO_CAPABILITY, name);
        }
        var tracker = FaceTracker.Create(bytes, out var error);
        if (tracker is null)
        {
            STLog.Error(error);
            return STLog.Check((int)STResultCode.ST_E_INVALID_FILE_FORMAT, name);
        }
        handle = FaceHandles.Add(new HumanActionState(tracker, flags));
        return 0;
    }

    /// <summary>
    /// Adds the mesh model that Detect requires; until this has succeeded, Detect answers
    /// ST_E_NO_CAPABILITY.
    /// </summary>
    public static int AddSubModelFromBuffer(nint handle, byte[]? bytes)
    {
        const string name = "human_action_add_sub_model_from_buffer";
        if (FaceHandles.Get<HumanActionState>(handle) is not { } state)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        if (bytes is not { Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        // The gate keeps the mesh from being added while a detection or the disposal is using the
        // same tracker.
        lock (state.Gate)
            if (!state.Tracker.AddMesh(bytes, out var error))
            {
                STLog.Error(error);
                return STLog.Check((int)STResultCode.ST_E_INVALID_FILE_FORMAT, name);
            }
        return 0;
    }

    /// <summary>Finds the face of the picture and fills the block; a picture without a face gives count 0.</summary>
    public static int Detect(nint handle, STImage? image, ulong flags, STHumanAction? block)
    {
        const string name = "human_action_detect";
        if (FaceHandles.Get<HumanActionState>(handle) is not { } state)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        // Every rejection happens before the block is written, so a failing call leaves the
        // previous detection in it.
        if (block is null || !IsValid(image))
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        if (!state.Tracker.HasMesh)
            return STLog.Check((int)STResultCode.ST_E_NO_CAPABILITY, name);
        STFaceInfo? face;
        // Only the tracker work runs under the gate. The skin colour flag is passed on as a yes or
        // no, and no other bit of flags is examined in this method.
        lock (state.Gate)
            face = state.Tracker.Detect(
                image!,
                (flags & STConst.ST_MOBILE_DETECT_FACE_SKIN_COLOR) != 0
            );
        if (face is not null)
            face.skin_type = FaceMeasures.SkinType(face.skinRgb);
        // Array and count are replaced together, so face_count is 0 or 1 and matches the array. A
        // previous face is dropped when the new picture has none.
        block.p_faces = face is null ? [] : [face];
        block.face_count = block.p_faces.Length;
        return 0;
    }

    public static void Destroy(ref nint handle)
    {
        if (handle == 0)
            return;
        // The handle leaves the table first, then the gate makes disposal wait for a detection or
        // mesh load that is already running inside it.
        if (FaceHandles.Remove(handle) is HumanActionState state)
            lock (state.Gate)
                state.Tracker.Dispose();
        handle = 0;
        STLog.Info("human_action_destroy");
    }

    /// <summary>
    /// The cast to long comes first so that the product cannot overflow int: 30000 × 30000 × 4 is
    /// 3,600,000,000, above the int limit of 2,147,483,647. A 640 × 480 picture needs at least
    /// 1,228,800 bytes, and a longer buffer passes. The enum check rejects rotations cast from a
    /// number outside 0 to 3.
    /// </summary>
    internal static bool IsValid(STImage? image) =>
        image is { width: > 0, height: > 0, pixelFormat: STPixelFormat.ST_PIX_FMT_RGBA8888 }
        && image.color32Array.Length >= (long)image.width * image.height * 4
        && Enum.IsDefined(image.rotateType);
}

/// <summary>Pose, expressions and the automatic face shaping, all read from the fitted mesh.</summary>
public static class STAvatarWrapper
{
    /// <summary>
    /// Needs no model, but GenFace stays refused on the new handle until
    /// LoadGenFaceConfigFromBuffer has been called.
    /// </summary>
    public static int Create(ref nint handle)
    {
        handle = FaceHandles.Add(new GenAvatarState());
        return 0;
    }

    public static void Destroy(ref nint handle)
    {
        if (handle == 0)
            return;
        FaceHandles.Remove(handle);
        handle = 0;
        STLog.Info("gen_avatar_destroy");
    }

    public static int GetDetectConfig(nint handle, ref ulong flags)
    {
        if (FaceHandles.Get<GenAvatarState>(handle) is null)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, "gen_avatar_get_detect_config");
        // Overwrites the caller's flags instead of adding to them; bits set earlier have to be
        // combined again afterwards.
        flags = STConst.ST_MOBILE_FACE_DETECT;
        return 0;
    }

    /// <summary>
    /// Takes the pose from the first face's mesh points and the upright picture size they were
    /// measured in, not from the image's own width and height, which may be swapped by rotation.
    /// The caller's transform is replaced only on success.
    /// </summary>
    public static int CalcStandardPose(
        nint handle,
        STImage? image,
        STFaceInfo[]? faces,
        ref STTransfrom transform
    )
    {
        const string name = "gen_avatar_calc_standard_pose";
        if (FaceHandles.Get<GenAvatarState>(handle) is null)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        if (!STHumanActionWrapper.IsValid(image) || faces is not { Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        var face = faces[0];
        transform = FaceMeasures.Pose(face.points, face.uprightWidth, face.uprightHeight);
        return 0;
    }

    public static int GetFaceExpression(
        nint handle,
        STImage? image,
        STHumanAction? block,
        float[]? weights
    )
    {
        const string name = "gen_avatar_get_face_expression";
        if (FaceHandles.Get<GenAvatarState>(handle) is null)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        // Argument errors are reported ahead of a missing face, so ST_E_NO_FACE tells the caller
        // that the picture and the array were acceptable. The array needs at least 54 slots.
        if (
            !STHumanActionWrapper.IsValid(image)
            || weights is not { Length: >= STConst.ST_AVATAR_EXPRESSION_NUM }
        )
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        if (block is not { face_count: > 0, p_faces.Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_NO_FACE, name);
        // Copies from slot 0 without clearing first, so slots past the copied values keep what
        // they held.
        FaceMeasures.Expressions(block.p_faces[0].points).CopyTo(weights, 0);
        return 0;
    }

    /// <summary>The shaping reads the mesh alone; the three buffers are accepted for the call's sake.</summary>
    public static int LoadGenFaceConfigFromBuffer(
        nint handle,
        byte[]? model,
        byte[]? configPackage,
        byte[]? modelPackage
    )
    {
        if (FaceHandles.Get<GenAvatarState>(handle) is not { } state)
            return STLog.Check(
                (int)STResultCode.ST_E_HANDLE,
                "gen_avatar_load_genface_config_from_buffer"
            );
        // This mark is what GenFace tests; no buffer content is read, so null buffers succeed too.
        state.ConfigLoaded = true;
        return 0;
    }

    /// <summary>
    /// Measures the first face and keeps the results in the handle's state for the calls that
    /// follow. Run it again after a new detection, or those calls go on answering for the earlier
    /// face.
    /// </summary>
    public static int GenFace(nint handle, STImage? image, STHumanAction? block, bool isMale)
    {
        const string name = "gen_avatar_genface";
        if (FaceHandles.Get<GenAvatarState>(handle) is not { } state)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        if (!state.ConfigLoaded)
            return STLog.Check((int)STResultCode.ST_E_NO_CAPABILITY, name);
        if (!STHumanActionWrapper.IsValid(image))
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        if (block is not { face_count: > 0, p_faces.Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_NO_FACE, name);
        // Keeps a reference to the face record, not a copy, so later changes to that object show
        // up in GetAutoPinchResult.
        state.Face = block.p_faces[0];
        state.IsMale = isMale;
        // A non-null Sliders is the sign that shaping has run: the count, pinch and eyebrow calls
        // all test it.
        state.Sliders = FaceMeasures.Proportions(state.Face.points);
        state.Eyebrow = FaceMeasures.Eyebrow(state.Face.points, isMale);
        return 0;
    }

    /// <summary>One bone record: the measured face's size against an average one.</summary>
    public static int GetPinchFaceBoneCount(nint handle)
    {
        // An unknown handle and one without a GenFace result end the same way. Since the return
        // value is a count, the error code goes only to the log and the caller sees 0.
        var state = FaceHandles.Get<GenAvatarState>(handle);
        if (state?.Sliders is null)
        {
            STLog.Check((int)STResultCode.ST_E_HANDLE, "gen_avatar_get_pinch_face_bone_count");
            return 0;
        }
        return 1;
    }

    public static int GetPinchFaceBlendshapeCount(nint handle)
    {
        var state = FaceHandles.Get<GenAvatarState>(handle);
        if (state?.Sliders is null)
        {
            STLog.Check(
                (int)STResultCode.ST_E_HANDLE,
                "gen_avatar_get_pinch_face_blendshape_count"
            );
            return 0;
        }
        // Gives the length a caller needs for the weights array if GetAutoPinchResult is not to
        // cut the list short.
        return FaceMeasures.ShapingWeightCount;
    }

    /// <summary>The name of the one bone record: not a bone of any avatar, so placing bones moves nothing.</summary>
    public const string MeasuredFaceRecord = "measured_face";

    /// <summary>
    /// Hands out the shaping that GenFace stored: weights, one bone record and feature numbers. The
    /// face and sliders come from the handle's state, not from the block passed in, so GenFace must
    /// have succeeded on this handle first.
    /// </summary>
    public static int GetAutoPinchResult(
        nint handle,
        STImage? image,
        STHumanAction? block,
        bool isMale,
        STBoneTransfrom[]? bones,
        int boneCount,
        float[]? weights,
        int[]? ids
    )
    {
        const string name = "gen_avatar_get_autopinch_result";
        if (FaceHandles.Get<GenAvatarState>(handle) is not { Sliders: { } sliders, Face: { } face })
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        // The bones array must hold at least boneCount entries and ids at least 6. The weights
        // array may have any length, because the copy below adapts to it.
        if (
            !STHumanActionWrapper.IsValid(image)
            || bones is null
            || boneCount < 1
            || bones.Length < boneCount
            || weights is null
            || ids is not { Length: >= STConst.AVATAR_FEATURE_IDX_COUNT }
        )
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        var shaping = FaceMeasures.ShapingWeights(sliders);
        // Clearing first leaves zeros behind the copied part when the array is longer than the
        // shaping; a shorter array receives just the leading values.
        Array.Clear(weights);
        Array.Copy(shaping, weights, Math.Min(shaping.Length, weights.Length));
        // Fills an empty slot with a new record, so callers may pass an array of nulls. Entries
        // after the first are left alone even if boneCount is larger.
        var record = bones[0] ??= new STBoneTransfrom();
        STUtils.string2cstr(MeasuredFaceRecord, record.bone_name);
        // Maps a slider around its middle to a scale: 0.5 gives 1, 0 gives 0.8 and 1 gives 1.2.
        float Scale(string slider) => 1 + (sliders[slider] - 0.5f) * 0.4f;
        record.transform = new STTransfrom
        {
            scale = [Scale("chin_head_width"), Scale("chin_head_length"), 1],
        };
        // Slot 0 carries the eyelid type and slot 1 the skin type; the remaining slots stay 0
        // after the clearing.
        Array.Clear(ids);
        ids[0] = (int)FaceMeasures.Eyelid();
        ids[1] = FaceMeasures.SkinType(face.skinRgb);
        return 0;
    }

    /// <summary>
    /// Returns the type GenFace chose with the sex it was given, so a changed sex takes effect only
    /// after another GenFace. On failure the caller's value is kept.
    /// </summary>
    public static int GetEyebrowType(nint handle, ref STAvatarEyebrowType type)
    {
        if (FaceHandles.Get<GenAvatarState>(handle) is not { Sliders: not null } state)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, "gen_avatar_get_eyebrow_type");
        type = state.Eyebrow;
        return 0;
    }
}

/// <summary>Hair, glasses, eyelid and beard. The mesh shows none of them, so each takes its neutral value.</summary>
public static class STFaceFeatureWrapper
{
    /// <summary>
    /// Succeeds whatever the buffer holds, null included, since the neutral values need no model.
    /// </summary>
    public static int CreateFromBuffer(byte[]? bytes, ref nint handle)
    {
        handle = FaceHandles.Add(new FaceFeatureState());
        return 0;
    }

    public static int AddSubModelFromBuffer(nint handle, byte[]? bytes) =>
        FaceHandles.Get<FaceFeatureState>(handle) is null
            ? STLog.Check((int)STResultCode.ST_E_HANDLE, "attr_face_add_sub_model_from_buffer")
            : 0;

    public static int Detect(
        nint handle,
        STImage? image,
        STFaceInfo[]? faces,
        bool isMale,
        ref STFaceFeatures features
    )
    {
        const string name = "attr_face_detect";
        if (FaceHandles.Get<FaceFeatureState>(handle) is null)
            return STLog.Check((int)STResultCode.ST_E_HANDLE, name);
        if (!STHumanActionWrapper.IsValid(image) || faces is not { Length: > 0 })
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        // Replaces the whole record. Fields not set here become 0, which reads as NONE for fringe,
        // length, glasses and beard but as STRAIGHT for the hair buckle.
        features = new STFaceFeatures { eyelid = { type = (int)FaceMeasures.Eyelid() } };
        return 0;
    }

    public static void Destroy(ref nint handle)
    {
        if (handle == 0)
            return;
        FaceHandles.Remove(handle);
        handle = 0;
        STLog.Info("attr_face_destroy");
    }
}

/// <summary>Face attribute scores from the mesh. Sex cannot be told from the points and is not reported.</summary>
public static class STFaceAttributeWrapper
{
    /// <summary>Score slots that the mesh fills; the others stay 0.</summary>
    public const int SmileScore = 0,
        EyesOpenScore = 1,
        MouthOpenScore = 2;

    public static int CreateFromBuffer(byte[]? bytes, ref nint handle)
    {
        handle = FaceHandles.Add(new FaceAttributeState());
        return 0;
    }

    /// <summary>
    /// Decides the sex from the "gender" attribute; the face counts as male unless its label is "female",
    /// and as female when no such attribute exists. On a failing call the flag is left as it was.
    /// </summary>
    public static int Detect(nint handle, STImage? image, STFaceInfo[]? faces, ref bool isMale)
    {
        var code = Attributes(handle, image, faces, out var attributes);
        if (code != 0)
            return STLog.Check(code, "face_attribute_detect2");
        // Attributes builds the categories smile, eye and mouth, so IsMale finds no "gender" among
        // them and a successful call sets the flag to false.
        isMale = IsMale(attributes);
        return 0;
    }

    /// <summary>
    /// The first "gender" entry decides and later ones are not looked at. The comparison is exact
    /// and case-sensitive, so "Female" or an empty label counts as male.
    /// </summary>
    public static bool IsMale(STFaceAttributes attributes)
    {
        foreach (var attribute in attributes.GetAttrInfos())
        {
            if (STUtils.cstr2string(attribute.category) != "gender")
                continue;
            var label = STUtils.cstr2string(attribute.label);
            STLog.Info("IsMale label: " + label);
            return label != "female";
        }
        STLog.Error("gender category not found in Attribute set");
        return false;
    }

    public static int DetectExt(nint handle, STImage? image, STFaceInfo[]? faces, float[]? scores)
    {
        const string name = "face_attribute_detect_ext2";
        // Checked before the handle, so a null or short array gives ST_E_INVALIDARG even with an
        // unknown handle. At least 32 slots are required.
        if (scores is not { Length: >= STConst.ST_ATTR_LENGTH })
            return STLog.Check((int)STResultCode.ST_E_INVALIDARG, name);
        var code = Attributes(handle, image, faces, out var attributes);
        if (code != 0)
            return STLog.Check(code, name);
        // Cleared only once the attributes are known, so a failed call keeps the caller's old
        // scores.
        Array.Clear(scores);
        // An attribute's position in the list is its score slot; categories and labels play no
        // part here.
        for (var i = 0; i < attributes.attr_count; i++)
            scores[i] = attributes.p_Attrs[i].score;
        return 0;
    }

    /// <summary>
    /// Shared by both detection calls. It returns its code without logging, so each caller can log
    /// the failure once under its own name; on failure the attribute record is empty.
    /// </summary>
    private static int Attributes(
        nint handle,
        STImage? image,
        STFaceInfo[]? faces,
        out STFaceAttributes attributes
    )
    {
        attributes = new STFaceAttributes();
        if (FaceHandles.Get<FaceAttributeState>(handle) is null)
            return (int)STResultCode.ST_E_HANDLE;
        if (!STHumanActionWrapper.IsValid(image) || faces is not { Length: > 0 })
            return (int)STResultCode.ST_E_INVALIDARG;
        var w = FaceMeasures.Expressions(faces[0].points);
        // The order must match SmileScore, EyesOpenScore and MouthOpenScore, because DetectExt
        // copies by position. Smile is the mean of both sides: 0.6 and 0.8 give 0.7. Eye openness
        // is 1 minus the mean lid closure: 0.2 and 0.4 give 0.7.
        attributes.p_Attrs =
        [
            STAttribute.Of(
                "smile",
                "smile",
                (w[FaceMeasures.SmileLeft] + w[FaceMeasures.SmileRight]) / 2
            ),
            STAttribute.Of(
                "eye",
                "open",
                1 - (w[FaceMeasures.LidCloseLeft] + w[FaceMeasures.LidCloseRight]) / 2
            ),
            STAttribute.Of("mouth", "open", w[FaceMeasures.JawOpen]),
        ];
        attributes.attr_count = attributes.p_Attrs.Length;
        return 0;
    }

    public static void Destroy(ref nint handle)
    {
        // A zero handle returns without logging, so a second call on the same variable does
        // nothing.
        if (handle == 0)
            return;
        FaceHandles.Remove(handle);
        handle = 0;
        STLog.Info("face_attribute_destroy");
    }
}
