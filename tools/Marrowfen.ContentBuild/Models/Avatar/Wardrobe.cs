using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// One wardrobe entry of content/avatar/wardrobe.json: an item id, its slot, who may wear it (0 both, 1 boy,
/// 2 girl), its recipe and, for suits, its level.
/// </summary>
public sealed record WardrobeItem(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("slot")] ProductType Slot,
    [property: JsonPropertyName("gender")] int Gender,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("recipe")] string Recipe,
    [property: JsonPropertyName("level")] int Level = 1,
    [property: JsonPropertyName("parts")] int[]? Parts = null
)
{
    public bool Fits(AvatarSex sex) => Gender == 0 || Gender == (int)sex;

    /// <summary>One model or picture per sex unless the item is for one sex only; shared ones are "Common".</summary>
    public string BaseName(AvatarSex sex) =>
        Gender == 0 && !PerSex ? $"Common_{Id}_{Slot}" : $"{sex}_{Id}_{Slot}";

    /// <summary>Clothes and the default items follow each body's proportions, so they are built per sex.</summary>
    public bool PerSex =>
        Slots.IsCloth(Slot)
        || Wardrobe.Defaults.Contains(Id)
        || Recipe.StartsWith("brow_soft")
        || Recipe.StartsWith("lash_soft");
}

public static class Wardrobe
{
    public static readonly int[] Defaults =
    [
        30062,
        30066,
        30053,
        30054,
        30055,
        30027,
        30016,
        30042,
        30083,
        30102,
    ];

    private static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter() },
        PropertyNameCaseInsensitive = true,
    };

    public static IReadOnlyList<WardrobeItem> Load(string path) =>
        JsonSerializer.Deserialize<List<WardrobeItem>>(File.ReadAllText(path), Options)
        ?? throw new InvalidDataException($"{path} holds no list");
}
