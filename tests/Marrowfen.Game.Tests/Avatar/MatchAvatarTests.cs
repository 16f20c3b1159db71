/*
 * Builds walking characters, ghosts, bodies and posed figures on a headless engine and checks
 * their colours, animator states and reuse. A test asks AvatarManager.Instance for an object by
 * PlayerInfoData, dresses it through InitSkin or SetSkin, and then usually steps or runs the host
 * before it reads the animator. The manager is a shared singleton that keeps characters and
 * figures between calls, so the constructor and Dispose both empty it. The two colour and naming
 * theories need no engine time, as they only compare return values.
 */
using System.Numerics;
using System.Text.Json;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Avatar;

/// <summary>Players' characters, bodies and posed figures as the waiting room, the match and the screens use them.</summary>
public sealed class MatchAvatarTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// UseWardrobe needs it.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless);

    /// <summary>
    /// Clears what an earlier test may have left in the static stores, because a character still
    /// held for a player would be handed back instead of a new one.
    /// </summary>
    public MatchAvatarTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
        AvatarManager.Instance.RestoreLeftAvatars();
    }

    public void Dispose()
    {
        // Avatars are let go while the engine still lives; the host goes last, after the stores
        // that the tests filled through it are reset.
        AvatarManager.Instance.RestoreLeftAvatars();
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        AvatarPitchStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// The number also sets the x position, so player 3 stands at (3, 0, 2) and two players do not
    /// share a spot. Each call returns a new object, so tests that check reuse keep one in a
    /// variable.
    /// </summary>
    private static PlayerInfoData Player(int number, Sex sex = Sex.Boy, bool self = false) =>
        new()
        {
            playerNum = number,
            sex = sex,
            isSelf = self,
            Position = new(number, 0, 2),
        };

    /// <summary>
    /// Rows 0 and 11 lie just outside the numbers 1 to 10 and expect plain white for both colours.
    /// Row 1 is white in x-ray too, but its cloth is 0.9 grey, so the two lookups cannot share one
    /// table.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1, 1, 1, 1)]
    [InlineData(11, 1, 1, 1, 1, 1, 1)]
    [InlineData(1, 1, 1, 1, 0.9f, 0.9f, 0.9f)]
    [InlineData(2, 1, 0, 0.599f, 1, 0.796f, 0.298f)]
    [InlineData(10, 0.867f, 0.015f, 0, 1, 0.341f, 0.337f)]
    public void Each_player_number_has_its_xray_and_cloth_colour(
        int number,
        float xr,
        float xg,
        float xb,
        float cr,
        float cg,
        float cb
    )
    {
        Assert.Equal(new Color(xr, xg, xb), SkinUtil.GetXRayColorByPlayerNum(number));
        Assert.Equal(new Color(cr, cg, cb), SkinUtil.GetDefaultClothColor(number));
    }

    [Fact]
    public void Saved_hair_colours_show_on_each_match_avatar_that_wears_the_same_hair()
    {
        // Dresses a new avatar in the boy's default look with only the hair colour changed, so
        // both calls wear the same hair. The second call fails if the hair material still carries
        // the first call's colour.
        Color HairOf(string saved)
        {
            var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.Boy);
            look.colors[ProductType.Hair] = saved;
            var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
            avatar.InitGameAvatar(Sex.Boy, look, Color.Red, Color.White, isGhost: false);
            // The hair object may hold more than one mesh, so the renderer is picked by its node
            // name; First throws when no name contains "hair".
            var hair = avatar
                .guaObj[ProductType.Hair]
                .GetAllInChildren<SkinnedMeshRenderer>()
                .First(m => m.Node.Name.Contains("hair", StringComparison.OrdinalIgnoreCase));
            return hair.GetMaterial(0)!.GetColor(CharacterCloth.DiffuseColor);
        }

        Assert.True(Color.TryParseHex("D9A441", out var blonde));
        Assert.True(Color.TryParseHex("3B2A20", out var dark));
        Assert.Equal(blonde, HairOf("D9A441"));
        // This saved value has a leading # and the one before has none; both spellings must give
        // the colour that the bare hex digits parse to.
        Assert.Equal(dark, HairOf("#3B2A20"));
    }

    [Fact]
    public void The_waiting_room_lights_faces_turned_to_its_camera_from_above()
    {
        var room = new Node("room");
        room.Add<RoomLight>();
        _host.Step();

        // Read after one step, which gives the RoomLight component a frame in which to publish its
        // direction.
        var light = ShaderGlobals.Vectors["_LightDir"];
        // Players face the room camera, which stands at the front (-Z) looking in.
        var face = -Vector3.UnitZ;
        Assert.True(light.Y > 0.5f, $"light from below or the side: {light}");
        // With face at (0, 0, -1) the dot product is just -light.Z, so this asks for light.Z below
        // -0.3. Together with the height check, the vector must point up and towards the front,
        // from the surface to the light.
        Assert.True(
            Vector3.Dot(face, new(light.X, light.Y, light.Z)) > 0.3f,
            $"faces in shade: {light}"
        );
        // The dictionary is static, so the entry would otherwise stay behind for whatever runs
        // next.
        ShaderGlobals.Vectors.Remove("_LightDir");
    }

    [Fact]
    public void A_walking_character_wears_the_players_look_and_runs_when_it_moves()
    {
        var player = Player(3);
        var character = AvatarManager.Instance.CreateCharacter(player)!;
        character.InitSkin(player);

        Assert.Equal(player.Position, character.Node.Position);
        Assert.True(character.skinGo!.IsGame);
        Assert.Contains(ProductType.Hair, character.skinGo.guaObj.Keys);
        var thigh = character.skinGo.allBones["Thigh_L"];
        // Taken before the run starts, so the later inequality shows that the clip turns the bone
        // and not merely that the state's name changed.
        var rest = thigh.LocalRotation;
        character.SetMove(true);
        _host.RunFor(0.4f);

        Assert.EndsWith("_Run", character.Animator!.CurrentStateName);
        Assert.NotEqual(rest, thigh.LocalRotation);
        // Asking again with the same player gives back the character already walking, not a second
        // one.
        Assert.Same(character, AvatarManager.Instance.CreateCharacter(player));
    }

    [Fact]
    public void A_ghost_floats_in_the_ghost_material_and_a_body_falls_down()
    {
        var ghost = AvatarManager.Instance.CreateCharacter(Player(4))!;
        ghost.InitSkin(Player(4), isGhost: true);
        // InitSkin alone puts a ghost into its floating state; no engine step comes before this
        // read.
        Assert.EndsWith("_GhostIdle", ghost.Animator!.CurrentStateName);
        Assert.All(
            ghost.skinGo!.GetHeadRoot()!.GetAllInChildren<SkinnedMeshRenderer>(),
            mesh => Assert.Equal(BlendMode.Alpha, mesh.SharedMaterial!.Blend)
        );

        var body = AvatarManager.Instance.CreateCorpseController(Player(5))!;
        body.InitSkin(Player(5));
        // Progress 1 is the end of the fall. The step afterwards lets the animator take up the
        // state before its name is read.
        body.SetDeadProgress(1);
        _host.Step();
        Assert.EndsWith("_Fall", body.Animator!.CurrentStateName);
    }

    [Fact]
    public void A_body_of_a_player_without_saved_look_is_always_built_anew()
    {
        // This player has no playerSkinData. Unlike CreateCharacter, which reuses its object, two
        // requests for a body then give two objects, and the new one comes undressed, with
        // isInitSkin false.
        var player = Player(6);
        var first = AvatarManager.Instance.CreateCorpseController(player);
        var second = AvatarManager.Instance.CreateCorpseController(player);

        Assert.NotSame(first, second);
        Assert.False(second!.isInitSkin);
    }

    [Fact]
    public void A_figure_held_by_two_screens_hides_after_the_second_lets_go()
    {
        var player = Player(7);
        var pose = AvatarManager.Instance.CreatePose(player)!;
        // Asking a second time returns the same figure but counts as a second holder, so
        // RestoreSkin has to be called twice before it hides.
        Assert.Same(pose, AvatarManager.Instance.CreatePose(player));
        pose.SetSkin(0, 7, Sex.Boy, null);
        pose.SetPose(Sex.Boy, Role.Imposter, 1, global::Avatar.PoseType.Victory);

        pose.RestoreSkin();
        Assert.True(pose.Node.ActiveSelf);
        pose.RestoreSkin();

        Assert.False(pose.Node.ActiveSelf);
        Assert.Equal(AvatarManager.Parking, pose.Node.Position);
        // A released figure is switched off and parked but keeps its entry in Poses, where a later
        // CreatePose for the same player can find it.
        Assert.Contains(player, AvatarManager.Instance.Poses.Keys);
    }

    [Fact]
    public void A_figure_taken_again_in_the_same_look_is_not_dressed_anew_and_a_changed_look_is()
    {
        var player = Player(4);
        var ids = AvatarConfigStorage.GetDefaultClothes(Sex.Boy);
        var look = new AvatarSkin { clothes = JsonSerializer.Serialize(ids) };
        var pose = AvatarManager.Instance.CreatePose(player)!;
        pose.SetSkin(0, 4, Sex.Boy, look);
        var worn = Worn(pose);
        var face = Face(pose);
        pose.RestoreSkin();

        // A meeting's screens take the speaker's figure again each time the speaker changes.
        Assert.Same(pose, AvatarManager.Instance.CreatePose(player));
        // The one holder has let go, so this dresses a figure that was parked. An equal look must
        // leave the clothes and the very same face texture in place.
        pose.SetSkin(0, 4, Sex.Boy, look);
        Assert.Equal(worn, Worn(pose));
        Assert.Same(face, Face(pose));

        // The local player's saved look is changed in place: the figure then wears the new one, face and all.
        look.clothes = JsonSerializer.Serialize(ids.Where(id => id != worn[^1]).ToArray());
        pose.SetSkin(0, 4, Sex.Boy, look);
        Assert.Equal(worn[..^1], Worn(pose));
        Assert.NotSame(face, Face(pose));

        // Compared by reference: the same texture object means the face was not made again, a
        // different one means it was.
        static Texture? Face(PoseAnimator figure) => figure._skinGo!.mHeadSMRMt!.MainTexture;

        // Sorted by id, so the order in which the slots were filled does not affect the
        // comparison.
        static int[] Worn(PoseAnimator figure) =>
            [.. figure._skinGo!.CharacterCloth.nowCloth.Values.Select(i => i.id).Order()];
    }

    /// <summary>
    /// The name is pose, role number and index joined by underscores, and None drops the pose part:
    /// a crewmate at index 0 gives "1_0", an imposter talking at index 3 gives "Talk_2_3".
    /// </summary>
    [Theory]
    [InlineData(global::Avatar.PoseType.None, Role.Crewmate, 0, "1_0")]
    [InlineData(global::Avatar.PoseType.Talk, Role.Imposter, 3, "Talk_2_3")]
    [InlineData(global::Avatar.PoseType.Victory, Role.Imposter, 1, "Victory_2_1")]
    [InlineData(global::Avatar.PoseType.PressMeetingBtn, Role.Crewmate, 1, "PressMeetingBtn_1_1")]
    public void Pose_triggers_are_named_by_pose_role_and_index(
        global::Avatar.PoseType type,
        Role role,
        int index,
        string name
    )
    {
        var pose = AvatarManager.Instance.CreatePose(Player(8))!;
        // The fields are set directly, so the name is checked without SetPose starting any
        // animation.
        pose._poseType = type;
        pose._role = role;
        pose._poseIdx = index;

        Assert.Equal(name, pose.GetPoseTriggerName());
    }

    [Fact]
    public void A_posed_figure_plays_its_pose_in_the_players_look()
    {
        var pose = AvatarManager.Instance.CreatePose(Player(2, Sex.Girl))!;
        pose.SetSkin(0, 2, Sex.Girl, null);
        pose.SetPose(Sex.Girl, Role.Crewmate, 1, global::Avatar.PoseType.Victory);
        _host.RunFor(0.3f);

        Assert.Equal("Girl_Victory1", pose.animator!.CurrentStateName);
        // Figures overlap on the stages and stand behind their set: nothing of them shows through in x-ray.
        Assert.Equal(SkinUtil.GetXRayColorByPlayerNum(2) with { A = 0 }, pose._skinGo!.XRayColor);
        // Inactive meshes are checked too, since they could be switched on later. A renderer
        // without a material counts as alpha 0 and passes.
        Assert.All(
            pose.Node.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true),
            mesh => Assert.Equal(0, mesh.GetMaterial(0)?.GetColor(CharacterCloth.XRayColor).A ?? 0)
        );
    }

    [Fact]
    public void The_waiting_room_keeps_only_the_local_players_objects()
    {
        var self = Player(1, self: true);
        var other = Player(2);
        var mine = AvatarManager.Instance.CreateCharacter(self);
        AvatarManager.Instance.CreateCharacter(other);
        var myPose = AvatarManager.Instance.CreatePose(self);
        AvatarManager.Instance.CreatePose(other);

        AvatarManager.Instance.RestoreAvatarsButSelf();

        // Only isSelf tells the two players apart here. Being handed the same objects shows they
        // were kept, not built again.
        Assert.Same(mine, AvatarManager.Instance.CreateCharacter(self));
        Assert.Same(myPose, AvatarManager.Instance.CreatePose(self));
        Assert.DoesNotContain(other, AvatarManager.Instance.Characters.Keys);
        Assert.DoesNotContain(other, AvatarManager.Instance.Poses.Keys);

        // Removal goes by player number. Nobody has number 9, so this call must change nothing;
        // number 1 then removes the last character.
        AvatarManager.Instance.RemoveCharactor(9);
        Assert.Single(AvatarManager.Instance.Characters);
        AvatarManager.Instance.RemoveCharactor(1);
        Assert.Empty(AvatarManager.Instance.Characters);
    }
}
