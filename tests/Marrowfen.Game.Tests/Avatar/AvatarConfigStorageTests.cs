/*
 * Checks how AvatarConfigStorage turns the catalogue and the JSON files under Avatar/Config into
 * item records, slots per sex, defaults, colours and face offsets. The storage is one shared
 * instance: the fixture resets and seeds it, a test may write asset files or change the catalogue,
 * and LoadAvatarConfig then builds the records that the assertions read. Files must therefore be
 * written before the load.
 */
using Avatar;
using static Marrowfen.Game.Tests.Avatar.AvatarFixture;

namespace Marrowfen.Game.Tests.Avatar;

public sealed class AvatarConfigStorageTests : IDisposable
{
    /// <summary>
    /// A closeId of 1 sends a row to the skin and 2 to the mouth; other values name an item. Sex 0
    /// covers both sexes, 1 boys and 2 girls. Row 5 names an item the catalogue does not hold, and
    /// rows 6 and 7 share an item to show which one wins.
    /// </summary>
    private const string Colors = """
        [
          {"id": 1, "closeId": 1, "sex": 0, "color": ["C6C1C1", "F3DDD0"], "compose": 3, "lock_color": []},
          {"id": 2, "closeId": 2, "sex": 1, "color": ["C0746E"], "compose": 1, "lock_color": []},
          {"id": 3, "closeId": 2, "sex": 2, "color": ["C1414F", "E8735A"], "compose": 2, "lock_color": []},
          {"id": 4, "closeId": 31802, "sex": 0, "color": ["#FFFFFF", "", "#C0746E"], "compose": 1, "lock_color": [2]},
          {"id": 5, "closeId": 99999, "sex": 0, "color": ["000000"], "compose": 0, "lock_color": []},
          {"id": 6, "closeId": 31701, "sex": 0, "color": ["111111"], "compose": 0, "lock_color": []},
          {"id": 7, "closeId": 31701, "sex": 2, "color": ["222222"], "compose": 2, "lock_color": []}
        ]
        """;

    private readonly AvatarFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_files_each_item_under_the_sexes_that_may_wear_it()
    {
        Storage.LoadAvatarConfig();

        Assert.Equal([30062], Storage.GetFeatureItems(ProductType.Hair, Sex.Boy));
        Assert.Equal([30066], Storage.GetFeatureItems(ProductType.Hair, Sex.Girl));
        // The suit's top is filed under its own slot like any other top, here after the free one.
        Assert.Equal([30053, SuitUp], Storage.GetFeatureItems(ProductType.Up, Sex.Girl));
        // The end marker and an item open to neither sex get records but no slot.
        Assert.NotNull(Storage.GetCharacterModel(EndMarker));
        Assert.NotNull(Storage.GetCharacterModel(NobodysHat));
        Assert.Equal([BoughtHat], Storage.GetFeatureItems(ProductType.Hat, Sex.Boy));
        Assert.Equal([BoughtHat], Storage.GetFeatureItems(ProductType.Hat, Sex.Girl));
        // Currency is no avatar item.
        Assert.Null(Storage.GetCharacterModel(1));
        // The parts are marked through the suit entry that lists them; their own entries say
        // nothing of it.
        Assert.All(
            new[] { SuitUp, SuitDown, SuitShoes },
            id => Assert.True(Storage.GetCharacterModel(id)!.isSuit)
        );
        Assert.False(Storage.GetCharacterModel(30053)!.isSuit);
        // An unknown id is skipped and the order asked for is kept, while an empty request gives
        // null and not an empty list.
        Assert.Equal(
            [30053, 30042],
            Storage.GetAvatarCharacterModels([30053, 424242, 30042])!.Select(m => m.id)
        );
        Assert.Null(Storage.GetAvatarCharacterModels([]));
    }

    [Fact]
    public void A_boy_has_no_default_eyelid_until_one_is_open_to_boys()
    {
        Storage.LoadAvatarConfig();
        // The catalogue's only free eyelid is for girls, so boys get 0, meaning no default.
        Assert.Equal(0, Storage.getDefaultFeature(ProductType.Eyelid, Sex.Boy));
        Assert.Equal(GirlEyelid, Storage.getDefaultFeature(ProductType.Eyelid, Sex.Girl));

        // The second fixture resets the shared storage and replaces the catalogue, so the load
        // must be repeated. From here on the assertions see its data, not that of the test's own
        // fixture.
        using var withEyelid = new AvatarFixture(boyEyelid: true);
        Storage.LoadAvatarConfig();
        Assert.Equal(BoyEyelid, Storage.getDefaultFeature(ProductType.Eyelid, Sex.Boy));
        // The built-in default stays 0; only the default worked out from the catalogue has
        // changed.
        Assert.Equal(0, Storage.getDefaultOriFeature(ProductType.Eyelid, Sex.Boy));
        Assert.Equal(30062, Storage.getDefaultFeature(ProductType.Hair, Sex.Boy));
    }

    [Fact]
    public void Before_loading_only_the_built_in_defaults_answer()
    {
        // These answers need no catalogue record: hair 30066 is known as the girl's default
        // although its model is still null.
        Assert.Equal(30066, Storage.getDefaultFeature(ProductType.Hair, Sex.Girl));
        Assert.Equal(0, Storage.getDefaultFeature(ProductType.Hat, Sex.Girl));
        Assert.Null(Storage.GetCharacterModel(30066));
        Assert.Empty(Storage.GetFeatureItems(ProductType.Hair, Sex.Girl));
    }

