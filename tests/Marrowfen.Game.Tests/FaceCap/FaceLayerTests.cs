/*
 * Exercises the wrappers around the face tracker and the avatar calculations, which report through
 * result codes, with 0 for success. The usual path is OpenTracker, then Detect to fill a block
 * with the faces found, then pose, expression or skin type read from that block and its image.
 * Tests that need the model files or a portrait carry attributes that skip them where those are
 * missing. The two handles belong to the test instance and are released in Dispose.
 */
using STAvatar;

namespace Marrowfen.Game.Tests.FaceCap;

/// <summary>The face layer as the drive and the photo analysis call it.</summary>
public sealed class FaceLayerTests : IDisposable
{
    /// <summary>
    /// Zero stands for no handle. Tests that never call OpenTracker leave both at zero, so Dispose
    /// passes zeros to Destroy.
    /// </summary>
    private nint _tracker;
    private nint _avatar;

    private void OpenTracker()
    {
        // The detection model creates the handle and the landmark model is then added to it, so
        // the two calls cannot be swapped.
        Assert.Equal(
            0,
            STHumanActionWrapper.CreateFromBuffer(
                File.ReadAllBytes(
                    Path.Combine(FaceModels.Folder, "face_detection_short_range.tflite")
                ),
                STConst.DriveCreateFlags,
                ref _tracker
            )
        );
        Assert.Equal(
            0,
            STHumanActionWrapper.AddSubModelFromBuffer(
                _tracker,
                File.ReadAllBytes(Path.Combine(FaceModels.Folder, "face_landmark.tflite"))
            )
        );
        Assert.NotEqual(0, _tracker);
        Assert.Equal(0, STAvatarWrapper.Create(ref _avatar));
    }

    public void Dispose()
    {
        STHumanActionWrapper.Destroy(ref _tracker);
        STAvatarWrapper.Destroy(ref _avatar);
    }

    /// <summary>
    /// Text after the first nul is ignored, and an array with no nul at all gives an empty string,
    /// not its full contents.
    /// </summary>
    [Theory]
    [InlineData(new[] { 'a', 'b', '\0', 'c' }, "ab")]
    [InlineData(new[] { '\0', 'b' }, "")]
    [InlineData(new[] { 'a', 'b' }, "")]
    public void Names_end_at_their_first_nul(char[] chars, string text) =>
        Assert.Equal(text, STUtils.cstr2string(chars));

    [Fact]
    public void Bad_models_and_handles_fail_with_a_code_and_leave_no_handle()
    {
        // Starts at zero and must still be zero after the failed creation, so a caller can tell
        // that there is nothing to release.
        nint handle = 0;
        Assert.NotEqual(
            0,
            STHumanActionWrapper.CreateFromBuffer([], STConst.DriveCreateFlags, ref handle)
        );
        Assert.Equal(0, handle);
        // A number that was never handed out as a handle must come back as an error code and not
        // bring down the process.
        Assert.NotEqual(
            0,
            STHumanActionWrapper.Detect(
                12345,
                new STImage(),
                0,
                STHumanAction.NewHumanActionPointer()
            )
        );
        ulong flags = 0;
        Assert.Equal((int)STResultCode.ST_E_HANDLE, STAvatarWrapper.GetDetectConfig(0, ref flags));
        // Destroying a zero handle has to be harmless, and a count asked of one is 0, not an error
        // code.
        STHumanActionWrapper.Destroy(ref handle);
        Assert.Equal(0, STAvatarWrapper.GetPinchFaceBoneCount(0));
    }

    [FaceModelFact]
    public void A_picture_without_a_face_has_no_face_and_a_broken_picture_is_refused()
    {
        OpenTracker();
        var block = STHumanAction.NewHumanActionPointer();
        Assert.Equal(
            0,
            STHumanActionWrapper.Detect(
                _tracker,
                FaceModels.ToImage(FaceModels.Blank(320, 240)),
                0,
                block
            )
        );
        // Finding nobody is a success for Detect, so callers must look at the count. Asking for
        // expressions from the same empty block is what gives ST_E_NO_FACE.
        Assert.Equal(0, block.face_count);
        var weights = new float[54];
        Assert.Equal(
            (int)STResultCode.ST_E_NO_FACE,
            STAvatarWrapper.GetFaceExpression(
                _avatar,
                FaceModels.ToImage(FaceModels.Blank(320, 240)),
                block,
                weights
            )
        );
        // Three separate faults: 10 by 10 pixels need 400 bytes and get 10; a width of zero; and a
        // 2 by 2 image with its full 16 bytes, where only the rotation value can be the cause of
        // the refusal.
        STImage[] broken =
        [
            new()
            {
                width = 10,
                height = 10,
                color32Array = new byte[10],
            },
            new() { width = 0, height = 10 },
            new()
            {
                width = 2,
                height = 2,
                color32Array = new byte[16],
                rotateType = (STRotateType)7,
            },
        ];
        foreach (var image in broken)
            Assert.Equal(
                (int)STResultCode.ST_E_INVALIDARG,
                STHumanActionWrapper.Detect(_tracker, image, 0, block)
            );
    }

