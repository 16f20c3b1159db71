using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.Rules;

/// <summary>A robot's saved look: the worn items and the hair and skin colours its face carries.</summary>
public sealed record RobotLook(IReadOnlyList<int> Items, string? HairColour, string? SkinColour)
{
    /// <summary>The worn items as the saved look stores them, a JSON list of item ids.</summary>
    public string Clothes => JsonSerializer.Serialize(Items);

    /// <summary>
    /// The face text of the look: only the colour map and the sex, so the body keeps the default shape while
    /// the hair and skin take the look's colours. Empty when the look has no colour of its own.
    /// </summary>
    public string Face(int gender)
    {
        var keys = new JsonArray();
        var values = new JsonArray();
        if (HairColour is { } hair)
            AddColour(keys, values, ProductType.Hair, hair);
        if (SkinColour is { } skin)
            AddColour(keys, values, ProductType.Face, skin);
        if (keys.Count == 0)
            return "";
        var json = new JsonObject
        {
            ["bonesMap"] = "",
            ["colorMap"] = new JsonObject { ["keys"] = keys, ["values"] = values }.ToJsonString(),
            ["pitchConfig"] = "",
            ["p_blendshape_array"] = new JsonArray(),
            ["skinColor"] = SkinJson(SkinColour),
            ["sex"] = gender == 2 ? 2 : 1,
            ["captureIdx"] = 0,
        };
        return Compress(json.ToJsonString());
    }

    private static void AddColour(JsonArray keys, JsonArray values, ProductType slot, string hex)
    {
        keys.Add((int)slot);
        values.Add("#" + hex);
    }

    private static JsonObject SkinJson(string? hex)
    {
        var rgb = Convert.FromHexString(hex ?? RobotLooks.DefaultSkin);
        return new JsonObject
        {
            ["r"] = rgb[0] / 255f,
            ["g"] = rgb[1] / 255f,
            ["b"] = rgb[2] / 255f,
            ["a"] = 1f,
        };
    }

    private static string Compress(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(buffer.ToArray());
    }
}

/// <summary>
/// Dresses the robots from the store catalogue, so that the passengers of a room can be told apart at a
/// glance. Seen from the match camera a passenger is mostly the top of a head and a pair of shoulders, so
/// no two robots of the roster share both their head (a hair colour or a hat) and their body colour (a top
/// or a whole outfit); hair styles, glasses and the skin tell them apart close up. A look depends only on
/// the robot's place in the roster, so a robot looks the same every match.
/// </summary>
public static class RobotLooks
{
    public const string DefaultSkin = "C6C1C1";

    /// <summary>The robots' names and sexes (1 boy, 2 girl), by place in the roster.</summary>
    public static readonly IReadOnlyList<(string Name, int Gender)> People =
    [
        ("Ada", 2),
        ("Bram", 1),
        ("Cleo", 2),
        ("Dario", 1),
        ("Edda", 2),
        ("Finn", 1),
        ("Greta", 2),
        ("Hugo", 1),
        ("Ines", 2),
        ("Jonas", 1),
        ("Kira", 2),
        ("Lars", 1),
        ("Mira", 2),
        ("Nils", 1),
        ("Orla", 2),
        ("Pavel", 1),
    ];

    private const string Gold = "D9A441";
    private const string Black = "2B2730";
    private const string Brown = "82513B";
    private const string DarkBrown = "5A3B2E";
    private const string Red = "C8463D";
    private const string Pink = "E8A0B8";

    private const int Crop = 30062;
    private const int Bob = 30066;
    private const int Ponytail = 40901;
    private const int Buns = 40902;
    private const int Long = 40903;
    private const int Spikes = 40904;
    private const int Curls = 40905;
    private const int Quiff = 40906;

    private const int Hoodie = 40201;
    private const int SailorTop = 40202;
    private const int Vest = 40203;
    private const int Sweater = 40204;
    private const int NavyShorts = 30054;
    private const int Denim = 40301;
    private const int Skirt = 40302;
    private const int PuffShorts = 40303;
    private const int CaptainCoat = 20005;
    private const int Pyjamas = 20006;
    private const int Diver = 20007;
    private const int Chef = 20008;
    private const int Magician = 20009;
    private const int Deckhand = 40101;

    private const int Sneakers = 30055;
    private const int Boots = 40401;
    private const int Sandals = 40402;
    private const int Slippers = 40403;

    private const int Cap = 41801;
    private const int Beanie = 41802;
    private const int CaptainHat = 41803;
    private const int Bow = 41901;
    private const int RoundGlasses = 20048;
    private const int SquareFrames = 20049;
    private const int Sunglasses = 30049;

