/*
 * Checks how a saved look is encoded, decoded and completed with defaults, and how the signed-in
 * player's own look is checked and saved. AvatarConfigStorage turns text into an AvatarPitchData
 * and falls back separately for face and clothes. AvatarPitchStorage holds the player's current
 * look and sends changes through the static SaveRequest delegate, which the tests replace with one
 * that answers at once. xunit makes a new instance for each test, so the fixture and the default
 * configuration are set up afresh every time.
 */
using System.IO.Compression;
using System.Text;
using Avatar;
using static Marrowfen.Game.Tests.Avatar.AvatarFixture;

namespace Marrowfen.Game.Tests.Avatar;

public sealed class SavedLookTests : IDisposable
{
    private readonly AvatarFixture _f = new();

    /// <summary>
    /// The fixture's initialiser has already run at this point. The default faces and clothes that
    /// most tests compare with are loaded here.
    /// </summary>
    public SavedLookTests() => Storage.LoadAvatarConfig();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets many members to values unlike the defaults, so that one lost in encoding shows up. The
    /// bone map and captureIdx 3 are there to prove the opposite: encoding must drop them.
    /// </summary>
    private static AvatarPitchData ShapedLook(Sex sex) =>
        new()
        {
            colors = { [ProductType.Hair] = "#82513B", [ProductType.Mouth] = "#C1414F" },
            pitchConfig = new()
            {
                [ProductType.Nose] = new()
                {
                    configs =
                    [
                        new()
                        {
                            name = "nose_size",
                            value = 0.8f,
                            ctype = AvatarPitchConfig.BoneType,
                        },
                    ],
                },
            },
            p_blendshape_array = [0, 12.5f, 100],
            skinColor = new(0.9f, 0.8f, 0.7f, 1),
            sex = sex,
            boneTransMap = new() { ["eye_L"] = new() },
            captureIdx = 3,
        };

    /// <summary>
    /// Packs the face in two steps, text first and then GZipUtils, but takes clothes as raw text so
    /// that a test can pass an empty or odd list.
    /// </summary>
    private static AvatarSkin Saved(AvatarPitchData face, string clothes) =>
        new()
        {
            face = GZipUtils.GetStringByDataset(AvatarConfigStorage.TransResultToString(face)),
            clothes = clothes,
        };

    [Fact]
    public void A_look_survives_encoding_without_its_bone_map()
    {
        var text = AvatarConfigStorage.TransResultToString(ShapedLook(Sex.Girl));
        // The bone map is written as an empty string even though the look has one, and it stays
        // the first member.
        Assert.StartsWith("{\"bonesMap\":\"\",\"colorMap\":", text);

        var back = AvatarConfigStorage.TransStringToResult(text)!;
        Assert.Null(back.boneTransMap);
        // The look had captureIdx 3; it comes back as 0 because the value is not carried over.
        Assert.Equal(0, back.captureIdx);
        Assert.Equal("#82513B", back.colors[ProductType.Hair]);
        Assert.Equal(0.8f, back.pitchConfig![ProductType.Nose].configs[0].value);
        Assert.Equal([0, 12.5f, 100], back.p_blendshape_array);
        Assert.Equal(new Engine.Graphics.Color(0.9f, 0.8f, 0.7f, 1), back.skinColor);
        Assert.Equal(Sex.Girl, back.sex);
        // Encoding the decoded look gives the same text again, so a look can pass through any
        // number of saves without drifting.
        Assert.Equal(text, AvatarConfigStorage.TransResultToString(back));
    }

    [Fact]
    public void Maps_pair_keys_and_values_up_to_the_shorter_list()
    {
        // The map is JSON held in a string inside the JSON, hence the escaped quotes. Three keys
        // meet two values: 9 takes #111111, 16 takes #222222, and 11 is dropped.
        const string text = """
            {"bonesMap":"","colorMap":"{\"keys\":[9,16,11],\"values\":[\"#111111\",\"#222222\"]}","pitchConfig":"","p_blendshape_array":[],"skinColor":{"r":1,"g":1,"b":1,"a":1},"sex":1,"captureIdx":1}
            """;
        var data = AvatarConfigStorage.TransStringToResult(text)!;
        Assert.Equal(2, data.colors.Count);
        Assert.Equal("#222222", data.colors[ProductType.Mouth]);
        // An empty string for the map of sliders reads as no map at all, not as an empty one.
        Assert.Null(data.pitchConfig);
    }

