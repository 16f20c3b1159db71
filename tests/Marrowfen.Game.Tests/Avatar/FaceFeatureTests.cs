/*
 * Checks how CharacterFeature lays face textures onto the numbered additive slots of a head
 * material. The constructor writes small images and configuration into the fixture, loads the
 * configuration and builds a rig around a real material. Each test calls UpdateFeature and then
 * reads the slot's texture, scale, offset, colour and compose type back from that same material.
 */
using Avatar;
using Marrowfen.Engine.Graphics;
using static Marrowfen.Game.Tests.Avatar.AvatarFixture;

namespace Marrowfen.Game.Tests.Avatar;

public sealed class FaceFeatureTests : IDisposable
{
    /// <summary>
    /// Initialisers run in the order they are written, so the fixture exists before the material
    /// looks up its shader.
    /// </summary>
    private readonly AvatarFixture _f = new();
    private readonly Material _head = new(Shader.Find(Shader.Unlit)!);
    private readonly FeatureRig _rig;
    private readonly CharacterFeature _feature;

    public FaceFeatureTests()
    {
        foreach (
            var path in new[]
            {
                "Avatar/FeatureTex/Beard/Boy_31701_Beard.png",
                "Avatar/FeatureTex/Beard/Common_31702_Beard.png",
                "Avatar/FeatureTex/Mouth/Boy_2_Mouth.png",
                "Common/Sprite/transparent.png",
            }
        )
            _f.WriteBytes(path, Png(path.Contains("31701") ? 64 : 32));
        // The offset is given in pixels; the layer test expects it divided by the face size.
        _f.WriteAsset("Avatar/Config/Beard/31701_Male.json", """{"offset": {"x": 16, "y": 8}}""");
        _f.WriteAsset(
            "Avatar/Config/pitchcolor.json",
            """[{"id": 2, "closeId": 2, "sex": 0, "color": ["C0746E"], "compose": 1, "lock_color": []}]"""
        );
        // Has to follow the writes above, since it loads the configuration they put in place.
        Storage.LoadAvatarConfig();
        // The face is twice as wide as high, so a mix-up of the two axes shows in the expected
        // scale and offset.
        _rig = new FeatureRig
        {
            sex = Sex.Boy,
            head = _head,
            faceWidth = 256,
            faceHeight = 128,
        };
        _feature = new CharacterFeature(_rig);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Only the size matters to the tests: it sets how often a layer fits into the face.
    /// </summary>
    private static byte[] Png(int size) => Texture2D.Solid(Color.White, size).EncodePng();

    private static AvatarCharacterModel Item(int id) => Storage.GetCharacterModel(id)!;

    [Fact]
    public void No_layers_and_a_black_mouth_leave_every_slot_transparent()
    {
        _feature.UpdateFeature([]);
        for (var n = 1; n <= 6; n++)
        {
            Assert.Equal(
                "Common/Sprite/transparent.png",
                _head.GetTexture($"_AdditiveTex{n}")!.Name
            );
            // A blank slot is still switched on; it is the transparent texture that keeps it from
            // showing.
            Assert.Equal(3, _head.GetFloat($"_ComposeType{n}"));
            Assert.Equal(1, _head.GetFloat($"_AdditiveTexOn{n}"));
        }
    }

    [Fact]
    public void Face_layers_keep_their_places_and_the_mouth_comes_last()
    {
        var beard = Item(Beard1);
        beard.color = Color.Red;
        beard.compose = ComposeType.SoftLight;
        _rig.mouthColor = Color.Blue;

        // The hair takes no slot, so the four layers fill slots 1 to 3 and the mouth follows in
        // slot 4.
        _feature.UpdateFeature([
            new(ProductType.Hair, Item(30062)),
            new(ProductType.Eyelash, Item(30083)),
            new(ProductType.Beard, beard),
            new(ProductType.Beard, Item(Beard2)),
        ]);

        // The eyelash has no texture: its slot stays transparent and the beard still goes second.
        Assert.Equal("Common/Sprite/transparent.png", _head.GetTexture("_AdditiveTex1")!.Name);
        Assert.EndsWith("Boy_31701_Beard.png", _head.GetTexture("_AdditiveTex2")!.Name);
        // The face size over the texture size: 256 / 64 = 4 across and 128 / 64 = 2 down.
        Assert.Equal(new(4, 2, 1, 1), _head.GetVector("_AdditiveScale2"));
        // The configured offset of 16 and 8 pixels becomes -16/256 and -8/128, both -0.0625:
        // negative, and as a fraction of the face.
        Assert.Equal(new(-16f / 256, -8f / 128, 1, 1), _head.GetVector("_AdditiveOffset2"));
        Assert.Equal(Color.Red, _head.GetColor("_AdditiveColor2"));
        Assert.Equal(1, _head.GetFloat("_ComposeType2"));
        Assert.EndsWith("Common_31702_Beard.png", _head.GetTexture("_AdditiveTex3")!.Name);
        Assert.EndsWith("Boy_2_Mouth.png", _head.GetTexture("_AdditiveTex4")!.Name);
        Assert.Equal(Color.Blue, _head.GetColor("_AdditiveColor4"));
        Assert.Equal(1, _head.GetFloat("_ComposeType4"));
        // Slots after the mouth are filled with the transparent texture as well.
        Assert.Equal("Common/Sprite/transparent.png", _head.GetTexture("_AdditiveTex5")!.Name);
    }
}
