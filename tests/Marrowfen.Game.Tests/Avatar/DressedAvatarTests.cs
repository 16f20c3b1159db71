/*
 * Dresses real avatars on a headless engine host and checks what they wear, how they look and what
 * a saved face does to them. Each test gets a character from AvatarCharacter.CreateAvatar,
 * initialises it with a look built by AvatarGallery or decoded from skin data, then changes it and
 * reads the worn objects, materials or blend shape weights back. The catalogue, the configuration
 * storages and the avatar pool are static state shared by the tests, so the constructor prepares
 * them and Dispose clears them. The last tests also advance the host's clock, because idle clips
 * write to the same head weights as shaping and face driving.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Avatar;

/// <summary>The shipped avatars dressed from the shipped wardrobe, as the home page, the store and the match do.</summary>
public sealed class DressedAvatarTests : IDisposable
{
    /// <summary>
    /// These ids are resolved through the loaded wardrobe, mostly with GetCharacterModel, so each
    /// has to exist there and belong to the slot its test expects.
    /// </summary>
    private const int CaptainSuit = 20005;
    private const int Hoodie = 40201;
    private const int Boots = 40401;
    private const int Cap = 41801;
    private const int RoundGlasses = 20048;

    private readonly EngineHost _host = new(Devices.Headless);

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The field
    /// initialiser has already created the host when the wardrobe is loaded into it.
    /// </summary>
    public DressedAvatarTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
    }

    /// <summary>
    /// The static stores outlive this instance, so whatever is left in them would reach the next
    /// test. They are reset while the host still exists, and the host goes last.
    /// </summary>
    public void Dispose()
    {
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        AvatarPitchStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Goes through the pool and then InitAvatar, as the outfit tests need. With no ids the avatar
    /// gets the gallery's plain look for that sex, which still includes a top and hair.
    /// </summary>
    private static AvatarCharacter Dressed(Sex sex, params int[] ids)
    {
        var avatar = AvatarCharacter.CreateAvatar(sex)!;
        avatar.InitAvatar(sex, AvatarGallery.Look(sex, ids));
        return avatar;
    }

    /// <summary>
    /// Copies the slots at the moment of the call, so it has to be called again after each change
    /// of clothes.
    /// </summary>
    private static HashSet<ProductType> Worn(AvatarCharacter avatar) => [.. avatar.guaObj.Keys];

    [Fact]
    public void A_new_avatar_stands_facing_the_viewer_with_its_skeleton_and_attach_points()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;

        Assert.Equal(Sex.Girl, avatar.sex);
        Assert.Equal("head_root", avatar.GetHeadRoot()!.Name);
        Assert.NotNull(avatar.GetHeadMesh());
        // Shapes 0 to 104: the idle test below reads 52 to 104 as the shaping part, which leaves 0
        // to 51 in front of it.
        Assert.Equal(105, avatar.GetHeadMesh()!.BlendShapeCount);
        Assert.Equal("Circle002", avatar.GetNeckRootTransform().Name);
        Assert.Equal("G_Hair", avatar.guaPoint[ProductType.Hair].Name);
        Assert.Equal("G_Erhuan", avatar.guaPoint[ProductType.Glasses].Name);
        // A suit has no attach node of its own; it hangs directly on the head root, so this
        // compares references and not names.
        Assert.Same(avatar.GetHeadRoot(), avatar.guaPoint[ProductType.Suit]);
        Assert.Equal(180, avatar.Node.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_suit_replaces_top_trousers_and_shoes_and_shoes_take_the_suit_off()
    {
        var avatar = Dressed(Sex.Boy, Hoodie);
        // Superset asks only that these three slots are filled; hair and other parts of the plain
        // look may be there too.
        Assert.Superset(
            new HashSet<ProductType> { ProductType.Up, ProductType.Down, ProductType.Shoes },
            Worn(avatar)
        );

        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(CaptainSuit)!);
        Assert.Contains(ProductType.Suit, Worn(avatar));
        Assert.DoesNotContain(ProductType.Up, Worn(avatar));
        Assert.DoesNotContain(ProductType.Shoes, Worn(avatar));

        // Putting on shoes alone has to evict the whole suit, because the suit occupies the shoe
        // slot as well.
        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(Boots)!);
        Assert.DoesNotContain(ProductType.Suit, Worn(avatar));
        // The worn objects and the record of current clothes are separate collections, and both
        // have to drop the suit or they would disagree about the outfit.
        Assert.DoesNotContain(ProductType.Suit, avatar.CharacterCloth.nowCloth.Keys);
        Assert.Contains(ProductType.Shoes, Worn(avatar));
    }

    [Fact]
    public void A_suits_effects_leave_the_skeleton_with_the_suit()
    {
        var avatar = Dressed(Sex.Girl, Hoodie);
        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(CaptainSuit)!);
        // Single throws unless exactly one effect has this name, so a missing or doubled effect
        // fails here already.
        var glow = avatar.CharacterCloth.effect_buff_list.Single(e => e.Name == "captain_glow");
        Assert.True(EngineObject.Exists(glow));

        // Clearing a different slot must leave the suit's effects alone; only removing the suit
        // itself may destroy them.
        avatar.RemoveGuaObj(ProductType.Hat);
        Assert.True(EngineObject.Exists(glow));
        avatar.RemoveGuaObj(ProductType.Suit);
        // No host step runs in between, so the effect has to be gone as soon as RemoveGuaObj
        // returns.
        Assert.False(EngineObject.Exists(glow));
        Assert.Empty(avatar.CharacterCloth.effect_buff_list);
    }

    [Fact]
    public void Hair_is_tucked_under_a_hat_and_lets_go_when_the_hat_comes_off()
    {
        var avatar = Dressed(Sex.Boy, 40904);
        // Looks the hair up again on each call, so it follows a change of hair. Taking the lowest
        // weight means a result of 100 proves that no hair mesh, active or not, was left untucked.
        float Tucked() =>
            avatar
                .guaObj[ProductType.Hair]
                .GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true)
                .Select(m =>
                    m.GetBlendShapeWeight(
                        m.GetBlendShapeIndex(Marrowfen.Rules.AvatarHair.UnderHatShape)
                    )
                )
                .Min();
        Assert.Equal(0, Tucked());

        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(Cap)!);
        Assert.Equal(100, Tucked());

        avatar.RemoveGuaObj(ProductType.Hat);
        Assert.Equal(0, Tucked());

        // A hair put on under a hat already worn goes under it at once.
        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(Cap)!);
        // The hat is already on here, so the weight has to be applied when the hair is attached,
        // not only when a hat is.
        avatar.UpdateCloth(AvatarConfigStorage.Instance.GetCharacterModel(40906)!);
        Assert.Equal(100, Tucked());
    }

    [Fact]
    public void Clothing_meshes_are_bound_to_the_avatars_own_bones()
    {
        var avatar = Dressed(Sex.Boy, Hoodie);
        var top = avatar.guaObj[ProductType.Up].GetAllInChildren<SkinnedMeshRenderer>()[0];

        // Same compares references: a bone that merely has the right name, such as one from the
        // garment's own skeleton, would not follow the avatar's animation and fails.
        Assert.All(top.Bones, bone => Assert.Same(avatar.allBones[bone!.Name], bone));
    }

    [Fact]
    public void A_pooled_avatar_takes_off_what_the_previous_player_wore_and_the_new_look_lacks()
    {
        var first = Dressed(Sex.Boy, Cap, RoundGlasses);
        Assert.Contains(ProductType.Hat, Worn(first));
        // Restore hands the avatar back to the pool still carrying its cap and glasses, so the
        // next initialisation has to take off what the new look lacks.
        first.Restore();

        var second = Dressed(Sex.Boy);

        // Without this the checks below could pass on a freshly built avatar and prove nothing
        // about reuse.
        Assert.Same(first, second);
        Assert.DoesNotContain(ProductType.Hat, Worn(second));
        Assert.DoesNotContain(ProductType.Glasses, Worn(second));
        Assert.DoesNotContain(ProductType.Hat, second.CharacterCloth.nowCloth.Keys);
        Assert.Contains(ProductType.Hair, Worn(second));
    }

    [Fact]
    public void A_skin_colour_tints_face_and_bare_limbs_but_not_cloth()
    {
        var avatar = Dressed(Sex.Girl);
        var tan = new Color(0.6f, 0.4f, 0.3f);

        avatar.UpdateSkinColor(tan);

        var top = avatar.guaObj[ProductType.Up].GetAllInChildren<SkinnedMeshRenderer>();
        // A garment holds both bare skin and fabric meshes, and a node name containing "body"
        // marks the skin.
        var body = top.First(m => m.Node.Name.Contains("body"));
        var cloth = top.First(m => !m.Node.Name.Contains("body"));
        Assert.Equal(
            tan,
            avatar.GetHeadMesh()!.GetMaterial(0)!.GetColor(CharacterCloth.DiffuseColor)
        );
        Assert.Equal(tan, body.GetMaterial(0)!.GetColor(CharacterCloth.DiffuseColor));
        // The fabric's material lacks the tint property altogether, so a skin colour has nothing
        // to write to on it.
        Assert.False(cloth.GetMaterial(0)!.HasProperty(CharacterCloth.DiffuseColor));
    }

    [Fact]
    public void An_item_put_on_a_ghost_is_not_ghostly_on_the_next_living_player()
    {
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        var look = AvatarGallery.Look(Sex.Boy, Cap);
        avatar.InitGameAvatar(Sex.Boy, look, Color.Red, Color.White, isGhost: true);
        // This renderer is kept across the return to the pool; the last assertion reads it again
        // and so also needs the same hat object to be handed to the next player.
        var hat = avatar.guaObj[ProductType.Hat].GetAllInChildren<SkinnedMeshRenderer>()[0];
        Assert.Same(AvatarMaterials.Ghost().Shader, hat.SharedMaterial!.Shader);
        Assert.Equal(BlendMode.Alpha, hat.SharedMaterial.Blend);

        // The ghost material is applied once more just before the return, so the avatar enters the
        // pool in its ghostly state.
        avatar.SetGhostMat();
        avatar.Restore();
        avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        avatar.InitGameAvatar(Sex.Boy, look, Color.Blue, Color.White, isGhost: false);

        // Checks the head root's whole subtree, since any mesh left on alpha blending would stay
        // see-through on the living player.
        foreach (var mesh in avatar.GetHeadRoot()!.GetAllInChildren<SkinnedMeshRenderer>())
            Assert.Equal(BlendMode.Opaque, mesh.SharedMaterial!.Blend);
        Assert.Equal(Color.Blue, hat.GetMaterial(0)!.GetColor(CharacterCloth.XRayColor));
    }

    [Fact]
    public void The_home_render_skips_ids_the_catalogue_does_not_know()
    {
        var render = new Node("Home").Add<HomeAvatarRender>();
        var look = AvatarGallery.Look(Sex.Boy, Cap);
        // The unknown id goes in front of the real ones, so the cap is found only if the loop
        // skips the bad id and carries on.
        look.ids!.Insert(0, 987654);

        render.Show(Sex.Boy, look, homeEffects: false);

        Assert.NotNull(render.Character);
        Assert.Equal(Cap, render.GetAvatarCharacterModel(ProductType.Hat)!.id);
        // A slot that nothing in the look fills answers null instead of throwing.
        Assert.Null(render.GetAvatarCharacterModel(ProductType.Suit));
    }

    [Fact]
    public void A_qualifying_suit_shows_its_home_effect_made_once_and_another_suit_none()
    {
        var render = new Node("Home").Add<HomeAvatarRender>();

        render.Show(Sex.Girl, AvatarGallery.Look(Sex.Girl, 20006), homeEffects: true);
        // Effects are enabled in both calls, so the empty result comes from suit 20006 itself and
        // not from the switch.
        Assert.Empty(render.HomeEffects);

        render.Show(Sex.Girl, AvatarGallery.Look(Sex.Girl, 20007), homeEffects: true);
        var effect = render.HomeEffects[20007];
        // Asks for an effect that already exists. The same object must come back active, otherwise
        // repeated calls would pile up copies.
        render.ShowHomeEffect(20007);

        Assert.Same(effect, render.HomeEffects[20007]);
        Assert.True(effect.ActiveSelf);
    }

    [Fact]
    public void Dragging_turns_the_model_and_a_tap_asks_for_the_model_view()
    {
        var model = new Node("Model");
        var touch = new Node("Touch").Add<AvatarTouchManager>();
        touch.SetModel(model);
        var taps = 0;
        // EventManager is static, so the listener is removed in the finally block even when an
        // assertion fails; left behind, it would still be called by later tests.
        EventManager.AddListener(AvatarTouchManager.ClickDisplayModel, Tap);
        try
        {
            // The model rests at a yaw of 180, and this positive drag lowers it by 4 degrees to
            // 176.
            touch.Turn(10, 0.02f);
            Assert.Equal(176, model.EulerAngles.Y, 2);

            // Press and release with no drag between them count as one tap.
            touch.OnPointerDown(null!);
            touch.OnPointerUp(null!);
            Assert.Equal(1, taps);

            // Switching rotation off also puts the model back to its resting yaw, undoing the turn
            // to 176.
            touch.SetRotateEnable(false);
            Assert.Equal(180, model.EulerAngles.Y, 2);
        }
        finally
        {
            EventManager.RemoveListener(AvatarTouchManager.ClickDisplayModel, Tap);
        }

        void Tap() => taps++;
    }

    [Theory]
    [InlineData(Sex.Boy, new[] { 40201, 40301, 40401, 41801, 41701 })]
    [InlineData(Sex.Girl, new[] { 20007, 40903, 41902, 40802 })]
    [InlineData(Sex.Girl, new[] { 20009, 41804, 40901 })]
    public void A_dressed_match_avatar_stays_near_six_thousand_triangles(Sex sex, int[] ids)
    {
        var avatar = AvatarCharacter.CreateAvatar(sex)!;
        avatar.InitGameAvatar(sex, AvatarGallery.Look(sex, ids), Color.White, Color.White, false);

        // Three indices make one triangle, so the sum over the skinned meshes is the avatar's
        // triangle count. The lower bound of 2000 catches an avatar that lost meshes, which an
        // upper limit alone would let through.
        var triangles = avatar
            .Node.GetAllInChildren<SkinnedMeshRenderer>()
            .Sum(m => m.SharedMesh!.IndexCount / 3);

        Assert.InRange(triangles, 2000, 6600);
    }

    [Fact]
    public void Sliders_shape_the_shipped_head_and_read_back_what_they_set()
    {
        var avatar = Dressed(Sex.Girl);
        var sliders = AvatarCharacter
            .uiInfo.Values.SelectMany(g => g)
            .SelectMany(g => g.items)
            .ToList();
        var head = avatar.GetHeadMesh()!;
        var size = sliders.First(s => s.name == "head_size");
        var eyeHeight = sliders.First(s => s.name == "eye_UD");
        var leftEye = avatar.allBones["eye_L"];
        var rightEye = avatar.allBones["eye_R"];
        // The rest positions are the reference for the eye checks, because the slider moves a bone
        // relative to its loaded pose.
        var restLeft = avatar.originBonePos["eye_L"].m_P;
        var restRight = avatar.originBonePos["eye_R"].m_P;

        // Moves the slider to the far side first, so the second call has to clear head_size_more
        // as well as set head_size_less. The position 0.2 lies 0.3 below the middle, and 0.3 / 0.5
        // gives the weight of 60.
        avatar.SetPitchPercent(size, 0.8f);
        avatar.SetPitchPercent(size, 0.2f);
        avatar.SetPitchPercent(eyeHeight, 1);

        Assert.Equal(0, head.GetBlendShapeWeight(head.GetBlendShapeIndex("head_size_more")));
        Assert.Equal(60, head.GetBlendShapeWeight(head.GetBlendShapeIndex("head_size_less")), 1);
        Assert.Equal(0.2f, avatar.GetPitchCurPercent(size), 2);
        Assert.True(leftEye.LocalPosition.Y > restLeft.Y);
        // The slider names one eye, yet both have to rise by the same amount.
        Assert.Equal(
            leftEye.LocalPosition.Y - restLeft.Y,
            rightEye.LocalPosition.Y - restRight.Y,
            4
        );
        Assert.Equal(1, avatar.GetPitchCurPercent(eyeHeight), 2);
        Assert.Equal(
            0.2f,
            avatar
                .SavePitchFace()[ProductType.Face]
                .configs.First(c => c.name == "head_size")
                .value,
            2
        );
    }

    // A face as another player might send it, with one member replaced by the case's text.
    private static string Face(string bones = "\"\"", string shaping = "\"\"", string rest = "") =>
        "{\"bonesMap\":"
        + bones
        + ",\"colorMap\":\"{\\\"keys\\\":[9,16],\\\"values\\\":[null,\\\"#C1414F\\\"]}\""
        + ",\"pitchConfig\":"
        + shaping
        + rest
        + ",\"sex\":2}";

    /// <summary>
    /// The map members are strings that hold JSON themselves, so the inner text is serialised once
    /// more to gain its quotes and escapes. The text 5, for example, becomes the string "5" and not
    /// a number.
    /// </summary>
    private static string Nested(string json) => System.Text.Json.JsonSerializer.Serialize(json);

    /// <summary>
    /// Each row has a label, which is shown when the hair check fails, and a payload. Most rows
    /// spoil a member inside an otherwise usable face; the last three replace the face as a whole.
    /// </summary>
    public static TheoryData<string, string> MutatedFaces =>
        new()
        {
            { "bone value null", Face(bones: Nested("{\"keys\":[\"eye_L\"],\"values\":[null]}")) },
            { "bone key null", Face(bones: Nested("{\"keys\":[null],\"values\":[{}]}")) },
            {
                "bone members null",
                Face(
                    bones: Nested(
                        "{\"keys\":[\"eye_L\"],\"values\":[{\"position\":null,\"eulerAngle\":null,\"scale\":null}]}"
                    )
                )
            },
            { "bone lists null", Face(bones: Nested("{\"keys\":null,\"values\":null}")) },
            { "slot value null", Face(shaping: Nested("{\"keys\":[5],\"values\":[null]}")) },
            {
                "configs null",
                Face(shaping: Nested("{\"keys\":[5],\"values\":[{\"configs\":null}]}"))
            },
            {
                "config entry null",
                Face(shaping: Nested("{\"keys\":[5],\"values\":[{\"configs\":[null]}]}"))
            },
            {
                "config name null",
                Face(
                    shaping: Nested(
                        "{\"keys\":[5],\"values\":[{\"configs\":[{\"name\":null,\"value\":0.9}]}]}"
                    )
                )
            },
            { "nested text not json", Face(shaping: Nested("{keys")) },
            { "nested text a number", Face(bones: Nested("5")) },
            {
                "members null",
                Face(
                    bones: "null",
                    shaping: "null",
                    rest: ",\"p_blendshape_array\":null,\"skinColor\":null"
                )
            },
            { "weights hold null", Face(rest: ",\"p_blendshape_array\":[1,null]") },
            { "face is null", "null" },
            { "face is a list", "[1,2]" },
            { "face is a text", "\"face\"" },
        };

    [Theory]
    [MemberData(nameof(MutatedFaces))]
    public void A_mutated_saved_face_loads_as_the_default_or_what_is_left_of_it(
        string name,
        string face
    )
    {
        // The clothes list stays well formed in every case, so only the face can upset the load.
        // The face is packed because that is the form the loader reads.
        var skin = new AvatarSkin
        {
            clothes = "[30066,30053,30054,30055]",
            face = GZipUtils.GetStringByDataset(face),
        };

        var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, Sex.Girl);
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        avatar.InitAvatar(Sex.Girl, look);
        // Runs the second way of initialising on the same look, so the damaged data has to pass
        // through both.
        avatar.StartInitAvatar(Sex.Girl, look);

        // A bad face must not cost the player the clothes and hair that came with it.
        Assert.True(avatar.guaObj.ContainsKey(ProductType.Hair), name);
        // The payloads made by Face carry a null colour under key 9, so this checks that loading
        // drops such entries.
        Assert.DoesNotContain(null, look.colors.Values);
        // A face may leave no shaping at all; null then counts as an empty list and passes.
        Assert.All(
            look.pitchConfig?.Values.ToList() ?? [],
            c => Assert.DoesNotContain(null, c.configs)
        );
        // What survived the load has to be complete enough to be written out again.
        Assert.NotEmpty(AvatarConfigStorage.TransResultToString(look));
    }

    [Fact]
    public void A_shaped_face_keeps_its_shape_while_the_avatar_idles_and_blinks()
    {
        var look = AvatarGallery.Look(Sex.Girl);
        // One entry for each of the head shapes 52 to 104 that are compared below; only entry 10
        // is set.
        var weights = new float[53];
        weights[10] = 90;
        look.p_blendshape_array = weights;
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        avatar.InitAvatar(Sex.Girl, look);
        // Lets the avatar start idling before the reference weights are read.
        _host.RunFor(0.1f);
        var head = avatar.mHeadSMR!;
        var shaped = Enumerable.Range(52, 53).Select(head.GetBlendShapeWeight).ToArray();
        // Guards the comparison: without a visibly shaped weight, two rows of zeros would match
        // and prove nothing.
        Assert.Contains(shaped, w => w > 1);

        // The idle clip blinks at 2.2 s into its cycle.
        _host.RunFor(3f);

        Assert.Equal(shaped, Enumerable.Range(52, 53).Select(head.GetBlendShapeWeight).ToArray());
    }

    [Fact]
    public void A_driven_face_keeps_its_shut_eyes_through_the_idle_blink()
    {
        var avatar = Dressed(Sex.Boy);
        var head = avatar.GetHeadMesh()!;
        var body = avatar.GetAnimator(ProductType.Suit, false)!;
        // Face driving shuts the eyes in its own frame hook; the body's clips may run after it.
        void DriveAndStepBody()
        {
            head.SetBlendShapeWeight(0, 100);
            head.SetBlendShapeWeight(7, 100);
            body.Step(0);
        }
        _host.Step();
        DriveAndStepBody();
        // While emotion is on, the clip overwrites the driven weight, which shows that the order
        // above really puts the animator last.
        Assert.Equal(0, head.GetBlendShapeWeight(0), 1);

        EventManager.Invoke(AvatarEvent.CLOSE_AVATAR_EMOTION);
        // Past the idle clip's blink at 2.2 s and into its next cycle.
        for (var t = 0f; t < 3.5f; t += 1 / 60f)
        {
            _host.Step();
            DriveAndStepBody();
            Assert.Equal(100, head.GetBlendShapeWeight(0));
            Assert.Equal(100, head.GetBlendShapeWeight(7));
        }

        // Handing the face back lets the clip overwrite the driven weight again, so closing
        // emotion is not permanent.
        EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
        DriveAndStepBody();
        Assert.Equal(0, head.GetBlendShapeWeight(0), 1);
    }
}
