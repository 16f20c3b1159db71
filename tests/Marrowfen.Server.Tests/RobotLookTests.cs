using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using Marrowfen.Server.Robots;
using Xunit;

namespace Marrowfen.Server.Tests;

public sealed class RobotLookTests
{
    private static readonly Dictionary<int, IReadOnlyList<string>> Palettes =
        RobotLooks.ReadPalettes(
            File.ReadAllText(SourceFile("content/avatar/config/pitchcolor.json"))
        );

    [Fact]
    public void Ten_robots_of_a_room_wear_ten_different_looks_from_the_catalogue()
    {
        // A table never seats two robots of one roster place, so any ten places must look apart: every
        // place is checked against every other. Taken from the roster's counter, the places would depend on
        // what other tests running at the same time had drawn.
        var looks = Enumerable
            .Range(0, 16)
            .Select(place => RobotRoster.Look(-1001L - place, Data.Catalogue, Palettes))
            .ToList();

        // Told apart by what shows at a distance: hair style and colour, and the outfit.
        var distinct = looks.Select(l => $"{l.HairColour} {string.Join(",", l.Items)}").Distinct();
        Assert.Equal(16, distinct.Count());
        var hairs = looks.Select(l => (l.Items[0], l.HairColour)).ToList();
        for (var a = 0; a < 16; a++)
        for (var b = a + 1; b < 16; b++)
            Assert.True(hairs[a] != hairs[b], $"places {a} and {b} share {hairs[a]}");
        Assert.Contains(looks, l => l.Items.Any(i => Slot(i) == ProductType.Glasses));
        Assert.True(looks.Select(l => l.SkinColour).Distinct().Count() > 2);

        // From the match camera a passenger is the top of a head and the shoulders: a hat or else the hair's
        // colour, and the suit or the top. No two places share both.
        var seen = looks.Select(Seen).ToList();
        for (var a = 0; a < 16; a++)
        for (var b = a + 1; b < 16; b++)
            Assert.True(seen[a] != seen[b], $"places {a} and {b} both look {seen[a]} from above");
        Assert.True(looks.Count(l => l.Items.Any(i => Slot(i) == ProductType.Hat)) >= 4);
        Assert.True(seen.Select(s => s.Body).Distinct().Count() >= 8);
        // The nine who sit with a newcomer are none of them dressed like the newcomer's own passenger.
        var newcomer = Seen(new RobotLook([30062, 30053, 30054, 30055], "82513B", null));
        Assert.DoesNotContain(newcomer, seen.Take(9));
    }

    private static (string Head, int Body) Seen(RobotLook look)
    {
        var hat = look.Items.FirstOrDefault(i => Slot(i) == ProductType.Hat);
        var body = look.Items.FirstOrDefault(i => Slot(i) is ProductType.Suit) is var suit and not 0
            ? suit
            : look.Items.First(i => Slot(i) == ProductType.Up);
        return (hat != 0 ? $"hat {hat}" : $"hair {look.HairColour}", body);
    }

    [Fact]
    public void Every_item_of_every_robot_look_exists_and_fits_its_slot_and_sex()
    {
        for (var place = 0; place < 16; place++)
        {
            var uid = -1001L - place;
            var (_, gender) = RobotRoster.Profile(uid);
            var look = RobotRoster.Look(uid, Data.Catalogue, Palettes);
            var slots = look.Items.Select(Slot).ToList();
            foreach (var id in look.Items)
            {
                var item = Data.Catalogue.Item(id);
                Assert.NotNull(item);
                Assert.True(
                    item.UseGender == 0 || item.UseGender == gender,
                    $"{id} on sex {gender}"
                );
            }
            // Hair, and a suit or else a top, trousers and shoes: what is worn after a suit takes it off.
            Assert.Equal(ProductType.Hair, slots[0]);
            ProductType[] outfit = slots.Contains(ProductType.Suit)
                ? [ProductType.Suit]
                : [ProductType.Up, ProductType.Down, ProductType.Shoes];
            foreach (var slot in outfit)
                Assert.Equal(1, slots.Count(s => s == slot));
            if (slots.Contains(ProductType.Suit))
                Assert.DoesNotContain(
                    slots,
                    s => s is ProductType.Up or ProductType.Down or ProductType.Shoes
                );
            Assert.Equal(slots.Count, slots.Distinct().Count());
            Assert.Contains(look.HairColour, Palettes[look.Items[0]]);
            // Stable: the same robot is dressed alike every time it is asked.
            Assert.Equal(look.Clothes, RobotRoster.Look(uid, Data.Catalogue, Palettes).Clothes);
        }
    }

    [Fact]
    public void A_robot_face_carries_its_hair_and_skin_colours_and_no_shaping()
    {
        var look = new RobotLook([30066], "D9A441", "9A6748");

        var face = JsonNode.Parse(Gunzip(look.Face(2)))!;
        var colours = JsonNode.Parse((string)face["colorMap"]!)!;

        Assert.Equal("[9,10]", colours["keys"]!.ToJsonString());
        Assert.Equal("[\"#D9A441\",\"#9A6748\"]", colours["values"]!.ToJsonString());
        Assert.Equal("", (string)face["pitchConfig"]!);
        Assert.Equal(2, (int)face["sex"]!);
        Assert.Equal(0x9A / 255f, (float)face["skinColor"]!["r"]!, 3);
        Assert.Equal("", new RobotLook([30066], null, null).Face(2));
    }

    [Fact]
    public void Colours_that_must_be_bought_are_left_out_of_the_palettes()
    {
        var palettes = RobotLooks.ReadPalettes(
            """[{"closeId": 7, "color": ["111111", "222222", "333333"], "lock_color": [2]}]"""
        );

        Assert.Equal(["111111", "333333"], palettes[7]);
    }

    private static ProductType Slot(int id) => (ProductType)Data.Catalogue.Item(id)!.Type;

    private static string Gunzip(string text)
    {
        using var gzip = new GZipStream(
            new MemoryStream(Convert.FromBase64String(text)),
            CompressionMode.Decompress
        );
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string SourceFile(string relative)
    {
        for (
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            dir is not null;
            dir = dir.Parent
        )
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException(relative);
    }
}