    // The first nine sit with a newcomer, whose own passenger has brown hair and a cream tee, so none of
    // them has both; those after them come back to the heads and colours in new pairs.
    private static readonly (int Hair, string HairColour, int[] Wear, string Skin)[] Dresses =
    [
        (Ponytail, Gold, [Vest, Skirt, Sandals], "F3DDD0"),
        (Spikes, Black, [Hoodie, Denim, Boots], "C8946E"),
        (Buns, Pink, [Sweater, PuffShorts, Slippers, RoundGlasses], "E3BFA4"),
        (Quiff, Red, [SailorTop, NavyShorts, Sneakers, SquareFrames], "9A6748"),
        (Long, Black, [CaptainCoat, CaptainHat], "6E4532"),
        (Crop, Brown, [Pyjamas, Beanie], "F3DDD0"),
        (Bob, Gold, [Magician, Cap, Sunglasses], "C8946E"),
        (Curls, Black, [Chef], "E3BFA4"),
        (Long, Red, [Diver], "9A6748"),
        (Quiff, DarkBrown, [Deckhand, RoundGlasses], "F3DDD0"),
        (Bob, Pink, [Vest, Denim, Sneakers, Bow], "6E4532"),
        (Spikes, Gold, [Sweater, Denim, Sandals], "E3BFA4"),
        (Ponytail, Red, [Hoodie, PuffShorts, Sandals, SquareFrames], "C8946E"),
        (Crop, Black, [Hoodie, NavyShorts, Sneakers, Beanie], "9A6748"),
        (Buns, Gold, [Magician, Sunglasses], "F3DDD0"),
        (Quiff, Brown, [Pyjamas, Cap], "6E4532"),
    ];

    /// <summary>The head picture drawn for the robot at a place, under the content's head folder.</summary>
    public static string HeadName(int place) => $"robot_{place}";

    /// <summary>The palette row of the skin; the other rows are keyed by the item they colour.</summary>
    public const int SkinPalette = 1;

    /// <summary>The look of the robot at <paramref name="place"/> in the roster, counting from 0.</summary>
    /// <param name="palettes">The colours a look may take, by item id (skin under <see cref="SkinPalette"/>).</param>
    /// <remarks>
    /// An item the catalogue does not sell to the robot's sex is left off, and a slot it leaves empty takes
    /// the catalogue's first choice; a colour that is not in its palette gives way to the palette's first.
    /// </remarks>
    public static RobotLook For(
        int place,
        Catalogue catalogue,
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes
    )
    {
        place = Math.Abs(place) % People.Count;
        var gender = People[place].Gender;
        var dress = Dresses[place];
        var hair = Sold(catalogue, dress.Hair, gender)
            ? dress.Hair
            : Choices(catalogue, ProductType.Hair, gender).FirstOrDefault();
        var items = hair == 0 ? new List<int>() : [hair];
        items.AddRange(dress.Wear.Where(id => Sold(catalogue, id, gender)));
        var slots = items.Select(id => (ProductType)catalogue.Item(id)!.Type).ToHashSet();
        // A suit is the top, the trousers and the shoes in one: any of them worn after it would take it off.
        var suit = slots.Contains(ProductType.Suit);
        foreach (var slot in (ProductType[])[ProductType.Up, ProductType.Down, ProductType.Shoes])
        {
            if (slots.Contains(slot) || suit)
                continue;
            if (Choices(catalogue, slot, gender) is [var first, ..])
                items.Add(first);
        }
        var hairColour = hair == 0 ? null : Colour(palettes, hair, dress.HairColour);
        return new RobotLook(items, hairColour, Colour(palettes, SkinPalette, dress.Skin));
    }

    /// <summary>
    /// The colours of each palette row of the avatar colour table that every player may use, by the item id
    /// the row colours; colours that must be bought are left out.
    /// </summary>
    public static Dictionary<int, IReadOnlyList<string>> ReadPalettes(string json)
    {
        var palettes = new Dictionary<int, IReadOnlyList<string>>();
        if (JsonNode.Parse(json) is not JsonArray rows)
            return palettes;
        foreach (var row in rows.OfType<JsonObject>())
        {
            var id = row["closeId"]?.GetValue<int>() ?? 0;
            var locked = row["lock_color"] is JsonArray l
                ? l.Select(n => n!.GetValue<int>()).ToHashSet()
                : [];
            if (row["color"] is not JsonArray colours || palettes.ContainsKey(id))
                continue;
            // Locked colours count from 1, as the dye card shows them.
            palettes[id] = colours
                .Select((c, i) => (Hex: c!.GetValue<string>(), Number: i + 1))
                .Where(c => !locked.Contains(c.Number))
                .Select(c => c.Hex)
                .ToList();
        }
        return palettes;
    }

    /// <summary>The catalogue's open items of a slot that fit the sex, in catalogue order.</summary>
    public static List<int> Choices(Catalogue catalogue, ProductType slot, int gender) =>
        [
            .. catalogue
                .ItemList.Where(i =>
                    i.Type == (int)slot && i.Open && (i.UseGender == 0 || i.UseGender == gender)
                )
                .Select(i => i.Id),
        ];

    private static bool Sold(Catalogue catalogue, int id, int gender) =>
        catalogue.Item(id) is { Open: true } item
        && (item.UseGender == 0 || item.UseGender == gender);

    private static string? Colour(
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes,
        int row,
        string wanted
    ) =>
        !palettes.TryGetValue(row, out var colours) || colours.Count == 0 ? null
        : colours.Contains(wanted) ? wanted
        : colours[0];
}
