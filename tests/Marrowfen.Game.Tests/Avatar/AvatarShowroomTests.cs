/*
 * Exercises the avatar showroom without a window: choosing animations, reading its XML, playing
 * emotions and effects on a real avatar, blending face textures and merging meshes. The
 * constructor loads the gallery's wardrobe into the shared storages, and Dispose clears them,
 * since those statics outlive a test. Avatar tests follow one path: CreateAvatar, InitAvatar with
 * a look, an action, then RunFor to let engine time pass. Time moves only when a test runs the
 * host, so delays and clip ends are deterministic.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Avatar;

/// <summary>The showroom's animation choices, emotions and effects, and the two composing tools.</summary>
public sealed class AvatarShowroomTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public AvatarShowroomTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
    }

    public void Dispose()
    {
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        AvatarTextureCompose.faceTexture = null;
        _host.Dispose();
    }

    /// <summary>
    /// The defaults describe a choice that both sexes, both views and both driving states accept,
    /// so a test states only the property it filters on.
    /// </summary>
    private static AvatarAnimationInfo Choice(
        string name,
        int cloth,
        AvatarSexType sex = AvatarSexType.NoSex,
        bool driver = true,
        int pos = 0
    ) =>
        new()
        {
            name = name,
            ClothID = cloth,
            sex = sex,
            driver = driver,
            pos = pos,
        };

    [Fact]
    public void A_choice_for_the_item_or_its_slot_wins_over_the_generic_ones()
    {
        // Hair 30062 matches "B" through its slot. As long as such a match exists, the generic
        // choices with cloth 0 are left out altogether, not appended.
        const int hair = 30062;
        List<AvatarAnimationInfo> choices =
        [
            Choice("A", 0),
            Choice("B", (int)ProductType.Hair),
            Choice("C", 0),
        ];

        Assert.Equal(
            ["B"],
            AvatarEffectStorage.FindAnimation(choices, Sex.Boy, hair, false, false)
        );
        // With the specific choice gone, the generic ones come back, both of them and in list
        // order.
        choices.RemoveAt(1);
        Assert.Equal(
            ["A", "C"],
            AvatarEffectStorage.FindAnimation(choices, Sex.Boy, hair, false, false)
        );
    }

    [Fact]
    public void Choices_are_filtered_by_sex_view_and_camera_driving()
    {
        List<AvatarAnimationInfo> choices =
        [
            Choice("girl", 0, AvatarSexType.Female),
            Choice("both", 0),
            Choice("special", 0, AvatarSexType.SexSpecial),
            Choice("undriven", 0, driver: false),
            Choice("close", 0, pos: 1),
            Choice("far", 0, pos: 2),
        ];

        // For a boy with both flags off, "girl" fails on sex and "close" on position. "Undriven"
        // passes, because the driver mark only matters when the camera drives.
        Assert.Equal(
            ["both", "undriven", "far"],
            AvatarEffectStorage.FindAnimation(choices, Sex.Boy, 0, false, false)
        );
        // With both flags on, "undriven" and "far" drop out and "close" comes in. The SexSpecial
        // choice is returned for neither sex here.
        Assert.Equal(
            ["girl", "both", "close"],
            AvatarEffectStorage.FindAnimation(choices, Sex.Girl, 0, true, true)
        );
    }

    [Fact]
    public void The_shipped_files_file_idle_rest_and_change_animations_and_the_suits()
    {
        Assert.Contains(AvatarEffectStorage.IdleConfigs, c => c.name == "Idle");
        Assert.NotEmpty(AvatarEffectStorage.RestConfigs);
        Assert.True(AvatarEffectStorage.ContainsChange(ProductType.Hair));
        // An empty rest name is a setting of its own: the controller must return it as it stands
        // and not fall back on the generic rest animations, which do exist.
        Assert.Equal("", AvatarEffectStorage.GetSuitInfo(20007).rest);
        Assert.Equal(
            "",
            new AvatarAnimationController().getAnimationName(
                AvatarAniType.Rest,
                ProductType.Suit,
                Sex.Boy,
                20007,
                false,
                false
            )
        );
        Assert.Contains("Birth", AvatarEffectStorage.EffectConfig[Sex.Girl].Keys);
    }

    [Fact]
    public void Controller_items_without_a_range_are_dropped_and_slider_groups_keep_their_order()
    {
        // The first item has a range and the second has none. An item without limits is left out,
        // so one of the two remains.
        var controllers = CharacterResUtil.ParseControllers(
            """
            <Controllers><Controller name="eye_UD">
              <Item><BoneName>eye_L</BoneName><Dim>ty</Dim><Range min="-0.02" max="0.03"/></Item>
              <Item><BoneName>eye_L</BoneName><Dim>tx</Dim></Item>
            </Controller></Controllers>
            """
        );
        var item = Assert.Single(controllers["eye_UD"].items);
        Assert.Equal(new BoneController.Item("ty", "eye_L", -0.02f, 0.03f), item);

        // The caller owns the dictionary and the parser adds to it. Both groups share the Face
        // type, so they land in one list in document order.
        var groups = new Dictionary<ProductType, List<AvatarUIInfo>>();
        CharacterResUtil.ParseCustoms(
            """
            <Customs>
              <Group pitchType="Face" x="0" y="0" title="one"><Slider customType="blendshape" name="a" dir="vertical"><Shape name="a_less" min="0.5" max="0"/></Slider></Group>
              <Group pitchType="Face" x="0" y="1" title="two"><Slider customType="bone" name="b" dir="horizontal"/></Group>
            </Customs>
            """,
            groups
        );
        Assert.Equal(["one", "two"], groups[ProductType.Face].Select(g => g.title));
        Assert.Equal(
            CustomItem.CustomDirection.vertical,
            groups[ProductType.Face][0].items[0].direction
        );
        Assert.Equal(CustomItem.CustomType.BoneType, groups[ProductType.Face][1].items[0].ctype);
    }

    [Fact]
    public void A_blink_ends_with_the_event_that_schedules_the_next_one()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        avatar.InitAvatar(Sex.Boy, AvatarGallery.Look(Sex.Boy));
        var ends = 0;
        // Listeners are held globally, so the finally block has to remove this one even when an
        // assertion fails; otherwise later blinks would still call into this test.
        EventManager.AddListener(nameof(AvatarAnimEnd.ZhayanFace), End);
        try
        {
            // An unknown emotion name falls back to the blink, "Zhayan", which is how the blink
            // gets started here.
            avatar.PlayEmotion("NoSuchFace");
            Assert.Equal("Zhayan", avatar.CharacterAnimation.curEmotinName);
            // Long enough for the blink to finish, and short enough that exactly one end is
            // counted.
            _host.RunFor(1.5f);
            Assert.Equal(1, ends);
        }
        finally
        {
            EventManager.RemoveListener(nameof(AvatarAnimEnd.ZhayanFace), End);
        }

        void End() => ends++;
    }

    [Fact]
    public void A_driven_face_records_emotions_and_blinks_again_once_the_clip_is_over()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        avatar.InitAvatar(Sex.Girl, AvatarGallery.Look(Sex.Girl));
        avatar.PlayEmotion("Zhayan");

        // Closing emotions switches the animator off. A request made meanwhile is still recorded
        // as the current emotion, though nothing animates it.
        EventManager.Invoke(AvatarEvent.CLOSE_AVATAR_EMOTION);
        avatar.PlayEmotion("Smile");
        Assert.Equal("Smile", avatar.CharacterAnimation.curEmotinName);
        Assert.False(avatar.Node.Get<Marrowfen.Engine.Animation.Animator>()!.Enabled);

        // Eight seconds outlast the smile, so reopening must not resume it: the animator is
        // enabled again and the face goes back to blinking.
        _host.RunFor(8);
        EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
        Assert.True(avatar.Node.Get<Marrowfen.Engine.Animation.Animator>()!.Enabled);
        Assert.Equal("Zhayan", avatar.CharacterAnimation.curEmotinName);
        avatar.Restore();
    }

    [Fact]
    public void A_delayed_emotion_on_a_hidden_avatar_never_plays()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        avatar.InitAvatar(Sex.Boy, AvatarGallery.Look(Sex.Boy));
        avatar.Node.SetActive(false);

        // The request arrives while the node is inactive and is dropped, not put off. Showing the
        // avatar again and running twice the delay proves that nothing was left waiting.
        avatar.PlayEmotion("Smile", 0.5f);
        avatar.Node.SetActive(true);
        _host.RunFor(1);

        Assert.NotEqual("Smile", avatar.CharacterAnimation.curEmotinName);
    }

    [Fact]
    public void An_effect_without_a_full_model_still_puts_its_bone_effects_on()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        avatar.InitAvatar(Sex.Boy, AvatarGallery.Look(Sex.Boy));
        var hand = avatar.allBones["Hand_R"];
        // The hand may already have children, so the test compares with this count and not with
        // zero.
        var before = hand.Children.Count;

        // The last argument is the undo for swapped materials; null means that none were swapped.
        avatar.EffectController.playEffect(Sex.Boy, "20009_Show", avatar.allBones, null);

        Assert.True(hand.Children.Count > before);
        // Bone effects carry the tag as well; a full effect would stand free in the scene.
        Assert.DoesNotContain(
            AvatarMaterials.FindTagged(_host, AvatarEffectController.EffectTag),
            effect => effect.Parent is null
        );

        // Removal must take away just what the effect added, which brings the hand back to its
        // first count.
        avatar.EffectController.removeEffect();
        Assert.Equal(before, hand.Children.Count);
    }

    [Fact]
    public void The_birth_effect_puts_the_materials_back_once()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        avatar.InitAvatar(Sex.Girl, AvatarGallery.Look(Sex.Girl));
        var head = avatar.GetHeadMesh()!;
        var own = head.SharedMaterials;
        // Swaps in the effect's materials and returns the action that puts the avatar's own back.
        // The effect is handed that action and runs it later through its callback.
        var undo = avatar.SetEffectMat("Birth");
        Assert.Equal(2, head.SharedMaterials.Length);

        avatar.EffectController.playEffect(Sex.Girl, "Birth", avatar.allBones, undo);
        // Bone effects share the tag but hang from a bone, so the tagged node without a parent is
        // the full effect.
        var callback = AvatarMaterials
            .FindTagged(_host, AvatarEffectController.EffectTag)
            .First(effect => effect.Parent is null)
            .GetInChildren<EffectAniCallback>()!;
        // The first reset runs the undo and empties the callback list. A new material is then set,
        // as a change of clothes might do, and the second reset must leave it alone; running the
        // undo again would bring the old materials back over it.
        callback.ResetTexture();
        head.SharedMaterials = [new Material(Shader.Find(Shader.Toon)!)];
        callback.ResetTexture();

        Assert.Empty(callback.Callbacks);
        Assert.NotSame(own, head.SharedMaterials);
    }

    private static Texture2D Filled(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return t;
    }

    [Fact]
    public void Layers_blend_by_their_alpha_and_a_layer_off_the_face_is_skipped()
    {
        // The base is one flat colour, so the expected mix is easy to work out: a white layer at
        // alpha 0.25 gives red 0.75 * 0.2 + 0.25 = 0.4 and blue 0.75 * 0.6 + 0.25 = 0.7.
        AvatarTextureCompose.faceTexture = Filled(8, 8, new Color(0.2f, 0.4f, 0.6f, 1));
        var quarter = Filled(2, 2, new Color(1, 1, 1, 0.25f));

        // The red layer starts at x = 20 on a face 8 pixels wide, so no part of it lands. It comes
        // first in the list to show that skipping it does not end the composition.
        var result = AvatarTextureCompose.ComposeTextures([
            new(
                Filled(2, 2, Color.Red),
                new Vector2Int(20, 0),
                Color.White,
                ComposeType.Origin,
                ProductType.MakeUp
            ),
            new(quarter, new Vector2Int(1, 2), Color.White, ComposeType.Origin, ProductType.MakeUp),
        ])!;

        var mixed = result.GetPixel(1, 2).ToColor();
        Assert.Equal(0.75f * 0.2f + 0.25f, mixed.R, 0.01f);
        Assert.Equal(0.75f * 0.6f + 0.25f, mixed.B, 0.01f);
        Assert.Equal(1, mixed.A, 0.01f);
        // A pixel outside the layer keeps the base colour.
        Assert.Equal(0.2f, result.GetPixel(0, 0).ToColor().R, 0.01f);
        Assert.Equal("TempFaceTex", result.Name);
        // Once the device holds a dressed face it need not be kept twice: it is composed again if read.
        Assert.True(result.ReleasePixels());
        Assert.Equal(0.2f, result.GetPixel(0, 0).ToColor().R, 0.01f);

        // The next face starts from its own base: nothing of the last composition stays in its pixels.
        var next = AvatarTextureCompose.ComposeTextures([
            new(quarter, new Vector2Int(5, 5), Color.White, ComposeType.Origin, ProductType.MakeUp),
        ])!;
        // Pixel (1, 2) was 0.4 in the last composition and must be back at the base's 0.2, while
        // the layer's new place, (5, 5), now holds 0.4.
        Assert.Equal(0.2f, next.GetPixel(1, 2).ToColor().R, 0.01f);
        Assert.Equal(0.75f * 0.2f + 0.25f, next.GetPixel(5, 5).ToColor().R, 0.01f);
    }

    [Fact]
    public void Combining_packs_each_renderers_texture_and_maps_its_coordinates_there()
    {
        var root = new Node("Figure");
        var bone = new Node("Bip001", root);
        // Three sizes and three plain colours: any pixel read from the atlas tells which texture
        // it came from.
        var textures = new[]
        {
            Filled(64, 64, Color.Red),
            Filled(32, 32, Color.Green),
            Filled(16, 16, Color.Blue),
        };
        foreach (var texture in textures)
        {
            var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs | VertexStreams.Skin);
            mesh.SetVertexCount(3);
            mesh.Positions[1] = Vector3.UnitX;
            mesh.Positions[2] = Vector3.UnitY;
            // The first vertex points at the middle of its texture, well away from the borders
            // where neighbours in the atlas meet.
            mesh.Uvs[0] = new Vector2(0.5f, 0.5f);
            mesh.SetIndexCount(3);
            mesh.Indices[1] = 1;
            mesh.Indices[2] = 2;
            mesh.BindPoses = [Matrix4x4.Identity];
            var part = new Node("part", root).Add<SkinnedMeshRenderer>();
            part.SharedMesh = mesh;
            part.Bones = [bone];
            part.SharedMaterial = new Material(Shader.Find(Shader.Toon)!) { MainTexture = texture };
        }

        new Node("Tool").Add<CombineMeshes>().Combine(root);

        var merged = root.Get<SkinnedMeshRenderer>()!;
        Assert.Equal(9, merged.SharedMesh!.VertexCount);
        // The three parts use the same bone, and the merged renderer lists it once, not three
        // times.
        Assert.Equal([bone], merged.Bones);
        var atlas = (Texture2D)merged.SharedMaterial!.MainTexture!;
        // Parts are appended in order with three vertices each, so vertex 3 is the first of the
        // second part, the green one.
        var uv = merged.SharedMesh.Uvs[3];
        // Texture coordinates and pixel rows run in opposite vertical directions, hence 1 - Y.
        // Without the flip the lookup could land on another part's colour.
        var pixel = atlas.GetPixel((int)(uv.X * atlas.Width), (int)((1 - uv.Y) * atlas.Height));
        Assert.Equal(Color.Green.ToRgba32(), pixel);
    }
}
