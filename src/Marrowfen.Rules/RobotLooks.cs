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
/// glance: each robot of the roster has its own hair style and colour, outfit and shoes, and some a hat or
/// glasses. A look depends only on the robot's place in the roster, so a robot looks the same every match.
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

    /// <summary>The head picture drawn for the robot at a place, under the content's head folder.</summary>
    public static string HeadName(int place) => $"robot_{place}";

    /// <summary>The palette row of the skin; the other rows are keyed by the item they colour.</summary>
    public const int SkinPalette = 1;

    /// <summary>The look of the robot at <paramref name="place"/> in the roster, counting from 0.</summary>
    /// <param name="palettes">The colours a look may take, by item id (skin under <see cref="SkinPalette"/>).</param>
    public static RobotLook For(
        int place,
        Catalogue catalogue,
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes
    )
    {
        place = Math.Abs(place) % People.Count;
        var gender = People[place].Gender;
        // The roster alternates the sexes, so the rank among one's own sex steps through every choice.
        var rank = place / 2;
        var hairs = Choices(catalogue, ProductType.Hair, gender);
        var ups = Choices(catalogue, ProductType.Up, gender);
        var downs = Choices(catalogue, ProductType.Down, gender);
        var shoes = Choices(catalogue, ProductType.Shoes, gender);
        var items = new List<int>();
        var hair = Pick(hairs, rank);
        Add(items, hair);
        Add(items, Pick(ups, rank * 2 + gender));
        Add(items, Pick(downs, rank + gender));
        Add(items, Pick(shoes, rank * 3 + gender));
        Add(items, Accessory(catalogue, gender, rank));
        // Once the styles have all been handed out they come round again in the next colour along, so two
        // robots of one sex never share both style and colour.
        var styles = Math.Max(1, hairs.Count);
        var hairColour = hair is { } h
            ? Pick(Colours(palettes, h), rank % styles + rank / styles)
            : null;
        var skin = Pick(Colours(palettes, SkinPalette), rank * 3 + gender);
        return new RobotLook(items, hairColour, skin);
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

    // A hat for every third robot, glasses for the next, headwear for the one after that in turn.
    private static int? Accessory(Catalogue catalogue, int gender, int rank) =>
        (rank % 3) switch
        {
            0 => Pick(Choices(catalogue, ProductType.Hat, gender), rank / 3 + gender),
            1 => Pick(Choices(catalogue, ProductType.Glasses, gender), rank / 3 + gender),
            _ => rank % 2 == 0
                ? null
                : Pick(Choices(catalogue, ProductType.Headwear, gender), rank / 3),
        };

    /// <summary>The catalogue's open items of a slot that fit the sex, in catalogue order.</summary>
    public static List<int> Choices(Catalogue catalogue, ProductType slot, int gender) =>
        [
            .. catalogue
                .ItemList.Where(i =>
                    i.Type == (int)slot && i.Open && (i.UseGender == 0 || i.UseGender == gender)
                )
                .Select(i => i.Id),
        ];

    private static IReadOnlyList<string> Colours(
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes,
        int id
    ) => palettes.TryGetValue(id, out var colours) ? colours : [];

    private static int? Pick(IReadOnlyList<int> choices, int n) =>
        choices.Count == 0 ? null : choices[n % choices.Count];

    private static string? Pick(IReadOnlyList<string> choices, int n) =>
        choices.Count == 0 ? null : choices[n % choices.Count];

    private static void Add(List<int> items, int? id)
    {
        if (id is { } i)
            items.Add(i);
    }
}
