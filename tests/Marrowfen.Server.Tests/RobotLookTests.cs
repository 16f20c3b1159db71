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

    private static readonly ProductType[] Dressed =
    [
        ProductType.Hair,
        ProductType.Up,
        ProductType.Down,
        ProductType.Shoes,
    ];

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
        Assert.Contains(looks, l => l.Items.Any(i => Slot(i) == ProductType.Hat));
        Assert.Contains(looks, l => l.Items.Any(i => Slot(i) == ProductType.Glasses));
        Assert.True(looks.Select(l => l.SkinColour).Distinct().Count() > 2);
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
            foreach (var slot in Dressed)
                Assert.Equal(1, slots.Count(s => s == slot));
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