    [PortraitFact]
    public void A_smiling_portrait_smiles_and_its_turn_shows_in_the_roll()
    {
        OpenTracker();
        var portrait = FaceModels.LoadPortrait();
        // One tracker serves all three turns, so a result must not lean on the previous picture.
        // The block is new for each.
        foreach (var degrees in new[] { 0f, 20f, -20f })
        {
            var image = FaceModels.ToImage(FaceModels.Turned(portrait, degrees));
            var block = STHumanAction.NewHumanActionPointer();
            // Skin colour is requested by flag here because GetSkinType is read from this block at
            // the end of the loop.
            Assert.Equal(
                0,
                STHumanActionWrapper.Detect(
                    _tracker,
                    image,
                    STConst.ST_MOBILE_DETECT_FACE_SKIN_COLOR,
                    block
                )
            );
            Assert.Equal(1, block.face_count);
            var pose = new STTransfrom();
            Assert.Equal(
                0,
                STAvatarWrapper.CalcStandardPose(_avatar, image, block.p_faces, ref pose)
            );
            // A clockwise turn of the picture is a positive roll: 20 degrees must read between 14
            // and 26, and -20 between -26 and -14.
            Assert.InRange(pose.eulerAngle[2], degrees - 6, degrees + 6);
            var weights = new float[54];
            Assert.Equal(0, STAvatarWrapper.GetFaceExpression(_avatar, image, block, weights));
            Assert.True(
                weights[FaceMeasures.SmileLeft] > 0.5f && weights[FaceMeasures.SmileRight] > 0.5f,
                "smile"
            );
            Assert.True(
                weights[FaceMeasures.LidCloseLeft] < 0.3f
                    && weights[FaceMeasures.LidCloseRight] < 0.3f,
                "eyes open"
            );
            Assert.InRange(block.GetSkinType(), 1, 6);
        }
    }

    [PortraitFact]
    public void A_photo_lying_on_its_side_is_read_upright_by_its_rotation()
    {
        OpenTracker();
        var portrait = FaceModels.LoadPortrait();
        // The content turned a quarter clockwise, as a phone's front camera delivers it.
        var (w, h) = (portrait.Height, portrait.Width);
        // Same byte count as the portrait, since only width and height trade places.
        var turned = new byte[portrait.Pixels.Length];
        // Source pixel (x, y) lands in row x, column w - 1 - y. The top left corner (0, 0)
        // therefore goes to the top right, which is a quarter turn clockwise. Both offsets are
        // times 4 for the bytes of a pixel, and the target row length is w, the old height.
        for (var y = 0; y < portrait.Height; y++)
        for (var x = 0; x < portrait.Width; x++)
            portrait
                .Pixels.AsSpan((y * portrait.Width + x) * 4, 4)
                .CopyTo(turned.AsSpan(((x * w) + (w - 1 - y)) * 4, 4));
        var image = new STImage
        {
            width = w,
            height = h,
            color32Array = turned,
            rotateType = STRotateType.ST_CLOCKWISE_ROTATE_90,
        };
        var block = STHumanAction.NewHumanActionPointer();
        Assert.Equal(0, STHumanActionWrapper.Detect(_tracker, image, 0, block));
        var pose = new STTransfrom();
        Assert.Equal(0, STAvatarWrapper.CalcStandardPose(_avatar, image, block.p_faces, ref pose));
        // A roll near 0 shows that the declared rotation was undone; measured along the sides of
        // the turned buffer, the face would lie near 90 degrees.
        Assert.InRange(pose.eulerAngle[2], -8, 8);
    }
}
