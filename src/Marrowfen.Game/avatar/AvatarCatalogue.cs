using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Marrowfen;
using Marrowfen.Engine.Data;

namespace Avatar;

/// <summary>What the avatar needs of one store catalogue entry.</summary>
public sealed record AvatarCatalogueEntry(
    int Id,
    int Type,
    int UseGender,
    IReadOnlyList<int> PartIds,
    int Source = 2,
    int Level = 0
)
{
    /// <summary>Free items are owned by everyone.</summary>
    public const int TypeFree = 1;

    public bool IsAvatarType => Type is >= 1 and <= (int)ProductType.End;
}

/// <summary>
/// The avatar's view of the store catalogue and the inventory. By default both are read from the texts the
/// web API delivered; the store may install its own model.
/// </summary>
public static class AvatarCatalogue
{
    private static readonly ConditionalWeakTable<
        JsonNode,
        Dictionary<int, AvatarCatalogueEntry>
    > s_read = new();

    /// <summary>All entries in catalogue order, or none while no catalogue is loaded.</summary>
    public static Func<IReadOnlyCollection<AvatarCatalogueEntry>?> Entries { get; set; } =
        CatalogueEntries;

    public static Func<int, AvatarCatalogueEntry?> Find { get; set; } = CatalogueEntry;

    /// <summary>The inventory holds at least one of the item.</summary>
    public static Func<int, bool> InInventory { get; set; } = InventoryHolds;

    /// <summary>The inventory records that colour (1-based) of the item as unlocked.</summary>
    public static Func<int, int, bool> HasPitchColor { get; set; } = InventoryColorUnlocked;

    public static bool Has(AvatarCatalogueEntry entry) =>
        entry.Source == AvatarCatalogueEntry.TypeFree || InInventory(entry.Id);

    public static void ResetForTests()
    {
        Entries = CatalogueEntries;
        Find = CatalogueEntry;
        InInventory = InventoryHolds;
        HasPitchColor = InventoryColorUnlocked;
    }

    private static IReadOnlyCollection<AvatarCatalogueEntry>? CatalogueEntries() =>
        Read(StoreStorage.Catalogue)?.Values;

    private static AvatarCatalogueEntry? CatalogueEntry(int id) =>
        Read(StoreStorage.Catalogue)?.GetValueOrDefault(id);

    private static bool InventoryHolds(int id) =>
        InventoryEntry(id) is { } entry && entry.Int64("num", 1) > 0;

    private static bool InventoryColorUnlocked(int id, int colorId) =>
        InventoryEntry(id)?["colors"] is JsonArray colors
        && colors.Any(c => c is JsonValue v && v.TryGetValue(out int n) && n == colorId);

    /// <summary>Installs a fixed list in place of the catalogue, as a store model or a test does.</summary>
    public static void Use(IEnumerable<AvatarCatalogueEntry> entries)
    {
        var map = new Dictionary<int, AvatarCatalogueEntry>();
        foreach (var entry in entries)
            map[entry.Id] = entry;
        Entries = () => map.Values;
        Find = map.GetValueOrDefault;
    }

    private static JsonNode? InventoryEntry(int id) =>
        PackStorage.Inventory?["item_list"] is JsonArray list
            ? list.FirstOrDefault(e => e.Int64("id", -1) == id)
            : null;

    // Dictionary keeps insertion order while nothing is removed, so Values is catalogue order.
    private static Dictionary<int, AvatarCatalogueEntry>? Read(JsonNode? catalogue)
    {
        if (catalogue?["item_list"] is not JsonArray list)
            return null;
        return s_read.GetValue(catalogue, _ => Parse(list));
    }

    private static Dictionary<int, AvatarCatalogueEntry> Parse(JsonArray list)
    {
        var map = new Dictionary<int, AvatarCatalogueEntry>();
        foreach (var node in list)
        {
            if (node is not JsonObject)
                continue;
            var parts = node["part_ids"] is JsonArray ids
                ? ids.Select(p => p is JsonValue v && v.TryGetValue(out int n) ? n : 0)
                    .Where(n => n != 0)
                    .ToArray()
                : [];
            var id = (int)node.Int64("id");
            map[id] = new AvatarCatalogueEntry(
                id,
                (int)node.Int64("type"),
                (int)node.Int64("use_gender"),
                parts,
                (int)node.Int64("get_type", 2),
                (int)node.Int64("level")
            );
        }
        return map;
    }
}