    [Theory]
    [InlineData(Sex.None, new[] { 30027, 30042, 30053, 30054, 30055, 30062, 30083 })]
    [InlineData(Sex.Boy, new[] { 30027, 30042, 30053, 30054, 30055, 30062, 30083 })]
    [InlineData(Sex.Girl, new[] { 30016, 30042, 30053, 30054, 30055, 30066, 30083, 30102 })]
    public void Default_clothes_are_a_fresh_list_per_sex(Sex sex, int[] expected)
    {
        var clothes = AvatarConfigStorage.GetDefaultClothes(sex);
        Assert.Equal(expected, clothes);
        // Overwriting an entry shows that callers own the list they get. A shared list would hand
        // the 1 on to the next caller.
        clothes[0] = 1;
        Assert.Equal(expected, AvatarConfigStorage.GetDefaultClothes(sex));
    }

    [Fact]
    public void Colour_rows_go_to_their_item_the_skin_or_the_mouth()
    {
        _f.WriteAsset("Avatar/Config/pitchcolor.json", Colors);
        Storage.LoadAvatarConfig();

        // One row with sex 0 fills the lists of both sexes, whereas the mouth has a row for each.
        Assert.Equal(["C6C1C1", "F3DDD0"], Storage.getSkinColorConfig(Sex.Boy));
        Assert.Equal(["C6C1C1", "F3DDD0"], Storage.getSkinColorConfig(Sex.Girl));
        Assert.Equal(["C0746E"], Storage.getMouthColorConfig(Sex.Boy));
        Assert.Equal(["C1414F", "E8735A"], Storage.getMouthColorConfig(Sex.Girl));
        // The mouth keeps a single blend for both sexes, and the later row decides: row 2 says 1,
        // row 3 says 2, and the result is StrongLight.
        Assert.Equal(ComposeType.StrongLight, Storage.mMouthCompose);

        var hat = Storage.GetCharacterModel(BoughtHat)!;
        // The empty string in the middle of row 4 is dropped, so two of its three entries remain.
        Assert.Equal(["#FFFFFF", "#C0746E"], hat.colorConfig[Sex.Girl]);
        Assert.Equal(ComposeType.SoftLight, hat.compose);
        // A later row for one sex replaces only that sex's list.
        var beard = Storage.GetCharacterModel(Beard1)!;
        Assert.Equal(["111111"], beard.colorConfig[Sex.Boy]);
        Assert.Equal(["222222"], beard.colorConfig[Sex.Girl]);
        Assert.All(
            Storage.AvatarCharacterModels.Values,
            m => Assert.Equal(Engine.Graphics.Color.White, m.color)
        );
    }

    [Fact]
    public void A_locked_colour_opens_once_the_inventory_unlocks_it()
    {
        _f.WriteAsset("Avatar/Config/pitchcolor.json", Colors);
        Storage.LoadAvatarConfig();
        var unlocked = new HashSet<(int, int)>();
        // The check asks the set at call time, so adding a pair to it later opens the colour
        // without another load.
        AvatarCatalogue.HasPitchColor = (id, color) => unlocked.Contains((id, color));
        var hat = Storage.GetCharacterModel(BoughtHat)!;

        // Colour id 2 is the one named in the row's lock_color. White is listed but not locked,
        // and #123456 is not listed at all; both count as open.
        Assert.True(hat.IsColorLock(Sex.Boy, "#C0746E", out var colorId));
        Assert.Equal(2, colorId);
        Assert.False(hat.IsColorLock(Sex.Boy, "#FFFFFF"));
        Assert.False(hat.IsColorLock(Sex.Boy, "#123456"));
        unlocked.Add((BoughtHat, 2));
        Assert.False(hat.IsColorLock(Sex.Boy, "#C0746E"));
        // Only listed colours can be locked, whatever the inventory says.
        unlocked.Clear();
        Assert.False(hat.IsColorLock(1));
    }

    /// <summary>
    /// Three ways to fail: no JSON at all, an object where rows are expected, and a row whose
    /// closeId is text. None may stop the items from loading.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"not\": \"rows\"}")]
    [InlineData("[{\"closeId\": \"skin\"}]")]
    public void An_unreadable_colour_file_leaves_the_colours_empty(string text)
    {
        _f.WriteAsset("Avatar/Config/pitchcolor.json", text);
        Storage.LoadAvatarConfig();
        Assert.Null(Storage.getSkinColorConfig(Sex.Boy));
        Assert.NotNull(Storage.GetCharacterModel(BoughtHat));
    }

    [Fact]
    public void Face_layers_read_their_offsets_per_sex()
    {
        // The file name carries the item id and the sex. Only the female file exists, so the boy's
        // offset falls back to zero, while a top, which is no face layer, has no offset table.
        _f.WriteAsset(
            "Avatar/Config/Beard/31701_Female.json",
            """{"texName": "b", "offset": {"x": 12, "y": -4}, "color": {"r": 1, "g": 1, "b": 1, "a": 1}, "bType": 0}"""
        );
        Storage.LoadAvatarConfig();
        var beard = Storage.GetCharacterModel(Beard1)!;
        Assert.Equal(new Vector2Int(12, -4), beard.Offset(Sex.Girl));
        Assert.Equal(Vector2Int.zero, beard.Offset(Sex.Boy));
        Assert.Null(Storage.GetCharacterModel(30053)!.offset);
    }
}
