/*
 * Reads the catalogue and the wardrobe from the test output folder and checks them against each
 * other as plain JSON, without starting a server or the game. Both files are parsed once into
 * static fields and indexed by id, and the tests only read those. Type and Currency are the
 * lookups the rules are written with. The tests cover avatar rows, suits and their parts, the
 * kinds of offer the store needs, and the growth road.
 */
using System.Text.Json.Nodes;
using Avatar;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>The catalogue the servers ship: every row is something the store can show, wear and sell.</summary>
public sealed class ShippedCatalogueTests
{
    private static readonly JsonNode Catalogue = Read("data", "catalogue.json");
    /// <summary>
    /// Indexed by id; ToDictionary throws on a repeated id, so a duplicate row fails the tests of
    /// this class.
    /// </summary>
    private static readonly Dictionary<int, JsonNode> Wardrobe = Read(
            "content",
            "Avatar",
            "Config",
            "wardrobe.json"
        )
        .AsArray()
        .ToDictionary(w => (int)w!["id"]!, w => w!);
    /// <summary>
    /// Must stay below Catalogue, because static fields are initialised in the order they are
    /// written.
    /// </summary>
    private static readonly Dictionary<int, JsonNode> Items = Catalogue["item_list"]!
        .AsArray()
        .ToDictionary(i => (int)i!["id"]!, i => i!);

    private static JsonNode Read(params string[] path) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine([AppContext.BaseDirectory, .. path])))!;

    private static int Type(int id) => (int)Items[id]["type"]!;

    /// <summary>
    /// Gives null for a row without a price, so two unpriced rows count as sharing a currency.
    /// </summary>
    private static int? Currency(int id) => (int?)Items[id]["price"]?["id"];

    [Fact]
    public void Every_avatar_row_is_a_wardrobe_item_of_the_same_slot_and_sex()
    {
        foreach (var (id, item) in Items.Where(i => Type(i.Key) is >= 1 and <= 20))
        {
            Assert.True(Wardrobe.TryGetValue(id, out var worn), $"{id} has no model");
            // The wardrobe names its slot in text, which must equal the ProductType member name
            // for the catalogue's number.
            Assert.Equal((string)worn["slot"]!, ((ProductType)Type(id)).ToString());
            // A row that leaves out use_gender is compared as 0.
            Assert.Equal((int)worn["gender"]!, (int?)item["use_gender"] ?? 0);
        }
    }

    [Fact]
    public void Suits_are_worn_with_parts_that_never_take_them_off_and_share_their_currency()
    {
        // Rows with missing or empty part_ids are not suits. The NotEmpty check below keeps the
        // loops from passing with nothing to examine.
        var suits = Items.Values.Where(i => i["part_ids"] is JsonArray { Count: > 0 }).ToList();
        Assert.NotEmpty(suits);
        foreach (var suit in suits)
        foreach (var part in suit["part_ids"]!.AsArray().Select(p => (int)p!))
        {
            Assert.False(
                (ProductType)Type(part) is ProductType.Up or ProductType.Down or ProductType.Shoes,
                $"part {part} would take its suit off"
            );
            Assert.Equal(Currency((int)suit["id"]!), Currency(part));
        }
        // The price the store explains with: 100 gold, less a part of 30 once it is held.
        var magician = Items[20009];
        // With these numbers a holder of the 30 part would owe 100 - 30 = 70.
        Assert.Equal(100, (int)magician["price"]!["num"]!);
        Assert.Contains(
            magician["part_ids"]!.AsArray().Select(p => (int)p!),
            p => (int)Items[p]["price"]!["num"]! == 30
        );
    }

    [Fact]
    public void Defaults_are_free_and_every_rule_of_the_store_has_a_row()
    {
        int[] defaults = [30016, 30027, 30042, 30053, 30054, 30055, 30062, 30066, 30083, 30102];
        // Looking the ids up directly also fails the test when a default has no row at all.
        Assert.All(defaults, id => Assert.Equal(1, (int)Items[id]["get_type"]!));
        var rows = Items.Values.ToList();
        // A missing field reads as null, and null > 0 is false, so rows without a discount or a
        // limit simply don't match.
        Assert.Contains(rows, i => (int?)i["price"]?["discount_num"] > 0);
        Assert.Contains(rows, i => (int?)i["limit_count"] > 0 && (int?)i["limit_type"] > 0);
        Assert.All(
            rows.Where(i => (int)i["get_type"]! == 3),
            i => Assert.Equal("RoadToGrowthPanel", (string)i["get_link"]!)
        );
        foreach (var (id, type) in new[] { (1003, 1012), (1005, 1011), (1006, 1013) })
        {
            Assert.Equal(type, Type(id));
            Assert.NotNull(Items[id]["price"]);
        }
        // Chest items are rows of type 1002, and each needs a record of the same id in the
        // separate chest list.
        var chests = Catalogue["chest"]!.AsArray().Select(c => (int)c!["id"]!).ToHashSet();
        Assert.All(
            rows.Where(i => (int)i["type"]! == 1002),
            c => Assert.Contains((int)c["id"]!, chests)
        );
        // Every category of the store lists something besides the defaults.
        for (var kind = 1; kind <= 17; kind++)
            Assert.Contains(
                rows,
                i => (int)i["type"]! == kind && !defaults.Contains((int)i["id"]!)
            );
    }

    [Fact]
    public void The_road_climbs_from_zero_in_ten_or_more_levels_of_one_or_two_catalogued_rewards()
    {
        var road = Catalogue["road"]!.AsArray();
        Assert.True(road.Count >= 10);
        Assert.Equal(0, (int)road[0]!["threshold"]!);
        for (var i = 0; i < road.Count; i++)
        {
            // Levels must be numbered 1, 2, 3 in file order, with no gap.
            Assert.Equal(i + 1, (int)road[i]!["level"]!);
            // The rise is strict: two equal thresholds would leave a level with a span of zero.
            if (i > 0)
                Assert.True((int)road[i]!["threshold"]! > (int)road[i - 1]!["threshold"]!);
            var rewards = road[i]!["rewards"]!.AsArray();
            Assert.InRange(rewards.Count, 1, 2);
            Assert.All(rewards, r => Assert.True(Items.ContainsKey((int)r!["id"]!)));
        }
    }
}