    [Fact]
    public void Nobody_with_no_look_wears_the_boys_default()
    {
        // Sex.None has no defaults of its own and is resolved to Boy, which also shows in the
        // returned sex.
        var data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.None);
        Assert.Equal(Sex.Boy, data.sex);
        Assert.Equal(AvatarConfigStorage.GetDefaultClothes(Sex.Boy), data.ids);
        Assert.Equal("#C0746E", data.colors[ProductType.Mouth]);
        // The boy's defaults have no eyelid colour, so code that reads the colours must allow for
        // a missing key; the girl's defaults do have one.
        Assert.False(data.colors.ContainsKey(ProductType.Eyelid));
        Assert.Equal(0.0107f, data.pitchConfig![ProductType.Nose].configs[2].value);
        Assert.Equal(
            [ProductType.Face, ProductType.Eye, ProductType.Mouth, ProductType.Nose],
            data.pitchConfig.Keys
        );
    }

    [Fact]
    public void A_girls_default_face_has_her_colours_and_sliders()
    {
        // A look with neither clothes nor face set ends in the defaults just as null does, here
        // those of the girl.
        var data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(new AvatarSkin(), Sex.Girl);
        Assert.Equal(Sex.Girl, data.sex);
        Assert.Equal("#FFFFFF", data.colors[ProductType.Eyelid]);
        Assert.Equal(10, data.colors.Count);
        var mouth = data.pitchConfig![ProductType.Mouth].configs;
        // One slider name can appear twice in the same group, so the configs must stay a list; a
        // dictionary keyed by name would lose an entry or throw.
        Assert.Equal(2, mouth.Count(c => c.name == "labial_ball_UD"));
        Assert.All(mouth, c => Assert.Equal(AvatarPitchConfig.BlendShapeType, c.ctype));
        // These are the floats for 198/255 and 193/255.
        Assert.Equal(
            new Engine.Graphics.Color(0.7764706f, 0.7568628f, 0.7568628f, 1),
            data.skinColor
        );
        Assert.Equal(AvatarConfigStorage.GetDefaultClothes(Sex.Girl), data.ids);
    }

    [Theory]
    [InlineData(Sex.Girl, new[] { 30016, 30053 })]
    [InlineData(Sex.Boy, new[] { 30016, Beard1, Beard2, 30053 })]
    public void Girls_take_off_beards_and_boys_keep_them(Sex sex, int[] expected)
    {
        // Both beards sit in the middle of the list, so the expected arrays also show that the
        // remaining ids keep their order.
        var skin = Saved(ShapedLook(sex), $"[30016,{Beard1},{Beard2},30053]");
        Assert.Equal(expected, AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, sex).ids);
    }

    [Fact]
    public void Until_every_resource_is_fetched_a_look_wears_the_defaults()
    {
        // While this returns false the saved ids are ignored, but the face is still decoded, so
        // the hair keeps its saved colour.
        AvatarConfigStorage.AllResourcesFetched = () => false;
        var skin = Saved(ShapedLook(Sex.Girl), $"[{Suit},{BoughtHat}]");
        var data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, Sex.Girl);
        Assert.Equal(AvatarConfigStorage.GetDefaultClothes(Sex.Girl), data.ids);
        Assert.Equal("#82513B", data.colors[ProductType.Hair]);
    }

    [Fact]
    public void Missing_halves_of_a_look_fall_back_separately()
    {
        // A face without clothes: the default items are worn under the saved colours.
        var noClothes = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
            Saved(ShapedLook(Sex.Boy), ""),
            Sex.Boy
        );
        Assert.Equal(AvatarConfigStorage.GetDefaultClothes(Sex.Boy), noClothes.ids);
        Assert.Equal("#82513B", noClothes.colors[ProductType.Hair]);

        // The opposite case: the saved items are kept exactly, with nothing added, and the face
        // comes from the defaults.
        var noFace = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
            new AvatarSkin { clothes = $"[{BoughtHat},30062]" },
            Sex.Boy
        );
        Assert.Equal([BoughtHat, 30062], noFace.ids);
        Assert.Equal("#C0746E", noFace.colors[ProductType.Mouth]);

        // The array is cut off before its closing bracket. Clothes that do not parse count as
        // missing and must not throw.
        var badClothes = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
            new AvatarSkin { clothes = "[1,\"x\"" },
            Sex.Boy
        );
        Assert.Equal(AvatarConfigStorage.GetDefaultClothes(Sex.Boy), badClothes.ids);
    }

    /// <summary>
    /// Each entry breaks at a different stage: base64, gzip, the outer JSON shape, the type of a
    /// member, and the limit on unpacked size.
    /// </summary>
    public static TheoryData<string> BrokenFaces()
    {
        var notFace = GZipUtils.GetStringByDataset("[1,2,3]");
        // colorMap is an object here, while the format stores a string in that place.
        var wrongMembers = GZipUtils.GetStringByDataset("{\"colorMap\":{\"keys\":1}}");
        var notGzip = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"sex\":1}"));
        using var bomb = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, as closing writes its final
        // block; ToArray still works on the closed MemoryStream. The content is one byte longer
        // than the limit allows.
        using (var gzip = new GZipStream(bomb, CompressionLevel.SmallestSize))
            gzip.Write(new byte[GZipUtils.MaxDecompressedBytes + 1]);
        return
        [
            "%%% not base64 %%%",
            notGzip,
            notFace,
            wrongMembers,
            Convert.ToBase64String(bomb.ToArray()),
        ];
    }

    [Theory]
    [MemberData(nameof(BrokenFaces))]
    public void Another_players_broken_face_shows_the_default_face_in_their_clothes(string face)
    {
        var skin = new AvatarSkin { face = face, clothes = $"[{BoughtHat},30066]" };
        var data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, Sex.Girl);
        Assert.Equal(Sex.Girl, data.sex);
        // This is the girl's default mouth; the boy's is #C0746E, so the fallback must follow the
        // sex that was asked for. The clothes beside the broken face are still used.
        Assert.Equal("#C1414F", data.colors[ProductType.Mouth]);
        Assert.Equal([BoughtHat, 30066], data.ids);
    }

    [Fact]
    public void Looks_are_equal_when_they_encode_alike_and_wear_the_same_items()
    {
        var a = ShapedLook(Sex.Boy);
        var b = ShapedLook(Sex.Boy);
        // Only one of the two has a bone map now, and they must still be equal, since the map is
        // not part of the encoded look.
        b.boneTransMap = null;
        Assert.True(a.Equals(b));
        // The ids are not in the encoded text either, yet they do count: equality needs both the
        // same encoding and the same items.
        a.ids = [1, 2];
        Assert.False(a.Equals(b));
        b.ids = [1, 2];
        Assert.True(a.Equals(b));
        b.skinColor = Engine.Graphics.Color.Black;
        Assert.False(a.Equals(b));
        Assert.False(a.Equals(null));
    }

    private sealed record Sent(
        string Clothes,
        string Face,
        IReadOnlyList<int>? Props,
        int FaceInit
    );

    private static List<Sent> AnswerSaves(bool succeed)
    {
        var sent = new List<Sent>();
        AvatarPitchStorage.SaveRequest = (clothes, face, props, faceInit, success, failure) =>
        {
            sent.Add(new(clothes, face, props, faceInit));
            if (succeed)
                success?.Invoke(null);
            else
                failure?.Invoke(500, "nope");
        };
        return sent;
    }

    [Fact]
    public void The_launch_check_swaps_items_no_longer_owned_for_defaults()
    {
        SignIn(Sex.Girl);
        var sent = AnswerSaves(succeed: true);
        // Only the suit is owned. The hat is in the catalogue but not owned, and 424242 is not in
        // the catalogue.
        _f.Owned.Add(Suit);
        AvatarPitchStorage.Instance.UpdateAvatar(
            Saved(ShapedLook(Sex.Girl), $"[{Suit},{BoughtHat},424242]")
        );

        AvatarPitchStorage.Instance.CheckClothes();

        var save = Assert.Single(sent);
        // The suit fills the clothes and eyebrow slots; an unknown id goes with the unowned hat.
        Assert.Equal($"[{Suit},30066,30042,30083]", save.Clothes);
        // The check changes clothes alone, so it sends an empty face and no props to spend.
        Assert.Equal("", save.Face);
        Assert.Null(save.Props);
        Assert.Equal($"[{Suit},30066,30042,30083]", AvatarPitchStorage.Clothes);
        // Once the save succeeds, the ids of the decoded look are updated along with the held
        // text.
        Assert.Equal([Suit, 30066, 30042, 30083], AvatarPitchStorage.Instance.PitchData!.ids);
    }

    [Fact]
    public void The_launch_check_sends_nothing_when_everything_is_owned()
    {
        var sent = AnswerSaves(succeed: true);
        _f.Owned.Add(BoughtHat);
        // This test adds only the hat to Owned; 30062 and 30053 pass without being added, so they
        // must not count as lost.
        AvatarPitchStorage.Instance.UpdateAvatar($"[{BoughtHat},30062,30053]", null);
        AvatarPitchStorage.Instance.CheckClothes();
        Assert.Empty(sent);
    }

    [Fact]
    public void Without_a_suit_the_check_refills_clothes_and_eyebrows_too()
    {
        var sent = AnswerSaves(succeed: true);
        // The hat goes, 30062 and 30083 stay in front, and five defaults follow. With the suit in
        // the earlier test three were enough, because it covers slots that are empty here.
        AvatarPitchStorage.Instance.CheckClothes([BoughtHat, 30062, 30083]);
        Assert.Equal("[30062,30083,30053,30054,30055,30027,30042]", Assert.Single(sent).Clothes);
    }

    [Fact]
    public void A_saved_look_replaces_the_held_one_and_a_failed_save_keeps_it()
    {
        SignIn(Sex.Boy);
        var sent = AnswerSaves(succeed: false);
        AvatarPitchStorage.Instance.UpdateAvatar("[30062]", "");
        var face = AvatarConfigStorage.TransResultToString(ShapedLook(Sex.Boy));
        int? failed = null;

        AvatarPitchStorage.Instance.SaveAvatar(
            [30027],
            face,
            [1006],
            1,
            null,
            (code, _) => failed = code
        );
        // On failure the code reaches the caller and the held look stays as it was: the clothes
        // are unchanged and PitchData stays null, so the unsaved face was not taken over.
        Assert.Equal(500, failed);
        Assert.Equal("[30062]", AvatarPitchStorage.Clothes);
        Assert.Null(AvatarPitchStorage.Instance.PitchData);

        // Swaps in a handler that succeeds. Its list is ignored, so sent still holds only the
        // failed request, which the last two assertions read.
        AnswerSaves(succeed: true);
        List<int>? spent = null;
        // Copied with a spread, so the test keeps the values even if the caller reuses its list.
        AvatarPitchStorage.SpendProps = props => spent = [.. props!];
        var done = false;
        AvatarPitchStorage.Instance.SaveAvatar([30027], face, [1006], 1, () => done = true, null);
        Assert.True(done);
        Assert.Equal([1006], spent);
        Assert.Equal("[30027]", AvatarPitchStorage.Clothes);
        // The held face is in packed form and has to be unpacked before it can be compared with
        // the text that was saved.
        Assert.Equal(face, GZipUtils.GetDatasetByString(AvatarPitchStorage.Face));
        Assert.Equal("#82513B", AvatarPitchStorage.Instance.PitchData!.colors[ProductType.Hair]);
        Assert.Equal("[30027]", sent[0].Clothes);
        Assert.Equal(1, sent[0].FaceInit);
    }

    [Fact]
    public void A_saved_reshape_spends_its_prop_from_the_inventory()
    {
        SignIn(Sex.Boy);
        AnswerSaves(succeed: true);
        // Connects a successful save to the real inventory; without it the count below would have
        // nothing to lower it.
        AvatarModule.Install();
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list = [new PackEntity { id = ValueResType.FaceLife, num = 2 }],
            }
        );
        var face = AvatarConfigStorage.TransResultToString(ShapedLook(Sex.Boy));
        try
        {
            AvatarPitchStorage.Instance.SaveAvatar(
                [30027],
                face,
                [ValueResType.FaceLife],
                1,
                null,
                null
            );
            // Two were held and one save spent one. The second save passes null props and must
            // leave the count at 1.
            Assert.Equal(1, PackStorage.GetPackEntity(ValueResType.FaceLife)!.num);

            AvatarPitchStorage.Instance.SaveAvatar([30027], face, null, 0, null, null);
            Assert.Equal(1, PackStorage.GetPackEntity(ValueResType.FaceLife)!.num);
        }
        finally
        {
            // The inventory is static, so it is emptied even when an assertion fails.
            PackStorage.UpdatePack(null);
        }
    }
}
